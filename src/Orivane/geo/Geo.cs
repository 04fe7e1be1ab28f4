using System.Globalization;

namespace Orivane.Geo;

/// <summary>Coordinate texts, unit factors, orientation of a direction and the solar model.</summary>
public static class Geo
{
    /// <summary>Kilometres to nautical miles.</summary>
    public const float KmToMiles = 0.539957f;

    /// <summary>Metres per second to knots.</summary>
    public const float MsToKn = 1.94384f;

    /// <summary>
    /// Degrees-minutes-seconds text such as 47°15'00". The angle is rounded to the whole second before it is
    /// split, so the text never shows 60 seconds or 60 minutes.
    /// </summary>
    public static string convertDecimalDegreesToDMS(float degree)
    {
        if (!float.IsFinite(degree))
        {
            return degree.ToString(CultureInfo.InvariantCulture);
        }
        string sign = degree < 0f ? "-" : "";
        long totalSeconds = (long)System.Math.Round(System.Math.Abs((double)degree) * 3600.0, MidpointRounding.AwayFromZero);
        long d = totalSeconds / 3600;
        long m = totalSeconds / 60 % 60;
        long s = totalSeconds % 60;
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{d:00}°{m:00}'{s:00}\"");
    }
}
