using System.Buffers.Binary;
using Orivane.RaceServer.Generation;

namespace Orivane.RaceServer.Tests;

/// <summary>The synthesised clips of the sound packages, read back from their WAV bytes.</summary>
public sealed class SoundTests
{
    /// <summary>Samples in [-1, 1] of a 16-bit mono WAV at the packages' rate.</summary>
    private static double[] Samples(byte[] wav)
    {
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal((1, 1, Sounds.SampleRate, 16),
            (BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)),
             BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34))));
        int count = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)) / 2;
        return [.. Enumerable.Range(0, count).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)) / 32768.0)];
    }

    private static double Rms(double[] x) => Math.Sqrt(x.Average(v => v * v));

    /// <summary>Root mean square of the first difference: grows with the share of high frequencies.</summary>
    private static double Brightness(double[] x) => Rms([.. x.Zip(x.Skip(1), (a, b) => b - a)]) / Rms(x);

    public static TheoryData<string, Func<int, byte[]>, int, int> Families => new()
    {
        { "sea", level => Sounds.Sea(level, 3), 0, 3 },
        { "wind", level => Sounds.Wind(level, 3), 1, 3 },
        { "rain", level => Sounds.Rain(level, 3), 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Each_ambience_is_louder_and_brighter_level_by_level_and_loops_without_a_jump(string family, Func<int, byte[]> clip, int first, int last)
    {
        var levels = Enumerable.Range(first, last - first + 1).Select(level => Samples(clip(level))).ToList();
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(Rms(levels[i]) > Rms(levels[i - 1]) * 1.2, $"{family} level {first + i} louder");
            Assert.True(Brightness(levels[i]) >= Brightness(levels[i - 1]), $"{family} level {first + i} at least as bright");
        }
        foreach (var x in levels)
        {
            Assert.InRange(x.Length / (double)Sounds.SampleRate, 4, 20);
            // From the last sample back to the first is one more ordinary step of the sound.
            double largestStep = x.Zip(x.Skip(1), (a, b) => Math.Abs(b - a)).Max();
            Assert.True(Math.Abs(x[0] - x[^1]) <= largestStep, $"{family} loops without a click");
            Assert.InRange(x.Max(Math.Abs), 0.02, 0.96);
        }
    }

    [Fact]
    public void Clips_are_made_again_the_same_from_their_seed_and_splashes_are_short_bursts()
    {
        Assert.Equal(Sounds.Wind(2, 5), Sounds.Wind(2, 5));
        Assert.NotEqual(Sounds.Wind(2, 5), Sounds.Wind(2, 6));
        for (int variant = 0; variant < 4; variant++)
        {
            var x = Samples(Sounds.Splash(variant, 9));
            Assert.InRange(x.Length / (double)Sounds.SampleRate, 0.3, 1.5);
            // Loud at once, faded out at the end.
            int tenth = x.Length / 10;
            Assert.True(Rms(x[..tenth]) > 20 * Rms(x[^tenth..]), $"splash {variant} decays");
        }
    }
}
