using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The sky over the boat: the sun light placed where the sun clock puts the sun, its strength and warmth from the
/// sun's height, and the sky's zenith and horizon colours (greyer under cloud) written to the sky, the sea and the
/// boat. The dome follows the camera.
/// </summary>
public sealed class SkyDome : Component
{
    public Geolocalisation? geolocalisation;
    public Light? sun;

    /// <summary>The dome's material; the sea's materials and the others lit by the sky.</summary>
    public Material? skyMaterial;
    public Ocean? ocean;
    public Material?[] litMaterials = [];

    /// <summary>Clear-sky value 0–10, 10 with no cloud.</summary>
    public float clearSky = 10f;

    private static readonly Vector3 DayZenith = new(0.16f, 0.38f, 0.74f);
    private static readonly Vector3 DayHorizon = new(0.66f, 0.79f, 0.9f);
    private static readonly Vector3 DuskHorizon = new(0.93f, 0.56f, 0.34f);
    private static readonly Vector3 NightZenith = new(0.008f, 0.015f, 0.04f);
    private static readonly Vector3 NightHorizon = new(0.03f, 0.05f, 0.085f);
    private static readonly Vector3 Overcast = new(0.55f, 0.58f, 0.62f);
    private static readonly Vector3 NoonSun = new(1f, 0.97f, 0.9f);
    private static readonly Vector3 LowSun = new(1f, 0.62f, 0.36f);

    protected override void LateUpdate()
    {
        if (Camera.main is { } camera)
            transform.position = camera.transform.position;
        if (geolocalisation is null || sun is null) return;

        Vector3 euler = geolocalisation.GetSunEuler();
        sun.transform.eulerAngles = euler;
        float elevation = euler.X;
        // Day from 6° below the horizon (civil twilight) to 10° above; dusk colours near the horizon.
        float day = SmoothStep(-6f, 10f, elevation);
        float dusk = (1f - SmoothStep(0f, 12f, MathF.Abs(elevation))) * SmoothStep(-8f, 0f, elevation);
        float cloud = System.Math.Clamp(1f - clearSky / 10f, 0f, 1f);

        Vector3 zenith = Vector3.Lerp(NightZenith, DayZenith, day);
        Vector3 horizon = Vector3.Lerp(Vector3.Lerp(NightHorizon, DayHorizon, day), DuskHorizon, dusk * 0.8f);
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
