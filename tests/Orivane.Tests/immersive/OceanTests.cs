/*
 * Checks the sea model against formulas recomputed here from the wave settings, so a change to
 * either side shows up as a difference in numbers. UpdateConditions comes first in nearly all
 * tests, because it turns wind, sea height and direction into the parameters held in the waves
 * array. WaveHeight is then compared with two helpers: Surface pushes an undisplaced point to
 * where it is drawn, and Height uses Surface twice to estimate the level under a fixed point. Each
 * test case gets its own host and ocean, since xUnit builds a new instance for it and disposes of
 * it afterwards.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;

namespace Orivane.Tests.Immersive;

public sealed class OceanTests : IDisposable
{
    private static readonly Vector2 East = new(1f, 0f);

    /// <summary>
    /// Field initialisers run in textual order, so the host is up before the scene object below it
    /// is created. Keep this order when adding fields.
    /// </summary>
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly Ocean _ocean = new SceneObject("Ocean").AddComponent<Ocean>();

    public void Dispose() => _host.Dispose();

    // The settings each wave is created with: steepness, amplitude, wavelength, speed.
    private static readonly (float steep, float ampl, float wavel, float spd)[] Settings =
        [(0.98f, 0.45f, 0.75f, 0.5f), (0.7f, 0.45f, 0.6f, 1f), (0.95f, 0.2f, 0.2f, 2f), (0.7f, 0.1f, 0.1f, 3f), (0.5f, 0.05f, 0.1f, 3.5f)];

    [Theory]
    [InlineData(2f, 20f)]
    [InlineData(0.3f, 4f)]
    [InlineData(12f, 35f)]
    public void Waves_keep_their_steepness_whatever_the_sea(float height, float wind)
    {
        _ocean.UpdateConditions(East, wind, height);

        // Wind enters the wave shape only within 1 to 20, so the 35-knot row must give the same v
        // as 20 knots.
        float v = System.Math.Clamp(wind, 1f, 20f);
        for (int i = 0; i < Ocean.WAVE_NBR; i++)
        {
            Wave w = _ocean.waves[i].current;
            float a = Settings[i].ampl * height;
            // The clamp to 2..10 touches the wavelength alone and leaves the amplitude as it is:
            // at height 0.3 the first wave keeps 0.135 but is spaced as if it were 2.
            float k = 2f * MathF.PI / (System.Math.Clamp(a, 2f, 10f) * 300f + Settings[i].wavel * v) * 10f;
            Assert.Equal(a, w.amplitude, 5);
            Assert.Equal(k, w.weight, 6);
            Assert.Equal(k * v, w.phi, 6);
            // Steepness is stored divided by amplitude and weight, so this product depends on the
            // settings alone. The five shares add up to 3.83 / 5 = 0.766, and staying below 1
            // keeps Gerstner crests from folding into loops.
            Assert.Equal(Settings[i].steep / 5f, w.steepness * w.amplitude * w.weight, 5);
        }
    }

    [Fact]
    public void Known_first_wave_for_two_metres_in_twenty_knots()
    {
        _ocean.UpdateConditions(East, 20f, 2f);

        // Worked by hand: amplitude 0.45 × 2 = 0.9, weight 2π / (2 × 300 + 0.75 × 20) × 10 ≈
        // 0.10217, steepness 0.98 / 5 / (0.9 × 0.10217) ≈ 2.1316.
        Wave w = _ocean.waves[0].current;
        Assert.Equal((0.9f, 0.10217f, 2.1316f), (MathF.Round(w.amplitude, 4), MathF.Round(w.weight, 5), MathF.Round(w.steepness, 4)));
    }

    [Fact]
    public void Without_a_sea_state_the_wind_raises_the_waves()
    {
        // 25 knots: e^1.5625 − 1 ≈ 3.77 m, the waves running with the wind or from their own direction.
        _ocean.UpdateConditions(East, 25f);
        Assert.Equal((3.7707f, East), (MathF.Round(_ocean.waveHeight, 4), _ocean.waveDirection));

        var north = new Vector2(0f, 1f);
        // With three arguments a trailing vector is the wave direction, while a trailing number is
        // the height. The height here still comes from the wind.
        _ocean.UpdateConditions(East, 25f, north);
        Assert.Equal((3.7707f, north), (MathF.Round(_ocean.waveHeight, 4), _ocean.waveDirection));
        Assert.Equal(0.45f * 3.7707f, _ocean.waves[0].current.amplitude, 3);
    }

    [Fact]
    public void Winds_outside_one_to_twenty_shape_the_waves_as_their_limit()
    {
        _ocean.UpdateConditions(East, 0.2f, 2f);
        Wave calm = _ocean.waves[1].current;
        _ocean.UpdateConditions(East, 1f, 2f);
        Assert.Equal(calm, _ocean.waves[1].current);

        _ocean.UpdateConditions(East, 45f, 2f);
        Wave gale = _ocean.waves[1].current;
        _ocean.UpdateConditions(East, 20f, 2f);
        Assert.Equal(gale, _ocean.waves[1].current);
    }

    /// <summary>
    /// At height 0 the amplitude is 0, and dividing by it would give an infinite steepness, which
    /// times the zero amplitude is NaN. Steepness therefore has to be set to 0 in this case.
    /// </summary>
    [Fact]
    public void A_flat_sea_stays_a_number()
    {
        _ocean.UpdateConditions(East, 12f, 0f);

        Assert.All(_ocean.waves, w => Assert.Equal(0f, w.current.steepness));
        foreach (float x in (float[])[-250f, 0f, 3.5f, 1800f])
            Assert.Equal(0f, _ocean.WaveHeight(new Vector3(x, 5f, x * 0.5f)));
    }

    [Fact]
    public void Only_the_first_wave_follows_the_sea_direction()
    {
        // Read before any call to UpdateConditions, so the directions must already be filled in by
        // then.
        Vector2[] before = [.. _ocean.waves.Select(w => w.current.direction)];

        _ocean.UpdateConditions(East, 15f, new Vector2(0f, 1f), 2f);

        Assert.NotEqual(before[0], _ocean.waves[0].current.direction);
        Assert.Equal(before[1..], _ocean.waves[1..].Select(w => w.current.direction));
        Assert.All(_ocean.waves, w => Assert.Equal(1f, w.current.direction.Length(), 5));
    }

    /// <summary>The surface as a shader draws it: the displaced image of an undisplaced point p, in double precision.</summary>
    private static (double x, double y, double z) Surface(Ocean ocean, double px, double pz, double t)
    {
        double x = px, y = 0, z = pz;
        foreach (var manager in ocean.waves)
        {
            Wave w = manager.current;
            // The phase uses the undisplaced px and pz for all waves, not the running x and z.
            // Using the shifted values would make the result depend on the order of the waves.
            double theta = w.weight * (w.direction.X * px + w.direction.Y * pz) + w.phi * t;
            x += w.direction.X * w.steepness * w.amplitude * System.Math.Cos(theta);
            z += w.direction.Y * w.steepness * w.amplitude * System.Math.Cos(theta);
            y += w.amplitude * System.Math.Sin(theta);
        }
        return (x, y, z);
    }

    /// <summary>The height under (x, z): one damped step back to the undisplaced point, then the vertical sum there.</summary>
    private static double Height(Ocean ocean, double x, double z, double t)
    {
        // Surface says how far the point would be pushed, and nine tenths of that push is taken
        // back. If x lands at x + 1, the height is read at x − 0.9.
        var (qx, _, qz) = Surface(ocean, x, z, t);
        return Surface(ocean, x - 0.9 * (qx - x), z - 0.9 * (qz - z), t).y;
    }

    [Theory]
    [InlineData(2f, 20f)]
    [InlineData(6f, 30f)]
    [InlineData(0.5f, 5f)]
    public void Wave_height_is_the_gerstner_sum_one_step_back(float height, float wind)
    {
        _ocean.UpdateConditions(Vector2.Normalize(new Vector2(0.6f, -0.8f)), wind, height);

        for (int i = 0; i < 400; i++)
        {
            // Integer division and remainder lay 400 samples on a 20 by 20 grid, x from −60 to
            // 78.7 and z from −40 to 72.1, while time moves on with each sample.
            double x = (i % 20) * 7.3 - 60, z = (i / 20) * 5.9 - 40, t = i * 0.37;
            Assert.Equal(Height(_ocean, x, z, t), _ocean.WaveHeight((float)x, (float)z, (float)t), 1e-3);
        }
    }

    // One step back is an estimate: the boat floats within a few hundredths of the crest-to-trough height of
    // the surface drawn.
    [Theory]
    [InlineData(2f, 20f, 0.08)]
    [InlineData(6f, 30f, 0.08)]
    [InlineData(0.5f, 5f, 0.08)]
    public void Wave_height_lies_near_the_drawn_surface(float height, float wind, double shareOfHeight)
    {
        _ocean.UpdateConditions(Vector2.Normalize(new Vector2(0.6f, -0.8f)), wind, height);
        // The bound assumes all crests coincide. At height 2 the amplitudes add up to 2.5, so the
        // range is 5 m and a share of 0.08 allows a gap of 0.4 m.
        double crestToTrough = 2 * _ocean.waves.Sum(w => (double)w.current.amplitude);
        double worst = 0;

        for (int i = 0; i < 400; i++)
        {
            double px = (i % 20) * 7.3 - 60, pz = (i / 20) * 5.9 - 40, t = i * 0.37;
            // Starting from the undisplaced point gives the exact drawn height y at (x, z) without
            // having to invert the displacement.
            var (x, y, z) = Surface(_ocean, px, pz, t);
            worst = System.Math.Max(worst, System.Math.Abs(_ocean.WaveHeight((float)x, (float)z, (float)t) - y));
        }

        Assert.True(worst < shareOfHeight * crestToTrough, $"worst gap {worst:F3} m for {crestToTrough:F2} m crest to trough");
    }
}
