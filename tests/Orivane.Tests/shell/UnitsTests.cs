/*
 * Checks how figures and dates are written in the chosen units, language and zone, and that the
 * choices last. UnitsManager holds the choices and stores them through KeyValueStore, while the
 * static Units methods turn raw knots, nautical miles and Unix seconds into text according to
 * them. The first tests set one choice and compare the text; the last two follow the choices into
 * a second manager and into labels already on screen. The ActorScene must exist before the manager
 * is added, and the stored choices are reset after each test.
 */
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.Tests.Actors;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Shell;

/// <summary>Speeds, distances and dates in the spectator's units and zone, in both languages, remembered between sessions.</summary>
public sealed class UnitsTests : IDisposable
{
    private readonly ActorScene _scene = new();
    private readonly UnitsManager _units;

    public UnitsTests()
    {
        // The field initialisers have already run, so the scene and its host exist when the
        // manager is added. The step then gives it a first frame before a test sets anything.
        _units = new SceneObject("UnitsManager").AddComponent<UnitsManager>();
        _scene.host.Step();
    }

    public void Dispose()
    {
        _scene.Dispose();
        Device.ResetOverrides();
        TemporaryStore.Reset();
    }

    /// <summary>
    /// Ten knots times 1.852 is 18.52, shown as 18.5 km/h, and divided by 3.6 that is 5.14, shown
    /// as 5.1 m/s. The language decides the decimal mark and the name of knots. An unknown speed,
    /// NaN, becomes a bare dash without a unit.
    /// </summary>
    [Theory]
    [InlineData(SpeedUnit.Knots, "en", 12.34f, "12.3 kts")]
    [InlineData(SpeedUnit.Knots, "fr", 12.34f, "12,3 nds")]
    [InlineData(SpeedUnit.KilometresPerHour, "en", 10f, "18.5 km/h")]
    [InlineData(SpeedUnit.KilometresPerHour, "fr", 10f, "18,5 km/h")]
    [InlineData(SpeedUnit.MetresPerSecond, "en", 10f, "5.1 m/s")]
    [InlineData(SpeedUnit.MetresPerSecond, "fr", 0f, "0,0 m/s")]
    [InlineData(SpeedUnit.KilometresPerHour, "en", float.NaN, "-")]
    public void Speeds_convert_from_knots_and_name_their_unit(SpeedUnit unit, string language, float knots, string text)
    {
        LanguageManager.Instance!.ActiveLanguage = language;
        _units.SetSpeed(unit);
        Assert.Equal(text, Units.SpeedText(knots));
    }

    /// <summary>
    /// A thousand miles times 1.852 gives 1 852.0, and half a mile gives 0.926, shown as 0,9.
    /// Thousands are set apart by a space in both languages; the decimal mark and the mile's
    /// abbreviation differ.
    /// </summary>
    [Theory]
    [InlineData(DistanceUnit.NauticalMiles, "en", 24901.66f, "24 901.7 nm")]
    [InlineData(DistanceUnit.NauticalMiles, "fr", 24901.66f, "24 901,7 mn")]
    [InlineData(DistanceUnit.Kilometres, "en", 1000f, "1 852.0 km")]
    [InlineData(DistanceUnit.Kilometres, "fr", 0.5f, "0,9 km")]
    public void Distances_convert_from_nautical_miles_and_name_their_unit(DistanceUnit unit, string language, float miles, string text)
    {
        LanguageManager.Instance!.ActiveLanguage = language;
        _units.SetDistance(unit);
        Assert.Equal(text, Units.DistanceText(miles));
    }

    // The wind comes in metres per second: shown back in metres per second it is the file's own value.
    [Theory]
    [InlineData(SpeedUnit.Knots, "19.5 kts - 045°")]
    [InlineData(SpeedUnit.KilometresPerHour, "36.0 km/h - 045°")]
    [InlineData(SpeedUnit.MetresPerSecond, "10.0 m/s - 045°")]
    public void The_wind_reads_in_the_chosen_speed_unit(SpeedUnit unit, string text)
    {
        // Ten metres per second times 3.6 gives the 36.0 km/h. The direction is padded to three
        // digits, so 45 reads 045.
        _units.SetSpeed(unit);
        Assert.Equal(text, Units.WindText(new TrueWind(10f, 45f)));
    }

    [Theory]
    [InlineData(ClockZone.Utc, 60, "en", "2016/11/24 at 03:06:40pm UTC")]
    [InlineData(ClockZone.Local, 60, "en", "2016/11/24 at 04:06:40pm UTC+1")]
    [InlineData(ClockZone.Local, -210, "fr", "24/11/2016 à 11:36:40 UTC-3:30")]
    [InlineData(ClockZone.Local, 0, "fr", "24/11/2016 à 15:06:40 UTC+0")]
    [InlineData(ClockZone.Local, 600, "en", "2016/11/25 at 01:06:40am UTC+10")]
    public void Dates_show_in_utc_or_in_the_machines_zone_with_its_offset(ClockZone zone, int offsetMinutes, string language, string text)
    {
        // A made-up zone keeps the result independent of the machine running the test. The
        // timestamp is 15:06:40 UTC on 24 November 2016, so 210 minutes less gives 11:36:40, and
        // 600 more gives 01:06:40 the next day, the one row where DayOf moves to the 25th.
        Device.TimeZone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromMinutes(offsetMinutes), "test", "test");
        _units.SetZone(zone);
        Assert.Equal(text, Units.DateText(1480000000L, language, withSeconds: true));
        Assert.Equal(new DateTime(2016, 11, offsetMinutes >= 600 ? 25 : 24), Units.DayOf(1480000000L));
    }

    [Fact]
    public void The_choices_are_remembered_and_a_strange_stored_value_falls_back_to_the_default()
    {
        _units.SetSpeed(SpeedUnit.MetresPerSecond);
        _units.SetDistance(DistanceUnit.Kilometres);
        _units.SetZone(ClockZone.Local);
        string path = KeyValueStore.Instance.FilePath;
        // Each of the three setters above raised the version by one.
        Assert.Equal(3, _units.version);

        // A second store opened on the same path shows that the choices reached the file and not
        // just the first store's memory.
        var reread = new KeyValueStore(path);
        Assert.Equal("ms", reread.GetString(UnitsManager.SpeedKey));
        Assert.Equal("km", reread.GetString(UnitsManager.DistanceKey));
        Assert.Equal("local", reread.GetString(UnitsManager.ZoneKey));

        reread.SetString(UnitsManager.SpeedKey, "furlongs");
        KeyValueStore.Instance = reread;
        // The old manager goes, with a frame to finish, before its successor is created, so that
        // Instance can name the new one. The log is captured before that creation because the
        // complaint about the stored word comes while the choices are read.
        SceneObject.Destroy(_units.sceneObject);
        _scene.host.Step();
        using var log = Log.Capture();
        var next = new SceneObject("UnitsManager").AddComponent<UnitsManager>();
        _scene.host.Step();
        Assert.Same(next, UnitsManager.Instance);
        // The fallback is per choice: the unreadable speed returns to knots while the distance and
        // zone keep their stored values.
        Assert.Equal((SpeedUnit.Knots, DistanceUnit.Kilometres, ClockZone.Local), (next.speed, next.distance, next.zone));
        Assert.Contains(log.Messages, m => m.Text.Contains("\"furlongs\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_of_unit_rewrites_the_lists_and_billboards_figures_at_once()
    {
        // The clock stands between the two fixes. The steps let the list and billboard write their
        // figures once in the default units before the change.
        _scene.Create(Boat(1));
        _scene.Load(Block(1000, Report(1, Ranked(1), Fix(1000, 10, 20), Fix(1200, 10, 20))));
        _scene.At(1100);
        _scene.actors.SelectActor("1", false, false);
        _scene.host.Step(3);
        ActorLabel label = _scene.Actor(1)._label!;
        Assert.Equal(("12.5 kts", "1 234.5 nm"), (label.speed!.text, label.distanceToFinish!.text));

        _units.SetSpeed(SpeedUnit.KilometresPerHour);
        _units.SetDistance(DistanceUnit.Kilometres);
        _scene.host.Step(3);

        // 12.5 times 1.852 is 23.15, shown as 23.1, and 1 234.5 times 1.852 is 2 286.29, shown as
        // 2 286.3. No data were loaded in between, so the change of unit alone has to trigger the
        // rewriting.
        Assert.Equal(("23.1 km/h", "2 286.3 km"), (label.speed.text, label.distanceToFinish.text));
        var billboard = _scene.Actor(1).Billboards.OfType<ActorBillboard>().First();
        Assert.Equal("2 286.3 km", billboard.distanceToFinish!.text);
    }
}
