/*
 * Overwrites an element's sizeDelta, one axis at a time, so its rectangle gets the minimum or
 * preferred size that LayoutUtility measures, whatever its anchors span.
 */
namespace Orivane.Engine;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own element to its content's natural size (a list's content under a layout group, a text).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit { get; set; }

    public FitMode verticalFit { get; set; }

    internal void Fit(RectTransform element, Rect parentRect)
    {
        // Width is written first, so the height is measured with it already in place.
        Fit(element, parentRect, 0, horizontalFit);
        Fit(element, parentRect, 1, verticalFit);
    }

    private static void Fit(RectTransform element, Rect parentRect, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize
            ? LayoutUtility.GetMinSize(element, axis)
            : LayoutUtility.GetPreferredSize(element, axis);
        // sizeDelta adds to the anchor span: size 150 with anchors 0 to 1 in a 400-wide parent
        // stores -250.
        var span = (RectTransform.Component(element.anchorMax, axis) - RectTransform.Component(element.anchorMin, axis))
                   * RectTransform.Component(parentRect.size, axis);
        element.sizeDelta = RectTransform.With(element.sizeDelta, axis, size - span);
    }
}
