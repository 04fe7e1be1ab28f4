using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// A reflection camera supplied by the scene: renders into a target of half the screen's size, made again
/// whenever the screen changes size, which the scene's <see cref="OceanMaterialManager"/> gives the sea.
/// </summary>
public sealed class OceanReflection : Component
{
    private Camera? _reflectionCamera;
    private Vector2 _lastScreenSize;
    private OceanMaterialManager? _omm;
    private bool _started;

    public RenderTexture? reflectionTexture;

    /// <summary>Set while running, the old camera lets its target go and the new one takes a new target at once.</summary>
    public Camera? ReflectionCamera
    {
        get => _reflectionCamera;
        set
        {
            if (_started) Destroy();
            _reflectionCamera = value;
            if (_started) Init();
        }
    }

    protected override void Start()
    {
        _started = true;
        Init();
    }

    public void Init()
    {
        _omm = SceneObject.FindComponent<OceanMaterialManager>();
        if (_omm is null || _reflectionCamera is null) return;
        Destroy();
        _lastScreenSize = ScreenSize;
        CreateReflexionCustom();
        SetReflexionCustom();
        _omm.SetupReflexionMaterials();
    }

    public void CreateReflexionCustom() =>
        reflectionTexture = new RenderTexture((int)(_lastScreenSize.X / 2f), (int)(_lastScreenSize.Y / 2f)) { name = "ReflexionMap_custom" };

    public void SetReflexionCustom()
    {
        if (_omm is not null) _omm.reflectionTexture = reflectionTexture;
        if (_reflectionCamera is not null) _reflectionCamera.targetTexture = reflectionTexture;
    }

    protected override void Update()
    {
        if (ScreenSize != _lastScreenSize && _omm is not null && _reflectionCamera is not null) Init();
    }

    /// <summary>Detaches the target from the camera and releases it.</summary>
    public void Destroy()
    {
        if (_reflectionCamera is not null) _reflectionCamera.targetTexture = null;
        reflectionTexture?.Dispose();
        reflectionTexture = null;
    }

    protected override void OnDestroy() => Destroy();

    private static Vector2 ScreenSize => new(Screen.width, Screen.height);
}
