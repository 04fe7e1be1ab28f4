using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>
/// Debounced clean-ups: a burst of requests gives one garbage collection (or one unloading of unused assets),
/// five seconds after the last request and at most about ten seconds after the first. The collection is the
/// runtime's choice and runs in the background: a forced, blocking full collection of a large store stops the
/// frame loop for seconds while the race is on screen.
/// </summary>
public sealed class CustomGarbageManager : Component
{
    public static CustomGarbageManager? Instance;

    public float _timeCheckCollect = 5f;
    public float _timeCheckResourcesUnloaded = 5f;

    private bool _collectProgrammed;
    private bool _resourcesUnloadedProgrammed;
    private float _originGCCollect;
    private float _originUnloadResources;

    public bool CollectProgrammed => _collectProgrammed;

    public bool ResourcesUnloadedProgrammed => _resourcesUnloadedProgrammed;

    private LoaderManager? _loader;

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    /// <summary>The loader's emptied queue asks for a collection.</summary>
    protected override void Start()
    {
        _loader = LoaderManager.Instance;
        if (_loader is not null)
            _loader.QueueEmptied += NotifyGCCollect;
    }

    protected override void OnDestroy()
    {
        if (_loader is not null)
            _loader.QueueEmptied -= NotifyGCCollect;
        SingleInstance.Release(ref Instance, this);
    }

    public void NotifyGCCollect() =>
        Debounce(GCCollect, ref _collectProgrammed, ref _originGCCollect, _timeCheckCollect);

    public void NotifyUnloadResources() =>
        Debounce(UnloadResources, ref _resourcesUnloadedProgrammed, ref _originUnloadResources, _timeCheckResourcesUnloaded);

    public void GCCollect()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
        _collectProgrammed = false;
    }

    public void UnloadResources()
    {
        Assets.UnloadUnused();
        _resourcesUnloadedProgrammed = false;
    }

    /// <summary>Before a scene switch: what is pending runs now instead of in the next scene.</summary>
    public void CancelAllCleanProgrammed()
    {
        if (_collectProgrammed)
        {
            CancelInvoke(GCCollect);
            GCCollect();
        }
        if (_resourcesUnloadedProgrammed)
        {
            CancelInvoke(UnloadResources);
            UnloadResources();
        }
    }

    /// <summary>
    /// The first request schedules the action; each later one pushes it back, until the first is more than twice
    /// the delay old, when it runs at once.
    /// </summary>
    private void Debounce(Action action, ref bool programmed, ref float origin, float delay)
    {
        if (!programmed)
        {
            Invoke(action, delay);
            programmed = true;
            origin = GameTime.unscaledTime;
            return;
        }
        CancelInvoke(action);
        if (GameTime.unscaledTime - origin > 2f * delay)
            action();
        else
            Invoke(action, delay);
    }
}
