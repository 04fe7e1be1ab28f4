/*
 * Checks the layout, stacking and input blocking of the loading panel, the message box and the
 * start-up panel on a 1280 by 720 headless host. Unlike tests that share a ready player scene,
 * each one here registers the scenes with its own options, loads one and steps before looking
 * anything up. Positions and hits are then read from screen rectangles and from raycasts, as a
 * pointer would meet them.
 */
using Orivane.Data;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.Scenes;

namespace Orivane.Tests.Scenes;

public sealed class PlayerInterfaceTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(1280, 720);

    // The scene's download cycle stays idle.
    public PlayerInterfaceTests() => Device.IsNetworkReachable = false;

    /// <summary>
    /// The network override is static and outlives the host, so it has to be reset for the tests
    /// that follow.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Device.ResetOverrides();
    }

    [Fact]
    public void The_player_scene_shows_a_centred_loading_panel_with_its_title_and_progress_bar()
    {
        GameScenes.Register(new SceneOptions());
        SceneManager.LoadSceneNow(GameScenes.Player);
        _host.Step();

        // The data manager shows the panel while a batch loads.
        var loadingTitle = LanguageManager.Instance!.GetElement("LoadingTitle");
        DataManager.Instance!.ShowProgressBar(loadingTitle, withReset: true);
        _host.Step();
        var panel = SceneObject.Find("LoadingPanel");
        Assert.NotNull(panel);
        var panelRect = panel.GetComponent<RectTransform>()!.screenRect;
        // The expected centre is half of the 1280 by 720 window, compared to one decimal.
        Assert.Equal(640f, panelRect.center.X, 1);
        Assert.Equal(360f, panelRect.center.Y, 1);

        var title = SceneObject.Find("LoadingTitle")!.GetComponent<Text>()!;
        Assert.Equal(loadingTitle, title.text);
        Assert.True(title.preferredWidth <= title.rectTransform.size.X, "the title fits without being cut");
        var progress = SceneObject.Find("LoadingProgress")!.GetComponent<Slider>()!;
        // The bar must start empty on a 0 to 1 range, which is what makes the value 0.5 set below
        // mean half full.
        Assert.Equal((0f, 1f, 0f), (progress.minValue, progress.maxValue, progress.value));

        // The bar fills with the value, inside the panel.
        progress.value = 0.5f;
        _host.Step();
        var bar = progress.rectTransform.screenRect;
        Assert.True(bar.xMin > panelRect.xMin && bar.xMax < panelRect.xMax && bar.yMin > panelRect.yMin);
        // At 0.5 the fill has to cover half of the bar's width.
        Assert.Equal(bar.width / 2f, progress.fillRect!.screenRect.width, 1);
        Assert.True(title.rectTransform.screenRect.yMin > bar.yMax);
    }

    // One modal at a time over a dimmed map: the message box hides the loading panel, sits above every other
    // panel, takes the pointer and the wheel off the map, and Enter closes it.
    [Fact]
    public void The_message_box_is_the_one_modal_over_a_dimmed_map_until_it_is_closed()
    {
        GameScenes.Register(new SceneOptions { language = "en" });
        SceneManager.LoadSceneNow(GameScenes.Player);
        _host.Step();
        // The loading panel is put up first so that the message box has something to hide; the end
        // of the test checks that it comes back.
        DataManager.Instance!.ShowProgressBar("Loading", withReset: true);
        var shell = Orivane.Shell.Startup.GeoManager.Instance!;
        shell.DisplayMessageBox("Welcome");
        _host.Step();

        var panel = SceneObject.FindIncludingInactive("LoadingPanel")!;
        Assert.False(panel.activeSelf);
        var box = SceneObject.Find("MessageBox")!.GetComponent<RectTransform>()!.screenRect;
        // The raycast returns what the pointer would hit, so the box must be in front at its own
        // centre.
        Assert.Equal("MessageBox", EventSystem.Raycast(box.center)!.sceneObject.name);
        // These three points lie close to different edges of the screen, outside the box, and must
        // hit the dimming layer and not the map or another panel.
        foreach (var corner in new[] { new System.Numerics.Vector2(5, 5), new System.Numerics.Vector2(640, 700), new System.Numerics.Vector2(1275, 360) })
            Assert.Equal("MessageDim", EventSystem.Raycast(corner)!.sceneObject.name);
        // The zoom is read before the wheel turns and compared exactly afterwards, so even a small
        // leak of the scroll to the map fails the test.
        var zoom = Orivane.Maps.MapManager.instance!.CurrentMap.zoomPercent;
        _host.Headless.MovePointer(900, 360);
        _host.Headless.Scroll(3);
        _host.Step();
        Assert.Equal(zoom, Orivane.Maps.MapManager.instance.CurrentMap.zoomPercent);

        _host.Headless.SetKey(Key.Enter, true);
        _host.Headless.SetKey(Key.Enter, false);
        // Enter went down and up with no step between, and the frames run here must both close the
        // box and bring the loading panel back.
        _host.Step(2);
        Assert.Null(shell.messageText);
        Assert.Null(SceneObject.Find("MessageDim"));
        Assert.True(panel.activeSelf);
    }

    // The start-up panel says "generated" only while the sample race is being generated, with its progress.
    [Theory]
    [InlineData(false, 0f, "", false)]
    [InlineData(true, 0.4f, "First start: the sample race is being generated", true)]
    public void The_start_up_panel_tells_of_a_generation_only_while_there_is_one(bool generating, float progress, string caption, bool bar)
    {
        GameScenes.RegisterLoading();
        SceneManager.LoadSceneNow(GameScenes.Loading);
        _host.Step();
        // The texts and the bar are set only after the scene has been loaded and stepped, when the
        // panel's objects exist.
        LoadingScene.ShowPreparing("en", generating, progress);
        _host.Step();

        Assert.Equal("Preparing the race…", SceneObject.Find("LoadingTitle")!.GetComponent<Text>()!.text);
        Assert.Equal(caption, SceneObject.Find("LoadingCaption")!.GetComponent<Text>()!.text);
        // The bar is inactive when nothing is being generated, so the lookup has to include
        // inactive objects.
        var slider = SceneObject.FindIncludingInactive("LoadingProgress")!;
        Assert.Equal(bar, slider.activeSelf);
        Assert.Equal(progress, slider.GetComponent<Slider>()!.value);
    }

    // Back to front: the map's labels, the title, the boats' labels and card, the interface panels, the message.
    [Fact]
    public void The_interface_draws_above_the_boats_labels_which_draw_above_the_title_and_the_map_labels()
    {
        GameScenes.Register(new SceneOptions());
        SceneManager.LoadSceneNow(GameScenes.Player);
        _host.Step();
        // Reads a canvas's sorting order whether or not it is shown, since some of these canvases
        // may be inactive at the start.
        int Order(string canvas) => SceneObject.FindIncludingInactive(canvas)!.GetComponent<Canvas>()!.sortingOrder;
        int[] backToFront =
        [
            Orivane.Overlays.Decorations.DecorationViews.LabelDrawOrder,
            SceneSettings.TitleDrawOrder,
            Order("Billboards"),
            System.Math.Min(Order("Ranking"), Order(SceneSettings.PlayerInterfaceRoot)),
        ];
        // Pairs each order with the next, so the four values give three comparisons. They must
        // rise strictly, because equal orders would not settle which is in front; a failure prints
        // the values.
        Assert.True(backToFront.Zip(backToFront.Skip(1)).All(p => p.First < p.Second), string.Join(" ", backToFront));
        // The last entry above took the lower of the two interface canvases; here the message must
        // beat the higher one, so it covers both.
        Assert.True(Order(SceneSettings.MessageRoot) > System.Math.Max(Order("Ranking"), Order(SceneSettings.PlayerInterfaceRoot)));
    }
}
