using System.Numerics;
using Orivane.Engine;
using Orivane.Maps;

namespace Orivane.Scenes;

/// <summary>The race player: the chart and the globe, and the race title.</summary>
public static class PlayerScene
{
    public static void Build(Scene scene)
    {
        var options = AppOptions.current;
        var settings = SceneSettings.Maps with
        {
            startOnGlobe = options.globe ?? SceneSettings.Maps.startOnGlobe,
            startCenter = options.center ?? SceneSettings.Maps.startCenter,
            startZoomPercent = options.zoom ?? SceneSettings.Maps.startZoomPercent,
        };
        var maps = MapSceneBuilder.Build(settings);
        MapBackground.Build(maps, settings);
        switch (options.look)
        {
            case "vector": maps.forceMapVecto(); break;
            case "satellite": maps.SetMapMode(MapManager.MapMode.Satellite, true); break;
        }

        new SceneObject("Title").AddComponent<Title>();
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
