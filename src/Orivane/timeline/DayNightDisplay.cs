using Orivane.Engine;

namespace Orivane.Timeline;

/// <summary>
/// Builds the day/night display of the player scene: the cycle, a night layer over each copy of the chart, a night
/// shell and the sun light on the globe. The interface's layer switch calls <see cref="DayNightCycle.ToggleDisplayDayCycle"/>.
/// </summary>
public static class DayNightDisplay
{
    /// <summary>
    /// The display over the chart copies <paramref name="chartParents"/> and the globe <paramref name="globe"/>
    /// (whose objects are on <paramref name="globeLayer"/>). With a capture moment it starts switched on, showing that moment.
    /// </summary>
    public static DayNightCycle Build(IReadOnlyList<Transform> chartParents, Transform? globe, int globeLayer,
        DayNightSettings settings, DateTime? captureMoment)
    {
        var cycle = new SceneObject("DayNightCycle").AddComponent<DayNightCycle>();
        cycle._factorMargin = settings.twilightColumns;

        var chartLayers = new List<MeshRenderer>();
        cycle.chartMesh = NightLayers.ChartMesh();
        foreach (var parent in chartParents)
            if (NightLayers.CreateChartLayer(parent, cycle.chartMesh, settings.nightColor, settings.chartLayerHeight) is { } layer)
                chartLayers.Add(layer);
        cycle._sunRenderers2D = [.. chartLayers];

        var nightObjects = chartLayers.ConvertAll(layer => layer.sceneObject);
        if (globe is not null)
        {
            if (NightLayers.CreateGlobeLayer(globe, settings.nightColor, globeLayer) is { } shell)
            {
                cycle._sunRenderers3D = [shell];
                nightObjects.Add(shell.sceneObject);
            }
            // The light stays on with the display off: the globe's own shading may use it.
            var light = new SceneObject("SunLight", globe.sceneObject) { layer = globeLayer };
            light.AddComponent<Light>();
            cycle.sunLightTransform = light.transform;
        }
        // The night layers draw only while the display is on.
        cycle.nightVecto = [.. nightObjects];

        if (captureMoment is { } moment)
            cycle.pinnedTimestamp = (long)System.Math.Floor((moment.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);
        cycle.ToggleDisplayDayCycle(settings.startsOn || captureMoment is not null);
        return cycle;
    }
}
