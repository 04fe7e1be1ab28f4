using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>The spectator's interface choices, restored between sessions.</summary>
public sealed class StateInterfaceManager : Component
{
    public static StateInterfaceManager? Instance;

    /// <summary>The race configuration has been applied: the items that need the race data may be restored.</summary>
    public bool _isBefore;

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public void InitialiseInterfaceBefore() => _isBefore = true;
}
