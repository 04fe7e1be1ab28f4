namespace Orivane.Timeline;

/// <summary>
/// The race's times the clock needs, given to it by the race configuration. Clock time 0 is
/// <see cref="availableTime"/>; a clock time t is the stored timestamp t + <see cref="offsetAvailableTime"/>.
/// Data may begin before the gun (<see cref="startTime"/>): the race's elapsed time counts from the gun.
/// </summary>
public readonly record struct RaceTimes(DateTime availableTime, DateTime startTime, DateTime endTime)
{
    /// <summary>From 1970-01-01 00:00:00 UTC to <see cref="availableTime"/>.</summary>
    public TimeSpan offsetAvailableTime => availableTime - DateTime.UnixEpoch;

    /// <summary>The race's length on the clock, seconds.</summary>
    public double lengthSeconds => (endTime - availableTime).TotalSeconds;

    /// <summary>The clock time of the gun, seconds.</summary>
    public double startSeconds => (startTime - availableTime).TotalSeconds;

    /// <summary>The UTC date of clock time <paramref name="clockTime"/>.</summary>
    public DateTime DateAt(double clockTime) => availableTime.AddSeconds(clockTime);
}
