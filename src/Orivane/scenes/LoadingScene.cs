using Orivane.Engine;
using Orivane.Shell;
using Orivane.UI;

namespace Orivane.Scenes;

/// <summary>
/// Stands between the scenes while the next one loads, and at start-up while the embedded race is prepared:
/// the loading panel on a dark background.
/// </summary>
public static class LoadingScene
{
    // Shown before the language table is loaded, so the two texts are here in both languages.
    private static readonly (string fr, string en) PreparingTitle = ("Préparation de la course…", "Preparing the race…");
    private static readonly (string fr, string en) PreparingCaption =
        ("Première ouverture : la course d'exemple est générée", "First start: the sample race is being generated");

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.backgroundColor = SceneSettings.LoadingBackground;
        var canvas = PlayerInterface.CreateCanvas().sceneObject;
        PlayerInterface.BuildLoadingPanel(canvas);

        // Between two scenes: the target's title, the bar of its load and its percentage under the panel.
        var loading = new SceneObject("LoadingScreenManager").AddComponent<LoadingScreenManager>();
        loading.titleText = SceneObject.FindIncludingInactive("LoadingTitle")?.GetComponent<Text>();
        loading.loadingText = SceneObject.FindIncludingInactive("LoadingCaption")?.GetComponent<Text>();
        loading.progressBar = SceneObject.FindIncludingInactive("LoadingProgress")?.GetComponent<Slider>();
        var percent = UIFactory.CreateText("LoadingPercent", canvas, "", fontSize: 14, TextAnchor.MiddleCenter);
        percent.rectTransform.anchoredPosition = new System.Numerics.Vector2(0f, -84f);
        percent.rectTransform.sizeDelta = new System.Numerics.Vector2(200f, 20f);
        loading.progressText = percent;
        loading.fadeOverlay = FadeCanvas.Build();
        // Above the panel, which stands at the middle of the screen.
        var wheel = new SceneObject("LoadingWheel").AddComponent<LoadingWheel>();
        wheel.anchor = new System.Numerics.Vector2(0.5f, 0.67f);
    }

    /// <summary>
    /// Shows what the start-up is waiting for in the panel's title and caption; while the sample race is being
    /// generated (its first start only) the caption says so and the bar shows how far it is.
    /// </summary>
    public static void ShowPreparing(string language, bool generating, float progress)
    {
        var french = language == "fr";
        if (SceneObject.Find("LoadingTitle")?.GetComponent<Text>() is { } title)
            title.text = french ? PreparingTitle.fr : PreparingTitle.en;
        if (SceneObject.Find("LoadingCaption")?.GetComponent<Text>() is { } caption)
            caption.text = !generating ? "" : french ? PreparingCaption.fr : PreparingCaption.en;
        if (SceneObject.FindIncludingInactive("LoadingProgress") is { } bar)
        {
            bar.SetActive(generating);
            bar.GetComponent<Slider>()?.SetValueWithoutNotify(progress);
        }
    }
}
