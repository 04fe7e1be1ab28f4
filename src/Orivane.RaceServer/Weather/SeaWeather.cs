/*
 * Derives a plausible weather report from a wind sample, a position and a time. At keeps no state
 * and draws no random numbers, so equal inputs give equal reports. Sea temperature comes first and
 * air temperature builds on it; cloud and rain share one noise value, so they tend to thicken
 * together, and waves combine local wind sea with background swell.
 */
namespace Orivane.RaceServer.Weather;

/// <summary>The weather reported with a boat's ranking: follows latitude, time of day and the wind field's systems.</summary>
internal static class SeaWeather
{
    // Sea surface temperature (°C) by |latitude|, southern summer and northern winter.
    private static readonly (double Lat, double Sst)[] s_southSst =
        [(0, 27.5), (10, 26.5), (20, 24.5), (30, 21), (40, 15), (45, 11), (50, 7), (55, 4), (60, 1.5), (70, -1.5), (90, -1.8)];
    private static readonly (double Lat, double Sst)[] s_northSst =
        [(0, 27.5), (10, 27), (20, 24.5), (30, 21), (35, 18.5), (40, 15.5), (45, 13), (50, 10), (60, 6), (70, 1), (90, -1.8)];

    public static WeatherReport At(WindSample wind, double latitude, double longitude, long unixSeconds)
    {
        double sst = Interpolate(latitude < 0 ? s_southSst : s_northSst, System.Math.Abs(latitude))
            + 1.2 * System.Math.Sin(longitude * 0.05 + latitude * 0.11);
        // Local solar time, 15° of longitude to the hour. The 48 keeps the sum positive, since %
        // keeps the sign in C#: midnight UTC at 90°W gives 42 % 24 = 18.
        double solarHour = ((unixSeconds % 86400) / 3600.0 + longitude / 15.0 + 48) % 24;
        // Warmest at 15:00 solar time, 0.8 above the sea, and coldest at 03:00, 2.4 below it,
        // before a nearby low cools it further.
        double air = sst - 0.8 + 1.6 * System.Math.Cos((solarHour - 15) / 24 * 2 * System.Math.PI) - 2.5 * wind.LowInfluence;

        double noise = Noise(latitude, longitude, unixSeconds);
        double abs = System.Math.Abs(latitude);
        // Clearest between 18° and 28° at 20 %, rising to 65 % from 45° polewards and 35 % within
        // 5° of the equator.
        double baseCloud = 20 + 45 * SmoothStep(28, 45, abs) + 15 * (1 - SmoothStep(5, 18, abs));
        double cloud = System.Math.Clamp(baseCloud + 45 * wind.LowInfluence + 45 * wind.DoldrumsInfluence + 18 * noise, 0, 100);

        // Millimetres over the three hours before the report.
        double rainRate = 5 * System.Math.Max(0, wind.LowInfluence - 0.25) + 4 * wind.DoldrumsInfluence * System.Math.Max(0, noise + 0.2);
        // The 0.8 mm taken off leaves light rain as dry. A low influence of 0.75 outside the
        // doldrums gives 2.5 mm an hour, so 7.5 - 0.8 = 6.7.
        double rain = System.Math.Round(System.Math.Max(0, rainRate * 3 - 0.8), 1);

        double windSea = 0.021 * wind.SpeedMs * wind.SpeedMs;
        // Signed latitudes make each term act in one hemisphere only: 3.2 m from 50°S, 1.8 m from
        // 50°N and 0.9 m between the 35° parallels.
        double swell = 0.9 + 2.3 * SmoothStep(35, 50, -latitude) + 0.9 * SmoothStep(35, 50, latitude);
        // Heights add as squares: a 10 m/s wind raises 2.1 m, which with 0.9 m of swell makes
        // about 2.3 m.
        double waves = System.Math.Clamp(System.Math.Sqrt(windSea * windSea + swell * swell), 0.2, 16);
        double swellFrom = latitude < -30 ? 245 : latitude > 30 ? 290 : wind.FromDeg;
        // The higher of the two parts sets the direction; swell comes from a fixed westerly
        // quarter beyond 30° and follows the wind nearer the equator.
        double waveFrom = windSea >= swell ? wind.FromDeg : swellFrom;

        return new WeatherReport(
            (int)System.Math.Round(cloud),
            rain,
            (int)System.Math.Round(air),
            (int)System.Math.Round(sst),
            (int)System.Math.Round(wind.PressureHpa),
            System.Math.Round(waves, 1),
            Geo.GeoMath.NormalizeDeg(waveFrom));
    }

    /// <summary>
    /// Rows must start at 0 and ascend in latitude. At 42.5° south the value lies halfway between
    /// 15 and 11, so 13; past the last row its value is held.
    /// </summary>
    private static double Interpolate((double Lat, double Value)[] table, double lat)
    {
        for (int i = 1; i < table.Length; i++)
            if (lat <= table[i].Lat)
            {
                double f = (lat - table[i - 1].Lat) / (table[i].Lat - table[i - 1].Lat);
                return table[i - 1].Value + f * (table[i].Value - table[i - 1].Value);
            }
        return table[^1].Value;
    }

    /// <summary>Smooth pseudo-random value in about −1..1 varying over hundreds of miles and hours.</summary>
    private static double Noise(double lat, double lon, long unix)
    {
        // Time in units of six hours.
        double t = unix / 21600.0;
        return 0.5 * System.Math.Sin(lat * 0.31 + t * 0.7) * System.Math.Cos(lon * 0.23 - t * 0.45)
            + 0.5 * System.Math.Sin(lon * 0.57 + lat * 0.41 + t * 1.3);
    }

    private static double SmoothStep(double edge0, double edge1, double x)
    {
        // Clamped, so the result is exactly 0 up to edge0 and 1 from edge1, with no kink at either
        // end. The edges must differ, as their distance is the divisor.
        double k = System.Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return k * k * (3 - 2 * k);
    }
}

/// <summary>Cloud cover (%), rain (mm over 3 h), air and sea temperature (°C), pressure (hPa), waves (m, from-direction).</summary>
internal readonly record struct WeatherReport(
    int CloudCoverPercent, double RainMm, int AirTemperature, int SeaTemperature, int PressureHpa, double WaveHeightM, double WaveFromDeg);
