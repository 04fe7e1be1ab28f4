using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Shell.Startup;

/// <summary>Follows the network: pauses the download cycle when it goes and resumes it when it comes back. Survives scene loads.</summary>
public sealed class ConnectionManager : Component
{
    public static ConnectionManager? Instance;

    private bool _hadConnection = true;

    /// <summary>The network was reachable at the last reading; true until the first one, so nothing waits for it.</summary>
    public bool HadConnection => _hadConnection;

    protected override void Awake()
    {
        if (SingleInstance.TryPublish(ref Instance, this))
            SceneObject.DontDestroyOnLoad(sceneObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    protected override void LateUpdate()
    {
        var reachable = Device.IsNetworkReachable;
        if (reachable == _hadConnection)
            return;
        _hadConnection = reachable;
        if (LoaderManager.Instance is { } loader)
            loader.online = reachable;
        if (reachable)
            DataManager.Instance?.NotifyGetConnection();
        else
            DataManager.Instance?.NotifyConnectionLost();
    }
}
