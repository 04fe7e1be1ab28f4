using Orivane.Engine;

namespace Orivane.Scenes;

/// <summary>
/// Stands between the scenes while the next one loads, and at start-up while the embedded race is prepared:
/// the loading panel on a dark background.
/// </summary>
public static class LoadingScene
{
    public const string PreparingTitle = "Préparation de la course…";
    public const string PreparingCaption = "Première ouverture : la course d'exemple est générée";

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.backgroundColor = SceneSettings.LoadingBackground;
        PlayerInterface.BuildLoadingPanel(PlayerInterface.CreateCanvas().sceneObject);
    }

    /// <summary>Shows what the start-up is waiting for in the panel's title and caption.</summary>
    public static void ShowPreparing()
    {
        if (SceneObject.Find("LoadingTitle")?.GetComponent<Text>() is { } title) title.text = PreparingTitle;
        if (SceneObject.Find("LoadingCaption")?.GetComponent<Text>() is { } caption) caption.text = PreparingCaption;
    }
}
