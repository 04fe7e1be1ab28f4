namespace Orivane.Land;

/// <summary>
/// One polygon of a topology: the outer ring followed by its holes, all rings stored open (the closing point is
/// not repeated). <see cref="holeStarts"/> gives the index of each hole's first point.
/// </summary>
public sealed record TopoPolygon(LonLat[] points, int[] holeStarts)
{
    public int ringCount => holeStarts.Length + 1;

    public int RingStart(int ring) => ring == 0 ? 0 : holeStarts[ring - 1];

    public int RingEnd(int ring) => ring < holeStarts.Length ? holeStarts[ring] : points.Length;
}
