using Orivane.Engine;

namespace Orivane.Shell.Startup;

/// <summary>
/// One costly look the device may not run: the object whose material is tested, what replaces that material
/// when the device refuses its shader, the controls that lose their use, and the message the user then reads.
/// </summary>
public sealed class ObjectSupport
{
    public SceneObject? _object;
    public Button[] _buttonEnable = [];
    public Toggle[] _toggleEnable = [];
    public Material? _materialReplace;
    public bool _notifyUser;
    public string _langKey = "";
    public bool _isSupported = true;

    public bool IsSupported() => _isSupported;
}

/// <summary>
/// Checks, when the map scene starts, that the device runs the shaders of the weather display (record 0) and of
/// the advanced globe (record 1); an unsupported one gives way to its replacement and greys out its controls.
/// Started rather than woken, so that the message box and the languages are there to tell the user.
/// </summary>
public sealed class CheckPlatform : Component
{
    public const int Weather = 0;
    public const int AdvancedGlobe = 1;

    public static CheckPlatform? Instance;

    public ObjectSupport[] _objectsSupport = [];

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public bool WeatherSupported() => Supported(Weather);

    public bool AdvancedGlobeSupported() => Supported(AdvancedGlobe);

    private bool Supported(int record) => record >= _objectsSupport.Length || _objectsSupport[record].IsSupported();

    protected override void Start()
    {
        foreach (ObjectSupport support in _objectsSupport)
        {
            try
            {
                Check(support);
            }
            catch (Exception exception)
            {
                // A record that cannot be checked leaves its look as it is.
                Log.Warning($"The device check of \"{support._object?.name}\" failed: {exception.Message}");
            }
        }
    }

    private static void Check(ObjectSupport support)
    {
        if (support._object?.GetComponent<MeshRenderer>() is not { material.shader: { } shader } renderer)
            return;
        support._isSupported = shader.isSupported;
        if (support._isSupported)
            return;
        Log.Warning($"This device does not run the shader \"{shader.name}\" of \"{support._object.name}\"; it takes a simpler look.");
        if (support._materialReplace is { } replacement)
            renderer.material = replacement;
        foreach (Button button in support._buttonEnable)
            button.interactable = false;
        foreach (Toggle toggle in support._toggleEnable)
            toggle.interactable = false;
        if (support._notifyUser && support._langKey.Length > 0)
            GeoManager.Instance?.DisplayMessageBox(LanguageManager.Instance?.GetElement(support._langKey) ?? support._langKey);
    }
}
