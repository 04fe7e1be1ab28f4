/*
 * Great-circle formulas on a sphere, used for distances, bearings and positions along a leg.
 * Points hold degrees; each method converts to radians for the trigonometry and back. Intermediate
 * combines the distance, bearing and destination methods, and the normalizing helpers keep angles
 * in one range after sums and differences.
 */
namespace Orivane.RaceServer.Geo;

/// <summary>Spherical-earth navigation in degrees and nautical miles.</summary>
internal static class GeoMath
{
    public const double EarthRadiusNm = 3440.065;
    public const double DegToRad = System.Math.PI / 180.0;
    public const double RadToDeg = 180.0 / System.Math.PI;

    /// <summary>
    /// Haversine formula, which stays accurate for points close together. One degree along a
    /// meridian gives about 60.04 nm.
    /// </summary>
    public static double DistanceNm(GeoPoint a, GeoPoint b)
    {
        double la1 = a.Latitude * DegToRad, la2 = b.Latitude * DegToRad;
        double dLa = la2 - la1, dLo = (b.Longitude - a.Longitude) * DegToRad;
        double h = Sq(System.Math.Sin(dLa / 2)) + System.Math.Cos(la1) * System.Math.Cos(la2) * Sq(System.Math.Sin(dLo / 2));
        // Rounding can lift the root just above 1 for opposite points, and Asin would then return
        // NaN; Min prevents that.
        return 2 * EarthRadiusNm * System.Math.Asin(System.Math.Min(1, System.Math.Sqrt(h)));
    }

    /// <summary>Initial great-circle bearing from a to b, degrees clockwise from north in [0, 360).</summary>
    public static double BearingDeg(GeoPoint a, GeoPoint b)
    {
        double la1 = a.Latitude * DegToRad, la2 = b.Latitude * DegToRad;
        double dLo = (b.Longitude - a.Longitude) * DegToRad;
        double y = System.Math.Sin(dLo) * System.Math.Cos(la2);
        double x = System.Math.Cos(la1) * System.Math.Sin(la2) - System.Math.Sin(la1) * System.Math.Cos(la2) * System.Math.Cos(dLo);
        // Atan2 gives -180 to 180, so a bearing of -90 becomes 270. Identical points give 0.
        return NormalizeDeg(System.Math.Atan2(y, x) * RadToDeg);
    }

    /// <summary>The point reached from p after distanceNm along the great circle of initial bearing bearingDeg.</summary>
    public static GeoPoint Destination(GeoPoint p, double bearingDeg, double distanceNm)
    {
        // Distance over radius is the angle travelled, in radians.
        double d = distanceNm / EarthRadiusNm, b = bearingDeg * DegToRad;
        double la1 = p.Latitude * DegToRad, lo1 = p.Longitude * DegToRad;
        double la2 = System.Math.Asin(System.Math.Sin(la1) * System.Math.Cos(d) + System.Math.Cos(la1) * System.Math.Sin(d) * System.Math.Cos(b));
        double lo2 = lo1 + System.Math.Atan2(System.Math.Sin(b) * System.Math.Sin(d) * System.Math.Cos(la1),
            System.Math.Cos(d) - System.Math.Sin(la1) * System.Math.Sin(la2));
        // The sum can pass the 180° meridian, so the longitude is wrapped.
        return new GeoPoint(la2 * RadToDeg, NormalizeLongitude(lo2 * RadToDeg));
    }

    /// <summary>The point at fraction f of the great circle from a to b.</summary>
    public static GeoPoint Intermediate(GeoPoint a, GeoPoint b, double f)
    {
        double dist = DistanceNm(a, b);
        // Points that coincide have no meaningful bearing, so a is returned. f is not clamped: a
        // value above 1 continues beyond b.
        return dist < 1e-9 ? a : Destination(a, BearingDeg(a, b), dist * f);
    }

    public static double NormalizeDeg(double deg)
    {
        // The remainder keeps the sign of deg, so -30 stays -30 and needs the 360 added below to
        // become 330.
        deg %= 360.0;
        return deg < 0 ? deg + 360.0 : deg;
    }

    /// <summary>
    /// Wraps into the range from -180 up to, but not including, 180: 190 becomes -170, and 180
    /// itself becomes -180.
    /// </summary>
    public static double NormalizeLongitude(double lon)
    {
        lon = (lon + 180.0) % 360.0;
        if (lon < 0) lon += 360.0;
        return lon - 180.0;
    }

    /// <summary>Signed smallest difference a − b in (−180, 180].</summary>
    public static double AngleDiff(double a, double b)
    {
        // For a = 350 and b = 10 the difference 340 becomes -20; exactly 180 stays positive.
        double d = NormalizeDeg(a - b);
        return d > 180 ? d - 360 : d;
    }

    private static double Sq(double v) => v * v;
}

/// <summary>
/// Degrees, north and east positive. The ranges are not checked on construction.
/// </summary>
internal readonly record struct GeoPoint(double Latitude, double Longitude);
