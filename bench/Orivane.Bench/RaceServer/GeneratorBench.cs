using BenchmarkDotNet.Attributes;
using Orivane.RaceServer.Generation;
using Orivane.RaceServer.Geo;
using Orivane.RaceServer.Simulation;
using Orivane.RaceServer.Weather;

namespace Orivane.Bench.RaceServer;

/// <summary>The sample race generator's hot paths: sailing a fleet, a day of global wind, land lookups.</summary>
[MemoryDiagnoser]
public class RaceServerBenchmarks
{
    private WindField _wind = null!;
    private (double Lat, double Lon)[] _points = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ = LandMask.World;
        _wind = new WindField(2016, RaceSimulation.ToUnix(RaceSimulation.AvailableUtc), RaceSimulation.ToUnix(RaceSimulation.StartUtc) + 120 * 86400L);
        var random = new Random(1);
        _points = Enumerable.Range(0, 10_000).Select(_ => (random.NextDouble() * 160 - 80, random.NextDouble() * 360 - 180)).ToArray();
    }

    /// <summary>One day of the global 1° wind grid (four forecasts), encoded.</summary>
    [Benchmark]
    public byte[] WindGridOneDay() => WindFiles.Build(_wind, new DateOnly(2016, 12, 1), 1);

    /// <summary>Ten thousand land lookups at random places.</summary>
    [Benchmark]
    public int LandLookups()
    {
        int land = 0;
        foreach (var (lat, lon) in _points) if (LandMask.World.IsLand(lat, lon)) land++;
        return land;
    }
}

/// <summary>Twenty days of racing for a whole fleet, fixes every 30 minutes.</summary>
[MemoryDiagnoser]
public class FleetBenchmarks
{
    [Params(24, 300)]
    public int Boats { get; set; }

    [GlobalSetup]
    public void Setup() => _ = LandMask.World;

    [Benchmark]
    public int SailTwentyDays() => RaceSimulation.Run(2016, Boats, 20, LandMask.World).Tracks.Count;
}
