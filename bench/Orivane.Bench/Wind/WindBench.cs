/*
 * Setup builds a headless chart scene by hand, with a data manager, a clock and a wind manager,
 * then feeds it one wind file of four random forecasts. That file gives the manager its area 0,
 * whose properties and first grid are kept in fields for the benchmarks to reuse. Each benchmark
 * must therefore leave area 0 in place. WindBench can also be set up and cleaned up by another
 * benchmark, which reaches the loaded area through its public property.
 */
using BenchmarkDotNet.Attributes;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Overlays.Wind;
using Orivane.RaceServer.Formats;
using Orivane.Timeline;

namespace Orivane.Bench.Wind;

/// <summary>
/// The wind's hot paths on a global 1° grid (360 × 181 cells, the sample race's): rewriting the area texture
/// when the forecast changes, building the arrows of a new area, and a whole headless frame with the wind on
/// (forecast choice, file selection, pointer read-out) against the same frame with it off.
/// </summary>
[MemoryDiagnoser]
public class WindBench
{
    private static readonly DateTime Available = new(2016, 11, 7, 0, 0, 0, DateTimeKind.Utc);
    private const long Nov7 = 1_478_476_800;

    private EngineHost _host = null!;
    private WindManager _wind = null!;
    private WindArea _area = null!;
    private WindAreaData _grid = null!;
    private WindAreaProperty _global;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless(1600, 900);
        SceneManager.Register(0, "bench", _ => MapSceneBuilder.Build(new MapSettings()));
        SceneManager.LoadSceneNow(0);
        _host.Step();
        DataManager data = new SceneObject("DataManager").AddComponent<DataManager>();
        TimeManager clock = new SceneObject("TimeManager").AddComponent<TimeManager>();
        clock.raceTimes = new RaceTimes(Available, Available, Available.AddDays(90));
        clock.currentTime = 3600f;
        var holder = new SceneObject("WindManager");
        // Awake runs when an object first becomes active, so the holder stays inactive until the
        // manager has its maps, arrow template and instances and its interface is built.
        holder.SetActive(false);
        _wind = holder.AddComponent<WindManager>();
        MapManager maps = MapManager.instance!;
        _wind.maps = maps;
        _wind.model = WindManager.CreateTemplate("WindArrows", null);
        _wind.instances = [.. maps.map2D.chartCopies, SceneObject.FindIncludingInactive("Earth")!.transform];
        WindInterface.Build(UIFactory.CreateCanvas("Canvas").sceneObject, _wind);
        holder.SetActive(true);
        _host.Step();

        // The fixed seed gives the same cells on every run, which keeps results comparable.
        var random = new Random(7);
        var grids = new List<WindGrid>();
        for (int f = 0; f < 4; f++)
        {
            var cells = new byte[2 * 360 * 181];
            random.NextBytes(cells);
            // Forecasts stand six hours apart, at 0, 6, 12 and 18 h. Longitudes end at 179 because
            // 180 would repeat the -180 column; the 181 rows include both poles.
            grids.Add(new WindGrid(0, Nov7 + f * 6 * 3600L, -180f, 179f, -90f, 90f, 360, 181, cells));
        }
        data.CreateWeather("wind_20161107_00", WindFileWriter.Build(grids));
        _area = _wind.areas[0];
        // Grids are looked up by their Unix time, so this is the forecast made with f = 0.
        _grid = data.WindDataList[0][Nov7];
        _global = _area.properties;
        _wind.UpdateWind = true;
        _host.Headless.MovePointer(800, 450);
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>The global area, once <see cref="Setup"/> has run.</summary>
    public WindArea area => _area;

    [Benchmark]
    public void RewriteGlobalTexture() => _area.UpdateData(_grid);

    [Benchmark]
    public void BuildGlobalArrows()
    {
        // Key 0 belongs to the loaded area, so the new one takes key 1, then is released and
        // removed to free the key for the next call.
        _wind.CreateWindArea(1, _global);
        _wind.areas[1].Release();
        _wind.areas.Remove(1);
    }

    [Benchmark]
    public void FrameWithWindOn()
    {
        _wind.updateWind = true;
        _host.Step();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithWindOff()
    {
        _wind.updateWind = false;
        _host.Step();
    }
}
