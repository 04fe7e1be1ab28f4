/*
 * Checks the rules PlayerData.Repair applies to a handed-over record, and how GeoSimulation takes
 * one in, as an object or as JSON. Repaired builds a record, lets the test set fields and then
 * runs the repair, with the boat and environment halves switchable. The GeoSimulation tests go
 * through ReceivePlayerData, which clones and repairs before storing. A missing reading is
 * recognised by its size, so many rows sit right at a limit.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;

namespace Orivane.Tests.Immersive;

public sealed class PlayerDataTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The setter runs on a fresh record before the repair, so values that depend on several fields
    /// see all of them set.
    /// </summary>
    private static PlayerData Repaired(Action<PlayerData> set, bool boat = true, bool environment = true)
    {
        var data = new PlayerData();
        set(data);
        data.Repair(boat, environment);
        return data;
    }

    /// <summary>
    /// The result is (100 − cover) / 10, so 40 gives 6. Both 255 (missing) and 0 come out as 10, a
    /// fully clear sky.
    /// </summary>
    [Theory]
    [InlineData(255f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(100f, 0f)]
    [InlineData(40f, 6f)]
    public void Cloud_cover_becomes_a_clear_sky_value(float cover, float clearSky) =>
        Assert.Equal(clearSky, Repaired(d => d.cloudCover = cover).cloudCover, 4);

    /// <summary>
    /// Each row holds a label for the failure message, a setter, a reader and the expected value.
    /// Rows marked kept pin the last valid value below a limit. Latitude is clamped rather than
    /// reset. In the last row the wind must be repaired before the sea: 120 becomes 0, then counts
    /// as 0.1, giving about 0.006 m, whereas the raw 120 would give e^7.5 − 1, some 1,800 m.
    /// </summary>
    public static TheoryData<string, Action<PlayerData>, Func<PlayerData, float>, float> Sentinels => new()
    {
        { "heading 361", d => d.heading = 361f, d => d.heading, 0f },
        { "heading 360 kept", d => d.heading = 360f, d => d.heading, 360f },
        { "speed 100", d => d.speed = 100f, d => d.speed, 0f },
        { "speed 99.9 kept", d => d.speed = 99.9f, d => d.speed, 99.9f },
        { "largest float speed", d => d.speed = float.MaxValue, d => d.speed, 0f },
        { "wind direction 361", d => d.angleWind = 361f, d => d.angleWind, 0f },
        { "wind speed 655.35", d => d.windVelocity = 655.35f, d => d.windVelocity, 0f },
        { "wave direction 361", d => d.waveDirection = 361f, d => d.waveDirection, 0f },
        { "air temperature 127", d => d.temperature = 127f, d => d.temperature, 20f },
        { "sea temperature 127", d => d.temperature_water = 127f, d => d.temperature_water, 0f },
        { "precipitation 3276.7", d => d.accumulatedPrecipitation = 3276.7f, d => d.accumulatedPrecipitation, 0f },
        { "pressure 65535", d => d.pression = 65535f, d => d.pression, 0f },
        { "latitude 95", d => d.latitude = 95f, d => d.latitude, 90f },
        { "sea from a 25 kn wind", d => { d.waveHeight = 3276.7f; d.windVelocity = 25f; }, d => d.waveHeight, MathF.Exp(1.5625f) - 1f },
        { "sea from a missing wind", d => { d.waveHeight = 6553.5f; d.windVelocity = 120f; }, d => d.waveHeight, MathF.Exp(0.1f * 0.0625f) - 1f },
    };

    [Theory]
    [MemberData(nameof(Sentinels))]
    public void Missing_values_are_replaced(string what, Action<PlayerData> set, Func<PlayerData, float> read, float expected) =>
        Assert.True(MathF.Abs(read(Repaired(set)) - expected) < 1e-4f, $"{what}: {read(Repaired(set))}");

    /// <summary>
    /// Of the values set here only the heading belongs to the boat half. The impossible 31 April
    /// survives, which shows that the date is repaired with the environment.
    /// </summary>
    [Fact]
    public void A_boat_only_repair_leaves_the_sea_and_sky_as_handed_over()
    {
        PlayerData data = Repaired(d => { d.heading = 400f; d.cloudCover = 255f; d.waveHeight = 3276.7f; d.day = 31; d.month = 4; },
            environment: false);

        Assert.Equal((0f, 255f, 3276.7f, 31), (data.heading, data.cloudCover, data.waveHeight, data.day));
    }

    /// <summary>
    /// Below 1 the weather is dry (0). From 1 on it is rain (1), or snow (2) near freezing, and the
    /// force is graded separately, so precipitation of exactly 1 is rain of force 0. In the last
    /// row both readings are missing and become 20 degrees and 0 before the choice, hence dry.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 2, 1)]
    [InlineData(0.5f, 0.9f, 0, 0)]
    [InlineData(12f, 1f, 1, 0)]
    [InlineData(12f, 6f, 1, 2)]
    [InlineData(127f, 3276.7f, 0, 0)]
    public void Weather_and_rain_force_from_temperature_and_precipitation(float temperature, float rain, int weather, int force)
    {
        PlayerData data = Repaired(d => { d.temperature = temperature; d.accumulatedPrecipitation = rain; });

        Assert.Equal((weather, force), (data.weather, data.precipitationForce));
    }

    /// <summary>
    /// The month is clamped to 1..12 first, and the day then to that month's length in that year:
    /// 40/13/2016 becomes month 12, then day 31. February ends on 29 in 2016 and on 28 in 2017.
    /// </summary>
    [Theory]
    [InlineData(31, 4, 2017, 30, 4)]
    [InlineData(30, 2, 2016, 29, 2)]
    [InlineData(31, 2, 2017, 28, 2)]
    [InlineData(0, 5, 2016, 1, 5)]
    [InlineData(40, 13, 2016, 31, 12)]
    [InlineData(31, 0, 2016, 31, 1)]
    public void Days_are_clamped_to_the_month(int day, int month, int year, int expectedDay, int expectedMonth)
    {
        PlayerData data = Repaired(d => { d.day = day; d.month = month; d.year = year; });

        Assert.Equal((expectedDay, expectedMonth), (data.day, data.month));
    }

    /// <summary>
    /// Constructing a DateTime for 31 April throws, so the day has to be repaired before the sun
    /// clock is set.
    /// </summary>
    [Fact]
    public void A_31st_of_april_still_sets_the_sun_clock()
    {
        var simulation = new SceneObject("Simulation").AddComponent<GeoSimulation>();
        simulation.geolocalisation = new SceneObject("Sun").AddComponent<Geolocalisation>();

        simulation.ReceivePlayerData(new PlayerData { day = 31, month = 4, year = 2017, hour = 6 });

        Assert.Equal(new DateTime(2017, 4, 30, 6, 0, 0, DateTimeKind.Utc), simulation.geolocalisation.currentDate);
    }

    /// <summary>
    /// angleWind tells where the wind comes from. Subtracting 180 gives where it goes, and with X
    /// east and Y north, south is (0, −1). The small tolerance leaves room for rounding in the
    /// trigonometry.
    /// </summary>
    [Fact]
    public void Wind_from_the_north_blows_toward_the_south()
    {
        var data = new PlayerData { angleWind = 0f };

        Assert.Equal(-180f, data.windToward);
        Assert.True(Vector2.Distance(new Vector2(0f, -1f), data.windVector) < 1e-6f);
    }

    [Fact]
    public void Json_hand_over_reads_the_field_names_and_ignores_anything_else()
    {
        var simulation = new SceneObject("Simulation").AddComponent<GeoSimulation>();
        var before = simulation.playerData;

        // Plain text, an array, a bare number, cut-off JSON and an empty string must neither throw
        // nor replace the stored record.
        foreach (string text in (string[])["not json", "[1, 2]", "42", "{\"windVelocity\": ", ""])
            simulation.ReceivePlayerData(text);
        Assert.Same(before, simulation.playerData);

        // Cloud cover 40 is stored as 6, which shows that the text path runs the same repair as
        // the object path.
        simulation.ReceivePlayerData("""{"windVelocity": 12, "temperature_water": 18, "texture": "livery", "cloudCover": 40, "extra": 1}""");
        Assert.Equal((12f, 18f, "livery", 6f), (simulation.playerData.windVelocity, simulation.playerData.temperature_water,
            simulation.playerData.texture, simulation.playerData.cloudCover));
    }

    [Fact]
    public void Clone_copies_every_field_and_the_hand_over_keeps_its_own_copy()
    {
        var data = new PlayerData { heading = 400f, texture = "a", currentTimestamp = 7 };
        var simulation = new SceneObject("Simulation").AddComponent<GeoSimulation>();

        simulation.ReceivePlayerData(data);

        // The caller's record keeps its raw 400 while the stored one is repaired to 0, so the two
        // must be separate objects.
        Assert.Equal(400f, data.heading);
        Assert.Equal(0f, simulation.playerData.heading);
        // Comparing the JSON of both covers whatever fields Json.Write puts out, so such a field
        // forgotten in Clone shows up here once its value differs from the default.
        Assert.Equal(Json.Write(data), Json.Write(data.Clone()));
    }
}
