namespace Orivane.Engine;

/// <summary>
/// One layout pass over a canvas tree, parents before children: a content size fitter sizes its element, a layout
/// group places its children, then the children are laid out, and last a scroll view keeps its content in bounds.
/// </summary>
internal static class Layout
{
    public static void Apply(Canvas canvas) => ApplyInside(canvas.sceneObject, canvas.rect);

    private static void Apply(SceneObject element, Rect parentRect)
    {
        var rectTransform = element.GetComponent<RectTransform>();
        if (rectTransform is null)
        {
            ApplyInside(element, parentRect);
            return;
        }
        if (element.GetComponent<ContentSizeFitter>() is { enabled: true } fitter) fitter.Fit(rectTransform, parentRect);
        ApplyInside(element, rectTransform.Place(parentRect));
    }

    private static void ApplyInside(SceneObject element, Rect rect)
    {
        if (element.GetComponent<LayoutGroup>() is { enabled: true } group) group.Arrange(rect);
        var children = element.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].sceneObject;
            if (child.activeSelf && child.GetComponent<Canvas>() is null) Apply(child, rect);
        }
        if (element.GetComponent<ScrollRect>() is { enabled: true } scroll) scroll.KeepContentInBounds();
    }
}
