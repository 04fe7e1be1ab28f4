using Orivane.Land;

namespace Orivane.RaceServer.Geo;

/// <summary>
/// Fast point-in-land test over the land polygons. The globe is cut into cells: a cell that no coastline
/// crosses is wholly land or wholly sea (known from its centre); in a cell a coastline crosses, the answer
/// flips from the centre's once per coastline edge between the centre and the point.
/// </summary>
internal sealed class LandMask
{
    private const double CellDeg = 0.25;
    private const int Columns = (int)(360 / CellDeg);
    private const int Rows = (int)(180 / CellDeg);

    private readonly Edge[] _edges;
    private readonly bool[] _centreIsLand = new bool[Columns * Rows];
    private readonly int[] _cellStart = new int[Columns * Rows + 1];
    private readonly int[] _cellEdges;

    private static readonly Lazy<LandMask> s_world = new(LoadWorld);

    /// <summary>The Natural Earth 1:50m land of the shared land files.</summary>
    public static LandMask World => s_world.Value;

    public LandMask(IReadOnlyList<TopoPolygon> polygons)
    {
        var edges = new List<Edge>();
        foreach (var polygon in polygons)
        {
            for (int ring = 0; ring < polygon.ringCount; ring++)
            {
                // Rings are stored open: the last point joins back to the first.
                int start = polygon.RingStart(ring), end = polygon.RingEnd(ring);
                for (int i = start; i < end; i++)
                {
                    LonLat a = polygon.points[i], b = polygon.points[i + 1 < end ? i + 1 : start];
                    if (a != b) AddEdge(edges, (a.longitude, a.latitude), (b.longitude, b.latitude));
                }
            }
        }
        _edges = edges.ToArray();
        _cellEdges = IndexEdgesByCell();
        ClassifyCentres();
    }

    public bool IsLand(double latitude, double longitude)
    {
        double lon = GeoMath.NormalizeLongitude(longitude);
        int col = System.Math.Clamp((int)((lon + 180) / CellDeg), 0, Columns - 1);
        int row = System.Math.Clamp((int)((latitude + 90) / CellDeg), 0, Rows - 1);
        int cell = row * Columns + col;
        bool land = _centreIsLand[cell];
        double cx = -180 + (col + 0.5) * CellDeg, cy = -90 + (row + 0.5) * CellDeg;
        for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
            if (Crosses(_edges[_cellEdges[k]], cx, cy, lon, latitude)) land = !land;
        return land;
    }

    public bool IsSea(GeoPoint p) => !IsLand(p.Latitude, p.Longitude);

    /// <summary>True when the great circle from a to b stays at sea, sampled every stepNm.</summary>
    public bool IsLegAtSea(GeoPoint a, GeoPoint b, double stepNm = 1.5)
    {
        double dist = GeoMath.DistanceNm(a, b);
        int n = System.Math.Max(1, (int)System.Math.Ceiling(dist / stepNm));
        double bearing = GeoMath.BearingDeg(a, b);
        for (int i = 1; i <= n; i++)
            if (!IsSea(i == n ? b : GeoMath.Destination(a, bearing, dist * i / n))) return false;
        return IsSea(a);
    }

    /// <summary>
    /// An edge that jumps across 180° is split there. The part of its polygon west of the jump then lacks
    /// its closing side along −180°; a vertical edge from the split point to the pole restores the parity
    /// of every westward ray (pairs of such edges cancel exactly where the polygon is closed).
    /// </summary>
    private static void AddEdge(List<Edge> edges, (double Lon, double Lat) a, (double Lon, double Lat) b)
    {
        if (System.Math.Abs(b.Lon - a.Lon) <= 180)
        {
            edges.Add(new Edge(a.Lon, a.Lat, b.Lon, b.Lat));
            return;
        }
        double bLon = b.Lon + (a.Lon > 0 ? 360 : -360);
        double edgeLon = a.Lon > 0 ? 180 : -180;
        // An edge from −180 to +180 lies along the seam itself: it crosses where it starts.
        double crossLat = bLon == a.Lon ? a.Lat : a.Lat + (edgeLon - a.Lon) / (bLon - a.Lon) * (b.Lat - a.Lat);
        edges.Add(new Edge(a.Lon, a.Lat, edgeLon, crossLat));
        edges.Add(new Edge(-edgeLon, crossLat, b.Lon, b.Lat));
        edges.Add(new Edge(-180, crossLat, -180, 90));
    }

    private static LandMask LoadWorld()
    {
        var bytes = File.ReadAllBytes(Path.Combine(LandFiles.Folder, LandFiles.Medium50m));
        return new LandMask(TopoJson.ReadPolygons(bytes, LandFiles.ObjectName));
    }

    private int[] IndexEdgesByCell()
    {
        var counts = new int[Columns * Rows];
        ForEachCellOfEdges((cell, _) => counts[cell]++);
        for (int c = 0; c < counts.Length; c++) _cellStart[c + 1] = _cellStart[c] + counts[c];
        var fill = (int[])_cellStart.Clone();
        var cellEdges = new int[_cellStart[^1]];
        ForEachCellOfEdges((cell, edge) => cellEdges[fill[cell]++] = edge);
        return cellEdges;
    }

    private void ForEachCellOfEdges(Action<int, int> visit)
    {
        for (int e = 0; e < _edges.Length; e++)
        {
            var edge = _edges[e];
            int c0 = CellColumn(System.Math.Min(edge.X1, edge.X2)), c1 = CellColumn(System.Math.Max(edge.X1, edge.X2));
            int r0 = CellRow(System.Math.Min(edge.Y1, edge.Y2)), r1 = CellRow(System.Math.Max(edge.Y1, edge.Y2));
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) visit(r * Columns + c, e);
        }
    }

    /// <summary>Classifies each cell centre with a westward ray along its row: odd crossings = inside land.</summary>
    private void ClassifyCentres()
    {
        var rowEdges = new List<int>[Rows];
        for (int r = 0; r < Rows; r++) rowEdges[r] = [];
        for (int e = 0; e < _edges.Length; e++)
        {
            var edge = _edges[e];
            for (int r = CellRow(System.Math.Min(edge.Y1, edge.Y2)); r <= CellRow(System.Math.Max(edge.Y1, edge.Y2)); r++)
                rowEdges[r].Add(e);
        }
        Parallel.For(0, Rows, r =>
        {
            double y = -90 + (r + 0.5) * CellDeg;
            var crossings = new List<double>();
            foreach (int e in rowEdges[r])
            {
                var edge = _edges[e];
                if ((edge.Y1 > y) != (edge.Y2 > y))
                    crossings.Add(edge.X1 + (y - edge.Y1) * (edge.X2 - edge.X1) / (edge.Y2 - edge.Y1));
            }
            crossings.Sort();
            int k = 0;
            for (int c = 0; c < Columns; c++)
            {
                double x = -180 + (c + 0.5) * CellDeg;
                while (k < crossings.Count && crossings[k] < x) k++;
                _centreIsLand[r * Columns + c] = (k & 1) == 1;
            }
        });
    }

    private static int CellColumn(double lon) => System.Math.Clamp((int)((lon + 180) / CellDeg), 0, Columns - 1);
    private static int CellRow(double lat) => System.Math.Clamp((int)((lat + 90) / CellDeg), 0, Rows - 1);

    /// <summary>Whether segment (ax, ay)–(bx, by) properly crosses the edge.</summary>
    private static bool Crosses(in Edge e, double ax, double ay, double bx, double by)
    {
        double d1 = Cross(e.X1, e.Y1, e.X2, e.Y2, ax, ay), d2 = Cross(e.X1, e.Y1, e.X2, e.Y2, bx, by);
        if ((d1 > 0) == (d2 > 0)) return false;
        double d3 = Cross(ax, ay, bx, by, e.X1, e.Y1), d4 = Cross(ax, ay, bx, by, e.X2, e.Y2);
        return (d3 > 0) != (d4 > 0);
    }

    private static double Cross(double x1, double y1, double x2, double y2, double px, double py) =>
        (x2 - x1) * (py - y1) - (y2 - y1) * (px - x1);

    private readonly record struct Edge(double X1, double Y1, double X2, double Y2);
}
