using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>Sits on a point of the deck; a drag looks around, within a pitch range, and never rolls.</summary>
public sealed class FPSCamera : CameraController
{
    public float minAngle = -30f;
    public float maxAngle = 70f;

    /// <summary>Pitch looking up, degrees.</summary>
    public float eulerX;

    protected override void Start() => eulerX = 0f;

    public override void Move(float delta_x, float delta_y, float scroll, bool click)
    {
        if (clickToLook && !click) return;
        float yaw = delta_x * 0.01f * sensibility_X;
        eulerX = System.Math.Clamp(eulerX + delta_y * 0.01f * sensibility_Y, minAngle, maxAngle);
        Vector3 euler = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(-eulerX, euler.Y + yaw, 0f);
    }

    protected override void LateUpdate()
    {
        if (target is not null)
            transform.position = target.position;
    }
}
