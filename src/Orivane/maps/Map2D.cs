using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>
/// The flat chart: an orthographic camera looking straight down at the Mercator chart. It holds what it shows as a
/// <see cref="ChartView"/> and applies every new view to its camera.
/// <para>
/// The camera works half a turn away from the chart, so the chart content exists twice, under <see cref="chartCopies"/>
/// placed at x = −180 and x = +180: the western copy covers camera x from −360 to 0, the eastern one 0 to 360.
/// Both copies hold identical content, so the view is seamless across 180° (where the camera sits at x = 0,
/// between the copies) and across 0° (where it jumps from x = −180 to +180, onto the same picture).
/// </para>
/// </summary>
public sealed class Map2D : GenericMap<ChartView>
{
    public const float ratio = ChartCoordinates.ratio;
    public const float width = ChartCoordinates.width;
    public const float demi_width = ChartCoordinates.demi_width;

    /// <summary>World x of the two copies of the chart content: one per entry of <see cref="chartCopies"/>.</summary>
    public static readonly float[] copyOffsets = [-demi_width, demi_width];

    /// <summary>Parents of the chart content, at <see cref="copyOffsets"/> (scene). Overlays put one copy of their chart content under each.</summary>
    public Transform[] chartCopies = [];

    /// <summary>The zoom value the chart eases towards.</summary>
    public float targetOrtho = 90f;

    public readonly GenericProjection projection = new MercatorProjection();

    /// <summary>Screen point that keeps showing <see cref="somewhere"/> while zooming.</summary>
    public Vector2 mouse;

    public LatLong somewhere = new(0, 0);

    /// <summary>What the chart shows, on the camera's current pixels.</summary>
    public ChartView chartView => _shown with { pixelRect = view.pixelRect };

    /// <summary>Shows <paramref name="next"/>: the camera takes its place and size.</summary>
    public void Apply(ChartView next)
    {
        _shown = next;
        view.orthographicSize = next.zoom;
        view.transform.position = next.cameraPosition;
    }

    protected override void OnEnable()
    {
        somewhere = new LatLong(0, 0);
        mouse = ScreenCenter();
    }

    protected override void Update() => ComputeMinZoom();

    public override Vector3 LatLongToCartesian(LatLong latlong) => ChartCoordinates.LatLongToCartesian(latlong);

    public override LatLong CartesianToLatLong(Vector3 cartesian) => ChartCoordinates.CartesianToLatLong(cartesian);

    public override LatLong? ScreenToLatLong(Vector2 screen) => chartView.ScreenToLatLong(screen);

    /// <summary>A chart point (x = longitude, as <see cref="LatLongToCartesian"/> gives) seen on the copy nearest the camera.</summary>
    public override Vector3 WorldToScreen(Vector3 world) => chartView.WorldToScreen(world);

    public override Quaternion giveOrientationByHeading(Vector3 pos, float heading) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, (heading - 90f) * Constants.DegToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -90f * Constants.DegToRad);

    public override void SetCenter(LatLong point) => Apply(_shown.WithCenter(point));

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
        SetZoom(_shown.ZoomOfPercent(percent), false);
        targetOrtho = zoom;
    }

    /// <summary>Frames the rectangle in about half the screen, never closer than 2 nor wider than the outer limit.</summary>
    public override void FitBounds(LatLongBounds bounds, bool zoomWith)
    {
        if (zoomWith)
        {
            ComputeMinZoom();
            SetZoom(chartView.FramingZoom(bounds), true);
        }
        Apply(_shown.WithCenter(bounds.CenterLatitude, bounds.CenterLongitude));
    }

    /// <summary>
    /// Frames the rectangle as <see cref="FitBounds(LatLongBounds, bool)"/> does, within <paramref name="area"/>: the
    /// screen pixels (origin bottom-left, as tall as the view) that the interface leaves uncovered.
    /// </summary>
    public void FitBounds(LatLongBounds bounds, Rect area, bool zoomWith = true)
    {
        if (zoomWith)
        {
            ComputeMinZoom();
            SetZoom((chartView with { pixelRect = area }).FramingZoom(bounds), true);
        }
        SetCenter(chartView.CenterFor(area.center, bounds.GetCenter()));
    }

    /// <summary>
    /// The outer zoom limit (<see cref="GenericMap.maxZoom"/>) for the screen's current size. A view wider than the
    /// new limit closes in about its centre.
    /// </summary>
    public void ComputeMinZoom()
    {
        _shown = _shown with { maxZoom = chartView.outerZoom };
        if (maxZoom < zoom)
        {
            ApplyZoom(maxZoom, aboutTarget: false);
            targetOrtho = zoom;
        }
    }

    public override float GetZoomBounds(LatLongBounds bounds, bool checkWidth, float scaleX, float scaleY) =>
        chartView.ZoomToFrame(bounds, checkWidth, scaleX, scaleY);

    /// <summary>The centre that puts the geographic point <paramref name="target"/> under the screen point <paramref name="mouse"/>.</summary>
    public LatLong FindCenterForThisMousePositionAndTarget(Vector2 mouse, LatLong target) => chartView.CenterFor(mouse, target);

    /// <summary>Eases the zoom towards <see cref="targetOrtho"/>, keeping the zoom target under its screen point.</summary>
    public override void AfterUpdate()
    {
        var target = System.Math.Clamp(targetOrtho, minZoom, maxZoom);
        if (zoom == target) return;
        ApplyZoom(ZoomLaw.Eased(zoom, target, smoothSpeed, GameTime.deltaTime), aboutTarget: true);
    }

    /// <summary>Sets the zoom and re-centres: about the zoom target when asked and auto-centre is off, else on the centre.</summary>
    private void ApplyZoom(float value, bool aboutTarget)
    {
        var zoomed = chartView.WithZoom(value);
        var autoCentre = manager?.UseCenterMap ?? false;
        Apply(aboutTarget && !autoCentre ? zoomed.WithCenter(zoomed.CenterFor(mouse, somewhere)) : zoomed);
    }

    private Vector2 ScreenCenter()
    {
        var rect = view.pixelRect;
        return new Vector2(rect.x + (int)rect.width / 2, rect.y + (int)rect.height / 2);
    }
}
