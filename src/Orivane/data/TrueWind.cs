namespace Orivane.Data;

/// <summary>The true wind at a point: its speed in metres per second and the direction it blows from, degrees [0, 360).</summary>
public readonly record struct TrueWind(float SpeedMs, float FromDegrees)
{
    /// <summary>
    /// The angle between the bow and the wind, degrees in (−180, 180]: positive with the wind over the starboard
    /// side (from the right of the bow), negative over port.
    /// </summary>
    public static float Angle(float windFromDegrees, float headingDegrees)
    {
        float a = ((windFromDegrees - headingDegrees) % 360f + 360f) % 360f;
        return a > 180f ? a - 360f : a;
    }

    public float AngleFrom(float headingDegrees) => Angle(FromDegrees, headingDegrees);
}
