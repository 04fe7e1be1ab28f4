using Orivane.Data;
using Orivane.Engine;
using Orivane.UI;

namespace Orivane.Timeline;

public enum MODE
{
    Replay = 0,
    Live = 1,
}

/// <summary>
/// The race clock of the map view: seconds from the race's availability time. Live mode follows the newest data
/// and, standing there, shows the race's real elapsed time; replay mode plays the recorded race and loops.
/// Times are doubles: at 60 frames a second a float clock stops advancing at x1 after six days of race.
/// The controls (<see cref="ClockControls"/>) read its state every frame and call its operations.
/// </summary>
public sealed class TimeManager : Component
{
    public static TimeManager? instance;

    // Supplied with the scene.
    /// <summary>Speed multipliers in increasing order; at least five, the default being the fifth.</summary>
    public int[] speedValues = [1];
    public int currentSpeedId = 4;
    public float refreshLiveClock = 0.33f;
    public float timeRefreshTheoricalInLive = 60f;
    /// <summary>The moment the clock stands at, paused, once the race is loaded; none: a replay starts playing then.</summary>
    public DateTime? startMoment;
    /// <summary>The ranking slot selectors of the desktop and the mobile layouts.</summary>
    public UITextSelector? _rankingSelector;
    public UITextSelector? _rankingSelectorMobile;

    private MODE _mode = MODE.Live;
    private int _speed;
    private bool _liveClock;
    private int _liveTheorical;
    private int _indexToRefreshTheoricalTime = 1;
    private Action? _liveClockTick;

    /// <summary>The race's times, given by the race configuration; none until it is read.</summary>
    public RaceTimes? raceTimes { get; set; }

    /// <summary>When boats arrived (UTC), each with its colour, for the timeline; given by the race configuration.</summary>
    public IReadOnlyList<(DateTime utc, Color colour)> arrivals { get; set; } = [];

    /// <summary>The current clock time, seconds.</summary>
    public double currentTime { get; set; }

    /// <summary>The latest time for which data exist.</summary>
    public double lastTime { get; set; }

    /// <summary>The end of the timeline; kept equal to <see cref="lastTime"/> by data arrival.</summary>
    public double endtime;

    /// <summary>The time of the sun and sky: <see cref="currentTime"/>, or the wall clock while live at the newest data.</summary>
    public double theoricalTime { get; set; }

    public float currentTimeAsFloat => (float)currentTime;

    public float theoricalTimeAsFloat => (float)theoricalTime;

    public bool isPlaying { get; private set; }

    /// <summary>The user is dragging the timeline; the clock does not advance meanwhile.</summary>
    public bool isSliding { get; set; }

    /// <summary>The clock stood at <see cref="lastTime"/> when newer data arrived.</summary>
    public bool wasOnLive;

    /// <summary>Plays once started: set by the scene switcher for a clock that was playing when the map was left.</summary>
    public bool playOnStart;

    public MODE Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            // The wall-clock display belongs to live mode only.
            if (value == MODE.Replay) StopLiveClock();
        }
    }

    /// <summary>The current speed multiplier.</summary>
    public int Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            speedLabelText = "x " + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The text of the speed label.</summary>
    public string speedLabelText { get; private set; } = "";

    /// <summary>Where the timeline stands, 0..100 (percent of <see cref="endtime"/>).</summary>
    public float timelineValue { get; private set; }

    /// <summary>The race time the clock display shows, seconds: the clock's time, or the live elapsed time.</summary>
    public double displayTime { get; private set; }

    /// <summary>The ranking publication slot (0..5) of the newest data; −1 until known.</summary>
    public int rankingSlot { get; private set; } = -1;

    /// <summary>Raised with the new value when the clock starts or stops playing (boat labels hide while it plays).</summary>
    public event Action<bool>? playingChanged;

    /// <summary>Live at the newest data of a race under way: the display shows the real elapsed time.</summary>
    public bool isFollowingLive => _liveClock;

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref instance, this)) return;
        _indexToRefreshTheoricalTime = System.Math.Max(1, (int)(timeRefreshTheoricalInLive / refreshLiveClock));
        _liveClockTick = UpdateLiveClock;
    }

    /// <summary>
    /// Times set between wake and start (the scene switcher restoring the clock after a scene change) are kept;
    /// on a first start they are all 0.
    /// </summary>
    protected override void Start()
    {
        currentSpeedId = System.Math.Clamp(currentSpeedId, 0, speedValues.Length - 1);
        Speed = speedValues[currentSpeedId];
        isPlaying = false;
        isSliding = false;
        GoToTime(currentTime);
        if (playOnStart) Play();
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    protected override void Update()
    {
        if (!isPlaying || isSliding) return;
        currentTime += (double)GameTime.deltaTime * _speed;
        theoricalTime = currentTime;
        if (currentTime >= lastTime)
        {
            // Live stops at the newest data; the replay loops.
            GoToTime(_mode == MODE.Live ? lastTime : 0);
            return;
        }
        UpdateDisplayFromCurrentTime();
    }

    /// <summary>Jumps to <paramref name="time"/>: below 0 is 0; from <see cref="lastTime"/> on, live stops there and replay loops to 0.</summary>
    public void GoToTime(double time)
    {
        time = System.Math.Max(time, 0);
        var atNewest = _mode == MODE.Live && time >= lastTime;
        double result;
        if (atNewest)
        {
            Pause();
            result = lastTime;
        }
        else
        {
            StopLiveClock();
            result = time < lastTime ? time : 0;
        }
        currentTime = theoricalTime = result;
        UpdateDisplayFromCurrentTime();
        // Standing live at the newest data of a race under way, the display and the sun follow the wall clock.
        // Restarting the tick here shows the wall clock at once rather than after the next tick or refresh.
        if (atNewest && raceTimes is { } race && lastTime < race.lengthSeconds)
        {
            StopLiveClock();
            StartLiveClock();
        }
    }

    /// <summary>Jumps to the stored timestamp <paramref name="timestamp"/> (seconds since 1970 UTC).</summary>
    public void GoToTimeFromTimestamp(double timestamp)
    {
        if (raceTimes is not { } race)
        {
            Log.Warning("The race clock cannot go to a date before the race configuration is read.");
            return;
        }
        GoToTime(timestamp - race.offsetAvailableTime.TotalSeconds);
    }

    /// <summary>
    /// Steps the clock to the previous (or, <paramref name="later"/>, the next) time any boat's ranking was published,
    /// counted from where the clock stands; nothing before the first or after the last.
    /// </summary>
    public void StepRankingTime(RaceStore store, bool later)
    {
        if (raceTimes is not { } race) return;
        double now = currentTime + race.offsetAvailableTime.TotalSeconds;
        // A clock a little past a ranking steps back to it, and forward past it.
        long? target = later ? store.RankingTimeAfter((long)System.Math.Floor(now)) : store.RankingTimeBefore((long)System.Math.Ceiling(now));
        if (target is not { } timestamp) return;
        double clockTime = timestamp - race.offsetAvailableTime.TotalSeconds;
        // Going to the newest data by time would loop a replay to its start.
        if (clockTime >= lastTime) GoToNewestData();
        else GoToTime(clockTime);
    }

    /// <summary>Shows the newest data. In replay, where going to the end loops, the clock pauses at the end instead.</summary>
    public void GoToNewestData()
    {
        if (_mode == MODE.Live)
        {
            GoToTime(lastTime);
            return;
        }
        Pause();
        StopLiveClock();
        currentTime = theoricalTime = lastTime;
        UpdateDisplayFromCurrentTime();
    }

    /// <summary>The first position files are in: the clock goes to <see cref="startMoment"/>, or a replay starts playing.</summary>
    public void OnRaceLoaded()
    {
        if (startMoment is not { } moment)
        {
            if (_mode == MODE.Replay) Play();
            return;
        }
        Pause();
        if (raceTimes is not { } race)
        {
            Log.Warning("The race clock cannot go to a date before the race configuration is read.");
            return;
        }
        var seconds = (moment - race.availableTime).TotalSeconds;
        // Past the data a replay would loop to the start; the moment shows the newest data instead.
        if (seconds >= lastTime) GoToNewestData();
        else GoToTime(seconds);
    }

    public void Play()
    {
        if (isPlaying) return;
        isPlaying = true;
        // Live at the newest data there is nothing ahead to play: replay the race from its start.
        if (_mode == MODE.Live && currentTime == lastTime)
        {
            StopLiveClock();
            currentTime = theoricalTime = 0;
            UpdateDisplayFromCurrentTime();
        }
        playingChanged?.Invoke(true);
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        playingChanged?.Invoke(false);
    }

    public void TogglePlayPause()
    {
        if (isPlaying) Pause();
        else Play();
    }

    public void IncreaseSpeed()
    {
        currentSpeedId = System.Math.Min(currentSpeedId + 1, speedValues.Length - 1);
        Speed = speedValues[currentSpeedId];
    }

    public void DecreaseSpeed()
    {
        currentSpeedId = System.Math.Max(currentSpeedId - 1, 0);
        Speed = speedValues[currentSpeedId];
    }

    /// <summary>
    /// Follows the timeline while it is dragged: <paramref name="value"/> is its position, 0..100. Its right end
    /// is the newest data, as with the End key: going there must not loop the replay to the start.
    /// </summary>
    public void ValueChangeCheck(float value)
    {
        if (value >= 100f) GoToNewestData();
        else GoToTime(endtime * value / 100);
    }

    /// <summary>Data up to clock time <paramref name="time"/> exist (the position parser calls it for every sample).</summary>
    public void NotifyPotentialLive(double time)
    {
        if (time <= lastTime) return;
        if (currentTime == lastTime) wasOnLive = true;
        lastTime = endtime = time;
        UpdateNextRank();
    }

    /// <summary>After a parsed file: a clock that stood at the newest data follows it; one placed in the past stays.</summary>
    public void GoPotentialLive()
    {
        if (!wasOnLive) return;
        GoToTime(lastTime);
        wasOnLive = false;
    }

    /// <summary>
    /// Selects the ranking publication slot of the newest data's UTC hour, on both layouts' selectors so that a
    /// change of layout shows the right slot at once.
    /// </summary>
    public void UpdateNextRank()
    {
        if (raceTimes is not { } race) return;
        rankingSlot = RankingSlotOfHour(race.DateAt(endtime).Hour);
        _rankingSelector?.selectTextById(rankingSlot);
        _rankingSelectorMobile?.selectTextById(rankingSlot);
    }

    /// <summary>The ranking slot published at a UTC hour: rankings come out at 04, 08, 11, 14, 17 and 21 UTC.</summary>
    public static int RankingSlotOfHour(int hour) => hour switch
    {
        < 4 => 0,
        < 8 => 1,
        < 11 => 2,
        < 14 => 3,
        < 17 => 4,
        < 21 => 5,
        _ => 0,
    };

    /// <summary>The live clock tick: shows the race's elapsed wall-clock time and, about once a minute, moves the sun to it.</summary>
    public void UpdateLiveClock()
    {
        if (lastTime == 0 || raceTimes is not { } race) return;
        var now = GameTime.UtcNow < race.endTime ? GameTime.UtcNow : race.endTime;
        var elapsed = now - race.availableTime;
        UpdateClockFromTimespan(elapsed);
        if (_liveTheorical % _indexToRefreshTheoricalTime == 0) theoricalTime = elapsed.TotalSeconds;
        _liveTheorical++;
    }

    public void UpdateDisplayFromCurrentTime()
    {
        timelineValue = endtime == 0 ? 0 : (float)(currentTime / endtime * 100);
        displayTime = currentTime;
    }

    public void UpdateClockFromTimespan(TimeSpan ts) => displayTime = ts.TotalSeconds;

    private void StartLiveClock()
    {
        _liveClock = true;
        _liveTheorical = 0;
        UpdateLiveClock();
        InvokeRepeating(_liveClockTick!, refreshLiveClock, refreshLiveClock);
    }

    private void StopLiveClock()
    {
        if (!_liveClock) return;
        _liveClock = false;
        _liveTheorical = 0;
        CancelInvoke(_liveClockTick!);
        UpdateDisplayFromCurrentTime();
    }
}
