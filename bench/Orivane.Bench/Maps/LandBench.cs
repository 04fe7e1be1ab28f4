using BenchmarkDotNet.Attributes;
using Orivane.Maps.Land;

namespace Orivane.Bench.Maps;

/// <summary>
/// Start-up and on-demand costs of the map's land: reading each scale, the land field built at start-up, meshing
/// the whole medium-scale world (the first vector view) and one fine tile (the coast off Lisbon).
/// </summary>
[MemoryDiagnoser]
public class LandBench
{
    private readonly Dictionary<LandScale, byte[]> _files = [];
    private List<LandPolygon> _medium = null!;
    private List<LandPolygon> _fine = null!;
    private bool[] _mask = null!;

    [GlobalSetup]
    public void Setup()
    {
        foreach (var scale in Enum.GetValues<LandScale>())
            _files[scale] = File.ReadAllBytes(Path.Combine(LandData.DefaultFolder, LandData.FileName(scale)));
        _medium = LandData.Read(_files[LandScale.Medium50m]);
        _fine = LandData.Read(_files[LandScale.Fine10m]);
        _mask = LandField.Rasterize(_medium, 4096, 2048);
    }

    [Benchmark]
    [Arguments(LandScale.Coarse110m)]
    [Arguments(LandScale.Medium50m)]
    [Arguments(LandScale.Fine10m)]
    public int Read(LandScale scale) => LandData.Read(_files[scale]).Count;

    [Benchmark]
    public int RasterizeField() => LandField.Rasterize(_medium, 4096, 2048).Length;

    [Benchmark]
    public int BuildFieldTexture()
    {
        using var texture = LandField.BuildTexture(_mask, 4096, 2048);
        return texture.width;
    }

    [Benchmark]
    public int MeshMediumWorld() => new LandTiles(_medium, 360f).Get(0).landTriangles.Length;

    [Benchmark]
    public int MeshFineTileOffLisbon()
    {
        var tiles = new LandTiles(_fine, 15f);
        var (column, row) = tiles.TileAt(new System.Numerics.Vector2(-9.4f, 38.7f));
        return tiles.Get(row * tiles.columns + column).landTriangles.Length;
    }
}
