namespace Orivane.Engine;

/// <summary>A decoded sound. The backend holds its samples on the audio device once a source plays it.</summary>
public sealed class AudioClip : BackendResource
{
    public AudioClip(string name, float length, int channels, int frequency)
    {
        this.name = name;
        this.length = length;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Seconds at pitch 1.</summary>
    public float length { get; }

    public int channels { get; }

    public int frequency { get; }

    /// <summary>
    /// Decodes WAV or OGG bytes with the current backend. Null, with a logged error, when they cannot be read.
    /// </summary>
    public static AudioClip? Load(byte[] data, string name)
    {
        var backend = EngineHost.Current?.Backend
            ?? throw new InvalidOperationException("Sounds are decoded by the running engine's backend.");
        return backend.audio.Decode(data, name);
    }
}
