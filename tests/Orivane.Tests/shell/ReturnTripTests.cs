/*
 * Runs the player scene headless against the sample race and checks that visits to the immersive
 * view neither lose the team's pictures nor pile up objects. The constructor steps frames until
 * the boats, the downloads and the team's flag are in, and the tests then drive RoundTrip, which
 * swaps twice and waits for the following poll. Waiting goes through StepUntil and Frame, which
 * advance the engine and leave real time for I/O. Boats and managers are looked up again after a
 * trip, because the map scene they belong to is rebuilt.
 */
using Orivane.Actors;
using DataManager = Orivane.Data.DataManager;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Tests.Actors;
using Orivane.Tests.Data.Cycle;
using Orivane.Timeline;

namespace Orivane.Tests.Shell;

/// <summary>
/// The real scenes fed by the sample race with a team configured, going to the immersive view and back: the map
/// scene is built again from memory, its pictures coming from the cache at once.
/// </summary>
[Collection(nameof(SampleRace))]
public sealed class ReturnTripTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(1280, 720, startUtc: CycleScene.AfterTheRace);

    public ReturnTripTests(SampleRace race)
    {
        TemporaryStore.Reset();
        GameScenes.Register(new SceneOptions { language = "en", dataBaseUrl = race.BaseUrl, team = "orivane" });
        SceneManager.LoadSceneNow(GameScenes.Player);
        // ActorManager is tested first because TeamBoat dereferences it and looks the team up by
        // id. The flag is waited for as well, since the tests read its sprite straight away.
        StepUntil(() => ActorManager.Instance is { allDataLoadedCount: > 0 } && !DataManager.Instance!.IsFilesDownloading && TeamBoat()._labelsponsor?.nationality?.sprite is not null, "the race and the team's flag are in");
    }

    public void Dispose()
    {
        _host.Dispose();
        Device.ResetOverrides();
    }

    private static Actor TeamBoat() => ActorManager.Instance!.Actors[ActorManager.Instance._idTeam];

    [Fact]
    public void The_team_boat_shows_its_flag_in_its_sponsor_label_and_its_row_after_every_return()
    {
        // Assert.Same compares references, so a flag decoded anew after a trip would fail even
        // with identical pixels.
        var flag = TeamBoat()._label!.nationality!.sprite;
        Assert.NotNull(flag);
        Assert.Same(flag, TeamBoat()._labelsponsor!.nationality!.sprite);

        for (var trip = 1; trip <= 3; trip++)
        {
            RoundTrip();
            var boat = TeamBoat();
            Assert.Same(flag, boat._label!.nationality!.sprite);
            Assert.Same(flag, boat._labelsponsor!.nationality!.sprite);
            Assert.Equal(boat.Id, ActorManager.Instance!._idActorSelected);
        }
    }

    [Fact]
    public void Three_round_trips_leave_the_map_as_one_does()
    {
        var clock = TimeManager.instance!;
        // Paused, the clock cannot drift during the frames of the trips, and the halfway point
        // tells a restored time from a reset to either end.
        clock.Pause();
        clock.GoToTime(clock.lastTime / 2);
        _host.Step();
        var leftAt = clock.currentTime;

        // The baseline is taken after one trip, so differences between a first load and a rebuild
        // don't count, only growth. One object leaked per trip would make the second count two
        // higher.
        RoundTrip();
        var afterOne = SceneState();
        RoundTrip();
        RoundTrip();
        var afterThree = SceneState();

        Assert.Equal(afterOne, afterThree);
        Assert.Equal(leftAt, TimeManager.instance!.currentTime, 3);
        Assert.False(TimeManager.instance.isPlaying);
    }

    /// <summary>What a leak or a doubled object would change: the objects and components alive, the boats, their rows, billboards and media groups.</summary>
    private static (int objects, int components, int boats, int rows, int billboards, int medias, string centre, float zoom) SceneState()
    {
        // Inactive components are included so that a hidden duplicate counts too. An object with
        // three components adds three to the component count and, through Distinct, one to the
        // objects.
        var components = SceneObject.FindComponents<Component>(includeInactive: true);
        var boats = ActorManager.Instance!.Actors.Values;
        var map = MapManager.instance!.CurrentMap;
        return (components.Select(c => c.sceneObject).Distinct().Count(), components.Count, boats.Count(),
            SceneObject.FindComponents<ActorLabel>(includeInactive: true).Count,
            SceneObject.FindComponents<GenericBillboard>(includeInactive: true).Count,
            boats.Sum(b => b.MediaGroupCount), map.center.ToString(), map.zoomPercent);
    }

    private void RoundTrip()
    {
        Swap();
        Assert.True(LevelManager.Instance!.InImmersive);
        Swap();
        Assert.True(LevelManager.Instance!.InPlayer);
        StepUntil(() => !DataManager.Instance!.IsFilesDownloading, "the poll after the return is done");
    }

    private void Swap()
    {
        LevelManager.Instance!.SwapLevel();
        StepUntil(() => !LevelManager.Instance!.SceneIsChanching, "the switch ends");
        Frame();
    }

    private void StepUntil(Func<bool> condition, string what, int maxFrames = 6000)
    {
        // The condition is tested before a frame is spent and once more after the loop, so one
        // that comes true on the last frame still passes.
        for (var frame = 0; frame < maxFrames && !condition(); frame++)
            Frame();
        Assert.True(condition(), $"Gave up waiting until {what}.");
    }

    /// <summary>One frame, then a millisecond for the downloads' I/O.</summary>
    private void Frame()
    {
        _host.Step();
        Thread.Sleep(1);
    }
}
