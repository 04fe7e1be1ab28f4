namespace Orivane.Engine;

/// <summary>Where content sits in a rectangle: the row (upper, middle, lower) then the column.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Insets from the four edges of a rectangle, in canvas units (or texels, for an image's slice border).</summary>
public readonly record struct RectOffset(float left, float right, float top, float bottom)
{
    public float horizontal => left + right;

    public float vertical => top + bottom;
}

/// <summary>Something with a natural size that layout groups and size fitters read.</summary>
internal interface ILayoutSource
{
    float GetMinSize(int axis);

    float GetPreferredSize(int axis);

    float GetFlexibleSize(int axis);
}

internal static class TextAnchorExtensions
{
    /// <summary>0, 0.5 or 1: the fraction of free space before the content on an axis (vertical counts from the top).</summary>
    public static float Alignment(this TextAnchor anchor, int axis) =>
        axis == 0 ? (int)anchor % 3 * 0.5f : (int)anchor / 3 * 0.5f;
}
