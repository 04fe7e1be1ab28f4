using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>
/// The globe: a perspective camera on a rig turning about a unit sphere at the origin. Dragging turns the rig with
/// inertia, the zoom is the camera's vertical field of view, and the centre is read back every frame from the
/// point of the globe under the screen centre.
/// </summary>
public sealed class Map3D : GenericMap
{
    /// <summary>How far the globe's ray casts reach.</summary>
    public const float RayLength = 50f;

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

    /// <summary>Layers the globe's collider is on: rays for <see cref="ScreenToLatLong"/> see nothing else (scene).</summary>
    public int raycastMask = Physics.AllLayers;

    public float axis_x;
    public float axis_y;
    public float velocityX;
    public float velocityY;

    public override Vector3 LatLongToCartesian(LatLong latlong) => GlobeCoordinates.LatLongToCartesian(latlong);

    public override LatLong CartesianToLatLong(Vector3 cartesian) => GlobeCoordinates.CartesianToLatLong(cartesian);

    /// <summary>The point of the globe under the pixel; null when the pixel is beside the globe.</summary>
    public override LatLong? ScreenToLatLong(Vector2 screen) =>
        Physics.Raycast(view.ScreenPointToRay(screen), out var hit, RayLength, raycastMask)
            ? CartesianToLatLong(hit.point)
            : null;

    public override Quaternion giveOrientationByHeading(Vector3 pos, float heading) =>
        Geo.Geo.giveOrientationForThisDirection(pos)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, heading * Constants.DegToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 90f * Constants.DegToRad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 90f * Constants.DegToRad);

    /// <summary>Turns the rig to look at <paramref name="point"/>. The centre takes the point at once; the frame's read-back confirms it.</summary>
    public override void SetCenter(LatLong point)
    {
        rootCamera.localRotation = EulerAngles.ToQuaternion(new Vector3(point.Latitude, -90f - point.Longitude, 0f));
        center = new LatLong(point);
    }

    public override void PanBy(float axisX, float axisY)
    {
        axis_x = axisX;
        axis_y = axisY;
    }

    public override void SetZoom(float value, bool forceTarget)
    {
        zoom = System.Math.Clamp(value, minZoom, maxZoom);
        zoomPercent = PercentOf(zoom);
        view.fieldOfView = zoom;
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
        SetZoom(ZoomOfPercent(System.Math.Clamp(percent, 0f, 1f)), true);

    /// <summary>
    /// The field of view that frames the rectangle, seen from the camera's distance once centred on it: twice the
    /// angle of its larger half-extent (the width counted through the view's aspect), plus a 5° margin.
    /// </summary>
    public override float GetZoomBounds(LatLongBounds bounds, bool checkWidth, float scaleX, float scaleY)
    {
        var c = bounds.GetCenter();
        var centre = LatLongToCartesian(c);
        var halfHeight = Vector3.Distance(centre, LatLongToCartesian(new LatLong(bounds.NorthEast.Latitude, c.Longitude)));
        var halfWidth = Vector3.Distance(centre, LatLongToCartesian(new LatLong(c.Latitude, bounds.NorthEast.Longitude)));
        var distance = MathF.Max(Vector3.Distance(view.transform.position, rootCamera.position) - 1f, 0.01f);
        var extent = MathF.Max(halfHeight, halfWidth / MathF.Max(view.aspect, 0.01f));
        return 2f * MathF.Atan(extent / distance) * Constants.RadToDeg + 5f;
    }

    public override void FitBounds(LatLongBounds bounds, bool zoomWith)
    {
        if (zoomWith) SetZoom(MathF.Max(GetZoomBounds(bounds, true, 1f, 1f), 2f), true);
        SetCenter(bounds.GetCenter());
    }

    /// <summary>
    /// The frame's easing and turning: the field of view eases towards <see cref="targetFOV"/>; the rig turns by the
    /// frame's input, or keeps turning by its decaying speed; its pitch stays within the limits; the centre is read
    /// back from the point under the screen centre, keeping the last one when the globe does not cover it.
    /// </summary>
    public override void AfterUpdate()
    {
        var dt = GameTime.deltaTime;
        SetZoom(zoom + (targetFOV - zoom) * System.Math.Clamp(smoothSpeed * dt, 0f, 1f), false);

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

        // Turning about the world vertical then about the rig's own x axis is a change of yaw and of pitch.
        var euler = EulerAngles.FromQuaternion(rootCamera.localRotation);
        var pitch = euler.X > 180f ? euler.X - 360f : euler.X;
        pitch = System.Math.Clamp(pitch - velocityY, yMinLimit, yMaxLimit);
        rootCamera.localRotation = EulerAngles.ToQuaternion(new Vector3(pitch, euler.Y + velocityX, 0f));

        var rect = view.pixelRect;
        if (ScreenToLatLong(rect.center) is { } seen) center = seen;
    }
}
