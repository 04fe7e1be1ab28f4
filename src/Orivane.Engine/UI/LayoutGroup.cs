namespace Orivane.Engine;

/// <summary>
/// Places its active children (those with a rectangle and not ignoring layout) in a row or column, in sibling
/// order, from the left or from the top. Along the row, children get their preferred sizes, shrunk toward their
/// min sizes when space is short and grown by their flexible shares when space is left; across it, they fill the
/// inner space (flexible) or take their preferred size, aligned by <see cref="childAlignment"/>. A size the group
/// does not control stays the child's own, and the child is aligned within its slot.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutSource
{
    public RectOffset padding { get; set; }

    public float spacing { get; set; }

    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public bool childControlWidth { get; set; } = true;

    public bool childControlHeight { get; set; } = true;

    /// <summary>Gives every child a flexible share of at least 1 along that axis.</summary>
    public bool childForceExpandWidth { get; set; } = true;

    public bool childForceExpandHeight { get; set; } = true;

    public RectTransform rectTransform => RectTransform.Of(this);

    /// <summary>The axis children follow one another on: 0 for a row, 1 for a column.</summary>
    private protected abstract int mainAxis { get; }

    float ILayoutSource.GetMinSize(int axis) => Totals(axis).min;

    float ILayoutSource.GetPreferredSize(int axis) => Totals(axis).preferred;

    float ILayoutSource.GetFlexibleSize(int axis) => Totals(axis).flexible;

    protected internal override void Awake() => _ = rectTransform;

    /// <summary>Sets the children's rectangles inside <paramref name="rect"/>, this element's rectangle.</summary>
    internal void Arrange(Rect rect)
    {
        // Widths first: a wrapping text's preferred height depends on its width.
        Arrange(rect, 0);
        Arrange(rect, 1);
    }

    private void Arrange(Rect rect, int axis)
    {
        var size = RectTransform.Component(rect.size, axis);
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var alignment = childAlignment.Alignment(axis);
        var children = transform.Children;

        if (axis != mainAxis)
        {
            var inner = size - Padding(axis);
            for (var i = 0; i < children.Count; i++)
            {
                if (!LayoutUtility.TakesPart(children[i].sceneObject)) continue;
                var child = children[i].sceneObject.GetComponent<RectTransform>()!;
                ChildSizes(child, axis, out var min, out var preferred, out var flexible);
                var required = System.Math.Clamp(inner, min, System.Math.Max(min, flexible > 0f ? size : preferred));
                var start = StartOffset(axis, size, required);
                Place(child, axis, controlSize, start, required, alignment);
            }
            return;
        }

        var (totalMin, totalPreferred, totalFlexible) = Totals(axis);
        var position = axis == 0 ? padding.left : padding.top;
        if (totalFlexible == 0f && size > totalPreferred) position = StartOffset(axis, size, totalPreferred - Padding(axis));
        var minToPreferred = totalMin != totalPreferred
            ? System.Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f)
            : 0f;
        var perFlexible = size > totalPreferred && totalFlexible > 0f ? (size - totalPreferred) / totalFlexible : 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!LayoutUtility.TakesPart(children[i].sceneObject)) continue;
            var child = children[i].sceneObject.GetComponent<RectTransform>()!;
            ChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var slot = min + (preferred - min) * minToPreferred + flexible * perFlexible;
            Place(child, axis, controlSize, position, slot, alignment);
            position += slot + spacing;
        }
    }

    private static void Place(RectTransform child, int axis, bool controlSize, float position, float slot, float alignment)
    {
        var edge = axis == 0 ? RectEdge.Left : RectEdge.Top;
        if (controlSize)
        {
            child.SetInsetAndSizeFromParentEdge(edge, position, slot);
            return;
        }
        var own = RectTransform.Component(child.sizeDelta, axis);
        child.SetInsetAndSizeFromParentEdge(edge, position + (slot - own) * alignment, own);
    }

    private (float min, float preferred, float flexible) Totals(int axis)
    {
        var along = axis == mainAxis;
        var pad = Padding(axis);
        float min = pad, preferred = pad, flexible = 0f;
        var count = 0;
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!LayoutUtility.TakesPart(children[i].sceneObject)) continue;
            var child = children[i].sceneObject.GetComponent<RectTransform>()!;
            ChildSizes(child, axis, out var childMin, out var childPreferred, out var childFlexible);
            if (along)
            {
                min += childMin + spacing;
                preferred += childPreferred + spacing;
                flexible += childFlexible;
            }
            else
            {
                min = System.Math.Max(min, childMin + pad);
                preferred = System.Math.Max(preferred, childPreferred + pad);
                flexible = System.Math.Max(flexible, childFlexible);
            }
            count++;
        }
        if (along && count > 0)
        {
            min -= spacing;
            preferred -= spacing;
        }
        return (min, System.Math.Max(min, preferred), flexible);
    }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (axis == 0 ? childControlWidth : childControlHeight)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = preferred = RectTransform.Component(child.sizeDelta, axis);
            flexible = 0f;
        }
        if (axis == 0 ? childForceExpandWidth : childForceExpandHeight) flexible = System.Math.Max(flexible, 1f);
    }

    private float StartOffset(int axis, float size, float requiredWithoutPadding)
    {
        var surplus = size - requiredWithoutPadding - Padding(axis);
        return (axis == 0 ? padding.left : padding.top) + surplus * childAlignment.Alignment(axis);
    }

    private float Padding(int axis) => axis == 0 ? padding.horizontal : padding.vertical;
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private protected override int mainAxis => 1;
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override int mainAxis => 0;
}
