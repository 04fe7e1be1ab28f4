using System.Numerics;

namespace Orivane.Immersive;

/// <summary>One Gerstner wave: Q the horizontal displacement factor, A the amplitude (metres), k the wave number, ω the angular speed.</summary>
public struct Wave
{
    public float steepness;
    public float amplitude;
    public float weight;
    public float phi;
    public float save_steepness;
    public float save_wavelength;
    /// <summary>Offset from the driving direction, radians.</summary>
    public float directionOffset;
    /// <summary>Direction of travel in the horizontal plane (scene x, z).</summary>
    public Vector2 direction;

    /// <summary>
    /// Q for a wave: the steepness setting shared out over A·k. A flat wave (A·k = 0) has no horizontal
    /// displacement either, where the quotient would make Q·A undefined.
    /// </summary>
    public static float Steepness(float steepnessSetting, float amplitude, float waveNumber)
    {
        float ak = amplitude * waveNumber;
        return ak == 0f ? 0f : steepnessSetting / (ak * 5f);
    }
}

/// <summary>A wave's settings as created and its live values, re-shaped by the wind and the sea state.</summary>
public sealed class WaveManager
{
    public readonly Wave model;
    public Wave current;

    public WaveManager(float steep, float ampl, float wavel, float spd, float directionOffst)
    {
        float k = 2f * MathF.PI / wavel;
        model = new Wave
        {
            steepness = Wave.Steepness(steep, ampl, k),
            amplitude = ampl,
            weight = k,
            phi = k * spd,
            save_steepness = steep,
            save_wavelength = wavel,
            directionOffset = directionOffst,
        };
        current = model;
    }

    public Wave getWave() => current;

    /// <summary>
    /// Aims the wave from a driving direction and its offset. Both components add their sine term, so this is
    /// not a rotation; a driving direction that cancels out leaves the wave's direction as it was.
    /// </summary>
    public void ModifyDirection(Vector2 d)
    {
        float cos = MathF.Cos(model.directionOffset), sin = MathF.Sin(model.directionOffset);
        var aimed = new Vector2(d.X * cos + d.Y * sin, d.Y * cos + d.X * sin);
        if (aimed.LengthSquared() > 0f)
            current.direction = -Vector2.Normalize(aimed);
    }

    /// <summary>
    /// Shapes the wave for a wind speed and an amplitude factor: longer and faster waves in stronger wind and
    /// higher seas, with Q·A·k held at the steepness setting ÷ 5.
    /// </summary>
    public void ModifyVelocity(float windSpeed, float ampl)
    {
        float a = model.amplitude * ampl;
        float k = 2f * MathF.PI / (System.Math.Clamp(a, 2f, 10f) * 300f + model.save_wavelength * windSpeed) * 10f;
        current.steepness = Wave.Steepness(model.save_steepness, a, k);
        current.amplitude = a;
        current.weight = k;
        current.phi = k * windSpeed;
    }
}
