using Orivane.Engine;

namespace Orivane.Scenes;

/// <summary>The 3D view of one boat: for now its camera and the sun.</summary>
public static class ImmersiveScene
{
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.fieldOfView = SceneSettings.ImmersiveFieldOfView;
        camera.backgroundColor = SceneSettings.ImmersiveBackground;
        camera.transform.position = SceneSettings.ImmersiveCameraPosition;
        camera.transform.eulerAngles = SceneSettings.ImmersiveCameraAngles;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = SceneSettings.SunAngles;
    }
}
