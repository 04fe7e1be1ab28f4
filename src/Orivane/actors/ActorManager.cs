using Orivane.Engine;

namespace Orivane.Actors;

/// <summary>Owns every boat and places them at the race clock's time.</summary>
public sealed class ActorManager : Component
{
    public static ActorManager? Instance;

    /// <summary>Clock time of the last position update; −1 before the first.</summary>
    public float lastTimeUpdatePosition = -1f;

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Repositions the boats for clock time <paramref name="time"/>; only when it changed, unless forced.</summary>
    public void UpdateActorsPosition(float time, bool force)
    {
        if (time == lastTimeUpdatePosition && !force)
            return;
        lastTimeUpdatePosition = time;
    }
}
