/*
 * Models travelling lows as fixed parameters from which position and depth are computed for any
 * moment. Generate draws the whole list from one seeded random sequence through Create, so the
 * same seed and times give the same lows. WindField keeps those alive on each day and calls
 * CentreAt for every sample.
 */
namespace Orivane.RaceServer.Weather;

/// <summary>A travelling low: born somewhere in the storm tracks, deepens, drifts east and poleward, fills.</summary>
internal sealed class Depression
{
    public required long BornUnix { get; init; }
    public required long DiesUnix { get; init; }
    public required double StartLatitude { get; init; }
    public required double StartLongitude { get; init; }
    public required double EastSpeedKmPerDay { get; init; }
    public required double PolewardDegPerDay { get; init; }
    public required double MaxDepthHpa { get; init; }
    public required double RadiusKm { get; init; }

    /// <summary>
    /// Doesn't check the lifetime: just outside it the sine turns the depth negative, so callers
    /// must first test the time, as WindField.Sample does.
    /// </summary>
    public void CentreAt(double unix, out double latitude, out double longitude, out double depthHpa)
    {
        double days = (unix - BornUnix) / 86400.0;
        double life = (DiesUnix - BornUnix) / 86400.0;
        // The sign of the starting latitude sends the low towards its own pole.
        latitude = StartLatitude + System.Math.Sign(StartLatitude) * PolewardDegPerDay * days;
        // A degree of longitude shrinks towards the poles: at 45° it is about 78.6 km, so 2000 km
        // east is about 25.4°. Lows from Generate stay below 60°, which keeps the divisor well
        // above zero.
        double kmPerDeg = 111.195 * System.Math.Cos(latitude * Geo.GeoMath.DegToRad);
        longitude = Geo.GeoMath.NormalizeLongitude(StartLongitude + EastSpeedKmPerDay * days / kmPerDeg);
        // Zero at birth and death and deepest at mid-life: a 30 hPa low living 4 days has about 21
        // hPa after one.
        depthHpa = MaxDepthHpa * System.Math.Sin(System.Math.PI * days / life);
    }

    /// <summary>The lows of the southern westerlies and of the northern storm tracks, from a little before the start.</summary>
    public static Depression[] Generate(int seed, long fromUnix, long toUnix)
    {
        var random = new Random(seed * 7919 + 17);
        var lows = new List<Depression>();
        // Lows live at most 7 days, so starting 8 days early gives the first day its share of
        // older ones.
        long start = fromUnix - 8 * 86400;
        // About one and a half new lows a day around the Southern Ocean, one in the northern oceans.
        for (double t = start; t < toUnix; t += 86400 / 2.0 * (0.6 + 0.8 * random.NextDouble()))
            lows.Add(Create(random, (long)t, -38 - 10 * random.NextDouble(), -180 + 360 * random.NextDouble(), 16, 38));
        for (double t = start; t < toUnix; t += 86400 * (0.6 + 0.8 * random.NextDouble()))
        {
            // Three in five start between 75°W and 20°W, the rest from 140°E across the date line;
            // CentreAt normalises values above 180.
            double lon = random.NextDouble() < 0.6 ? -75 + 55 * random.NextDouble() : 140 + 90 * random.NextDouble();
            lows.Add(Create(random, (long)t, 36 + 10 * random.NextDouble(), lon, 12, 32));
        }
        return lows.ToArray();
    }

    /// <summary>
    /// The order of the random draws is part of the result: adding or moving one changes the lows
    /// that follow for a given seed.
    /// </summary>
    private static Depression Create(Random random, long born, double lat, double lon, double minDepth, double maxDepth)
    {
        double lifeDays = 3 + 4 * random.NextDouble();
        return new Depression
        {
            BornUnix = born,
            DiesUnix = born + (long)(lifeDays * 86400),
            StartLatitude = lat,
            StartLongitude = lon,
            EastSpeedKmPerDay = 800 + 700 * random.NextDouble(),
            PolewardDegPerDay = 0.5 + 1.2 * random.NextDouble(),
            MaxDepthHpa = minDepth + (maxDepth - minDepth) * random.NextDouble(),
            RadiusKm = 550 + 450 * random.NextDouble(),
        };
    }
}
