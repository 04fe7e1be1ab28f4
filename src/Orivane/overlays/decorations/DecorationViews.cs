using System.Numerics;
using Orivane.Engine;
using Orivane.Maps;

namespace Orivane.Overlays.Decorations;

/// <summary>What the decorations drawn flat over the map share: which view they belong to and the pixel density.</summary>
internal static class DecorationViews
{
    /// <summary>Drawn over the map and its overlays, under the interface canvases.</summary>
    public const int GroundDrawOrder = -200;
    /// <summary>Place labels are drawn from here down by their font size: the larger names first, so they keep their room.</summary>
    public const int LabelDrawOrder = -100;

    public const int LargestLabelSize = 99;

    /// <summary>The view a decoration of the globe (or of the chart) is drawn by, when it is the current one.</summary>
    public static GenericMap? CurrentView(MapManager? maps, bool is3D)
    {
        if (maps is null)
            return null;
        return maps.Is2DCurrentActive != is3D ? maps.CurrentMap : null;
    }

    public static float DpiScale => Screen.dpi / 96f;

    public static bool OnScreen(Vector3 screen, float margin) =>
        screen.Z > 0f && screen.X >= -margin && screen.Y >= -margin && screen.X <= Screen.width + margin && screen.Y <= Screen.height + margin;

    /// <summary>A point of the globe faces its camera.</summary>
    public static bool FacesCamera(Vector3 onGlobe, Vector3 cameraPosition) =>
        Vector3.Dot(Vector3.Normalize(onGlobe), cameraPosition - onGlobe) > 0f;

    /// <summary>Text with a one-pixel dark shadow, readable over sea, land and the wind.</summary>
    public static void DrawShadowedText(IPainter2D painter, string text, Vector2 bottomLeft, float size, Color color, bool bold)
    {
        var shadow = new Color(0f, 0.02f, 0.06f, 0.75f * color.a);
        float d = MathF.Max(1f, size / 18f);
        painter.DrawText(text, bottomLeft + new Vector2(d, -d), size, shadow, bold);
        painter.DrawText(text, bottomLeft, size, color, bold);
    }
}
