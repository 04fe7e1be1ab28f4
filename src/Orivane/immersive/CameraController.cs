using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>A camera of the boat that the spectator moves: drags turn it, the pinch or the wheel zooms.</summary>
public abstract class CameraController : Component
{
    /// <summary>The point of the boat looked at or sat on.</summary>
    public Transform? target;

    /// <summary>When set, only gestures with their click flag move the camera.</summary>
    public bool clickToLook;

    public float sensibility_X = 10f;
    public float sensibility_Y = 10f;
    public float sensibility_Z = 10f;

    /// <summary>A gesture of this frame: pixels dragged (y up) and pixels the fingers spread.</summary>
    public virtual void Move(float delta_x, float delta_y, float scroll, bool click) { }
}
