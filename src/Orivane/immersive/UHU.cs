using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// Follows a moving transform (the shown camera) after the frame's updates, axis by axis: an axis of position or
/// of Euler rotation marked fixed keeps the follower's own value, so rain can follow the camera and stay upright.
/// </summary>
public sealed class UHU : Component
{
    public Transform? target;

    /// <summary>x, y, z: true keeps the follower's own coordinate.</summary>
    public bool[] fixPositionAxis = new bool[3];

    /// <summary>Euler x, y, z: true keeps the follower's own angle.</summary>
    public bool[] fixRotationAxis = new bool[3];

    /// <summary>Added to the target's position (rain is emitted upwind of the camera).</summary>
    public Vector3 offset;

    public void setTarget(Transform? newTarget) => target = newTarget;

    protected override void LateUpdate()
    {
        if (target is null || target.sceneObject.isDestroyed || fixPositionAxis.Length != 3 || fixRotationAxis.Length != 3) return;
        transform.position = Pick(fixPositionAxis, transform.position, target.position + offset);
        transform.eulerAngles = Pick(fixRotationAxis, transform.eulerAngles, target.eulerAngles);
    }

    private static Vector3 Pick(bool[] keep, Vector3 own, Vector3 followed) =>
        new(keep[0] ? own.X : followed.X, keep[1] ? own.Y : followed.Y, keep[2] ? own.Z : followed.Z);
}
