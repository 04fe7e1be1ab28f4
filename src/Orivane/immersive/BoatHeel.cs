using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// Heels the boat's model with the wind on the beam: turns the model (built up +z) upright about the bow and
/// leans it to leeward by the pose's roll intensity.
/// </summary>
public sealed class BoatHeel : Component
{
    /// <summary>Degrees of heel per unit of roll intensity (a multihull heels less).</summary>
    public float heelPerRoll = 1f;

    private BoatAnimation? _animation;

    protected override void Start() => _animation = transform.parent?.sceneObject.GetComponent<BoatAnimation>();

    protected override void LateUpdate()
    {
        float heel = (_animation?.rollIntensity ?? 0f) * heelPerRoll;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (heel - 90f) * 0.017453292f);
    }
}
