using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>The recorded weather shown: the sky's cloud layer and the rain or snow around the viewer.</summary>
public sealed class Weather : Component
{
    public enum WEATHER
    {
        SUNNY = 0,
        CLOUDY = 1,
        RAINY = 2,
        SNOWY = 3,
    }

    public WeatherParticleSystem? weatherParticleSystem;

    /// <summary>The state last set; nothing sets <see cref="WEATHER.CLOUDY"/>.</summary>
    public WEATHER currentWeather { get; private set; }

    /// <summary>Looked up on every cloud call: the sky may come after the weather in the scene.</summary>
    private SkyDome? skyController => SceneObject.FindComponent<SkyDome>(includeInactive: true);

    public void SetSunny()
    {
        weatherParticleSystem?.Sunny();
        currentWeather = WEATHER.SUNNY;
    }

    public void SetRainy(int force)
    {
        weatherParticleSystem?.Rainy(force);
        currentWeather = WEATHER.RAINY;
    }

    public void SetSnowy(int force)
    {
        weatherParticleSystem?.Snowy(force);
        currentWeather = WEATHER.SNOWY;
    }

    /// <summary>The clear-sky value 0–10 (10 with no cloud), the same at every hour.</summary>
    public void setCloudCoverage(float cloudCoverage)
    {
        if (skyController is not { } sky) return;
        sky.cloudCoverage = cloudCoverage;
        sky.cloudCoverageByHour = HourCurve.Constant(cloudCoverage);
    }

    /// <summary>The drift speed 0–20, the same at every hour.</summary>
    public void setCloudSpeed(float speed)
    {
        if (skyController is not { } sky) return;
        sky.cloudSpeed = speed;
        sky.cloudSpeedByHour = HourCurve.Constant(speed);
    }

    /// <summary>The drift direction, radians.</summary>
    public void setCloudDirection(float direction)
    {
        if (skyController is { } sky) sky.cloudDirection = direction;
    }
}
