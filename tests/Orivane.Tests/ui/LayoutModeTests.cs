/*
 * Checks which layout UIManager takes from the window, from the host's calls and from the scene
 * options, and what follows for panels, scales and text sizes. Most tests make a player scene of a
 * given size and density, change something, step the host once so the layout can react, and read
 * UIManager and the visible objects. UIManager is reached through a static instance, so each scene
 * is disposed before the next is made. One test uses an actor scene instead, to see that a small
 * layout leaves nothing behind.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Scenes;
using Orivane.Tests.Actors;
using Orivane.Tests.Scenes;
using Orivane.UI;

namespace Orivane.Tests.UI;

/// <summary>The layout the player takes in windows of every shape, and the host's entry points.</summary>
public sealed class LayoutModeTests
{
    /// <summary>
    /// Looks up inactive objects too, so a hidden panel gives false. A name that does not exist
    /// fails instead of passing for hidden.
    /// </summary>
    private static bool Shown(string name) => SceneObject.FindIncludingInactive(name)!.activeInHierarchy;

    /// <summary>
    /// Size counts relative to density: 2048 by 1200 at 192 dpi is like 1024 by 600 at 96 and is
    /// responsive, while 2560 by 1440 at 192 is like 1280 by 720 and gets the PC layout. Width
    /// alone is not enough, as 1400 by 600 shows. A density of 0 behaves like 96.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 96f, UIMode.PC, UIReponsive.PAYSAGE)]
    [InlineData(1280, 720, 96f, UIMode.PC, UIReponsive.PAYSAGE)]
    [InlineData(2560, 1440, 96f, UIMode.PC, UIReponsive.PAYSAGE)]
    [InlineData(1024, 640, 96f, UIMode.PC, UIReponsive.PAYSAGE)]
    [InlineData(900, 600, 96f, UIMode.RESPONSIVE, UIReponsive.PAYSAGE)]
    [InlineData(1400, 600, 96f, UIMode.RESPONSIVE, UIReponsive.PAYSAGE)]
    [InlineData(600, 900, 96f, UIMode.RESPONSIVE, UIReponsive.PORTRAIT)]
    [InlineData(2048, 1200, 192f, UIMode.RESPONSIVE, UIReponsive.PAYSAGE)]
    [InlineData(2560, 1440, 192f, UIMode.PC, UIReponsive.PAYSAGE)]
    [InlineData(1600, 900, 0f, UIMode.PC, UIReponsive.PAYSAGE)]
    public void The_window_chooses_the_layout(int width, int height, float dpi, UIMode mode, UIReponsive orientation)
    {
        using var scene = new PlayerSceneHost(width: width, height: height, dpi: dpi);
        var ui = UIManager.instance!;

        Assert.Equal(mode, ui._mode);
        Assert.Equal(orientation, ui._orientationResp);
        bool responsive = mode == UIMode.RESPONSIVE;
        // The small layouts start with the list folded away.
        Assert.Equal(!responsive, Shown("RankingPanel"));
        Assert.Equal(!responsive, Shown("SpeedLabel"));
        Assert.True(Shown("Timeline"));
    }

    [Fact]
    public void Resizing_and_turning_the_window_re_lays_out_and_the_list_tab_is_kept()
    {
        using var scene = new PlayerSceneHost(width: 1600, height: 900);
        var ui = UIManager.instance!;

        // From the PC layout, where the list is open, the small one must fold it without being
        // asked.
        scene.host.Headless.Resize(900, 600);
        scene.host.Step();
        Assert.Equal((UIMode.RESPONSIVE, false), (ui._mode, Shown("RankingPanel")));

        // Turning upright alone does not open the list, since nobody has opened it yet.
        scene.host.Headless.Resize(600, 900);
        scene.host.Step();
        Assert.Equal((UIReponsive.PORTRAIT, false), (ui._orientationResp, Shown("RankingPanel")));

        // Opened by the spectator upright, it folds away sideways and opens again upright.
        SceneObject.FindIncludingInactive("RankingPanel")!.GetComponent<Orivane.Actors.RankingList>()!.Expand(byUser: true);
        scene.host.Headless.Resize(900, 600);
        scene.host.Step();
        Assert.False(Shown("RankingPanel"));
        // The choice made upright outlives the fold in between: no second Expand is needed.
        scene.host.Headless.Resize(600, 900);
        scene.host.Step();
        Assert.True(Shown("RankingPanel"));

        scene.host.Headless.Resize(1600, 900);
        scene.host.Step();
        // The PC layout brings back both the list and the speed label, whatever the small layouts
        // had hidden.
        Assert.Equal((UIMode.PC, true, true), (ui._mode, Shown("RankingPanel"), Shown("SpeedLabel")));
    }

    // The small layouts dock the selected boat's card at the bottom of their own scene only: a scene made after one
    // (a test host, or the next run of the map) hangs the card above its boat again.
    [Fact]
    public void A_small_layout_docks_the_card_of_its_own_scene_only()
    {
        // This scene is disposed at the end of the statement, so the second one starts after a
        // small layout has come and gone. The check proves that the sheet was really in use.
        using (new PlayerSceneHost(width: 900, height: 600))
            Assert.NotNull(Orivane.Actors.ActorManager.Instance!.bottomSheet);

        using var scene = new ActorScene();
        scene.Create(ActorScene.Boat(1));
        // Both reports give the same place, so at 1300, halfway between them, the boat stands
        // still and its position on screen depends on the map alone.
        scene.Load(ActorScene.Block(1000, ActorScene.Report(1, ActorScene.Ranked(1), ActorScene.Fix(1000, -20, -30))),
            ActorScene.Block(1600, ActorScene.Report(1, ActorScene.Ranked(1), ActorScene.Fix(1600, -20, -30))));
        scene.At(1300);
        scene.actors.SelectActor("1", false, false);
        // The boat well left of the middle, where a docked card would sit.
        scene.maps.UseCenterMap = false;
        scene.maps.map2D.SetPercentZoom(0.05f);
        // The map is centred 5 degrees east of the boat, which puts the boat left of the middle.
        scene.maps.map2D.SetCenter(new Orivane.Geo.LatLong(-20, -25));
        // Several frames let map and card come to rest before they are measured.
        scene.host.Step(20);

        // Single also checks that exactly one billboard of the boat shows its large card.
        var card = (Orivane.Actors.ActorBillboard)scene.Actor(1).Billboards.Single(b => ((Orivane.Actors.ActorBillboard)b).BigShown);
        Rect rect = card._childBig!.screenRect;
        Vector2 boat = scene.ScreenOf(scene.Actor(1));
        // Confirms the setup: if the boat were near the middle, a docked card could pass for one
        // beside it.
        Assert.InRange(boat.X, 100f, 380f);
        // Beside its boat, clear of the ranking list the boat lies under.
        Vector2 nearest = Vector2.Clamp(boat, new(rect.xMin, rect.yMin), new(rect.xMax, rect.yMax));
        Assert.True(Vector2.Distance(nearest, boat) < 160f && boat.Y > rect.yMin && boat.Y < rect.yMax,
            $"the card {rect} hangs beside its boat at {boat}");
    }

    [Fact]
    public void A_phones_web_page_takes_the_responsive_layout_in_any_window()
    {
        // A desktop page of this size takes the PC layout, so the option alone makes the
        // difference.
        using var scene = new PlayerSceneHost(new SceneOptions { mobileWeb = true }, 1600, 900);
        Assert.Equal(UIMode.RESPONSIVE, UIManager.instance!._mode);
        Assert.Equal(UIManager.MobileWebBillboardScale, UIManager.instance.BillboardScale);
    }

    [Theory]
    [InlineData("7", UIMode.PC)]
    [InlineData("-1", UIMode.PC)]
    [InlineData("2", UIMode.TABLETTE)]
    [InlineData("3", UIMode.RESPONSIVE)]
    public void The_host_sets_the_mode_and_the_window_no_longer_decides(string mode, UIMode expected)
    {
        using var scene = new PlayerSceneHost(width: 900, height: 600);
        var ui = UIManager.instance!;
        var raised = new List<string>();
        // The listeners are added after the scene has chosen its first layout, so the list holds
        // only what SetUIMode raises.
        ui._eventMode_PC.AddListener(() => raised.Add("pc"));
        ui._eventMode_TABLETTE.AddListener(() => raised.Add("tablet"));

        ui.SetUIMode(mode);
        // The step gives the window its chance to decide again; at 900 by 600 it would choose
        // RESPONSIVE.
        scene.host.Step();

        Assert.Equal(expected, ui._mode);
        // The tablet mode raises the PC event first and then its own. Numbers outside the known
        // modes, 7 and -1, end as PC, and the responsive mode raises neither event.
        Assert.Equal(expected switch { UIMode.PC => ["pc"], UIMode.TABLETTE => ["pc", "tablet"], _ => [] }, raised);
    }

    [Theory]
    [InlineData("0", UIReponsive.PORTRAIT, true)]
    [InlineData("1", UIReponsive.PAYSAGE, false)]
    [InlineData("2", UIReponsive.UNKNOWN, false)]
    [InlineData("upright", UIReponsive.UNKNOWN, false)]
    public void The_host_announces_the_orientation(string orientation, UIReponsive expected, bool listShown)
    {
        using var scene = new PlayerSceneHost(width: 900, height: 600);
        UIManager.instance!._tabDisplayed = true; // the list was left open
        UIManager.instance.SetOrientation(orientation);
        scene.host.Step();
        Assert.Equal(expected, UIManager.instance._orientationResp);
        // An open list shows only upright. A number or word that names no orientation gives
        // UNKNOWN and keeps the list hidden.
        Assert.Equal(listShown, Shown("RankingPanel"));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("-2")]
    [InlineData("big")]
    public void A_zoom_or_scale_that_is_no_positive_number_changes_nothing(string factor)
    {
        using var scene = new PlayerSceneHost();
        var ui = UIManager.instance!;
        var canvas = ui._canvas!;
        // A valid scale other than 1 is set first, so a bad value that resets the canvas would be
        // noticed too.
        ui.ScaleUI("1.5");
        float before = canvas.scale;

        ui.ScaleUI(factor);
        ui.ReceiveZoom(factor);
        // The overload that takes a number is tried with the same values; "big" cannot be parsed,
        // so 0 stands in for it.
        ui.scaleUI(float.Parse(factor is "big" ? "0" : factor, System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(before, canvas.scale);
        // NaN or infinity could slip in through the first call as well, so the kept scale itself
        // is checked.
        Assert.True(float.IsFinite(canvas.scale) && canvas.scale > 0f);
    }

    [Fact]
    public void The_host_zoom_sets_every_canvas_but_never_below_the_screen_density()
    {
        using var scene = new PlayerSceneHost();
        var ui = UIManager.instance!;
        ui.ReceiveZoom("2");
        // The three canvases must agree, or panels, list and billboards would differ in size.
        Assert.Equal([2f, 2f, 2f], new[] { ui._canvas!, ui._canvasList!, ui._canvasBillboard! }.Select(c => c.scale));
        ui.ReceiveZoom("0.5");
        // The request for 0.5 is raised to 1, the lowest scale at this density.
        Assert.Equal(1f, ui._canvas!.scale);
    }

    [Fact]
    public void An_unknown_density_is_taken_as_the_default_one()
    {
        using var scene = new PlayerSceneHost(width: 1920, height: 1080, dpi: 0f);
        Assert.Equal(1f, UIManager.instance!.BillboardScale);
        // At 96 dpi, 1920 pixels are 20 inches and 1080 are 11.25, a diagonal of about 22.95
        // inches.
        Assert.Equal(MathF.Sqrt(20f * 20f + 11.25f * 11.25f), UIManager.DeviceDiagonalSizeInInches(), 3);
    }

    [Theory]
    [InlineData(800, 600, 96f)]
    [InlineData(600, 900, 96f)]
    [InlineData(800, 600, 144f)]
    [InlineData(1280, 720, 96f)]
    public void No_text_is_drawn_below_the_legibility_floor(int width, int height, float dpi)
    {
        using var scene = new PlayerSceneHost(width: width, height: height, dpi: dpi);
        scene.host.Step();
        // The floor grows with the density: at 144 dpi it is 1.5 times the pixels asked for at 96.
        float floor = UIManager.LegibleTextPixels * dpi / 96f;

        // The templates of billboards and list entries count too: they are drawn on these canvases once cloned.
        var ui = UIManager.instance!;
        // A template outside any canvas has no scale of its own yet, so the smallest of the three
        // is assumed, the worst case for its text.
        float templates = new[] { ui._canvas!, ui._canvasList!, ui._canvasBillboard! }.Min(c => c.scale);
        float Scale(Text text) => text.sceneObject.GetComponentInParent<Canvas>()?.scale ?? templates;
        // Inactive texts are included because a hidden panel may open later. The small tolerance
        // keeps rounding from counting as too small.
        var tooSmall = SceneObject.FindComponents<Text>(includeInactive: true)
            .Where(text => text.fontSize * Scale(text) < floor - 0.01f)
            .Select(text => $"{text.transform.parent?.sceneObject.name}/{text.sceneObject.name} {text.fontSize * Scale(text):0.0} px");
        // On failure the message lists each text with its parent and its size in pixels.
        Assert.Empty(tooSmall);
    }
}
