/*
 * Exercises the interface of a full player scene by moving a simulated pointer, pressing keys and
 * stepping time, then reading the tooltip manager, the pointer catcher, the map and the key
 * overlay. Each test gets a fresh scene in English, disposed afterwards. Elements are found by
 * their scene names, so renaming one breaks the tests that point at it. A last small class checks,
 * without the player scene, how a toggle button shares out its colours.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Tests.Scenes;
using Orivane.Timeline;
using Orivane.UI;

namespace Orivane.Tests.UI;

/// <summary>Tooltips, the pointer catcher and the list of keys, in the real player scene.</summary>
public sealed class WidgetTests : IDisposable
{
    private readonly PlayerSceneHost _scene = new(new SceneOptions { language = "en" });
    private readonly EngineHost _host;

    public WidgetTests() => _host = _scene.host;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The centre is computed at each call from the current layout; a name that is not found ends
    /// the test with a null reference.
    /// </summary>
    private static Vector2 CentreOf(string name) => SceneObject.Find(name)!.GetComponent<RectTransform>()!.screenRect.center;

    private static UITooltipManager Tooltips => UITooltipManager.Instance!;

    /// <summary>
    /// Null stands for "nothing shown", whatever text the panel may still hold from an earlier
    /// tooltip.
    /// </summary>
    private static string? ShownTooltip => Tooltips._tooltipDisplayed ? Tooltips._tooltipText!.text : null;

    /// <summary>A point of the open sea, away from every panel.</summary>
    private static readonly Vector2 OnMap = new(700f, 420f);

    /// <summary>
    /// Counts 60 steps to the second, so 1.4 seconds are 84 steps. Rounding matters because a float
    /// product can land just under the whole number, and the cast alone would then lose a step.
    /// </summary>
    private void StepSeconds(float seconds) => _host.Step((int)MathF.Round(seconds * 60f));

    [Fact]
    public void A_tooltip_shows_after_the_hover_delay_and_goes_on_leave()
    {
        _host.Headless.MovePointer(CentreOf("Layer_layer_wind"));
        // The two waits bracket the delay: nothing yet after 84 steps, shown by 96, that is 1.6
        // seconds.
        StepSeconds(1.4f);
        Assert.Null(ShownTooltip);
        StepSeconds(0.2f);
        Assert.Equal("Show or hide the wind (W)", ShownTooltip);
        var panel = Tooltips._tooltipPanel!.screenRect;
        Assert.True(panel.xMax <= SceneObject.Find("Layer_layer_wind")!.GetComponent<RectTransform>()!.screenRect.xMin, "it opens on the left of the pill");

        _host.Headless.MovePointer(OnMap);
        _host.Step();
        Assert.Null(ShownTooltip);
        Assert.False(Tooltips._tooltipPanel.sceneObject.activeSelf);
    }

    [Fact]
    public void Moving_to_another_element_shows_only_its_tooltip_a_full_delay_after_entering_it()
    {
        _host.Headless.MovePointer(CentreOf("Layer_layer_wind"));
        StepSeconds(1f);
        // Two seconds pass over the two elements together, longer than the delay, yet nothing
        // shows: the count starts again on entering the second. It takes 0.6 seconds more, 1.6 on
        // that element, for its tooltip to appear.
        _host.Headless.MovePointer(CentreOf("Layer_layer_route"));
        StepSeconds(1f);
        Assert.Null(ShownTooltip);
        StepSeconds(0.6f);
        Assert.Equal("Show or hide the great-circle route (O)", ShownTooltip);

        _host.Headless.MovePointer(CentreOf("Layer_layer_labels"));
        _host.Step();
        Assert.Null(ShownTooltip);
    }

    [Fact]
    public void Leaving_before_the_delay_shows_nothing()
    {
        _host.Headless.MovePointer(CentreOf("PlayButton"));
        StepSeconds(1f);
        // The wait on the map brings the total to three seconds, so a count that went on after
        // leaving would show up.
        _host.Headless.MovePointer(OnMap);
        StepSeconds(2f);
        Assert.Null(ShownTooltip);
    }

    [Fact]
    public void Every_button_and_switch_has_a_tooltip_with_a_text_in_both_languages()
    {
        var languages = LanguageManager.Instance!;
        var missing = new List<string>();
        // Hidden controls are included, and failures are gathered in a list so that one run names
        // all of them.
        foreach (var control in SceneObject.FindComponents<Selectable>(includeInactive: true))
        {
            if (control is Slider { sceneObject.name: "LoadingProgress" }) continue; // a progress bar, not a control
            var tooltip = control.GetComponent<UITooltip>();
            // A tooltip with a live text is not looked up by key, so only the others need an entry
            // in each language.
            if (tooltip is null) missing.Add(control.sceneObject.name + ": none");
            else if (tooltip.liveText is null)
            {
                foreach (var language in new[] { "fr", "en" })
                {
                    // GetElement is given no language, so the interface has to be switched before
                    // each lookup.
                    languages.SetUILanguageInPlayer(language);
                    if (languages.GetElement(tooltip._keyLangTooltip).Length == 0) missing.Add($"{tooltip._keyLangTooltip}: no {language} text");
                }
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_timelines_tooltip_is_the_moment_under_the_pointer()
    {
        var clock = TimeManager.instance!;
        var available = new DateTime(2016, 11, 13, 0, 0, 0, DateTimeKind.Utc);
        clock.raceTimes = new RaceTimes(available, available, available.AddDays(100));
        // Ten days of data are announced, far short of the hundred days between start and end; the
        // track's width then stands for those ten days, as the middle falling on day five shows.
        clock.NotifyPotentialLive(10 * 86400.0);
        var track = SceneObject.Find("Timeline")!.GetComponent<Slider>()!.handleRect!.transform.parent!.sceneObject.GetComponent<RectTransform>()!.screenRect;

        // Half of ten days after 13 November 2016 is 18 November, at midnight UTC.
        _host.Headless.MovePointer(new Vector2(track.x + track.width / 2f, track.center.Y));
        StepSeconds(1.6f);
        Assert.Equal(Time.FormatDate_second((long)(available.AddDays(5) - DateTime.UnixEpoch).TotalSeconds, "en"), ShownTooltip);

        _host.Headless.MovePointer(new Vector2(track.x, track.center.Y));
        // One step is enough here: the tooltip is already open, and its text follows the pointer
        // along the track without a new delay.
        _host.Step();
        Assert.Equal(Time.FormatDate_second((long)(available - DateTime.UnixEpoch).TotalSeconds, "en"), ShownTooltip);
    }

    [Fact]
    public void A_drag_that_starts_on_the_map_keeps_moving_it_over_a_panel_and_one_that_starts_on_a_panel_never_does()
    {
        var maps = MapManager.instance!;
        var pill = CentreOf("Layer_layer_globe");
        _host.Headless.MovePointer(OnMap);
        _host.Step();
        _host.Headless.SetButton(0, true);
        _host.Step();
        // Stopping halfway gets the drag under way, so the longitude noted next is a baseline and
        // only the last move, onto the panel, can account for the difference.
        _host.Headless.MovePointer(Vector2.Lerp(OnMap, pill, 0.5f));
        _host.Step();
        var beforePanel = maps.CurrentMap.center.Longitude;
        _host.Headless.MovePointer(pill);
        _host.Step();
        Assert.True(CaptureEventManager.Instance!.MouseOnUI);
        // The pointer is over the panel, but the drag began on the map, so the panel does not yet
        // claim the mouse.
        Assert.False(CaptureEventManager.Instance.UIKeepMouse);
        Assert.NotEqual(beforePanel, maps.CurrentMap.center.Longitude);
        _host.Headless.SetButton(0, false);
        _host.Step();
        Assert.True(CaptureEventManager.Instance.UIKeepMouse, "released over the panel, the pointer is the panel's");

        var centre = maps.CurrentMap.center.Longitude;
        // This press starts over the panel, which already holds the pointer, so the drag that
        // follows belongs to the panel even once it is out over the map.
        _host.Headless.SetButton(0, true);
        _host.Step();
        _host.Headless.MovePointer(OnMap);
        // Several steps give the map time to react, and the longitude must still be exactly the
        // one noted before the press.
        _host.Step(3);
        _host.Headless.SetButton(0, false);
        _host.Step();
        Assert.Equal(centre, maps.CurrentMap.center.Longitude);
    }

    [Fact]
    public void The_list_of_keys_opens_with_F1_or_a_question_mark_closes_with_escape_and_names_every_switch_key()
    {
        // The overlay starts out inactive, so the lookup has to include inactive objects.
        var overlay = SceneObject.FindIncludingInactive("ShortcutOverlay")!;
        Press(Key.F1);
        Assert.True(overlay.activeSelf);
        Press(Key.Escape);
        Assert.False(overlay.activeSelf);
        _host.Headless.TypeText("?");
        _host.Step();
        Assert.True(overlay.activeSelf);
        // The question mark works as a toggle: the same character that opened the list closes it.
        _host.Headless.TypeText("?");
        _host.Step();
        Assert.False(overlay.activeSelf);

        string listed = string.Join(" ", ShortcutOverlay.Lines.Select(l => l.keys));
        var keys = SceneObject.Find("LayerToggles")!.GetComponentsInChildren<Text>().Where(t => t.sceneObject.name == "Shortcut").Select(t => t.text);
        // Compares with whole words of the joined list, so a one-letter key must stand as an entry
        // of its own and is not matched by a letter inside a longer name.
        Assert.All(keys, key => Assert.Contains(key, listed.Split(' ')));
    }

    [Fact]
    public void The_list_of_keys_is_in_the_interface_language()
    {
        // The scene was started in English, so the overlay's texts must follow a change made after
        // they were created. It is never opened here, hence the searches through inactive
        // children.
        LanguageManager.Instance!.SetUILanguageInPlayer("fr");
        var overlay = SceneObject.FindIncludingInactive("ShortcutOverlay")!;
        Assert.Contains(overlay.GetComponentsInChildren<Text>(includeInactive: true), t => t.text == "Touches et souris");
        Assert.Contains(overlay.GetComponentsInChildren<Text>(includeInactive: true), t => t.text == "Molette");
    }

    /// <summary>
    /// Holds the key for one step and releases it in the next, so the key is up again on return and
    /// a later call counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        _host.Headless.SetKey(key, true);
        _host.Step();
        _host.Headless.SetKey(key, false);
        _host.Step();
    }
}

/// <summary>
/// Checks the order in which a toggle button hands out its colour lists. Images take the first
/// entries and texts go on from there: with two images, the only text uses index 2, blue when on
/// and yellow when off.
/// </summary>
public sealed class SwapColorToggleTests
{
    [Fact]
    public void Texts_take_the_colours_after_those_of_the_images()
    {
        using var host = EngineHost.CreateHeadless();
        var root = new SceneObject("Button");
        var swap = root.AddComponent<SwapColorToggle>();
        swap._images = [UIFactory.CreateImage("A", root, Color.white), UIFactory.CreateImage("B", root, Color.white)];
        swap._texts = [UIFactory.CreateText("T", root, "x")];
        swap._color_On = [Color.red, Color.green, Color.blue];
        swap._color_Off = [Color.black, Color.gray, Color.yellow];

        swap.setValueButton(true);
        Assert.Equal([Color.red, Color.green, Color.blue], [swap._images[0].color, swap._images[1].color, swap._texts[0].color]);
        // The button was set on just before, so toggling must bring the whole off list, for images
        // and text alike.
        swap.toggleButton();
        Assert.Equal([Color.black, Color.gray, Color.yellow], [swap._images[0].color, swap._images[1].color, swap._texts[0].color]);
    }
}
