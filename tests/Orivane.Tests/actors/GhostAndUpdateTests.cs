/*
 * Tests what happens to boats and ghosts when data arrive, change or are still being built. The
 * scene's setup object creates, updates and drops them, NotifyAllDataLoaded starts the building of
 * tracks, and At sets the clock that places everything. Two tests set the time budgets to zero,
 * which makes the work advance by one track or one boat a frame, so that the state after each step
 * can be counted exactly.
 */
using Orivane.Actors;
using Ghost = Orivane.Actors.Ghost;
using Orivane.Engine;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Actors;

/// <summary>Ghost boats, and configuration updates that drop a boat and bring it back.</summary>
public sealed class GhostAndUpdateTests : IDisposable
{
    private readonly ActorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Three boats with two fixes each, ten minutes apart.</summary>
    private Orivane.Data.Actor[] LoadThreeBoats()
    {
        // The same array is returned so that a test can later pass the whole fleet to an update.
        // NotifyAllDataLoaded is left to the caller, because some tests change settings or tracks
        // before it.
        Orivane.Data.Actor[] fleet = [Boat(1), Boat(2), Boat(3)];
        _scene.Create(fleet);
        _scene.Load(
            Block(1000, Report(1, Ranked(1), Fix(1000, 10, 20)), Report(2, Ranked(2), Fix(1000, 10, 21)), Report(3, Ranked(3), Fix(1000, 10, 22))),
            Block(1600, Report(1, Ranked(1), Fix(1600, 11, 20)), Report(2, Ranked(2), Fix(1600, 11, 21)), Report(3, Ranked(3), Fix(1600, 11, 22))));
        return fleet;
    }

    [Fact]
    public void Ghosts_move_on_their_own_tracks_without_labels_and_cross_180_heading_east()
    {
        _scene.Create(Boat(1));
        _scene.Load(Block(1000, Report(1, Ranked(1), Fix(1000, 10, 20))), Block(3000, Report(1, Ranked(1), Fix(3000, 10, 21))));
        // A point reads time, longitude, latitude. From 179.9 to -179.9 is a step of 0.2° east
        // over the 180° meridian, not a trip round the world westwards. The second ghost has no
        // point that can be read.
        _scene.setup.CreateGhosts([
            new Orivane.Data.Ghost { id = 901, short_name = "RECORD", color = "#c0c0c0", points = "1000,179.9,-50 2000,-179.9,-50 3000,-179.7,-50.5" },
            new Orivane.Data.Ghost { id = 902, short_name = "EMPTY", points = "nothing usable" },
        ]);
        _scene.actors.NotifyAllDataLoaded();
        // Halfway in time between the first two points, hence longitude 180 and a track end index
        // of 0.5.
        _scene.At(1500);

        Ghost ghost = _scene.actors.Ghosts["901"];
        Assert.Equal(-50f, ghost.Position!.Latitude, 1e-4f);
        // The sign is dropped because 180 and -180 are the same meridian.
        Assert.Equal(180f, MathF.Abs(ghost.Position.Longitude), 1e-3f);
        Assert.Equal(90f, ghost.Heading, 0.01f);
        Assert.Equal(0.5f, ghost.Trail!.endIndex, 1e-4f);
        Assert.Equal("RECORD", ghost.Billboards[0].name_small!.text);
        Assert.True(ghost.visible);
        // No ranking, no label: the list holds the boat only.
        Assert.Equal(1, _scene.actors.referenceLabel!.childCount);
        // A ghost without points is hidden, and positioning does not show it again.
        Assert.False(_scene.actors.Ghosts["902"].visible);
        _scene.At(2500);
        Assert.False(_scene.actors.Ghosts["902"].visible);
        // On the second leg the ghost goes east and also from -50 to -50.5, so its heading lies
        // between east and south.
        Assert.True(ghost.Heading > 90f && ghost.Heading < 180f);
    }

    [Fact]
    public void A_boat_dropped_by_an_update_is_skipped_with_its_label_hidden_and_built_again_when_it_comes_back()
    {
        Orivane.Data.Actor[] fleet = LoadThreeBoats();
        _scene.actors.NotifyAllDataLoaded();
        _scene.At(1100);

        // Boat 2 is missing from this list, which drops it. The clock then moves twice and frames
        // run, to show that positioning passes over the boat without an error.
        _scene.setup.UpdateActors([Boat(1), Boat(3)]);
        _scene.At(1200);
        _scene.At(1300);
        _scene.host.Step(3);

        // The dropped boat can still be looked up: it stays registered as inactive, without models
        // or track.
        Orivane.Actors.Actor dropped = _scene.Actor(2);
        Assert.False(dropped.active);
        Assert.Empty(dropped.Models);
        Assert.Null(dropped.Trail);
        Assert.False(dropped._label!.sceneObject.activeSelf);
        // Boat 3, listed after the dropped one, is still placed: 1300 is halfway from 1000 to
        // 1600, so latitude 10.5.
        Assert.Equal(10.5f, _scene.Actor(3).Position!.Latitude, 1e-4f);
        Assert.Equal("", _scene.errors);

        // No block is loaded again: the boat that returns gets its track from the reports already
        // in. At 1450 it is three quarters of the way from 1000 to 1600, hence 10.75 and 0.75
        // below.
        _scene.setup.UpdateActors(fleet);
        _scene.actors.NotifyAllDataLoaded();
        _scene.At(1450);
        _scene.host.Step(3);

        Orivane.Actors.Actor back = _scene.Actor(2);
        Assert.True(back.active);
        Assert.Equal(2, back.Models.Count);
        Assert.True(back._label!.sceneObject.activeSelf);
        Assert.Equal(10.75f, back.Position!.Latitude, 1e-4f);
        Assert.Equal(0.75f, back.Trail!.endIndex, 1e-4f);
        Assert.Equal(["1", "2", "3"], _scene.actors.OrderList);
        // The dropped label is gone, and the list shows each boat once.
        Assert.Equal(3, Enumerable.Range(0, _scene.actors.referenceLabel!.childCount)
            .Count(i => _scene.actors.referenceLabel.GetChild(i).sceneObject is { isDestroyed: false }));
        Assert.Equal("", _scene.errors);
    }

    [Fact]
    public void Tracks_are_built_a_share_a_frame_once_a_batch_is_in_and_a_new_batch_starts_them_over()
    {
        Orivane.Data.Actor[] fleet = LoadThreeBoats();
        // A share of nothing: one track a frame, from none.
        _scene.actors.trailBudgetMilliseconds = 0;
        // Tracks are emptied first, so that the counts start from zero whatever loading has
        // already built.
        foreach (var boat in fleet) _scene.Actor(boat.id).Trail!.Reset();
        int Built() => fleet.Count(boat => _scene.Actor(boat.id).Trail!.pieces.Count > 0);

        _scene.actors.NotifyAllDataLoaded();
        // The first count is taken before any frame: the notification itself builds one track.
        // Frames then bring 2 and 3, and the last one finds nothing left to do.
        var built = new List<int> { Built() };
        for (int frame = 0; frame < 3; frame++)
        {
            _scene.host.Step();
            built.Add(Built());
        }

        Assert.Equal([1, 2, 3, 3], built);
        // With one track emptied the count is 2; it must be 3 again right after the notification,
        // with no frame in between.
        _scene.Actor(1).Trail!.Reset();
        _scene.actors.NotifyAllDataLoaded();
        Assert.Equal(3, Built());
    }

    [Fact]
    public void A_fleet_is_built_a_share_a_frame_and_the_boats_still_to_build_take_updates_tracks_and_drops()
    {
        // Two boats at once, then one a frame.
        _scene.actors.boatsAtOnce = 2;
        _scene.actors.fleetBudgetMilliseconds = 0;
        bool after = false;
        // The callback marks the end of the whole build, not of this call, which returns with
        // three boats waiting.
        _scene.setup.CreateActors([Boat(1), Boat(2), Boat(3), Boat(4), Boat(5)], () => after = true);
        Assert.Equal(["1", "2"], _scene.actors.Actors.Keys.Order());
        Assert.True(_scene.actors.FleetPending);
        // A boat still waiting counts as created, although it is not yet in Actors.
        Assert.True(_scene.actors.ActorAlreadyCreated("4"));

        // The data come in and a configuration update renames boat 3 and drops boat 5, all before they are built.
        _scene.Load(
            Block(1000, Report(1, Ranked(1), Fix(1000, 10, 20)), Report(3, Ranked(2), Fix(1000, 10, 21))),
            Block(1600, Report(1, Ranked(1), Fix(1600, 11, 20)), Report(3, Ranked(2), Fix(1600, 11, 21))));
        _scene.actors.NotifyAllDataLoaded();
        Orivane.Data.Actor renamed = Boat(3);
        renamed.name = "Renamed";
        _scene.setup.UpdateActors([Boat(1), Boat(2), renamed, Boat(4)]);

        var built = new List<int>();
        var finished = new List<bool>();
        for (int frame = 0; frame < 3; frame++)
        {
            _scene.host.Step();
            built.Add(_scene.actors.Actors.Count);
            finished.Add(after);
        }

        // Boat 3 comes in the first frame and boat 4 in the second. Boat 5 was dropped while
        // waiting, so the count stays at 4, and the callback runs in the third frame.
        Assert.Equal([3, 4, 4], built);
        Assert.Equal([false, false, true], finished);
        Assert.False(_scene.actors.FleetPending);
        // The boat is built from the updated data, not from those it was queued with, and gets a
        // track from blocks loaded before it existed.
        Assert.Equal("Renamed", _scene.Actor(3)._json.name);
        Assert.NotEmpty(_scene.Actor(3).Trail!.pieces);
        Assert.False(_scene.actors.ActorAlreadyCreated("5"));
        Assert.Equal("", _scene.errors);
    }
}
