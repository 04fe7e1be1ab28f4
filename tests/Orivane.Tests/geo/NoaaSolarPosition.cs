/*
 * Computes the sun's elevation and azimuth in degrees for an instant and a place. The time becomes
 * Julian centuries, which give the sun's longitude along the ecliptic and from it the declination
 * and the equation of time. The clock time, corrected by that equation and the longitude, gives
 * the hour angle, and a local east, north and up vector yields the two angles.
 */
namespace Orivane.Tests.Geo;

/// <summary>
/// The NOAA solar calculator's formulation (after Meeus), in double precision, without atmospheric refraction:
/// a reference good to about a hundredth of a degree for dates around 2000.
/// </summary>
internal static class NoaaSolarPosition
{
    private const double Deg = System.Math.PI / 180.0;

    public static (double Elevation, double Azimuth) Compute(long unixSeconds, double latitude, double longitude)
    {
        // 2440587.5 is the Julian day of the Unix epoch, and the next line counts centuries of
        // 36,525 days from J2000.
        double julianDay = unixSeconds / 86400.0 + 2440587.5;
        double t = (julianDay - 2451545.0) / 36525.0;
        double meanLongitude = (280.46646 + t * (36000.76983 + t * 0.0003032)) % 360.0;
        double meanAnomaly = 357.52911 + t * (35999.05029 - 0.0001537 * t);
        double eccentricity = 0.016708634 - t * (0.000042037 + 0.0000001267 * t);
        double centre = System.Math.Sin(meanAnomaly * Deg) * (1.914602 - t * (0.004817 + 0.000014 * t))
            + System.Math.Sin(2.0 * meanAnomaly * Deg) * (0.019993 - 0.000101 * t)
            + System.Math.Sin(3.0 * meanAnomaly * Deg) * 0.000289;
        double omega = 125.04 - 1934.136 * t;
        double apparentLongitude = meanLongitude + centre - 0.00569 - 0.00478 * System.Math.Sin(omega * Deg);
        // The nested divisions by 60 turn 23° 26' 21.448" into degrees.
        double obliquity = 23.0 + (26.0 + (21.448 - t * (46.815 + t * (0.00059 - t * 0.001813))) / 60.0) / 60.0
            + 0.00256 * System.Math.Cos(omega * Deg);
        double declination = System.Math.Asin(System.Math.Sin(obliquity * Deg) * System.Math.Sin(apparentLongitude * Deg));

        double y = System.Math.Pow(System.Math.Tan(obliquity * Deg / 2.0), 2.0);
        double l0 = meanLongitude * Deg;
        double m = meanAnomaly * Deg;
        // The sum is in radians; dividing by Deg gives degrees, and the sky turns one degree in 4
        // minutes.
        double equationOfTimeMinutes = 4.0 / Deg * (y * System.Math.Sin(2.0 * l0)
            - 2.0 * eccentricity * System.Math.Sin(m)
            + 4.0 * eccentricity * y * System.Math.Sin(m) * System.Math.Cos(2.0 * l0)
            - 0.5 * y * y * System.Math.Sin(4.0 * l0)
            - 1.25 * eccentricity * eccentricity * System.Math.Sin(2.0 * m));

        // The remainder keeps its sign in C#, so a day is added and the remainder taken again: -1
        // gives 86399, the last second of the day before 1970.
        double utcMinutes = (unixSeconds % 86400 + 86400) % 86400 / 60.0;
        double trueSolarMinutes = utcMinutes + equationOfTimeMinutes + 4.0 * longitude;
        // Solar noon, 720 minutes, gives zero, and afternoons are positive. The total is not
        // wrapped to one day because only its sine and cosine are used.
        double hourAngle = (trueSolarMinutes / 4.0 - 180.0) * Deg;

        double phi = latitude * Deg;
        double east = -System.Math.Cos(declination) * System.Math.Sin(hourAngle);
        double north = System.Math.Sin(declination) * System.Math.Cos(phi) - System.Math.Cos(declination) * System.Math.Sin(phi) * System.Math.Cos(hourAngle);
        double up = System.Math.Sin(declination) * System.Math.Sin(phi) + System.Math.Cos(declination) * System.Math.Cos(phi) * System.Math.Cos(hourAngle);
        // With east first, the arctangent runs clockwise from north; due west comes out as -90 and
        // is returned as 270.
        double azimuth = System.Math.Atan2(east, north) / Deg;
        return (System.Math.Asin(up) / Deg, azimuth < 0.0 ? azimuth + 360.0 : azimuth);
    }
}
