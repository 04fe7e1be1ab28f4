using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Overlays.Wind;

/// <summary>One sub-area of a wind area: a block of whole grid cells drawn by one mesh.</summary>
/// <param name="firstCol">Grid column of the block's western cells, counted from the area's western edge.</param>
/// <param name="firstRow">Grid row of the block's southern cells, counted from the area's southern edge.</param>
public readonly record struct WindSlice(int firstCol, int colCount, int firstRow, int rowCount)
{
    public int arrowCount => colCount * rowCount;
}

/// <summary>
/// The geometry of a wind area as the renderer draws it: its western edge and span once the bounds are read as
/// an eastward interval (an area across 180° keeps an unwrapped eastern edge, such as 170 to 190), one arrow per
/// grid cell, and how those arrows are split into blocks small enough for one mesh each.
/// </summary>
public static class WindSlicing
{
    /// <summary>No area is given more arrows than a global quarter-degree grid has cells (1440 × 721).</summary>
    public const int MaxArrows = 1_100_000;

    /// <summary>
    /// Why an area (resolved) cannot be drawn, or null when it can: its steps must be finite and positive and
    /// its spans finite and not negative, otherwise stepping along them would never reach the far edge.
    /// </summary>
    public static string? Problem(in WindAreaProperty p)
    {
        if (!(float.IsFinite(p.stepLongitude) && p.stepLongitude > 0f && float.IsFinite(p.stepLatitude) && p.stepLatitude > 0f))
            return $"steps {p.stepLongitude}° × {p.stepLatitude}° are not finite and positive";
        if (!(float.IsFinite(p.distanceLongitude) && p.distanceLongitude >= 0f && float.IsFinite(p.distanceLatitude) && p.distanceLatitude >= 0f))
            return $"spans {p.distanceLongitude}° × {p.distanceLatitude}° are not finite and positive";
        if (p.nbLongitude <= 0 || p.nbLatitude <= 0)
            return $"a grid of {p.nbLongitude} × {p.nbLatitude} cells";
        return null;
    }

    /// <summary>Arrows along the longitudes: one per grid column.</summary>
    public static int Columns(in WindAreaProperty p) => p.nbLongitude;

    /// <summary>Arrows along the latitudes: one per grid row.</summary>
    public static int Rows(in WindAreaProperty p) => p.nbLatitude;

    /// <summary>
    /// The blocks of a resolved area, west to east and south to north, each at most 65535 vertices. Empty, with
    /// a logged reason, when the area cannot be drawn or has more arrows than <see cref="MaxArrows"/>.
    /// </summary>
    public static List<WindSlice> Slice(in WindAreaProperty p, string label)
    {
        var slices = new List<WindSlice>();
        if (Problem(p) is { } problem)
        {
            Log.Warning($"Wind area {label} not drawn: {problem}.");
            return slices;
        }
        int columns = Columns(p);
        int rows = Rows(p);
        if ((long)columns * rows > MaxArrows)
        {
            Log.Warning($"Wind area {label} not drawn: {columns} × {rows} arrows is more than {MaxArrows}.");
            return slices;
        }

        int meshes = (int)System.Math.Ceiling((double)columns * rows * WindVar.NUM_VERTICES_PER_ARROW / WindVar.MAX_VERTICES_PER_MESH);
        int nCols = (int)System.Math.Ceiling(System.Math.Sqrt(meshes)) + 1;
        int nRows = (int)System.Math.Ceiling((double)meshes / nCols) + 1;
        foreach ((int firstCol, int colCount) in Split(columns, p.stepLongitude, p.distanceLongitude / nCols))
        {
            foreach ((int firstRow, int rowCount) in Split(rows, p.stepLatitude, p.distanceLatitude / nRows))
                slices.Add(new WindSlice(firstCol, colCount, firstRow, rowCount));
        }
        return slices;
    }

    /// <summary>
    /// Cuts <paramref name="cells"/> cells of size <paramref name="step"/> into runs of whole cells: each run takes
    /// cells until their width exceeds <paramref name="width"/>. Bounded by the cell count whatever the numbers.
    /// </summary>
    private static IEnumerable<(int first, int count)> Split(int cells, float step, float width)
    {
        int first = 0;
        while (first < cells)
        {
            int count = 1;
            while (first + count < cells && count * step <= width)
                count++;
            yield return (first, count);
            first += count;
        }
    }
}
