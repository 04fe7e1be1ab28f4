/*
 * Renders sounds sample by sample from seeded noise and returns finished WAV bytes. Sea, Wind and
 * Rain each hand a per-sample generator to Loop, which owns the noise and filter memories and
 * makes the ends meet; Splash runs its own loop because it plays once. Both routes end in Wav,
 * which limits the peak and converts to 16 bits. The noise draws come from one sequence, so
 * adding, removing or reordering a draw changes the samples after it.
 */
namespace Orivane.RaceServer.Generation;

/// <summary>
/// Synthesised ambience loops and splashes as 16-bit mono WAV: filtered noise shaped like swell washing
/// along a hull, wind in the rigging, rain drops and spray. Loops cross-fade their tail into their head.
/// </summary>
internal static class Sounds
{
    /// <summary>
    /// The filter coefficients and the rain decay apply per sample, so a different rate would also
    /// change how the sounds are coloured.
    /// </summary>
    public const int SampleRate = 22050;
    private const double LoopSeconds = 12;

    /// <summary>Sea, level 0 (calm) to 3 (heavy).</summary>
    public static byte[] Sea(int level, int seed) => Loop(seed, (noise, t, state) =>
    {
        double period = 6.0 - level; // swells per loop stay whole: 12 s / period
        // Runs from 0 in the trough to 1 on the crest. The hiss is multiplied by its square and
        // vanishes in the trough, while the rumble keeps a floor of 0.4.
        double swell = 0.5 + 0.5 * System.Math.Sin(2 * System.Math.PI * t / period);
        double rumble = state.LowPass(0, noise.Brown(), 0.02 + 0.01 * level);
        double hiss = state.LowPass(1, noise.White(), 0.15 + 0.1 * level) - state.LowPass(2, noise.White(), 0.02);
        return (0.35 + 0.15 * level) * (0.55 * rumble * (0.4 + swell) + (0.1 + 0.12 * level) * hiss * swell * swell);
    });

    /// <summary>Wind, level 1 to 3: a howl rising in pitch and strength, and from level 2 a whistle in the rigging.</summary>
    public static byte[] Wind(int level, int seed) => Loop(seed, (noise, t, state) =>
    {
        // Stays within 0.2 to 1. Both periods, 4 s and 12 s, fit the 12 s loop a whole number of
        // times, so the gusts line up where it repeats.
        double gust = 0.6 + 0.4 * System.Math.Sin(2 * System.Math.PI * t / 4) * System.Math.Sin(2 * System.Math.PI * t / 12);
        // At level 1 the base is 440 Hz, and the gust moves it between 462 and 550 Hz.
        double centre = (260 + 180 * level) * (1 + 0.25 * gust);
        double howl = state.BandPass(0, noise.White(), centre, 6 + 4 * level);
        double whistle = state.BandPass(1, noise.White(), (900 + 400 * level) * (1 + 0.2 * gust), 40);
        double body = state.LowPass(1, noise.White(), 0.03 * level);
        // The factor (level - 1) silences the whistle at level 1.
        return (0.08 + 0.07 * level) * gust * (0.8 * howl + 0.6 * body + 0.12 * (level - 1) * whistle);
    });

    /// <summary>Rain, level 1 (shower) to 2 (downpour).</summary>
    public static byte[] Rain(int level, int seed) => Loop(seed, (noise, t, state) =>
    {
        double dropsPerSecond = 250 * level * level;
        // The chance of a new drop per sample: at level 1, 250 / 22050, or about 1.1 %. Values[3]
        // holds the drop's loudness, so no LowPass here may use slot 3.
        if (noise.Uniform() < dropsPerSecond / SampleRate) state.Values[3] = 0.3 + 0.7 * noise.Uniform();
        // Halves the drop's loudness about every 86 samples, roughly 4 ms.
        state.Values[3] *= 0.992;
        double drop = state.Values[3] * noise.White();
        double tick = noise.White() - state.LowPass(0, noise.White(), 0.3);
        return 0.45 * state.LowPass(1, drop, 0.6) + 0.06 * level * tick;
    });

    /// <summary>One short splash of spray on the deck.</summary>
    public static byte[] Splash(int variant, int seed)
    {
        var noise = new Noise(seed);
        var state = new FilterState();
        int n = (int)(SampleRate * (0.6 + 0.15 * variant));
        var samples = new double[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            // A 15 ms linear rise from zero avoids a click at the start, and the exponential then
            // fades the spray out.
            double envelope = System.Math.Min(1, t / 0.015) * System.Math.Exp(-t / (0.12 + 0.04 * variant));
            double cutoff = 0.05 + 0.5 * System.Math.Exp(-t / 0.15);
            double thump = System.Math.Sin(2 * System.Math.PI * (70 + 10 * variant) * t) * System.Math.Exp(-t / 0.05);
            samples[i] = 0.9 * envelope * state.LowPass(0, noise.White(), cutoff) + 0.4 * thump;
        }
        return Wav(samples);
    }

    private static byte[] Loop(int seed, Func<Noise, double, FilterState, double> generator)
    {
        var noise = new Noise(seed);
        var state = new FilterState();
        // One extra second is rendered past the loop's end as material for the cross-fade.
        int loop = (int)(SampleRate * LoopSeconds), fade = SampleRate;
        var raw = new double[loop + fade];
        // Let the filters settle before recording.
        for (int i = 0; i < SampleRate; i++) generator(noise, (double)i / SampleRate, state);
        for (int i = 0; i < raw.Length; i++) raw[i] = generator(noise, (double)i / SampleRate, state);
        var samples = new double[loop];
        Array.Copy(raw, samples, loop);
        for (int i = 0; i < fade; i++)
        {
            double f = (double)i / fade;
            // At i = 0 the output is raw[loop], the sample that directly follows the loop's last
            // one, so the jump back is seamless. The weight then moves linearly to the head's own
            // samples.
            samples[i] = samples[i] * f + raw[loop + i] * (1 - f);
        }
        return Wav(samples);
    }

    public static byte[] Wav(double[] samples)
    {
        // Max throws on an empty array, so at least one sample is needed.
        double peak = samples.Max(System.Math.Abs);
        // Only turns loud sounds down: a peak of 1.9 gives a gain of 0.5, while quiet sounds keep
        // their level.
        double gain = peak > 0.95 ? 0.95 / peak : 1;
        var bytes = new byte[44 + samples.Length * 2];
        void Text(int offset, string s) { for (int i = 0; i < 4; i++) bytes[offset + i] = (byte)s[i]; }
        void Int(int offset, int v) => BitConverter.TryWriteBytes(bytes.AsSpan(offset, 4), v);
        void Short(int offset, short v) => BitConverter.TryWriteBytes(bytes.AsSpan(offset, 2), v);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus two bytes per sample.
        Text(0, "RIFF"); Int(4, 36 + samples.Length * 2); Text(8, "WAVE");
        Text(12, "fmt "); Int(16, 16); Short(20, 1); Short(22, 1); Int(24, SampleRate); Int(28, SampleRate * 2); Short(32, 2); Short(34, 16);
        Text(36, "data"); Int(40, samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
            Short(44 + 2 * i, (short)System.Math.Round(System.Math.Clamp(samples[i] * gain, -1, 1) * 32767));
        return bytes;
    }

    /// <summary>Deterministic noise sources.</summary>
    private sealed class Noise(int seed)
    {
        /// <summary>
        /// The + 1 keeps seed 0 from giving state 0, which the xorshift below could never leave.
        /// </summary>
        private uint _state = (uint)seed * 2654435761u + 1;
        private double _brown;

        public double Uniform()
        {
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            return _state / 4294967296.0;
        }

        public double White() => 2 * Uniform() - 1;

        public double Brown()
        {
            // A leaky random walk: the factor 0.998 pulls it back towards zero so that it does not
            // drift away.
            _brown = System.Math.Clamp(_brown * 0.998 + 0.06 * White(), -1, 1);
            return _brown;
        }
    }

    /// <summary>Per-sound filter memories.</summary>
    private sealed class FilterState
    {
        public readonly double[] Values = new double[8];
        private readonly double[] _bandLow = new double[4];
        private readonly double[] _bandBand = new double[4];

        /// <summary>One-pole low pass with coefficient a (0..1: higher = brighter).</summary>
        public double LowPass(int slot, double input, double a) => Values[slot] += a * (input - Values[slot]);

        /// <summary>State-variable band pass at centre Hz with quality q.</summary>
        public double BandPass(int slot, double input, double centre, double q)
        {
            double f = 2 * System.Math.Sin(System.Math.PI * centre / SampleRate);
            // The order matters: high uses the previous sample's low and band, then low takes the
            // band just updated. A larger q damps less and narrows the band.
            double high = input - _bandLow[slot] - _bandBand[slot] / q;
            _bandBand[slot] += f * high;
            _bandLow[slot] += f * _bandBand[slot];
            return _bandBand[slot];
        }
    }
}
