/*
 * Durations come in through Add and profiles through AddProfile, each filling arrays of one fixed
 * capacity with its own counter, and Report turns both into text. Slot i of the two sets describes
 * the same frame only if both methods are called once for each frame, as nothing here links them.
 * AddProfile copies its phase and camera figures out of the static FrameProfile, so it has to run
 * while those still describe the frame being added. Report changes nothing stored, and without
 * profiles it stops after the line of durations.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Orivane.Engine;

namespace Orivane.App;

/// <summary>
/// Frame durations collected for <c>--report-frames</c>, and their summary; with each frame's profile, where the
/// time went: the frame's phases and every camera drawn, with its draw calls and triangles.
/// </summary>
public sealed class FrameTimes(int capacity)
{
    private readonly double[] _milliseconds = new double[capacity];
    /// <summary>
    /// Indexed by phase first and profile second, so that one phase's row can be passed to Summary
    /// as it is.
    /// </summary>
    private readonly double[][] _phases = Enumerable.Range(0, FrameProfile.PhaseCount).Select(_ => new double[capacity]).ToArray();
    private readonly double[] _processorMilliseconds = new double[capacity];
    private readonly double[] _startSeconds = new double[capacity];
    private readonly Collections[] _collections = new Collections[capacity];
    /// <summary>
    /// Stopwatch timestamp of the first profiled frame, from which the start times are counted; −1
    /// until there is one.
    /// </summary>
    private long _firstStart = -1;
    private readonly List<CameraTotals> _cameras = [];
    private int _profiles;

    private sealed class CameraTotals(string name)
    {
        public readonly string name = name;
        public int frames;
        public double milliseconds;
        public long drawCalls;
        public long triangles;
    }

    /// <summary>Garbage collections of each generation so far (a collection of gen 2 counts in all three).</summary>
    public readonly record struct Collections(int gen0, int gen1, int gen2)
    {
        /// <summary>
        /// The counts run since the process started, so the collections of one frame are the
        /// difference between a reading after it and one before it.
        /// </summary>
        public static Collections Now => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

        public static Collections operator -(Collections a, Collections b) => new(a.gen0 - b.gen0, a.gen1 - b.gen1, a.gen2 - b.gen2);

        public static Collections operator +(Collections a, Collections b) => new(a.gen0 + b.gen0, a.gen1 + b.gen1, a.gen2 + b.gen2);
    }

    public int count { get; private set; }

    public bool isFull => count == _milliseconds.Length;

    public void Add(double milliseconds)
    {
        // Once the arrays are full, later frames are dropped and the earliest ones kept.
        if (!isFull) _milliseconds[count++] = milliseconds;
    }

    /// <summary>
    /// Adds the profile of the frame just run, alongside its duration, with the processor time of every thread of
    /// the process over it: the software renderer's work, which a busy machine's waits do not inflate.
    /// </summary>
    public void AddProfile(double processorMilliseconds, long startTimestamp, Collections collections)
    {
        // The profile arrays have the same capacity as the durations, but fill by their own
        // counter.
        if (_profiles == _milliseconds.Length) return;
        if (_firstStart < 0) _firstStart = startTimestamp;
        _processorMilliseconds[_profiles] = processorMilliseconds;
        _startSeconds[_profiles] = Stopwatch.GetElapsedTime(_firstStart, startTimestamp).TotalSeconds;
        _collections[_profiles] = collections;
        for (var phase = 0; phase < FrameProfile.PhaseCount; phase++)
            _phases[phase][_profiles] = FrameProfile.Milliseconds((FrameProfile.Phase)phase);
        _profiles++;
        for (var i = 0; i < FrameProfile.cameraCount; i++)
        {
            var figures = FrameProfile.Camera(i);
            // Cameras are matched by name, so two of the same name in one frame share an entry and
            // raise its frame count by two.
            var totals = Totals(figures.name);
            totals.frames++;
            totals.milliseconds += figures.milliseconds;
            totals.drawCalls += figures.drawCalls;
            totals.triangles += figures.triangles;
        }
    }

    private CameraTotals Totals(string name)
    {
        foreach (var camera in _cameras)
            if (camera.name == name) return camera;
        // An entry is made only when a camera has figures to add, so its frame count is at least 1
        // when Report divides by it.
        _cameras.Add(new CameraTotals(name));
        return _cameras[^1];
    }

    /// <summary>Mean, median, 99th percentile (nearest rank) and worst, in milliseconds.</summary>
    public (double mean, double median, double p99, double worst) Summary() => Summary(_milliseconds, count);

    public string Report()
    {
        var (mean, median, p99, worst) = Summary();
        var report = new StringBuilder(string.Create(CultureInfo.InvariantCulture,
            $"frame times over {count} frames: mean {mean:F2} ms, median {median:F2} ms, 99th percentile {p99:F2} ms, worst {worst:F2} ms"));
        if (_profiles == 0) return report.ToString();
        var (cpuMean, cpuMedian, cpuP99, _) = Summary(_processorMilliseconds, _profiles);
        report.Append(CultureInfo.InvariantCulture,
            $"\nprocessor time of all threads a frame: mean {cpuMean:F2} ms, median {cpuMedian:F2} ms, 99th percentile {cpuP99:F2} ms");
        report.Append("\nphases (mean / median / 99th percentile, ms):");
        for (var phase = 0; phase < FrameProfile.PhaseCount; phase++)
        {
            var (phaseMean, phaseMedian, phaseP99, _) = Summary(_phases[phase], _profiles);
            report.Append(CultureInfo.InvariantCulture,
                $"\n  {((FrameProfile.Phase)phase).ToString().ToLowerInvariant(),-10} {phaseMean,7:F2} {phaseMedian,7:F2} {phaseP99,7:F2}");
        }
        AppendCollections(report);
        AppendWorstFrames(report);
        // Averages are over the frames a camera was drawn in, not all profiled ones: 25 ms over 10
        // frames gives 2.50 ms, however long the run.
        foreach (var camera in _cameras)
            report.Append(CultureInfo.InvariantCulture,
                $"\ncamera \"{camera.name}\" in {camera.frames} frames: {camera.milliseconds / camera.frames:F2} ms, " +
                $"{(double)camera.drawCalls / camera.frames:F0} draw calls, {(double)camera.triangles / camera.frames:F0} triangles a frame");
        return report.ToString();
    }

    private void AppendCollections(StringBuilder report)
    {
        var total = new Collections();
        for (var i = 0; i < _profiles; i++)
            total += _collections[i];
        report.Append(CultureInfo.InvariantCulture, $"\ngarbage collections: gen0 {total.gen0}, gen1 {total.gen1}, gen2 {total.gen2}");
    }

    /// <summary>
    /// The slowest frames with their phases, when they ran and the collections they paid for: a stall is told apart
    /// from a slow steady state.
    /// </summary>
    private void AppendWorstFrames(StringBuilder report)
    {
        const int shown = 5;
        // Only frames with both a duration and a profile can be listed: with 8 durations and 6
        // profiles, the first 6 are ranked. Equal durations stay in frame order.
        var frames = Enumerable.Range(0, System.Math.Min(count, _profiles)).OrderByDescending(i => _milliseconds[i]).Take(shown);
        foreach (var frame in frames)
        {
            var gc = _collections[frame];
            report.Append(CultureInfo.InvariantCulture,
                $"\nframe {frame + 1} at {_startSeconds[frame]:F2} s: {_milliseconds[frame]:F2} ms, gc {gc.gen0}/{gc.gen1}/{gc.gen2},");
            for (var phase = 0; phase < FrameProfile.PhaseCount; phase++)
                report.Append(CultureInfo.InvariantCulture,
                    $" {((FrameProfile.Phase)phase).ToString().ToLowerInvariant()} {_phases[phase][frame]:F1}");
        }
    }

    private static (double mean, double median, double p99, double worst) Summary(double[] values, int count)
    {
        if (count == 0) return (0, 0, 0, 0);
        // The range copies the array, so sorting leaves the stored values in frame order, which
        // AppendWorstFrames relies on.
        var sorted = values[..count];
        Array.Sort(sorted);
        // An even count has two middle values: for 4 frames, the mean of sorted[1] and sorted[2].
        var median = count % 2 == 1 ? sorted[count / 2] : (sorted[count / 2 - 1] + sorted[count / 2]) / 2;
        // For 150 frames, 148.5 rounds up to rank 149, index 148, the second slowest. Below 100
        // frames the rank is the last, so this equals the worst.
        var p99 = sorted[System.Math.Max(0, (int)System.Math.Ceiling(0.99 * count) - 1)];
        return (sorted.Average(), median, p99, sorted[^1]);
    }
}
