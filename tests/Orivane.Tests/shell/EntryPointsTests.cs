/*
 * Sends text lines to EntryPoints.Execute, checking both the answer and the state it leaves in the
 * managers. A table of lines covers the map scene, and a further test fails if a registered name
 * has no line in it. The remaining tests follow longer paths: switching to the immersive scene and
 * back, and applying the start boat, moment and scene. Scene switches and fleet building take
 * several frames, so those tests step the host until a condition holds.
 */
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Maps;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Tests.Actors;
using Orivane.Timeline;

namespace Orivane.Tests.Shell;

/// <summary>The entry points of the control channel on the real scenes; the tracking server refuses every download.</summary>
public sealed class EntryPointsTests : IDisposable
{
    /// <summary>
    /// Used as the race's start in the tests below, so clock times count in seconds from it.
    /// </summary>
    private static readonly DateTime Available = RefusedServerScene.Available;

    private readonly RefusedServerScene _scene = new("fr");

    private EngineHost _host => _scene.host;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Looked up on each use, so a row's check reads the toggle of the scene its own test built.
    /// </summary>
    private static Toggle WindToggle => SceneObject.FindIncludingInactive("Layer_layer_wind")!.GetComponent<Toggle>()!;

    /// <summary>A line, the answer's start, and what holds afterwards in the map scene.</summary>
    public static TheoryData<string, string, Func<bool>> MapLines => new()
    {
        { "SetUILanguage en", "ok", () => LanguageManager.Instance!.ActiveLanguage == "en" },
        { "SetUILanguage de", "error: SetUILanguage: takes fr or en", () => LanguageManager.Instance!.ActiveLanguage == "fr" },
        { "ToggleDisplayWind true", "ok", () => WindToggle.isOn && GeoManager.Instance!.displayWind[0].activeSelf },
        { "ToggleDisplayWind yes", "error: ToggleDisplayWind: takes true or false", () => !WindToggle.isOn },
        { "ToggleDisplayOrthodromie false", "ok", () => true },
        { "SelectActor 7", "error: SelectActor: there is no boat 7", () => ActorManager.Instance!._idActorSelected == "" },
        { "SelectActor seven", "error: SelectActor: takes a boat's number", () => ActorManager.Instance!._idActorSelected == "" },
        { "GoToImmersive", "error: GoToImmersive: the immersive view does not open", () => !LevelManager.Instance!.SceneIsChanching },
        { "GoToPlayer", "error: GoToPlayer: only in the immersive view", () => !LevelManager.Instance!.SceneIsChanching },
        { "DisplayMessageBox Bon  vent !", "ok", () => GeoManager.Instance!.messageText == "Bon  vent !" },
        { "NotifyApplicationFullscreen TRUE", "ok", () => LevelManager.Instance!.ApplicationInFullscreen },
        { "NotifyApplicationFullscreen 1", "error: NotifyApplicationFullscreen: takes true or false", () => !LevelManager.Instance!.ApplicationInFullscreen },
        { "HandleVisibilityChange false", "ok", () => !DataManager.Instance!.IsPolling },
        { "SetIsMobileWebGL 1", "ok", () => GeoManager.ISMOBILE_WEBGL },
        { "InitTeam", "ok", () => DataManager.Instance!.IsPolling },
        { "ReceivePlayerData {}", "error: ReceivePlayerData: only in the immersive view", () => true },
        { "OpenMenu", "ok", () => true },
        { "SetUIMode 3", "ok", () => Orivane.UI.UIManager.instance!._mode == Orivane.UI.UIMode.RESPONSIVE },
        { "SetUIMode wide", "error: SetUIMode: takes a whole number", () => Orivane.UI.UIManager.instance!._mode == Orivane.UI.UIMode.PC },
        { "SetOrientation 1", "ok", () => Orivane.UI.UIManager.instance!._orientationResp == Orivane.UI.UIReponsive.PAYSAGE },
        { "ScaleUI 1.25", "ok", () => Orivane.UI.UIManager.instance!._canvas!.scale == 1.25f },
        { "ReceiveZoom NaN", "error: ReceiveZoom: takes a positive number", () => Orivane.UI.UIManager.instance!._canvas!.scale == 1f },
        { "ToggleDisplayMode", "ok", () => !MapManager.instance!.Is2DCurrentActive },
        { "ToggleDisplayRuler true", "ok", () => SceneObject.FindIncludingInactive("Ruler")!.activeSelf },
        { "ToggleDisplayGrid maybe", "error: ToggleDisplayGrid: takes true or false", () => true },
        { "ToggleDisplayTrail false", "ok", () => true },
        { "ToggleFullScreen", "ok", () => LevelManager.Instance!.ApplicationInFullscreen },
        { "LaunchURL file:///etc/passwd", "error: LaunchURL: the scheme \"file\" is not http or https", () => true },
        { "LaunchURL javascript:alert(1)", "error: LaunchURL: ", () => true },
        { "LaunchPartnerGame", "error: LaunchPartnerGame: no page opened", () => true },
        { "LaunchTimeKeeper", "error: LaunchTimeKeeper: no page opened", () => true },
        { "LaunchJSFunc openShare", "ok", () => true },
        { "Frobnicate 3", "error: unknown entry point \"Frobnicate\"", () => true },
        { "", "error: unknown entry point", () => true },
    };

    /// <summary>
    /// Each row runs in a new instance with its own French scene, so rows cannot affect one
    /// another. The check is a delegate, run only after the line has been executed and a frame
    /// stepped. For an error it states the starting value: "SetUILanguage de" is refused and the
    /// language must still be "fr". Rows whose check just returns true test the answer alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(MapLines))]
    public void A_line_is_answered_and_an_error_changes_nothing(string line, string answer, Func<bool> holds)
    {
        // Only the start is compared, so a row may leave out the changing end of a message.
        Assert.StartsWith(answer, EntryPoints.Execute(line));
        _host.Step();
        Assert.True(holds());
    }

    [Fact]
    public void Every_entry_point_has_a_line_above()
    {
        // The name is the text before the first space: "SelectActor 7" gives "SelectActor".
        var tried = MapLines.Select(row => ((string)row[0]).Split(' ')[0]).ToHashSet();
        // Checked in one direction only: the table may hold unknown names such as "Frobnicate",
        // but a new entry point without a row fails here.
        Assert.All(EntryPoints.Names, name => Assert.Contains(name, tried));
    }

    [Fact]
    public void A_boat_selected_by_the_channel_goes_to_its_immersive_view_takes_conditions_there_and_comes_back()
    {
        RaceSetup.Instance!.CreateActors([ActorScene.Boat(7)]);
        var clock = TimeManager.instance!;
        clock.raceTimes = new RaceTimes(Available, Available, Available.AddDays(100));

        Assert.Equal("ok", EntryPoints.Execute("SelectActor 7"));
        Assert.Equal("7", ActorManager.Instance!._idActorSelected);
        Assert.Equal("ok", EntryPoints.Execute("GoToImmersive"));
        Assert.StartsWith("error", EntryPoints.Execute("GoToImmersive")); // one switch at a time
        // Waits until the scene is reached and the switch has ended. The pattern is simply false
        // while Instance is null, and the limit of 600 turns a stuck switch into a failure.
        Assert.True(_host.StepUntil(() => LevelManager.Instance is { InImmersive: true, SceneIsChanching: false }, 600));

        Assert.Equal("ok", EntryPoints.Execute("ReceivePlayerData {\"speed\": 12.5, \"heading\": 200}"));
        Assert.StartsWith("error: ReceivePlayerData: not a record", EntryPoints.Execute("ReceivePlayerData {speed"));
        // The malformed record sent just before must leave the first one in place, so the speed is
        // still 12.5.
        Assert.Equal(12.5f, SceneObject.FindComponent<GeoSimulation>()!.playerData.speed);
        Assert.StartsWith("error: SelectActor: only in the map view", EntryPoints.Execute("SelectActor 7"));
        Assert.Equal("ok", EntryPoints.Execute("SetUILanguage en"));

        Assert.Equal("ok", EntryPoints.Execute("GoToPlayer"));
        Assert.True(_host.StepUntil(() => LevelManager.Instance is { InPlayer: true, SceneIsChanching: false }, 600));
        // The scene began in French, so this shows that a language set in the immersive view
        // survives the return to the map.
        Assert.Equal("en", LanguageManager.Instance!.ActiveLanguage);
    }

    [Fact]
    public void The_command_lines_boat_is_selected_once_a_fleet_still_being_built_is_complete()
    {
        var actors = ActorManager.Instance!;
        // With no time budget the fleet cannot be finished within the call, which leaves it
        // pending as the next assertion requires.
        actors.fleetBudgetMilliseconds = 0;
        RaceSetup.Instance!.CreateActors([ActorScene.Boat(3), ActorScene.Boat(7)]);
        Assert.True(actors.FleetPending);
        GeoManager.Instance!.startBoat = 7;

        // Called while the fleet is still pending, so boat 7 must be remembered and selected once
        // the building ends.
        GeoManager.Instance.ApplyStartMoment();
        Assert.True(_host.StepUntil(() => !actors.FleetPending, 60));

        Assert.Equal("7", actors._idActorSelected);
    }

    [Fact]
    public void The_command_lines_moment_boat_and_scene_apply_once_the_data_are_in_and_to_the_first_map_scene_only()
    {
        RaceSetup.Instance!.CreateActors([ActorScene.Boat(3), ActorScene.Boat(7)]);
        // Here the fleet is completed first, so the start moment applies at once.
        Assert.True(_host.StepUntil(() => !ActorManager.Instance!.FleetPending, 60));
        var clock = TimeManager.instance!;
        clock.Mode = MODE.Replay;
        clock.raceTimes = new RaceTimes(Available, Available, Available.AddDays(100));
        // Day 90 lies after the requested day 20.25, and the clock is playing, so both the jump
        // and the stop can be seen.
        clock.NotifyPotentialLive(90 * 86400.0);
        clock.Play();
        var geo = GeoManager.Instance!;
        (geo.startAt, geo.startBoat, geo.startImmersive) = (Available.AddDays(20).AddHours(6), 7, true);

        geo.ApplyStartMoment();

        // 20 days and 6 hours are 20.25 days, or 1,749,600 seconds from the race's start.
        Assert.Equal(20.25 * 86400.0, clock.currentTime, 3);
        Assert.False(clock.isPlaying);
        Assert.Equal("7", ActorManager.Instance!._idActorSelected);
        Assert.True(_host.StepUntil(() => LevelManager.Instance is { InImmersive: true, SceneIsChanching: false }, 600));
        // The moment must be carried over into the immersive scene by the level manager.
        Assert.Equal(20.25 * 86400.0, LevelManager.Instance!._lastCurrentTime, 3);

        LevelManager.Instance.SwapLevel();
        Assert.True(_host.StepUntil(() => LevelManager.Instance is { InPlayer: true, SceneIsChanching: false }, 600));
        // Read through Instance again after the return, not through geo, which was taken in the
        // first map scene. The start values must be empty, or each return to the map would jump
        // back to the starting moment.
        Assert.Equal((null, null, false), (GeoManager.Instance!.startAt, GeoManager.Instance.startBoat, GeoManager.Instance.startImmersive));
    }
}
