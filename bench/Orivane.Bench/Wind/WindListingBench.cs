using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orivane.Overlays.Wind;

namespace Orivane.Bench.Wind;

/// <summary>
/// What a pan costs the wind: the displays of the global 1° area (<see cref="WindBench"/>'s) mesh the arrows of a
/// view moved onto other cells, every call. Views: close on the chart (45 pixels a degree), the chart's whole
/// world, the globe's whole face.
/// </summary>
[MemoryDiagnoser]
public class WindListingBench
{
    private readonly WindBench _scene = new();
    private WindWindow[][] _views = [];
    private int _next;

    [Params("chart close", "chart world", "globe")]
    public string view = "chart close";

    [GlobalSetup]
    public void Setup()
    {
        _scene.Setup();
        const float aspect = 1600f / 900f;
        // Over 20° E and a degree further east; the chart copies stand at x = ±180, the globe's display is the last.
        _views = [.. new[] { 0f, 1f }.Select(east => view switch
        {
            "globe" => new[] { WindWindow.None, WindWindow.None, WindWindow.OfGlobe(Globe(20f + east) * 3f, 65f, aspect, 1f) },
            _ => [.. new[] { -180f, 180f }.Select(copy => WindWindow.OfChart(new Vector3(-160f + east - copy, 10f, -30f), view == "chart world" ? 100f : 10f, aspect, 0.5f)), WindWindow.None],
        })];
        float pixelsPerDegree = view switch { "globe" => 8f, "chart world" => 4.5f, _ => 45f };
        _scene.area.ApplyThinning(pixelsPerDegree, view == "globe", null);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Cleanup();

    [Benchmark]
    public void ListArrowsAfterAPan() => _scene.area.List(_views[_next ^= 1]);

    private static Vector3 Globe(float longitude) =>
        new(MathF.Cos(longitude * MathF.PI / 180f), 0.3f, MathF.Sin(longitude * MathF.PI / 180f));
}
