using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orivane.Engine;

namespace Orivane.Bench.Actors;

/// <summary>
/// Building 100 boats of a configuration (model copies, billboards, track, list entry) in the player scene's
/// actors: what a frame pays per boat while a large fleet is built a share a frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 40)]
public class FleetBuildBench
{
    private const int Boats = 100;

    private readonly Orivane.Data.Actor[] _records =
        [.. Enumerable.Range(1, Boats).Select(id => new Orivane.Data.Actor { id = id, short_name = "B" + id, name = "Skipper " + id, color = "#3080e0", boat_type = id % 3 })];

    private ActorBenchScene _scene = null!;

    [IterationSetup]
    public void Setup() => _scene = ActorBenchScene.Build(1280, 720);

    [IterationCleanup]
    public void Cleanup() => _scene.host.Dispose();

    [Benchmark(Description = "build 100 boats")]
    public int Build()
    {
        foreach (Orivane.Data.Actor record in _records)
            _scene.actors.CreateActor(record);
        return _scene.actors.Actors.Count;
    }
}
