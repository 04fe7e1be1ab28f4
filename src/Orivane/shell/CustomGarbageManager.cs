using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>
/// Debounced garbage collection: a burst of requests gives one collection, at most about ten seconds after the
/// first. The collection is the runtime's choice and runs in the background: a forced, blocking full collection
/// of a large store stops the frame loop for seconds while the race is on screen.
/// </summary>
public sealed class CustomGarbageManager : Component
{
    public static CustomGarbageManager? Instance;

    public float _timeCheckCollect = 5f;

    private bool _collectProgrammed;
    private float _originGCCollect;

    public bool CollectProgrammed => _collectProgrammed;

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

    public void NotifyGCCollect()
    {
        if (!_collectProgrammed)
        {
            Invoke(GCCollect, _timeCheckCollect);
            _collectProgrammed = true;
            _originGCCollect = GameTime.unscaledTime;
            return;
        }
        CancelInvoke(GCCollect);
        if (GameTime.unscaledTime - _originGCCollect > 2f * _timeCheckCollect)
            GCCollect();
        else
            Invoke(GCCollect, _timeCheckCollect);
    }

    public void GCCollect()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
        _collectProgrammed = false;
    }
}
