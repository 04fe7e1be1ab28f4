/*
 * Works out distance, bearing and destination on a sphere for tests to compare against. Unit turns
 * degrees into a point on the unit sphere and Tangents gives north and east there. The public
 * methods combine these with dot and cross products and convert back to degrees, or to metres
 * through Radius.
 */
namespace Orivane.Tests.Geo;

/// <summary>
/// Double-precision great-circle geometry on unit vectors, independent of the haversine and spherical-trigonometry
/// formulas under test, and well conditioned everywhere (close points, antipodes, across 180°).
/// </summary>
internal static class SphericalReference
{
    public const double Radius = 6371000.0;
    private const double Deg = System.Math.PI / 180.0;

    public static double Distance(double lat1, double lon1, double lat2, double lon2)
    {
        var a = Unit(lat1, lon1);
        var b = Unit(lat2, lon2);
        // The cross product's length is the sine of the angle and the dot product its cosine, so
        // Atan2 yields 0 to π. Points 90° apart give Atan2(1, 0) = π/2, about 10,007,543 m.
        return System.Math.Atan2(Cross(a, b).Length, Dot(a, b)) * Radius;
    }

    public static double Bearing(double lat1, double lon1, double lat2, double lon2)
    {
        var (north, east) = Tangents(lat1, lon1);
        var b = Unit(lat2, lon2);
        double bearing = System.Math.Atan2(Dot(b, east), Dot(b, north)) / Deg;
        // Atan2 returns negative angles for westward bearings: due west comes out as -90 and
        // becomes 270.
        return bearing < 0 ? bearing + 360.0 : bearing;
    }

    public static (double Latitude, double Longitude) Destination(double lat, double lon, double azimuth, double distance)
    {
        var a = Unit(lat, lon);
        var (north, east) = Tangents(lat, lon);
        double delta = distance / Radius;
        double theta = azimuth * Deg;
        // North and east are perpendicular unit vectors, so the mix is one too: azimuth 0 gives
        // north, 90 gives east.
        var direction = north * System.Math.Cos(theta) + east * System.Math.Sin(theta);
        var p = a * System.Math.Cos(delta) + direction * System.Math.Sin(delta);
        return (System.Math.Atan2(p.Z, System.Math.Sqrt(p.X * p.X + p.Y * p.Y)) / Deg, System.Math.Atan2(p.Y, p.X) / Deg);
    }

    public static Vec Unit(double lat, double lon) => new(
        System.Math.Cos(lat * Deg) * System.Math.Cos(lon * Deg),
        System.Math.Cos(lat * Deg) * System.Math.Sin(lon * Deg),
        System.Math.Sin(lat * Deg));

    private static (Vec North, Vec East) Tangents(double lat, double lon) => (
        new Vec(-System.Math.Sin(lat * Deg) * System.Math.Cos(lon * Deg), -System.Math.Sin(lat * Deg) * System.Math.Sin(lon * Deg), System.Math.Cos(lat * Deg)),
        new Vec(-System.Math.Sin(lon * Deg), System.Math.Cos(lon * Deg), 0.0));

    private static double Dot(Vec a, Vec b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    private static Vec Cross(Vec a, Vec b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    internal readonly record struct Vec(double X, double Y, double Z)
    {
        public double Length => System.Math.Sqrt(X * X + Y * Y + Z * Z);

        public static Vec operator *(Vec v, double s) => new(v.X * s, v.Y * s, v.Z * s);

        public static Vec operator +(Vec a, Vec b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    }
}
