using System.Numerics;

namespace Orivane.Engine;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2f, y + height / 2f);
    public Vector2 size => new(width, height);

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>The common part of two rectangles; zero-sized where they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var left = System.Math.Max(xMin, other.xMin);
        var bottom = System.Math.Max(yMin, other.yMin);
        return new Rect(left, bottom, System.Math.Max(0f, System.Math.Min(xMax, other.xMax) - left),
            System.Math.Max(0f, System.Math.Min(yMax, other.yMax) - bottom));
    }
}
