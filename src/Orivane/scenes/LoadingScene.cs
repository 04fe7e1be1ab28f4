using System.Numerics;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.UI;

namespace Orivane.Scenes;

/// <summary>
/// Stands between the scenes while the next one loads, and at start-up while the embedded race is prepared:
/// the loading overlay, its wheel turning between the logo and the panel.
/// </summary>
public static class LoadingScene
{
    public const string Logo = "O R I V A N E";

    // Shown before the language table is loaded, so the two texts are here in both languages.
    private static readonly (string fr, string en) PreparingTitle = ("Préparation de la course…", "Preparing the race…");
    private static readonly (string fr, string en) PreparingCaption =
        ("Première ouverture : la course d'exemple est générée", "First start: the sample race is being generated");

    private static readonly Color BandColor = new(0.035f, 0.075f, 0.125f);
    private static readonly Color LogoColor = new(0.55f, 0.8f, 1f, 0.8f);
    private static readonly Vector2 PanelSize = new(440f, 112f);

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.backgroundColor = SceneSettings.LoadingBackground;
        var loading = BuildOverlay(PlayerInterface.CreateCanvas("Loading").sceneObject);

        var screen = new SceneObject("LoadingScreenManager").AddComponent<LoadingScreenManager>();
        screen.loading = loading;
        screen.fadeOverlay = FadeCanvas.Build();
    }

    /// <summary>
    /// The overlay, hidden, on <paramref name="root"/>: the splash, a band across the screen, the panel with the
    /// title, the step and the bar, the percentage under it, and the wheel above it under the logo.
    /// </summary>
    private static Loading BuildOverlay(SceneObject root)
    {
        var loading = root.AddComponent<Loading>();
        var overlay = UIFactory.CreateRect("LoadingOverlay", root);
        overlay.Stretch();
        var o = overlay.sceneObject;
        loading.overlay = o;

        loading.loadingSplashRaw = UIFactory.CreateImage("LoadingSplash", o, SceneSettings.LoadingBackground);
        loading.loadingSplashRaw.rectTransform.Stretch();
        loading.loadingBGFirst = UIFactory.CreateImage("LoadingBand", o, BandColor);
        var band = loading.loadingBGFirst.rectTransform;
        band.anchorMin = new Vector2(0f, 0.5f);
        band.anchorMax = new Vector2(1f, 0.5f);
        band.sizeDelta = new Vector2(0f, 200f);
        loading.loadingBGSecond = PlayerInterface.CreatePanel("LoadingPanel", o, PanelSize);
        var bar = PlayerInterface.CreateBar("LoadingProgress", loading.loadingBGSecond.sceneObject);
        Place(bar.GetComponent<RectTransform>()!, new Vector2(0f, -32f), new Vector2(PanelSize.X - 64f, PlayerInterface.BarHeight));
        loading.loadslider = bar;

        loading.title = Label("LoadingTitle", o, 20, 30f, 28f);
        loading.title.bold = true;
        loading.step = Label("LoadingCaption", o, 15, 0f, 20f);
        loading.step.color = PlayerInterface.CaptionColor;
        loading.percent = Label("LoadingPercent", o, 14, -76f, 20f);
        loading.loadingSplashLogoRaw = Label("LoadingLogo", o, 18, 190f, 24f);
        loading.loadingSplashLogoRaw.text = Logo;
        loading.loadingSplashLogoRaw.color = LogoColor;

        var wheel = UIFactory.CreateRect("LoadingWheel", o);
        Place(wheel, new Vector2(0f, 118f), new Vector2(54f, 54f));
        loading.loadingWheelRaw = wheel.sceneObject.AddComponent<LoadingWheel>();
        loading.loadingWheelRaw.raycastTarget = false;
        loading.loadingWheel = wheel.transform;

        // A full overlay brings these up; an instant one, the splash and the wheel alone.
        foreach (var part in new Component[] { loading.loadingBGFirst, loading.loadingBGSecond, loading.title })
            part.sceneObject.SetActive(false);
        o.SetActive(false);
        return loading;
    }

    private static Text Label(string name, SceneObject parent, int fontSize, float y, float height)
    {
        var text = UIFactory.CreateText(name, parent, "", fontSize, TextAnchor.MiddleCenter);
        text.wrap = false;
        text.overflow = TextOverflow.Ellipsis;
        Place(text.rectTransform, new Vector2(0f, y), new Vector2(PanelSize.X - 64f, height));
        return text;
    }

    private static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
    }

    /// <summary>
    /// Shows what the start-up is waiting for in the overlay's title and step; while the sample race is being
    /// generated (its first start only) the step says so and the bar shows how far it is.
    /// </summary>
    public static void ShowPreparing(string language, bool generating, float progress)
    {
        if (Loading.Instance is not { } loading)
            return;
        loading.Show(false);
        var french = language == "fr";
        if (loading.title is { } title)
            title.text = french ? PreparingTitle.fr : PreparingTitle.en;
        loading.setStep(!generating ? "" : french ? PreparingCaption.fr : PreparingCaption.en);
        loading.loadslider?.sceneObject.SetActive(generating);
        if (generating)
            loading.setPercent(progress * 100f);
    }
}
