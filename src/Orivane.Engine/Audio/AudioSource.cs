namespace Orivane.Engine;

/// <summary>
/// Plays a clip. The source keeps the play state and position itself, from the frame clock's real time, so that
/// it behaves the same with or without an audio device. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing;
    private bool _paused;
    private float _startedAt;
    private float _positionAtStart;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    /// <summary>0 (silent) to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = System.Math.Clamp(value, 0f, 1f);
            if (_playing) Output?.Refresh(this);
        }
    }

    /// <summary>Playback speed; 1 is the clip's own.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            var pitchValue = System.Math.Max(value, 0.01f);
            if (_playing && !_paused)
            {
                _positionAtStart = RawPosition();
                _startedAt = GameTime.unscaledTime;
            }
            _pitch = pitchValue;
            if (_playing) Output?.Refresh(this);
        }
    }

    /// <summary>Sounding now: played, not paused, not stopped, and not past the end of a clip that does not loop.</summary>
    public bool isPlaying => _playing && !_paused && clip is not null && (loop || RawPosition() < clip.length);

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get
        {
            if (!_playing || clip is null || clip.length <= 0f) return 0f;
            var position = RawPosition();
            return loop ? position % clip.length : System.Math.Min(position, clip.length);
        }
    }

    /// <summary>The backend's voice for this source, freed when the source stops for good.</summary>
    internal IDisposable? voice;

    public void Play()
    {
        if (clip is null) return;
        _playing = true;
        _paused = false;
        _startedAt = GameTime.unscaledTime;
        _positionAtStart = 0f;
        Output?.Play(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _positionAtStart = RawPosition();
        _paused = true;
        Output?.Pause(this);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        _startedAt = GameTime.unscaledTime;
        Output?.Resume(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _paused = false;
        Output?.Stop(this);
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }

    private float RawPosition() =>
        _paused ? _positionAtStart : _positionAtStart + (GameTime.unscaledTime - _startedAt) * _pitch;

    private static IAudioOutput? Output => EngineHost.Current?.Backend.audio;
}
