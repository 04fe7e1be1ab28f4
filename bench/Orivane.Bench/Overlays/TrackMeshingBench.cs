using BenchmarkDotNet.Attributes;
using Orivane.Overlays;
using Orivane.Scenes;

namespace Orivane.Bench.Overlays;

/// <summary>
/// Meshing one long track, as when a boat's data is complete: 10,000 fixes round the world (the line is cut at
/// 180° once), first the cut into runs alone, then the whole build: the pieces' mesh arrays at every level of
/// detail and their engine meshes.
/// </summary>
[MemoryDiagnoser]
public class TrackMeshingBench
{
    private List<GeoPolylinePoint> _track = [];
    private GeoPolylineSimple _line = null!;

    [Params(10_000)]
    public int Fixes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _track = LinesDemoScene.DemoTrack(Fixes, 370f / Fixes, -45f, 1);
        _line = new GeoPolylineSimple([], true, false);
    }

    [Benchmark(Description = "cut into runs")]
    public int Cut() => GeoPolylineSimple.BuildRuns(_track, false).Count;

    [Benchmark(Description = "cut and mesh")]
    public int Mesh()
    {
        _line.ComputeFinalPositions(_track, false);
        return _line.pieces.Count;
    }
}
