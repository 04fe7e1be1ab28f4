/*
 * Runs the player scene without a window and operates its clock bar as a user would, with pointer
 * and keys, then compares the TimeManager with what the controls show. The constructor loads the
 * scene, runs a frame, looks up the clock and the controls, and sets up a 100-day race with data
 * for its first 90 days. Input only takes effect when the host steps, so actions are followed by
 * one or more frames before the assertions. The timeline runs from 0 to 100 over the available
 * data, not over the whole race.
 */
using Orivane.Engine;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Timeline;

namespace Orivane.Tests.Scenes;

public sealed class ClockBarTests : IDisposable
{
    private static readonly DateTime Available = new(2016, 11, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly EngineHost _host = EngineHost.CreateHeadless(1280, 720);
    private readonly TimeManager _clock;
    private readonly ClockControls _controls;

    /// <summary>
    /// The order matters: the network state and the scene registration must be in place before the
    /// load, and the clock and controls can be looked up only once the scene exists. The last step
    /// lets the controls show the new times.
    /// </summary>
    public ClockBarTests()
    {
        Device.IsNetworkReachable = false; // the scene's download cycle stays idle
        GameScenes.Register(new SceneOptions { language = "en" });
        SceneManager.LoadSceneNow(GameScenes.Player);
        _host.Step();
        _clock = TimeManager.instance!;
        _controls = SceneObject.FindComponent<ClockControls>()!;
        _clock.Mode = MODE.Replay;
        _clock.raceTimes = new RaceTimes(Available, Available, Available.AddDays(100));
        _clock.NotifyPotentialLive(90 * 86400.0);
        _clock.GoPotentialLive();
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        // Device holds static state, so without this the offline setting would leak into tests
        // that run later.
        Device.ResetOverrides();
    }

    private static Rect RectOf(Component c) => c.GetComponent<RectTransform>()!.screenRect;

    /// <summary>
    /// Press and release fall in separate frames, so the interface sees the button go down and then
    /// up. The target is the centre of the control, which on the timeline also means a jump to the
    /// middle.
    /// </summary>
    private void Click(Component c)
    {
        var at = RectOf(c).center;
        _host.Headless.MovePointer(at);
        _host.Headless.SetButton(0, true);
        _host.Step();
        _host.Headless.SetButton(0, false);
        _host.Step();
    }

    [Fact]
    public void The_controls_run_along_the_bottom_play_speed_timeline_then_clock()
    {
        var bar = RectOf(_controls);
        // Screen Y grows upwards here, so a small yMin puts the bar near the bottom edge.
        Assert.InRange(bar.yMin, 1f, 40f);
        Assert.InRange(bar.width, 1280f - 80f, 1280f);
        Rect[] order = [RectOf(_controls.playButton!), RectOf(_controls.slowerButton!), RectOf(_controls.speedLabel!),
            RectOf(_controls.fasterButton!), RectOf(_controls.timeline!), RectOf(_controls.clockelement!)];
        for (var i = 0; i < order.Length; i++)
        {
            Assert.True(order[i].xMin >= bar.xMin && order[i].xMax <= bar.xMax && order[i].yMin >= bar.yMin && order[i].yMax <= bar.yMax);
            // Comparing left edge with previous right edge rules out overlaps as well as a wrong
            // order.
            if (i > 0) Assert.True(order[i].xMin >= order[i - 1].xMax, $"control {i} follows control {i - 1}");
        }
        Assert.True(order[4].width > 500f, "the timeline takes the free width");
        var display = _controls.clockelement!;
        Assert.True(display.Date!.preferredWidth <= RectOf(display.Date).width, "the date fits");
    }

    [Fact]
    public void The_scene_speeds_increase_and_the_default_replays_the_race_in_about_an_hour()
    {
        var speeds = SceneSettings.ClockSpeedValues;
        Assert.True(speeds.Length >= 8);
        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.First < p.Second));
        // At 2400 times real time, 100 days take 8,640,000 / 2400 = 3600 s, one hour.
        var replay = TimeSpan.FromDays(100) / speeds[SceneSettings.ClockDefaultSpeedId];
        Assert.InRange(replay.TotalMinutes, 45, 75);
        Assert.Equal("x 2400", _controls.speedLabel!.text);
    }

    [Fact]
    public void Play_pause_and_speed_buttons_drive_the_clock_and_show_its_state()
    {
        Assert.True(_controls.playButton!.sceneObject.activeSelf);
        Assert.False(_controls.pauseButton!.sceneObject.activeSelf);
        Click(_controls.playButton);
        Assert.True(_clock.isPlaying);
        Assert.False(_controls.playButton.sceneObject.activeSelf);
        Assert.True(_controls.pauseButton.sceneObject.activeSelf);

        Click(_controls.fasterButton!);
        Assert.Equal("x 7200", _controls.speedLabel!.text);
        // Two clicks are needed to get below the default: 7200 goes back to 2400, then to 600.
        Click(_controls.slowerButton!);
        Click(_controls.slowerButton!);
        Assert.Equal("x 600", _controls.speedLabel.text);

        Click(_controls.pauseButton);
        Assert.False(_clock.isPlaying);
        Assert.True(_controls.playButton.sceneObject.activeSelf);
    }

    [Fact]
    public void Dragging_the_timeline_moves_the_clock_and_holds_it_until_release()
    {
        _clock.Play();
        // The handle's parent is the track it travels in; positions are taken from it because the
        // timeline's own rectangle need not match the handle's travel.
        var track = RectOf(_controls.timeline!.handleRect!.transform.parent!.sceneObject.GetComponent<RectTransform>()!);
        var y = track.center.Y;
        _host.Headless.MovePointer(track.xMin + track.width / 4f, y);
        _host.Headless.SetButton(0, true);
        _host.Step();
        Assert.True(_clock.isSliding);
        Assert.Equal(22.5 * 86400, _clock.currentTime, 0); // a quarter of 90 days, where it was pressed

        _host.Headless.MovePointer(track.xMin + track.width / 2f, y);
        // The clock was playing when the handle was pressed, so 30 frames without movement show
        // that holding it stops time from advancing.
        _host.Step(30);
        Assert.Equal(45 * 86400, _clock.currentTime, 0);

        _host.Headless.SetButton(0, false);
        _host.Step();
        Assert.False(_clock.isSliding);
        // The first frame after the release ends the slide; this one lets playback move the clock
        // on.
        _host.Step();
        Assert.True(_clock.currentTime > 45 * 86400);
        // 45 of 90 days is 50. One decimal leaves room for the little that was played since the
        // release.
        Assert.Equal(50f, _controls.timeline.value, 1);
    }

    // The handle's right end is the newest data: held there, and past the track's end, the replay neither loops
    // to the start nor jumps there on release.
    [Fact]
    public void Dragging_the_timeline_to_its_right_end_stays_at_the_newest_data()
    {
        _clock.Play();
        var track = RectOf(_controls.timeline!.handleRect!.transform.parent!.sceneObject.GetComponent<RectTransform>()!);
        var y = track.center.Y;
        // The press starts at the middle, so the end is reached by dragging and not by a click
        // there.
        _host.Headless.MovePointer(track.center.X, y);
        _host.Headless.SetButton(0, true);
        _host.Step();
        foreach (var x in new[] { track.xMax, track.xMax + 40f })
        {
            _host.Headless.MovePointer(x, y);
            _host.Step(3);
            Assert.Equal(_clock.lastTime, _clock.currentTime);
        }
        _host.Headless.SetButton(0, false);
        // Enough frames for a loop or a jump to show. Playback had been started above, and must
        // now have stopped at the newest data.
        _host.Step(30);
        Assert.False(_clock.isSliding);
        Assert.False(_clock.isPlaying);
        Assert.Equal(_clock.lastTime, _clock.currentTime);
        Assert.Equal(100f, _controls.timeline.value);
    }

    [Fact]
    public void The_clock_display_shows_the_race_time_and_its_utc_date()
    {
        _clock.GoToTime(new TimeSpan(12, 4, 33, 9).TotalSeconds);
        _host.Step();
        var display = _controls.clockelement!;
        // Twelve full days after 1 November is the 13th: the day field counts elapsed days, while
        // the date names the calendar day.
        Assert.Equal(["12", "04", "33", "09"], new[] { display.Day!.text, display.Hour!.text, display.Minute!.text, display.Second!.text });
        Assert.Equal("d ", display.DayUnit!.text);
        Assert.Equal("2016/11/13 at 04:33:09am UTC", display.Date!.text);

        LanguageManager.Instance!.ActiveLanguage = "fr";
        _host.Step();
        Assert.Equal("j ", display.DayUnit.text);
        Assert.Equal("13/11/2016 à 04:33:09 UTC", display.Date.text);
        // 1,053,189 s out of 7,776,000 s is 13.544 on the timeline.
        Assert.Equal(new TimeSpan(12, 4, 33, 9).TotalSeconds / (90 * 86400.0) * 100, _controls.timeline!.value, 3);
    }

    // Data start an hour before the gun: the clock counts down to it, then counts the race from it, its date the
    // moment shown either way.
    [Theory]
    [InlineData(0, "-0", "01", "00", "2016/11/01 at 12:00:00am UTC")]
    [InlineData(3599, "-0", "00", "01", "2016/11/01 at 12:59:59am UTC")]
    [InlineData(3600, "0", "00", "00", "2016/11/01 at 01:00:00am UTC")]
    [InlineData(3600 + 86400 + 2 * 3600 + 5, "1", "02", "05", "2016/11/02 at 03:00:05am UTC")]
    public void The_clock_display_counts_the_race_from_the_gun(double clockTime, string day, string hour, string second, string date)
    {
        // The second time is the gun, one hour after clock zero. At 3599 one second remains, shown
        // as -0 days because the sign must survive a day count of zero. The last case is 1 day, 2
        // hours and 5 seconds after the gun, yet its date reads 03:00:05 since that is counted
        // from midnight.
        _clock.raceTimes = new RaceTimes(Available, Available.AddHours(1), Available.AddDays(100));
        _clock.GoToTime(clockTime);
        _host.Step();
        var display = _controls.clockelement!;
        Assert.Equal([day, hour, second], new[] { display.Day!.text, display.Hour!.text, display.Second!.text });
        Assert.Equal(date, display.Date!.text);
    }

    // Following the race live, the marker is lit and the speed reads real time; from a replay position the marker
    // or End brings the clock back.
    [Fact]
    public void Live_the_marker_says_so_and_brings_the_clock_back_from_a_replay_position()
    {
        var live = _controls.liveButton!;
        Assert.False(live.sceneObject.activeSelf);
        _clock.Mode = MODE.Live;
        _clock.GoToNewestData();
        _host.Step();
        Assert.True(live.sceneObject.activeSelf);
        Assert.True(_clock.isFollowingLive);
        // While the clock already follows the race the marker is only a sign; it becomes a button
        // again once the clock leaves live.
        Assert.False(live.interactable);
        Assert.Equal("x 1", _controls.speedLabel!.text);
        Assert.Equal("Live", live.GetComponentInChildren<Text>()!.text);
        Assert.Equal(5.5 * 86400, _clock.displayTime, 0); // the wall clock, not the newest data

        // A click in the middle of the timeline moves the clock to a replay position, which ends
        // live following and brings back the replay speed.
        Click(_controls.timeline!);
        Assert.False(_clock.isFollowingLive);
        Assert.True(live.interactable);
        Assert.Equal("x 2400", _controls.speedLabel.text);
        Click(live);
        Assert.True(_clock.isFollowingLive);

        Click(_controls.timeline!);
        // The key goes down and up before any frame runs, so a short press must be remembered and
        // not read only from the key's current state.
        _host.Headless.SetKey(Key.End, true);
        _host.Headless.SetKey(Key.End, false);
        _host.Step(2);
        Assert.True(_clock.isFollowingLive);

        LanguageManager.Instance!.ActiveLanguage = "fr";
        // Read without a step in between: the marker's text must change along with the language.
        Assert.Equal("Direct", live.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void Keys_reach_the_clock_in_the_scene()
    {
        // The clock is paused after the constructor, so Space has to start it.
        _host.Headless.SetKey(Key.Space, true);
        _host.Step();
        Assert.True(_clock.isPlaying);
    }
}
