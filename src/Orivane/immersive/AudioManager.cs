using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The immersive scene's four sound channels: sea, wind and rain ambiences looping at the level of the conditions,
/// and splashes when the hull slams into a wave. Clips come from the scene's sound loader, one package per level.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instances;

    public const string Sea = "mer";
    public const string Wind = "vent";
    public const string Rain = "pluie";
    public const string Splash = "splash";

    /// <summary>Seconds after a full splash during which another is not heard, then over which they fade back in.</summary>
    public const float c_mutedelay = 0.7f;
    public const float c_volupdelay = 2f;

    public SoundLoaderManager? _soundLoader;
    public AudioSource? _splashSource, _oceanSource, _windSource, _weatherSource;

    public List<AudioClip?> SplashSound { get; set; } = [];
    public List<AudioClip?> OceanSound { get; set; } = [];
    public List<AudioClip?> WindSound { get; set; } = [];
    public List<AudioClip?> WeatherSound { get; set; } = [];

    public bool _shouldsplash = true;
    private bool _firstsplash = true;
    // Clock seconds of the last full splash; long enough ago that the first heard plays in full.
    private float _lastsplash = -10f;

    /// <summary>Seconds now for the splash delays, and the splash clip to play among n; seams for tests.</summary>
    public Func<float> clock = () => GameTime.unscaledTime;
    public Func<int, int> pickSplash = n => Random.Shared.Next(n);

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instances, this))
        {
            SceneObject.Destroy(this);
            return;
        }
        _firstsplash = true;
        _lastsplash = clock() - 10f;
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instances, this);

    /// <summary>Wind speed (the ranking record's unit) to its ambience level 0–3.</summary>
    public static int GetForceWindAudio(float windvelocity) => windvelocity < 11f ? 0 : windvelocity < 16f ? 1 : windvelocity < 26f ? 2 : 3;

    /// <summary>Wave height, metres, to the sea's ambience level 0–3.</summary>
    public static int GetForceOceanAudio(float waveAmplitude) => waveAmplitude < 3f ? 0 : waveAmplitude < 5f ? 1 : waveAmplitude < 8f ? 2 : 3;

    /// <summary>
    /// Plays the sea and wind at the levels of the conditions and rain at <paramref name="rainLevel"/> (0: none),
    /// asking for each level's package; a level already held plays at once. There is no calm-wind clip.
    /// </summary>
    public void SetConditions(float windVelocity, float waveHeight, int rainLevel)
    {
        int sea = GetForceOceanAudio(waveHeight), wind = GetForceWindAudio(windVelocity);
        LoadSounds(Sea + sea, () => { SetOceanSoundByForce(sea); PlayIndexOceanAmbiant(sea); });
        if (wind > 0) LoadSounds(Wind + wind, () => { SetWindSoundByForce(wind); PlayIndexWindAmbiant(wind); });
        else _windSource?.Stop();
        if (rainLevel > 0) LoadSounds(Rain + rainLevel, () => { SetRainSoundByForce(rainLevel); PlayIndexWeaterAmbiant(rainLevel); });
        else _weatherSource?.Stop();
        if (SplashSound.Count == 0) LoadSounds(Splash, InitSplashByPackage);
    }

    public void LoadSounds(string name, Action afterLoad) => _soundLoader?.LoadSounds(name, afterLoad);

    public void PlayOceanAmbiant(int force) => PlayByForce(OceanSound, _oceanSource, force);
    public void PlayWindAmbiant(int force) => PlayByForce(WindSound, _windSource, force);
    public void PlayWeaterAmbiant(int force) => PlayByForce(WeatherSound, _weatherSource, force);

    public void PlayIndexOceanAmbiant(int index) => PlayIndex(OceanSound, _oceanSource, index, loop: true);
    public void PlayIndexWindAmbiant(int index) => PlayIndex(WindSound, _windSource, index, loop: true);
    public void PlayIndexWeaterAmbiant(int index) =>
        PlayIndex(WeatherSound, _weatherSource, WeatherSound.Count == 0 ? index : index % WeatherSound.Count, loop: true);

    /// <summary>Index 9 switches splashes off or on first.</summary>
    public void PlayIndexSplash(int index)
    {
        if (index == 9) _shouldsplash = !_shouldsplash;
        PlayIndex(SplashSound, _splashSource, index, loop: false);
    }

    /// <summary>
    /// One splash. The first request is swallowed; within <see cref="c_mutedelay"/> of a full splash none is heard,
    /// then they fade back in over <see cref="c_volupdelay"/>, and quiet ones do not restart the delay.
    /// </summary>
    public void PlayOnceSplash()
    {
        if (SplashSound.Count == 0) return;
        if (_firstsplash || !_shouldsplash)
        {
            _firstsplash = false;
            return;
        }
        float now = clock();
        if (now < _lastsplash + c_mutedelay) return;
        float v = 1f;
        if (now < _lastsplash + c_mutedelay + c_volupdelay)
        {
            float s = System.Math.Clamp(now - (_lastsplash + c_mutedelay), 0f, c_volupdelay) * 0.5f;
            v = s * s;
            if (v > 0.2f) _lastsplash = now;
        }
        else
            _lastsplash = now;
        if (v > 0f && _splashSource is { } source)
        {
            source.volume = v;
            source.loop = false;
            source.clip = SplashSound[pickSplash(SplashSound.Count)];
            source.Play();
        }
    }

    public void MuteAll(bool mute)
    {
        MuteAmbiantAll(mute);
        if (_splashSource is not null) _splashSource.enabled = !mute;
    }

    public void MuteAmbiantAll(bool mute)
    {
        foreach (var source in new[] { _oceanSource, _windSource, _weatherSource })
            if (source is not null) source.enabled = !mute;
    }

    public void InitSplashByPackage() => SplashSound = Family(Splash);
    public void InitOceanByPackage() => OceanSound = Family(Sea);
    public void InitWindByPackage() => WindSound = Family(Wind);
    public void InitRainByPackage() => WeatherSound = Family(Rain);

    public void InitByPackage()
    {
        InitSplashByPackage();
        InitOceanByPackage();
        InitWindByPackage();
        InitRainByPackage();
    }

    public void SetOceanSoundByForce(int id) => SetByForce(OceanSound, Sea, id);
    public void SetWindSoundByForce(int id) => SetByForce(WindSound, Wind, id);
    public void SetRainSoundByForce(int id) => SetByForce(WeatherSound, Rain, id);

    /// <summary>The loaded clips named <paramref name="family"/> followed by 0, 1, 2, … up to the first missing number.</summary>
    private List<AudioClip?> Family(string family)
    {
        var clips = new List<AudioClip?>();
        if (_soundLoader is null) return clips;
        for (int i = 0; _soundLoader.loadedsounds.TryGetValue(family + i, out AudioClip? clip); i++) clips.Add(clip);
        return clips;
    }

    private void SetByForce(List<AudioClip?> list, string family, int id)
    {
        if (id < 0 || _soundLoader is null || !_soundLoader.loadedsounds.TryGetValue(family + id, out AudioClip? clip)) return;
        while (list.Count <= id) list.Add(null);
        list[id] = clip;
    }

    private static void PlayByForce(List<AudioClip?> list, AudioSource? source, int force)
    {
        if (list.Count == 0) return;
        if (list[System.Math.Clamp(force, 0, list.Count - 1)] is { } clip) Play(source, clip, loop: true);
    }

    private static void PlayIndex(List<AudioClip?> list, AudioSource? source, int index, bool loop)
    {
        if (index >= 0 && index < list.Count && list[index] is { } clip) Play(source, clip, loop);
        else source?.Stop();
    }

    private static void Play(AudioSource? source, AudioClip clip, bool loop)
    {
        if (source is null) return;
        if (loop && source.isPlaying && source.clip == clip) return;
        source.clip = clip;
        source.loop = loop;
        source.Play();
    }
}
