/*
 * Checks what survives a switch between the map scene and the immersive scene, what stops
 * meanwhile, and what the user sees during it. RefusedServerScene supplies the host, and tests put
 * their own state on the managers where they need it. Swap starts a switch and steps until it
 * ends; tests that look at the middle of a switch call SwapLevel and step by hand. DataManager
 * keeps its state through the visits, while TimeManager, MapManager and GeoManager belong to the
 * map scene and are read again from their static instances after a return.
 */
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Immersive;
using Orivane.Maps;
using Orivane.RaceServer.Formats;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Tests.Actors;
using Orivane.Timeline;

namespace Orivane.Tests.Shell;

/// <summary>The real scenes on a headless host switching through the loading scene; the tracking server refuses every download.</summary>
public sealed class SceneSwitchTests : IDisposable
{
    private static readonly DateTime Available = RefusedServerScene.Available;

    private readonly RefusedServerScene _scene = new("en");

    private EngineHost _host => _scene.host;

    public void Dispose() => _scene.Dispose();

    private static LevelManager Level => LevelManager.Instance!;

    private void Swap()
    {
        // SwapLevel only starts the switch, which then runs over the following frames. The step
        // after the wait gives the new scene a full frame before the test looks at it.
        Level.SwapLevel();
        Assert.True(_host.StepUntil(() => !Level.SceneIsChanching, 600), "the switch never ended");
        _host.Step();
    }

    /// <summary>
    /// Sets a replay of a 100-day race with data up to day 90 and the clock on day 12. That
    /// position is far from both ends, so neither a reset to zero nor a jump to the newest data can
    /// pass for a restored time.
    /// </summary>
    private static TimeManager SetUpClock()
    {
        var clock = TimeManager.instance!;
        clock.Mode = MODE.Replay;
        clock.raceTimes = new RaceTimes(Available, Available, Available.AddDays(100));
        clock.NotifyPotentialLive(90 * 86400.0);
        clock.GoToTime(12 * 86400.0);
        return clock;
    }

    [Fact]
    public void The_map_scene_comes_back_as_it_was_left()
    {
        var clock = SetUpClock();
        clock.IncreaseSpeed();
        var speed = clock.Speed;
        var maps = MapManager.instance!;
        maps.UseCenterMap = false;
        // Both maps get the same centre and zoom, so the checks on CurrentMap hold whichever of
        // the two is showing.
        foreach (var map in new GenericMap[] { maps.Map2D, maps.Map3D })
        {
            map.SetCenter(new LatLong(-33f, 18f));
            map.SetPercentZoom(0.4f);
        }
        Toggle("layer_wind").isOn = true;
        Toggle("layer_labels").isOn = false;
        _host.Step();
        var leftAt = clock.currentTime;

        Swap();
        Assert.True(Level.InImmersive);
        // The clock is gone with the map scene, so the value found after the second swap has been
        // carried over by something that outlives it. The locals clock and maps are therefore
        // assigned again below.
        Assert.Null(TimeManager.instance);
        Swap();

        Assert.True(Level.InPlayer);
        clock = TimeManager.instance!;
        Assert.NotNull(clock);
        Assert.Equal(leftAt, clock.currentTime, 3);
        Assert.Equal(90 * 86400.0, clock.lastTime);
        Assert.Equal(speed, clock.Speed);
        Assert.False(clock.isPlaying);
        maps = MapManager.instance!;
        Assert.Equal(-33f, maps.CurrentMap.center.Latitude, 2);
        Assert.Equal(18f, maps.CurrentMap.center.Longitude, 2);
        Assert.Equal(0.4f, maps.CurrentMap.zoomPercent, 3);
        Assert.False(maps.UseCenterMap);
        Assert.True(Toggle("layer_wind").isOn);
        // The toggle's state alone would not prove that the layer came back, so the object it
        // shows is checked too.
        Assert.True(GeoManager.Instance!.displayWind[0].activeSelf);
        Assert.False(Toggle("layer_labels").isOn);
    }

    [Fact]
    public void A_playing_clock_plays_on_after_the_return_and_the_globe_stays_the_globe()
    {
        var clock = SetUpClock();
        clock.Play();
        Toggle("layer_globe").isOn = true;
        _host.Step();

        Swap();
        Swap();

        Assert.True(TimeManager.instance!.isPlaying);
        Assert.False(MapManager.instance!.Is2DCurrentActive);
        Assert.True(Toggle("layer_globe").isOn);
    }

    [Fact]
    public void The_immersive_scene_is_built_with_the_conditions_read_before_the_map_went()
    {
        var clock = SetUpClock();
        // Worked out before the swap, because the clock disappears with the map scene. The race's
        // offset from the Unix epoch plus the clock's seconds gives the absolute date to compare,
        // down to the hour.
        var moment = DateTime.UnixEpoch + DataManager.Instance!.offsetAvailableTime + TimeSpan.FromSeconds(clock.theoricalTime);

        Swap();

        var handed = SceneObject.FindComponent<GameManager>()!.GetPlayerData(0)!;
        Assert.Equal((moment.Year, moment.Month, moment.Day, moment.Hour), (handed.year, handed.month, handed.day, handed.hour));
    }

    [Fact]
    public void Data_parsed_during_the_immersive_visit_extend_the_clock_of_the_map_scene_that_follows()
    {
        SetUpClock();
        Swap();
        // Five days past the 90 that SetUpClock announced. The file holds absolute Unix seconds,
        // so the race's offset is added here, while the clock's lastTime is expected as 95 days
        // from the start.
        var newest = DataManager.Instance!.offsetAvailableTime.TotalSeconds + 95 * 86400.0;
        var file = PositionFileWriter.Build([ActorScene.Block((long)newest, ActorScene.Report(7, ActorScene.Ranked(1), ActorScene.Fix((long)newest, 10, 10)))]);
        var parse = DataManager.Instance.UpdateStruct_ORV_struct("late", file);
        // The parser is an iterator that advances on MoveNext, so it is drained by hand. All the
        // data are in before the swap, at a time when no clock exists to be told of them.
        while (parse.MoveNext())
        {
        }

        Swap();

        Assert.Equal(95 * 86400.0, TimeManager.instance!.lastTime, 3);
    }

    [Fact]
    public void The_team_and_its_boat_are_the_map_scenes_again_after_the_return()
    {
        var data = DataManager.Instance!;
        // The team and boats are set after the map scene was built, so the ActorManager read at
        // the end knows them only if the rebuilt scene takes them from the DataManager. The
        // numeric id 7 becomes the text key "7".
        data.team = new TeamJson { actor_id = 7, rights = (uint)BuildMode.FULL };
        data.Config.actors = [ActorScene.Boat(3), ActorScene.Boat(7)];

        Swap();
        Swap();

        Assert.Equal("7", ActorManager.Instance!._idTeam);
        Assert.Equal(2, ActorManager.Instance.Actors.Count);
    }

    [Fact]
    public void Two_quick_presses_start_one_switch()
    {
        var loads = 0;
        // Loads of other scenes add zero, so passing through the loading scene does not disturb
        // the count.
        SceneManager.sceneLoaded += (scene, _) => loads += scene.buildIndex == GameScenes.Immersive ? 1 : 0;
        Level.SwapLevel();
        // One frame between the presses makes the second arrive while the first switch is under
        // way.
        _host.Step();
        Level.SwapLevel();
        Assert.True(_host.StepUntil(() => !Level.SceneIsChanching, 600));
        // Leaves time for a wrongly queued second switch to show. It would lead back to the map
        // and leave the count at one, which is why InImmersive is asserted as well.
        _host.Step(30);

        Assert.Equal(1, loads);
        Assert.True(Level.InImmersive);
    }

    [Fact]
    public void The_poll_stops_in_the_immersive_view_and_restarts_on_return()
    {
        // The same reference serves before, during and after the visit, since the DataManager is
        // not rebuilt with the map scene.
        var data = DataManager.Instance!;
        Assert.True(data.IsPolling);

        Swap();
        Assert.False(data.IsPolling);
        Assert.False(LoaderManager.Instance!.inPlayer);

        Swap();
        Assert.True(data.IsPolling);
        Assert.True(LoaderManager.Instance!.inPlayer);
    }

    [Fact]
    public void Losing_the_network_stops_the_poll_and_regaining_it_polls_again_a_second_later()
    {
        var data = DataManager.Instance!;
        Device.IsNetworkReachable = false;
        _host.Step();
        Assert.False(data.IsPolling);
        Assert.False(LoaderManager.Instance!.online);

        Device.IsNetworkReachable = true;
        _host.Step();
        // Taken once polling is on again, so a poll time at or after it can't be one from before
        // the loss. The margin of a tenth of a second around the one-second delay allows for whole
        // frames.
        var back = GameTime.time;
        Assert.True(data.IsPolling);
        Assert.True(_host.StepUntil(() => data._lastPollTime >= back, 200));
        Assert.InRange(data._lastPollTime - back, 0.9f, 1.1f);
    }

    [Fact]
    public void The_screen_fades_out_before_the_map_scene_goes_and_the_immersive_scene_shows_clear()
    {
        var overlay = SceneObject.Find(LevelManager.FadeOverlayName);
        Assert.Null(overlay); // hidden while no switch runs

        Level.SwapLevel();
        // Five frames in, the fade is partway: the overlay is neither clear nor opaque, it catches
        // the pointer, and the clock still exists because the map scene has not been unloaded.
        _host.Step(5);
        var fading = SceneObject.Find(LevelManager.FadeOverlayName)!.GetComponent<Image>()!;
        Assert.InRange(fading.color.a, 0.05f, 0.95f);
        Assert.True(fading.raycastTarget);
        Assert.NotNull(TimeManager.instance);

        Assert.True(_host.StepUntil(() => !Level.SceneIsChanching, 600));
        Assert.Null(SceneObject.Find(LevelManager.FadeOverlayName));
    }

    [Fact]
    public void After_a_visit_left_for_slowness_the_map_says_so_once()
    {
        Swap();
        // Noted during the visit and shown by the map scene that follows. The second round trip
        // has no such note, so a message there would mean the first was never cleared.
        Level.NotifyImmersiveBadPerformance();
        Swap();

        var geo = GeoManager.Instance!;
        Assert.Equal(LanguageManager.Instance!.GetElement("bad_performance_immersive"), geo.messageText);
        geo.CloseMessageBox();
        Swap();
        Swap();
        Assert.Null(GeoManager.Instance!.messageText);
    }

    [Fact]
    public void A_too_slow_immersive_view_returns_to_the_map_which_says_why()
    {
        Swap();
        var performance = PerformanceManager.Instance!;
        // Reports frames of 0.2 seconds, five a second, without stepping the host. The loop ends
        // once the time fed exceeds the analysis limit, so a verdict is due whatever the limit is.
        for (float spent = 0f; spent <= performance._timeMaxDuringAnalyzing; spent += 0.2f)
            performance.AddFrame(0.2f);
        // Nothing here calls SwapLevel, so the return must come from the performance check.
        // InPlayer is part of the condition because SceneIsChanching alone may still be false
        // before the switch starts.
        Assert.True(_host.StepUntil(() => Level is { InPlayer: true, SceneIsChanching: false }, 600));

        Assert.Equal(LanguageManager.Instance!.GetElement("bad_performance_immersive"), GeoManager.Instance!.messageText);
    }

    [Fact]
    public void A_team_without_the_immersive_view_stays_on_the_map()
    {
        // These rights leave out the immersive view. The swap is still requested and must end, but
        // with the map scene in place and its clock alive.
        RightsManager.Instance!.ApplyRights((uint)BuildMode.TWO_THREE);
        Swap();
        _host.Step(30); // the fade back in

        Assert.True(Level.InPlayer);
        Assert.NotNull(TimeManager.instance);
        Assert.Null(SceneObject.Find(LevelManager.FadeOverlayName));
    }

    [Fact]
    public void The_immersive_views_button_leads_back_to_the_map()
    {
        Swap();
        var back = SceneObject.Find("BackToMap")!.GetComponent<RectTransform>()!;
        _host.Step(30); // the fade back in, which holds the pointer meanwhile

        Click(back.screenRect.center);

        Assert.True(Level.SceneIsChanching);
        Assert.True(_host.StepUntil(() => !Level.SceneIsChanching, 600));
        Assert.True(Level.InPlayer);
    }

    [Fact]
    public void On_the_desktop_no_menu_button_shows_and_the_menu_call_says_there_is_no_application()
    {
        var menu = SceneObject.FindIncludingInactive("MenuButton")!;
        Assert.False(menu.activeInHierarchy);

        using var log = Log.Capture();
        // A hidden button can't be reached with the pointer, so its event is raised directly,
        // after the log capture has begun.
        menu.GetComponent<Button>()!.onClick.Invoke();
        Assert.Contains(log.Messages, m => m.Text == MobileCommunication.NoHostMessage);
    }

    /// <summary>
    /// The move, the press and the release get a frame each. Pressing and releasing between two
    /// steps would leave no frame in which the button is seen down.
    /// </summary>
    private void Click(System.Numerics.Vector2 at)
    {
        _host.Headless.MovePointer(at);
        _host.Step();
        _host.Headless.SetButton(0, true);
        _host.Step();
        _host.Headless.SetButton(0, false);
        _host.Step();
    }

    /// <summary>
    /// The prefix is added to the full layer name, so "layer_wind" looks for "Layer_layer_wind".
    /// Inactive objects are searched too, so the panel holding the toggles need not be open.
    /// </summary>
    private static Toggle Toggle(string layer) =>
        SceneObject.FindIncludingInactive("Layer_" + layer)!.GetComponent<Toggle>()!;
}
