using Orivane.RaceServer.Geo;

namespace Orivane.RaceServer.Simulation;

/// <summary>The round-the-world course: marks from Lisbon to Lisbon, and the ice exclusion limit.</summary>
internal static class Course
{
    public static readonly GeoPoint Finish = new(38.62, -9.75);

    /// <summary>Marks in order; the last is the finish. Each leg's great circle stays at sea.</summary>
    public static readonly Mark[] Marks =
    [
        new(new(34.5, -15.0), 40), new(new(28.0, -19.8), 40), new(new(16.0, -27.0), 60), new(new(0.0, -28.5), 60),
        new(new(-20.0, -31.0), 60), new(new(-38.0, -22.0), 80), new(new(-43.0, -8.0), 80), new(new(-43.0, 20.0), 80),
        new(new(-44.0, 37.0), 80), new(new(-44.0, 50.0), 80), new(new(-45.0, 70.0), 80), new(new(-45.0, 100.0), 80),
        new(new(-39.5, 115.1), 60), new(new(-46.0, 147.0), 60), new(new(-49.3, 168.5), 40), new(new(-51.0, -179.0), 80),
        new(new(-52.0, -150.0), 80), new(new(-54.5, -110.0), 80), new(new(-56.0, -85.0), 60), new(new(-57.3, -66.5), 30),
        new(new(-50.0, -52.0), 60), new(new(-35.0, -40.0), 80), new(new(-20.0, -32.0), 60), new(new(-3.0, -28.0), 60),
        new(new(15.0, -31.0), 80), new(new(30.0, -33.0), 80), new(Finish, 2),
    ];

    public static readonly GeoPoint Start = new(38.62, -9.75);

    /// <summary>The ice limit, west to east (longitude, latitude): boats must stay north of it.</summary>
    public static readonly (double Lon, double Lat)[] IceLimit =
    [
        (-180, -54), (-150, -55), (-110, -57), (-85, -58), (-67, -58.5), (-55, -54), (-40, -50), (-20, -46),
        (-5, -45), (20, -45.5), (40, -46.5), (60, -47), (75, -47.5), (100, -47.5), (120, -47), (145, -48),
        (160, -50.5), (168, -51), (180, -54),
    ];

    private static readonly double[] s_remainingAfter = RemainingDistances();

    public static double TotalDistanceNm => GeoMath.DistanceNm(Start, Marks[0].Point) + s_remainingAfter[0];

    /// <summary>Distance to finish along the course from p when heading for mark index next.</summary>
    public static double DistanceToFinishNm(GeoPoint p, int next) =>
        next >= Marks.Length ? 0 : GeoMath.DistanceNm(p, Marks[next].Point) + s_remainingAfter[next];

    public static double IceLimitLatitude(double longitude)
    {
        double lon = GeoMath.NormalizeLongitude(longitude);
        for (int i = 1; i < IceLimit.Length; i++)
            if (lon <= IceLimit[i].Lon)
            {
                double f = (lon - IceLimit[i - 1].Lon) / (IceLimit[i].Lon - IceLimit[i - 1].Lon);
                return IceLimit[i - 1].Lat + f * (IceLimit[i].Lat - IceLimit[i - 1].Lat);
            }
        return IceLimit[^1].Lat;
    }

    public static bool IsNorthOfIceLimit(GeoPoint p) => p.Latitude > IceLimitLatitude(p.Longitude);

    /// <summary>The great-circle route through every mark, sampled every stepNm (for the ghosts and the route line).</summary>
    public static List<GeoPoint> RoutePoints(double stepNm)
    {
        var points = new List<GeoPoint> { Start };
        var from = Start;
        foreach (var mark in Marks)
        {
            double d = GeoMath.DistanceNm(from, mark.Point);
            int n = System.Math.Max(1, (int)System.Math.Ceiling(d / stepNm));
            for (int i = 1; i <= n; i++) points.Add(GeoMath.Intermediate(from, mark.Point, (double)i / n));
            from = mark.Point;
        }
        return points;
    }

    private static double[] RemainingDistances()
    {
        var remaining = new double[Marks.Length];
        for (int i = Marks.Length - 2; i >= 0; i--)
            remaining[i] = remaining[i + 1] + GeoMath.DistanceNm(Marks[i].Point, Marks[i + 1].Point);
        return remaining;
    }
}

internal readonly record struct Mark(GeoPoint Point, double RadiusNm);
