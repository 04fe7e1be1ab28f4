namespace Orivane.Immersive;

/// <summary>A value over the day: a straight line from hour 0 to hour 24.</summary>
public readonly record struct HourCurve(float atMidnight, float atEndOfDay)
{
    /// <summary>The same value at every hour.</summary>
    public static HourCurve Constant(float value) => new(value, value);

    public float Evaluate(float hour) => atMidnight + (atEndOfDay - atMidnight) * System.Math.Clamp(hour / 24f, 0f, 1f);
}
