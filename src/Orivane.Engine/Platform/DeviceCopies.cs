namespace Orivane.Engine;

/// <summary>
/// A backend-made copy of an engine resource on the device. It holds its resource weakly so that a resource
/// dropped without Dispose can still be found and freed when unused assets are unloaded.
/// </summary>
internal abstract class DeviceCopy : IDisposable
{
    private readonly DeviceCopies _owner;
    private readonly WeakReference<BackendResource> _resource;

    protected DeviceCopy(DeviceCopies owner, BackendResource resource)
    {
        _owner = owner;
        _resource = new WeakReference<BackendResource>(resource);
        owner.Add(this);
    }

    public bool isFreed { get; private set; }

    public bool BelongsTo(DeviceCopies owner) => ReferenceEquals(owner, _owner) && !isFreed;

    public bool ResourceIsAlive => _resource.TryGetTarget(out _);

    public void Dispose()
    {
        if (isFreed) return;
        isFreed = true;
        _owner.Remove(this);
        Free();
    }

    protected abstract void Free();
}

/// <summary>Every device copy a backend has made and not yet freed.</summary>
internal sealed class DeviceCopies
{
    private readonly HashSet<DeviceCopy> _live = [];
    private readonly List<DeviceCopy> _scratch = [];

    public int count => _live.Count;

    public void Add(DeviceCopy copy) => _live.Add(copy);

    public void Remove(DeviceCopy copy) => _live.Remove(copy);

    /// <summary>The resource's copy when this backend made it and it is still valid, else null.</summary>
    public static T? Of<T>(BackendResource resource, DeviceCopies owner) where T : DeviceCopy =>
        resource.deviceCopy is T copy && copy.BelongsTo(owner) ? copy : null;

    /// <summary>Frees the copies whose resources were collected without being disposed.</summary>
    public void FreeOrphans()
    {
        _scratch.Clear();
        foreach (var copy in _live)
            if (!copy.ResourceIsAlive) _scratch.Add(copy);
        foreach (var copy in _scratch) copy.Dispose();
        _scratch.Clear();
    }

    public void FreeAll()
    {
        _scratch.Clear();
        _scratch.AddRange(_live);
        foreach (var copy in _scratch) copy.Dispose();
        _scratch.Clear();
    }
}
