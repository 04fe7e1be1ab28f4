/*
 * Checks LevelHandOver.BuildPlayerData, which turns the selected boat's state on the map into the
 * PlayerData of the immersive scene. A test creates a boat in an ActorScene, may load report
 * blocks and place the clock between them, then compares the fields handed over. Values come from
 * the earlier recorded sample; what is unknown gets the missing-value constants.
 */
using Orivane.Immersive;
using Orivane.RaceServer.Formats;
using Orivane.Shell.Startup;
using Orivane.Tests.Actors;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Shell;

/// <summary>The selected boat's conditions as the map hands them to the immersive scene, read from its last brackets.</summary>
public sealed class PlayerDataHandOverTests : IDisposable
{
    private const long T0 = 1_478_000_000;

    private readonly ActorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static readonly RankingFields Weather = new()
    {
        Rank = 3, Heading = 250f, Speed = 17.5f, Wind10mDirection = 300f, Wind10mSpeed = 22f, WaveHeight = 3.5f,
        PrimaryWaveDirection = 280f, CloudCover = 40, Temperature = 14, SeaSurfaceTemperature = 12,
        AccumulatedPrecipitation = 0.5f, MeanSeaLevelPressure = 1012,
    };

    [Fact]
    public void The_boat_at_the_clock_time_with_its_weather_its_date_and_its_livery()
    {
        var boat = Boat(7, boatType: 1);
        boat.boat_texture = "red";
        _scene.Create(boat);
        // The second block differs in speed and position, so any blending would show: at 600 of
        // 3600 s, a speed between 17.5 and 5 would be about 15.4.
        _scene.Load(Block(T0, Report(7, Weather, Fix(T0, -40.5, 20.25))), Block(T0 + 3600, Report(7, Weather with { Speed = 5f }, Fix(T0 + 3600, -41, 21))));
        _scene.Place(T0 + 600);

        // The date is the sum of the last two arguments: the time is passed one day early and the
        // 86400 s offset brings it back to T0 + 600.
        PlayerData data = LevelHandOver.BuildPlayerData(_scene.Actor(7), T0 + 600 - 86400, TimeSpan.FromSeconds(86400));

        // The earlier sample of the bracket, its values as they were recorded.
        Assert.Equal((-40.5f, 20.25f), (data.latitude, data.longitude));
        Assert.Equal((250f, 17.5f, 300f, 22f), (data.heading, data.speed, data.angleWind, data.windVelocity));
        Assert.Equal((3.5f, 280f, 40f, 14f, 12f, 1012f), (data.waveHeight, data.waveDirection, data.cloudCover, data.temperature, data.temperature_water, data.pression));
        var date = DateTime.UnixEpoch.AddSeconds(T0 + 600);
        Assert.Equal((date.Year, date.Month, date.Day, date.Hour, date.Minute, date.Second), (data.year, data.month, data.day, data.hour, data.minute, data.second));
        Assert.Equal(("red", 1), (data.texture, data.type));
    }

    /// <summary>
    /// Types 0 to 2 are valid. 5 and -1 fall back to 0 and are not clamped to the nearest model,
    /// while 2 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    public void A_boat_type_outside_the_three_models_is_the_first(int boatType, int handed)
    {
        _scene.Create(Boat(7, boatType));
        Assert.Equal(handed, LevelHandOver.BuildPlayerData(_scene.Actor(7), 0, TimeSpan.Zero).type);
    }

    /// <summary>
    /// The boat exists but no block is loaded. Its empty texture becomes "default", and a null
    /// actor is accepted and gives the same latitude of 0.
    /// </summary>
    [Fact]
    public void Without_samples_every_value_is_unknown_and_the_boat_at_0_0()
    {
        var boat = Boat(7);
        boat.boat_texture = "";
        _scene.Create(boat);

        PlayerData data = LevelHandOver.BuildPlayerData(_scene.Actor(7), 0, TimeSpan.Zero);

        Assert.Equal((0f, 0f), (data.latitude, data.longitude));
        Assert.True(data.heading > PlayerData.MissingAngle && data.speed >= PlayerData.MissingSpeed);
        Assert.Equal((PlayerData.MissingTemperature, PlayerData.MissingCloudCover, PlayerData.MissingPressure), (data.temperature, data.cloudCover, data.pression));
        Assert.Equal("default", data.texture);
        Assert.Equal(LevelHandOver.BuildPlayerData(null, 0, TimeSpan.Zero).latitude, data.latitude);
    }
}
