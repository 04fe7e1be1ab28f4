namespace Orivane.Engine;

/// <summary>
/// A column of equal rows for long lists: every active child is a row, in sibling order from the top, as wide as
/// the column and <see cref="rowHeight"/> tall. The column sizes itself to hold them all, but only the rows that
/// cross the current clip (a scroll view's viewport) are placed, laid out, drawn and hit; the others keep whatever
/// rectangle they last had and cost nothing, so a frame costs the same with thirty rows or thousands.
/// </summary>
public sealed class VirtualColumn : Component
{
    public float rowHeight { get; set; } = 30f;

    public float spacing { get; set; }

    /// <summary>The children, by index, from the first row placed by the last layout pass to just after the last.</summary>
    internal int firstShown { get; private set; }

    internal int endShown { get; private set; }

    public RectTransform rectTransform => RectTransform.Of(this);

    protected internal override void Awake() => _ = rectTransform;

    /// <summary>The height that holds every row, in canvas units.</summary>
    public float height
    {
        get
        {
            var rows = 0;
            var children = transform.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].sceneObject.activeSelf) rows++;
            return rows == 0 ? 0f : rows * (rowHeight + spacing) - spacing;
        }
    }

    /// <summary>Sizes the column to its rows, as a content size fitter would.</summary>
    internal void Fit(Rect parentRect)
    {
        var element = rectTransform;
        var span = (element.anchorMax.Y - element.anchorMin.Y) * parentRect.height;
        element.sizeDelta = element.sizeDelta with { Y = height - span };
    }

    /// <summary>Places the rows of <paramref name="rect"/>, this column's rectangle, that cross <paramref name="clip"/>.</summary>
    internal void Arrange(Rect rect, Rect clip)
    {
        var pitch = System.Math.Max(rowHeight + spacing, 1e-3f);
        var first = (int)System.Math.Max(0f, MathF.Floor((rect.yMax - clip.yMax) / pitch));
        var end = (int)System.Math.Min(int.MaxValue, MathF.Ceiling((rect.yMax - clip.yMin) / pitch));
        var children = transform.Children;
        firstShown = endShown = 0;
        var row = 0;
        for (var i = 0; i < children.Count && row < end; i++)
        {
            var child = children[i].sceneObject;
            if (!child.activeSelf) continue;
            if (row == first) firstShown = i;
            if (row >= first && child.GetComponent<RectTransform>() is { } place)
            {
                place.SetInsetAndSizeFromParentEdge(RectEdge.Top, row * pitch, rowHeight);
                place.SetInsetAndSizeFromParentEdge(RectEdge.Left, 0f, rect.width);
                endShown = i + 1;
            }
            row++;
        }
        if (endShown == 0) firstShown = 0;
    }
}
