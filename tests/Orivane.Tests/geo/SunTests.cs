namespace Orivane.Tests.Geo;

// Inside the namespace, so that Geo names the helper class rather than this test namespace.
using Orivane.Geo;

public class SunTests
{
    [Theory]
    [InlineData(0L, 0, 1.0, 0.0)]
    [InlineData(94651200L, 2, 366.5, 12.0)]
    [InlineData(94694400L, 3, 1.0, 0.0)]
    [InlineData(-43200L, -1, 365.5, 12.0)]
    [InlineData(1483225200L, 46, 366.958333, 23.0)]
    public void Time_info_splits_a_timestamp_on_four_year_cycles(long timestamp, int years, double dayInYear, double hours)
    {
        Geo.GetTimeInfoForSunElevationAndAzimut(timestamp, out int nbYears, out double day, out double hoursInDay);

        Assert.Equal(years, nbYears);
        Assert.Equal(dayInYear, day, 0.000001);
        Assert.Equal(hours, hoursInDay, 0.000001);
    }

    [Fact]
    public void Time_info_agrees_with_the_calendar_from_1901_to_2099()
    {
        var random = new Random(1901);
        long first = new DateTimeOffset(1901, 3, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        long last = new DateTimeOffset(2099, 12, 31, 23, 59, 59, TimeSpan.Zero).ToUnixTimeSeconds();
        for (int i = 0; i < 5000; i++)
        {
            // Whole minutes keep the hour's fraction exact enough to compare.
            long timestamp = (first + (long)(random.NextDouble() * (last - first))) / 60 * 60;
            DateTime date = DateTimeOffset.FromUnixTimeSeconds(timestamp).UtcDateTime;

            Geo.GetTimeInfoForSunElevationAndAzimut(timestamp, out int nbYears, out double dayInYear, out double hoursInDay);

            Assert.Equal(date.Year, 1970 + nbYears);
            Assert.Equal(date.DayOfYear, (int)System.Math.Floor(dayInYear));
            Assert.Equal(date.Hour + date.Minute / 60.0, hoursInDay, 0.00001);
        }
    }

    [Theory]
    // Day 81 at noon UTC on the prime meridian: B = 0, no declination, the equation of time alone.
    [InlineData(81, 12.0, 0.0, 0.0, 88.12, 90.0, -1.8825, 0.0, -7.53, -7.53)]
    [InlineData(81, 12.0, 45.0, 0.0, 44.97, 177.34, -1.8825, 0.0, -7.53, -7.53)]
    // Midsummer evening: 12 < LST < 24, the sun lies in the west.
    [InlineData(172, 18.0, 45.0, 0.0, 16.59, 286.82, 89.64, 23.45, -1.447, -1.447)]
    public void Solar_model_values(double day, double hours, double latitude, double longitude,
        double elevation, double azimuth, double hourAngle, double declination, double equationOfTime, double timeCorrection)
    {
        Geo.GetSunElevationAndAzimut(day, hours, latitude, longitude, 0.0,
            out double el, out double az, out double hra, out double decl, out double eot, out double tc);

        Assert.Equal(elevation, el, 0.01);
        Assert.Equal(azimuth, az, 0.01);
        Assert.Equal(hourAngle, hra, 0.01);
        Assert.Equal(declination, decl, 0.01);
        Assert.Equal(equationOfTime, eot, 0.01);
        Assert.Equal(timeCorrection, tc, 0.01);
    }

    [Theory]
    // Local solar time past 24 h is the next solar morning: not flipped.
    [InlineData(180.0, 13.0, false)]
    // Local solar time below 0 is the previous solar evening: flipped to the west.
    [InlineData(-180.0, 11.0, true)]
    [InlineData(0.0, 9.0, false)]
    [InlineData(0.0, 15.0, true)]
    public void Azimuth_lies_west_in_the_solar_afternoon_whichever_day_it_falls_in(double longitude, double hours, bool west)
    {
        Geo.GetSunElevationAndAzimut(81, hours, 45.0, longitude, 0.0, out _, out double azimuth, out double hourAngle, out _, out _, out double tc);

        Assert.Equal(west, azimuth > 180.0);
        Assert.Equal(15.0 * (hours + tc / 60.0 - 12.0), hourAngle, 1e-9);
    }

    [Fact]
    public void Time_correction_subtracts_the_time_zone()
    {
        Geo.GetSunElevationAndAzimut(81, 12.0, 45.0, 30.0, 2.0, out double elevation, out _, out _, out _, out _, out double tc);
        Geo.GetSunElevationAndAzimut(81, 12.0, 45.0, 0.0, 0.0, out double elevationGreenwich, out _, out _, out _, out _, out _);

        Assert.Equal(-7.53, tc, 0.01);
        Assert.Equal(elevationGreenwich, elevation, 1e-9);
    }

    [Fact]
    public void Sun_at_the_zenith_gives_a_finite_azimuth()
    {
        // Day 81, equator, the moment the local solar time is exactly 12.
        Geo.GetSunElevationAndAzimut(81, 12.0 + 7.53 / 60.0, 0.0, 0.0, 0.0, out double elevation, out double azimuth, out _, out _, out _, out _);

        Assert.Equal(90.0, elevation, 0.001);
        Assert.True(double.IsFinite(azimuth));
    }

    /// <summary>
    /// The model against the NOAA formulation over 2016, hourly, from the polar circles to 80° N and around the
    /// world. Measured: elevation within 1.41°, the sun's direction within 1.41°, the azimuth within 5.7° while
    /// the sun is more than 10° from the zenith and nadir (near the zenith the azimuth itself is ill defined).
    /// The error is the model's: its sine declination is off by up to 1.38° (mid-October) and its equation of
    /// time by up to 1.3 minutes.
    /// </summary>
    [Fact]
    public void Model_follows_an_accurate_solar_position_within_a_degree_and_a_half()
    {
        long start = new DateTimeOffset(2016, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        double[] latitudes = [-66.0, -45.0, -23.44, 0.0, 23.44, 45.0, 66.0, 80.0];
        double[] longitudes = [-179.5, -120.0, -9.1, 0.0, 75.0, 179.5];
        double worstElevation = 0, worstAzimuth = 0, worstDirection = 0;
        foreach (double latitude in latitudes)
        {
            foreach (double longitude in longitudes)
            {
                for (int hour = 0; hour < 366 * 24; hour++)
                {
                    long timestamp = start + hour * 3600L;
                    Geo.GetTimeInfoForSunElevationAndAzimut(timestamp, out _, out double dayInYear, out double hoursInDay);
                    Geo.GetSunElevationAndAzimut(System.Math.Floor(dayInYear), hoursInDay, latitude, longitude, 0.0,
                        out double elevation, out double azimuth, out _, out _, out _, out _);
                    var (expectedElevation, expectedAzimuth) = NoaaSolarPosition.Compute(timestamp, latitude, longitude);

                    worstElevation = System.Math.Max(worstElevation, System.Math.Abs(elevation - expectedElevation));
                    worstDirection = System.Math.Max(worstDirection, AngleBetweenDirections(elevation, azimuth, expectedElevation, expectedAzimuth));
                    if (System.Math.Abs(expectedElevation) < 80.0)
                    {
                        double azimuthError = System.Math.Abs(azimuth - expectedAzimuth);
                        worstAzimuth = System.Math.Max(worstAzimuth, System.Math.Min(azimuthError, 360.0 - azimuthError));
                    }
                }
            }
        }

        Assert.InRange(worstElevation, 0.0, 1.5);
        Assert.InRange(worstDirection, 0.0, 1.5);
        Assert.InRange(worstAzimuth, 0.0, 6.0);
    }

    private static double AngleBetweenDirections(double elevation1, double azimuth1, double elevation2, double azimuth2)
    {
        const double Deg = System.Math.PI / 180.0;
        double cosine = System.Math.Sin(elevation1 * Deg) * System.Math.Sin(elevation2 * Deg)
            + System.Math.Cos(elevation1 * Deg) * System.Math.Cos(elevation2 * Deg) * System.Math.Cos((azimuth1 - azimuth2) * Deg);
        return System.Math.Acos(System.Math.Clamp(cosine, -1.0, 1.0)) / Deg;
    }
}
