namespace Orivane.Engine;

/// <summary>
/// One layout pass over a canvas tree, parents before children: a content size fitter or a virtual column sizes
/// its element, a layout group or the column places its children, then the children are laid out, and last a
/// scroll view keeps its content in bounds. The pass knows the clip that masks set, so a column places only the
/// rows in view.
/// </summary>
internal static class Layout
{
    public static void Apply(Canvas canvas)
    {
        var rect = canvas.rect;
        ApplyInside(canvas.sceneObject, rect, rect);
    }

    private static void Apply(SceneObject element, Rect parentRect, Rect clip)
    {
        var rectTransform = element.GetComponent<RectTransform>();
        if (rectTransform is null)
        {
            ApplyInside(element, parentRect, clip);
            return;
        }
        if (element.GetComponent<ContentSizeFitter>() is { enabled: true } fitter) fitter.Fit(rectTransform, parentRect);
        if (element.GetComponent<VirtualColumn>() is { enabled: true } column) column.Fit(parentRect);
        ApplyInside(element, rectTransform.Place(parentRect), clip);
    }

    private static void ApplyInside(SceneObject element, Rect rect, Rect clip)
    {
        if (element.GetComponent<RectMask>() is { enabled: true }) clip = clip.Intersect(rect);
        if (element.GetComponent<LayoutGroup>() is { enabled: true } group) group.Arrange(rect);
        if (element.GetComponent<VirtualColumn>() is { enabled: true } column) column.Arrange(rect, clip);
        var children = element.transform.Children;
        var (start, end) = VirtualColumn.Visited(element);
        for (var i = start; i < end; i++)
        {
            var child = children[i].sceneObject;
            if (child.activeSelf && child.GetComponent<Canvas>() is null) Apply(child, rect, clip);
        }
        if (element.GetComponent<ScrollRect>() is { enabled: true } scroll) scroll.KeepContentInBounds();
    }
}
