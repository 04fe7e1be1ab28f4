using System.Numerics;
using System.Runtime.InteropServices;
using Orivane.Geo;

namespace Orivane.Maps.Land;

/// <summary>The chart geometry of one tile: land triangles and coastline quads, in chart coordinates of one copy.</summary>
public sealed class LandTileGeometry
{
    public static readonly LandTileGeometry Empty = new([], [], [], [], [], [], []);

    public LandTileGeometry(Vector3[] landVertices, int[] landTriangles, Vector3[] coastVertices, Vector3[] coastNormals,
        Vector2[] coastSides, Vector2[] coastAlong, int[] coastTriangles)
    {
        this.landVertices = landVertices;
        this.landTriangles = landTriangles;
        this.coastVertices = coastVertices;
        this.coastNormals = coastNormals;
        this.coastSides = coastSides;
        this.coastAlong = coastAlong;
        this.coastTriangles = coastTriangles;
    }

    public Vector3[] landVertices { get; }
    public int[] landTriangles { get; }

    /// <summary>Each coast segment as four vertices on its centre line; the line shader widens them.</summary>
    public Vector3[] coastVertices { get; }

    /// <summary>Unit normal of the segment in the chart plane.</summary>
    public Vector3[] coastNormals { get; }

    /// <summary>x: −1 or +1, the side of the line the vertex is pushed to.</summary>
    public Vector2[] coastSides { get; }

    /// <summary>The segment's direction in the chart plane (x, z), negated at its start: the caps are pushed outwards.</summary>
    public Vector2[] coastAlong { get; }

    public int[] coastTriangles { get; }

    public bool isEmpty => landTriangles.Length == 0 && coastTriangles.Length == 0;
}

/// <summary>
/// The land polygons of one scale cut into a grid of tiles, each meshed for the chart when first asked for:
/// its polygons are clipped to the tile, triangulated, and their coast (the ring edges that are not tile borders)
/// turned into line quads. Tiles let the chart draw only what is in view and mesh fine coasts only where the
/// spectator goes.
/// </summary>
public sealed class LandTiles
{
    /// <summary>Latitudes beyond the chart's edge (±85.05°) are drawn at this latitude.</summary>
    public const float ChartLatitudeLimit = 85.1f;

    private readonly IReadOnlyList<LandPolygon> _polygons;
    private readonly List<int>[] _polygonsOfTile;
    private readonly LandTileGeometry?[] _built;
    private readonly float _coastTolerance;

    /// <param name="coastToleranceDegrees">Coast points closer than this to the previous one kept are left out of the
    /// coastline (not of the land): for tiles seen from far away, whose coasts have many points to a pixel.</param>
    public LandTiles(IReadOnlyList<LandPolygon> polygons, float tileDegrees, float coastToleranceDegrees = 0f)
    {
        _polygons = polygons;
        this.tileDegrees = tileDegrees;
        _coastTolerance = coastToleranceDegrees;
        columns = System.Math.Max(1, (int)MathF.Round(360f / tileDegrees));
        rows = System.Math.Max(1, (int)MathF.Round(180f / tileDegrees));
        _polygonsOfTile = new List<int>[columns * rows];
        for (var t = 0; t < _polygonsOfTile.Length; t++) _polygonsOfTile[t] = [];
        _built = new LandTileGeometry?[columns * rows];
        for (var p = 0; p < polygons.Count; p++)
        {
            var polygon = polygons[p];
            var (c0, r0) = TileAt(polygon.min);
            var (c1, r1) = TileAt(polygon.max);
            for (var r = r0; r <= r1; r++)
                for (var c = c0; c <= c1; c++)
                    _polygonsOfTile[r * columns + c].Add(p);
        }
    }

    public float tileDegrees { get; }

    /// <summary>For logs and object names.</summary>
    public string name { get; init; } = "";

    public int columns { get; }

    public int rows { get; }

    public int count => columns * rows;

    public bool IsBuilt(int tile) => _built[tile] is not null;

    /// <summary>The tile's geometry, meshing it the first time.</summary>
    public LandTileGeometry Get(int tile) => _built[tile] ??= Build(tile);

    /// <summary>Longitudes and latitudes covered by a tile: (west, south) and (east, north).</summary>
    public (Vector2 min, Vector2 max) TileBounds(int tile)
    {
        var c = tile % columns;
        var r = tile / columns;
        var min = new Vector2(-180f + c * 360f / columns, -90f + r * 180f / rows);
        return (min, min + new Vector2(360f / columns, 180f / rows));
    }

    public (int column, int row) TileAt(Vector2 lonLat) => (
        System.Math.Clamp((int)MathF.Floor((lonLat.X + 180f) / 360f * columns), 0, columns - 1),
        System.Math.Clamp((int)MathF.Floor((lonLat.Y + 90f) / 180f * rows), 0, rows - 1));

    private LandTileGeometry Build(int tile)
    {
        var (min, max) = TileBounds(tile);
        var landPoints = new List<Vector2>();
        var triangles = new List<int>();
        var coast = new CoastBuilder(_coastTolerance);
        var rings = new List<Vector2>();
        var holeStarts = new List<int>();
        foreach (var p in _polygonsOfTile[tile])
        {
            var polygon = _polygons[p];
            rings.Clear();
            holeStarts.Clear();
            for (var ring = 0; ring < polygon.ringCount; ring++)
            {
                var start = rings.Count;
                ClipToRectangle(polygon.points.AsSpan(polygon.RingStart(ring), polygon.RingEnd(ring) - polygon.RingStart(ring)), min, max, rings);
                if (rings.Count - start < 3)
                {
                    rings.RemoveRange(start, rings.Count - start);
                    // An outer ring clipped away leaves no land here.
                    if (ring == 0) break;
                    continue;
                }
                if (ring > 0) holeStarts.Add(start);
                coast.AddRing(CollectionsMarshal.AsSpan(rings)[start..], min, max);
            }
            if (rings.Count < 3) continue;
            EarClipper.Triangulate(CollectionsMarshal.AsSpan(rings),
                CollectionsMarshal.AsSpan(holeStarts), triangles, landPoints.Count);
            landPoints.AddRange(rings);
        }
        if (triangles.Count == 0 && coast.isEmpty) return LandTileGeometry.Empty;

        var vertices = new Vector3[landPoints.Count];
        for (var i = 0; i < vertices.Length; i++) vertices[i] = ToChart(landPoints[i]);
        return coast.ToGeometry(vertices, [.. triangles]);
    }

    /// <summary>A point of the chart of one copy: x the longitude, z the Mercator northing in degree units.</summary>
    public static Vector3 ToChart(Vector2 lonLat) => ChartCoordinates.LatLongToCartesian(
        new LatLong(System.Math.Clamp(lonLat.Y, -ChartLatitudeLimit, ChartLatitudeLimit), lonLat.X));

    /// <summary>Sutherland–Hodgman against the four sides of the tile; clipped points land exactly on them.</summary>
    private static void ClipToRectangle(ReadOnlySpan<Vector2> ring, Vector2 min, Vector2 max, List<Vector2> output)
    {
        var a = new List<Vector2>(ring.Length + 8);
        a.AddRange(ring);
        var b = new List<Vector2>(ring.Length + 8);
        ClipSide(a, b, min.X, axis: 0, keepAbove: true);
        ClipSide(b, a, max.X, axis: 0, keepAbove: false);
        ClipSide(a, b, min.Y, axis: 1, keepAbove: true);
        ClipSide(b, a, max.Y, axis: 1, keepAbove: false);
        output.AddRange(a);
    }

    private static void ClipSide(List<Vector2> input, List<Vector2> output, float edge, int axis, bool keepAbove)
    {
        output.Clear();
        if (input.Count == 0) return;
        var previous = input[^1];
        var previousInside = Inside(previous, edge, axis, keepAbove);
        foreach (var current in input)
        {
            var inside = Inside(current, edge, axis, keepAbove);
            if (inside != previousInside)
            {
                var pa = axis == 0 ? previous.X : previous.Y;
                var ca = axis == 0 ? current.X : current.Y;
                var t = (edge - pa) / (ca - pa);
                var crossing = previous + (current - previous) * t;
                output.Add(axis == 0 ? new Vector2(edge, crossing.Y) : new Vector2(crossing.X, edge));
            }
            if (inside) output.Add(current);
            previous = current;
            previousInside = inside;
        }
    }

    private static bool Inside(Vector2 p, float edge, int axis, bool keepAbove)
    {
        var v = axis == 0 ? p.X : p.Y;
        return keepAbove ? v >= edge : v <= edge;
    }

    /// <summary>Line quads along the ring edges that are coast, not the tile's sides.</summary>
    private sealed class CoastBuilder(float tolerance)
    {
        private readonly List<Vector2> _kept = [];
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _sides = [];
        private readonly List<Vector2> _along = [];
        private readonly List<int> _triangles = [];

        public bool isEmpty => _triangles.Count == 0;

        public void AddRing(ReadOnlySpan<Vector2> ring, Vector2 min, Vector2 max)
        {
            // Points on the tile's sides are always kept: the edges between them must still be seen to be sides.
            _kept.Clear();
            foreach (var p in ring)
                if (_kept.Count == 0 || OnSide(p, min, max) || Vector2.Distance(p, _kept[^1]) >= tolerance) _kept.Add(p);
            for (int i = 0, j = _kept.Count - 1; i < _kept.Count; j = i, i++)
            {
                var a = _kept[j];
                var b = _kept[i];
                if (OnSide(a, b, min, max)) continue;
                var ca = ToChart(a);
                var cb = ToChart(b);
                var direction = new Vector2(cb.X - ca.X, cb.Z - ca.Z);
                var length = direction.Length();
                if (length == 0f) continue;
                direction /= length;
                var normal = new Vector3(-direction.Y, 0f, direction.X);
                var v = _vertices.Count;
                for (var corner = 0; corner < 4; corner++)
                {
                    // Corners: start right, start left, end right, end left.
                    var atEnd = corner >= 2;
                    _vertices.Add(atEnd ? cb : ca);
                    _normals.Add(normal);
                    _sides.Add(new Vector2(corner % 2 == 0 ? -1f : 1f, 0f));
                    _along.Add(atEnd ? direction : -direction);
                }
                _triangles.AddRange([v, v + 1, v + 3, v, v + 3, v + 2]);
            }
        }

        public LandTileGeometry ToGeometry(Vector3[] landVertices, int[] landTriangles) => new(
            landVertices, landTriangles, [.. _vertices], [.. _normals], [.. _sides], [.. _along], [.. _triangles]);

        /// <summary>Clipping and the cut at 180° leave edges along the tile's sides: they are not coast.</summary>
        private static bool OnSide(Vector2 a, Vector2 b, Vector2 min, Vector2 max) =>
            (a.X == b.X && (a.X == min.X || a.X == max.X)) || (a.Y == b.Y && (a.Y == min.Y || a.Y == max.Y));

        private static bool OnSide(Vector2 p, Vector2 min, Vector2 max) =>
            p.X == min.X || p.X == max.X || p.Y == min.Y || p.Y == max.Y;
    }
}
