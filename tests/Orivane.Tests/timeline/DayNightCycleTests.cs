/*
 * Checks the night map painted over the globe against the sun model in Geo, and when it is
 * repainted. CalculateSunPosition stores the sun for a timestamp and UpdateNightMap paints from
 * it, so the calls go in that order. The first class compares the texels' greys with the model's
 * sun elevation, running from black at 2.5° below the horizon to white at 2.5° above. The second
 * lets the frame loop do the work and counts the repaints as the clock moves and the display is
 * switched.
 */
using Orivane.Engine;
using Orivane.Timeline;

namespace Orivane.Tests.Timeline;

using Orivane.Geo;

public sealed class DayNightCycleTests : IDisposable
{
    private const long Day = 86400;
    // Day 81 of 1970 at 12:00 UTC: no declination.
    private const long EquinoxNoon1970 = 80 * Day + 12 * 3600;

    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly DayNightCycle _cycle = new SceneObject("DayNightCycle").AddComponent<DayNightCycle>();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> RaceMoments => new()
    {
        "2016-11-20T06:00:00Z",
        "2016-12-21T10:44:00Z", // the December solstice
        "2016-12-21T22:00:00Z",
        "2017-01-15T15:30:00Z",
        "2017-02-14T00:00:00Z",
        "2017-03-20T10:29:00Z", // the March equinox
    };

    /// <summary>
    /// The trailing Z makes the dates UTC, and the invariant culture keeps parsing independent of
    /// the machine's settings.
    /// </summary>
    private static long Unix(string date) => DateTimeOffset.Parse(date, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();

    private void Paint(long timestamp)
    {
        _cycle.CalculateSunPosition(timestamp);
        _cycle.UpdateNightMap();
    }

    /// <summary>
    /// Red stands for the grey because the map's colour channels are equal, which
    /// AssertGreysFollowTheModel checks.
    /// </summary>
    private byte Grey(int x, int row) => _cycle.nightMap.GetPixel(x, row).r;

    /// <summary>
    /// Gives the centre of a texel on the 720-column map, half a degree per column: column 0 is at
    /// -179.75° and column 360 at 0.25°. Fractional columns work too, as TerminatorColumns returns
    /// them.
    /// </summary>
    private static double ColumnLongitude(double x) => -180.0 + (x + 0.5) * 0.5;

    /// <summary>
    /// Texture rows run from south to north: row 0 is at -89.75° and row 180 at 0.25°. The scan
    /// rows of pixelPhi run the other way.
    /// </summary>
    private static double RowLatitude(int row) => -90.0 + (row + 0.5) * 0.5;

    private static double ModelElevation(long timestamp, double latitude, double longitude)
    {
        // The day is floored because its fraction is already passed on as the hours; leaving it in
        // would count the time of day twice.
        Geo.GetTimeInfoForSunElevationAndAzimut(timestamp, out _, out double dayInYear, out double hours);
        Geo.GetSunElevationAndAzimut(System.Math.Floor(dayInYear), hours, latitude, longitude, 0,
            out double elevation, out _, out _, out _, out _, out _);
        return elevation;
    }

    /// <summary>The longitude, between two others, where the model's sun crosses the horizon.</summary>
    private static double ModelHorizonCrossing(long timestamp, double latitude, double west, double east)
    {
        // Bisection needs the sun on opposite sides of the horizon at the two ends, which the
        // assert makes sure of. Each pass keeps the half where the sign changes, so after 60
        // halvings the window is as narrow as a double allows.
        double westElevation = ModelElevation(timestamp, latitude, west);
        Assert.True(westElevation * ModelElevation(timestamp, latitude, east) < 0, "the sun crosses the horizon in the window");
        for (int i = 0; i < 60; i++)
        {
            double middle = (west + east) / 2;
            double elevation = ModelElevation(timestamp, latitude, middle);
            if (elevation * westElevation > 0) (west, westElevation) = (middle, elevation);
            else east = middle;
        }
        return (west + east) / 2;
    }

    /// <summary>Columns (fractional, between texel centres) where a row's grey crosses one half, west to east.</summary>
    private List<double> TerminatorColumns(int row)
    {
        var crossings = new List<double>();
        int width = _cycle.nightMap.width;
        for (int x = 0; x < width; x++)
        {
            // The next column wraps round, so a crossing at the date line is found. Greys are
            // whole numbers, so their distance from 127.5 is never zero and no crossing is
            // skipped. With greys 100 and 150, a is -27.5 and b is 22.5, which puts the crossing
            // at x + 0.55.
            double a = Grey(x, row) - 127.5, b = Grey((x + 1) % width, row) - 127.5;
            if (a * b < 0) crossings.Add(x + a / (a - b));
        }
        return crossings;
    }

    /// <summary>
    /// The value is 180 less half the column, with 360 added once that is no longer positive:
    /// column 359 gives 0.5, and column 360 gives 360 instead of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 180f)]
    [InlineData(359, 0.5f)]
    [InlineData(360, 360f)]
    [InlineData(719, 180.5f)]
    public void Column_longitudes_count_westward(int x, float lambda) => Assert.Equal(lambda, _cycle.pixelLambda(x));

    /// <summary>
    /// Latitude here is 90 less half the scan row, so 359 gives -89.5, half a degree short of the
    /// south pole.
    /// </summary>
    [Theory]
    [InlineData(0, 90f)]
    [InlineData(180, 0f)]
    [InlineData(359, -89.5f)]
    public void Scan_rows_start_at_the_north_pole(int y, float phi) => Assert.Equal(phi, _cycle.pixelPhi(y));

    [Theory]
    [MemberData(nameof(RaceMoments))]
    public void The_sun_stands_where_the_model_puts_it_at_the_zenith(string date)
    {
        long timestamp = Unix(date);

        _cycle.CalculateSunPosition(timestamp);

        // The sun is placed at distance 3 from the globe's centre. Turning that position back into
        // a latitude and longitude gives the point below it, where the model must see the sun
        // almost straight overhead.
        Assert.Equal(3f, _cycle._sunPosition.Length(), 1e-5f);
        var subsolar = GlobeCoordinates.CartesianToLatLong(_cycle._sunPosition);
        Assert.True(ModelElevation(timestamp, subsolar.Latitude, subsolar.Longitude) > 89.99);
    }

    [Fact]
    public void At_the_1970_equinox_noon_the_sun_stands_off_the_prime_meridian_by_the_equation_of_time()
    {
        _cycle.CalculateSunPosition(EquinoxNoon1970);

        // 12:00 UTC less 7.53 minutes of equation of time: the sun is still 1.88° east of Greenwich.
        Assert.Equal(180f - 7.53f / 4f, _cycle._sunInfo.Y, 1e-3f);
        Assert.Equal(0f, _cycle._sunInfo.Z, 1e-6f);
        // The earth turns one degree in four minutes, so 7.53 minutes make 1.88°. At distance 3,
        // the cosine of that angle gives 2.998 and the sine 0.0985.
        Assert.Equal(2.998f, _cycle._sunPosition.X, 1e-3f);
        Assert.Equal(0f, _cycle._sunPosition.Y, 1e-6f);
        Assert.Equal(0.0985f, _cycle._sunPosition.Z, 1e-3f);
    }

    [Fact]
    public void At_the_1970_equinox_noon_the_map_is_day_over_africa_and_night_over_the_pacific()
    {
        Paint(EquinoxNoon1970);

        // Away from the poles, where the equinox sun grazes the horizon all day.
        for (int row = 60; row <= 300; row += 20)
        {
            // Column 360 lies just east of Greenwich, while columns 0 and 719 lie on either side
            // of the date line. The rows run from about 60° south to 60° north.
            Assert.Equal(255, Grey(360, row));
            Assert.Equal(0, Grey(0, row));
            Assert.Equal(0, Grey(719, row));
        }
        // Twilight: ten columns (5° of longitude) of grey around each crossing at the equator.
        foreach (int row in new[] { 179, 180 })
        {
            int grey = Enumerable.Range(0, 720).Count(x => Grey(x, row) is > 0 and < 255);
            // Two crossings of ten columns make twenty; the range allows one more or less for
            // where the texel centres fall.
            Assert.InRange(grey, 19, 21);
        }
    }

    [Theory]
    [MemberData(nameof(RaceMoments))]
    public void The_terminator_crosses_the_equator_where_the_model_puts_sunrise_and_sunset(string date)
    {
        long timestamp = Unix(date);
        Paint(timestamp);

        // The two rows on either side of the equator.
        foreach (int row in new[] { 179, 180 })
        {
            var columns = TerminatorColumns(row);
            // A row at the equator has one sunrise and one sunset. More crossings would mean stray
            // greys, and fewer a missing edge.
            Assert.Equal(2, columns.Count);
            foreach (double column in columns)
            {
                double longitude = ColumnLongitude(column);
                // The model's horizon is sought within one degree of the painted one, and a
                // terminator further off fails inside the search. The limit of 0.05° is a tenth of
                // a column.
                double model = ModelHorizonCrossing(timestamp, RowLatitude(row), longitude - 1, longitude + 1);
                Assert.True(System.Math.Abs(model - longitude) < 0.05, $"terminator at {longitude:F3}°, the model's horizon at {model:F3}°");
            }
        }
    }

    [Theory]
    [MemberData(nameof(RaceMoments))]
    public void Every_texel_is_day_night_or_twilight_as_the_model_sun_stands(string date) =>
        AssertGreysFollowTheModel(_cycle, Unix(date));

    [Fact]
    public void A_map_whose_rows_do_not_fill_whole_vectors_is_painted_alike()
    {
        var odd = new SceneObject("Odd");
        // The object is switched off while the size fields are set, so that the map is created at
        // that size when it is switched on. A width of 723 leaves three texels over after groups
        // of 4, 8 or 16.
        odd.SetActive(false);
        var cycle = odd.AddComponent<DayNightCycle>();
        cycle._nightMapWidth = 723;
        cycle._nightMapHeight = 181;
        odd.SetActive(true);

        Assert.Equal(723, cycle.nightMap.width);
        AssertGreysFollowTheModel(cycle, Unix("2016-12-21T10:44:00Z"));
    }

    /// <summary>
    /// Paints the moment, then compares the texels of every third row with the model at their
    /// centres. The steps in degrees come from the map's own size, so it works for the odd map as
    /// well as the default one.
    /// </summary>
    private static void AssertGreysFollowTheModel(DayNightCycle cycle, long timestamp)
    {
        cycle.CalculateSunPosition(timestamp);
        cycle.UpdateNightMap();
        var map = cycle.nightMap;
        double degreesPerColumn = 360.0 / map.width, degreesPerRow = 180.0 / map.height;
        // Grey 0 at 2.5° below the horizon to 255 at 2.5° above, with a little slack for rounding.
        for (int row = 0; row < map.height; row += 3)
            for (int x = 0; x < map.width; x++)
            {
                double elevation = ModelElevation(timestamp, -90 + (row + 0.5) * degreesPerRow, -180 + (x + 0.5) * degreesPerColumn);
                // The ramp is 5° wide and centred on the horizon: a sun 1° up gives 0.5 + 0.2 =
                // 0.7, a grey of 178.5. Beyond 2.5° either way it is clamped to black or white.
                double expected = System.Math.Clamp(0.5 + elevation / 5.0, 0, 1) * 255;
                var texel = map.GetPixel(x, row);
                Assert.True(System.Math.Abs(expected - texel.r) <= 2, $"texel ({x}, {row}): {texel.r}, model {expected:F1}");
                Assert.Equal(new Color32(texel.r, texel.r, texel.r, 255), texel);
            }
    }

    [Theory]
    [InlineData("2016-12-21T10:44:00Z", false)]
    [InlineData("2016-06-21T00:00:00Z", true)]
    public void The_summer_pole_is_day_and_the_winter_pole_night(string date, bool northernSummer)
    {
        Paint(Unix(date));

        for (int x = 0; x < 720; x++)
        {
            // Row 359 lies a quarter of a degree from the north pole and row 0 as near the south
            // pole. At a solstice the sun stays far above one and far below the other at any
            // longitude, so no twilight appears.
            Assert.Equal(northernSummer ? 255 : 0, Grey(x, 359));
            Assert.Equal(northernSummer ? 0 : 255, Grey(x, 0));
        }
    }

    [Fact]
    public void A_wider_margin_widens_the_twilight_band()
    {
        var wide = new SceneObject("Wide").AddComponent<DayNightCycle>();
        // The margin is the whole width of one twilight band in degrees. Twelve degrees make 24
        // columns at each of the two crossings, 48 in all, against about 20 with the default.
        wide._factorMargin = 12f;
        _cycle.CalculateSunPosition(EquinoxNoon1970);
        wide.CalculateSunPosition(EquinoxNoon1970);
        _cycle.UpdateNightMap();
        wide.UpdateNightMap();

        int narrowBand = Enumerable.Range(0, 720).Count(x => Grey(x, 180) is > 0 and < 255);
        int wideBand = Enumerable.Range(0, 720).Count(x => wide.nightMap.GetPixel(x, 180).r is > 0 and < 255);
        Assert.InRange(wideBand, 2 * 23, 2 * 25);
        Assert.True(wideBand > 2 * narrowBand);
    }
}

/// <summary>
/// Lets the engine's frames drive the cycle, where the other class calls it directly. The map's
/// version serves as a count of repaints, and lastTimestamp tells which second was painted last.
/// </summary>
public sealed class DayNightCycleFrameTests : IDisposable
{
    private static readonly DateTime RaceAvailable = new(2016, 11, 6, 12, 0, 0, DateTimeKind.Utc);

    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly TimeManager _clock = new SceneObject("TimeManager").AddComponent<TimeManager>();
    private readonly SceneObject _decoration = new("NightDecoration");
    private readonly DayNightCycle _cycle;

    public DayNightCycleFrameTests()
    {
        // Timestamps in these tests are this start, noon on 6 November 2016, plus the clock's
        // theoricalTime in seconds.
        _clock.raceTimes = new RaceTimes(RaceAvailable, RaceAvailable, RaceAvailable.AddDays(100));
        var cycleObject = new SceneObject("DayNightCycle");
        _cycle = cycleObject.AddComponent<DayNightCycle>();
        _cycle.nightVecto = [_decoration];
        // Hidden from the start, so that finding it active later proves that the cycle showed it.
        _decoration.SetActive(false);
        // The clock starts at time 0 on its first frame; the tests then place it.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private int uploads => _cycle.nightMap.version;

    [Fact]
    public void Off_at_start_nothing_is_computed()
    {
        // The clock is moved on purpose, so it is the switch being off, and not an unchanged
        // second, that prevents the work.
        _clock.theoricalTime = 3600;
        _host.Step(3);

        Assert.False(_cycle.isActive);
        Assert.Null(_cycle.lastTimestamp);
        Assert.Equal(0, uploads);
    }

    [Fact]
    public void Switched_on_at_the_start_of_the_race_it_computes_at_once()
    {
        _cycle.ToggleDisplayDayCycle(true);
        _host.Step();

        // The clock still stands at zero and has not moved, so having painted nothing yet must be
        // enough to trigger the first computation.
        Assert.Equal((long)(RaceAvailable - DateTime.UnixEpoch).TotalSeconds, _cycle.lastTimestamp);
        Assert.Equal(1, uploads);
        Assert.True(_decoration.activeSelf);
    }

    [Fact]
    public void Recomputes_once_per_change_of_the_clock_second_only()
    {
        _cycle.ToggleDisplayDayCycle(true);
        _clock.theoricalTime = 7200;
        _host.Step(3);
        Assert.Equal(1, uploads);

        // Within the same second the sun has not moved.
        _clock.theoricalTime = 7200.5f;
        _host.Step();
        // 7200.5 falls in the same whole second as 7200, so the count stays at one until the clock
        // reaches 7201.
        Assert.Equal(1, uploads);

        _clock.theoricalTime = 7201;
        _host.Step();
        Assert.Equal(2, uploads);
        Assert.Equal((long)(RaceAvailable - DateTime.UnixEpoch).TotalSeconds + 7201, _cycle.lastTimestamp);
    }

    [Fact]
    public void A_paused_clock_toggled_off_and_on_does_not_recompute()
    {
        _cycle.ToggleDisplayDayCycle(true);
        _clock.theoricalTime = 600;
        _host.Step();

        _cycle.ToggleDisplayDayCycle(false);
        _host.Step();
        Assert.False(_decoration.activeSelf);
        _cycle.ToggleDisplayDayCycle(true);
        _host.Step(2);

        // The last painted second is kept while the display is off. Switching on again in that
        // same second shows the decoration without repainting the map.
        Assert.Equal(1, uploads);
        Assert.True(_decoration.activeSelf);
    }

    [Fact]
    public void While_off_the_clock_moves_without_recomputing_and_switching_on_catches_up()
    {
        _cycle.ToggleDisplayDayCycle(true);
        _host.Step();
        _cycle.ToggleDisplayDayCycle(false);
        _clock.theoricalTime = 86400;
        _host.Step(2);
        // The clock has jumped a whole day, yet the count is unchanged while the display is off.
        // The first frame after switching on then paints the new moment once.
        Assert.Equal(1, uploads);

        _cycle.ToggleDisplayDayCycle(true);
        _host.Step();

        Assert.Equal(2, uploads);
        Assert.Equal((long)(RaceAvailable - DateTime.UnixEpoch).TotalSeconds + 86400, _cycle.lastTimestamp);
    }
}
