using Orivane.Data;
using Orivane.Engine;
using Orivane.Overlays;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Tests.Scenes;
using Orivane.Timeline;

namespace Orivane.Tests.Overlays;

public sealed class MapLegendTests : IDisposable
{
    private readonly PlayerSceneHost _scene = new();

    public void Dispose() => _scene.Dispose();


    // The configuration's lines and ghosts, as the race setup applies them, each with a sample drawn in its style.
    [Fact]
    public void The_key_names_every_line_and_ghost_of_the_configuration_in_the_interface_language()
    {
        MapLegend legend = MapLegend.Instance!;
        Assert.False(legend.panel!.sceneObject.activeSelf); // nothing to explain yet

        RaceSetup setup = SceneObject.Find("RaceSetup")!.GetComponent<RaceSetup>()!;
        setup.CreateDynamicVirtualities(new DynamicVirtualities
        {
            lines =
            [
                new DynamicLine { name = "Zone d'exclusion des glaces", color = "#ff4d4d", points = "-10,-50,0 10,-50,0", type = 2 },
                new DynamicLine { name = "orthodromie", color = "#ffffff99", points = "-10,40,0 -20,30,0", type = 1 },
                new DynamicLine { name = "Porte Est", color = "#00ff00", points = "30,-40,0 30,-45,0", type = 0 },
            ],
        });
        setup.CreateGhosts([new Ghost { id = 901, short_name = "RECORD", color = "#c0c0c0", points = "1000,-9,38" }]);
        LanguageManager.Instance!.ActiveLanguage = "en";
        _scene.host.Step(2);

        Assert.True(legend.panel.sceneObject.activeInHierarchy);
        Assert.Equal(["Map key", "Ice exclusion zone", "Great-circle route", "Porte Est", "Ghosts: reference runs", "RECORD"], legend.Captions);
        Image[] marks = [.. legend.panel.sceneObject.GetComponentsInChildren<Image>().Where(i => i.sceneObject.name == "Mark")];
        // Dotted and dashed samples are broken into marks, a solid one is a single stroke; each in its line's colour.
        Assert.Equal(1, marks.Count(m => m.color == new Color(0f, 1f, 0f)));
        Assert.True(marks.Count(m => m.color == ColorUtility.HexToColor("#ff4d4d")) > marks.Count(m => m.color == new Color(1f, 1f, 1f)));

        LanguageManager.Instance.ActiveLanguage = "fr";
        _scene.host.Step();
        Assert.Equal(["Légende", "Zone d'exclusion des glaces", "Route orthodromique", "Porte Est", "Fantômes : courses de référence", "RECORD"], legend.Captions);
    }
}

/// <summary>The key in windows of several sizes, each with a scene of its own.</summary>
public sealed class MapLegendPlacementTests
{
    // The key hangs under the switches: a window too low for it there loses it rather than seeing it over the clock bar.
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(960, 600, false)]
    [InlineData(800, 600, false)]
    public void The_key_shows_only_where_it_clears_the_clock_bar(int width, int height, bool shown)
    {
        using var scene = new PlayerSceneHost(width: width, height: height);
        // The sample race's key: two lines and two ghosts.
        RaceSetup setup = SceneObject.Find("RaceSetup")!.GetComponent<RaceSetup>()!;
        setup.CreateDynamicVirtualities(new DynamicVirtualities
        {
            lines =
            [
                new DynamicLine { name = "Zone d'exclusion des glaces", color = "#ff4d4d", points = "-10,-50,0 10,-50,0", type = 2 },
                new DynamicLine { name = "orthodromie", color = "#ffffff99", points = "-10,40,0 -20,30,0", type = 1 },
            ],
        });
        setup.CreateGhosts([new Ghost { id = 901, short_name = "RECORD", color = "#c0c0c0", points = "1000,-9,38" },
            new Ghost { id = 902, short_name = "ORIVANE 2012", color = "#a0c0ff", points = "1000,-9,38" }]);
        scene.host.Step(2);
        RectTransform panel = MapLegend.Instance!.panel!;
        Assert.Equal(shown, panel.sceneObject.activeInHierarchy);
        Rect bar = SceneObject.Find("ClockBar")!.GetComponent<RectTransform>()!.screenRect;
        Assert.True(!shown || panel.screenRect.yMin > bar.yMax, $"the key {panel.screenRect} clears the clock bar {bar}");
    }
}
