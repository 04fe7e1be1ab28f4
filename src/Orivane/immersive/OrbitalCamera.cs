using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>Circles its target: a drag gives it angular speed that coasts down, spreading fingers brings it closer.</summary>
public sealed class OrbitalCamera : CameraController
{
    public float distance = 5f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float friction = 4f;

    /// <summary>Yaw and pitch, degrees.</summary>
    public float rotationYAxis;
    public float rotationXAxis;

    /// <summary>Angular speeds, degrees per frame.</summary>
    public float velocityX;
    public float velocityY;

    protected override void Start()
    {
        Vector3 euler = transform.eulerAngles;
        rotationYAxis = euler.Y;
        rotationXAxis = euler.X > 180f ? euler.X - 360f : euler.X;
    }

    public override void Move(float delta_x, float delta_y, float scroll, bool click)
    {
        if (!clickToLook || click)
        {
            // Farther away the same drag turns faster, so that the picture moves alike.
            velocityX += delta_x * 0.1f * sensibility_X * distance * 0.002f;
            velocityY += delta_y * 0.1f * sensibility_Y * distance * 0.002f;
        }
        distance = System.Math.Clamp(distance - scroll * 0.01f * sensibility_Z, distanceMin, distanceMax);
    }

    protected override void LateUpdate()
    {
        if (target is null) return;
        rotationYAxis += velocityX;
        rotationXAxis = ClampAngle(rotationXAxis - velocityY, yMinLimit, yMaxLimit);
        Quaternion q = EulerAngles.ToQuaternion(new Vector3(rotationXAxis, rotationYAxis, 0f));
        transform.rotation = q;
        transform.position = Vector3.Transform(new Vector3(0f, 0f, -distance), q) + target.position;
        float slowdown = System.Math.Clamp(GameTime.deltaTime * friction, 0f, 1f);
        velocityX -= velocityX * slowdown;
        velocityY -= velocityY * slowdown;
    }

    /// <summary>An angle brought within one turn, then clamped.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return System.Math.Clamp(angle, min, max);
    }
}
