using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orivane.Actors;
using Orivane.RaceServer.Formats;

namespace Orivane.Bench.Actors;

/// <summary>
/// A frame's billboard placement at 1280×720 for 30, 300 and 3000 boats framed in a close pack, each billboard
/// placed every frame: the projection of every chart copy's anchor, then the layout that moves the small parts
/// apart (in a pack most find no room).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class BillboardPlacementBench
{
    private Orivane.Engine.EngineHost _host = null!;
    private ActorManager _actors = null!;

    [Params(30, 300, 3000)]
    public int Boats { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = ActorBenchScene.Build(1280, 720);
        (_host, _actors) = (scene.host, scene.actors);
        scene.LoadFleet(Boats, 1_479_042_000, Report);
        for (int i = 0; i < 30; i++)
            _host.Step();
    }

    /// <summary>Boats in a pack round the chart's middle, a few kilometres apart.</summary>
    private static ActorReport Report(int id, long time)
    {
        var ranking = new RankingFields { Rank = (byte)System.Math.Min(id, 254), Speed = 15f, Heading = 190f, DistanceToFinish = 20000f - id };
        return new ActorReport((ushort)id, ranking, [new PositionFix(time, 38.0 - id % 50 * 0.02, -12.0 - id / 50 * 0.02)]);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "billboard placement")]
    public void Place() => _actors.ArrangeBillboards();
}
