using BenchmarkDotNet.Attributes;
using Orivane.Engine;

namespace Orivane.Bench.Engine;

/// <summary>The frame loop's own cost: 10,000 components that each do almost nothing every frame.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private sealed class Counter : Component
    {
        public int frames;

        protected override void Update() => frames++;

        protected override void LateUpdate() => frames++;
    }

    private sealed class Idle : Component;

    private EngineHost _host = null!;

    [Params(10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        for (var i = 0; i < Components; i++)
        {
            var o = new SceneObject("o" + i);
            // Half update every frame, half have no per-frame work and must cost nothing.
            if (i % 2 == 0) o.AddComponent<Counter>();
            else o.AddComponent<Idle>();
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one frame")]
    public void Frame() => _host.Tick();
}
