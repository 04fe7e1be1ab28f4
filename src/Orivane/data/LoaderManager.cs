using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Data;

/// <summary>
/// The one queue of every download of race data and of the map's pictures and sounds. Queued files start
/// at the next frame's pass, only while the map scene is current and the network is reachable; several
/// may run at once. Survives scene loads.
/// </summary>
public sealed class LoaderManager : Component
{
    public static LoaderManager? Instance;

    private readonly List<LoaderFile> _files = [];

    /// <summary>Files queued and not yet finished (waiting or running).</summary>
    public int PendingCount => _files.Count;

    protected override void Awake()
    {
        if (SingleInstance.TryPublish(ref Instance, this))
            SceneObject.DontDestroyOnLoad(sceneObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Queues a download; nothing starts before the next frame's pass.</summary>
    public void LoadFile(string url, Done done, Progress progress, Fail fail) =>
        _files.Add(new LoaderFile(url, done, progress, fail));

    protected override void Update()
    {
        if (!(LevelManager.Instance?.InPlayer ?? true) || !(ConnectionManager.Instance?.HadConnection ?? true))
            return;
        for (var i = 0; i < _files.Count; i++)
        {
            var file = _files[i];
            if (!file.Started)
                StartRoutine(file.Download());
            if (file.Finished)
            {
                _files.RemoveAt(i);
                i--;
                if (_files.Count == 0)
                    CustomGarbageManager.Instance?.NotifyGCCollect();
            }
        }
    }
}
