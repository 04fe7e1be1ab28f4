namespace Orivane.Engine;

/// <summary>
/// The sizes layout reads for an element, in canvas units: a <see cref="LayoutElement"/>'s value when it sets one,
/// otherwise the largest natural size among its text, image and layout group. Preferred is never below min.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform element) => GetMinSize(element, 0);

    public static float GetMinHeight(RectTransform element) => GetMinSize(element, 1);

    public static float GetPreferredWidth(RectTransform element) => GetPreferredSize(element, 0);

    public static float GetPreferredHeight(RectTransform element) => GetPreferredSize(element, 1);

    public static float GetFlexibleWidth(RectTransform element) => GetFlexibleSize(element, 0);

    public static float GetFlexibleHeight(RectTransform element) => GetFlexibleSize(element, 1);

    internal static float GetMinSize(RectTransform element, int axis) =>
        Get(element, axis, static (e, a) => e.Min(a), static (s, a) => s.GetMinSize(a));

    internal static float GetPreferredSize(RectTransform element, int axis) =>
        System.Math.Max(GetMinSize(element, axis),
            Get(element, axis, static (e, a) => e.Preferred(a), static (s, a) => s.GetPreferredSize(a)));

    internal static float GetFlexibleSize(RectTransform element, int axis) =>
        Get(element, axis, static (e, a) => e.Flexible(a), static (s, a) => s.GetFlexibleSize(a));

    /// <summary>An active element under a layout group that takes part in its layout.</summary>
    internal static bool TakesPart(SceneObject element) =>
        element.activeSelf && element.GetComponent<RectTransform>() is not null
        && element.GetComponent<LayoutElement>() is not { enabled: true, ignoreLayout: true };

    private static float Get(RectTransform element, int axis, Func<LayoutElement, int, float> overridden,
        Func<ILayoutSource, int, float> natural)
    {
        if (element.GetComponent<LayoutElement>() is { enabled: true } layoutElement)
        {
            var value = overridden(layoutElement, axis);
            if (value >= 0f) return value;
        }
        var best = 0f;
        var components = element.sceneObject.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutSource source && components[i].enabled && !components[i].isDestroyed)
                best = System.Math.Max(best, natural(source, axis));
        return best;
    }
}
