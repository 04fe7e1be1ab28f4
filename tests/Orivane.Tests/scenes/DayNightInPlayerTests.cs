/*
 * Drives the day/night layer through its pill and the map switch in a headless player scene,
 * checking what reaches the chart and globe materials. xUnit builds a new instance per test, so
 * each test owns a fresh scene, which Dispose ends. The manager lookups work only because the
 * host's constructor has already loaded the scene and stepped it once.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Timeline;

namespace Orivane.Tests.Scenes;

public sealed class DayNightInPlayerTests : IDisposable
{
    private readonly PlayerSceneHost _scene = new();
    private readonly EngineHost _host;

    public DayNightInPlayerTests() => _host = _scene.host;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_layer_switch_shows_the_night_on_the_chart_then_on_the_globe_it_is_switched_to()
    {
        var cycle = SceneObject.FindComponent<DayNightCycle>()!;
        var maps = MapManager.instance!;
        var toggle = SceneObject.Find("Layer_layer_daynight")!.GetComponent<Toggle>()!;
        // On from the start; switched off and on again through its pill.
        Assert.True(cycle.isActive && toggle.isOn);
        Assert.Equal(maps.map2D.chartCopies.Length, cycle._sunRenderers2D.Length);
        toggle.isOn = false;
        Assert.False(cycle.isActive);
        toggle.isOn = true;
        _host.Step();

        Assert.True(cycle.isActive);
        Assert.All(cycle._sunRenderers2D, layer => Assert.Same(cycle.nightMap, layer.material!.GetTexture("_DayNightCycle")));
        // Single throws unless there is exactly one globe renderer, so a second one would have to
        // be handled here.
        var globe = cycle._sunRenderers3D.Single();

        // The clock stands still: the globe gets its sun on the first frame it is shown.
        maps.ToggleMap();
        // This step is what lets the newly shown globe receive the light position checked below.
        _host.Step();
        Assert.False(maps.Is2DCurrentActive);
        Assert.Equal(new Vector4(cycle._sunPosition, 0), globe.material!.GetVector("lightPosition"));

        toggle.isOn = false;
        Assert.Equal(0f, globe.material.GetFloat("_cycleisActive"));
        Assert.All(cycle.nightVecto, layer => Assert.False(layer.activeSelf));
    }
}
