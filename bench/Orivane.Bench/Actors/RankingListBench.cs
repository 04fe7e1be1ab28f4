using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.RaceServer.Formats;
using Orivane.Shell.Startup;

namespace Orivane.Bench.Actors;

/// <summary>
/// The ranking list of 30, 300 and 3000 boats at 1280×720, scrolled to its middle: a frame of its canvas (the
/// layout pass, the drawing on the headless painter and a pointer hit over the entries), and the refresh that
/// rewrites every entry and puts the entries and billboards in ranking order, as the playing clock does after a
/// boat crossed a sample.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RankingListBench
{
    private const long Start = 1_479_042_000;

    private readonly HeadlessPainter _painter = new();
    private EngineHost _host = null!;
    private ActorManager _actors = null!;
    private IScreenDrawable _list = null!;
    private System.Numerics.Vector2 _overEntries;

    [Params(30, 300, 3000)]
    public int Boats { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = ActorBenchScene.Build(1280, 720);
        (_host, _actors) = (scene.host, scene.actors);
        DataManager data = scene.data;
        RaceSetup setup = scene.setup;

        data.offsetAvailableTime = TimeSpan.FromSeconds(Start);
        setup.CreateActors([.. Enumerable.Range(1, Boats).Select(id => new Orivane.Data.Actor { id = id, short_name = "B" + id, color = "#3080e0" })]);
        var blocks = new List<PositionBlock>();
        for (long t = 0; t <= 86400L; t += 3600)
            blocks.Add(new PositionBlock(Start + t, [.. Enumerable.Range(1, Boats).Select(id => Report(id, Start + t, t))]));
        scene.Load(blocks);
        _actors.UpdateActorsPosition(43200f, true);
        _actors.needUpdateInfo = true;
        _actors.UpdateDisplayInfosLowFrequency();

        ScrollRect scroll = _actors._scrollRect!;
        Canvas canvas = scroll.rectTransform.canvas!;
        _list = canvas;
        canvas.UpdateLayout();
        scroll.verticalNormalizedPosition = 0.5f;
        Rect view = scroll.rectTransform.screenRect;
        _overEntries = view.center;
        Frame();
    }

    private static ActorReport Report(int id, long time, long elapsed)
    {
        var ranking = new RankingFields { Rank = (byte)System.Math.Min(id, 254), Speed = 15f, Heading = 190f, DistanceToFinish = 20000f - id };
        return new ActorReport((ushort)id, ranking, [new PositionFix(time, 38.0 - elapsed / 86400.0 * 2.0, -10.0 - id % 50 * 0.2)]);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "list frame: layout, drawing, pointer")]
    public Graphic? Frame()
    {
        _list.Draw(_painter);
        return EventSystem.Raycast(_overEntries);
    }

    [Benchmark(Description = "ranking refresh")]
    public void Refresh()
    {
        _actors.needUpdateInfo = true;
        _actors.UpdateDisplayInfosLowFrequency();
    }
}
