namespace Orivane.Timeline;

/// <summary>The race clock's settings supplied with the player scene; its builder applies them to the scene's clock.</summary>
public sealed record ClockSettings
{
    /// <summary>
    /// Speed multipliers, increasing. The default, the fifth (x2400), replays a 100-day race in about an hour;
    /// the fastest runs a day a second.
    /// </summary>
    public int[] speedValues { get; init; } = [1, 10, 60, 600, 2400, 7200, 21600, 86400];

    public int currentSpeedId { get; init; } = 4;

    public void ApplyTo(TimeManager clock)
    {
        clock.speedValues = speedValues;
        clock.currentSpeedId = currentSpeedId;
    }
}
