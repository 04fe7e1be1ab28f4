/*
 * Plays keys, drags and clicks into a headless player scene and checks that tools, layer pills and
 * panels agree with the managers behind them. Input set on the headless host is followed by Step,
 * and only then are the results read. The first class shares one default scene per test, while the
 * second builds a scene inside each test because the start options are what it varies.
 */
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Actors;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Timeline;

namespace Orivane.Tests.Scenes;

public sealed class LayerTogglesTests : IDisposable
{
    private readonly PlayerSceneHost _scene = new();
    private readonly EngineHost _host;

    public LayerTogglesTests() => _host = _scene.host;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Holds the key for one frame and releases it on the next, so that two calls in a row with the
    /// same key count as two separate presses.
    /// </summary>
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

    // Esc undoes one thing at a time: the message box first, then a tool, then the selection.
    [Fact]
    public void Escape_closes_the_message_then_ends_the_ruler_then_unselects_the_boat()
    {
        RaceSetup.Instance!.CreateActors([new Orivane.Data.Actor { id = 1, name = "Skipper 1", short_name = "BOAT1", color = "#3080e0" }]);
        var actors = Orivane.Actors.ActorManager.Instance!;
        // The boat is selected and the ruler opened before the message appears, so all three are
        // active at once and each Escape below has to pick just one of them.
        actors.SelectActor("1", false, false);
        Press(Key.M);
        GeoManager.Instance!.DisplayMessageBox("Welcome");
        _host.Step();

        Press(Key.Escape);
        Assert.Null(GeoManager.Instance.messageText);
        Assert.True(MapManager.instance!.RulerActive);
        Assert.Equal("1", actors._idActorSelected);

        Press(Key.Escape);
        Assert.False(MapManager.instance.RulerActive);
        Assert.Equal("1", actors._idActorSelected);

        Press(Key.Escape);
        // No selection is the empty string, not null.
        Assert.Equal("", actors._idActorSelected);
    }

    // The follow pill says whether the map follows the boats: a drag of the map ends it, C brings it back.
    [Fact]
    public void The_follow_pill_goes_off_with_a_pan_and_F_or_a_click_turns_following_back_on()
    {
        var maps = MapManager.instance!;
        var pill = SceneObject.Find("Layer_layer_follow")!.GetComponent<Toggle>()!;
        Assert.True(maps.UseCenterMap);
        Assert.True(pill.isOn);

        _host.Headless.MovePointer(800, 400);
        _host.Headless.SetButton(0, true);
        _host.Step();
        _host.Headless.MovePointer(900, 460);
        // The button stays down while the pointer moves from (800, 400) to (900, 460), 100 across
        // and 60 along the other axis, so the map sees a drag and not a click.
        _host.Step(3);
        _host.Headless.SetButton(0, false);
        _host.Step();
        Assert.False(maps.UseCenterMap);
        Assert.False(pill.isOn);

        Press(Key.C);
        Assert.True(maps.UseCenterMap);
        Assert.True(pill.isOn);

        // C works as a toggle: this second press turns following off, which gives the click on the
        // pill something to turn back on.
        Press(Key.C);
        Assert.False(maps.UseCenterMap);
        // The click point comes from the pill's own rectangle, so the test holds wherever the
        // layout puts it.
        var at = pill.GetComponent<RectTransform>()!.screenRect.center;
        _host.Headless.MovePointer(at);
        _host.Headless.SetButton(0, true);
        // Press and release arrive with no step between them, so the click must register even when
        // both fall before the same frame.
        _host.Headless.SetButton(0, false);
        _host.Step(3);
        Assert.True(maps.UseCenterMap);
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
        // The pill is still on from the first press, so what is checked is that this second W,
        // pressed with Ctrl down, leaves it as it was.
        Press(Key.W);
        Assert.True(pill.isOn);
    }

    [Fact]
    public void The_settings_key_opens_the_units_panel_whose_choices_apply_and_are_kept()
    {
        var panel = SceneObject.FindIncludingInactive("SettingsPanel")!;
        Assert.False(panel.activeSelf);
        Press(Key.U);
        Assert.True(panel.activeSelf);

        try
        {
            // One choice from each group: speed, distance and clock zone. Each is clicked at its
            // own centre, with the press and the release on separate frames.
            foreach (var choice in new[] { "Choice_speed_suffix_kmh", "Choice_distance_suffix_km", "Choice_settings_local" })
            {
                _host.Headless.MovePointer(SceneObject.Find(choice)!.GetComponent<RectTransform>()!.screenRect.center);
                _host.Headless.SetButton(0, true);
                _host.Step();
                _host.Headless.SetButton(0, false);
                _host.Step();
            }
            Assert.Equal((SpeedUnit.KilometresPerHour, DistanceUnit.Kilometres, ClockZone.Local), (Units.Speed, Units.Distance, Units.Zone));
            // The choice must also be written to the key-value store, not only applied to Units.
            Assert.Equal("kmh", KeyValueStore.Instance.GetString(UnitsManager.SpeedKey));
            // The speed choice that was not taken is drawn in white at 0.08 opacity.
            Assert.Equal(Color.white.WithAlpha(0.08f), SceneObject.Find("Choice_speed_suffix")!.GetComponent<Image>()!.color);

            Press(Key.Escape);
            Assert.False(panel.activeSelf);
        }
        finally
        {
            // The choices were written to a shared store, so it is reset even when an assertion
            // fails; otherwise kilometres and local time would carry over into later tests.
            Orivane.Tests.Actors.TemporaryStore.Reset();
        }
    }
}

public sealed class CommandLineLayersTests
{
    [Fact]
    public void The_layers_asked_for_are_switched_at_the_start_as_their_keys_would()
    {
        using var scene = new PlayerSceneHost(new SceneOptions { layers = new HashSet<string> { "wind" } });
        // Looks the pill up by its layer's name on every call, so it reads the current state.
        bool Pill(string layer) => SceneObject.Find("Layer_layer_" + layer)!.GetComponent<Toggle>()!.isOn;

        // Naming layers replaces the default set instead of adding to it: daynight is on in a
        // scene started without this option, and is off here because only wind was named.
        Assert.Equal((true, false, false, false), (Pill("wind"), Pill("labels"), Pill("route"), Pill("daynight")));
        Assert.True(GeoManager.Instance!.displayWind.Single().activeSelf);
        Assert.False(ActorManager.Instance!.BillboardVisibleUser);
        Assert.False(SceneObject.Find("DayNightCycle")!.GetComponent<DayNightCycle>()!.isActive);
    }

    // A scripted capture leaves the race's message out, for it would hide the chart; a spectator's start shows it.
    [Theory]
    [InlineData(false, "Bienvenue")]
    [InlineData(true, null)]
    public void The_races_message_is_shown_at_a_spectators_start_and_not_in_a_capture(bool capture, string? shown)
    {
        using var scene = new PlayerSceneHost(new SceneOptions { steadyLook = capture });

        // Both languages carry the same text, so the expected message does not depend on the
        // active language.
        RaceSetup.Instance!.DisplayMessage(new Orivane.Data.PlaceLanguage { fr = "Bienvenue", en = "Bienvenue" });
        scene.host.Step();

        Assert.Equal(shown, GeoManager.Instance!.messageText);
    }
}
