/*
 * Checks the keyboard shortcuts of the replay clock by pressing keys on a headless host and
 * reading the clock back. TimeManager and ClockShortcuts sit on one object, and Press turns a key
 * into a frame held and a frame released. The tests start at 5 000 seconds with the newest data at
 * 10 000, so there is room to move both ways.
 */
using Orivane.Engine;
using Orivane.Scenes;
using Orivane.Timeline;

namespace Orivane.Tests.Timeline;

public sealed class ClockShortcutsTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly TimeManager _clock;

    public ClockShortcutsTests()
    {
        var root = new SceneObject("Clock");
        _clock = root.AddComponent<TimeManager>();
        _clock.speedValues = [.. SceneSettings.ClockSpeedValues];
        root.AddComponent<ClockShortcuts>();
        _clock.Mode = MODE.Replay;
        _host.Step();
        _clock.NotifyPotentialLive(10_000);
        _clock.GoToTime(5_000);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The frame after the release matters: without it, a second press of the same key would look
    /// like one long hold.
    /// </summary>
    private void Press(Key key)
    {
        _host.Headless.SetKey(key, true);
        _host.Step();
        _host.Headless.SetKey(key, false);
        _host.Step();
    }

    [Fact]
    public void Space_toggles_play_and_pause()
    {
        Press(Key.Space);
        Assert.True(_clock.isPlaying);
        Press(Key.Space);
        Assert.False(_clock.isPlaying);
    }

    /// <summary>
    /// The constructor leaves the clock at speed index 4, so one step up gives 5 and one step down
    /// gives 3.
    /// </summary>
    [Theory]
    [InlineData(Key.Plus, 5)]
    [InlineData(Key.Equal, 5)]
    [InlineData(Key.KeypadAdd, 5)]
    [InlineData(Key.Minus, 3)]
    [InlineData(Key.KeypadSubtract, 3)]
    public void Plus_and_minus_change_the_speed(Key key, int speedId)
    {
        Press(key);
        Assert.Equal(speedId, _clock.currentSpeedId);
        Assert.Equal(_clock.speedValues[speedId], _clock.Speed);
    }

    [Fact]
    public void A_held_key_acts_once()
    {
        // The key is never released, so a shortcut that repeated on each frame would move past
        // index 5.
        _host.Headless.SetKey(Key.Plus, true);
        _host.Step(10);
        Assert.Equal(5, _clock.currentSpeedId);
    }

    [Fact]
    public void Home_goes_to_the_start_and_end_to_the_newest_data()
    {
        Press(Key.Home);
        Assert.Equal(0, _clock.currentTime);

        // Going to the end of a replay loops, so End pauses there instead.
        _clock.Play();
        Press(Key.End);
        Assert.False(_clock.isPlaying);
        Assert.Equal(10_000, _clock.currentTime);
        Assert.Equal(100f, _clock.timelineValue);

        // In live mode End must still reach the newest data, after Home has moved the clock away
        // from it.
        _clock.Mode = MODE.Live;
        Press(Key.Home);
        Press(Key.End);
        Assert.Equal(10_000, _clock.currentTime);
    }

    [Theory]
    [InlineData(5_000, Key.Left, 4_000)]
    [InlineData(5_000, Key.Right, 6_000)]
    [InlineData(6_500, Key.Left, 6_000)]      // standing on a ranking: the one before
    [InlineData(6_500, Key.Right, 8_000)]
    [InlineData(6_500.4, Key.Left, 6_500)]    // a little past a ranking: back to it
    [InlineData(500, Key.Left, 500)]          // before the first ranking, nothing earlier
    [InlineData(500, Key.Right, 1_000)]
    [InlineData(9_000, Key.Right, 10_000)]    // the newest data: a replay stays there instead of looping
    public void Arrows_step_the_clock_to_the_previous_and_next_ranking_of_any_boat(double from, Key key, double to)
    {
        var data = new SceneObject("DataManager").AddComponent<Orivane.Data.DataManager>();
        _host.Step();
        // The rankings of the two boats interleave: from 5 000, left finds 4 000 of boat 1 and
        // right finds 6 000 of boat 2. Searching one boat alone would miss some of the expected
        // stops.
        foreach (long time in new long[] { 1_000, 4_000, 8_000, 10_000 })
            data.store.RankingsOf("1").AddDataAtTimestamp(time, new Orivane.Data.RankingData());
        foreach (long time in new long[] { 6_000, 6_500 })
            data.store.RankingsOf("2").AddDataAtTimestamp(time, new Orivane.Data.RankingData());
        // With the race starting at the Unix epoch, a ranking's timestamp equals the clock's
        // seconds, so 6 000 in the store is 6 000 on the clock.
        _clock.raceTimes = new RaceTimes(DateTime.UnixEpoch, DateTime.UnixEpoch, DateTime.UnixEpoch.AddDays(1));
        _clock.GoToTime(from);

        Press(key);
        Assert.Equal(to, _clock.currentTime);

        // With Ctrl the arrows pan the map; while a text field has the keys they are its own.
        _host.Headless.SetKey(Key.LeftControl, true);
        Press(key);
        _host.Headless.SetKey(Key.LeftControl, false);
        // The flag is static, so it is cleared again straight after the press to keep it from
        // reaching other tests.
        Input.textCaptured = true;
        Press(key);
        Input.textCaptured = false;
        Assert.Equal(to, _clock.currentTime);
    }
}
