using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;

namespace Orivane.Overlays.Decorations;

/// <summary>
/// A text laid flat on the map at a geographic point (sea and region names): its size is a length on the ground,
/// so it grows and shrinks with the zoom as if printed on the chart. One instance per chart copy, placed under the
/// copy at the point's chart position, and one on the globe, placed from the point itself ("_GeoPosition").
/// </summary>
public sealed class GeoTextMeshCustom : Component, IScreenDrawable
{
    /// <summary>Degrees of latitude (on the ground) per point of font size.</summary>
    public const float DegreesPerPoint = 0.08f;

    /// <summary>Texts smaller than this on screen are not drawn.</summary>
    public const float MinPixels = 8f;

    /// <summary>The maps this decoration is drawn on, given by its manager.</summary>
    public MapManager? maps;

    public string text = "";
    public Color color = Color.white;
    public PlaneTextDescription configuration;
    public bool is3D;
    public LatLong point = new(0, 0);

    /// <summary>Shown at the current zoom (the text mesh's renderer being enabled).</summary>
    public bool visibleAtZoom { get; private set; } = true;

    public int drawOrder => DecorationViews.GroundDrawOrder;

    /// <summary>"_GeoPosition": (longitude, 0, latitude, 1).</summary>
    public Vector4 GeoPosition => new(point.Longitude, 0f, point.Latitude, 1f);

    public void SetText(string value) => text = value;

    public void SetFontSize(int size) => configuration.fontSize = size;

    public void SetConfig(PlaneTextDescription ptd) => configuration = ptd;

    public void SetColor(Color value) => color = value;

    public void SetEarthMode(bool value) => is3D = value;

    public void SetPosition(LatLong value)
    {
        point = new LatLong(value);
        if (!is3D)
            transform.localPosition = ChartCoordinates.LatLongToCartesian(point);
    }

    /// <summary>Shows or hides the text for zoom percentage <paramref name="zoom"/>, by its view's window.</summary>
    public void ApplyZoom(float zoom) => visibleAtZoom = configuration.IsVisible(zoom, is3D);

    protected override void OnEnable() => ScreenDrawables.Register(this);

    protected override void OnDisable() => ScreenDrawables.Unregister(this);

    public void Draw(IPainter2D painter)
    {
        if (!visibleAtZoom || text.Length == 0 || DecorationViews.CurrentView(maps, is3D) is not { } map)
            return;
        Camera view = map.view;
        Vector3 world = WorldOf(point.Latitude, point.Longitude);
        Vector3 here = view.WorldToScreenPoint(world);
        if (!DecorationViews.OnScreen(here, Screen.width) || (is3D && !DecorationViews.FacesCamera(world, view.transform.position)))
            return;

        // The ground length of the text's height, seen on screen at the point.
        float height = configuration.fontSize * DegreesPerPoint;
        float cosLatitude = MathF.Max(MathF.Cos(point.Latitude * Constants.DegToRad), 0.01f);
        Vector3 north = view.WorldToScreenPoint(WorldOf(System.Math.Min(point.Latitude + height, 90f), point.Longitude));
        Vector3 east = view.WorldToScreenPoint(WorldOf(point.Latitude, point.Longitude + height / cosLatitude));
        float size = MathF.Max(Flat(north - here).Length(), Flat(east - here).Length());
        if (size < MinPixels)
            return;
        Vector2 extent = painter.MeasureText(text, size);
        DecorationViews.DrawShadowedText(painter, text, Flat(here) - extent * 0.5f, size, color, bold: false);
    }

    private Vector3 WorldOf(float latitude, float longitude) =>
        is3D ? GlobeCoordinates.LatLongToCartesian(latitude, longitude)
            : (transform.parent?.position ?? Vector3.Zero) + ChartCoordinates.LatLongToCartesian(latitude, longitude);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
