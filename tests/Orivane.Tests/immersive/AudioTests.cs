/*
 * Tests the choice, loading and playing of sounds on a headless engine host. Packages are zips of
 * a tiny WAV built in memory, and a fake download delivers them only when the test says so, which
 * lets a test look at the state while a request is still open. Loaders made in one test share one
 * SoundPackages, so they can share downloads. xUnit makes a new instance for each test case, so
 * the host, packages, downloads and clock start fresh.
 */
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Tests.Data;

namespace Orivane.Tests.Immersive;

public sealed class AudioTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly SoundPackages _packages = new();
    private readonly FakeDownloads _downloads = new();
    /// <summary>
    /// Seconds, set by hand in the splash tests, so that their delays do not depend on real time.
    /// </summary>
    private float _now;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each threshold belongs to the level above it: 11 is already level 1, while 10.99 is still
    /// level 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(10.99f, 0)]
    [InlineData(11f, 1)]
    [InlineData(15.99f, 1)]
    [InlineData(16f, 2)]
    [InlineData(25.99f, 2)]
    [InlineData(26f, 3)]
    [InlineData(99f, 3)]
    public void Wind_level_follows_the_thresholds(float wind, int level) => Assert.Equal(level, AudioManager.GetForceWindAudio(wind));

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2.99f, 0)]
    [InlineData(3f, 1)]
    [InlineData(5f, 2)]
    [InlineData(7.99f, 2)]
    [InlineData(8f, 3)]
    public void Sea_level_follows_the_thresholds(float wave, int level) => Assert.Equal(level, AudioManager.GetForceOceanAudio(wave));

    /// <summary>
    /// Sets up a loader that hands its requests to _downloads and shares _packages with the test's
    /// other loaders. The address asked for is rootURL, soundURL and the package name joined by
    /// slashes.
    /// </summary>
    private SoundLoaderManager Loader()
    {
        var loader = new SceneObject("Sounds").AddComponent<SoundLoaderManager>();
        loader.packages = _packages;
        loader.rootURL = "http://media.test";
        loader.soundURL = "sounds";
        loader.downloadBytes = _downloads.Function;
        return loader;
    }

    private static byte[] Wav()
    {
        var wav = new MemoryStream();
        var w = new BinaryWriter(wav);
        // The RIFF size counts the bytes after itself: 4 for "WAVE", 24 for the fmt chunk and 8
        // for the data header make 36, plus 8 bytes of samples.
        w.Write("RIFF"u8); w.Write(36 + 8); w.Write("WAVE"u8);
        // Uncompressed PCM, one channel, 8000 samples a second of 16 bits: 2 bytes a sample, hence
        // 16000 bytes a second.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(8); w.Write(new byte[8]);
        return wav.ToArray();
    }

    private static byte[] Package(params string[] entries) => AssetPackages.Zip(Wav(), entries);

    [Fact]
    public void A_second_scene_asking_for_a_held_package_gets_its_clips_and_callback_without_a_download()
    {
        var first = Loader();
        int firstCalls = 0;
        first.LoadSounds("mer1", () => firstCalls++);
        _downloads.Complete(_ => Package("mer1.wav"));
        // With the first loader destroyed, the second can get its clips only from what _packages
        // still holds.
        SceneObject.Destroy(first.sceneObject);
        _host.Step();

        var second = Loader();
        int secondCalls = 0;
        second.LoadSounds("mer1", () => secondCalls++);

        // Nothing is completed after the second request, so its callback must have run within
        // LoadSounds itself.
        Assert.Equal((1, 1), (firstCalls, secondCalls));
        Assert.Single(_downloads.requests);
        Assert.True(second.loaded);
        Assert.Contains("mer1", second.loadedsounds.Keys);
    }

    [Fact]
    public void Requests_made_while_a_package_downloads_wait_for_that_one_download()
    {
        var a = Loader();
        var b = Loader();
        var calls = new List<string>();
        a.LoadSounds("vent2", () => calls.Add("a"));
        a.LoadSounds("vent2", () => calls.Add("a again"));
        b.LoadSounds("vent2", () => calls.Add("b"));
        Assert.Empty(calls);
        _downloads.Complete(_ => Package("vent2.wav"));

        Assert.Single(_downloads.requests);
        Assert.Equal("http://media.test/sounds/vent2", _downloads.requests[0].url);
        // One completion serves the three requests, across both loaders, in the order they were
        // made.
        Assert.Equal(["a", "a again", "b"], calls);
        Assert.Contains("vent2", b.loadedsounds.Keys);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_package_that_failed_or_did_not_unpack_is_asked_again(bool downloadFails)
    {
        var loader = Loader();
        int calls = 0;
        loader.LoadSounds("pluie1", () => calls++);
        if (downloadFails) _downloads.Fail();
        else _downloads.Complete(_ => "<html>captive portal</html>"u8.ToArray());
        Assert.False(loader.loading);
        Assert.False(loader.loaded);

        loader.LoadSounds("pluie1", () => calls++);
        _downloads.Complete(_ => Package("pluie1.wav"));
        // The retry makes a second request, yet only one of the two callbacks has run by the end.
        Assert.Equal(2, _downloads.requests.Count);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Only_audio_entries_are_taken_by_their_bare_name()
    {
        var loader = Loader();
        loader.LoadSounds("splash", null);
        // Package gives each entry the same WAV body, so run.sh and notes.txt must be refused by
        // their extension and not by their content. The upper-case .WAV counts, and the path
        // before splash1 is dropped.
        _downloads.Complete(_ => Package("splash0.wav", "../../evil/splash1.WAV", "run.sh", "notes.txt", "folder/"));
        Assert.Equal(["splash0", "splash1"], loader.loadedsounds.Keys.Order());
    }

    [Fact]
    public void Conditions_ask_for_their_levels_and_play_them_looping_with_rain_stopped_when_dry()
    {
        var holder = new SceneObject("Audio");
        var audio = holder.AddComponent<AudioManager>();
        audio._soundLoader = Loader();
        audio._oceanSource = new SceneObject("Sea", holder).AddComponent<AudioSource>();
        audio._windSource = new SceneObject("Wind", holder).AddComponent<AudioSource>();
        audio._weatherSource = new SceneObject("Rain", holder).AddComponent<AudioSource>();
        _host.Step();

        // Wind 20 lies in 16 to 26 and wave 6 in 5 to 8, so both are level 2, hence vent2 and
        // mer2. The splash package is asked for as well.
        audio.SetConditions(windVelocity: 20f, waveHeight: 6f, rainLevel: 1);
        Assert.Equal(["mer2", "vent2", "pluie1", "splash"], _downloads.requestedFiles);
        while (_downloads.pending.Count > 0) _downloads.Complete(name => Package(name + ".wav"));
        Assert.Equal(("mer2", "vent2", "pluie1"), (audio._oceanSource.clip?.name, audio._windSource.clip?.name, audio._weatherSource.clip?.name));
        Assert.True(audio._oceanSource.isPlaying && audio._oceanSource.loop);

        // Wind 5 is under the first threshold of 11, so the wind falls silent, while the unchanged
        // sea plays on.
        audio.SetConditions(windVelocity: 5f, waveHeight: 6f, rainLevel: 0);
        Assert.False(audio._windSource.isPlaying);
        Assert.False(audio._weatherSource.isPlaying);
        Assert.True(audio._oceanSource.isPlaying);
    }

    [Fact]
    public void Play_by_force_clamps_to_the_list_and_skips_empty_entries()
    {
        var holder = new SceneObject("Audio");
        var audio = holder.AddComponent<AudioManager>();
        audio._windSource = new SceneObject("Wind", holder).AddComponent<AudioSource>();
        var vent1 = new AudioClip("vent1", 1f, 1, 8000);
        audio.WindSound = [null, vent1];
        // Force 3 is beyond a list of two, so the last entry, vent1, is taken.
        audio.PlayWindAmbiant(3);
        Assert.Same(vent1, audio._windSource.clip);
        // Entry 0 is null: the source must end up silent rather than go on with vent1.
        audio.PlayIndexWindAmbiant(0);
        Assert.False(audio._windSource.isPlaying);
    }

    /// <summary>An audio manager whose splash delays read <see cref="_now"/>, with these splash clips.</summary>
    private (AudioManager audio, AudioSource source) Splashes(params AudioClip[] clips)
    {
        var holder = new SceneObject("Audio");
        var audio = holder.AddComponent<AudioManager>();
        audio._splashSource = new SceneObject("Splash", holder).AddComponent<AudioSource>();
        audio.SplashSound = [.. clips];
        audio.clock = () => _now;
        return (audio, audio._splashSource);
    }

    [Fact]
    public void Splashes_after_a_full_one_are_muted_then_fade_back_in_on_the_clock()
    {
        AudioClip[] clips = [new("splash0", 1f, 1, 8000), new("splash1", 1f, 1, 8000), new("splash2", 1f, 1, 8000)];
        var (audio, source) = Splashes(clips);
        int choices = 0;
        // The picker receives the number of clips and returns an index; n - 1 selects the last
        // one, clips[2].
        audio.pickSplash = n => { choices = n; return n - 1; };

        // (clock seconds, volume scale heard; null: not heard). The reference moves to 10 s, stays there for the
        // quiet 0.16, then moves to 12 s with the 0.4225 above 0.2.
        (float at, float? scale)[] timeline = [(5f, null), (10f, 1f), (10.5f, null), (11.5f, 0.16f), (12f, 0.4225f), (13f, 0.0225f)];
        // With t the seconds since the reference, the faded scales fit (0.5t - 0.35) squared: 1.5
        // s gives 0.4² = 0.16, 2 s gives 0.65² = 0.4225 and 1 s gives 0.15² = 0.0225. At 0.5 s the
        // bracket is negative and nothing is heard.
        foreach (var (at, scale) in timeline)
        {
            _now = at;
            // Stopped before each call, so that isPlaying tells only what this call did.
            source.Stop();
            audio.PlayOnceSplash();
            Assert.True(source.isPlaying == scale.HasValue, $"heard at {at} s");
            if (scale is { } v) Assert.Equal(v, source.volume, 4);
        }
        Assert.Equal(3, choices);
        Assert.Same(clips[2], source.clip);
        Assert.False(source.loop);
    }

    [Fact]
    public void Splashes_switched_off_by_index_nine_are_not_heard_until_switched_on_again()
    {
        var (audio, source) = Splashes(new AudioClip("splash0", 1f, 1, 8000));
        audio.PlayOnceSplash(); // the first is swallowed

        // Index 9 is a toggle: the same call further down switches the splashes on again.
        audio.PlayIndexSplash(9);
        // Ten seconds is long enough for a splash at full volume, so the silence can come only
        // from the switch.
        _now = 10f;
        audio.PlayOnceSplash();
        Assert.False(source.isPlaying);

        audio.PlayIndexSplash(9);
        _now = 20f;
        audio.PlayOnceSplash();
        Assert.True(source.isPlaying);
    }
}
