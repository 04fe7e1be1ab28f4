using System.Numerics;
using System.Text;
using Orivane.Land;
using Orivane.Maps.Land;

namespace Orivane.Tests.Maps.Land;

public class LandPolygonTests
{
    // Two arcs sharing their ends, quantised with a transform: arc 0 runs west to east along the south,
    // arc 1 comes back along the north; the second polygon walks arc 0 reversed (~0, written -1).
    private const string Topology = """
        {"type":"Topology",
         "transform":{"scale":[0.5,0.25],"translate":[-10,20]},
         "objects":{"land":{"type":"GeometryCollection","geometries":[
            {"type":"Polygon","arcs":[[0,1]]},
            {"type":"MultiPolygon","arcs":[[[-1, 2]]]},
            {"type":"Point","coordinates":[0,0]}]}},
         "arcs":[[[0,0],[20,0],[0,40]],
                 [[20,40],[-20,0],[0,-40]],
                 [[0,0],[10,-40],[10,80]]]}
        """;

    [Fact]
    public void Decodes_delta_encoded_arcs_and_joins_them_into_rings()
    {
        var polygons = TopoJson.ReadPolygons(Encoding.UTF8.GetBytes(Topology), "land");

        Assert.Equal(2, polygons.Count);
        // (0,0) → (-10,20); (20,0) → (0,20); (20,40) → (0,30); (0,40) → (-10,30); the shared joins appear once.
        Assert.Equal([new(-10, 20), new(0, 20), new(0, 30), new(-10, 30)], polygons[0].points);
        Assert.Empty(polygons[0].holeStarts);
        // Arc 0 reversed then arc 2, which ends where arc 0 began.
        Assert.Equal([new(0, 30), new(0, 20), new(-10, 20), new(-5, 10)], polygons[1].points);
    }

    [Theory]
    [InlineData("""{"type":"FeatureCollection"}""")]
    [InlineData("""{"type":"Topology","arcs":[],"objects":{}}""")]
    [InlineData("""{"type":"Topology","arcs":[[[0,0]]],"objects":{"land":{"type":"Polygon","arcs":[[5]]}}}""")]
    [InlineData("""{"type":"Topology","arcs":[""")]
    public void A_malformed_topology_is_a_format_error(string json) =>
        Assert.Throws<FormatException>(() => TopoJson.ReadPolygons(Encoding.UTF8.GetBytes(json), "land"));

    [Fact]
    public void A_ring_crossing_180_becomes_one_piece_on_each_side()
    {
        // An island from 170°E to 170°W, written as the sphere has it: its longitudes jump at 180°.
        var island = new LandPolygon([new(170, 0), new(-170, 0), new(-170, 10), new(170, 10)], []);
        var pieces = new List<LandPolygon>();

        AntimeridianCut.Cut(island, pieces);

        Assert.Equal(2, pieces.Count);
        Assert.All(pieces, p => Assert.InRange(p.max.X - p.min.X, 9.99f, 10.01f));
        Assert.Contains(pieces, p => p.min.X == 170 && p.max.X == 180);
        Assert.Contains(pieces, p => p.min.X == -180 && p.max.X == -170);
        Assert.Equal(200, pieces.Sum(TriangulatedArea), 2);
    }

    [Fact]
    public void A_ring_around_the_pole_is_closed_along_the_pole()
    {
        // A coast all round the south pole, as Antarctica is drawn: it never comes back in the plane.
        var cap = new LandPolygon([new(-180, -70), new(-60, -65), new(60, -70), new(179, -65)], []);
        var pieces = new List<LandPolygon>();

        AntimeridianCut.Cut(cap, pieces);

        var piece = Assert.Single(pieces);
        Assert.Equal(-90, piece.min.Y);
        Assert.True(TriangulatedArea(piece) > 359 * 20);
    }

    [Fact]
    public void A_hole_follows_its_outer_ring_across_180()
    {
        // The outer ring starts east of 180° and unwraps westwards; its lake lies at 175°E.
        var outer = new Vector2[] { new(-175, 0), new(-175, 10), new(170, 10), new(170, 0) };
        var lake = new Vector2[] { new(174, 4), new(176, 4), new(176, 6), new(174, 6) };
        var pieces = new List<LandPolygon>();

        AntimeridianCut.Cut(new LandPolygon([.. outer, .. lake], [4]), pieces);

        Assert.Equal(150 - 4, pieces.Sum(TriangulatedArea), 2);
        Assert.Single(pieces, p => p.holeStarts.Length == 1);
    }

    [Theory]
    [InlineData(LandScale.Coarse110m)]
    [InlineData(LandScale.Medium50m)]
    public void Triangles_cover_every_land_polygon_exactly(LandScale scale)
    {
        var polygons = LandData.Load(scale);

        Assert.NotEmpty(polygons);
        foreach (var polygon in polygons)
        {
            Assert.InRange(polygon.min.X, -180, 180);
            Assert.InRange(polygon.max.X, -180, 180);
            var area = PolygonArea(polygon);
            // A coast that touches itself may leave a sliver of overlap, never a missing piece of land.
            Assert.Equal(area, TriangulatedArea(polygon), System.Math.Max(area, 1) * 5e-4);
        }
    }

    [Fact]
    public void A_square_with_a_hole_leaves_the_hole_empty()
    {
        var square = new LandPolygon(
            [new(0, 0), new(10, 0), new(10, 10), new(0, 10), new(3, 3), new(3, 7), new(7, 7), new(7, 3)], [4]);
        var triangles = new List<int>();

        EarClipper.Triangulate(square.points, square.holeStarts, triangles);

        Assert.Equal(100 - 16, TriangulatedArea(square), 4);
        // Counter-clockwise triangles: every signed area is positive.
        for (var t = 0; t < triangles.Count; t += 3)
            Assert.True(Cross(square.points[triangles[t]], square.points[triangles[t + 1]], square.points[triangles[t + 2]]) > 0);
    }

    private static double TriangulatedArea(LandPolygon polygon)
    {
        var triangles = new List<int>();
        EarClipper.Triangulate(polygon.points, polygon.holeStarts, triangles);
        double area = 0;
        for (var t = 0; t < triangles.Count; t += 3)
            area += Cross(polygon.points[triangles[t]], polygon.points[triangles[t + 1]], polygon.points[triangles[t + 2]]) / 2;
        return area;
    }

    private static double PolygonArea(LandPolygon polygon)
    {
        double area = 0;
        for (var r = 0; r < polygon.ringCount; r++)
        {
            double twice = 0;
            for (int i = polygon.RingStart(r), j = polygon.RingEnd(r) - 1; i < polygon.RingEnd(r); j = i, i++)
                twice += (double)polygon.points[j].X * polygon.points[i].Y - (double)polygon.points[i].X * polygon.points[j].Y;
            area += r == 0 ? System.Math.Abs(twice) / 2 : -System.Math.Abs(twice) / 2;
        }
        return area;
    }

    private static double Cross(Vector2 a, Vector2 b, Vector2 c) =>
        ((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)b.Y - a.Y) * ((double)c.X - a.X);
}
