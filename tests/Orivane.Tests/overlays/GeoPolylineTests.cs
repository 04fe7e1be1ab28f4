/*
 * Checks how GeoPolylineSimple splits a track into runs that can be drawn on a chart ending at
 * ±180°, and what vertices and bounds it makes of them. Most tests call the static BuildRuns,
 * often through Cut, and look at the points and indices where one run ends and the next begins.
 * The others call ComputeFinalPositions on a line and then read FullDetail, which reflects the
 * latest call. AssertWellCut holds the rules that valid runs share.
 */
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Overlays;

namespace Orivane.Tests.Overlays;

public class GeoPolylineTests
{
    /// <summary>
    /// A point's index is its place in the list, so an index made by a cut reads as a position
    /// along the track: 0.5 is halfway along the first leg.
    /// </summary>
    private static List<GeoPolylinePoint> Numbered(params (float lat, float lon)[] points) =>
        [.. points.Select((p, i) => new GeoPolylinePoint(new LatLong(p.lat, p.lon), i))];

    private static List<List<GeoPolylinePoint>> Cut(bool densify, params (float lat, float lon)[] points) =>
        GeoPolylineSimple.BuildRuns(Numbered(points), densify);

    /// <summary>The invariants every cut line keeps, whatever its points.</summary>
    private static void AssertWellCut(List<List<GeoPolylinePoint>> runs)
    {
        // Kept across runs and not reset for each, so the order is checked over the cuts too.
        // Equal indices pass, because the two sides of a cut share one.
        float previousIndex = float.NegativeInfinity;
        foreach (List<GeoPolylinePoint> run in runs)
        {
            for (int i = 0; i < run.Count; i++)
            {
                GeoPolylinePoint p = run[i];
                Assert.InRange(p.point.Longitude, -180f, 180f);
                Assert.True(p.index >= previousIndex, $"index {p.index} after {previousIndex}");
                previousIndex = p.index;
                if (i > 0)
                {
                    // Measured only inside a run. The jump from one edge to the other lies between
                    // two runs and is allowed.
                    float span = MathF.Abs(p.point.Longitude - run[i - 1].point.Longitude);
                    Assert.True(span <= 180f, $"segment spans {span}° of longitude");
                }
            }
        }
    }

    /// <summary>
    /// The leg covers 2° of longitude with 1° on either side of the meridian, so the cut falls
    /// halfway, at latitude 11 between 10 and 12. The first run ends on the edge with the sign of
    /// its starting side, and the second starts on the opposite one.
    /// </summary>
    [Theory]
    [InlineData(10f, 179f, 12f, -179f, 180f)]
    [InlineData(12f, -179f, 10f, 179f, -180f)]
    public void A_leg_over_180_is_cut_on_the_meridian_and_goes_on_from_the_other_edge(float lat1, float lon1, float lat2, float lon2, float leaving)
    {
        var runs = Cut(false, (lat1, lon1), (lat2, lon2));

        Assert.Equal(2, runs.Count);
        GeoPolylinePoint end = runs[0][^1];
        GeoPolylinePoint start = runs[1][0];
        Assert.Equal(leaving, end.point.Longitude);
        Assert.Equal(-leaving, start.point.Longitude);
        Assert.Equal(11f, end.point.Latitude, 3);
        Assert.Equal(end.point.Latitude, start.point.Latitude);
        // Halfway along the leg, and the same index on both sides of the cut.
        Assert.Equal(0.5f, end.index, 2);
        Assert.Equal(end.index, start.index);
        Assert.Equal(lon2, runs[1][^1].point.Longitude);
        Assert.Equal(1f, runs[1][^1].index, 4);
        AssertWellCut(runs);
    }

    [Fact]
    public void Fixes_at_plus_and_minus_180_from_the_raw_file_range_are_one_point_on_the_meridian()
    {
        // Raw longitudes 4 294 967 294 and 0: the two ends of the file's range, both on the 180° meridian.
        float east = (float)(4294967294.0 * 360.0 / 4294967294.0) - 180f;
        // The top of the range gives 360 - 180 = 180 and zero gives -180. The two fixes are 360
        // apart as numbers but at one place on the ground, and this must give a single cut with no
        // log message.
        float west = (float)(0.0 * 360.0 / 4294967294.0) - 180f;
        var line = new GeoPolylineSimple([], true, false);
        using LogCapture log = Log.Capture();

        line.ComputeFinalPositions([new LatLong(-20f, 179f), new LatLong(-20f, east), new LatLong(-20f, west), new LatLong(-20f, -179f)], false);
        var runs = GeoPolylineSimple.BuildRuns(Numbered((-20f, 179f), (-20f, east), (-20f, west), (-20f, -179f)), false);

        Assert.Empty(log.Messages);
        Assert.Equal(2, runs.Count);
        Assert.Equal(180f, runs[0][^1].point.Longitude);
        Assert.Equal(-180f, runs[1][0].point.Longitude);
        Assert.Equal(-20f, runs[1][0].point.Latitude);
        Assert.True(line.FullDetail().vertexCount > 0);
        AssertWellCut(runs);
    }

    /// <summary>
    /// The step is twice the longitude: 90.5 gives exactly 181, which is not cut, and 90.505 gives
    /// 181.01, which is. AssertWellCut is not used here because the uncut segment is wider than the
    /// 180° it permits.
    /// </summary>
    [Theory]
    [InlineData(90.5f, false)]
    [InlineData(90.505f, true)]
    public void Only_a_longitude_step_beyond_181_degrees_is_a_crossing(float longitude, bool crossing)
    {
        var runs = Cut(false, (0f, longitude), (0f, -longitude));

        Assert.Equal(crossing ? 2 : 1, runs.Count);
    }

    [Theory]
    [InlineData(80f, 0f, 80f, 180f, 90f)]
    [InlineData(-70f, 30f, -75f, -150f, -90f)]
    // Over the pole on the side the two points are: the great circle from 10° S to 80° N half a turn away goes north.
    [InlineData(-10f, 20f, 80f, -160f, 90f)]
    public void Half_a_turn_of_longitude_goes_over_the_pole(float lat1, float lon1, float lat2, float lon2, float pole)
    {
        var runs = Cut(false, (lat1, lon1), (lat2, lon2));

        Assert.Equal(2, runs.Count);
        // On the chart a pole is a whole edge, not a point. The first run therefore climbs to it
        // along its own longitude, and the second leaves it along the other.
        Assert.Equal((pole, lon1), (runs[0][^1].point.Latitude, runs[0][^1].point.Longitude));
        Assert.Equal((pole, lon2), (runs[1][0].point.Latitude, runs[1][0].point.Longitude));
        Assert.Equal(runs[0][^1].index, runs[1][0].index);
        AssertWellCut(runs);
    }

    [Fact]
    public void Densifying_adds_a_point_every_100_km_with_the_fraction_of_the_distance_as_index()
    {
        var a = new LatLong(0f, 0f);
        LatLong b = a.GetDestinationTo(90f, 250000f);

        var runs = GeoPolylineSimple.BuildRuns([new GeoPolylinePoint(a, 4f), new GeoPolylinePoint(b, 5f)], true);

        List<GeoPolylinePoint> run = Assert.Single(runs);
        // 100 km of 250 km is 0.4 of the leg, so the indices between 4 and 5 are 4.4 and 4.8. The
        // last piece is the 50 km left over.
        Assert.Equal(new[] { 4f, 4.4f, 4.8f, 5f }, run.Select(p => MathF.Round(p.index, 3)));
        Assert.InRange(run[0].point.DistanceTo(run[1].point), 99990f, 100010f);
        Assert.InRange(run[1].point.DistanceTo(run[2].point), 99990f, 100010f);
        // The end of the leg is the caller's own object, not a point worked out again from the
        // distance.
        Assert.Same(b, run[^1].point);
    }

    [Fact]
    public void A_densified_great_circle_across_the_pacific_stays_well_cut_and_evenly_spaced()
    {
        // Auckland to Panama by the great circle, then on to Tokyo: two crossings of 180°.
        var runs = Cut(true, (-36.8f, 174.8f), (8.9f, -79.5f), (35.7f, 139.7f));

        Assert.Equal(3, runs.Count);
        AssertWellCut(runs);
        foreach (List<GeoPolylinePoint> run in runs)
        {
            for (int i = 1; i < run.Count; i++)
            {
                // Allows 100 m above the 100 km spacing for rounding. Shorter pieces are fine, as
                // they arise at cuts and at the ends of legs.
                Assert.True(run[i - 1].point.DistanceTo(run[i].point) <= 100100f);
            }
        }
    }

    [Fact]
    public void A_random_walk_round_the_world_keeps_every_run_on_one_side_and_indices_in_order()
    {
        // A fixed seed repeats the same walk, so a failure can be reproduced.
        var random = new Random(7);
        var points = new List<(float, float)>();
        float lat = -45f, lon = 150f;
        for (int i = 0; i < 3000; i++)
        {
            points.Add((lat, lon));
            lat = System.Math.Clamp(lat + (float)(random.NextDouble() - 0.5) * 2f, -70f, 70f);
            // Steps run from -0.5° to 1°, on average 0.25° eastwards, which over 3000 points makes
            // about two turns. The westward steps can also cross the meridian back and forth.
            lon = LatLong.NormalizeLongitude(lon + (float)random.NextDouble() * 1.5f - 0.5f);
        }

        var runs = Cut(false, [.. points]);

        Assert.True(runs.Count > 1);
        AssertWellCut(runs);
        Assert.All(runs.Skip(1), run => Assert.Equal(180f, MathF.Abs(run[0].point.Longitude)));
    }

    [Fact]
    public void Points_keep_their_own_sample_indices_when_fixes_were_left_out()
    {
        // Fixes 2 and 3 were missing: the remaining ones keep their indices, and the crossing lies between 4 and 5.
        var points = new List<GeoPolylinePoint>
        {
            new(new LatLong(0f, 176f), 0f),
            new(new LatLong(0f, 177f), 1f),
            new(new LatLong(0f, 179f), 4f),
            new(new LatLong(0f, -179f), 5f),
        };

        var runs = GeoPolylineSimple.BuildRuns(points, false);

        Assert.Equal(new[] { 0f, 1f, 4f }, runs[0].Take(3).Select(p => p.index));
        // The cut lies halfway between indices 4 and 5. Counting places in the list instead would
        // give 2.5.
        Assert.Equal(4.5f, runs[0][^1].index, 2);
        Assert.Equal(5f, runs[1][^1].index);
    }

    [Fact]
    public void Vertices_hold_raw_longitude_altitude_latitude_and_the_culling_box_covers_chart_and_globe()
    {
        var line = new GeoPolylineSimple([], true, false) { altitude = 0.25f };

        line.ComputeFinalPositions([new LatLong(10f, 20f), new LatLong(-40f, 60f)], false);

        Assert.Equal(new System.Numerics.Vector3(20f, 0.25f, 10f), line.FullDetail().vertices[0]);
        // A point on the line gives two vertices, so the second point starts at vertex 2.
        Assert.Equal(new System.Numerics.Vector3(60f, 0.25f, -40f), line.FullDetail().vertices[2]);
        Assert.Equal(60f, line.bounds.max.X);
        // The box uses the chart's own z for 40° S, not the raw latitude stored in the vertices.
        // The next check makes sure that it also takes in the globe, from -1 to 1.
        Assert.Equal(ChartCoordinates.LatLongToCartesian(new LatLong(-40f, 60f)).Z, line.bounds.min.Z);
        Assert.True(line.bounds.min.X <= -1f && line.bounds.min.Y <= -1f && line.bounds.max.Y >= 1f);
        Assert.Equal(2f, line.endIndex);
    }

    [Fact]
    public void One_point_draws_nothing_and_two_identical_points_give_one_empty_segment()
    {
        var line = new GeoPolylineSimple([], true, false);
        line.ComputeFinalPositions([new LatLong(1f, 1f)], false);
        Assert.Equal(0, line.FullDetail().vertexCount);

        line.ComputeFinalPositions([new LatLong(1f, 1f), new LatLong(1f, 1f)], false);

        Assert.Equal(4, line.FullDetail().vertexCount);
        // The points coincide, so the segment has no length, and the value at its far end must be
        // a plain 0 and not NaN.
        Assert.Equal(0f, line.FullDetail().Channel1(2).X);
    }

    [Fact]
    public void Longitudes_beyond_one_turn_are_brought_back_before_cutting()
    {
        // As given, the longitudes are only 4° apart and would not count as a crossing. Once 182
        // is brought back to -178 the step is 356, and the leg is cut.
        var runs = Cut(false, (5f, 178f), (5f, 182f));

        Assert.Equal(2, runs.Count);
        Assert.Equal(-178f, runs[1][^1].point.Longitude, 3);
        AssertWellCut(runs);
    }
}
