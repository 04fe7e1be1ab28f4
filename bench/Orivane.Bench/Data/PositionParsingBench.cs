using BenchmarkDotNet.Attributes;
using Orivane.Data;
using Orivane.RaceServer.Formats;

namespace Orivane.Bench.Data;

/// <summary>
/// A month of a large race in one position file: 300 boats, fixes every 30 minutes, blocks at the six daily
/// ranking times carrying the fixes since the previous block. Parsed into a fresh store, run to its end
/// without waiting for frames between its yields. The setup prints what one parse keeps once collected, per fix: the
/// allocations per fix are BenchmarkDotNet's figure divided by the fix count it prints.
/// </summary>
[MemoryDiagnoser]
public class PositionParsingBench
{
    private static readonly int[] RankingHours = [4, 8, 11, 14, 17, 21];

    private byte[] _file = [];

    [Params(300)]
    public int Boats { get; set; }

    [Params(30)]
    public int Days { get; set; }

    public int BlockCount { get; private set; }

    public int FixCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        const long start = 1_479_081_600; // 2016-11-14 00:00 UTC
        var blocks = new List<PositionBlock>();
        long previous = start;
        for (int day = 0; day < Days; day++)
        {
            foreach (int hour in RankingHours)
            {
                long time = start + day * 86_400L + hour * 3600L;
                var actors = new ActorReport[Boats];
                for (int boat = 0; boat < Boats; boat++)
                {
                    var fixes = new List<PositionFix>();
                    for (long t = previous + 1800; t <= time; t += 1800)
                        fixes.Add(new PositionFix(t, 38.7 - (t - start) / 86_400.0 * 0.9 - boat * 0.01, -9.1 - (t - start) / 86_400.0 * 2.0 + boat * 0.01));
                    actors[boat] = new ActorReport((ushort)(boat + 1), new RankingFields { Rank = (byte)(boat % 250 + 1), Speed = 15f, Heading = 200 }, fixes);
                    FixCount += fixes.Count;
                }
                blocks.Add(new PositionBlock(time, actors));
                previous = time;
            }
        }
        BlockCount = blocks.Count;
        _file = PositionFileWriter.Build(blocks);
        Console.WriteLine($"// position file: {BlockCount} blocks, {FixCount} fixes, {Boats * BlockCount} ranking records, {_file.Length / 1e6:F2} MB");

        long before = GC.GetTotalMemory(forceFullCollection: true);
        DataManager kept = ParseWholeFile();
        long after = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(kept);
        Console.WriteLine($"// kept by one parse: {(after - before) / 1e6:F2} MB, {(double)(after - before) / FixCount:F1} B per fix");
    }

    [Benchmark]
    public DataManager ParseWholeFile()
    {
        var data = new DataManager();
        var routine = data.UpdateStruct_ORV_struct("bench", _file);
        while (routine.MoveNext())
        {
        }
        return data;
    }
}
