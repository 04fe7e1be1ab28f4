/*
 * Drives a TimeManager frame by frame in a headless host whose wall clock is set by the test.
 * Times are seconds since the race became available, and a test usually feeds data through
 * Receive, moves or plays the clock, steps the host and reads the times back. Live mode stops at
 * the newest data and can follow the wall clock there, while Replay loops to zero. Several tests
 * compare currentTime with displayTime and theoricalTime, which part from it only while the clock
 * follows live.
 */
using Orivane.Engine;
using Orivane.Scenes;
using Orivane.Timeline;
using Orivane.UI;

namespace Orivane.Tests.Timeline;

public sealed class TimeManagerTests : IDisposable
{
    private const double Hour = 3600;
    private const double Day = 86400;
    /// <summary>
    /// A float, so expected values widen it to double before multiplying; 1f / 60f differs slightly
    /// from 1.0 / 60, and the sums over many frames are compared to six or nine decimals.
    /// </summary>
    private const float Frame = 1f / 60f;

    // The race became available at midnight; the wall clock of the headless host starts 5 days and 12 hours later.
    private static readonly DateTime Available = new(2016, 11, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime WallStart = new(2016, 11, 6, 12, 0, 0, DateTimeKind.Utc);
    private static readonly RaceTimes TenDayRace = new(Available, Available, Available.AddDays(10));

    private readonly EngineHost _host = EngineHost.CreateHeadless(startUtc: WallStart);
    private readonly TimeManager _clock;

    /// <summary>
    /// Speeds and race times are assigned before the step, so they are already there when Start
    /// runs. The spread copies the speeds into a new collection.
    /// </summary>
    public TimeManagerTests()
    {
        _host.Headless.frameTime = Frame;
        _clock = new SceneObject("Clock").AddComponent<TimeManager>();
        _clock.speedValues = [.. SceneSettings.ClockSpeedValues];
        _clock.raceTimes = TenDayRace;
        _host.Step(); // Start
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Data up to <paramref name="lastTime"/> as a parsed position file leaves them.</summary>
    private void Receive(double lastTime)
    {
        // Notifying only announces a time; GoPotentialLive then moves the clock if it stood at the
        // newest data. The order matters, and one go can follow several notifications.
        _clock.NotifyPotentialLive(lastTime);
        _clock.GoPotentialLive();
    }

    /// <summary>
    /// Id and speed are set together to keep them in agreement. Array is written in full because
    /// Orivane.Timeline has a type of that name; a speed missing from the list would give the id
    /// -1.
    /// </summary>
    private void SetSpeed(int speed)
    {
        _clock.currentSpeedId = System.Array.IndexOf(_clock.speedValues, speed);
        _clock.Speed = speed;
    }

    [Fact]
    public void A_clock_at_the_newest_data_follows_new_files_and_a_clock_in_the_past_stays()
    {
        Receive(2 * Day);
        Assert.Equal(2 * Day, _clock.currentTime);

        // A file of several samples: the clock follows to its last one.
        _clock.NotifyPotentialLive(2 * Day + Hour);
        _clock.NotifyPotentialLive(2 * Day + 2 * Hour);
        _clock.GoPotentialLive();
        Assert.Equal(2 * Day + 2 * Hour, _clock.currentTime);
        Assert.Equal(2 * Day + 2 * Hour, _clock.endtime);

        // One hour before the newest data the clock no longer follows, so the next file raises
        // lastTime to day 3 but leaves the clock at 2 days and 1 hour.
        _clock.GoToTime(_clock.lastTime - Hour);
        Receive(3 * Day);
        Assert.Equal(2 * Day + Hour, _clock.currentTime);
        Assert.Equal(3 * Day, _clock.lastTime);
        Assert.False(_clock.isPlaying);
    }

    /// <summary>
    /// At 21600 a frame of 1/60 s is worth 360 s, so 60 frames reach 6 hours and two days take 480
    /// frames. The 540 frames stepped in all go past the end, where the clock stops and follows
    /// live again.
    /// </summary>
    [Fact]
    public void Live_play_from_the_newest_data_replays_from_zero_and_stops_at_the_newest_data()
    {
        Receive(2 * Day);
        Assert.True(_clock.isFollowingLive);
        var playing = new List<bool>();
        _clock.playingChanged += playing.Add;
        SetSpeed(21600); // 6 minutes a frame

        _clock.Play();
        Assert.Equal(0, _clock.currentTime);
        Assert.False(_clock.isFollowingLive);
        _host.Step(60);
        Assert.Equal(60 * (double)Frame * 21600, _clock.currentTime, 6);
        Assert.Equal(_clock.currentTime, _clock.displayTime);
        Assert.Equal(_clock.currentTime, _clock.theoricalTime);

        _host.Step(480); // past 2 days
        Assert.False(_clock.isPlaying);
        Assert.Equal(2 * Day, _clock.currentTime);
        Assert.True(_clock.isFollowingLive);
        // Going back to zero inside Play must not raise a further event: one start and one stop
        // are reported.
        Assert.Equal([true, false], playing);
    }

    /// <summary>
    /// From 985 the first frame gives 995. The second would give 1005, past the end at 1000, so the
    /// clock returns to 0 exactly and the extra 5 s are not carried over. The third gives 10, which
    /// is 1 on a timeline from 0 to 100.
    /// </summary>
    [Fact]
    public void Replay_loops_to_zero_and_keeps_playing()
    {
        _clock.Mode = MODE.Replay;
        Receive(1000);
        SetSpeed(600); // 10 s a frame
        _clock.GoToTime(985);
        _clock.Play();

        _host.Step();
        Assert.Equal(985 + (double)Frame * 600, _clock.currentTime, 9);
        _host.Step();
        Assert.Equal(0, _clock.currentTime);
        Assert.True(_clock.isPlaying);
        _host.Step();
        Assert.Equal((double)Frame * 600, _clock.currentTime, 9);
        Assert.Equal(1f, _clock.timelineValue, 4);
    }

    [Theory]
    // No moment: a replay starts playing where it stands, live stays put.
    [InlineData(MODE.Replay, null, true, 0.0)]
    [InlineData(MODE.Live, null, false, 2 * Day)]
    // A moment: the clock stands there, paused, whatever the mode; it is clamped to the data held.
    [InlineData(MODE.Replay, 1.5, false, 1.5 * Day)]
    [InlineData(MODE.Live, 1.5, false, 1.5 * Day)]
    [InlineData(MODE.Replay, 7.0, false, 2 * Day)]
    [InlineData(MODE.Replay, -3.0, false, 0.0)]
    public void Once_the_race_is_loaded_the_clock_plays_or_stands_at_the_moment_asked(MODE mode, double? days, bool playing, double time)
    {
        _clock.Mode = mode;
        Receive(2 * Day);
        if (mode == MODE.Replay) _clock.GoToTime(0);
        _clock.startMoment = days is { } d ? Available.AddDays(d) : null;

        _clock.OnRaceLoaded();
        _host.Step();

        Assert.Equal(playing, _clock.isPlaying);
        // A playing clock has already moved on during the step, so its time is compared only when
        // it is paused.
        if (!playing) Assert.Equal(time, _clock.currentTime);
    }

    /// <summary>
    /// The clock, the sun's time and the timeline must agree at zero, in either mode.
    /// </summary>
    [Theory]
    [InlineData(MODE.Live)]
    [InlineData(MODE.Replay)]
    public void Negative_times_go_to_zero(MODE mode)
    {
        _clock.Mode = mode;
        Receive(Day);
        _clock.GoToTime(-5);
        Assert.Equal(0, _clock.currentTime);
        Assert.Equal(0, _clock.theoricalTime);
        Assert.Equal(0, _clock.timelineValue);
    }

    /// <summary>
    /// The same request for day 5, with data up to day 1, ends at the newest data in live mode and
    /// at the start in replay.
    /// </summary>
    [Fact]
    public void Going_into_the_future_stops_live_at_the_newest_data_and_loops_replay_to_zero()
    {
        Receive(Day);
        _clock.GoToTime(5 * Day);
        Assert.Equal(Day, _clock.currentTime);
        Assert.Equal(100f, _clock.timelineValue);

        _clock.Mode = MODE.Replay;
        _clock.GoToTime(5 * Day);
        Assert.Equal(0, _clock.currentTime);
    }

    /// <summary>
    /// Seven speeds have ids 0 to 6. Stepping beyond either end keeps the id but still applies the
    /// speed and its label, which is how Speed becomes 100 here without being set.
    /// </summary>
    [Fact]
    public void Speeds_stay_within_the_list_and_label_the_multiplier()
    {
        _clock.speedValues = [1, 2, 5, 10, 20, 50, 100];
        _clock.currentSpeedId = 6;
        _clock.IncreaseSpeed();
        Assert.Equal(6, _clock.currentSpeedId);
        Assert.Equal(100, _clock.Speed);
        Assert.Equal("x 100", _clock.speedLabelText);

        _clock.currentSpeedId = 0;
        _clock.DecreaseSpeed();
        Assert.Equal(0, _clock.currentSpeedId);
        Assert.Equal("x 1", _clock.speedLabelText);
    }

    /// <summary>
    /// The slot equals the number of start hours 4, 8, 11, 14, 17 and 21 already reached, with six
    /// wrapping to 0. Hour 10 has passed 4 and 8, giving 2, and hour 21 has passed all six, giving
    /// 0 as in the early night.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    [InlineData(13, 3)]
    [InlineData(14, 4)]
    [InlineData(16, 4)]
    [InlineData(17, 5)]
    [InlineData(20, 5)]
    [InlineData(21, 0)]
    [InlineData(23, 0)]
    public void Ranking_slot_by_utc_hour(int hour, int slot) => Assert.Equal(slot, TimeManager.RankingSlotOfHour(hour));

    [Theory]
    [InlineData(15, 30, 4)]
    [InlineData(21, 0, 0)]
    [InlineData(10, 59, 2)]
    public void The_newest_data_selects_the_ranking_slot_on_both_layouts(int hour, int minute, int slot)
    {
        _clock._rankingSelector = Selector("Desktop slots");
        _clock._rankingSelectorMobile = Selector("Mobile slots");
        // The race opens at midnight UTC, so whole days do not change the hour: 3 days, 15 hours
        // and 30 minutes falls at 15:30, in slot 4. Both selectors are assigned beforehand so that
        // the new data can reach them.
        Receive(3 * Day + hour * Hour + minute * 60);
        Assert.Equal(slot, _clock.rankingSlot);
        Assert.Equal(slot, _clock._rankingSelector.currentId);
        Assert.Equal(slot, _clock._rankingSelectorMobile.currentId);
        Assert.Equal(_clock._rankingSelector._colorOn, _clock._rankingSelector._textArray[slot].color);
    }

    /// <summary>
    /// Six texts are needed, one for each slot from 0 to 5, because the slot is used as an index
    /// into _textArray.
    /// </summary>
    private static UITextSelector Selector(string name)
    {
        var canvas = UIFactory.CreateCanvas(name);
        var selector = canvas.sceneObject.AddComponent<UITextSelector>();
        selector._textArray = new[] { "04", "08", "11", "14", "17", "21" }.Select(h => UIFactory.CreateText(h, canvas.sceneObject, h)).ToArray();
        return selector;
    }

    /// <summary>
    /// Race times turn elapsed seconds into an hour of the day; without them there is none, and -1
    /// marks the slot as unknown.
    /// </summary>
    [Fact]
    public void Without_race_times_the_ranking_slot_stays_unknown()
    {
        _clock.raceTimes = null;
        Receive(Day);
        Assert.Equal(-1, _clock.rankingSlot);
    }

    /// <summary>
    /// lastTime is set apart from endtime so that going to 500 is accepted in both cases. With an
    /// end of 1000 the share is 50, and with an end of 0 the division must not take place.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1000, 50f)]
    public void The_timeline_shows_the_time_as_a_share_of_endtime_and_0_without_an_end(double endtime, float expected)
    {
        _clock.Mode = MODE.Replay;
        _clock.lastTime = 1000;
        _clock.endtime = endtime;
        _clock.GoToTime(500);
        Assert.Equal(500, _clock.currentTime);
        Assert.Equal(expected, _clock.timelineValue);
    }

    /// <summary>
    /// The wall clock is about 5.5 days into the race and the data end at day 5. Only displayTime
    /// and theoricalTime run ahead to the wall clock; currentTime stays at the data.
    /// </summary>
    [Fact]
    public void Live_at_the_newest_data_the_display_follows_the_wall_clock_and_the_sun_once_a_minute()
    {
        double Elapsed() => (GameTime.UtcNow - Available).TotalSeconds;
        Receive(5 * Day);
        var first = Elapsed();
        Assert.True(_clock.isFollowingLive);
        Assert.Equal(5 * Day, _clock.currentTime);
        Assert.Equal(first, _clock.displayTime, 6);
        Assert.Equal(first, _clock.theoricalTime, 6);

        _host.Step(60); // ticks every 0.33 s show the wall clock
        // The display is refreshed by ticks, so it may lag by up to one tick of 0.33 s; 0.34 adds
        // a little for rounding.
        Assert.InRange(_clock.displayTime, Elapsed() - 0.34, Elapsed());
        Assert.Equal(first, _clock.theoricalTime, 6);

        _host.Step(59 * 60 - 60); // 59 s: the sun has not moved yet
        Assert.Equal(first, _clock.theoricalTime, 6);
        _host.Step(60); // the 181st tick, at 59.7 s
        Assert.InRange(_clock.theoricalTime, Elapsed() - 0.34, Elapsed());
        Assert.Equal(5 * Day, _clock.currentTime);

        _clock.GoToTime(Day);
        Assert.False(_clock.isFollowingLive);
        Assert.Equal(Day, _clock.displayTime);
        Assert.Equal(Day, _clock.theoricalTime);
    }

    /// <summary>
    /// The wall clock is moved to day 12 of a ten-day race, so the display must be held at day 10
    /// even though the clock follows live.
    /// </summary>
    [Fact]
    public void The_live_clock_shows_no_later_than_the_end_of_the_race()
    {
        _host.Headless.utcNow = Available.AddDays(12);
        _host.Step();
        Receive(9 * Day);
        Assert.True(_clock.isFollowingLive);
        Assert.Equal(10 * Day, _clock.displayTime);
    }

    /// <summary>
    /// Each frame is worth 1440 s, so the 8640 s from day 10.9 to day 11 take about six of the ten
    /// frames. The clock then stands at the newest data without following live, since those data
    /// lie beyond the ten days of the race.
    /// </summary>
    [Fact]
    public void The_live_clock_does_not_start_when_the_data_pass_the_race_length()
    {
        Receive(11 * Day);
        SetSpeed(86400);
        _clock.GoToTime(10.9 * Day);
        _clock.Play();
        _host.Step(10);
        Assert.False(_clock.isPlaying);
        Assert.Equal(11 * Day, _clock.currentTime);
        Assert.False(_clock.isFollowingLive);
        Assert.Equal(11 * Day, _clock.displayTime);
    }

    [Fact]
    public void Switching_to_replay_stops_the_live_clock()
    {
        Receive(Day);
        Assert.True(_clock.isFollowingLive);
        // Shows that the display really was on the wall clock before the switch; otherwise the
        // checks after it would prove nothing.
        Assert.NotEqual(Day, _clock.displayTime);
        _clock.Mode = MODE.Replay;
        Assert.False(_clock.isFollowingLive);
        Assert.Equal(Day, _clock.displayTime);
        // Half a second is longer than one live tick of 0.33 s, so a tick still running would have
        // moved the display.
        _host.Step(30);
        Assert.Equal(Day, _clock.displayTime);
    }

    /// <summary>
    /// The value 25 on a timeline of 0 to 100 over ten days is day 2.5. Sliding holds the clock
    /// without ending playback, so it moves again once released, with no second call to Play.
    /// </summary>
    [Fact]
    public void Dragging_the_timeline_moves_the_clock_and_holds_playback()
    {
        _clock.Mode = MODE.Replay;
        Receive(10 * Day);
        _clock.Play();
        _clock.isSliding = true;
        _clock.ValueChangeCheck(25f);
        Assert.Equal(2.5 * Day, _clock.currentTime);
        _host.Step(10);
        Assert.Equal(2.5 * Day, _clock.currentTime);
        _clock.isSliding = false;
        _host.Step();
        Assert.True(_clock.currentTime > 2.5 * Day);
    }

    // A float clock stops at x1 once past 2^19 s (6 days): 1/60 s is below half its step there.
    [Fact]
    public void X1_playback_advances_one_second_a_second_at_day_90()
    {
        _clock.Mode = MODE.Replay;
        Receive(100 * Day);
        SetSpeed(1);
        _clock.GoToTime(90 * Day);
        _clock.Play();
        _host.Step(600);
        // 600 frames are ten seconds, which must add up to six decimals on top of 7,776,000 s.
        Assert.Equal(90 * Day + 600 * (double)Frame, _clock.currentTime, 6);
        Assert.Equal(90 * Day + 600 * (double)Frame, _clock.theoricalTime, 6);
    }

    [Fact]
    public void Replay_speeds_keep_their_ratios_at_day_60()
    {
        _clock.Mode = MODE.Replay;
        Receive(100 * Day);
        foreach (var speed in _clock.speedValues.Take(5))
        {
            SetSpeed(speed);
            // Going back to day 60 for each speed gives the advances the same starting size, so
            // rounding cannot favour one of them.
            _clock.GoToTime(60 * Day);
            _clock.Play();
            _host.Step(30);
            _clock.Pause();
            var advance = _clock.currentTime - 60 * Day;
            Assert.Equal(1.0, advance / (30 * (double)Frame * speed), 9);
        }
    }

    /// <summary>
    /// Adding the race's offset to 7,654,321 s makes the timestamp, and the clock must subtract it
    /// again without losing a second. The result is about day 88.6, inside the 100 days of data.
    /// </summary>
    [Fact]
    public void A_timestamp_is_held_to_the_second()
    {
        _clock.Mode = MODE.Replay;
        Receive(100 * Day);
        var offset = (long)TenDayRace.offsetAvailableTime.TotalSeconds;
        _clock.GoToTimeFromTimestamp(offset + 7_654_321L);
        Assert.Equal(7_654_321, _clock.currentTime);
    }

    /// <summary>
    /// The first clock keeps the instance, and a second one is gone after a step. Only when the
    /// first is destroyed, and a step has passed, can a third take its place. Its times are set
    /// before its first step, so Start must not reset them: 500 of 1000 stays 50 on the timeline.
    /// </summary>
    [Fact]
    public void Times_restored_before_start_are_kept()
    {
        var clock = new SceneObject("Second clock").AddComponent<TimeManager>();
        Assert.Same(_clock, TimeManager.instance);
        _host.Step();
        Assert.False(clock.IsAlive);

        SceneObject.Destroy(_clock.sceneObject);
        _host.Step();
        var restored = new SceneObject("Restored clock").AddComponent<TimeManager>();
        restored.Mode = MODE.Replay;
        restored.lastTime = restored.endtime = 1000;
        restored.currentTime = 500;
        _host.Step();
        Assert.Same(restored, TimeManager.instance);
        Assert.Equal(500, restored.currentTime);
        Assert.Equal(50f, restored.timelineValue);
    }
}
