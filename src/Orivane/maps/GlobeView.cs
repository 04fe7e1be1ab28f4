using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>
/// What the globe shows, as a value: its centre, its zoom (the camera's vertical field of view in degrees), the
/// zoom's limits, the pixels it draws into and how far its camera stands from the unit sphere's centre. The
/// camera rig turns about the sphere without roll, so the centre alone places it: pitch = latitude,
/// yaw = −90 − longitude. The globe's laws (limits, framing, screen↔geo) are functions of it alone.
/// </summary>
public readonly record struct GlobeView : IMapView
{
    public GlobeView()
    {
    }

    public float latitude { get; init; }

    public float longitude { get; init; }

    public float zoom { get; init; } = 90f;

    public float minZoom { get; init; }

    public float maxZoom { get; init; } = 1f;

    /// <summary>The screen pixels the globe is drawn into, origin bottom-left.</summary>
    public Rect pixelRect { get; init; } = new(0, 0, 1, 1);

    /// <summary>Distance from the sphere's centre to the camera, in radii.</summary>
    public float cameraDistance { get; init; } = 3f;

    public LatLong center => new(latitude, longitude);

    /// <summary>Where <see cref="zoom"/> lies between <see cref="minZoom"/> (0) and <see cref="maxZoom"/> (1).</summary>
    public float zoomPercent => ZoomLaw.Percent(zoom, minZoom, maxZoom);

    public float ZoomOfPercent(float percent) => ZoomLaw.ZoomOfPercent(percent, minZoom, maxZoom);

    /// <summary>The rig's rotation: Euler (latitude, −90 − longitude, 0).</summary>
    public Quaternion rigRotation => EulerAngles.ToQuaternion(new Vector3(latitude, -90f - longitude, 0f));

    public Vector3 cameraPosition => Vector3.Transform(new Vector3(0f, 0f, -cameraDistance), rigRotation);

    /// <summary>Height of the view at <paramref name="depth"/> before the camera, in radii.</summary>
    public float ViewHeightAt(float depth) => 2f * depth * tanHalfFieldOfView;

    /// <summary>Whether a point of the unit sphere is on the camera's side of the horizon.</summary>
    public static bool FacesCamera(Vector3 onSphere, Vector3 camera) => Vector3.Dot(Vector3.Normalize(onSphere), camera) > 1f;

    private float aspect => pixelRect.width > 0f && pixelRect.height > 0f ? pixelRect.width / pixelRect.height : 1f;

    private float tanHalfFieldOfView => MathF.Tan(zoom * 0.5f * Constants.DegToRad);

    public GlobeView WithCenter(LatLong point) => WithCenter(point.Latitude, point.Longitude);

    public GlobeView WithCenter(float latitude, float longitude) => this with { latitude = System.Math.Clamp(latitude, -90f, 90f), longitude = longitude };

    public GlobeView WithZoom(float value) => this with { zoom = System.Math.Clamp(value, minZoom, maxZoom) };

    /// <summary>
    /// Turned by <paramref name="yaw"/> degrees about the vertical and <paramref name="pitch"/> degrees about the rig's
    /// own x axis, its latitude held within [<paramref name="pitchMin"/>, <paramref name="pitchMax"/>].
    /// </summary>
    public GlobeView Turned(float yaw, float pitch, float pitchMin, float pitchMax) => this with
    {
        latitude = System.Math.Clamp(latitude + pitch, pitchMin, pitchMax),
        longitude = LatLong.NormalizeLongitude(longitude - yaw),
    };

    /// <summary>The point of the sphere under a screen pixel, or null when the pixel is beside the globe.</summary>
    public LatLong? ScreenToLatLong(Vector2 screen)
    {
        var rotation = rigRotation;
        var ndc = (screen - new Vector2(pixelRect.x, pixelRect.y)) / new Vector2(MathF.Max(pixelRect.width, 1f), MathF.Max(pixelRect.height, 1f)) * 2f
                  - Vector2.One;
        var tan = tanHalfFieldOfView;
        var direction = Vector3.Normalize(Vector3.Transform(new Vector3(ndc.X * tan * aspect, ndc.Y * tan, 1f), rotation));
        return RaySphere(cameraPosition, direction) is { } hit ? GlobeCoordinates.CartesianToLatLong(hit) : null;
    }

    /// <summary>Screen pixels of a world point; z is its depth in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var local = Vector3.Transform(world - cameraPosition, Quaternion.Inverse(rigRotation));
        var depth = System.Math.Abs(local.Z) < 1e-12f ? 1e-12f : local.Z;
        var tan = tanHalfFieldOfView;
        var ndc = new Vector2(local.X / (depth * tan * aspect), local.Y / (depth * tan));
        return new Vector3(new Vector2(pixelRect.x, pixelRect.y) + (ndc + Vector2.One) * 0.5f * pixelRect.size, local.Z);
    }

    /// <summary>
    /// The field of view that frames the rectangle once centred on it: twice the angle of its larger half-extent
    /// (the width counted through the view's aspect), seen from the camera's distance to the surface, plus a 5° margin.
    /// </summary>
    public float ZoomToFrame(LatLongBounds bounds)
    {
        var (latitude, longitude) = (bounds.CenterLatitude, bounds.CenterLongitude);
        var centre = GlobeCoordinates.LatLongToCartesian(latitude, longitude);
        var halfHeight = Vector3.Distance(centre, GlobeCoordinates.LatLongToCartesian(bounds.NorthEast.Latitude, longitude));
        var halfWidth = Vector3.Distance(centre, GlobeCoordinates.LatLongToCartesian(latitude, bounds.NorthEast.Longitude));
        var distance = MathF.Max(cameraDistance - 1f, 0.01f);
        var extent = MathF.Max(halfHeight, halfWidth / MathF.Max(aspect, 0.01f));
        return 2f * MathF.Atan(extent / distance) * Constants.RadToDeg + 5f;
    }

    /// <summary>The nearer point where a ray of unit direction meets the unit sphere, or null when it misses or starts inside.</summary>
    public static Vector3? RaySphere(Vector3 origin, Vector3 direction)
    {
        var b = Vector3.Dot(origin, direction);
        var c = origin.LengthSquared() - 1f;
        var discriminant = b * b - c;
        if (discriminant < 0f || c < 0f) return null;
        var t = -b - MathF.Sqrt(discriminant);
        return t >= 0f ? origin + t * direction : null;
    }
}
