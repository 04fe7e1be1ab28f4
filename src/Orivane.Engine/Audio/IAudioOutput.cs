namespace Orivane.Engine;

/// <summary>
/// Where sources sound. Sources keep their own play state and timing, so an output may be silent (no device,
/// headless) without changing what the viewer sees.
/// </summary>
public interface IAudioOutput
{
    AudioClip? Decode(byte[] data, string name);

    /// <summary>Starts the source's clip from its beginning.</summary>
    void Play(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Applies a changed volume or pitch to a sounding source.</summary>
    void Refresh(AudioSource source);
}
