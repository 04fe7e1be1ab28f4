namespace Orivane.Geo;

/// <summary>
/// Where the moon stands and how much of it is lit, to a degree or so: its mean orbit with the largest term of each
/// of longitude and latitude, the sun's apparent longitude for the phase, and the local sidereal time that also
/// turns the stars. Enough for a night sky; not an ephemeris.
/// </summary>
public static partial class Geo
{
    private const double Radians = System.Math.PI / 180.0;
    private const double EclipticObliquity = 23.4397 * Radians;

    /// <summary>
    /// The moon seen from (<paramref name="latitude"/>, <paramref name="longitude"/>) at Unix time
    /// <paramref name="unixSeconds"/>: elevation above the horizon and azimuth clockwise from north, degrees, and the
    /// lit fraction of its disc (0 new, 1 full).
    /// </summary>
    public static void GetMoonPosition(double unixSeconds, double latitude, double longitude,
        out double elevation, out double azimuth, out double illuminated)
    {
        double d = DaysSinceJ2000(unixSeconds);
        double meanLongitude = (218.316 + 13.176396 * d) * Radians;
        double meanAnomaly = (134.963 + 13.064993 * d) * Radians;
        double argumentOfLatitude = (93.272 + 13.229350 * d) * Radians;
        double lambda = meanLongitude + 6.289 * Radians * System.Math.Sin(meanAnomaly);
        double beta = 5.128 * Radians * System.Math.Sin(argumentOfLatitude);

        double rightAscension = System.Math.Atan2(
            System.Math.Sin(lambda) * System.Math.Cos(EclipticObliquity) - System.Math.Tan(beta) * System.Math.Sin(EclipticObliquity),
            System.Math.Cos(lambda));
        double declination = System.Math.Asin(System.Math.Sin(beta) * System.Math.Cos(EclipticObliquity)
            + System.Math.Cos(beta) * System.Math.Sin(EclipticObliquity) * System.Math.Sin(lambda));
        double hourAngle = LocalSiderealDegrees(unixSeconds, longitude) * Radians - rightAscension;
        double phi = latitude * Radians;

        elevation = System.Math.Asin(System.Math.Sin(phi) * System.Math.Sin(declination)
            + System.Math.Cos(phi) * System.Math.Cos(declination) * System.Math.Cos(hourAngle)) / Radians;
        // Measured from the south, westward, by the formula; turned to the compass.
        double fromSouth = System.Math.Atan2(System.Math.Sin(hourAngle),
            System.Math.Cos(hourAngle) * System.Math.Sin(phi) - System.Math.Tan(declination) * System.Math.Cos(phi));
        azimuth = (fromSouth / Radians + 180.0 + 360.0) % 360.0;

        double sunAnomaly = (357.5291 + 0.98560028 * d) * Radians;
        double sunLongitude = sunAnomaly + (1.9148 * System.Math.Sin(sunAnomaly) + 0.02 * System.Math.Sin(2 * sunAnomaly)) * Radians
            + (102.9372 + 180.0) * Radians;
        double elongation = System.Math.Acos(System.Math.Clamp(System.Math.Cos(beta) * System.Math.Cos(lambda - sunLongitude), -1.0, 1.0));
        illuminated = (1.0 - System.Math.Cos(elongation)) / 2.0;
    }

    /// <summary>The local sidereal time as an angle, degrees in [0, 360): how far the stars have turned overhead.</summary>
    public static double LocalSiderealDegrees(double unixSeconds, double longitude)
    {
        double degrees = (280.16 + 360.9856235 * DaysSinceJ2000(unixSeconds) + longitude) % 360.0;
        return degrees < 0 ? degrees + 360.0 : degrees;
    }

    private static double DaysSinceJ2000(double unixSeconds) => unixSeconds / SecondsPerDay + 2440587.5 - 2451545.0;
}
