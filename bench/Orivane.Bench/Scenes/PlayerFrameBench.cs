using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orivane.Data;
using Orivane.Engine;
using Orivane.RaceServer.Generation;
using Orivane.RaceServer.Serving;
using Orivane.Scenes;

namespace Orivane.Bench.Scenes;

/// <summary>
/// A frame of the player on the chart with every layer on (wind, labels, great-circle route, day and night, ruler),
/// the replay running, once a generated race of 24 boats and ten days is loaded from the race server on 127.0.0.1:
/// the frame logic and the interface on the headless backend, which leaves out only the GPU's part.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PlayerFrameBench
{
    private static readonly Key[] LayerKeys = [Key.W, Key.M];

    private string _folder = "";
    private RaceHttpServer _server = null!;
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("orivane-bench-race-").FullName;
        RaceGenerator.Generate(_folder, new GeneratorOptions { Boats = 24, Days = 10, PublicUrl = "http://race.invalid/" });
        _server = RaceHttpServer.StartAsync(_folder, 0, live: null).GetAwaiter().GetResult();

        _host = EngineHost.CreateHeadless(1600, 900);
        GameScenes.Register(new SceneOptions { dataBaseUrl = _server.BaseUrl });
        SceneManager.LoadSceneNow(GameScenes.Player);
        if (!_host.StepUntil(() => DataManager.Instance is { raceLoaded: true }, 100_000))
            throw new InvalidOperationException("The race did not load.");
        // Labels, the route and day and night start on; the wind and the ruler are switched on as a user would.
        foreach (var key in LayerKeys)
        {
            _host.Headless.SetKey(key, true);
            _host.Step();
            _host.Headless.SetKey(key, false);
            _host.Step();
        }
        // The wind files the view asks for arrive.
        _host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Description = "player frame, every layer on")]
    public void Frame() => _host.Tick();
}
