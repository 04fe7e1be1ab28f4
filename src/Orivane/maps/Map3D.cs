using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>
/// The globe: a perspective camera on a rig turning about a unit sphere at the origin. It holds what it shows as a
/// <see cref="GlobeView"/> and applies every new view to its rig and camera. Dragging turns the view with inertia
/// and the zoom is the camera's vertical field of view.
/// </summary>
public sealed class Map3D : GenericMap<GlobeView>
{
    /// <summary>The field of view the zoom eases towards.</summary>
    public float targetFOV = 65f;

    /// <summary>The rig that carries the camera and turns about the globe's centre (scene).</summary>
    public Transform rootCamera = null!;

    /// <summary>Limits of the rig's pitch, which is the latitude at the centre of the view (scene).</summary>
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;

    /// <summary>Decay rate of the turning inertia (scene).</summary>
    public float smoothTime = 2f;

    /// <summary>Turning gain (scene).</summary>
    public float RotationSpeed = 1f;

    public float axis_x;
    public float axis_y;
    public float velocityX;
    public float velocityY;

    /// <summary>What the globe shows, on the camera's current pixels.</summary>
    public GlobeView globeView => _shown with { pixelRect = view.pixelRect };

    /// <summary>Shows <paramref name="next"/>: the rig turns to its centre, the camera takes its distance and field of view.</summary>
    public void Apply(GlobeView next)
    {
        _shown = next;
        rootCamera.localRotation = next.rigRotation;
        view.transform.localPosition = new Vector3(0f, 0f, -next.cameraDistance);
        view.fieldOfView = next.zoom;
    }

    public override Vector3 LatLongToCartesian(LatLong latlong) => GlobeCoordinates.LatLongToCartesian(latlong);

    public override LatLong CartesianToLatLong(Vector3 cartesian) => GlobeCoordinates.CartesianToLatLong(cartesian);

    /// <summary>The point of the globe under the pixel; null when the pixel is beside the globe.</summary>
    public override LatLong? ScreenToLatLong(Vector2 screen) => globeView.ScreenToLatLong(screen);

    public override Vector3 WorldToScreen(Vector3 world) => globeView.WorldToScreen(world);

    public override Quaternion giveOrientationByHeading(Vector3 pos, float heading) =>
        Geo.Geo.giveOrientationForThisDirection(pos)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, heading * Constants.DegToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90f * Constants.DegToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * Constants.DegToRad);

    /// <summary>Turns the rig to look at <paramref name="point"/>; the pitch limits apply from the next turn.</summary>
    public override void SetCenter(LatLong point) => Apply(_shown.WithCenter(point));

    public override void PanBy(float axisX, float axisY)
    {
        axis_x = axisX;
        axis_y = axisY;
    }

    public override void SetZoom(float value, bool forceTarget)
    {
        Apply(_shown.WithZoom(value));
        if (forceTarget) targetFOV = zoom;
    }

    public override void Zoom(float delta)
    {
        if (delta == 0f) return;
        targetFOV = System.Math.Clamp(targetFOV - zoomSpeed * delta * MathF.Max(zoomPercent, 0.001f), minZoom, maxZoom);
    }

    public override void ZoomOnTick(float tick)
    {
        if (tick == 0f) return;
        targetFOV = System.Math.Clamp(targetFOV - MathF.Max(zoomPercent, 0.001f) * tick, minZoom, maxZoom);
    }

    public override void SetPercentZoom(float percent) =>
        SetZoom(_shown.ZoomOfPercent(percent), true);

    public override float GetZoomBounds(LatLongBounds bounds, bool checkWidth, float scaleX, float scaleY) =>
        globeView.ZoomToFrame(bounds);

    public override void FitBounds(LatLongBounds bounds, bool zoomWith)
    {
        if (zoomWith) SetZoom(MathF.Max(GetZoomBounds(bounds, true, 1f, 1f), 2f), true);
        Apply(_shown.WithCenter(bounds.CenterLatitude, bounds.CenterLongitude));
    }

    /// <summary>
    /// The frame's easing and turning: the field of view eases towards <see cref="targetFOV"/>; the view turns by the
    /// frame's input, or keeps turning by its decaying speed; its latitude stays within the pitch limits.
    /// </summary>
    public override void AfterUpdate()
    {
        var dt = GameTime.deltaTime;
        SetZoom(ZoomLaw.Eased(zoom, targetFOV, smoothSpeed, dt), false);

        if (axis_x != 0f || axis_y != 0f)
        {
            var gain = MathF.Max(zoomPercent, 0.001f) * RotationSpeed;
            velocityX = axis_x * gain;
            velocityY = axis_y * gain;
        }
        else
        {
            var decay = System.Math.Clamp(dt * smoothTime, 0f, 1f);
            velocityX -= velocityX * decay;
            velocityY -= velocityY * decay;
        }
        Apply(_shown.Turned(yaw: velocityX, pitch: -velocityY, yMinLimit, yMaxLimit));
    }
}
