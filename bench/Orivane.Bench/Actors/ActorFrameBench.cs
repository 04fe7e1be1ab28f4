using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Overlays;
using Orivane.RaceServer.Formats;
using Orivane.Shell.Startup;

namespace Orivane.Bench.Actors;

/// <summary>
/// The per-frame update of the boats: every boat's state at the clock's time, its two model copies placed with
/// their billboard anchors, and the end of its track moved, for 30, 300 and 3000 boats with ten days of fixes
/// every 30 minutes. The clock moves on by one second a frame inside one half-hour bracket (the steady state of
/// a replay between two fixes). With framing, the map also frames the ten leaders, as rank tracking does. The
/// fleet's marks are written for every boat, whatever the size of the fleet.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ActorFrameBench
{
    private const long Start = 1_479_042_000;
    private const int Days = 10;
    private const int Step = 1800;

    private EngineHost _host = null!;
    private ActorManager _actors = null!;
    private float _time;

    [Params(30, 300, 3000)]
    public int Boats { get; set; }

    [Params(false, true)]
    public bool Framing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = ActorBenchScene.Build();
        (_host, _actors) = (scene.host, scene.actors);
        DataManager data = scene.data;
        RaceSetup setup = scene.setup;

        // The race starts its clock at Start: clock times stay small enough for single precision.
        data.offsetAvailableTime = TimeSpan.FromSeconds(Start);
        MapManager.instance!.UseCenterMap = Framing;
        setup.CreateActors([.. Enumerable.Range(1, Boats).Select(id => new Orivane.Data.Actor { id = id, short_name = "B" + id, color = "#3080e0" })]);
        var blocks = new List<PositionBlock>();
        for (long t = 0; t <= Days * 86400L; t += Step)
        {
            long time = Start + t;
            blocks.Add(new PositionBlock(time, [.. Enumerable.Range(1, Boats).Select(id => Report(id, time, t))]));
        }
        scene.Load(blocks);
        _actors.NotifyAllDataLoaded();
        // Mid-race, at the start of a bracket.
        _time = 5 * 86400f + 100f;
        _actors.UpdateActorsPosition(_time, true);
        _actors.fleetMarksFrom = 1;
        _actors.DrawFleet();
    }

    /// <summary>Boats spread over the Atlantic, sailing south at slightly different speeds.</summary>
    private static ActorReport Report(int id, long time, long elapsed)
    {
        double latitude = 38.0 - elapsed / 86400.0 * (2.0 + id % 7 * 0.1);
        double longitude = -10.0 - id % 50 * 0.2 - elapsed / 86400.0 * 0.5;
        var ranking = new RankingFields { Rank = (byte)System.Math.Min(id, 254), Speed = 15f, Heading = 190f, DistanceToFinish = 20000f - id };
        return new ActorReport((ushort)id, ranking, [new PositionFix(time, latitude, longitude)]);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "per-frame update")]
    public void Frame()
    {
        // One second a frame, staying inside the bracket [5 days, 5 days + 30 min).
        _time = _time + 1f >= 5 * 86400f + Step - 100f ? 5 * 86400f + 100f : _time + 1f;
        _actors.UpdateActorsPosition(_time, false);
    }

    [Benchmark(Description = "fleet marks")]
    public void Marks() => _actors.DrawFleet();
}
