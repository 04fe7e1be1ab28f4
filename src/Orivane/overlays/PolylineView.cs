using System.Numerics;
using Orivane.Engine;

namespace Orivane.Overlays;

/// <summary>
/// What one camera tells the lines in a frame: which layers it draws, whether a piece of line can show in it and
/// how many pixels a unit of the piece covers there, which chooses the piece's level of detail.
/// </summary>
public readonly struct PolylineView
{
    /// <summary>How far beyond a piece's box its widened, antialiased line can reach on screen.</summary>
    public const float MarginPixels = 16f;

    /// <summary>
    /// How far beyond the horizon (radians of arc) a line on the globe can still show: lifted above the surface
    /// and widened on screen, a grazing line is seen a few degrees beyond the tangent point.
    /// </summary>
    private const float HorizonMargin = 0.12f;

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
        // Pixels per world unit: across the whole orthographic height, or at unit distance in perspective.
        _pixelsPerUnit = _orthographic
            ? height / (2f * MathF.Max(camera.orthographicSize, 1e-6f))
            : height / (2f * MathF.Tan(camera.fieldOfView * (MathF.PI / 360f)));
        _margin = new Vector2(2f * MarginPixels / width, 2f * MarginPixels / height);
    }

    public bool Draws(int layer) => (_cullingMask & (1 << layer)) != 0;

    /// <summary>
    /// Whether <paramref name="box"/> (local to <paramref name="model"/>) can show in this view, and the most pixels
    /// a local unit covers anywhere in it. A piece on the globe beyond the horizon does not show.
    /// </summary>
    public bool Shows(in Bounds box, in Matrix4x4 model, PolylinePlacement placement, out float pixelsPerUnit)
    {
        Vector3 min = box.min;
        Vector3 max = box.max;
        Vector3 worldMin = new(float.MaxValue);
        Vector3 worldMax = new(float.MinValue);
        bool left = true, right = true, below = true, above = true, behind = false;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            Vector3 world = Vector3.Transform(local, model);
            worldMin = Vector3.Min(worldMin, world);
            worldMax = Vector3.Max(worldMax, world);
            Vector4 clip = Vector4.Transform(new Vector4(world, 1f), _worldToClip);
            if (clip.W <= 1e-6f)
            {
                behind = true;
                continue;
            }
            float x = clip.X / clip.W;
            float y = clip.Y / clip.W;
            left &= x < -1f - _margin.X;
            right &= x > 1f + _margin.X;
            below &= y < -1f - _margin.Y;
            above &= y > 1f + _margin.Y;
        }
        float scale = new Vector3(model.M11, model.M12, model.M13).Length();
        float depth = _orthographic ? 1f : MathF.Max(Vector3.Distance(_position, Vector3.Clamp(_position, worldMin, worldMax)), _near);
        pixelsPerUnit = _pixelsPerUnit / depth * scale;
        if (!behind && (left || right || below || above))
        {
            return false;
        }
        return placement != PolylinePlacement.Globe || !BeyondHorizon(box, model);
    }

    /// <summary>
    /// The globe hides its surface from a camera at distance d (in radii) beyond the angle acos(1 / d) from the
    /// camera's direction; over a box, the cosine of that angle is largest at a corner.
    /// </summary>
    private bool BeyondHorizon(in Bounds box, in Matrix4x4 model)
    {
        if (!Matrix4x4.Invert(model, out Matrix4x4 toLocal))
        {
            return false;
        }
        Vector3 camera = Vector3.Transform(_position, toLocal);
        float distance = camera.Length();
        if (distance <= 1f)
        {
            return false;
        }
        Vector3 direction = camera / distance;
        Vector3 min = box.min;
        Vector3 max = box.max;
        float largest = System.Math.Max(min.X * direction.X, max.X * direction.X)
            + System.Math.Max(min.Y * direction.Y, max.Y * direction.Y)
            + System.Math.Max(min.Z * direction.Z, max.Z * direction.Z);
        float horizon = MathF.Acos(1f / distance) + HorizonMargin;
        return horizon < MathF.PI && largest < MathF.Cos(horizon);
    }
}
