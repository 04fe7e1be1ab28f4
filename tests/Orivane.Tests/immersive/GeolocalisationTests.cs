/*
 * Checks the Geolocalisation component: sun elevation and azimuth, the light rotation made from
 * them, the simulated clock and the values handed to the sky. Each test works on the component in
 * the field _sun, which lives in a headless engine host. Sun tests put a moment and a place into
 * it, have the angles computed and compare them with fixed numbers or with the Geo functions.
 * Clock tests set a date or a time scale and, where frames matter, step the host, because the
 * elapsed seconds, the date event and the sky values are advanced by frames.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;

namespace Orivane.Tests.Immersive;

using Orivane.Geo;

public sealed class GeolocalisationTests : IDisposable
{
    private const double Day = 86400.0;

    private readonly EngineHost _host = EngineHost.CreateHeadless();
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before this scene object is
    /// made. xUnit builds a new instance of the class for each test case, so no case sees the clock
    /// another one left.
    /// </summary>
    private readonly Geolocalisation _sun = new SceneObject("Sun").AddComponent<Geolocalisation>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Takes latitude before longitude, while SetGeolocalisation takes longitude first, so the
    /// arguments are swapped on purpose. Elapsed seconds are zeroed because the simulated moment is
    /// the start time plus them; the computation comes last so that it sees all the values.
    /// </summary>
    private void At(double timestamp, float latitude, float longitude)
    {
        _sun.startTimeTS = timestamp;
        _sun.elapsedSeconds = 0;
        _sun.SetGeolocalisation(longitude, latitude);
        _sun.ComputeSunData();
    }

    [Theory]
    // Day 81 at noon UTC on the prime meridian: no declination, the equation of time alone (LST 11.8745 h).
    [InlineData(80.5 * Day, 0f, 0f, 88.12, 90.0)]
    [InlineData(80.5 * Day, 45f, 0f, 44.97, 177.34)]
    // Midsummer evening at 45° N: 12 < LST < 24, the sun lies in the west.
    [InlineData(171.75 * Day, 45f, 0f, 16.59, 286.82)]
    public void Sun_for_known_moments(double timestamp, float latitude, float longitude, double elevation, double azimuth)
    {
        // The first case can be traced by hand: 12 − 11.8745 h is 0.1255 h before solar noon,
        // times 15° per hour is 1.88°. On the equator without declination that leaves 90 − 1.88 =
        // 88.12° of elevation, due east at 90°.
        At(timestamp, latitude, longitude);

        Assert.Equal(elevation, _sun.sunElevation, 0.01);
        Assert.Equal(azimuth, _sun.sunAzimuth, 0.01);
        Assert.Equal(Geolocalisation.UnixToDateTime(timestamp), _sun.currentDate);
    }

    [Theory]
    // At 180° E the time correction alone is +720 min: 13:00 UTC is about 01:00 of the next solar day, morning.
    [InlineData(180f, 13, false)]
    // At 180° W 11:00 UTC is about 23:00 of the day before, evening.
    [InlineData(-180f, 11, true)]
    public void Azimuth_across_the_date_line(float longitude, int utcHour, bool west)
    {
        At(80 * Day + utcHour * 3600.0, 45f, longitude);

        Assert.Equal(west, _sun.sunAzimuth > 180.0);
    }

    [Fact]
    public void Both_entry_points_compute_the_same_sun()
    {
        // The fixed seed draws the same moments and places on every run. 120 days from 1 November
        // reach to the end of February, so the samples cross a change of year, where the day
        // number starts again.
        var random = new Random(2016);
        long first = new DateTimeOffset(2016, 11, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        for (int i = 0; i < 2000; i++)
        {
            long timestamp = first + (long)(random.NextDouble() * 120 * Day);
            float latitude = (float)(random.NextDouble() * 140 - 70);
            float longitude = (float)(random.NextDouble() * 360 - 180);
            At(timestamp, latitude, longitude);

            // The reference path takes two calls: the timestamp becomes a day of the year and
            // hours, then the whole day and the hours go in separately, so the fraction of the day
            // is not counted twice.
            Geo.GetTimeInfoForSunElevationAndAzimut(timestamp, out _, out double dayInYear, out double hours);
            Geo.GetSunElevationAndAzimut(System.Math.Floor(dayInYear), hours, latitude, longitude, 0,
                out double elevation, out double azimuth, out _, out _, out _, out _);

            Assert.Equal(elevation, _sun.sunElevation, 0.001);
            // Near the zenith a tiny change of direction swings the azimuth widely, so above 85°
            // only the elevation is compared.
            if (elevation < 85)
            {
                // Azimuths wrap at 360: 359.998 against 0.003 gives a raw gap of 359.995, and
                // taking the shorter way round makes it 0.005.
                double azimuthGap = System.Math.Abs(azimuth - _sun.sunAzimuth) % 360;
                Assert.True(System.Math.Min(azimuthGap, 360 - azimuthGap) < 0.01, $"azimuth {_sun.sunAzimuth} against {azimuth}");
            }
        }
    }

    [Theory]
    [InlineData(30f, 20f, 5, 10)]
    [InlineData(-45f, 150f, 18, 40)]
    [InlineData(0f, -100f, 23, 59)]
    public void A_light_turned_by_the_sun_euler_shines_from_the_sun(float latitude, float longitude, int hour, int minute)
    {
        _sun.SetDate(21, 12, 2016, hour, minute, 0);
        _sun.SetGeolocalisation(longitude, latitude);
        var light = new SceneObject("Light");

        light.transform.eulerAngles = _sun.GetSunEuler();

        double e = _sun.sunElevation * System.Math.PI / 180, a = _sun.sunAzimuth * System.Math.PI / 180;
        // Immersive scene space: x east, y up, z north.
        var towardSun = new Vector3((float)(System.Math.Cos(e) * System.Math.Sin(a)), (float)System.Math.Sin(e), (float)(System.Math.Cos(e) * System.Math.Cos(a)));
        // A light shines along its forward axis, away from the sun, hence the minus sign. Both
        // vectors have length one, so a distance of 1e-4 is an angle of about 0.006°.
        Assert.True(Vector3.Distance(-towardSun, light.transform.forward) < 1e-4f, $"forward {light.transform.forward}, sun {towardSun}");
        Assert.Equal(0f, _sun.GetSunEuler().Z);
    }

    /// <summary>
    /// The steps are 1, 500, 1000, 5000 and 10000, and both ends hold. A value between steps, such
    /// as 42, goes to the nearest step on the side asked for.
    /// </summary>
    [Theory]
    [InlineData(1f, 500f, 1f)]
    [InlineData(500f, 1000f, 1f)]
    [InlineData(1000f, 5000f, 500f)]
    [InlineData(5000f, 10000f, 1000f)]
    [InlineData(10000f, 10000f, 5000f)]
    [InlineData(42f, 500f, 1f)]
    public void Time_scale_ladder(float before, float increased, float decreased)
    {
        _sun.timeScale = before;
        _sun.IncreaseTimeScale();
        Assert.Equal(increased, _sun.timeScale);

        _sun.timeScale = before;
        _sun.DecreaseTimeScale();
        Assert.Equal(decreased, _sun.timeScale);
    }

    [Fact]
    public void Set_date_restarts_the_clock_and_set_time_of_day_keeps_the_date()
    {
        _sun.elapsedSeconds = 1234;
        _sun.SetDate(21, 12, 2016, 14, 25, 36);

        Assert.Equal(new DateTime(2016, 12, 21, 14, 25, 36, DateTimeKind.Utc), _sun.currentDate);
        Assert.Equal(0, _sun.elapsedSeconds);
        Assert.Equal(1482330336.0, _sun.startTimeTS);

        // An hour below the range ends at 0 instead of wrapping to 21, and minutes and seconds
        // stay as they were set.
        _sun.SetTimeOfDay(-3);
        Assert.Equal(new DateTime(2016, 12, 21, 0, 25, 36, DateTimeKind.Utc), _sun.currentDate);
        _sun.SetTimeOfDay(7);
        Assert.Equal(new DateTime(2016, 12, 21, 7, 25, 36, DateTimeKind.Utc), _sun.currentDate);
    }

    [Theory]
    [InlineData(30, 2, 2017, 12)]
    [InlineData(1, 13, 2017, 12)]
    [InlineData(1, 1, 2017, 24)]
    public void An_impossible_date_is_logged_and_keeps_the_clock(int day, int month, int year, int hour)
    {
        _sun.SetDate(21, 12, 2016, 14, 0, 0);
        // A non-zero elapsed time shows that a refused date does not reset it. The current date
        // still reads 14:00:00 below because it is a held value, not one worked out from the
        // elapsed seconds on reading.
        _sun.elapsedSeconds = 60;
        using var log = Log.Capture();

        _sun.SetDate(day, month, year, hour, 0, 0);

        Assert.Contains(log.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains("no such date"));
        Assert.Equal(new DateTime(2016, 12, 21, 14, 0, 0, DateTimeKind.Utc), _sun.currentDate);
        Assert.Equal(60, _sun.elapsedSeconds);
    }

    [Fact]
    public void Before_any_date_the_clock_runs_from_1970()
    {
        _host.Step();

        Assert.Equal(0, _sun.startTimeTS);
        _sun.ComputeSunData();
        Assert.Equal(1970, _sun.currentDate.Year);
        Assert.Equal(1, _sun.currentDate.DayOfYear);
    }

    [Fact]
    public void A_moment_that_is_no_date_keeps_the_last_one()
    {
        _sun.SetDate(21, 12, 2016, 12, 0, 0);
        _sun.ComputeSunData();
        double elevation = _sun.sunElevation;

        _sun.elapsedSeconds = double.PositiveInfinity;
        _sun.ComputeSunData();

        Assert.Equal(new DateTime(2016, 12, 21, 12, 0, 0, DateTimeKind.Utc), _sun.currentDate);
        Assert.Equal(elevation, _sun.sunElevation);
    }

    [Fact]
    public void Each_frame_advances_the_simulated_clock_and_sets_the_sky()
    {
        var dates = new List<DateTime>();
        // The listener is added before the first frame, so that frame's event counts too: one plus
        // three steps gives the four dates expected below.
        _sun.updateDate.AddListener(dates.Add);
        _host.Step();
        Assert.Equal(1f, _sun.timeScale);

        _sun.SetDate(21, 12, 2016, 6, 30, 0);
        _sun.SetGeolocalisation(90f, 0f);
        _sun.timeScale = 10000f;
        _host.Step(3);

        // One frame of 1/60 s at scale 10000 is about 166.67 simulated seconds, three of them 500.
        // Three times a float is exact in double, so the elapsed time can be compared without a
        // tolerance.
        float step = 1f / 60f * 10000f;
        Assert.Equal(3.0 * step, _sun.elapsedSeconds);
        Assert.Equal(_sun.startTimeTS + _sun.elapsedSeconds, Geolocalisation.DateTimeToUnix(dates[^1]), 1.0);
        Assert.Equal(4, dates.Count);
        Assert.Equal(240000f, _sun.skyDayCycleLength);
        Assert.Equal(0.4f / 240000f, _sun.skyTimePassStep);
        // 90° E is six hours ahead of UTC; the clock is now 06:30 + 500 s, seconds ignored.
        Assert.Equal(12f + 38f / 60f, _sun.skyTimeOfDay, 1e-4f);
    }

    /// <summary>
    /// The sky hour is UTC plus longitude / 15, wrapped into 0 to 24 with 24 itself excluded: 0 −
    /// 12 becomes 12, 12 + 12 becomes 0, and 3.5 − 6 becomes 21.5.
    /// </summary>
    [Theory]
    [InlineData(-180f, 0, 0, 12f)]
    [InlineData(180f, 12, 0, 0f)]
    [InlineData(-90f, 3, 30, 21.5f)]
    public void Sky_time_of_day_stays_within_the_day(float longitude, int hour, int minute, float expected)
    {
        _host.Step();
        _sun.SetDate(1, 1, 2017, hour, minute, 0);
        _sun.SetGeolocalisation(longitude, 0f);
        // At scale 0 the day cycle has no finite step to divide out, so the pass step is expected
        // to be 0 and the clock stays at the date just set.
        _sun.timeScale = 0f;

        _host.Step();

        Assert.Equal(expected, _sun.skyTimeOfDay, 1e-4f);
        Assert.Equal(0f, _sun.skyTimePassStep);
    }

    /// <summary>
    /// Rounding goes towards the past, not towards zero: half a second before 1970 is −1, where
    /// truncation would give 0.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:01.999Z", 1.0)]
    [InlineData("1969-12-31T23:59:59.500Z", -1.0)]
    [InlineData("2016-12-21T10:44:00Z", 1482317040.0)]
    public void Unix_seconds_are_rounded_down(string date, double seconds)
    {
        var utc = DateTime.Parse(date, null, System.Globalization.DateTimeStyles.AdjustToUniversal);

        Assert.Equal(seconds, Geolocalisation.DateTimeToUnix(utc));
        Assert.Equal(DateTimeKind.Utc, Geolocalisation.UnixToDateTime(seconds).Kind);
        Assert.Equal(System.Math.Floor(seconds), Geolocalisation.DateTimeToUnix(Geolocalisation.UnixToDateTime(seconds)));
    }
}
