using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The culling render: a hidden camera riding on the active one draws the hull's occluder alone, its distance in
/// each pixel, so that the nearest sea level can drop the water lying behind it, inside the hull.
/// </summary>
public sealed partial class Ocean
{
    /// <summary>What the culling camera draws: the occluders' layers, which the active camera then leaves out.</summary>
    public int CullingRenderLayers = ~0;

    private Camera? _cullingCamera;
    private RenderTexture? _CullingTexture;

    /// <summary>The camera the culling render follows.</summary>
    public Camera? CameraActive { get; private set; }

    public RenderTexture? CullingTexture { get => _CullingTexture; internal set => _CullingTexture = value; }

    public Camera? CullingCamera => _cullingCamera;

    /// <summary>Follows the main camera when it changes; nothing without one.</summary>
    private void FollowMainCamera()
    {
        if (Camera.main is not { } main || main == CameraActive) return;
        CameraActive = main;
        RenderCulling();
    }

    /// <summary>Puts the culling camera on the active one, seeing what it sees, and drawing before it.</summary>
    public void RenderCulling()
    {
        if (CameraActive is null) return;
        if (_cullingCamera is null) CreateCulling(CameraActive, out _cullingCamera);
        UpdateCameraModes(CameraActive, _cullingCamera);
        _cullingCamera.cullingMask = CullingRenderLayers;
        _cullingCamera.clearFlags = CameraClearFlags.SolidColor;
        _cullingCamera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        _cullingCamera.depth = CameraActive.depth - 1f;
        CameraActive.cullingMask &= ~CullingRenderLayers;
        _cullingCamera.transform.SetParent(CameraActive.transform, worldPositionStays: false);
        _cullingCamera.transform.localPosition = System.Numerics.Vector3.Zero;
        _cullingCamera.transform.localRotation = System.Numerics.Quaternion.Identity;
    }

    public void CreateCulling(Camera currentCamera, out Camera cullingCamera)
    {
        var holder = new SceneObject("Water Culling Camera");
        cullingCamera = holder.AddComponent<Camera>();
        var culling = holder.AddComponent<OceanCulling>();
        culling.cullingCamera = cullingCamera;
        culling.Init(this);
    }

    /// <summary>The nearest level takes the occluder's image and starts dropping the water behind it.</summary>
    public void SetupOcclusionMaterials()
    {
        Ocean_LOD0?.SetTexture("depth_texture", _CullingTexture);
        Ocean_LOD0?.SetFloat("culling", _CullingTexture is null ? 0f : 1f);
    }
}
