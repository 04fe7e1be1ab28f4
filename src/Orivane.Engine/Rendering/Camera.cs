using System.Numerics;

namespace Orivane.Engine;

public enum CameraClearFlags
{
    /// <summary>Colour and depth are cleared, the colour to <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
    DepthOnly,
    Nothing,
}

/// <summary>
/// A view of the scene. Enabled cameras draw every frame in ascending <see cref="depth"/>; a disabled camera draws
/// only when <see cref="Render"/> is called.
/// <para>
/// Matrices follow System.Numerics: row vectors, composed left to right (model * view * projection), so a formula
/// written for column vectors as A × B reads B * A here. Camera space is the OpenGL one: x right, y up, looking
/// down −z (the view matrix flips the scene's left-handed z). Projections map the view volume to −w..w on every
/// axis. Screen points are pixels of the target with the origin at the bottom-left; their z is the distance in
/// front of the camera in world units.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> Enabled = [];

    private bool _orthographic;
    private float _orthographicSize = 5f;
    private float _fieldOfView = 60f;
    private float _nearClipPlane = 0.3f;
    private float _farClipPlane = 1000f;
    private Rect _rect = new(0, 0, 1, 1);
    private float? _aspect;
    private Matrix4x4? _customView;
    private Matrix4x4? _customProjection;
    private int _settingsVersion;

    // World-to-clip matrices, rebuilt when the transform, a setting or the target size changed.
    private int _cachedTransformVersion = -1;
    private int _cachedSettingsVersion = -1;
    private Vector2 _cachedTargetSize;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private Matrix4x4 _viewProjection;
    private Matrix4x4 _inverseViewProjection;

    /// <summary>The first enabled camera whose object is tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var camera in Enabled)
                if (camera.sceneObject.tag == MainCameraTag) return camera;
            return null;
        }
    }

    /// <summary>Enabled cameras of active objects, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => Enabled;

    /// <summary>While set, the winding that counts as front is reversed (mirrored renders, such as reflections).</summary>
    public static bool invertCulling { get; set; }

    public bool orthographic { get => _orthographic; set => Set(ref _orthographic, value); }

    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float orthographicSize { get => _orthographicSize; set => Set(ref _orthographicSize, value); }

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float fieldOfView { get => _fieldOfView; set => Set(ref _fieldOfView, value); }

    public float nearClipPlane { get => _nearClipPlane; set => Set(ref _nearClipPlane, value); }

    public float farClipPlane { get => _farClipPlane; set => Set(ref _farClipPlane, value); }

    /// <summary>Drawing order among cameras: lower depths draw first.</summary>
    public float depth { get; set; }

    /// <summary>Layers drawn: bit n set draws objects of layer n.</summary>
    public int cullingMask { get; set; } = ~0;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The part of the target drawn into, as fractions of its size (origin bottom-left).</summary>
    public Rect rect { get => _rect; set => Set(ref _rect, value); }

    /// <summary>Where the camera draws; null for the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    public Rect pixelRect
    {
        get
        {
            var size = TargetSize();
            return new Rect(_rect.x * size.X, _rect.y * size.Y, _rect.width * size.X, _rect.height * size.Y);
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    /// <summary>Width over height of the view; follows <see cref="pixelRect"/> until set.</summary>
    public float aspect
    {
        get
        {
            if (_aspect is { } fixedAspect) return fixedAspect;
            var r = pixelRect;
            return r.height > 0 && r.width > 0 ? r.width / r.height : 1f;
        }
        set { _aspect = value; _settingsVersion++; }
    }

    public void ResetAspect()
    {
        _aspect = null;
        _settingsVersion++;
    }

    /// <summary>World to camera space (OpenGL convention). Setting it detaches the view from the transform.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get { Refresh(); return _view; }
        set { _customView = value; _settingsVersion++; }
    }

    public void ResetWorldToCameraMatrix()
    {
        _customView = null;
        _settingsVersion++;
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.Invert(worldToCameraMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Camera space to clip space. Setting it overrides the one built from the camera's settings.</summary>
    public Matrix4x4 projectionMatrix
    {
        get { Refresh(); return _projection; }
        set { _customProjection = value; _settingsVersion++; }
    }

    public void ResetProjectionMatrix()
    {
        _customProjection = null;
        _settingsVersion++;
    }

    /// <summary>Room around the view, in pixels, for what a material draws a little beyond its mesh's box.</summary>
    public const float CullingMarginPixels = 8f;

    /// <summary>
    /// False when the box <paramref name="bounds"/>, placed by <paramref name="localToWorld"/>, lies wholly beyond
    /// one side of the view (left, right, bottom or top, by more than <see cref="CullingMarginPixels"/>), or wholly behind
    /// the camera. The test is on the box's corners in clip space, so it never drops what could show.
    /// </summary>
    public bool MaySee(in Bounds bounds, in Matrix4x4 localToWorld)
    {
        var toClip = localToWorld * worldToClipMatrix;
        var r = pixelRect;
        var reachX = 1f + 2f * CullingMarginPixels / System.Math.Max(1f, r.width);
        var reachY = 1f + 2f * CullingMarginPixels / System.Math.Max(1f, r.height);
        var (min, max) = (bounds.min, bounds.max);
        // A bit per side: set while every corner so far lies beyond that side.
        var beyond = 0b1111;
        for (var corner = 0; corner < 8 && beyond != 0; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(local, 1f), toClip);
            var sides = (clip.X < -clip.W * reachX ? 1 : 0) | (clip.X > clip.W * reachX ? 2 : 0)
                | (clip.Y < -clip.W * reachY ? 4 : 0) | (clip.Y > clip.W * reachY ? 8 : 0);
            beyond &= sides;
        }
        return beyond == 0;
    }

    /// <summary>World to clip space: <see cref="worldToCameraMatrix"/> * <see cref="projectionMatrix"/>.</summary>
    public Matrix4x4 worldToClipMatrix
    {
        get { Refresh(); return _viewProjection; }
    }

    /// <summary>
    /// The current projection with its near plane replaced by <paramref name="clipPlane"/>: camera space,
    /// (normal, distance), the kept side positive and the camera on the other side. The far plane is tilted as
    /// little as possible, so that what lay inside the original far plane on the kept side stays in view.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        var projection = projectionMatrix;
        if (!Matrix4x4.Invert(projection, out var inverse)) return projection;
        // The clip-space corner opposite the plane, brought back to camera space.
        var corner = new Vector4(clipPlane.X >= 0 ? 1f : -1f, clipPlane.Y >= 0 ? 1f : -1f, 1f, 1f);
        var q = Vector4.Transform(corner, inverse);
        var c = clipPlane * (2f / Vector4.Dot(clipPlane, q));
        // The third column holds the depth row of the column-vector form.
        projection.M13 = c.X - projection.M14;
        projection.M23 = c.Y - projection.M24;
        projection.M33 = c.Z - projection.M34;
        projection.M43 = c.W - projection.M44;
        return projection;
    }

    /// <summary>World point to screen pixels (origin bottom-left); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Refresh();
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        var w = System.Math.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        var r = pixelRect;
        var depthInFront = -Vector3.Transform(world, _view).Z;
        return new Vector3(
            r.x + (clip.X / w + 1f) * 0.5f * r.width,
            r.y + (clip.Y / w + 1f) * 0.5f * r.height,
            depthInFront);
    }

    /// <summary>The world point under a screen pixel at <c>screen.Z</c> world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (near, far) = ThroughPixel(new Vector2(screen.X, screen.Y));
        var nearDepth = -Vector3.Transform(near, _view).Z;
        var farDepth = -Vector3.Transform(far, _view).Z;
        var span = farDepth - nearDepth;
        var t = System.Math.Abs(span) < 1e-12f ? 0f : (screen.Z - nearDepth) / span;
        return near + (far - near) * t;
    }

    /// <summary>The ray from the near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (near, far) = ThroughPixel(screen);
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Draws this camera now, into its target or the screen.</summary>
    public void Render() => EngineHost.Current?.Backend.RenderCamera(this);

    protected internal override void OnEnable() => Enabled.Add(this);

    protected internal override void OnDisable() => Enabled.Remove(this);

    internal static void Reset()
    {
        Enabled.Clear();
        invertCulling = false;
    }

    /// <summary>Enabled cameras sorted by depth, ties in enabling order; fills the caller's list.</summary>
    internal static void CollectByDepth(List<Camera> into)
    {
        into.Clear();
        into.AddRange(Enabled);
        for (var i = 1; i < into.Count; i++)
        {
            var item = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].depth > item.depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = item;
        }
    }

    private (Vector3 near, Vector3 far) ThroughPixel(Vector2 screen)
    {
        Refresh();
        var r = pixelRect;
        var x = r.width > 0 ? (screen.X - r.x) / r.width * 2f - 1f : 0f;
        var y = r.height > 0 ? (screen.Y - r.y) / r.height * 2f - 1f : 0f;
        return (Unproject(new Vector4(x, y, -1f, 1f)), Unproject(new Vector4(x, y, 1f, 1f)));
    }

    private Vector3 Unproject(Vector4 ndc)
    {
        var p = Vector4.Transform(ndc, _inverseViewProjection);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    private Vector2 TargetSize() =>
        targetTexture is { } target ? new Vector2(target.width, target.height) : new Vector2(Screen.width, Screen.height);

    private void Set<T>(ref T field, T value)
    {
        field = value;
        _settingsVersion++;
    }

    private void Refresh()
    {
        var targetSize = TargetSize();
        var transformVersion = transform.version;
        if (transformVersion == _cachedTransformVersion && _settingsVersion == _cachedSettingsVersion
            && targetSize == _cachedTargetSize)
            return;
        _cachedTransformVersion = transformVersion;
        _cachedSettingsVersion = _settingsVersion;
        _cachedTargetSize = targetSize;

        _view = _customView ?? ViewFromTransform();
        _projection = _customProjection ?? (_orthographic
            ? Orthographic(_orthographicSize, aspect, _nearClipPlane, _farClipPlane)
            : Perspective(_fieldOfView, aspect, _nearClipPlane, _farClipPlane));
        _viewProjection = _view * _projection;
        if (!Matrix4x4.Invert(_viewProjection, out _inverseViewProjection)) _inverseViewProjection = Matrix4x4.Identity;
    }

    private Matrix4x4 ViewFromTransform()
    {
        // Scale does not affect the view; z is flipped into the OpenGL camera space.
        var t = transform;
        return Matrix4x4.CreateTranslation(-t.position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation))
            * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>OpenGL perspective projection (looking down −z, depth −w..w) in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * 0.017453292f * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic projection of half height <paramref name="size"/> in row-vector form.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var halfWidth = size * aspect;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }
}
