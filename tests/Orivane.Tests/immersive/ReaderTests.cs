/*
 * Checks the texts the information panel shows for a record. The static formatters of Reader are
 * called directly with values on both sides of the limit where a figure counts as missing. One
 * test wires a Reader to a GameManager and a GeoSimulation and steps the host, to show that the
 * panel reads the raw record and not the repaired one the scene runs on.
 */
using System.Globalization;
using Orivane.Engine;
using Orivane.Immersive;

namespace Orivane.Tests.Immersive;

public sealed class ReaderTests : IDisposable
{
    /// <summary>
    /// A fixed culture keeps the expected decimal points and thousands commas independent of the
    /// machine's settings.
    /// </summary>
    private static readonly CultureInfo English = CultureInfo.GetCultureInfo("en-GB");

    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(360f, "360°", 360.5f, "-")]
    [InlineData(99.9f, "99.9", 100f, "-")]
    [InlineData(3276.6f, "3,276.6", 3276.7f, "-")]
    [InlineData(126.5f, "126.5°", 127f, "-")]
    [InlineData(65534f, "65,534", 65535f, "-")]
    public void Each_figure_reads_dash_from_its_sentinel_on(float shown, string text, float missing, string dash)
    {
        // The missing value also picks the formatter, so it has to be unique per row and match its
        // constant exactly. A new row with an unlisted value would silently test Pressure.
        Func<float, CultureInfo, string> format = missing switch
        {
            360.5f => Reader.Angle,
            100f => Reader.Speed,
            3276.7f => Reader.WaveHeight,
            127f => Reader.Temperature,
            _ => Reader.Pressure,
        };

        Assert.Equal(text, format(shown, English));
        Assert.Equal(dash, format(missing, English));
    }

    /// <summary>
    /// The difference is folded to at most 180 degrees: heading 10 and wind from 350 differ by 340,
    /// shown as 360 − 340 = 20. If either input is out of range the result is a dash.
    /// </summary>
    [Theory]
    [InlineData(90f, 45f, "45°")]
    [InlineData(10f, 350f, "20°")]
    [InlineData(0f, 180f, "180°")]
    [InlineData(400f, 45f, "-")]
    [InlineData(90f, 361f, "-")]
    public void True_wind_angle_folds_to_either_side(float heading, float windFrom, string text) =>
        Assert.Equal(text, Reader.WindAngle(heading, windFrom, English));

    /// <summary>
    /// Without precipitation data there is no key at all. A dry reading needs no temperature, while
    /// a wet one with temperature 127 (missing) gets the general key, since rain and snow cannot be
    /// told apart.
    /// </summary>
    [Theory]
    [InlineData(3276.7f, 10f, null)]
    [InlineData(0.5f, 127f, "weather_dry")]
    [InlineData(2f, 127f, "weather_precipitation")]
    [InlineData(2f, 0.5f, "weather_snow")]
    [InlineData(2f, 15f, "weather_rain")]
    [InlineData(6f, 15f, "weather_heavy_rain")]
    public void Weather_is_told_only_from_what_was_recorded(float precipitation, float temperature, string? key) =>
        Assert.Equal(key, Reader.WeatherKey(precipitation, temperature));

    [Fact]
    public void The_panel_shows_the_record_as_handed_over_not_its_stand_ins()
    {
        var simulation = new SceneObject("GeoSimulation").AddComponent<GeoSimulation>();
        simulation.InitOnStart = false;
        var game = new SceneObject("GameManager").AddComponent<GameManager>();
        game.Simulation = simulation;
        game.InitOnStart = false;
        var reader = new SceneObject("Reader").AddComponent<Reader>();
        reader._gameManager = game;
        reader._temperature = new SceneObject("t").AddComponent<Text>();
        reader._temperature_water = new SceneObject("w").AddComponent<Text>();
        reader._hauteurWave = new SceneObject("h").AddComponent<Text>();
        reader._pression = new SceneObject("p").AddComponent<Text>();
        reader._weather = new SceneObject("weather").AddComponent<Text>();
        // One frame runs before the hand-over and one after it, and the texts are read after the
        // second.
        _host.Step();

        simulation.ReceivePlayerData(new PlayerData
        {
            temperature = 127f, temperature_water = 127f, waveHeight = 3276.7f, pression = 65535f,
            accumulatedPrecipitation = 3276.7f,
        });
        _host.Step();

        // The scene runs with 20 °C air, 0 °C water, waves from the wind, no rain; the panel says none was recorded.
        Assert.Equal(20f, simulation.playerData.temperature);
        Assert.Equal(["-", "-", "-", "-", "-"],
            new[] { reader._temperature, reader._temperature_water, reader._hauteurWave, reader._pression, reader._weather }.Select(t => t.text));
    }

    /// <summary>
    /// The language picks the order and punctuation of the date, and the culture supplies the month
    /// name.
    /// </summary>
    [Theory]
    [InlineData("fr", "fr-FR", "01 février 2017")]
    [InlineData("en", "en-GB", "February, 01, 2017")]
    public void Date_in_each_language(string language, string culture, string text) =>
        Assert.Equal(text, Reader.Date(new DateTime(2017, 2, 1, 9, 30, 0, DateTimeKind.Utc), CultureInfo.GetCultureInfo(culture), language));
}
