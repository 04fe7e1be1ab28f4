using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The sea's planar reflection: a hidden mirror camera per scene camera renders the scene mirrored in the water
/// plane, its near plane laid on the water so that nothing under the sea shows in the mirror, into a target that
/// the sea shaders sample in screen space.
/// </summary>
public sealed partial class Ocean
{
    public bool renderReflection = true;
    /// <summary>What the mirror renders: the sea's own layer left out, or it would cover its own reflection.</summary>
    public int ReflectionRenderLayers = ~0;
    public int ReflectionRenderTexWidth = 128;
    public int ReflectionRenderTexHeight = 128;
    /// <summary>Raises the mirror's plane a little above the water, so that the waterline of the hull does not flicker.</summary>
    public float ClipPlaneOffset = 0.07f;

    private RenderTexture? _ReflectionTexture;
    private int _OldReflectionTextureSize;
    private readonly Dictionary<Camera, Camera> _ReflectionCameras = [];

    public RenderTexture? ReflectionTexture => _ReflectionTexture;

    /// <summary>Renders the mirror of the main camera; nothing without one.</summary>
    public void RenderReflection()
    {
        if (Camera.main is not { } main || !CreateReflexion(main, out Camera? mirror)) return;
        Vector3 pos = transform.position;
        Vector3 normal = transform.up;
        UpdateCameraModes(main, mirror);

        var plane = new Vector4(normal, -Vector3.Dot(normal, pos) - ClipPlaneOffset);
        Matrix4x4 reflection = Matrix4x4.Identity;
        CalculateReflectionMatrix(ref reflection, plane);
        mirror.worldToCameraMatrix = reflection * main.worldToCameraMatrix;
        Vector4 clip = CameraSpacePlane(mirror, pos, normal, 1f);
        mirror.projectionMatrix = main.CalculateObliqueMatrix(clip);
        mirror.cullingMask = ReflectionRenderLayers;
        mirror.targetTexture = _ReflectionTexture;

        Camera.invertCulling = true;
        try
        {
            mirror.Render();
        }
        finally
        {
            Camera.invertCulling = false;
        }
        SetupReflexionMaterials();
    }

    /// <summary>The target (re-made when its size setting changed) and the mirror of <paramref name="currentCamera"/>.</summary>
    public bool CreateReflexion(Camera currentCamera, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Camera? reflectionCamera)
    {
        reflectionCamera = null;
        if (!renderReflection) return false;
        if (_ReflectionTexture is null || ReflectionRenderTexWidth != _OldReflectionTextureSize)
        {
            _ReflectionTexture?.Dispose();
            _ReflectionTexture = new RenderTexture(ReflectionRenderTexWidth, ReflectionRenderTexHeight, 16) { name = ReflectionName };
            _OldReflectionTextureSize = ReflectionRenderTexWidth;
        }
        if (!_ReflectionCameras.TryGetValue(currentCamera, out reflectionCamera))
        {
            var holder = new SceneObject(ReflectionName, sceneObject);
            reflectionCamera = holder.AddComponent<Camera>();
            // It draws only when asked to.
            reflectionCamera.enabled = false;
            _ReflectionCameras[currentCamera] = reflectionCamera;
        }
        return true;
    }

    private string ReflectionName => "__WaterReflection" + _instance;

    public static void UpdateCameraModes(Camera src, Camera dest)
    {
        dest.clearFlags = src.clearFlags;
        dest.backgroundColor = src.backgroundColor;
        dest.farClipPlane = src.farClipPlane;
        dest.nearClipPlane = src.nearClipPlane;
        dest.orthographic = src.orthographic;
        dest.fieldOfView = src.fieldOfView;
        dest.aspect = src.aspect;
        dest.orthographicSize = src.orthographicSize;
    }

    /// <summary>The reflection in the plane (normal, distance), in the row-vector form of the engine's matrices.</summary>
    public static void CalculateReflectionMatrix(ref Matrix4x4 m, Vector4 p)
    {
        m = new Matrix4x4(
            1f - 2f * p.X * p.X, -2f * p.X * p.Y, -2f * p.X * p.Z, 0f,
            -2f * p.Y * p.X, 1f - 2f * p.Y * p.Y, -2f * p.Y * p.Z, 0f,
            -2f * p.Z * p.X, -2f * p.Z * p.Y, 1f - 2f * p.Z * p.Z, 0f,
            -2f * p.W * p.X, -2f * p.W * p.Y, -2f * p.W * p.Z, 1f);
    }

    /// <summary>The plane through <paramref name="pos"/> (raised by the offset) in <paramref name="cam"/>'s space.</summary>
    public Vector4 CameraSpacePlane(Camera cam, Vector3 pos, Vector3 normal, float sideSign)
    {
        Vector3 offsetPos = pos + normal * ClipPlaneOffset;
        Matrix4x4 m = cam.worldToCameraMatrix;
        Vector3 cpos = Vector3.Transform(offsetPos, m);
        Vector3 cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, m)) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    public void SetupReflexionMaterials()
    {
        foreach (var m in (ReadOnlySpan<Material?>)[Ocean_LOD0, Ocean_LOD1, Ocean_LOD2])
            m?.SetTexture("_ReflectionTex", _ReflectionTexture);
    }
}
