namespace Orivane.Engine;

/// <summary>
/// One layout pass over a canvas tree, parents before children: a content size fitter or a virtual column sizes
/// its element, a layout group or the column places its children, then the children are laid out, and last a
/// scroll view keeps its content in bounds. The pass knows the clip that masks set, so a column places only the
/// rows in view, and it leaves out the branches that hold none of these: nothing there moves.
/// </summary>
internal static class Layout
{
    public static void Apply(Canvas canvas)
    {
        var rect = canvas.rect;
        ApplyInside(canvas.sceneObject, new UiParts(canvas.sceneObject), rect, rect);
    }

    /// <summary>Whether the component moves or sizes elements in a layout pass.</summary>
    public static bool Drives(Component component) =>
        component is ContentSizeFitter or LayoutGroup or VirtualColumn or ScrollRect;

    private static void Apply(SceneObject element, in UiParts parts, Rect parentRect, Rect clip)
    {
        if (parts.rect is not { } rectTransform)
        {
            ApplyInside(element, parts, parentRect, clip);
            return;
        }
        if (parts.fitter is { enabled: true } fitter) fitter.Fit(rectTransform, parentRect);
        if (parts.column is { enabled: true } column) column.Fit(parentRect);
        ApplyInside(element, parts, rectTransform.Place(parentRect), clip);
    }

    private static void ApplyInside(SceneObject element, in UiParts parts, Rect rect, Rect clip)
    {
        if (parts.clips) clip = clip.Intersect(rect);
        if (parts.layoutGroup is { enabled: true } group) group.Arrange(rect);
        if (parts.column is { enabled: true } column) column.Arrange(rect, clip);
        if (element.transform.layoutDriversBelow > 0)
        {
            foreach (var (child, childParts) in parts.ChildrenOf(element))
                Apply(child, childParts, rect, clip);
        }
        if (parts.scroll is { enabled: true } scroll) scroll.KeepContentInBounds();
    }
}
