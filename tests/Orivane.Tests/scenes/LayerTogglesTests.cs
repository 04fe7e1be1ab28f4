using Orivane.Engine;
using Orivane.Maps;
using Orivane.Actors;
using Orivane.Scenes;
using Orivane.Shell.Startup;
using Orivane.Timeline;

namespace Orivane.Tests.Scenes;

public sealed class LayerTogglesTests : IDisposable
{
    private readonly PlayerSceneHost _scene = new();
    private readonly EngineHost _host;

    public LayerTogglesTests() => _host = _scene.host;

    public void Dispose() => _scene.Dispose();

    private void Press(Key key)
    {
        _host.Headless.SetKey(key, true);
        _host.Step();
        _host.Headless.SetKey(key, false);
        _host.Step();
    }

    [Fact]
    public void The_ruler_key_hands_the_pointer_to_the_ruler_and_escape_gives_it_back()
    {
        var ruler = SceneObject.FindIncludingInactive("Ruler")!;
        Assert.False(ruler.activeSelf);

        Press(Key.M);
        Assert.True(ruler.activeSelf);
        Assert.True(MapManager.instance!.RulerActive);

        Press(Key.Escape);
        Assert.False(ruler.activeSelf);
        Assert.False(MapManager.instance.RulerActive);
    }

    [Fact]
    public void The_wind_key_shows_the_wind_panel_and_its_pill_follows()
    {
        var panel = GeoManager.Instance!.displayWind.Single();
        var pill = SceneObject.Find("Layer_layer_wind")!.GetComponent<Toggle>()!;
        Assert.False(panel.activeSelf);

        Press(Key.W);
        Assert.True(panel.activeSelf);
        Assert.True(pill.isOn);

        // With Ctrl held the keys belong to the map.
        _host.Headless.SetKey(Key.LeftControl, true);
        Press(Key.W);
        Assert.True(pill.isOn);
    }
}

public sealed class CommandLineLayersTests
{
    [Fact]
    public void The_layers_asked_for_are_switched_at_the_start_as_their_keys_would()
    {
        using var scene = new PlayerSceneHost(new SceneOptions { layers = new HashSet<string> { "wind" } });
        bool Pill(string layer) => SceneObject.Find("Layer_layer_" + layer)!.GetComponent<Toggle>()!.isOn;

        Assert.Equal((true, false, false, false), (Pill("wind"), Pill("labels"), Pill("route"), Pill("daynight")));
        Assert.True(GeoManager.Instance!.displayWind.Single().activeSelf);
        Assert.False(ActorManager.Instance!.BillboardVisibleUser);
        Assert.False(SceneObject.Find("DayNightCycle")!.GetComponent<DayNightCycle>()!.isActive);
    }
}
