using Orivane.Data;
using Orivane.Engine;
using Orivane.Overlays.Wind;
using Orivane.RaceServer.Formats;
using Orivane.Tests.Maps;
using Orivane.Timeline;

namespace Orivane.Tests.Overlays.Wind;

/// <summary>The maps, a data manager, the race clock and a wind manager drawing on the chart copies and the globe.</summary>
public sealed class WindScene : IDisposable
{
    /// <summary>The race's availability time: clock time 0.</summary>
    public static readonly DateTime Available = new(2016, 11, 7, 0, 0, 0, DateTimeKind.Utc);

    public const long Nov7 = 1_478_476_800;
    public const long Hour = 3600;

    public readonly MapFixture maps = new();
    public readonly DataManager data;
    public readonly TimeManager clock;
    public readonly WindManager wind;
    public readonly Slider slider;

    public WindScene()
    {
        data = new SceneObject("DataManager").AddComponent<DataManager>();
        clock = new SceneObject("TimeManager").AddComponent<TimeManager>();
        clock.raceTimes = new RaceTimes(Available, Available, Available.AddDays(90));
        var holder = new SceneObject("WindManager");
        holder.SetActive(false);
        wind = holder.AddComponent<WindManager>();
        wind.maps = maps.manager;
        wind.model = WindManager.CreateTemplate("WindArrows", null);
        wind.instances = [.. maps.chart.chartCopies, SceneObject.FindIncludingInactive("Earth")!.transform];
        var canvas = UIFactory.CreateCanvas("Canvas");
        WindInterface.Build(canvas.sceneObject, wind);
        slider = wind.previsionSlider!;
        holder.SetActive(true);
        maps.Step();
    }

    /// <summary>A grid whose every cell has its own codes: speed = row · 16 + column, direction = 255 − that.</summary>
    public static WindGrid Numbered(byte area, long time, float minLon, float maxLon, float minLat, float maxLat, ushort nbLon, ushort nbLat, byte salt = 0)
    {
        var cells = new byte[2 * nbLon * nbLat];
        for (int r = 0; r < nbLat; r++)
        {
            for (int c = 0; c < nbLon; c++)
            {
                int i = 2 * (r * nbLon + c);
                cells[i] = (byte)(r * 16 + c + salt);
                cells[i + 1] = (byte)(255 - r * 16 - c);
            }
        }
        return new WindGrid(area, time, minLon, maxLon, minLat, maxLat, nbLon, nbLat, cells);
    }

    public void Load(params WindGrid[] grids) => data.CreateWeather("w_20161107_00", WindFileWriter.Build(grids));

    /// <summary>Puts the clock at <paramref name="utc"/> and runs a frame.</summary>
    public void ShowAt(DateTime utc)
    {
        clock.currentTime = (float)(utc - Available).TotalSeconds;
        maps.Step();
    }

    public void Dispose() => maps.Dispose();
}
