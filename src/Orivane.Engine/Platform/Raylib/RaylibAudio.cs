using Raylib_cs;

namespace Orivane.Engine;

/// <summary>
/// Sound through rlgl's audio module. The device opens on the first play; when there is none (a server, a
/// virtual display) sources stay silent and keep their timing. Each source sounds through its own alias of
/// its clip's samples, and looping sources are restarted when their sound ends.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly DeviceCopies _copies;
    private readonly List<AudioSource> _sounding = [];
    private bool _deviceTried;
    private bool _deviceReady;

    public RaylibAudio(DeviceCopies copies) => _copies = copies;

    /// <summary>The decoded samples of a clip, and its sound once the device is open.</summary>
    private sealed class ClipSamples(DeviceCopies owner, AudioClip clip, Wave wave) : DeviceCopy(owner, clip)
    {
        public Wave wave = wave;
        public Sound? sound;

        protected override void Free()
        {
            if (sound is { } s) Raylib.UnloadSound(s);
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>A source's alias of its clip's sound.</summary>
    private sealed class Voice(AudioClip clip, Sound alias) : IDisposable
    {
        public readonly AudioClip clip = clip;
        public readonly Sound alias = alias;
        private bool _freed;

        public void Dispose()
        {
            if (_freed) return;
            _freed = true;
            Raylib.UnloadSoundAlias(alias);
        }
    }

    public AudioClip? Decode(byte[] data, string name)
    {
        var type = data.AsSpan().StartsWith("RIFF"u8) ? ".wav" : data.AsSpan().StartsWith("OggS"u8) ? ".ogg" : null;
        if (type is null)
        {
            Log.Error($"Sound \"{name}\" is neither WAV nor OGG.");
            return null;
        }
        Wave wave;
        fixed (byte* bytes = data)
        using (var fileType = type.ToAnsiBuffer())
            wave = Raylib.LoadWaveFromMemory(fileType.AsPointer(), bytes, data.Length);
        if (!Raylib.IsWaveValid(wave))
        {
            Log.Error($"Sound \"{name}\" could not be decoded.");
            return null;
        }
        // The first field counts frames (one sample per channel), whatever the binding calls it.
        var clip = new AudioClip(name, (float)wave.SampleCount / wave.SampleRate, (int)wave.Channels, (int)wave.SampleRate);
        clip.deviceCopy = new ClipSamples(_copies, clip, wave);
        return clip;
    }

    public void Play(AudioSource source)
    {
        var voice = VoiceFor(source);
        if (voice is null) return;
        Apply(source, voice);
        Raylib.PlaySound(voice.alias);
        if (!_sounding.Contains(source)) _sounding.Add(source);
    }

    public void Pause(AudioSource source)
    {
        if (source.voice is Voice voice) Raylib.PauseSound(voice.alias);
    }

    public void Resume(AudioSource source)
    {
        if (source.voice is Voice voice) Raylib.ResumeSound(voice.alias);
    }

    public void Stop(AudioSource source)
    {
        if (source.voice is Voice voice) Raylib.StopSound(voice.alias);
        _sounding.Remove(source);
    }

    public void Refresh(AudioSource source)
    {
        if (source.voice is Voice voice) Apply(source, voice);
    }

    /// <summary>Once a frame: restarts looping sources whose sound ended, forgets sources that finished.</summary>
    public void Update()
    {
        for (var i = _sounding.Count - 1; i >= 0; i--)
        {
            var source = _sounding[i];
            if (!source.IsAlive || source.voice is not Voice voice)
            {
                _sounding.RemoveAt(i);
                continue;
            }
            if (!source.isPlaying)
            {
                if (source.time <= 0f) _sounding.RemoveAt(i);
                continue;
            }
            if (source.loop && !Raylib.IsSoundPlaying(voice.alias)) Raylib.PlaySound(voice.alias);
        }
    }

    public void Dispose()
    {
        foreach (var source in _sounding)
        {
            source.voice?.Dispose();
            source.voice = null;
        }
        _sounding.Clear();
        if (_deviceReady) Raylib.CloseAudioDevice();
        _deviceReady = false;
    }

    private Voice? VoiceFor(AudioSource source)
    {
        var clip = source.clip;
        if (clip is null || !OpenDevice()) return null;
        if (source.voice is Voice current && ReferenceEquals(current.clip, clip)) return current;
        source.voice?.Dispose();
        source.voice = null;

        if (DeviceCopies.Of<ClipSamples>(clip, _copies) is not { } samples) return null;
        samples.sound ??= Raylib.LoadSoundFromWave(samples.wave);
        if (!Raylib.IsSoundValid(samples.sound.Value)) return null;
        var voice = new Voice(clip, Raylib.LoadSoundAlias(samples.sound.Value));
        source.voice = voice;
        return voice;
    }

    private static void Apply(AudioSource source, Voice voice)
    {
        Raylib.SetSoundVolume(voice.alias, source.volume);
        Raylib.SetSoundPitch(voice.alias, source.pitch);
    }

    private bool OpenDevice()
    {
        if (_deviceTried) return _deviceReady;
        _deviceTried = true;
        Raylib.InitAudioDevice();
        _deviceReady = Raylib.IsAudioDeviceReady();
        if (!_deviceReady) Log.Info("No audio device: sound is off.");
        return _deviceReady;
    }
}
