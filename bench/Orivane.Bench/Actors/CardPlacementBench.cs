using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orivane.Actors;
using Orivane.Engine;
using Orivane.RaceServer.Formats;
using Orivane.UI;

namespace Orivane.Bench.Actors;

/// <summary>
/// One placement of the billboards of 30 boats with the middle one's card open, framed in the middle of a
/// 1280×720 window, among interface panels that leave one of its sides free (Free), cover every side but leave
/// free chart to the left (Slid: the steady state once the card has slid there), or leave no room for it at all
/// (Boxed: the whole walk round the boat, every placement).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class CardPlacementBench
{
    public enum Room { Free, Slid, Boxed }

    private EngineHost _host = null!;
    private ActorManager _actors = null!;
    private readonly BillboardLayout _layout = new();

    [Params(Room.Free, Room.Slid, Room.Boxed)]
    public Room Panels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var scene = ActorBenchScene.Build(1280, 720);
        (_host, _actors) = (scene.host, scene.actors);
        scene.LoadFleet(30, 1_479_042_000, Report);
        _actors.SelectActor("15", false, false);
        Canvas canvas = UIFactory.CreateCanvas("Panels", sortingOrder: 5);
        foreach (Rect rect in Layout(Panels))
        {
            RectTransform panel = UIFactory.CreateImage("Panel", canvas.sceneObject, Color.white).rectTransform;
            panel.anchorMin = panel.anchorMax = panel.pivot = System.Numerics.Vector2.Zero;
            panel.anchoredPosition = new(rect.x / canvas.scale, rect.y / canvas.scale);
            panel.sizeDelta = rect.size / canvas.scale;
        }
        for (int i = 0; i < 30; i++)
            _host.Step();
    }

    /// <summary>The panels as screen rectangles: the clock bar and the switches column, then more of the window.</summary>
    private static Rect[] Layout(Room room) => room switch
    {
        Room.Free => [new(0, 0, 1280, 90), new(1120, 100, 160, 600)],
        Room.Slid => [new(0, 0, 1280, 90), new(560, 100, 720, 620)],
        _ => [new(0, 0, 1280, 90), new(100, 90, 1180, 630)],
    };

    /// <summary>Boats in a small cluster round the chart's middle.</summary>
    private static ActorReport Report(int id, long time)
    {
        var ranking = new RankingFields { Rank = (byte)id, Speed = 15f, Heading = 190f, DistanceToFinish = 20000f - id };
        return new ActorReport((ushort)id, ranking, [new PositionFix(time, 38.0 - id % 6 * 0.3, -12.0 - id / 6 * 0.4)]);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "billboard placement")]
    public void Place() => _layout.Arrange(_actors.rootBillboard_2d, _actors.boatScreenFraction * Screen.height, null);
}
