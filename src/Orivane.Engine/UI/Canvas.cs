using System.Numerics;

namespace Orivane.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> screen pixels.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the screen, matching width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of an interface tree, drawn over the 3D view and covering the whole screen. Its elements draw in
/// sibling order (a parent before its children, earlier siblings first); canvases draw by ascending
/// <see cref="sortingOrder"/>, equal orders in the order they were enabled. A canvas below another canvas's object
/// is its own tree and is not drawn by the outer one.
/// </summary>
public sealed class Canvas : Component, IScreenDrawable
{
    private static readonly List<Canvas> Enabled = [];

    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>
    /// Canvas units to pixels in constant pixel size mode; in scale-with-screen-size mode a further multiplier on
    /// the fitted scale (1 by default), so that an interface zoom works in both modes.
    /// </summary>
    public float scaleFactor { get; set; } = 1f;

    public Vector2 referenceResolution { get; set; } = new(800f, 600f);

    /// <summary>
    /// The fewest screen pixels per canvas unit in scale-with-screen-size mode, whatever the factor: a small window
    /// then shows less of the layout instead of shrinking its texts. 0 leaves the fitted scale alone.
    /// </summary>
    public float minimumScale { get; set; }

    /// <summary>0 fits the reference width to the screen width, 1 the heights; between, a logarithmic blend.</summary>
    public float matchWidthOrHeight { get; set; }

    public int sortingOrder { get; set; }

    /// <summary>
    /// Whether the wheel over this canvas's elements belongs to the interface. Labels that follow things on a map
    /// take clicks but leave the wheel to the map under them.
    /// </summary>
    public bool takesWheel { get; set; } = true;

    int IScreenDrawable.drawOrder => sortingOrder;

    /// <summary>Screen pixels per canvas unit, as the mode and factors give it now.</summary>
    public float scale
    {
        get
        {
            var factor = System.Math.Max(scaleFactor, 1e-4f);
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return factor;
            var reference = Vector2.Max(referenceResolution, Vector2.One);
            var logWidth = MathF.Log2(System.Math.Max(Screen.width, 1) / reference.X);
            var logHeight = MathF.Log2(System.Math.Max(Screen.height, 1) / reference.Y);
            var match = System.Math.Clamp(matchWidthOrHeight, 0f, 1f);
            var fitted = MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
            return System.Math.Max(fitted * factor, minimumScale);
        }
    }

    /// <summary>The screen in canvas units.</summary>
    public Rect rect
    {
        get
        {
            var s = scale;
            return new Rect(0, 0, Screen.width / s, Screen.height / s);
        }
    }

    public RectTransform rectTransform => RectTransform.Of(this);

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    internal static IReadOnlyList<Canvas> enabledCanvases => Enabled;

    public static Rect ToScreen(Rect canvasRect, float scale) =>
        new(canvasRect.x * scale, canvasRect.y * scale, canvasRect.width * scale, canvasRect.height * scale);

    /// <summary>A screen pixel position in this canvas's units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPosition) => screenPosition / scale;

    /// <summary>
    /// Applies layout groups, content size fitters and scroll bounds. The interface runs it before routing the
    /// pointer and before drawing; call it to read layout-driven rectangles right after changing the tree.
    /// </summary>
    public void UpdateLayout() => Layout.Apply(this);

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEnable()
    {
        Enabled.Add(this);
        ScreenDrawables.Register(this);
        EventSystem.Attach();
    }

    protected internal override void OnDisable()
    {
        Enabled.Remove(this);
        ScreenDrawables.Unregister(this);
    }

    void IScreenDrawable.Draw(IPainter2D painter)
    {
        UpdateLayout();
        DrawTree(painter, sceneObject, new UiParts(sceneObject), rect, scale, 1f, clip: null);
    }

    /// <param name="clip">The screen rectangle the masks above leave, or null outside any mask.</param>
    private static void DrawTree(IPainter2D painter, SceneObject element, in UiParts parts, Rect rect, float scale, float alpha,
        Rect? clip)
    {
        if (parts.group is { enabled: true } group) alpha *= System.Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0f) return;

        var screenRect = ToScreen(rect, scale);
        // Under a mask an element holds its children: one wholly outside the clip is skipped with them.
        if (clip is { } inside && !inside.Overlaps(screenRect)) return;
        if (parts.graphic is { enabled: true } graphic) graphic.Draw(painter, screenRect, scale, alpha);

        var clips = parts.clips;
        if (clips)
        {
            painter.PushClip(screenRect);
            clip = clip?.Intersect(screenRect) ?? screenRect;
        }
        try
        {
            foreach (var (child, childParts) in parts.ChildrenOf(element))
                DrawTree(painter, child, childParts, childParts.rect?.Place(rect) ?? rect, scale, alpha, clip);
        }
        finally
        {
            if (clips) painter.PopClip();
        }
    }
}
