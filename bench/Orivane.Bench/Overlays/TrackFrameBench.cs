using BenchmarkDotNet.Attributes;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Overlays;
using Orivane.Scenes;

namespace Orivane.Bench.Overlays;

/// <summary>
/// What drawing many tracks costs the frame loop on the headless backend: the chart and its map manager, and
/// 30, 300 or 3,000 tracks of 3,600 fixes (75 days), each shown under both chart copies, drawn on their own or
/// batched as a large fleet's are. A replay frame moves the end of every track; a zoom frame also gives every
/// track the new zoom.
/// </summary>
[MemoryDiagnoser]
public class TrackFrameBench
{
    private EngineHost _host = null!;
    private readonly List<GeoPolyline> _tracks = [];
    private float _index;

    [Params(30, 300, 3000)]
    public int Tracks { get; set; }

    [Params(false, true)]
    public bool Batched { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        SceneManager.Register(0, "tracks", _ =>
        {
            new SceneObject("Polylines").AddComponent<PolylineManager>().maps = MapSceneBuilder.Build(new MapSettings());
        });
        SceneManager.LoadSceneNow(0);
        _host.Step();
        SceneObject template = PolylineManager.CreateTemplate("Track", null)!;
        Transform[] copies = MapManager.instance!.map2D.chartCopies;
        for (int i = 0; i < Tracks; i++)
        {
            GeoPolyline line = PolylineManager.Instance!.CreateGeoPolyline("track " + i, copies, template, true, false);
            line.SetAutomaticEndIndex(false);
            line.ComputeFinalPositions(LinesDemoScene.DemoTrack(3600, 0.1f, -45f + i % 20 * 0.4f, i + 1), false);
            line.ApplyBounds();
            line.SetBatched(Batched);
            _tracks.Add(line);
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "replay frame")]
    public void ReplayFrame()
    {
        _index = (_index + 0.25f) % 3600f;
        foreach (GeoPolyline line in _tracks)
        {
            line.SetEndIndex(_index);
        }
        _host.Tick();
    }

    [Benchmark(Description = "zoom frame")]
    public void ZoomFrame()
    {
        _index = (_index + 0.25f) % 3600f;
        float zoom = _index / 3600f;
        foreach (GeoPolyline line in _tracks)
        {
            line.SetEndIndex(_index);
            line.SetTrailZoom(zoom);
        }
        _host.Tick();
    }
}
