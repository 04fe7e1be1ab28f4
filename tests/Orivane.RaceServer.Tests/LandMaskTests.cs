/*
 * Checks how land outlines are decoded from TopoJSON and how the mask built from them answers for
 * points and legs. Small topologies written here isolate the decoding, joining of arcs and
 * crossing of 180°, through Read and a mask built on its polygons. The remaining tests question
 * LandMask.World at known places. Topologies give longitude first, whereas IsLand and GeoPoint
 * take latitude first.
 */
using System.Text;
using Orivane.Land;
using Orivane.RaceServer.Geo;

namespace Orivane.RaceServer.Tests;

public class LandMaskTests
{
    private static List<TopoPolygon> Read(string topology) => TopoJson.ReadPolygons(Encoding.UTF8.GetBytes(topology), "land");

    // Two arcs forming a 10°×10° square island at (0..10, 0..10); the second arc is used reversed.
    // Quantized: scale 0.01, translate (0, 0); positions after the first are deltas.
    private const string Square = """
        {"type":"Topology","transform":{"scale":[0.01,0.01],"translate":[0,0]},
         "objects":{"land":{"type":"GeometryCollection","geometries":[
           {"type":"MultiPolygon","arcs":[[[0,-2]]]}]}},
         "arcs":[[[0,0],[1000,0],[0,1000]],[[0,0],[0,1000],[1000,0]]]}
        """;

    [Fact]
    public void Topology_arcs_are_delta_decoded_scaled_and_joined_with_reversed_arcs()
    {
        var polygon = Assert.Single(Read(Square));
        // Arc -2 means arc 1 reversed. Its deltas decode to (0,0), (0,10), (10,10) and are walked
        // backwards from (10,10). The corner shared with the first arc is kept once and the
        // closing return to (0,0) is dropped, which leaves four points.
        Assert.Equal([new(0, 0), new(10, 0), new(10, 10), new(0, 10)], polygon.points);
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(0.1, 9.9, true)]
    [InlineData(-0.1, 5, false)]
    [InlineData(5, 10.1, false)]
    [InlineData(40, 40, false)]
    public void A_decoded_island_is_land_inside_and_sea_outside(double lat, double lon, bool land)
    {
        var mask = new LandMask(Read(Square));
        Assert.Equal(land, mask.IsLand(lat, lon));
    }

    // An island astride 180°, its ring jumping across the seam as world-wide data does.
    private const string AcrossTheSeam = """
        {"type":"Topology","objects":{"land":{"type":"GeometryCollection","geometries":[{"type":"Polygon","arcs":[[0]]}]}},
         "arcs":[[[175,10],[-175,10],[-175,20],[175,20],[175,10]]]}
        """;

    [Theory]
    [InlineData(15, 178, true)]
    [InlineData(15, -178, true)]
    [InlineData(15, 170, false)]
    [InlineData(15, -170, false)]
    [InlineData(25, 179, false)]
    [InlineData(5, -179, false)]
    public void A_ring_that_jumps_across_180_degrees_covers_both_sides_of_the_seam(double lat, double lon, bool land)
    {
        // Without a transform the coordinates are absolute. Taken literally, the step from 175 to
        // -175 would span 350 degrees and make longitude 170 land; the ring must instead be the
        // 10-degree strip across the seam.
        var mask = new LandMask(Read(AcrossTheSeam));
        Assert.Equal(land, mask.IsLand(lat, lon));
    }

    [Theory]
    [InlineData(48.85, 2.35, true)] // Paris
    [InlineData(-25, 135, true)] // central Australia
    [InlineData(-80, 0, true)] // Antarctica
    [InlineData(30, -40, false)] // North Atlantic
    [InlineData(-50, 100, false)] // Southern Ocean
    [InlineData(38.62, -9.75, false)] // the start off Lisbon
    [InlineData(-56.2, -67.3, false)] // just south of Cape Horn
    [InlineData(67.5, 179.5, true)] // Chukotka, by the antimeridian
    [InlineData(67.5, -179.5, true)]
    [InlineData(0, -179.9, false)]
    [InlineData(71.0, 175.0, false)] // East Siberian Sea
    [InlineData(-17.8, 178.0, true)] // Fiji
    public void The_world_land_mask_knows_continents_oceans_and_the_course_waters(double lat, double lon, bool land) =>
        Assert.Equal(land, LandMask.World.IsLand(lat, lon));

    [Fact]
    public void A_leg_across_a_peninsula_is_not_at_sea_though_both_ends_are()
    {
        var tyrrhenian = new GeoPoint(40.5, 12.5);
        var adriatic = new GeoPoint(42.5, 15.5);
        // Both ends are confirmed at sea first, so the refusal of the leg can only come from the
        // land between them.
        Assert.True(LandMask.World.IsSea(tyrrhenian) && LandMask.World.IsSea(adriatic));
        Assert.False(LandMask.World.IsLegAtSea(tyrrhenian, adriatic));
        // An open-ocean leg must pass, or a check that refused every leg would satisfy this test.
        Assert.True(LandMask.World.IsLegAtSea(new GeoPoint(30, -40), new GeoPoint(31, -39)));
    }
}
