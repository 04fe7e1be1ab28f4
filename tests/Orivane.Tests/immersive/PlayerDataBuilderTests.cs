/*
 * Checks how recorded race samples become the PlayerData handed to the immersive scene. Store
 * fills a small race for boat 7, and At looks up the samples around a moment and passes them to
 * PlayerDataBuilder.FromBrackets with an optional boat configuration. The builder marks what it
 * lacks with out-of-range values, which PlayerData.Repair replaces later.
 */
using Orivane.Data;
using Orivane.Immersive;
using Actor = Orivane.Data.Actor;

namespace Orivane.Tests.Immersive;

public sealed class PlayerDataBuilderTests
{
    private const long Noon = 1_482_321_600; // 2016-12-21 12:00 UTC

    /// <summary>
    /// The values differ from one another, so a field copied into the wrong place cannot go
    /// unnoticed.
    /// </summary>
    private static readonly RankingData Recorded = new()
    {
        heading = 212, speed = 17.5f, wind10mDirection = 300, wind10mSpeed = 24f, waveHeight = 4.2f, primaryWaveDirection = 290,
        cloudCover = 80, temperature = 9, seaSurfaceTemperature = 7, accumulatedPrecipitation = 2.5f, meanSeaLevelPressure = 998,
    };

    /// <summary>
    /// Two positions lie ten minutes either side of noon and one ranking lies an hour before it.
    /// Times near noon thus have an earlier sample of both kinds, and times before 11:00 have none.
    /// </summary>
    private static RaceStore Store()
    {
        var store = new RaceStore();
        store.PositionsOf("7").AddDataAtTimestamp(Noon - 600, new PositionData(-30f, -48f));
        store.PositionsOf("7").AddDataAtTimestamp(Noon + 600, new PositionData(-29f, -48.5f));
        store.RankingsOf("7").AddDataAtTimestamp(Noon - 3600, Recorded);
        return store;
    }

    /// <summary>
    /// The boat number is used as text to find its series. A null boat stands for a race without
    /// configuration for it.
    /// </summary>
    private static PlayerData At(RaceStore store, int number, long time, Actor? boat) =>
        PlayerDataBuilder.FromBrackets(store.PositionsOf(number.ToString()).GetData(time), store.RankingsOf(number.ToString()).GetData(time), time, boat);

    [Fact]
    public void The_earlier_samples_go_over_with_the_moment_and_the_boat_configuration()
    {
        // At 59 seconds past noon the position stays that of 11:50, with no interpolation toward
        // 12:10, while the clock fields come from the requested moment.
        PlayerData data = At(Store(), 7, Noon + 59, new Actor { id = 7, boat_texture = "livery07", boat_type = 1 });

        Assert.Equal((-30f, -48f), (data.longitude, data.latitude));
        Assert.Equal((212f, 17.5f, 300f, 24f), (data.heading, data.speed, data.angleWind, data.windVelocity));
        Assert.Equal((4.2f, 290f, 80f), (data.waveHeight, data.waveDirection, data.cloudCover));
        Assert.Equal((9f, 7f, 2.5f, 998f), (data.temperature, data.temperature_water, data.accumulatedPrecipitation, data.pression));
        Assert.Equal((21, 12, 2016, 12, 0, 59), (data.day, data.month, data.year, data.hour, data.minute, data.second));
        Assert.Equal(("livery07", 1, 0L, 0L), (data.texture, data.type, data.currentTimestamp, data.startTimestamp));
    }

    [Fact]
    public void Before_its_first_sample_the_boat_takes_the_next_one()
    {
        // 10:00 lies before the first position (11:50) and the ranking (11:00), so both must fall
        // forward to a later sample.
        PlayerData data = At(Store(), 7, Noon - 7200, null);

        Assert.Equal((-30f, -48f, 212f), (data.longitude, data.latitude, data.heading));
    }

    [Fact]
    public void An_unknown_boat_goes_over_at_zero_zero_with_every_value_unknown_and_is_repaired_on_receipt()
    {
        // Boat 8 has no samples, so the fields carry values beyond their valid limits instead of
        // zeros that would pass for readings.
        PlayerData data = At(Store(), 8, Noon, null);

        Assert.Equal((0f, 0f, 65535f, float.MaxValue, 255f), (data.longitude, data.latitude, data.heading, data.speed, data.cloudCover));
        Assert.Equal(("default", 0), (data.texture, data.type));
        // Both flags are needed: heading and speed belong to the boat half, cloud and temperature
        // to the environment half.
        data.Repair(boat: true, environment: true);
        Assert.Equal((0f, 0f, 0f, 10f, 20f), (data.heading, data.speed, data.windVelocity, data.cloudCover, data.temperature));
    }

    [Fact]
    public void An_empty_livery_name_shows_the_default_one() =>
        Assert.Equal("default", At(Store(), 7, Noon, new Actor { boat_texture = "" }).texture);

    /// <summary>
    /// Types 0 to 2 pass through. Anything else falls back to 0 and is not clamped to the nearest,
    /// so 3 gives 0 and not 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void Boat_types_outside_the_three_models_show_the_first(int configured, int shown) =>
        Assert.Equal(shown, At(Store(), 7, Noon, new Actor { boat_type = configured }).type);
}
