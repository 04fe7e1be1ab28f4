using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>Keeps its object over a target (the shown camera), on the axes asked, with an offset.</summary>
public sealed class UHU : Component
{
    public Transform? target;
    public bool followX = true;
    public bool followY = true;
    public bool followZ = true;
    public Vector3 offset;

    public void setTarget(Transform? newTarget) => target = newTarget;

    protected override void LateUpdate()
    {
        if (target is null || target.sceneObject.isDestroyed) return;
        Vector3 at = transform.position, to = target.position + offset;
        transform.position = new Vector3(followX ? to.X : at.X, followY ? to.Y : at.Y, followZ ? to.Z : at.Z);
    }
}
