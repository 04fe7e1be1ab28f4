using System.Numerics;

namespace Orivane.Maps.Land;

/// <summary>
/// One land polygon in degrees (x = longitude, y = latitude): the outer ring followed by its holes, all rings
/// stored open (the closing point is not repeated). <see cref="holeStarts"/> gives the index of each hole's first point.
/// </summary>
public sealed class LandPolygon
{
    public LandPolygon(Vector2[] points, int[] holeStarts)
    {
        this.points = points;
        this.holeStarts = holeStarts;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        this.min = min;
        this.max = max;
    }

    public Vector2[] points { get; }

    public int[] holeStarts { get; }

    public Vector2 min { get; }

    public Vector2 max { get; }

    public int ringCount => holeStarts.Length + 1;

    public int RingStart(int ring) => ring == 0 ? 0 : holeStarts[ring - 1];

    public int RingEnd(int ring) => ring < holeStarts.Length ? holeStarts[ring] : points.Length;
}
