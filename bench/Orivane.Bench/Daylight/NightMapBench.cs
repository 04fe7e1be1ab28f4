/*
 * Compares two ways of filling a night map from the same DayNightCycle: its own UpdateNightMap,
 * and a loop here that works out the zenith angle for each texel. Both first call
 * CalculateSunPosition, because the map is computed from the sun position it leaves in the cycle,
 * and both move the shared timestamp on by one second per call.
 */
using BenchmarkDotNet.Attributes;
using Orivane.Engine;
using Orivane.Timeline;

namespace Orivane.Bench.Daylight;

/// <summary>
/// One recomputation of the 720 × 360 night map for a clock change: the sun from the solar model, then every texel.
/// The per-texel version evaluates the zenith angle's trigonometry at every texel, for comparison.
/// </summary>
[MemoryDiagnoser]
public class NightMapBench
{
    private EngineHost _host = null!;
    private DayNightCycle _cycle = null!;
    private Color32[] _perTexel = [];
    private long _timestamp;

    [Params("2016-12-21T10:44:00Z", "2017-03-20T10:29:00Z")]
    public string Moment { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        _cycle = new SceneObject("DayNightCycle").AddComponent<DayNightCycle>();
        _perTexel = new Color32[_cycle._nightMapWidth * _cycle._nightMapHeight];
        _timestamp = DateTimeOffset.Parse(Moment, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "sun and night map")]
    public void NightMap()
    {
        _cycle.CalculateSunPosition(_timestamp++);
        _cycle.UpdateNightMap();
    }

    [Benchmark(Description = "sun and night map, trigonometry per texel")]
    public void NightMapPerTexel()
    {
        _cycle.CalculateSunPosition(_timestamp++);
        int width = _cycle._nightMapWidth, height = _cycle._nightMapHeight;
        float declination = _cycle._sunInfo.Z * 0.017453292f;
        float margin = _cycle._factorMargin * MathF.PI * 2f / width;
        for (int x = 0; x < width; x++)
            for (int row = 0; row < height; row++)
            {
                // Rows are half a degree high and sampled at their centres: row 0 is latitude
                // -89.75 and row 359 is 89.75. The fixed 0.5 ties this line to a map 360 rows
                // high.
                float latitude = (-90f + (row + 0.5f) * 0.5f) * 0.017453292f;
                float hourAngle = (_cycle._sunInfo.Y - 180f - (_cycle.pixelLambda(x) - 0.25f)) * 0.017453292f;
                float zenith = MathF.Acos(MathF.Sin(latitude) * MathF.Sin(declination)
                    + MathF.Cos(latitude) * MathF.Cos(declination) * MathF.Cos(hourAngle));
                // Grey falls linearly from 1 to 0 across a band of one margin either side of the
                // horizon. A zenith of exactly 90 degrees gives 0.5, stored as 128; a higher sun
                // tends to white.
                float grey = System.Math.Clamp(1f - (margin + (zenith - MathF.PI / 2f)) / (2f * margin), 0f, 1f);
                byte g = (byte)(grey * 255f + 0.5f);
                _perTexel[row * width + x] = new Color32(g, g, g);
            }
    }
}
