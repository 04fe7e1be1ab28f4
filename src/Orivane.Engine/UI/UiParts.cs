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

    /// <summary>
    /// The child elements a pass over the tree visits, in drawing order or its reverse: all children, or an enabled
    /// column's rows in view; inactive ones and nested canvases (drawn and hit on their own) left out.
    /// </summary>
    public ChildElements ChildrenOf(SceneObject element, bool reverse = false)
    {
        var children = element.transform.Children;
        var count = children.Count;
        var (start, end) = column is { enabled: true }
            ? (System.Math.Min(column.firstShown, count), System.Math.Min(column.endShown, count))
            : (0, count);
        return new ChildElements(children, start, end, reverse);
    }
}

/// <summary>An allocation-free walk over the child elements of <see cref="UiParts.ChildrenOf"/>.</summary>
internal struct ChildElements(IReadOnlyList<Transform> children, int start, int end, bool reverse)
{
    private int _next = reverse ? end - 1 : start;

    public (SceneObject element, UiParts parts) Current { get; private set; }

    public readonly ChildElements GetEnumerator() => this;

    public bool MoveNext()
    {
        while (reverse ? _next >= start : _next < end)
        {
            var child = children[reverse ? _next-- : _next++].sceneObject;
            if (!child.activeSelf) continue;
            var parts = new UiParts(child);
            if (parts.canvas is not null) continue;
            Current = (child, parts);
            return true;
        }
        return false;
    }
}
