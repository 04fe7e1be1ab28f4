using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>
/// Watches the frame time once the data are loaded, in windows of ten seconds: billboards are placed every
/// frame on a fast machine and every fourth on a slow one; a too-slow window thins the map (the wind arrows lose
/// their halo, antialiasing is switched off for the next start), gives the globe a cheaper look, or leaves the
/// immersive view. Survives scene loads; each map scene hands its globe over again.
/// </summary>
public sealed class PerformanceManager : Component
{
    public const int MaximumBillboardFramerate = 4;

    /// <summary>The spectator's setting for a multisampled window (1), read at start.</summary>
    public const string AntialiasingKey = "antialiasing";

    /// <summary>Mean frame duration at which a window counts as fast (below) or slow (above), seconds.</summary>
    public const float RateThreshold = 0.05f;

    public static PerformanceManager? Instance;

    /// <summary>Mean frame duration (s) above which a window is too slow.</summary>
    public float _limitDTBeforeDecreasePerformance = 0.1f;

    /// <summary>Length of one measuring window, seconds.</summary>
    public float _timeMaxDuringAnalyzing = 10f;

    /// <summary>Off for scripted captures: the frame time of a loaded machine must not change the picture.</summary>
    public bool adapts = true;

    /// <summary>The globe's surface and its cheaper material, from the current map scene.</summary>
    public MeshRenderer? _earthRenderer;
    public Material? _materialReplace;

    private bool _3dDecreased;
    private bool _thinned;
    private bool _started;
    private int _billboardFramerate = MaximumBillboardFramerate;
    private float _currentAccumulatedDT;
    private float _nbFramesAnalyzed;

    public bool Started => _started;

    /// <summary>The globe wears its cheaper material.</summary>
    public bool Decreased3D => _3dDecreased;

    /// <summary>A window was too slow: the map's costly extras give way until the next start.</summary>
    public bool Thinned => _thinned;

    /// <summary>Billboards are placed every n-th frame.</summary>
    public int BillboardFramerate => _billboardFramerate;

    protected override void Awake()
    {
        if (SingleInstance.TryPublish(ref Instance, this))
            SceneObject.DontDestroyOnLoad(sceneObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Measuring starts with the first complete batch of data and never stops.</summary>
    public void Launch() => _started = true;

    /// <summary>Billboards back to every fourth frame, and an empty window.</summary>
    public void Reset()
    {
        _billboardFramerate = MaximumBillboardFramerate;
        _currentAccumulatedDT = 0f;
        _nbFramesAnalyzed = 0f;
    }

    /// <summary>A new map scene's globe, in its own look until that scene is found too slow.</summary>
    public void SetGlobe(MeshRenderer? earth, Material? cheaper)
    {
        _earthRenderer = earth;
        _materialReplace = cheaper;
        _3dDecreased = false;
    }

    protected override void LateUpdate()
    {
        if (_started && adapts)
            AddFrame(GameTime.unscaledDeltaTime);
    }

    /// <summary>One frame's duration into the window; a full window is judged and emptied.</summary>
    public void AddFrame(float duration)
    {
        _currentAccumulatedDT += duration;
        _nbFramesAnalyzed++;
        if (_currentAccumulatedDT <= _timeMaxDuringAnalyzing)
            return;
        float mean = _currentAccumulatedDT / _nbFramesAnalyzed;
        if (mean > _limitDTBeforeDecreasePerformance)
            DecreasePerformance();
        _currentAccumulatedDT = 0f;
        _nbFramesAnalyzed = 0f;
        if (mean < RateThreshold && _billboardFramerate >= 2)
            _billboardFramerate /= 2;
        else if (mean > RateThreshold && _billboardFramerate <= 3)
            _billboardFramerate *= 2;
        _billboardFramerate = System.Math.Clamp(_billboardFramerate, 1, MaximumBillboardFramerate);
    }

    private void DecreasePerformance()
    {
        if (LevelManager.Instance is { InImmersive: true } level)
        {
            Log.Warning("The immersive view runs too slowly here: back to the map.");
            level.NotifyImmersiveBadPerformance();
            level.SwapLevel();
            return;
        }
        Thin();
        // Only the globe shown in its costly look is made cheaper.
        if (_3dDecreased || _materialReplace is null || _earthRenderer is not { IsAlive: true } earth || !earth.sceneObject.activeInHierarchy)
            return;
        Log.Warning("The globe runs too slowly here: it takes a simpler look.");
        earth.material = _materialReplace;
        _3dDecreased = true;
    }

    private void Thin()
    {
        if (_thinned)
            return;
        _thinned = true;
        Log.Warning("The map runs too slowly here: the wind arrows lose their halo.");
        if (KeyValueStore.Instance.GetInt(AntialiasingKey) == 1)
        {
            KeyValueStore.Instance.SetInt(AntialiasingKey, 0);
            Log.Warning("Antialiasing is switched off from the next start; the settings can turn it back on.");
        }
    }
}
