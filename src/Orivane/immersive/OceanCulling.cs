/*
 * Keeps one render texture shared between the culling camera and the ocean. Init ties it to an
 * ocean, and Update does nothing until then. Both release the old texture and record the screen
 * size before creating and handing out the new one, then have the ocean set up its occlusion
 * materials again.
 */
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The culling camera's target: 1024 pixels wide, as tall as the screen's shape makes it, made again whenever the
/// screen changes size.
/// </summary>
public sealed class OceanCulling : Component
{
    public const int Width = 1024;

    public Camera? cullingCamera;
    public RenderTexture? cullingTexture;

    private Vector2 _lastScreenSize;
    private Ocean? _o;

    public Camera? CullingCamera => cullingCamera;

    public void Init(Ocean o)
    {
        _o = o;
        if (cullingCamera is null) return;
        Destroy();
        _lastScreenSize = ScreenSize;
        CreateCullingCustom();
        SetCullingCustom();
        o.SetupOcclusionMaterials();
    }

    /// <summary>
    /// Reads _lastScreenSize, so that must be set first: a 1920×1080 screen gives 1024 × 1080 /
    /// 1920 = 576 rows. The outer Max keeps at least one row.
    /// </summary>
    public void CreateCullingCustom() =>
        cullingTexture = new RenderTexture(Width, System.Math.Max(1, (int)(Width * _lastScreenSize.Y / System.Math.Max(1f, _lastScreenSize.X))), 0)
        {
            name = "DepthMap_custom",
        };

    public void SetCullingCustom()
    {
        if (_o is not null) _o.CullingTexture = cullingTexture;
        if (cullingCamera is not null) cullingCamera.targetTexture = cullingTexture;
    }

    protected override void Update()
    {
        if (_o is null || ScreenSize == _lastScreenSize) return;
        _lastScreenSize = ScreenSize;
        Destroy();
        CreateCullingCustom();
        SetCullingCustom();
        _o.SetupOcclusionMaterials();
    }

    /// <summary>Detaches the target from the camera and releases it.</summary>
    public void Destroy()
    {
        // The camera lets go before the texture is disposed; nulling the field makes a repeated
        // call harmless.
        if (cullingCamera is not null) cullingCamera.targetTexture = null;
        cullingTexture?.Dispose();
        cullingTexture = null;
    }

    protected override void OnDestroy() => Destroy();

    private static Vector2 ScreenSize => new(Screen.width, Screen.height);
}
