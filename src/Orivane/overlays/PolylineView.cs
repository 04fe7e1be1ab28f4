using System.Numerics;
using Orivane.Engine;

namespace Orivane.Overlays;

/// <summary>What one camera tells the lines in a frame: which layers it draws, and how it sees each line instance.</summary>
public readonly struct PolylineView
{
    /// <summary>How far beyond a piece's box its widened, antialiased line can reach on screen.</summary>
    public const float MarginPixels = 16f;

    private readonly int _cullingMask;
    private readonly Matrix4x4 _worldToClip;
    private readonly Vector3 _position;
    private readonly bool _orthographic;
    private readonly float _pixelsPerUnit;
    private readonly float _near;
    private readonly Vector2 _margin;

    public PolylineView(Camera camera)
    {
        _cullingMask = camera.cullingMask;
        _worldToClip = camera.worldToClipMatrix;
        _position = camera.transform.position;
        _orthographic = camera.orthographic;
        _near = MathF.Max(camera.nearClipPlane, 1e-4f);
        Rect rect = camera.pixelRect;
        float width = MathF.Max(rect.width, 1f);
        float height = MathF.Max(rect.height, 1f);
        // Pixels per world unit: over the whole orthographic height, or at unit distance in perspective.
        _pixelsPerUnit = _orthographic
            ? height / (2f * MathF.Max(camera.orthographicSize, 1e-6f))
            : height / (2f * MathF.Tan(camera.fieldOfView * (MathF.PI / 360f)));
        _margin = new Vector2(2f * MarginPixels / width, 2f * MarginPixels / height);
    }

    public bool Draws(int layer) => (_cullingMask & (1 << layer)) != 0;

    /// <summary>How this camera sees an instance whose local space is <paramref name="model"/>.</summary>
    public PolylineInstanceView Of(in Matrix4x4 model) =>
        new(model * _worldToClip, model, _position, _orthographic, _pixelsPerUnit, _near, _margin);
}

/// <summary>
/// One camera's view of one line instance: whether a piece's box (local to the instance) can show, and how many
/// pixels a local unit covers there, which chooses the piece's level of detail. Two views are equal when every
/// piece would get the same answer from both.
/// </summary>
public readonly record struct PolylineInstanceView
{
    /// <summary>
    /// How far beyond the horizon (radians of arc) a line on the globe can still show: lifted above the surface
    /// and widened on screen, a grazing line is seen a few degrees beyond the tangent point.
    /// </summary>
    private const float HorizonMargin = 0.12f;

    private readonly Matrix4x4 _localToClip;
    private readonly bool _orthographic;
    private readonly float _pixelsPerUnit;
    private readonly float _near;
    private readonly Vector2 _margin;
    private readonly Vector3 _camera;
    private readonly float _scale;

    internal PolylineInstanceView(in Matrix4x4 localToClip, in Matrix4x4 model, Vector3 cameraPosition, bool orthographic, float pixelsPerUnit, float near, Vector2 margin)
    {
        _localToClip = localToClip;
        _orthographic = orthographic;
        _pixelsPerUnit = pixelsPerUnit;
        _near = near;
        _margin = margin;
        _scale = new Vector3(model.M11, model.M12, model.M13).Length();
        // Only a camera in perspective has a distance to a piece, or a horizon on the globe.
        _camera = !orthographic && Matrix4x4.Invert(model, out Matrix4x4 toLocal) ? Vector3.Transform(cameraPosition, toLocal) : Vector3.Zero;
    }

    /// <summary>
    /// Whether <paramref name="box"/> can show in this view, and the most pixels a local unit covers anywhere in
    /// it. A piece on the globe beyond the horizon of a camera in perspective does not show.
    /// </summary>
    public bool Shows(in Bounds box, PolylinePlacement placement, out float pixelsPerUnit)
    {
        if (_orthographic)
        {
            pixelsPerUnit = _pixelsPerUnit * _scale;
            return Overlaps(box);
        }
        float depth = MathF.Max(Vector3.Distance(_camera, Vector3.Clamp(_camera, box.min, box.max)) * _scale, _near);
        pixelsPerUnit = _pixelsPerUnit / depth * _scale;
        return OverlapsInPerspective(box) && (placement != PolylinePlacement.Globe || !BeyondHorizon(box));
    }

    /// <summary>An orthographic view is affine: the box's screen extent is its centre's give or take its projected half sizes.</summary>
    private bool Overlaps(in Bounds box)
    {
        Vector4 centre = Vector4.Transform(new Vector4(box.center, 1f), _localToClip);
        Vector3 e = box.extents;
        float x = MathF.Abs(e.X * _localToClip.M11) + MathF.Abs(e.Y * _localToClip.M21) + MathF.Abs(e.Z * _localToClip.M31);
        float y = MathF.Abs(e.X * _localToClip.M12) + MathF.Abs(e.Y * _localToClip.M22) + MathF.Abs(e.Z * _localToClip.M32);
        return centre.X - x <= 1f + _margin.X && centre.X + x >= -1f - _margin.X
            && centre.Y - y <= 1f + _margin.Y && centre.Y + y >= -1f - _margin.Y;
    }

    /// <summary>In perspective the box is hidden when all its corners lie beyond one side of the view; a corner behind the camera keeps it.</summary>
    private bool OverlapsInPerspective(in Bounds box)
    {
        Vector3 min = box.min;
        Vector3 max = box.max;
        bool left = true, right = true, below = true, above = true;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector4((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z, 1f);
            Vector4 clip = Vector4.Transform(local, _localToClip);
            if (clip.W <= 1e-6f)
            {
                return true;
            }
            float x = clip.X / clip.W;
            float y = clip.Y / clip.W;
            left &= x < -1f - _margin.X;
            right &= x > 1f + _margin.X;
            below &= y < -1f - _margin.Y;
            above &= y > 1f + _margin.Y;
        }
        return !(left || right || below || above);
    }

    /// <summary>
    /// The globe hides its surface from a camera at distance d (in radii) beyond the angle acos(1 / d) from the
    /// camera's direction; over a box, the cosine of that angle is largest at a corner.
    /// </summary>
    private bool BeyondHorizon(in Bounds box)
    {
        float distance = _camera.Length();
        if (distance <= 1f)
        {
            return false;
        }
        Vector3 direction = _camera / distance;
        Vector3 min = box.min;
        Vector3 max = box.max;
        float largest = MathF.Max(min.X * direction.X, max.X * direction.X)
            + MathF.Max(min.Y * direction.Y, max.Y * direction.Y)
            + MathF.Max(min.Z * direction.Z, max.Z * direction.Z);
        float horizon = MathF.Acos(1f / distance) + HorizonMargin;
        return horizon < MathF.PI && largest < MathF.Cos(horizon);
    }
}
