using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>
/// The flat chart: an orthographic camera looking straight down at the Mercator chart, whose zoom is the camera's
/// half-height in world units (one unit is one degree of longitude).
/// <para>
/// The camera works half a turn away from the chart: a view centred on longitude λ puts the camera at x = λ − 180
/// for λ ≥ 0 and λ + 180 for λ &lt; 0. The chart content therefore exists twice, under <see cref="chartCopies"/>
/// placed at x = −180 and x = +180: the western copy covers camera x from −360 to 0, the eastern one 0 to 360.
/// Both copies hold identical content, so the view is seamless across 180° (where the camera sits at x = 0,
/// between the copies) and across 0° (where it jumps from x = −180 to +180, onto the same picture).
/// </para>
/// </summary>
public sealed class Map2D : GenericMap
{
    public const float ratio = ChartCoordinates.ratio;
    public const float width = ChartCoordinates.width;
    public const float demi_width = ChartCoordinates.demi_width;

    /// <summary>Height of the camera above the chart.</summary>
    public const float CameraHeight = 10f;

    /// <summary>World x of the two copies of the chart content: one per entry of <see cref="chartCopies"/>.</summary>
    public static readonly float[] copyOffsets = [-demi_width, demi_width];

    /// <summary>The outer zoom limit shows at most these latitudes, and at most a whole turn of longitude.</summary>
    private static readonly LatLongBounds OuterLimit = new(new LatLong(-60, -180), new LatLong(60, 180));

    /// <summary>Parents of the chart content, at <see cref="copyOffsets"/> (scene). Overlays put one copy of their chart content under each.</summary>
    public Transform[] chartCopies = [];

    /// <summary>The zoom value the chart eases towards.</summary>
    public float targetOrtho = 90f;

    public readonly GenericProjection projection = new MercatorProjection();

    /// <summary>Screen point that keeps showing <see cref="somewhere"/> while zooming.</summary>
    public Vector2 mouse;

    public LatLong somewhere = new(0, 0);

    protected override void OnEnable()
    {
        somewhere = new LatLong(0, 0);
        mouse = ScreenCenter();
    }

    protected override void Update() => ComputeMinZoom();

    public override Vector3 LatLongToCartesian(LatLong latlong) => ChartCoordinates.LatLongToCartesian(latlong);

    public override LatLong CartesianToLatLong(Vector3 cartesian) => ChartCoordinates.CartesianToLatLong(cartesian);

    public override LatLong? ScreenToLatLong(Vector2 screen)
    {
        var world = view.ScreenToWorldPoint(new Vector3(screen, 0f));
        world.X = ChartCoordinates.ShiftHalfTurn(world.X);
        return CartesianToLatLong(world);
    }

    /// <summary>A chart point (x = longitude, as <see cref="LatLongToCartesian"/> gives) seen on the copy nearest the camera.</summary>
    public override Vector3 WorldToScreen(Vector3 world)
    {
        var cameraX = view.transform.position.X;
        var west = world.X + copyOffsets[0];
        var east = world.X + copyOffsets[1];
        world.X = MathF.Abs(west - cameraX) <= MathF.Abs(east - cameraX) ? west : east;
        return view.WorldToScreenPoint(world);
    }

    public override Quaternion giveOrientationByHeading(Vector3 pos, float heading) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, (heading - 90f) * Constants.DegToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -90f * Constants.DegToRad);

    /// <summary>
    /// Centres the view on <paramref name="point"/>. The longitude is brought into [-180, 180) first, so that an
    /// unwrapped longitude never puts the camera beyond the chart copies. The camera's z is held within ±(180 − zoom)
    /// so that the view never shows beyond the chart's edge; <see cref="center"/> still records the point asked for.
    /// </summary>
    public override void SetCenter(LatLong point)
    {
        var longitude = LatLong.NormalizeLongitude(point.Longitude);
        center = new LatLong(point.Latitude, longitude);
        var c = LatLongToCartesian(new LatLong(point.Latitude, ChartCoordinates.ShiftHalfTurn(longitude)));
        var limit = MathF.Max(demi_width - zoom, 0f);
        view.transform.position = new Vector3(c.X, CameraHeight, System.Math.Clamp(c.Z, -limit, limit));
    }

    public override void SetTarget(Vector2 mouse, LatLong somewhere)
    {
        this.mouse = mouse;
        this.somewhere = somewhere;
    }

    public override void ResetTarget()
    {
        mouse = ScreenCenter();
        somewhere = center;
    }

    public override void PanBy(Vector2 mouse, LatLong target)
    {
        SetCenter(FindCenterForThisMousePositionAndTarget(mouse, target));
        // A zoom still easing keeps the grabbed point under the pointer instead of pulling back to its old target.
        if (targetOrtho != zoom) SetTarget(mouse, target);
    }

    public override void SetZoom(float value, bool forceTarget)
    {
        if (value > maxZoom) return;
        ApplyZoom(value, forceTarget);
        if (forceTarget) targetOrtho = zoom;
    }

    public override void Zoom(float delta)
    {
        if (delta == 0f) return;
        targetOrtho = System.Math.Clamp(targetOrtho - zoomSpeed * delta * MathF.Max(zoomPercent, 0.001f), minZoom, maxZoom);
    }

    public override void ZoomOnTick(float tick)
    {
        if (tick == 0f) return;
        targetOrtho = System.Math.Clamp(targetOrtho - MathF.Max(zoomPercent, 0.001f) * tick, minZoom, maxZoom);
    }

    /// <summary>The inverse of <see cref="GenericMap.zoomPercent"/>, so that a percentage carried from the globe comes back unchanged.</summary>
    public override void SetPercentZoom(float percent)
    {
        ComputeMinZoom();
        SetZoom(ZoomOfPercent(System.Math.Clamp(percent, 0f, 1f)), false);
        targetOrtho = zoom;
    }

    /// <summary>Frames the rectangle in about half the screen, never closer than 2 nor wider than the outer limit.</summary>
    public override void FitBounds(LatLongBounds bounds, bool zoomWith)
    {
        if (zoomWith)
        {
            ComputeMinZoom();
            SetZoom(MathF.Min(MathF.Max(GetZoomBounds(bounds, false, 2f, 2f), 2f), maxZoom), true);
        }
        SetCenter(bounds.GetCenter());
    }

    /// <summary>
    /// The outer zoom limit (<see cref="GenericMap.maxZoom"/>) for the screen's current size: latitudes −60…60 over the
    /// full height, or a whole turn of longitude over the full width, whichever is less. A view wider than the new
    /// limit closes in about its centre.
    /// </summary>
    public void ComputeMinZoom()
    {
        maxZoom = GetZoomBounds(OuterLimit, true, 1f, 1f);
        if (maxZoom < zoom)
        {
            ApplyZoom(maxZoom, aboutTarget: false);
            targetOrtho = zoom;
        }
    }

    public override float GetZoomBounds(LatLongBounds bounds, bool checkWidth, float scaleX, float scaleY)
    {
        var (w, h) = ScreenSize();
        var boundsWidth = bounds.GetWidth() * scaleX;
        var boundsHeight = MathF.Max(
            MathF.Abs(LatLongToCartesian(bounds.NorthEast).Z - LatLongToCartesian(bounds.SouthWest).Z) * scaleY, minZoom);
        var z = boundsHeight * 0.5f;
        var pixelWidth = boundsWidth / (boundsHeight / h);
        if ((checkWidth && pixelWidth <= w) || (!checkWidth && pixelWidth > w))
            z = z * (boundsWidth / boundsHeight) / (w / h);
        return MathF.Max(z, minZoom);
    }

    /// <summary>The centre that puts the geographic point <paramref name="target"/> under the screen point <paramref name="mouse"/>.</summary>
    public LatLong FindCenterForThisMousePositionAndTarget(Vector2 mouse, LatLong target)
    {
        var rect = view.pixelRect;
        var (w, h) = ScreenSize();
        // Pixels per world unit across and up.
        var a = w / (w / h * zoom * 2f);
        var b = h / (zoom * 2f);
        var t = LatLongToCartesian(target);
        var corner = new Vector2(t.X - (mouse.X - rect.x) / a, t.Z - (mouse.Y - rect.y) / b);
        var middle = corner + new Vector2(w / a, h / b) * 0.5f;
        return CartesianToLatLong(new Vector3(middle.X, 0f, middle.Y));
    }

    /// <summary>
    /// Eases the zoom towards <see cref="targetOrtho"/>, exponentially at rate <see cref="GenericMap.smoothSpeed"/>,
    /// keeping the zoom target under its screen point. The whole request is carried over the following frames.
    /// </summary>
    public override void AfterUpdate()
    {
        var target = System.Math.Clamp(targetOrtho, minZoom, maxZoom);
        if (zoom == target) return;
        var eased = zoom + (target - zoom) * System.Math.Clamp(smoothSpeed * GameTime.deltaTime, 0f, 1f);
        if (MathF.Abs(eased - target) <= target * 1e-3f) eased = target;
        ApplyZoom(eased, aboutTarget: true);
    }

    /// <summary>Sets the zoom and re-centres: about the zoom target when asked and auto-centre is off, else on the centre.</summary>
    private void ApplyZoom(float value, bool aboutTarget)
    {
        zoom = System.Math.Clamp(value, minZoom, maxZoom);
        zoomPercent = PercentOf(zoom);
        view.orthographicSize = zoom;
        var autoCentre = MapManager.instance?.UseCenterMap ?? false;
        SetCenter(aboutTarget && !autoCentre ? FindCenterForThisMousePositionAndTarget(mouse, somewhere) : center);
    }

    private (float width, float height) ScreenSize()
    {
        var rect = view.pixelRect;
        return (MathF.Max(rect.width, 1f), MathF.Max(rect.height, 1f));
    }

    private Vector2 ScreenCenter()
    {
        var rect = view.pixelRect;
        return new Vector2(rect.x + (int)rect.width / 2, rect.y + (int)rect.height / 2);
    }
}
