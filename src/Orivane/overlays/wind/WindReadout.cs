using System.Globalization;
using Orivane.Data;

namespace Orivane.Overlays.Wind;

/// <summary>How the wind under the pointer is read out.</summary>
public static class WindReadout
{
    /// <summary>Knots of metres per second: 50 m/s is 97.3 knots.</summary>
    public static float Knots(float metresPerSecond) => metresPerSecond / 0.514f;

    /// <summary>"12.3 kts - 181°": the speed with one decimal and group separators, the unit, the direction it blows from.</summary>
    public static string Format(TrueWind wind, string speedSuffix, CultureInfo culture) =>
        Knots(wind.SpeedMs).ToString("N1", culture) + " " + speedSuffix + " - "
        + ((int)System.Math.Round(wind.FromDegrees) % 360).ToString("000", CultureInfo.InvariantCulture) + "°";
}
