using System.Numerics;
using Orivane.Data;
using Orivane.Geo;
using Orivane.RaceServer.Formats;
using static Orivane.Tests.Data.PositionFixtures;

namespace Orivane.Tests.Data;

public class PositionQueryTests
{
    private static ActorDataInfo<PositionData> Series(params (long time, float lat, float lon)[] samples)
    {
        var series = new ActorDataInfo<PositionData>();
        foreach (var (time, lat, lon) in samples)
            series.AddDataAtTimestamp(time, new PositionData(lon, lat));
        return series;
    }

    private static (LatLong position, float index, Vector3 direction, bool trajectory) At(ActorDataInfo<PositionData> series, long time, LatLong? initial = null)
    {
        LatLong position = initial ?? new LatLong(-1f, -1f);
        DataManager.GetInfoPosition(time, series, series.GetData(time), position, out float index, out Vector3 direction, out bool trajectory);
        return (position, index, direction, trajectory);
    }

    private static readonly ActorDataInfo<PositionData> ThreeLegs = Series((1000, 10, 20), (1600, 11, 22), (2200, 13, 23));

    // time → latitude, longitude, fractional index, direction (lon, lat), whether there is a trajectory
    [Theory]
    [InlineData(1600, 11f, 22f, 1f, 1f, 2f, true)]        // at an inner sample: on it, heading for the next
    [InlineData(1300, 10.5f, 21f, 0.5f, 2f, 1f, true)]    // halfway between two samples 600 s apart
    [InlineData(2200, 13f, 23f, 2f, 1f, 2f, true)]        // at the last sample: the last leg's direction
    [InlineData(9000, 13f, 23f, 2f, 1f, 2f, true)]        // after the last sample
    [InlineData(999, 10f, 20f, -1f, 2f, 1f, true)]        // before the first: on it, heading for the second
    public void GetInfoPosition_at_between_and_after_samples(long time, float lat, float lon, float index, float dLon, float dLat, bool trajectory)
    {
        var at = At(ThreeLegs, time);

        Assert.Equal(lat, at.position.Latitude, 1e-5f);
        Assert.Equal(lon, at.position.Longitude, 1e-5f);
        Assert.Equal(index, at.index, 1e-6f);
        Assert.Equal(new Vector3(dLon, 0f, dLat), at.direction);
        Assert.Equal(trajectory, at.trajectory);
    }

    [Fact]
    public void A_single_sample_gives_a_position_without_trajectory_and_an_empty_series_keeps_the_callers_value()
    {
        var single = At(Series((1000, 10, 20)), 5000);
        Assert.Equal((10f, 20f), (single.position.Latitude, single.position.Longitude));
        Assert.False(single.trajectory);
        Assert.Equal(Vector3.Zero, single.direction);

        var initial = new LatLong(1f, 2f);
        var empty = At(new ActorDataInfo<PositionData>(), 5000, initial);
        Assert.Same(initial, empty.position);
        Assert.False(empty.trajectory);
    }

    // Samples 0..4 at 1000 + 600 i; sample 2 is a missing fix (0, 0).
    private static readonly ActorDataInfo<PositionData> WithGap = Series((1000, 10, 20), (1600, 11, 21), (2200, 0, 0), (2800, 13, 23), (3400, 14, 25));

    // time → latitude, longitude, index, direction (lon, lat) or none
    [Theory]
    [InlineData(1900, 11f, 21f, 1f, 1f, 1f, true)]      // before the gap: stays on sample 1, heading from sample 0
    [InlineData(2500, 13f, 23f, 3f, 2f, 1f, true)]      // after the gap: on sample 3, index 3, heading for sample 4
    [InlineData(2200, 13f, 23f, 3f, 2f, 1f, true)]      // at the missing fix itself
    [InlineData(3000, 13.333333f, 23.666666f, 3.3333333f, 2f, 1f, true)]
    public void Around_a_missing_fix_the_boat_stands_on_a_valid_sample_and_heads_between_valid_ones(
        long time, float lat, float lon, float index, float dLon, float dLat, bool trajectory)
    {
        var at = At(WithGap, time);

        Assert.Equal(lat, at.position.Latitude, 1e-4f);
        Assert.Equal(lon, at.position.Longitude, 1e-4f);
        Assert.Equal(index, at.index, 1e-5f);
        Assert.Equal(new Vector3(dLon, 0f, dLat), at.direction);
        Assert.Equal(trajectory, at.trajectory);
    }

    [Fact]
    public void No_direction_is_taken_towards_or_from_a_missing_fix()
    {
        // Sample 1 is missing: at sample 2 (the last), the leg 1 → 2 would run from (0, 0).
        ActorDataInfo<PositionData> series = Series((1000, 10, 20), (1600, 0, 0), (2200, 12, 22));
        var atEnd = At(series, 2200);
        Assert.Equal((12f, 22f), (atEnd.position.Latitude, atEnd.position.Longitude));
        Assert.False(atEnd.trajectory);
        Assert.Equal(Vector3.Zero, atEnd.direction);

        // Before the series, heading for the sample after the first one, which is missing.
        ActorDataInfo<PositionData> startGap = Series((1000, 10, 20), (1600, 0, 0), (2200, 12, 22));
        ActorDataInfo<PositionData> leadingTwo = Series((1000, 10, 20), (1600, 11, 21));
        Assert.False(At(Series((1000, 10, 20), (1600, 0, 0)), 500).trajectory);
        Assert.True(At(leadingTwo, 500).trajectory);
        Assert.False(At(startGap, 1300).trajectory);
    }

    [Fact]
    public void Tracks_leave_missing_fixes_out_and_keep_each_points_sample_index()
    {
        using var scene = new DataScene();
        scene.RunToEnd("f", File(Block(3000, Actor(4,
            new PositionFix(1000, 10, 20), new PositionFix(1600, 11, 21), new PositionFix(2200, 0, 0), new PositionFix(2800, 13, 23)))));

        List<TrackPoint> track = scene.data.GetAllLocationsForActor("4");

        Assert.Equal([0, 1, 3], track.Select(p => p.SampleIndex));
        Assert.Equal([10f, 11f, 13f], track.Select(p => MathF.Round(p.Position.Latitude, 3)));
        Assert.Equal([20f, 21f, 23f], track.Select(p => MathF.Round(p.Position.Longitude, 3)));
        Assert.Empty(scene.data.GetAllLocationsForActor("99"));
    }
}
