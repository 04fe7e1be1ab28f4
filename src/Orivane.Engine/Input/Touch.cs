using System.Numerics;

namespace Orivane.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// One finger on the screen this frame, in screen pixels (origin bottom-left). <paramref name="deltaTime"/> is
/// the seconds since the finger's previous event, which a device may report apart from the frames; 0 when unknown.
/// </summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, float deltaTime = 0f);
