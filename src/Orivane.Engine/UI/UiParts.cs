namespace Orivane.Engine;

/// <summary>
/// The interface components of one element, found in a single walk over its components: the layout pass, the
/// drawing and the pointer visit every element each frame, and one walk costs far less than a lookup per kind.
/// The first live component of each kind wins, as a lookup would find it.
/// </summary>
internal readonly struct UiParts
{
    public readonly RectTransform? rect;
    public readonly Graphic? graphic;
    public readonly CanvasGroup? group;
    public readonly RectMask? mask;
    public readonly Canvas? canvas;
    public readonly ContentSizeFitter? fitter;
    public readonly LayoutGroup? layoutGroup;
    public readonly VirtualColumn? column;
    public readonly ScrollRect? scroll;

    public UiParts(SceneObject element)
    {
        var components = element.components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.isDestroyed) continue;
            switch (component)
            {
                case RectTransform r: rect ??= r; break;
                case Graphic g: graphic ??= g; break;
                case CanvasGroup c: group ??= c; break;
                case RectMask m: mask ??= m; break;
                case Canvas c: canvas ??= c; break;
                case ContentSizeFitter f: fitter ??= f; break;
                case LayoutGroup l: layoutGroup ??= l; break;
                case VirtualColumn v: column ??= v; break;
                case ScrollRect s: scroll ??= s; break;
            }
        }
    }

    /// <summary>Whether an enabled mask clips this element's descendants.</summary>
    public bool clips => mask is { enabled: true };

    /// <summary>The children a pass over the tree visits: all, or an enabled column's rows in view.</summary>
    public (int start, int end) Visited(SceneObject element)
    {
        var count = element.transform.Children.Count;
        return column is { enabled: true }
            ? (System.Math.Min(column.firstShown, count), System.Math.Min(column.endShown, count))
            : (0, count);
    }
}
