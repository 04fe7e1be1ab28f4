using Orivane.Engine;

namespace Orivane.Timeline;

public enum MODE
{
    Replay = 0,
    Live = 1,
}

/// <summary>
/// The race clock: seconds from the race's availability time. Live mode follows the newest data;
/// replay mode plays the recorded race and loops.
/// </summary>
public sealed class TimeManager : Component
{
    public static TimeManager? instance;

    public float currentTime { get; set; }
    public float theoricalTime { get; set; }
    public float lastTime { get; set; }
    public float endtime;
    public MODE Mode = MODE.Live;
    public bool isPlaying { get; private set; }

    /// <summary>The race's times, given by the race configuration.</summary>
    public RaceTimes? raceTimes { get; set; }

    /// <summary>The clock stood at the newest data when newer data arrived.</summary>
    public bool wasOnLive;

    protected override void Awake() => SingleInstance.TryPublish(ref instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    /// <summary>Data up to <paramref name="time"/> exist.</summary>
    public void NotifyPotentialLive(float time)
    {
        if (time <= lastTime)
            return;
        if (currentTime == lastTime)
            wasOnLive = true;
        lastTime = endtime = time;
    }

    /// <summary>Follows the new data when the clock stood at the newest data; a clock placed in the past stays.</summary>
    public void GoPotentialLive()
    {
        if (!wasOnLive)
            return;
        GoToTime(lastTime);
        wasOnLive = false;
    }

    public void GoToTime(float time)
    {
        float result;
        if (time < 0f)
            result = 0f;
        else if (time >= lastTime)
        {
            if (Mode == MODE.Live)
            {
                Pause();
                result = lastTime;
            }
            else
                result = 0f;
        }
        else
            result = time;
        currentTime = theoricalTime = result;
    }

    public void Play() => isPlaying = true;

    /// <summary>Selects the ranking publication slot of the newest data; the ranking selector is not built yet.</summary>
    public void UpdateNextRank()
    {
    }

    public void Pause()
    {
        if (isPlaying)
            isPlaying = false;
    }
}
