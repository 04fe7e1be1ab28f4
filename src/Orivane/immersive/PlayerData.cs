using System.Globalization;

namespace Orivane.Immersive;

/// <summary>
/// The conditions of one boat at one moment, as the map hands them over (also the JSON object a host page sends).
/// Values come in the ranking record's units with its "missing" sentinels; <see cref="Repair"/> replaces those.
/// </summary>
public sealed class PlayerData
{
    public float longitude = 1.5f;
    public float latitude = 38.5f;
    /// <summary>Compass degrees; above 360 is missing.</summary>
    public float heading = 90f;
    /// <summary>Knots; 100 or more is missing.</summary>
    public float speed = 30f;
    /// <summary>Compass direction the wind comes from; above 360 is missing.</summary>
    public float angleWind = 45f;
    /// <summary>Knots at 10 m; 100 or more is missing.</summary>
    public float windVelocity = 25f;
    /// <summary>0 sunny, 1 rain, 2 snow; derived on repair.</summary>
    public int weather;
    /// <summary>Handed over as cover 0–100 (255 missing); repaired into a clear-sky value, 10 = no cloud.</summary>
    public float cloudCover = 20f;
    public float accumulatedPrecipitation;
    public float temperature = 20f;
    public float temperature_water = 15f;
    /// <summary>Metres; 3276.7 or more is missing.</summary>
    public float waveHeight = 2f;
    public float waveDirection = 45f;
    public float pression = 1000f;
    public int day = 27;
    public int month = 7;
    public int year = 2016;
    public int hour = 12;
    public int minute;
    public int second;
    public long currentTimestamp;
    public long startTimestamp;
    /// <summary>The boat's livery; empty keeps the model's own.</summary>
    public string texture = "";
    /// <summary>The boat variant shown, 0–2.</summary>
    public int type;

    public const float MissingAngle = 360f;
    public const float MissingSpeed = 100f;
    public const float MissingHeightOrRain = 3276.7f;
    public const float MissingTemperature = 127f;
    public const float MissingCloudCover = 255f;
    public const float MissingPressure = 65535f;

    /// <summary>Waves estimated from the wind, metres, for a sea state that was not recorded.</summary>
    public static float WaveHeightFromWind(float windVelocity) =>
        MathF.Exp(System.Math.Clamp(windVelocity, 0.1f, 50f) * 0.0625f) - 1f;

    public PlayerData Clone() => (PlayerData)MemberwiseClone();

    /// <summary>
    /// Replaces missing and impossible values: the boat's own figures when <paramref name="boat"/>, the sea, sky
    /// and date when <paramref name="environment"/>; the wind and the latitude always.
    /// </summary>
    public void Repair(bool boat, bool environment)
    {
        if (boat)
        {
            if (heading > MissingAngle) heading = 0f;
            if (speed >= MissingSpeed) speed = 0f;
        }
        if (angleWind > MissingAngle) angleWind = 0f;
        if (windVelocity >= MissingSpeed) windVelocity = 0f;
        if (environment)
            RepairEnvironment();
        latitude = System.Math.Clamp(latitude, -90f, 90f);
    }

    private void RepairEnvironment()
    {
        if (waveHeight >= MissingHeightOrRain) waveHeight = WaveHeightFromWind(windVelocity);
        if (waveDirection > MissingAngle) waveDirection = 0f;
        cloudCover = cloudCover == MissingCloudCover ? 10f : 10f - cloudCover / 10f;
        if (temperature == MissingTemperature) temperature = 20f;
        if (temperature_water == MissingTemperature) temperature_water = 0f;
        if (accumulatedPrecipitation >= MissingHeightOrRain) accumulatedPrecipitation = 0f;
        if (pression == MissingPressure) pression = 0f;
        weather = accumulatedPrecipitation < 1f ? 0 : temperature <= 1f ? 2 : 1;

        month = System.Math.Clamp(month, 1, 12);
        year = System.Math.Clamp(year, 2000, 2050);
        // Clamped to the month's own length: 31 April would be no date at all.
        day = System.Math.Clamp(day, 1, DateTime.DaysInMonth(year, month));
        hour = System.Math.Clamp(hour, 0, 23);
        minute = System.Math.Clamp(minute, 0, 59);
        second = System.Math.Clamp(second, 0, 59);
    }

    /// <summary>Rain force 0–2 from the precipitation.</summary>
    public int precipitationForce => accumulatedPrecipitation >= 6f ? 2 : accumulatedPrecipitation >= 2f ? 1 : 0;

    /// <summary>The compass direction the wind blows toward, degrees (may be negative).</summary>
    public float windToward => angleWind - 180f;

    /// <summary>Unit vector the wind blows toward: x east, y north.</summary>
    public System.Numerics.Vector2 windVector
    {
        get
        {
            float b = windToward * 0.017453292f;
            return new System.Numerics.Vector2(MathF.Sin(b), MathF.Cos(b));
        }
    }

    /// <summary>A diagnostic line.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{longitude} {latitude} {heading} {speed} {angleWind} {windVelocity} {weather} {cloudCover} {accumulatedPrecipitation} {temperature} " +
        $"{day}/{month}/{year} {hour}:{minute}:{second} {texture} {type}");
}
