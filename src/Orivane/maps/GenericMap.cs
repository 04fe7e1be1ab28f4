using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>
/// A view of the Earth driven by the map manager: its camera, its zoom and the geographic point at its centre.
/// Every overlay converts between geographic, world and screen coordinates through the current map.
/// </summary>
public abstract class GenericMap : Component
{
    /// <summary>The camera of this view (scene).</summary>
    public Camera view = null!;

    /// <summary>Zoom easing speed (scene).</summary>
    public float smoothSpeed = 2f;

    /// <summary>Zoom step factor (scene).</summary>
    public float zoomSpeed = 1f;

    /// <summary>The manager driving this map, for its auto-centre (scene).</summary>
    public MapManager? manager;

    /// <summary>The chart's orthographic half-height in world units; the globe's field of view in degrees.</summary>
    public abstract float zoom { get; }

    /// <summary>Smallest zoom value: the closest view.</summary>
    public abstract float minZoom { get; }

    /// <summary>Largest zoom value: the widest view.</summary>
    public abstract float maxZoom { get; }

    /// <summary>The geographic point at the centre of the view.</summary>
    public abstract LatLong center { get; }

    /// <summary>Where <see cref="zoom"/> lies between <see cref="minZoom"/> (0) and <see cref="maxZoom"/> (1).</summary>
    public abstract float zoomPercent { get; }

    public float CurrentZoom => zoom;

    public LatLong Center => center;

    public abstract Vector3 cameraPosition { get; }

    public abstract Vector3 LatLongToCartesian(LatLong latlong);

    public abstract LatLong CartesianToLatLong(Vector3 cartesian);

    /// <summary>The geographic point under a screen pixel, or null where the view shows no Earth.</summary>
    public abstract LatLong? ScreenToLatLong(Vector2 screen);

    /// <summary>Screen pixels (origin bottom-left) of a point in this map's world coordinates; z is its depth.</summary>
    public abstract Vector3 WorldToScreen(Vector3 world);

    /// <summary>The rotation of a boat model standing at <paramref name="pos"/> and heading <paramref name="heading"/> degrees.</summary>
    public abstract Quaternion giveOrientationByHeading(Vector3 pos, float heading);

    public abstract void SetCenter(LatLong point);

    public void PanTo(LatLong point) => SetCenter(point);

    /// <summary>The point <paramref name="somewhere"/> must stay under the screen point <paramref name="mouse"/> while zooming.</summary>
    public virtual void SetTarget(Vector2 mouse, LatLong somewhere) { }

    public virtual void ResetTarget() { }

    public abstract void SetZoom(float value, bool forceTarget);

    /// <summary>A zoom request: positive zooms in, by a step that shrinks as the view closes in.</summary>
    public abstract void Zoom(float delta);

    public abstract void ZoomOnTick(float tick);

    public abstract void SetPercentZoom(float percent);

    /// <summary>The zoom value that frames <paramref name="bounds"/>.</summary>
    public abstract float GetZoomBounds(LatLongBounds bounds, bool checkWidth, float scaleX, float scaleY);

    public abstract void FitBounds(LatLongBounds bounds, bool zoomWith);

    /// <summary>Pans so that the geographic point <paramref name="target"/> lies under the screen point <paramref name="mouse"/>.</summary>
    public virtual void PanBy(Vector2 mouse, LatLong target) { }

    /// <summary>Turning input of this frame, in the pointer's movement axes.</summary>
    public virtual void PanBy(float axisX, float axisY) { }

    /// <summary>The easing and turning of one frame, run by the map manager after every frame update.</summary>
    public abstract void AfterUpdate();
}

/// <summary>A map that holds what it shows as a view value and answers the shared questions from it.</summary>
public abstract class GenericMap<TView> : GenericMap where TView : struct, IMapView
{
    /// <summary>The view last applied to the camera.</summary>
    protected TView _shown = new();

    public override float zoom => _shown.zoom;

    public override float minZoom => _shown.minZoom;

    public override float maxZoom => _shown.maxZoom;

    public override LatLong center => _shown.center;

    public override float zoomPercent => _shown.zoomPercent;

    public override Vector3 cameraPosition => view.transform.position;
}
