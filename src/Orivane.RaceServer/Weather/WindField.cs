namespace Orivane.RaceServer.Weather;

/// <summary>
/// A climatological surface wind model: a zonal pressure profile (subtropical ridges, subpolar troughs),
/// semi-permanent oceanic highs and seeded travelling depressions give a pressure field whose gradient
/// yields a frictional geostrophic wind outside the tropics; the tropics get trade winds converging on
/// a doldrums band. Deterministic for a seed; safe to call from several threads.
/// </summary>
internal sealed class WindField
{
    private const double KmPerDeg = 111.195;
    private const double AirDensity = 1.2;
    private const double Omega = 7.2921e-5;
    private const double Friction = 0.72;
    private const double InflowDeg = 20;

    private static readonly PressureCentre[] s_highs =
    [
        new(36, -32, 9, 1700), // Azores
        new(-28, -8, 9, 1500), // St Helena
        new(-31, 68, 8, 1600), // Mascarene
        new(-31, -100, 9, 1800), // South Pacific
        new(33, -150, 8, 1800), // North Pacific
    ];

    /// <summary>For each day from the origin, the depressions alive at some time of that day.</summary>
    private readonly Depression[][] _aliveByDay;
    private readonly long _origin;

    public WindField(int seed, long fromUnix, long toUnix)
    {
        var depressions = Depression.Generate(seed, fromUnix, toUnix);
        _origin = fromUnix - fromUnix % 86400;
        int days = (int)((toUnix - _origin) / 86400) + 1;
        _aliveByDay = new Depression[days][];
        for (int day = 0; day < days; day++)
        {
            long from = _origin + day * 86400L, to = from + 86400;
            _aliveByDay[day] = depressions.Where(d => d.BornUnix < to && d.DiesUnix >= from).ToArray();
        }
    }

    public WindSample Sample(double latitude, double longitude, long unixSeconds)
    {
        double lat = System.Math.Clamp(latitude, -89.5, 89.5);
        double cosLat = System.Math.Cos(lat * Geo.GeoMath.DegToRad);

        // Pressure (hPa) and its gradient (hPa per km, east and north).
        double p = ZonalPressure(lat);
        double dpdy = (ZonalPressure(lat + 0.05) - ZonalPressure(lat - 0.05)) / (0.1 * KmPerDeg);
        double dpdx = 0, lows = 0;
        foreach (var h in s_highs) AddCentre(h.Latitude, h.Longitude, h.Amplitude, h.RadiusKm, lat, longitude, cosLat, ref p, ref dpdx, ref dpdy);
        double t = unixSeconds;
        int day = (int)System.Math.Clamp((unixSeconds - _origin) / 86400, 0, _aliveByDay.Length - 1);
        foreach (var d in _aliveByDay[day])
        {
            if (t < d.BornUnix || t > d.DiesUnix) continue;
            d.CentreAt(t, out double cLat, out double cLon, out double depth);
            if (System.Math.Abs(cLat - lat) > 20) continue;
            double before = p;
            AddCentre(cLat, cLon, -depth, d.RadiusKm, lat, longitude, cosLat, ref p, ref dpdx, ref dpdy);
            lows += (before - p) / 30.0;
        }

        double u = 0, v = 0;
        double geoWeight = SmoothStep(9, 20, System.Math.Abs(lat));
        if (geoWeight > 0)
        {
            double f = 2 * Omega * System.Math.Sin(System.Math.Max(System.Math.Abs(lat), 10) * Geo.GeoMath.DegToRad) * System.Math.Sign(lat);
            // hPa/km → Pa/m is ×0.1.
            double ug = -(dpdy * 0.1) / (AirDensity * f);
            double vg = (dpdx * 0.1) / (AirDensity * f);
            double turn = (lat > 0 ? InflowDeg : -InflowDeg) * Geo.GeoMath.DegToRad; // towards low pressure
            double c = System.Math.Cos(turn), s = System.Math.Sin(turn);
            u += geoWeight * Friction * (ug * c - vg * s);
            v += geoWeight * Friction * (ug * s + vg * c);
        }
        if (geoWeight < 1)
        {
            TradeWind(lat, longitude, t, out double ut, out double vt);
            u += (1 - geoWeight) * ut;
            v += (1 - geoWeight) * vt;
        }
        Gusts(lat, longitude, t, ref u, ref v);

        double speed = System.Math.Sqrt(u * u + v * v);
        if (speed > 45) { u *= 45 / speed; v *= 45 / speed; speed = 45; }
        return new WindSample(u, v, speed, p, System.Math.Clamp(lows, 0, 1.5), Doldrums(lat, longitude));
    }

    /// <summary>0..1: how close to the doldrums band the point lies.</summary>
    public static double Doldrums(double lat, double lon) =>
        System.Math.Exp(-System.Math.Pow((lat - ItczLatitude(lon)) / 3.5, 2));

    private static double ItczLatitude(double lon) => 4 + 2 * System.Math.Sin(lon * Geo.GeoMath.DegToRad);

    private static double ZonalPressure(double lat) =>
        1011
        + 8 * Gauss(lat - 33, 9) + 8 * Gauss(lat + 31, 9)
        - 48 * Gauss(lat + 63, 10) - 9 * Gauss(lat - 60, 10)
        - 2 * Gauss(lat, 6);

    private static double Gauss(double x, double width) => System.Math.Exp(-(x / width) * (x / width));

    private static void AddCentre(double cLat, double cLon, double amplitude, double radiusKm,
        double lat, double lon, double cosLat, ref double p, ref double dpdx, ref double dpdy)
    {
        double dLon = Geo.GeoMath.NormalizeLongitude(lon - cLon);
        double dx = dLon * cosLat * KmPerDeg, dy = (lat - cLat) * KmPerDeg;
        double r2 = radiusKm * radiusKm;
        double d2 = dx * dx + dy * dy;
        if (d2 > 16 * r2) return;
        double g = amplitude * System.Math.Exp(-d2 / (2 * r2));
        p += g;
        dpdx -= g * dx / r2;
        dpdy -= g * dy / r2;
    }

    /// <summary>North-east trades north of the doldrums, south-east trades south of them (m/s).</summary>
    private static void TradeWind(double lat, double lon, double t, out double u, out double v)
    {
        double rel = lat - ItczLatitude(lon);
        double speed = 1.3 + 6.8 * SmoothStep(1.0, 7.5, System.Math.Abs(rel))
            * (1 + 0.15 * System.Math.Sin(lon * 0.07 + t / 190000.0));
        double fromDeg = rel >= 0 ? 55 + 1.2 * System.Math.Min(rel, 15) : 125 - 1.2 * System.Math.Max(rel, -15);
        fromDeg += 40 * Doldrums(lat, lon) * System.Math.Sin(t / 40000.0 + lon * 0.3);
        double a = fromDeg * Geo.GeoMath.DegToRad;
        u = -speed * System.Math.Sin(a);
        v = -speed * System.Math.Cos(a);
    }

    /// <summary>Small travelling perturbations (m/s) so that no region has a perfectly steady wind.</summary>
    private static void Gusts(double lat, double lon, double t, ref double u, ref double v)
    {
        double x = lon * Geo.GeoMath.DegToRad, y = lat * Geo.GeoMath.DegToRad;
        u += 1.4 * System.Math.Sin(7 * x + 5 * y - t / 52000.0) + 0.8 * System.Math.Sin(13 * x - 9 * y + t / 31000.0);
        v += 1.4 * System.Math.Cos(6 * x - 7 * y + t / 47000.0) + 0.8 * System.Math.Cos(11 * x + 12 * y - t / 29000.0);
    }

    private static double SmoothStep(double edge0, double edge1, double x)
    {
        double k = System.Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return k * k * (3 - 2 * k);
    }

    private readonly record struct PressureCentre(double Latitude, double Longitude, double Amplitude, double RadiusKm);
}

/// <summary>Wind vector (m/s, u east, v north), pressure (hPa), depression and doldrums influences (0..~1).</summary>
internal readonly record struct WindSample(double U, double V, double SpeedMs, double PressureHpa, double LowInfluence, double DoldrumsInfluence)
{
    public double SpeedKnots => SpeedMs * 1.943844;

    /// <summary>The direction the wind blows from, degrees clockwise from north.</summary>
    public double FromDeg => Geo.GeoMath.NormalizeDeg(System.Math.Atan2(-U, -V) * Geo.GeoMath.RadToDeg);
}
