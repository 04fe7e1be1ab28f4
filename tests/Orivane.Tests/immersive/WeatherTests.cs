/*
 * Checks how Weather switches rain and snow, sets the clouds and keeps the wind. The constructor
 * builds a WeatherParticleSystem with two rain systems, one snow system and a wind zone, gives it
 * to Weather and runs one frame. Tests then call Weather or the particle system directly and read
 * the effect from the emitters or from the sky dome. Nothing here hands the dome to Weather, so
 * the cloud calls have to reach it by themselves.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;

namespace Orivane.Tests.Immersive;

public sealed class WeatherTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly Weather _weather;
    private readonly WeatherParticleSystem _particles;
    /// <summary>
    /// Created by a field initialiser, so it exists before the constructor adds Weather.
    /// </summary>
    private readonly SkyDome _sky = new SceneObject("Sky").AddComponent<SkyDome>();

    public WeatherTests()
    {
        var holder = new SceneObject("Precipitation");
        _particles = holder.AddComponent<WeatherParticleSystem>();
        _particles.rainSmall = new SceneObject("Light rain", holder).AddComponent<ParticleSystem>();
        _particles.rainHeavy = new SceneObject("Heavy rain", holder).AddComponent<ParticleSystem>();
        _particles.snow = new SceneObject("Snow", holder).AddComponent<ParticleSystem>();
        _particles.wind = new SceneObject("Wind", holder).AddComponent<WindZone>();
        _weather = new SceneObject("Weather").AddComponent<Weather>();
        _weather.weatherParticleSystem = _particles;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private (bool light, bool heavy, bool snow) Playing() =>
        (_particles.rainSmall!.isPlaying, _particles.rainHeavy!.isPlaying, _particles.snow!.isPlaying);

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    [InlineData(3, false, false)]
    public void Rain_force_chooses_the_showers_and_always_records_rain(int force, bool light, bool heavy)
    {
        // Starting from snow shows that rain stops it. Force 2 runs the light and heavy systems
        // together, and force 3 runs neither, yet the state still becomes RAINY.
        _weather.SetSnowy(2);
        _weather.SetRainy(force);

        Assert.Equal((light, heavy, false), Playing());
        Assert.Equal(Weather.WEATHER.RAINY, _weather.currentWeather);
        _weather.SetSunny();
        Assert.Equal((false, false, false), Playing());
        Assert.Equal(Weather.WEATHER.SUNNY, _weather.currentWeather);
    }

    [Theory]
    [InlineData(2, 3f)]
    [InlineData(1, 1.5f)]
    [InlineData(0, 0f)]
    public void Snow_force_sets_how_long_flakes_live(int force, float lifetime)
    {
        // Heavy rain comes first so that the switch has something to stop. Lifetime is 1.5 ×
        // force, and at force 0 the system still plays, with flakes that live for 0.
        _weather.SetRainy(2);
        _weather.SetSnowy(force);

        Assert.Equal((false, false, true), Playing());
        Assert.Equal(lifetime, _particles.snow!.startLifetime);
        Assert.Equal(Weather.WEATHER.SNOWY, _weather.currentWeather);
    }

    [Fact]
    public void Cloud_cover_and_speed_hold_at_every_hour()
    {
        _weather.setCloudCoverage(6f);
        _weather.setCloudSpeed(5f);

        // The setters must flatten the whole day's curve, so both ends and a fractional hour are
        // sampled.
        foreach (float hour in (float[])[0f, 7.5f, 24f])
        {
            Assert.Equal(6f, _sky.cloudCoverageByHour.Evaluate(hour));
            Assert.Equal(5f, _sky.cloudSpeedByHour.Evaluate(hour));
        }
        // Coverage is a clear-sky value from 0 to 10, so 6 leaves 1 − 6 / 10 = 0.4 of cloud.
        Assert.Equal(0.4f, _sky.cloudAmount, 1e-5f);
    }

    [Fact]
    public void Wind_toward_the_east_turns_the_wind_zone_along_x_and_carries_the_clouds_with_it()
    {
        _particles.UpdateWindData(new Vector2(1f, 0f), 20f);

        // Rotating the Z axis by the zone's rotation gives the direction it blows, which is easier
        // to check than the rotation itself.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, _particles.wind!.transform.rotation);
        Assert.Equal(1f, forward.X, 1e-5f);
        Assert.Equal(new Vector3(1f, 0f, 0f), _particles.windDirection);
        Assert.Equal(20f * WeatherParticleSystem.KnotsToMetres, _particles.wind.windMain, 1e-4f);

        // The hand-over's cloud direction for a wind blowing toward the east (from 270°): 360 − 90 degrees.
        _weather.setCloudDirection((360f - 90f) * 0.017453292f);
        _weather.setCloudSpeed(10f);
        // Drift builds up over frames, so several are run. Its sign along X and the lack of
        // sideways movement are checked, not the distance.
        _host.Step(10);
        Assert.True(_sky.cloudShift.X > 0f && MathF.Abs(_sky.cloudShift.Y) < 1e-4f, $"{_sky.cloudShift}");
    }

    [Fact]
    public void Without_a_wind_zone_no_wind_is_kept()
    {
        _particles.wind = null;
        // The update is dropped as a whole when the zone is missing: direction and rotation keep
        // their defaults although a real wind was passed.
        _particles.UpdateWindData(new Vector2(0f, 1f), 12f);

        Assert.Equal(Vector3.Zero, _particles.windDirection);
        Assert.Equal(default, _particles.rotationByWind);
    }
}
