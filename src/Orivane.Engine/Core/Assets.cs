namespace Orivane.Engine;

/// <summary>Asks the owners of loaded resources to release those no longer used.</summary>
public static class Assets
{
    public static event Action? unloadUnusedRequested;

    public static int unloadRequests { get; private set; }

    public static void UnloadUnused()
    {
        unloadRequests++;
        unloadUnusedRequested?.Invoke();
        GC.Collect();
    }

    internal static void Reset()
    {
        unloadUnusedRequested = null;
        unloadRequests = 0;
    }
}
