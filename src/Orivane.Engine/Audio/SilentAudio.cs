/*
 * Playback calls do nothing here, since sources keep their own position; only decoding matters,
 * because a clip's length decides when a source that does not loop ends. The length comes from
 * walking the WAV chunks, without decoding samples.
 */
using System.Buffers.Binary;

namespace Orivane.Engine;

/// <summary>No sound at all. Reads the length of WAV data so that sources end on time; other formats last 0 s.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public AudioClip? Decode(byte[] data, string name)
    {
        // Unrecognised data still gives a clip, not null; at 0 s, a source that does not loop
        // stops counting as playing at once.
        var (length, channels, frequency) = ReadWavHeader(data);
        return new AudioClip(name, length, channels, frequency);
    }

    public void Play(AudioSource source) { }

    public void Pause(AudioSource source) { }

    public void Resume(AudioSource source) { }

    public void Stop(AudioSource source) { }

    public void Refresh(AudioSource source) { }

    /// <summary>Length, channels and rate of a RIFF/WAVE file; zeros when it is not one.</summary>
    private static (float length, int channels, int frequency) ReadWavHeader(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8)) return (0, 0, 0);
        int channels = 0, frequency = 0, byteRate = 0;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(at + 4, 4));
            // A size above int.MaxValue reads as negative and would send the walk backwards.
            if (size < 0) break;
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8) && body + 12 <= data.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 2, 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 8, 4));
            }
            else if (id.SequenceEqual("data"u8) && byteRate > 0)
            {
                // A chunk may claim more bytes than are present, so only those present count:
                // 176,400 bytes at 88,200 per second last 2 s.
                var bytes = System.Math.Min(size, data.Length - body);
                return ((float)bytes / byteRate, channels, frequency);
            }
            // Odd-sized chunks carry a padding byte: a body at 20 of size 5 puts the next chunk at
            // 26.
            at = body + size + (size & 1);
        }
        return (0, channels, frequency);
    }
}
