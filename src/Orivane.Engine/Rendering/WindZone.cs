using System.Numerics;

namespace Orivane.Engine;

/// <summary>Moving air over the whole scene: it blows along its object's forward axis at <see cref="windMain"/> units a second.</summary>
public sealed class WindZone : Component
{
    public float windMain;

    /// <summary>The air's velocity, world units a second.</summary>
    public Vector3 velocity => transform.forward * windMain;
}
