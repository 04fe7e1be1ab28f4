using Orivane.Data;
using Orivane.Engine;
using Orivane.Overlays.Decorations;
using Orivane.Overlays.Wind;

namespace Orivane.Shell.Startup;

/// <summary>The map scene's shell: starts the data download and shows the message box.</summary>
public sealed class GeoManager : Component
{
    /// <summary>Below this much system memory the immersive view is not offered.</summary>
    public const int MinimumMemoryForImmersiveMB = 700;

    public static GeoManager? Instance;

    /// <summary>Running in a web page on a mobile device.</summary>
    public bool ISMOBILE_WEBGL;

    /// <summary>The message box and its text (scene).</summary>
    public SceneObject? messageBox;
    public Text? messageLabel;

    /// <summary>The team the first load starts with, as the hosting page would give it; empty for none.</summary>
    public string team = "";

    /// <summary>Objects of the wind layer, such as its interface panel (scene).</summary>
    public SceneObject[] displayWind = [];

    /// <summary>The text of the message box while it is shown; null when hidden.</summary>
    public string? messageText { get; private set; }

    /// <summary>The message box has the keys this frame: it is shown, or a key closed it this frame.</summary>
    public bool isModalThisFrame => messageText is not null || _closedOnFrame == GameTime.frameCount;

    private int _closedOnFrame = -1;

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        if (Device.SystemMemoryMB < MinimumMemoryForImmersiveMB && RightsManager.Instance is { } rights)
            rights.immersiveAvailable = false;
    }

    /// <summary>
    /// The first load starts the download cycle with <see cref="team"/>; a later load of the map scene rebuilds
    /// from the data in memory.
    /// </summary>
    protected override void Start()
    {
        if (DataManager.Instance is not { } data)
            return;
        if (LevelManager.Instance?.FirstLoad ?? true)
            InitTeam(team);
        else
            data.LoadAllFromMemory();
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Enter or Escape closes the message box, as its button does.</summary>
    protected override void Update()
    {
        if (messageText is not null && (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)))
            CloseMessageBox();
    }

    /// <summary>Starts with a team's customisation, or without one when the name is empty.</summary>
    public void InitTeam(string team)
    {
        if (RaceSetup.Instance is not { } setup)
            return;
        if (string.IsNullOrEmpty(team))
            setup.LoadAllFromServer();
        else
            setup.LoadTeam(team);
    }

    public void SetIsMobileWebGL(string mode) => ISMOBILE_WEBGL = mode == "1";

    public void DisplayMessageBox(string msg)
    {
        messageText = msg;
        if (messageLabel is { IsAlive: true })
            messageLabel.text = msg;
        if (messageBox is { isDestroyed: false })
            messageBox.SetActive(true);
    }

    /// <summary>The message box's close button.</summary>
    public void CloseMessageBox()
    {
        messageText = null;
        _closedOnFrame = GameTime.frameCount;
        if (messageBox is { isDestroyed: false })
            messageBox.SetActive(false);
    }

    /// <summary>The wind toggle: the layer's objects and the arrows show, and the forecasts load, only while it is on.</summary>
    public void ToggleDisplayWind(bool value)
    {
        foreach (SceneObject o in displayWind)
            o.SetActive(value);
        if (WindManager.Instance is { } wind)
            wind.UpdateWind = value;
    }

    /// <summary>The great-circle toggle: shows or hides the decoration line "orthodromie".</summary>
    public void ToggleDisplayOrthodromie(bool value) =>
        DecorationManager.Instance?.SetLinesVisible(DecorationManager.GreatCircleLine, value);
}
