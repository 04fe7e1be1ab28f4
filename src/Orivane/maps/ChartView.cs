using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>
/// What the flat chart shows, as a value: its centre, its zoom (the orthographic half-height in world units, one
/// unit being one degree of longitude), the zoom's limits and the pixels it draws into. The chart's laws (limits,
/// framing, the camera's place and the screen↔geo conversions) are functions of it alone.
/// <para>
/// The camera works half a turn away from the chart content, which exists twice, at x = −180 and x = +180
/// (<see cref="Map2D.copyOffsets"/>): a view centred on longitude λ puts the camera at x = λ − 180 for λ ≥ 0 and
/// λ + 180 for λ &lt; 0.
/// </para>
/// </summary>
public readonly record struct ChartView : IMapView
{
    /// <summary>Height of the camera above the chart.</summary>
    public const float CameraHeight = 10f;

    /// <summary>
    /// The outer zoom limit: the whole world, a turn of longitude across the screen, or the chart's whole height
    /// (z = ±180) on a screen too narrow for that. A round-the-world course fits on any landscape screen.
    /// </summary>
    private static readonly LatLongBounds OuterLimit = new(new LatLong(-MaxLatitude, -180), new LatLong(MaxLatitude, 180));

    /// <summary>The latitude of the chart's edge, where the northing reaches half a turn.</summary>
    public const float MaxLatitude = 85.0511f;

    public ChartView()
    {
    }

    /// <summary>The centre; its longitude in [-180, 180).</summary>
    public float latitude { get; init; }

    public float longitude { get; init; }

    public float zoom { get; init; } = 90f;

    /// <summary>The closest view.</summary>
    public float minZoom { get; init; }

    /// <summary>The widest view; it follows the screen (<see cref="outerZoom"/>).</summary>
    public float maxZoom { get; init; } = 1f;

    /// <summary>The screen pixels the chart is drawn into, origin bottom-left.</summary>
    public Rect pixelRect { get; init; } = new(0, 0, 1, 1);

    public LatLong center => new(latitude, longitude);

    /// <summary>Where <see cref="zoom"/> lies between <see cref="minZoom"/> (0) and <see cref="maxZoom"/> (1).</summary>
    public float zoomPercent => ZoomLaw.Percent(zoom, minZoom, maxZoom);

    /// <summary>The zoom value of a percentage: the inverse of <see cref="zoomPercent"/>.</summary>
    public float ZoomOfPercent(float percent) => ZoomLaw.ZoomOfPercent(percent, minZoom, maxZoom);

    /// <summary>The widest zoom this screen allows: a whole turn over its width or the chart's whole height, whichever is less.</summary>
    public float outerZoom => ZoomToFrame(OuterLimit, checkWidth: true, 1f, 1f);

    /// <summary>
    /// The camera's place: above the centre shifted by half a turn, its z held within ±(180 − zoom) so that the view
    /// never shows beyond the chart's edge (the centre still records the point asked for).
    /// </summary>
    public Vector3 cameraPosition
    {
        get
        {
            var c = ChartCoordinates.LatLongToCartesian(latitude, ChartCoordinates.ShiftHalfTurn(longitude));
            var limit = MathF.Max(ChartCoordinates.demi_width - zoom, 0f);
            return new Vector3(c.X, CameraHeight, System.Math.Clamp(c.Z, -limit, limit));
        }
    }

    /// <summary>World units from the bottom of the view to its top.</summary>
    public float viewHeight => 2f * zoom;

    private float width => MathF.Max(pixelRect.width, 1f);

    private float height => MathF.Max(pixelRect.height, 1f);

    /// <summary>World units per pixel, the same across and up.</summary>
    private float worldPerPixel => viewHeight / height;

    /// <summary>Centred on <paramref name="point"/>, its longitude brought into [-180, 180) so that the camera never leaves the copies.</summary>
    public ChartView WithCenter(LatLong point) => WithCenter(point.Latitude, point.Longitude);

    public ChartView WithCenter(float latitude, float longitude) =>
        this with { latitude = System.Math.Clamp(latitude, -90f, 90f), longitude = LatLong.NormalizeLongitude(longitude) };

    public ChartView WithZoom(float value) => this with { zoom = System.Math.Clamp(value, minZoom, maxZoom) };

    /// <summary>The geographic point under a screen pixel.</summary>
    public LatLong ScreenToLatLong(Vector2 screen)
    {
        var camera = cameraPosition;
        var offset = (screen - pixelRect.center) * worldPerPixel;
        return ChartCoordinates.CartesianToLatLong(
            new Vector3(ChartCoordinates.ShiftHalfTurn(camera.X + offset.X), 0f, camera.Z + offset.Y));
    }

    /// <summary>
    /// Screen pixels of a chart point (x = longitude, as <see cref="ChartCoordinates.LatLongToCartesian"/> gives) seen
    /// on the content copy nearest the camera; z is its depth in front of the camera.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var camera = cameraPosition;
        var west = world.X + Map2D.copyOffsets[0];
        var east = world.X + Map2D.copyOffsets[1];
        var x = MathF.Abs(west - camera.X) <= MathF.Abs(east - camera.X) ? west : east;
        var screen = pixelRect.center + new Vector2(x - camera.X, world.Z - camera.Z) / worldPerPixel;
        return new Vector3(screen, camera.Y - world.Y);
    }

    /// <summary>The centre that puts the geographic point <paramref name="target"/> under the screen point <paramref name="mouse"/>.</summary>
    public LatLong CenterFor(Vector2 mouse, LatLong target)
    {
        var t = ChartCoordinates.LatLongToCartesian(target);
        var middle = new Vector2(t.X, t.Z) - (mouse - pixelRect.center) * worldPerPixel;
        return ChartCoordinates.CartesianToLatLong(new Vector3(middle.X, 0f, middle.Y));
    }

    /// <summary>
    /// The zoom value that frames <paramref name="bounds"/> scaled by (<paramref name="scaleX"/>, <paramref name="scaleY"/>).
    /// Framing (<paramref name="checkWidth"/> false) shows the whole rectangle, width-limited when it is wider than the
    /// screen; as an outer limit (true) the view never shows more than the rectangle in either direction.
    /// </summary>
    public float ZoomToFrame(LatLongBounds bounds, bool checkWidth, float scaleX, float scaleY)
    {
        var boundsWidth = bounds.GetWidth() * scaleX;
        var boundsHeight = MathF.Max(
            MathF.Abs(ChartCoordinates.LatLongToCartesian(bounds.NorthEast).Z - ChartCoordinates.LatLongToCartesian(bounds.SouthWest).Z) * scaleY,
            minZoom);
        var z = boundsHeight * 0.5f;
        var pixelWidth = boundsWidth / (boundsHeight / height);
        if ((checkWidth && pixelWidth <= width) || (!checkWidth && pixelWidth > width))
            z = z * (boundsWidth / boundsHeight) / (width / height);
        return MathF.Max(z, minZoom);
    }

    /// <summary>The zoom that frames the rectangle in about half the screen, never closer than 2 nor wider than the limit.</summary>
    public float FramingZoom(LatLongBounds bounds) => MathF.Min(MathF.Max(ZoomToFrame(bounds, false, 2f, 2f), 2f), maxZoom);
}
