namespace Orivane.Engine;

/// <summary>
/// An engine resource with a copy on the device (GPU buffers and textures, a decoded sound). The backend makes
/// the copy when it first needs it and is its only owner: it frees it when the resource is disposed, when the
/// resource has been collected and unused assets are unloaded, and at shutdown.
/// </summary>
public abstract class BackendResource : IDisposable
{
    public string name { get; set; } = "";

    public bool isDisposed { get; private set; }

    /// <summary>The backend's copy; its Dispose frees the device memory. Null until the backend makes one.</summary>
    internal IDisposable? deviceCopy;

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        ReleaseDeviceCopy();
        OnDisposed();
    }

    /// <summary>Frees the device copy now; the backend makes a new one the next time it needs it.</summary>
    internal void ReleaseDeviceCopy()
    {
        deviceCopy?.Dispose();
        deviceCopy = null;
    }

    protected virtual void OnDisposed() { }

    public override string ToString() => name.Length > 0 ? name : GetType().Name;
}
