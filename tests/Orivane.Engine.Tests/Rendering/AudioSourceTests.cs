/*
 * Checks that an audio source keeps its playback position by the frame clock when there is no
 * sound device. The constructor sets frames of 0.1 s and gives the source a generated clip of 1 s,
 * so positions follow from the number of steps. Tests start the source with Play, advance it with
 * Step and read isPlaying and time.
 */
using Orivane.Engine;

namespace Orivane.Engine.Tests.Rendering;

public sealed class AudioSourceTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        _host.Headless.frameTime = 0.1f;
        _source = new SceneObject("Speaker").AddComponent<AudioSource>();
        _source.clip = AudioClip.Load(Wav(seconds: 1f), "tone");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A silent 8 kHz mono 16-bit WAV file.</summary>
    private static byte[] Wav(float seconds)
    {
        var dataBytes = (int)(8000 * seconds) * 2;
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The RIFF size counts what follows its own field: 36 header bytes plus the samples. One
        // second gives 8000 samples of 2 bytes, so 16000 and 16036.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes); w.Write(new byte[dataBytes]);
        return stream.ToArray();
    }

    [Fact]
    public void Without_a_device_a_clip_still_plays_for_its_length()
    {
        Assert.Equal(1f, _source.clip!.length, 0.001f);
        _source.Play();
        _host.Step(5);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.5f, _source.time, 0.01f);
        _host.Step(6);
        // 11 frames make 1.1 s, past the end of the clip.
        Assert.False(_source.isPlaying);
    }

    [Fact]
    public void A_looping_source_wraps_and_pitch_speeds_it_up()
    {
        _source.loop = true;
        _source.pitch = 2f;
        _source.Play();
        _host.Step(7);
        Assert.True(_source.isPlaying);
        // 7 frames of 0.1 s at pitch 2 advance 1.4 s, which wraps to 0.4 s in a 1 s clip.
        Assert.Equal(0.4f, _source.time, 0.01f);
    }

    [Fact]
    public void Pausing_holds_the_position_and_disabling_stops()
    {
        _source.Play();
        _host.Step(3);
        _source.Pause();
        _host.Step(10);
        Assert.False(_source.isPlaying);
        // Ten paused frames add nothing to the 0.3 s already played, and UnPause goes on from
        // there.
        Assert.Equal(0.3f, _source.time, 0.01f);
        _source.UnPause();
        _host.Step(2);
        Assert.Equal(0.5f, _source.time, 0.01f);

        _source.enabled = false;
        Assert.False(_source.isPlaying);
        // Unlike a pause, disabling also sets the position back to zero.
        Assert.Equal(0f, _source.time);
    }

    [Fact]
    public void Bytes_that_are_not_wav_make_a_silent_clip_of_no_length()
    {
        _source.clip = AudioClip.Load([0x4F, 0x67, 0x67, 0x53], "ogg");
        _source.Play();
        // Checked without a Step: Play must not start a clip that has no length.
        Assert.False(_source.isPlaying);
    }
}
