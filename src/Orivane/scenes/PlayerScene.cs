using System.Numerics;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.Timeline;

namespace Orivane.Scenes;

/// <summary>The race player: the managers, the main camera over the sea, the race title and the interface.</summary>
public static class PlayerScene
{
    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = SceneSettings.PlayerCameraSize;
        camera.farClipPlane = SceneSettings.PlayerCameraFar;
        camera.backgroundColor = SceneSettings.PlayerBackground;
        camera.transform.position = SceneSettings.PlayerCameraPosition;
        camera.transform.eulerAngles = SceneSettings.PlayerCameraAngles;

        BuildManagers();

        var clock = new SceneObject("TimeManager");
        var time = clock.AddComponent<TimeManager>();
        time.speedValues = [.. SceneSettings.ClockSpeedValues];
        time.currentSpeedId = SceneSettings.ClockDefaultSpeedId;
        clock.AddComponent<ClockShortcuts>();

        // The chart lies in the x–z plane under the camera, in chart coordinates.
        var chart = new SceneObject("Chart");
        var dayNight = DayNightDisplay.Build([chart.transform], null, 0, SceneSettings.DayNight(), AppOptions.current.time);

        new SceneObject("Title").AddComponent<Title>();
        var canvas = PlayerInterface.Build();
        var label = LanguageManager.Instance?.GetElement(DayNightDisplay.ToggleLabelKey) is { Length: > 0 } text ? text : "Jour / nuit";
        DayNightDisplay.CreateToggle(canvas.sceneObject, dayNight, label, SceneSettings.DayNightToggleOffset);
    }

    /// <summary>
    /// The managers. The switcher, the loader, the connection watcher, the languages and the data manager keep
    /// themselves across scene loads; when the scene is built again their new copies give way to the live ones.
    /// Awake runs once the whole scene exists, so the data manager's settings are in place before it wakes.
    /// </summary>
    private static void BuildManagers()
    {
        new SceneObject("LevelManager").AddComponent<LevelManager>();
        new SceneObject("ConnectionManager").AddComponent<ConnectionManager>();
        new SceneObject("LoaderManager").AddComponent<LoaderManager>();
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        SceneSettings.DataDownloads().ApplyTo(new SceneObject("DataManager").AddComponent<DataManager>());
        new SceneObject("ActorManager").AddComponent<ActorManager>();
        new SceneObject("GeoManager").AddComponent<GeoManager>();
    }

    /// <summary>The race title centred at the top of the window, scaled with the screen density.</summary>
    private sealed class Title : Component, IScreenDrawable
    {
        public int drawOrder => 0;

        public void Draw(IPainter2D painter)
        {
            var size = SceneSettings.TitleSize * Screen.dpi / 96f;
            var width = painter.MeasureText(SceneSettings.RaceTitle, size, bold: true).X;
            var baseline = new Vector2((Screen.width - width) / 2f, Screen.height - SceneSettings.TitleMargin * Screen.dpi / 96f - size);
            painter.DrawText(SceneSettings.RaceTitle, baseline, size, SceneSettings.TitleColor, bold: true);
        }

        protected override void OnEnable() => ScreenDrawables.Register(this);

        protected override void OnDisable() => ScreenDrawables.Unregister(this);
    }
}
