using Raylib_cs;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;
using Raylib = Raylib_cs.Raylib;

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

    /// <summary>The decoded samples of a clip, its sound once the device is open, and the voices playing it.</summary>
    private sealed class ClipSamples(DeviceCopies owner, AudioClip clip, Wave wave) : DeviceCopy(owner, clip)
    {
        public readonly Wave wave = wave;
        public readonly List<Voice> voices = [];
        public Sound? sound;

        protected override void Free()
        {
            // Aliases share the sound's samples: they go first.
            foreach (var voice in voices.ToArray()) voice.Dispose();
            if (sound is { } s) Raylib.UnloadSound(s);
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>A source's alias of its clip's sound.</summary>
    private sealed class Voice(ClipSamples samples, Sound alias) : IDisposable
    {
        public readonly ClipSamples samples = samples;
        public readonly Sound alias = alias;

        public bool isFreed { get; private set; }

        public void Dispose()
        {
            if (isFreed) return;
            isFreed = true;
            samples.voices.Remove(this);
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
        if (LiveVoice(source) is { } voice) Raylib.PauseSound(voice.alias);
    }

    public void Resume(AudioSource source)
    {
        if (LiveVoice(source) is { } voice) Raylib.ResumeSound(voice.alias);
    }

    public void Stop(AudioSource source)
    {
        if (LiveVoice(source) is { } voice) Raylib.StopSound(voice.alias);
        _sounding.Remove(source);
    }

    public void Refresh(AudioSource source)
    {
        if (LiveVoice(source) is { } voice) Apply(source, voice);
    }

    /// <summary>Once a frame: restarts looping sources whose sound ended; forgets those that do not loop.</summary>
    public void Update()
    {
        for (var i = _sounding.Count - 1; i >= 0; i--)
        {
            var source = _sounding[i];
            if (!source.IsAlive || !source.loop || LiveVoice(source) is not { } voice)
            {
                _sounding.RemoveAt(i);
                continue;
            }
            if (source.isPlaying && !Raylib.IsSoundPlaying(voice.alias)) Raylib.PlaySound(voice.alias);
        }
    }

    /// <summary>Closes the device; call after the clips' sounds were freed.</summary>
    public void Dispose()
    {
        _sounding.Clear();
        if (_deviceReady) Raylib.CloseAudioDevice();
        _deviceReady = false;
    }

    private static Voice? LiveVoice(AudioSource source) => source.voice is Voice { isFreed: false } voice ? voice : null;

    private Voice? VoiceFor(AudioSource source)
    {
        var clip = source.clip;
        if (clip is null || !OpenDevice()) return null;
        var samples = DeviceCopies.Of<ClipSamples>(clip, _copies);
        if (LiveVoice(source) is { } current && ReferenceEquals(current.samples, samples)) return current;
        source.voice?.Dispose();
        source.voice = null;
        if (samples is null) return null;

        samples.sound ??= Raylib.LoadSoundFromWave(samples.wave);
        if (!Raylib.IsSoundValid(samples.sound.Value)) return null;
        var voice = new Voice(samples, Raylib.LoadSoundAlias(samples.sound.Value));
        samples.voices.Add(voice);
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
