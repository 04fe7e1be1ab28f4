using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>Measures frame times once the data are loaded, to thin out work on slow machines.</summary>
public sealed class PerformanceManager : Component
{
    public static PerformanceManager? Instance;

    private bool _started;
    private int _billboardFramerate = 4;

    public bool Started => _started;

    /// <summary>Billboards are placed every n-th frame.</summary>
    public int BillboardFramerate => _billboardFramerate;

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public void Launch() => _started = true;

    public void Reset() => _billboardFramerate = 4;
}
