using Orivane.Data;
using RaceBoat = Orivane.Data.Actor;

namespace Orivane.Immersive;

/// <summary>
/// The hand-over record of one race boat at one moment, from what the race store holds. Values go over as the
/// ranking record has them, unknown ones included: the immersive scene repairs them on receipt.
/// </summary>
public static class PlayerDataBuilder
{
    /// <summary>
    /// From the boat's brackets at <paramref name="storeTime"/> (seconds since 1970 UTC): the earlier sample of
    /// each, else the later one; no position stands at (0, 0), no ranking reads as a record of unknowns.
    /// </summary>
    public static PlayerData FromBrackets(GenericData<PositionData>? positions, GenericData<RankingData>? rankings,
        long storeTime, RaceBoat? boat)
    {
        PositionData? position = positions?.prev_data ?? positions?.next_data;
        RankingData ranking = rankings?.prev_data ?? rankings?.next_data ?? new RankingData();
        DateTime moment = DateTime.UnixEpoch.AddSeconds(System.Math.Clamp(storeTime, 0L, 253_402_300_799L));
        return new PlayerData
        {
            longitude = position?.longitude ?? 0f,
            latitude = position?.latitude ?? 0f,
            heading = ranking.heading,
            speed = ranking.speed,
            angleWind = ranking.wind10mDirection,
            windVelocity = ranking.wind10mSpeed,
            waveHeight = ranking.waveHeight,
            waveDirection = ranking.primaryWaveDirection,
            cloudCover = ranking.cloudCover,
            temperature = ranking.temperature,
            temperature_water = ranking.seaSurfaceTemperature,
            accumulatedPrecipitation = ranking.accumulatedPrecipitation,
            pression = ranking.meanSeaLevelPressure,
            day = moment.Day,
            month = moment.Month,
            year = moment.Year,
            hour = moment.Hour,
            minute = moment.Minute,
            second = moment.Second,
            texture = boat?.boat_texture is { Length: > 0 } texture ? texture : "default",
            type = boat?.boat_type is >= 0 and <= 2 ? boat.boat_type : 0,
        };
    }
}
