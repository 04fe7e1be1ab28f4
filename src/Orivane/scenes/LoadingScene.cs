using Orivane.Engine;

namespace Orivane.Scenes;

/// <summary>Stands between the player and the immersive scene while the next one loads.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.backgroundColor = SceneSettings.LoadingBackground;
    }
}
