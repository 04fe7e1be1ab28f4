using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.UI;
using Orivane.Overlays.Decorations;
using Orivane.Overlays.Medias;
using Orivane.Overlays.Wind;
using Orivane.Timeline;

namespace Orivane.Shell.Startup;

/// <summary>The map scene's shell: starts the data download and shows the message box.</summary>
public sealed class GeoManager : Component
{
    /// <summary>Below this much system memory the immersive view is not offered.</summary>
    public const int MinimumMemoryForImmersiveMB = 700;

    public static GeoManager? Instance;

    /// <summary>Running in a web page on a mobile device.</summary>
    public static bool ISMOBILE_WEBGL => UIManager.instance?.isMobileWeb ?? false;

    /// <summary>The message box and its text (scene).</summary>
    public SceneObject? messageBox;
    public Text? messageLabel;

    /// <summary>The team the first load starts with, as the hosting page would give it; empty for none.</summary>
    public string team = "";

    /// <summary>The 2D/3D switch, handed to the rights (scene).</summary>
    public SceneObject? threeDButton;

    /// <summary>Objects of the wind layer, such as its interface panel (scene).</summary>
    public SceneObject[] displayWind = [];

    /// <summary>Objects of the ruler, grid and track layers, and those shown only on the globe or only on the chart (scene).</summary>
    public SceneObject[] displayRuler = [];
    public SceneObject[] displayGrid = [];
    public SceneObject[] displayTrail = [];
    public SceneObject[] display3D = [];
    public SceneObject[] display2D = [];

    /// <summary>The globe's costly surface and the cheaper material it takes when the globe is too slow, handed to the performance monitor (scene).</summary>
    public MeshRenderer? globeSurface;
    public Material? globeCheaper;

    /// <summary>The wind layer's switch, which follows the wind display whoever changes it (scene).</summary>
    public Toggle? windToggle;

    /// <summary>What the command line asks of the first map scene once its first data are in: a moment, a boat, the immersive view.</summary>
    public DateTime? startAt;
    public int? startBoat;
    public bool startImmersive;

    private DataManager? _moments;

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
        RightsManager.Instance?.SetThreeDButton(threeDButton);
        PerformanceManager.Instance?.SetGlobe(globeSurface, globeCheaper);
        if (DataManager.Instance is not { } data)
            return;
        if (startAt is not null || startBoat is not null || startImmersive)
        {
            _moments = data;
            data.AllDataLoaded += ApplyStartMoment;
        }
        if (LevelManager.Instance?.FirstLoad ?? true)
            InitTeam(team);
        else
            data.LoadAllFromMemory();
    }

    protected override void OnDestroy()
    {
        if (_moments is not null)
            _moments.AllDataLoaded -= ApplyStartMoment;
        SingleInstance.Release(ref Instance, this);
    }

    /// <summary>Once, with the first data in: the boat selected, the clock paused at the moment, then the immersive view if asked.</summary>
    public void ApplyStartMoment()
    {
        if (_moments is not null)
            _moments.AllDataLoaded -= ApplyStartMoment;
        _moments = null;
        // A large fleet is built over frames: the boat asked for may still be on its way.
        if (ActorManager.Instance is { FleetPending: true } building)
        {
            building.WhenFleetBuilt(ApplyStartMoment);
            return;
        }
        if (startBoat is { } boat && ActorManager.Instance is { } actors)
        {
            var id = ActorManager.Id(boat);
            if (actors.Actors.ContainsKey(id))
                actors.SelectActorSelectionForced(id);
            else
                Log.Warning($"There is no boat {boat} in this race; none is selected.");
        }
        if (startAt is { } at && TimeManager.instance is { } clock)
        {
            clock.GoToTimeFromTimestamp((at - DateTime.UnixEpoch).TotalSeconds);
            clock.Pause();
        }
        // A refused view leaves the map as the scene shown.
        if (startImmersive)
            startImmersive = GoToImmersive();
    }

    /// <summary>Enter or Escape closes the message box, as its button does; without one, Enter opens the selected boat's immersive view.</summary>
    protected override void Update()
    {
        var enter = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter);
        if (messageText is not null)
        {
            if (enter || Input.GetKeyDown(Key.Escape))
                CloseMessageBox();
            return;
        }
        // Enter in a text field is the field's.
        if (enter && !Input.textCaptured && AlbumMediasManager.Instance is not { isModalThisFrame: true })
            GoToImmersive();
    }

    /// <summary>Opens the immersive view of the selected boat; false, with the reason logged, when there is none or the view is not available.</summary>
    public bool GoToImmersive()
    {
        string? refusal = ActorManager.Instance?.GetSelectedActor() is null ? "no boat is selected"
            : !(RightsManager.Instance?.immersiveAvailable ?? true) ? "the immersive view is not available here"
            : LevelManager.Instance is not { SceneIsChanching: false } ? "a switch is under way"
            : null;
        if (refusal is not null)
        {
            Log.Warning($"The immersive view does not open: {refusal}.");
            return false;
        }
        LevelManager.Instance!.SwapLevel();
        return true;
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

    public void SetIsMobileWebGL(string mode)
    {
        if (UIManager.instance is { } ui)
            ui.isMobileWeb = mode == "1";
    }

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

    /// <summary>The wind display from outside the interface (the hosting page, the control channel): through its switch, so that the switch shows it.</summary>
    public void SetDisplayWind(bool value)
    {
        if (windToggle is { IsAlive: true } toggle)
            toggle.isOn = value;
        else
            ToggleDisplayWind(value);
    }

    public void ToggleDisplayRuler(bool value) => SetActive(displayRuler, value);

    public void ToggleDisplayGrid(bool value) => SetActive(displayGrid, value);

    public void ToggleDisplayTrail(bool value) => SetActive(displayTrail, value);

    private static void SetActive(SceneObject[] objects, bool value)
    {
        foreach (SceneObject o in objects)
            o.SetActive(value);
    }

    /// <summary>Chart to globe or back: the frame-time window starts again, since the two cost differently.</summary>
    public void ToggleDisplayMode()
    {
        PerformanceManager.Instance?.Reset();
        MapManager.instance?.ToggleMap();
        foreach (SceneObject o in display3D.Concat(display2D))
            o.SetActive(!o.activeSelf);
    }

    /// <summary>The wind display's state, for the map scene loaded after an immersive visit.</summary>
    public void setMeteoActive(bool value) => StateInterfaceManager.Write(LevelManager.WindLayer, value ? 1 : 0);

    public void ToggleFullScreen()
    {
        if (LevelManager.Instance is { } level)
            level.NotifyApplicationFullscreen(!level.ApplicationInFullscreen);
    }

    /// <summary>The hosting page would be called here; the desktop has none.</summary>
    public void LaunchJSFunc(string func) => Log.Info($"There is no hosting page on the desktop: \"{func}\" is not called.");

    /// <summary>Opens a web page in the user's browser (http and https only); false, logged, when refused.</summary>
    public bool LaunchURL(string url) => Browser.Open(url);

    /// <summary>Loads a scene by its name at once, without the loading scene; false, logged, when there is none.</summary>
    public bool LaunchScene(string name)
    {
        int index = SceneManager.IndexOf(name);
        if (index < 0)
        {
            Log.Warning($"There is no scene \"{name}\".");
            return false;
        }
        SceneManager.LoadScene(index);
        return true;
    }

    /// <summary>The partner's game, from the race configuration; false, logged, when the race names none.</summary>
    public bool LaunchPartnerGame() => LaunchConfiguredURL(DataManager.Instance?.Config.options?.urlPartnerGameMobile, "partner game");

    /// <summary>The timekeeper's page, from the race configuration; false, logged, when the race names none.</summary>
    public bool LaunchTimeKeeper() => LaunchConfiguredURL(DataManager.Instance?.Config.options?.urlTimeKeeper, "timekeeper");

    private bool LaunchConfiguredURL(string? url, string what)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Info($"This race names no {what} page.");
            return false;
        }
        return LaunchURL(url);
    }

    /// <summary>The great-circle toggle: shows or hides the decoration line "orthodromie".</summary>
    public void ToggleDisplayOrthodromie(bool value) =>
        DecorationManager.Instance?.SetLinesVisible(DecorationManager.GreatCircleLine, value);
}
