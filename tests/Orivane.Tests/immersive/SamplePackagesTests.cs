/*
 * Loads the sound packages from the sample race's server through the real loader, then lets
 * AudioManager sort the clips into its lists. Loading advances as the host steps, so the test
 * alternates frames with short sleeps until the loader is idle, and InitByPackage runs only after
 * that.
 */
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Scenes;
using Orivane.Tests.Data.Cycle;

namespace Orivane.Tests.Immersive;

/// <summary>The immersive scene's sound settings against the sample race's own server.</summary>
[Collection(nameof(SampleRace))]
public sealed class SamplePackagesTests(SampleRace race) : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_scene_settings_find_every_sound_package_of_the_sample_race()
    {
        var holder = new SceneObject("Audio");
        var audio = holder.AddComponent<AudioManager>();
        var loader = holder.AddComponent<SoundLoaderManager>();
        loader.packages = new SoundPackages();
        loader.rootURL = race.BaseUrl;
        loader.soundURL = SceneSettings.SoundFolder;
        audio._soundLoader = loader;
        string[] packages = ["mer0", "mer1", "mer2", "mer3", "vent1", "vent2", "vent3", "pluie1", "pluie2", "splash"];
        var arrived = new List<string>();
        foreach (string name in packages) loader.LoadSounds(name, () => arrived.Add(name));
        // The frame limit keeps a stalled download from hanging the run. The 1 ms sleep gives the
        // transfer real time, which stepping alone would not.
        for (int frame = 0; frame < 3000 && loader.loading; frame++)
        {
            _host.Step();
            Thread.Sleep(1);
        }

        // Packages may arrive in any order, so both lists are sorted. A package that is missing or
        // reported twice still fails the comparison.
        Assert.Equal(packages.Order(), arrived.Order());
        audio.InitByPackage();
        Assert.Equal(["splash0", "splash1", "splash2", "splash3"], audio.SplashSound.Select(c => c!.name));
        Assert.Equal(4, audio.OceanSound.Count);
        // Each clip must be mono at 22,050 samples per second.
        Assert.All(loader.loadedsounds.Values, clip => Assert.Equal((1, 22050), (clip.channels, clip.frequency)));
        Assert.All(audio.OceanSound, clip => Assert.InRange(clip!.length, 4f, 30f));
    }
}
