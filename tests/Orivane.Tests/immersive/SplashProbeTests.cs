/*
 * Checks when a splash probe reports hitting the water, how much spray it emits and whether a
 * sound follows. The constructor puts probe and spray on one object over a sea of height 0, so the
 * probe's y is its height above the water. At moves the probe and runs one frame, and a sequence
 * of At calls therefore describes a fall. The probe has to be seen out of reach of the water
 * before it can splash.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;

namespace Orivane.Tests.Immersive;

/// <summary>A splash probe over flat water, moved between frames of 0.1 s.</summary>
public sealed class SplashProbeTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly SplashProbe _probe;
    private readonly ParticleSystem _spray;
    private int _splashes;

    public SplashProbeTests()
    {
        // The impact power is divided by the frame time, so the expected numbers hold only for
        // steps of 0.1 s.
        _host.Headless.frameTime = 0.1f;
        var ocean = new SceneObject("Ocean").AddComponent<Ocean>();
        ocean.UpdateConditions(new Vector2(1f, 0f), 10f, 0f);
        var holder = new SceneObject("Probe");
        _spray = holder.AddComponent<ParticleSystem>();
        _probe = holder.AddComponent<SplashProbe>();
        _probe.Ocean = ocean;
        // The event counts splashes separately from particles, because a shallow one may emit no
        // particle at all.
        _probe.OnSplash += () => _splashes++;
    }

    public void Dispose() => _host.Dispose();

    private void At(float height)
    {
        _probe.transform.position = new Vector3(0f, height, 0f);
        _host.Step();
    }

    [Theory]
    // 0.05 under in 0.1 s: power (0.05 + 0.75) / 0.1 = 8; |0.05| × 10 truncates to no particle, the splash still counts.
    [InlineData(-0.05f, 1, 0)]
    [InlineData(-0.6f, 1, 6)]
    // Just inside the probe's reach: power (0.75 − 0.74) / 0.1 = 0.1, below the limit.
    [InlineData(0.74f, 0, 0)]
    public void An_armed_probe_splashes_once_when_it_goes_in_fast(float depth, int splashes, int particles)
    {
        // The first move arms the probe above its reach of 0.75, the second plunges it, and the
        // third stays put to show that resting under water gives no second splash. At −0.6 the
        // power is (0.6 + 0.75) / 0.1 = 13.5, with 6 particles.
        At(2f);
        At(depth);
        At(depth);

        Assert.Equal((splashes, particles), (_splashes, _spray.particleCount));
        Assert.False(_probe.splashed);
    }

    [Fact]
    public void A_probe_that_never_left_the_water_never_splashes()
    {
        // 0.2 is above the surface but within the 0.75 reach, so the probe is not armed and the
        // drop to −1 goes unreported.
        At(0.2f);
        At(-1f);

        Assert.Equal(0, _splashes);
    }

    [Fact]
    public void A_slam_asks_the_audio_manager_for_a_splash()
    {
        var audio = new SceneObject("Audio").AddComponent<AudioManager>();
        var source = new SceneObject("Splash").AddComponent<AudioSource>();
        audio._splashSource = source;
        audio.SplashSound = [new AudioClip("splash0", 5f, 1, 8000)];
        float now = 0f;
        // The lambda captures the variable, so assigning now later moves the audio manager's clock
        // without waiting.
        audio.clock = () => now;

        At(2f);
        At(-0.6f); // the first splash of a scene is swallowed
        Assert.False(source.isPlaying);
        now = 10f;
        At(2f);
        At(-0.6f);

        // The probe reported both slams, so the silence after the first was the audio manager's
        // decision.
        Assert.Equal(2, _splashes);
        Assert.True(source.isPlaying);
    }
}
