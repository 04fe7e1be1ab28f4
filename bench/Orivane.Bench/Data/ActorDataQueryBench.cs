/*
 * Times GetData on one series of samples 1800 seconds apart. Setup draws the query times
 * beforehand from a fixed seed, so runs ask the same questions and random number generation stays
 * out of the measurement.
 */
using BenchmarkDotNet.Attributes;
using Orivane.Data;

namespace Orivane.Bench.Data;

/// <summary>The bracket query every boat runs when the clock moves: a 10,000-sample series, random times.</summary>
[MemoryDiagnoser]
public class ActorDataQueryBench
{
    private const int Queries = 1024;

    private readonly ActorDataInfo<PositionData> _series = new();
    private readonly long[] _times = new long[Queries];

    [Params(10_000)]
    public int Samples { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        const long start = 1_479_081_600;
        for (int i = 0; i < Samples; i++)
            _series.AddDataAtTimestamp(start + 1800L * i, new PositionData(i * 0.01f, i * 0.01f));
        var rng = new Random(42);
        // Times run from 3600 s before the first sample to 5400 s past the last, so queries
        // outside the series occur too.
        for (int i = 0; i < Queries; i++)
            _times[i] = start - 3600 + (long)(rng.NextDouble() * (1800L * Samples + 7200));
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int GetData()
    {
        // Returning the sum keeps the lookups from being optimised away.
        int sum = 0;
        foreach (long t in _times)
            sum += _series.GetData(t).prev_index;
        return sum;
    }
}
