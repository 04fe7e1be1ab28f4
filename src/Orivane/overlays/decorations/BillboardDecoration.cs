using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.UI;

namespace Orivane.Overlays.Decorations;

/// <summary>
/// A place's label (a mark, a cape, a port): a dot on the point and its name beside it, drawn in screen pixels so
/// it keeps its size at every zoom. It shows within its zoom window, on the chart only while its point is on the
/// screen, on the globe only while its point faces the camera, and gives way to the boats' labels it would run under
/// and to the larger place names it would run into (an earlier one of the race's list, at the same size).
/// </summary>
public sealed class BillboardDecoration : Component, IScreenDrawable
{
    /// <summary>The maps this decoration is drawn on, given by its manager.</summary>
    public MapManager? maps;

    /// <summary>The room its manager's labels share on screen; none for a label of its own.</summary>
    public PlaceLabelSpace? space;

    private const float DotRadius = 3f;
    private const float Gap = 6f;

    public LatLong point = new(0, 0);
    public string text = "";
    public int fontSize = 14;
    public Color color = Color.white;
    public float offsetX;
    public bool is3D;
    public Vector3 worldPos;
    public float minPercentVisible;
    public float maxPercentVisible = 0.8f;

    /// <summary>The label shows this frame (its root object being active).</summary>
    public bool rootVisible { get; private set; }

    /// <summary>The label was drawn in the last frame: on show, and clear of the boats' labels and of larger names.</summary>
    public bool drawn { get; private set; }

    /// <summary>Where the point was last drawn, screen pixels.</summary>
    public Vector2 screenPosition { get; private set; }

    public float OffsetX { get => offsetX; set => offsetX = value; }

    public bool Is3D { get => is3D; set => is3D = value; }

    public int drawOrder => DecorationViews.LabelDrawOrder - System.Math.Clamp(fontSize, 0, DecorationViews.LargestLabelSize);

    public void SetText(string value) => text = value;

    public void SetFontSize(int size) => fontSize = size;

    public void SetColor(Color c) => color = c;

    public void SetPosition(LatLong pos)
    {
        point = new LatLong(pos);
        worldPos = is3D ? GlobeCoordinates.LatLongToCartesian(pos) : ChartCoordinates.LatLongToCartesian(pos) + new Vector3(offsetX, 0f, 0f);
    }

    /// <summary>Places the label for the current view and decides whether it shows.</summary>
    public void Refresh()
    {
        rootVisible = false;
        if (DecorationViews.CurrentView(maps, is3D) is not { } map)
            return;
        Vector3 screen = map.WorldToScreen(worldPos);
        screenPosition = new Vector2(screen.X, screen.Y);
        rootVisible = IsVisible(map.zoomPercent, screen, map.cameraPosition);
    }

    /// <summary>Within the zoom window, and on the screen (chart) or facing the camera (globe).</summary>
    public bool IsVisible(float zoomPercent, Vector3 screen, Vector3 cameraPosition)
    {
        if (zoomPercent < minPercentVisible || zoomPercent > maxPercentVisible)
            return false;
        if (is3D)
            return DecorationViews.FacesCamera(worldPos, cameraPosition);
        return screen.X >= 0f && screen.X <= Screen.width && screen.Y >= 0f && screen.Y <= Screen.height;
    }

    protected override void OnEnable() => ScreenDrawables.Register(this);

    protected override void OnDisable() => ScreenDrawables.Unregister(this);

    public void Draw(IPainter2D painter)
    {
        Refresh();
        drawn = false;
        if (!rootVisible || text.Length == 0)
            return;
        float scale = DecorationViews.DpiScale;
        float size = fontSize * scale;
        Vector2 extent = painter.MeasureText(text, size, bold: true);
        var bottomLeft = new Vector2(screenPosition.X + Gap * scale, screenPosition.Y - extent.Y * 0.5f);
        var dot = (DotRadius + 1f) * scale;
        var room = new Rect(screenPosition.X - dot, bottomLeft.Y, extent.X + Gap * scale + dot, MathF.Max(extent.Y, 2f * dot));
        if (BoatLabelSpace.Overlaps(room) || space?.TryTake(room) == false)
            return;
        drawn = true;
        painter.FillCircle(screenPosition, dot, new Color(0f, 0.02f, 0.06f, 0.8f));
        painter.FillCircle(screenPosition, DotRadius * scale, color);
        DecorationViews.DrawShadowedText(painter, text, bottomLeft, size, color, bold: true);
    }
}
