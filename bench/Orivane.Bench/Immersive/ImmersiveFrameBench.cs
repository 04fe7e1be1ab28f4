using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Scenes;

namespace Orivane.Bench.Immersive;

/// <summary>
/// One frame of the immersive scene on the CPU, drawn by the headless backend: the waves sent to the three sea
/// levels, the sea grids following the camera, the boat floating on its probes, sailing and posing, the orbit
/// camera and the sky on the sun clock. A Southern Ocean boat in 4.5 m of sea, after a second of frames (the
/// steady state).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ImmersiveFrameBench
{
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        SceneManager.Register(0, "immersive", _ => ImmersiveScene.Build(new PlayerData
        {
            longitude = 95f, latitude = -48f, heading = 80f, speed = 18f, angleWind = 290f, windVelocity = 32f,
            waveHeight = 4.5f, cloudCover = 90f, day = 16, month = 12, year = 2016, hour = 6,
        }, "Bench", ""));
        SceneManager.LoadSceneNow(0);
        _host.Step(60);
        if (SceneObject.FindComponent<GeoSimulation>() is not { IsSetup: true })
            throw new InvalidOperationException("The boat is not floating: the frame would measure an empty sea.");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "immersive frame")]
    public void Frame() => _host.Tick();
}
