using System.Collections;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Shell;

/// <summary>
/// The scene switcher; it survives scene loads. It fades the screen out, keeps what the map scene must find
/// again, goes through the loading scene to the other scene and shows it. The work that needs the managers of
/// the map scene (keeping the clock and the map, the boat handed to the immersive scene, putting them back) is
/// done by the start-up's hand-over, through the two events.
/// </summary>
public sealed class LevelManager : Component
{
    public const string FadeOverlayName = "FadeOverlay";
    public const string PlayerTitle = "ORIVANE 2016";
    public const int PlayerSceneIndex = 0;
    public const int ImmersiveSceneIndex = 1;

    /// <summary>The wind layer's key among the kept layer switches.</summary>
    public const string WindLayer = "layer_wind";

    public static LevelManager? Instance;

    public float _fadeDuraction = 0.25f;

    /// <summary>The full-screen overlay of the current scene, found by name after each load.</summary>
    public Image? _FadeOverlay;

    private bool _firstLoad = true;
    private bool _inImmersive;
    private bool _inPlayer = true;
    private bool _sceneIsChanching;
    private bool _badPerformanceImmersive;
    private bool _applicationInFullscreen;
    private float _zoomPercent = 1f;
    private Routine? _fade;

    // What the map scene finds again when it is loaded back; set when it is left.
    public double _lastCurrentTime;
    public double _lastLastTime;
    public double _lastEndTime;
    public bool _lastPlaying;
    public int _lastSpeedId = -1;
    public LatLong _lastCenter = new(0f, 0f);
    public float _lastPercent = 1f;
    public bool _lastAutoCenterToggle = true;
    public bool _lastAutoZoom = true;

    /// <summary>The map scene is about to be left: its state is to be kept and the immersive scene's boat prepared.</summary>
    public event Action? LeavingPlayer;

    /// <summary>The map scene is built and awake, not yet started: what was kept is to be put back.</summary>
    public event Action? PlayerLoaded;

    /// <summary>The player (map) scene is the current one; the downloads and the data cycle are told.</summary>
    public bool InPlayer
    {
        get => _inPlayer;
        internal set
        {
            _inPlayer = value;
            if (LoaderManager.Instance is { } loader)
                loader.inPlayer = value;
            if (DataManager.Instance is { } data)
                data.inPlayer = value;
        }
    }

    public bool InImmersive => _inImmersive;

    /// <summary>From a switch request until the target scene's loaded step has run; further requests are ignored.</summary>
    public bool SceneIsChanching => _sceneIsChanching;

    /// <summary>The application has not yet loaded data from the server.</summary>
    public bool FirstLoad { get => _firstLoad; set => _firstLoad = value; }

    /// <summary>The map scene was left at least once: the values above are what it held.</summary>
    public bool HasKeptState { get; private set; }

    public bool ApplicationInFullscreen => _applicationInFullscreen;

    /// <summary>The last zoom reported by the interface.</summary>
    public float ZoomPercent { get => _zoomPercent; set => _zoomPercent = value; }

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        SceneObject.DontDestroyOnLoad(sceneObject);
        ClearOverlay();
    }

    protected override void OnDestroy()
    {
        LoadingScreenManager.SubLoadedCall(SceneManager_ImmersiveLoaded);
        LoadingScreenManager.SubLoadedCall(SceneManager_PlayerLoaded);
        SingleInstance.Release(ref Instance, this);
    }

    /// <summary>Switches to the other scene; ignored while a switch is in progress.</summary>
    public void SwapLevel()
    {
        if (_sceneIsChanching)
            return;
        _sceneIsChanching = true;
        StartRoutine(Swap());
    }

    private IEnumerator Swap()
    {
        FadeOut();
        yield return new WaitForSecondsRealtime(_fadeDuraction);
        if (_inPlayer)
            GoToImmersive();
        else if (_inImmersive)
            GoToPlayer();
    }

    public void GoToImmersive()
    {
        // The team's rights may have arrived after the button was shown.
        if (!(RightsManager.Instance?.immersiveAvailable ?? true))
        {
            Log.Warning("The immersive view is not available to this team; the map stays.");
            _sceneIsChanching = false;
            FadeIn();
            return;
        }
        DataManager.Instance?.NotifyBackground();
        _inImmersive = true;
        InPlayer = false;
        LeavingPlayer?.Invoke();
        HasKeptState = true;
        DataManager.Instance?.ResetWind();
        CustomGarbageManager.Instance?.CancelAllCleanProgrammed();
        Assets.UnloadUnused();
        LoadingScreenManager.SubLoadedCall(SceneManager_PlayerLoaded);
        LoadingScreenManager.AddLoadedCall(SceneManager_ImmersiveLoaded);
        try
        {
            LoadingScreenManager.LoadScene(ImmersiveSceneIndex, LanguageManager.Instance?.GetElement("immersif_title") ?? "", "c");
        }
        catch (Exception exception)
        {
            Log.Error($"The immersive scene could not be loaded ({exception.Message}); back to the map.");
            GoToPlayer();
        }
    }

    public void GoToPlayer()
    {
        _inImmersive = false;
        InPlayer = true;
        Assets.UnloadUnused();
        LoadingScreenManager.SubLoadedCall(SceneManager_ImmersiveLoaded);
        LoadingScreenManager.AddLoadedCall(SceneManager_PlayerLoaded);
        LoadingScreenManager.LoadScene(PlayerSceneIndex, PlayerTitle, "");
    }

    private void SceneManager_ImmersiveLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.buildIndex != ImmersiveSceneIndex)
            return;
        LoadingScreenManager.SubLoadedCall(SceneManager_ImmersiveLoaded);
        FindOverlay();
        if (LanguageManager.Instance is { } languages)
        {
            languages.Init();
            languages.GetStaticLanguageInImmersive();
            languages.UpdateStaticLanguageInImmersive();
        }
        _sceneIsChanching = false;
        Assets.UnloadUnused();
    }

    private void SceneManager_PlayerLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.buildIndex != PlayerSceneIndex)
            return;
        LoadingScreenManager.SubLoadedCall(SceneManager_PlayerLoaded);
        FindOverlay();
        if (LanguageManager.Instance is { } languages)
        {
            languages.Init();
            languages.GetStaticLanguageInPlayer();
            languages.UpdateStaticLanguageInPlayer();
            languages.UpdateActorsLanguageInPlayer();
        }
        PlayerLoaded?.Invoke();
        DataManager.Instance?.NotifyForeground();
        _sceneIsChanching = false;
        Assets.UnloadUnused();
    }

    /// <summary>The map's performance monitor gave up on the immersive view: the map says so when it is back.</summary>
    public void NotifyImmersiveBadPerformance() => _badPerformanceImmersive = true;

    /// <summary>Whether the last immersive visit ended for slowness; reading it clears it, so the message shows once.</summary>
    public bool TakeBadPerformanceImmersive()
    {
        var bad = _badPerformanceImmersive;
        _badPerformanceImmersive = false;
        return bad;
    }

    /// <summary>The hosting page reported full screen, or left it; the desktop window has no full-screen button to relabel.</summary>
    public void NotifyApplicationFullscreen(bool fullscreen) => _applicationInFullscreen = fullscreen;

    /// <summary>The hosting page's text "true" or "false", in any case; anything else is ignored.</summary>
    public void NotifyApplicationFullscreen(string fullscreen)
    {
        if (bool.TryParse(fullscreen, out bool value))
            NotifyApplicationFullscreen(value);
    }

    public void ToggleApplicationFullscreen() => NotifyApplicationFullscreen(!_applicationInFullscreen);

    /// <summary>The wind display was on when the map scene was last seen.</summary>
    public bool MeteoIsActive => StateInterfaceManager.IsKeptOn(WindLayer);

    /// <summary>Fades the overlay to opaque, in real time; it blocks the pointer meanwhile.</summary>
    public void FadeOut() => Fade(1f);

    /// <summary>Fades the overlay to transparent, in real time, and lets the pointer through again.</summary>
    public void FadeIn() => Fade(0f);

    private void Fade(float target)
    {
        StopRoutine(_fade);
        if (_FadeOverlay is not { IsAlive: true } overlay)
            return;
        _fade = StartRoutine(ScreenFade.To(overlay, target, _fadeDuraction));
    }

    private void FindOverlay()
    {
        StopRoutine(_fade);
        _FadeOverlay = SceneObject.FindIncludingInactive(FadeOverlayName)?.GetComponent<Image>();
        ClearOverlay();
    }

    private void ClearOverlay()
    {
        _FadeOverlay ??= SceneObject.FindIncludingInactive(FadeOverlayName)?.GetComponent<Image>();
        if (_FadeOverlay is { IsAlive: true } overlay)
            ScreenFade.Set(overlay, 0f);
    }
}
