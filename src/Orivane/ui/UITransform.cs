using System.Numerics;
using Orivane.Engine;

namespace Orivane.UI;

/// <summary>One element resized with its group: any of its rectangle, layout element and text, and the factor per axis.</summary>
public sealed record UIInfos(RectTransform? _rect, LayoutElement? _layout, Text? _text, Vector2 _axeResize);

/// <summary>Resizes a group of interface elements by a factor (the billboards' small part enlarges and returns).</summary>
public sealed class UITransform : Component
{
    /// <summary>
    /// The elements resized. Left empty, they are gathered at first use: this element and every one under it, alike
    /// on both axes, so that a clone of a template resizes its own elements.
    /// </summary>
    public UIInfos[] _UIInfos = [];

    /// <summary>
    /// Multiplies every element's size, layout sizes and font size by the factor of its axis; factors compound, so 2
    /// then 0.5 gives the sizes back. Elements placed by hand keep their place in the group, their positions scaling
    /// too; the group's own place is its owner's.
    /// </summary>
    public void setScale(float scale)
    {
        if (_UIInfos.Length == 0)
            _UIInfos = [.. GetComponentsInChildren<RectTransform>(includeInactive: true).Select(static rect =>
                new UIInfos(rect, rect.sceneObject.GetComponent<LayoutElement>(), rect.sceneObject.GetComponent<Text>(), Vector2.One))];
        RectTransform? own = GetComponent<RectTransform>();
        foreach (UIInfos info in _UIInfos)
        {
            Vector2 factor = scale * info._axeResize;
            if (info._rect is { } rect)
            {
                rect.sizeDelta *= factor;
                if (rect != own)
                    rect.anchoredPosition *= factor;
            }
            if (info._layout is { } layout)
            {
                layout.minWidth = Scaled(layout.minWidth, factor.X);
                layout.preferredWidth = Scaled(layout.preferredWidth, factor.X);
                layout.minHeight = Scaled(layout.minHeight, factor.Y);
                layout.preferredHeight = Scaled(layout.preferredHeight, factor.Y);
            }
            if (info._text is { } text)
                text.fontSize = (int)(text.fontSize * scale);
        }
    }

    // An unset layout size (negative) stays unset.
    private static float Scaled(float size, float factor) => size < 0f ? size : size * factor;
}
