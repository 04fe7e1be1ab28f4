using System.Numerics;

namespace Orivane.Engine;

/// <summary>What a backend reports for one frame. Screen pixels have their origin at the bottom-left, y up.</summary>
public sealed class InputState
{
    public const int MouseButtons = 3;

    public Vector2 mousePosition;
    public readonly bool[] mouseButtons = new bool[MouseButtons];
    /// <summary>
    /// Presses since the previous frame, counted even when the button was released again before the frame read it.
    /// A backend that cannot see them leaves zeros and the held states alone tell the transitions.
    /// </summary>
    public readonly int[] mouseButtonPresses = new int[MouseButtons];
    public float wheel;
    public readonly HashSet<Key> keysHeld = [];
    /// <summary>One entry per key press since the previous frame, as for <see cref="mouseButtonPresses"/>.</summary>
    public readonly List<Key> keyPresses = [];
    public readonly List<Touch> touches = [];
    /// <summary>Text typed this frame, for text fields.</summary>
    public string typedText = "";
}
