using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

using Orivane.Geo;

/// <summary>
/// The sky over the boat: the sun light placed where the sun clock puts the sun, its strength and warmth from the
/// sun's height; the moon with its phase; the stars of a dark sky; a cloud layer whose cover and drift the weather
/// sets; and the sky's zenith and horizon colours (greyer under cloud) written to the sky, the sea and the boat.
/// The dome follows the camera.
/// </summary>
public sealed class SkyDome : Component
{
    public Geolocalisation? geolocalisation;
    public Light? sun;
    public Light? moon;

    /// <summary>The dome's material; the sea's materials and the others lit by the sky.</summary>
    public Material? skyMaterial;
    public Ocean? ocean;
    public Material?[] litMaterials = [];

    /// <summary>Clear-sky value 0–10 (10 with no cloud) and its course over the day, which the sky follows.</summary>
    public float cloudCoverage = 10f;
    public HourCurve cloudCoverageByHour = HourCurve.Constant(10f);

    /// <summary>Cloud drift speed 0–20 and its course over the day.</summary>
    public float cloudSpeed;
    public HourCurve cloudSpeedByHour = HourCurve.Constant(0f);

    /// <summary>Drift direction, radians: the clouds move along (−sin, cos) in (east, north).</summary>
    public float cloudDirection;

    /// <summary>How far the clouds have drifted, in units of the cloud plane (x east, y north).</summary>
    public Vector2 cloudShift { get; private set; }

    /// <summary>Cloud-plane units per second for each unit of drift speed: a strong wind moves a cloud across in a minute or two.</summary>
    public const float DriftPerSpeed = 0.003f;

    private static readonly Vector3 DayZenith = new(0.16f, 0.38f, 0.74f);
    private static readonly Vector3 DayHorizon = new(0.66f, 0.79f, 0.9f);
    private static readonly Vector3 DuskHorizon = new(0.93f, 0.56f, 0.34f);
    private static readonly Vector3 NightZenith = new(0.008f, 0.015f, 0.04f);
    private static readonly Vector3 NightHorizon = new(0.03f, 0.05f, 0.085f);
    private static readonly Vector3 MoonlitSky = new(0.03f, 0.045f, 0.08f);
    private static readonly Vector3 Overcast = new(0.55f, 0.58f, 0.62f);
    private static readonly Vector3 NoonSun = new(1f, 0.97f, 0.9f);
    private static readonly Vector3 LowSun = new(1f, 0.62f, 0.36f);
    private static readonly Color MoonLight = new(0.75f, 0.82f, 1f);

    /// <summary>The cloud amount 0–1 the sky shows now.</summary>
    public float cloudAmount => System.Math.Clamp(1f - cloudCoverageByHour.Evaluate(TimeOfDay) / 10f, 0f, 1f);

    /// <summary>The unit vector, x east and y north, along which clouds drift for <paramref name="direction"/> radians.</summary>
    public static Vector2 DriftVector(float direction) => new(-MathF.Sin(direction), MathF.Cos(direction));

    private float TimeOfDay => geolocalisation?.skyTimeOfDay ?? 12f;

    protected override void LateUpdate()
    {
        if (Camera.main is { } camera)
            transform.position = camera.transform.position;
        cloudShift += DriftVector(cloudDirection) * (cloudSpeedByHour.Evaluate(TimeOfDay) * DriftPerSpeed * GameTime.deltaTime);
        if (geolocalisation is null || sun is null) return;

        Vector3 euler = geolocalisation.GetSunEuler();
        sun.transform.eulerAngles = euler;
        float elevation = euler.X;
        // Day from 6° below the horizon (civil twilight) to 10° above; dusk colours near the horizon.
        float day = SmoothStep(-6f, 10f, elevation);
        float dusk = (1f - SmoothStep(0f, 12f, MathF.Abs(elevation))) * SmoothStep(-8f, 0f, elevation);
        float cloud = cloudAmount;
        float moonlight = PlaceMoon(day, cloud);

        Vector3 zenith = Vector3.Lerp(NightZenith + MoonlitSky * moonlight, DayZenith, day);
        Vector3 horizon = Vector3.Lerp(Vector3.Lerp(NightHorizon + MoonlitSky * moonlight, DayHorizon, day), DuskHorizon, dusk * 0.8f);
        Vector3 grey = Overcast * (0.08f + 0.92f * day);
        zenith = Vector3.Lerp(zenith, grey * 0.85f, cloud * 0.85f);
        horizon = Vector3.Lerp(horizon, grey, cloud * 0.85f);

        Vector3 light = Vector3.Lerp(LowSun, NoonSun, SmoothStep(2f, 25f, elevation));
        sun.color = new Color(light.X, light.Y, light.Z);
        sun.intensity = SmoothStep(-2f, 8f, elevation) * (1f - 0.6f * cloud);

        var zenithColour = new Color(zenith.X, zenith.Y, zenith.Z);
        var horizonColour = new Color(horizon.X, horizon.Y, horizon.Z);
        foreach (Material? m in (ReadOnlySpan<Material?>)[ocean?.Ocean_LOD0, ocean?.Ocean_LOD1, ocean?.Ocean_LOD2, skyMaterial])
            SetSky(m, zenithColour, horizonColour);
        foreach (Material? m in litMaterials)
            SetSky(m, zenithColour, horizonColour);
        if (skyMaterial is null) return;
        skyMaterial.SetColor("sunlight_color", sun.color);
        skyMaterial.SetVector("sunlight_direction", new Vector4(sun.transform.forward, 0f));
        skyMaterial.SetFloat("sunlight_intensity", sun.intensity);
        // Stars only where the sky is dark enough and clear; the moon's glare washes out the faint ones.
        skyMaterial.SetFloat("star_visibility", (1f - SmoothStep(-12f, -4f, elevation)) * (1f - cloud) * (1f - 0.5f * moonlight));
        SetStarFrame(skyMaterial);
        WriteClouds(skyMaterial, zenith, light * sun.intensity, moonlight, cloud);
    }

    /// <summary>Places the moon light and its disc; its strength 0–1 lighting the night (phase and height), none by day.</summary>
    private float PlaceMoon(float day, float cloud)
    {
        if (moon is null || geolocalisation is null) return 0f;
        Geo.GetMoonPosition(geolocalisation.startTimeTS + geolocalisation.elapsedSeconds, geolocalisation.latitude,
            geolocalisation.longitude, out double elevation, out double azimuth, out double lit);
        moon.transform.eulerAngles = new Vector3((float)elevation, (float)(azimuth + 180.0), 0f);
        float up = SmoothStep(-1f, 5f, (float)elevation);
        float strength = up * (0.25f + 0.75f * (float)lit);
        moon.color = MoonLight;
        moon.intensity = 0.3f * strength * (1f - day) * (1f - 0.7f * cloud);
        // The disc shows by day too, faintly, as the real one does.
        skyMaterial?.SetVector("moon_direction", new Vector4(-moon.transform.forward, 0f));
        float disc = up * (0.3f + 0.7f * (float)lit) * (1f - 0.75f * day);
        skyMaterial?.SetColor("moon_color", new Color(MoonLight.r * disc, MoonLight.g * disc, MoonLight.b * disc));
        return strength * (1f - day);
    }

    /// <summary>The stars turn about the celestial pole, which stands at the observer's latitude above the north.</summary>
    private void SetStarFrame(Material m)
    {
        if (geolocalisation is null) return;
        double sidereal = Geo.LocalSiderealDegrees(geolocalisation.startTimeTS + geolocalisation.elapsedSeconds, geolocalisation.longitude);
        Matrix4x4 frame = Matrix4x4.CreateRotationX((geolocalisation.latitude - 90f) * Constants.DegToRad)
            * Matrix4x4.CreateRotationY((float)sidereal * Constants.DegToRad);
        m.SetVector("star_axis_x", new Vector4(frame.M11, frame.M21, frame.M31, 0f));
        m.SetVector("star_axis_y", new Vector4(frame.M12, frame.M22, frame.M32, 0f));
        m.SetVector("star_axis_z", new Vector4(frame.M13, frame.M23, frame.M33, 0f));
    }

    /// <summary>Clouds lit by the sun and the sky above them, by the moon at night; thick ones darker, rain clouds darkest.</summary>
    private void WriteClouds(Material m, Vector3 zenith, Vector3 sunlight, float moonlight, float cloud)
    {
        Vector3 lit = sunlight * 0.8f + zenith * 0.6f + new Vector3(0.05f, 0.055f, 0.07f) * moonlight + new Vector3(0.02f);
        Vector3 shade = lit * (0.65f - 0.3f * cloud);
        m.SetFloat("cloud_amount", cloud);
        m.SetVector("cloud_shift", new Vector4(cloudShift, 0f, 0f));
        m.SetColor("cloud_light", new Color(lit.X, lit.Y, lit.Z));
        m.SetColor("cloud_shade", new Color(shade.X, shade.Y, shade.Z));
    }

    private static void SetSky(Material? m, Color zenith, Color horizon)
    {
        m?.SetColor("sky_zenith", zenith);
        m?.SetColor("sky_horizon", horizon);
    }

    private static float SmoothStep(float from, float to, float value)
    {
        float t = System.Math.Clamp((value - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
