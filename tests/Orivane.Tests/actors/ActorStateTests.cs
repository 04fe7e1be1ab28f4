using Orivane.Actors;
using Actor = Orivane.Actors.Actor;
using Orivane.Data;
using Orivane.RaceServer.Formats;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Actors;

/// <summary>A boat's state at the clock's time: position, track end, heading, visibility, opacity and the cached brackets.</summary>
public sealed class ActorStateTests : IDisposable
{
    private readonly ActorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Boat 1 on three fixes 600 s apart, ranked at each.</summary>
    private void ThreeLegs()
    {
        _scene.Create(Boat(1));
        _scene.Load(
            Block(1000, Report(1, Ranked(1), Fix(1000, 10, 20))),
            Block(1600, Report(1, Ranked(1), Fix(1600, 11, 22))),
            Block(2200, Report(1, Ranked(1), Fix(2200, 13, 23))));
    }

    // clock time → latitude, longitude, fractional track index
    [Theory]
    [InlineData(1300, 10.5f, 21f, 0.5f)]   // halfway between the first two fixes
    [InlineData(1750, 11.5f, 22.25f, 1.25f)]
    [InlineData(1600, 11f, 22f, 1f)]       // on a fix
    [InlineData(500, 10f, 20f, -1f)]       // before the first fix: held on it, no track drawn
    [InlineData(9000, 13f, 23f, 2f)]       // after the last: held on it, the whole track
    public void The_boat_stands_where_the_clock_puts_it_and_its_track_ends_there(double time, float latitude, float longitude, float index)
    {
        ThreeLegs();
        _scene.Place((float)time);

        Actor boat = _scene.Actor(1);
        Assert.Equal(latitude, boat.Position!.Latitude, 1e-4f);
        Assert.Equal(longitude, boat.Position.Longitude, 1e-4f);
        Assert.Equal(index, boat.Trail!.endIndex, 1e-4f);
        Assert.True(boat.visible);
    }

    // fixes as (latitude, longitude) → heading
    [Theory]
    [InlineData(10f, 20f, 11f, 20f, 0f)]       // north
    [InlineData(10f, 20f, 10f, 21f, 90f)]      // east
    [InlineData(10f, 20f, 9f, 20f, 180f)]      // south
    [InlineData(10f, 20f, 10f, 19f, -90f)]     // west: −90, not 270
    [InlineData(-50f, 179.9f, -50f, -179.9f, 90f)] // east across 180°
    [InlineData(-50f, -179.9f, -50f, 179.9f, -90f)] // west across 180°
    public void The_heading_follows_the_direction_of_travel(float lat1, float lon1, float lat2, float lon2, float heading)
    {
        _scene.Create(Boat(1));
        _scene.Load(
            Block(1000, Report(1, Ranked(1, heading: null), Fix(1000, lat1, lon1))),
            Block(1600, Report(1, Ranked(1, heading: null), Fix(1600, lat2, lon2))));
        _scene.At(1300);

        Assert.Equal(heading, _scene.Actor(1).Heading, 0.01f);
        // The model points the same way on the chart: its bow (+x) along the heading.
        var bow = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, _scene.Actor(1).Models[0].reference.localRotation);
        Assert.Equal(MathF.Sin(heading * Orivane.Geo.Constants.DegToRad), bow.X, 0.05f);
        Assert.Equal(MathF.Cos(heading * Orivane.Geo.Constants.DegToRad), bow.Z, 0.05f);
    }

    // ranking heading of the earlier and the later record (null: not available) → heading of a boat standing still
    [Theory]
    [InlineData(180f, 0f, 180f)]    // the earlier record first
    [InlineData(null, 180f, 180f)]  // an earlier heading not available falls back on the later one
    [InlineData(null, null, 0f)]    // no heading at all
    public void A_boat_standing_still_takes_its_heading_from_the_ranking(float? earlier, float? later, float heading)
    {
        _scene.Create(Boat(1));
        _scene.Load(
            Block(1000, Report(1, Ranked(1, earlier), Fix(1000, 10, 20))),
            Block(1600, Report(1, Ranked(1, later), Fix(1600, 10, 20))));
        _scene.At(1300);

        Assert.Equal(heading, _scene.Actor(1).Heading);
    }

    [Fact]
    public void A_distance_to_finish_of_minus_2_or_a_hidden_configuration_hides_the_boat()
    {
        _scene.Create(Boat(1), Boat(2, visible: false), Boat(3), Boat(4));
        _scene.Load(Block(1000,
            Report(1, Ranked(1) with { Hidden = true }, Fix(1000, 10, 20)),
            Report(2, Ranked(2), Fix(1000, 10, 21)),
            Report(3, Ranked(3), Fix(1000, 10, 22), Fix(1200, 10, 22))));
        _scene.At(1100);
        _scene.host.Step(5);

        Assert.False(_scene.Actor(1).visible);
        Assert.False(_scene.Actor(2).visible);
        Assert.True(_scene.Actor(3).visible);
        // Boat 4 has no position at all: hidden and ranked last.
        Assert.False(_scene.Actor(4).visible);
        Assert.Equal(999, _scene.Actor(4).rankSort);
        Assert.False(_scene.Actor(1).Models[0].reference.sceneObject.activeSelf);
    }

    // status (null: none), rank (null: unranked) → opacity
    [Theory]
    [InlineData((sbyte)1, (byte)4, 0.4f)]
    [InlineData((sbyte)3, (byte)4, 0.4f)]
    [InlineData((sbyte)7, (byte)4, 0.4f)]
    [InlineData((sbyte)8, (byte)4, 0.4f)]
    [InlineData((sbyte)10, (byte)4, 0.4f)]
    [InlineData((sbyte)9, (byte)4, 1f)]   // did not finish, still in the race: opaque, ranked
    [InlineData((sbyte)2, (byte)4, 1f)]
    [InlineData((sbyte)2, null, 0.4f)]    // unranked
    public void Boats_out_of_the_race_or_unranked_are_greyed(sbyte status, byte? rank, float alpha)
    {
        _scene.Create(Boat(1));
        _scene.Load(Block(1000, Report(1, Ranked(rank) with { Status = status }, Fix(1000, 10, 20), Fix(1200, 10, 20))));
        _scene.At(1100);
        _scene.host.Step(5);

        Actor boat = _scene.Actor(1);
        Assert.Equal(alpha, boat._alpha);
        Assert.Equal(alpha, boat.Models[0].material!.color.a, 1e-5f);
        Assert.Equal(alpha, boat.Trail!.color.a, 1e-5f);
        string shownRank = _scene.Actor(1)._label!.ranking!.text;
        Assert.Equal(alpha == 1f ? "4" : "-", shownRank);
    }

    [Fact]
    public void A_bracket_is_reused_only_strictly_between_its_samples()
    {
        ThreeLegs();
        _scene.At(1200);
        Actor boat = _scene.Actor(1);
        GenericData<PositionData> between = boat.lastPD!;
        GenericData<RankingData> rankings = boat.lastRD!;
        _scene.At(1300);
        Assert.Same(between, boat.lastPD);
        Assert.Same(rankings, boat.lastRD);

        // On a sample, and after the last one, every update looks the bracket up again.
        _scene.At(1600);
        GenericData<PositionData> onSample = boat.lastPD!;
        _scene.actors.UpdateActorsPosition(1600.0001f, false);
        Assert.NotSame(onSample, boat.lastPD);
        _scene.Place(9000);
        GenericData<PositionData> after = boat.lastPD!;
        _scene.Place(9001);
        Assert.NotSame(after, boat.lastPD);
        Assert.Equal(2, boat.lastPD!.prev_index);
    }

    [Fact]
    public void A_forced_update_after_a_parse_drops_brackets_whose_indices_the_new_samples_shifted()
    {
        _scene.Create(Boat(1));
        _scene.Load(
            Block(1000, Report(1, Ranked(1), Fix(1000, 10, 20))),
            Block(2000, Report(1, Ranked(2), Fix(2000, 12, 22))));
        _scene.At(1500);
        Assert.Equal(0.5f, _scene.Actor(1).Trail!.endIndex, 1e-4f);

        // An earlier fix arrives: the boat is now between samples 1 and 2. The parse ends with a forced update
        // at the same clock time.
        _scene.Load(Block(500, Report(1, Ranked(1), Fix(500, 9, 19))));

        Actor boat = _scene.Actor(1);
        Assert.Equal(1, boat.lastPD!.prev_index);
        Assert.Equal(1.5f, boat.Trail!.endIndex, 1e-4f);
        Assert.Equal(11f, boat.Position!.Latitude, 1e-4f);
    }

    [Fact]
    public void A_second_update_at_the_same_time_does_nothing_unless_forced()
    {
        ThreeLegs();
        _scene.At(1300);
        Actor boat = _scene.Actor(1);
        boat.lastPD = null;
        _scene.actors.UpdateActorsPosition(1300f, false);
        Assert.Null(boat.lastPD);
        _scene.actors.UpdateActorsPosition(1300f, true);
        Assert.NotNull(boat.lastPD);
    }

    [Fact]
    public void A_boat_whose_update_fails_is_logged_and_the_others_are_still_placed()
    {
        _scene.Create(Boat(1), Boat(2));
        _scene.Load(
            Block(1000, Report(1, Ranked(1), Fix(1000, 10, 20)), Report(2, Ranked(2), Fix(1000, 10, 30))),
            Block(1600, Report(1, Ranked(1), Fix(1600, 11, 20)), Report(2, Ranked(2), Fix(1600, 11, 30))));
        _scene.At(1000);
        _scene.Actor(1)._json = null!;

        _scene.At(1300);

        Assert.Equal(10.5f, _scene.Actor(2).Position!.Latitude, 1e-4f);
        Assert.Contains("Bateau 1", _scene.errors);
    }
}
