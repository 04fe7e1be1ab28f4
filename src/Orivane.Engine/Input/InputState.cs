using System.Numerics;

namespace Orivane.Engine;

/// <summary>What a backend reports for one frame. Screen pixels have their origin at the bottom-left, y up.</summary>
public sealed class InputState
{
    public const int MouseButtons = 3;

    public Vector2 mousePosition;
    public readonly bool[] mouseButtons = new bool[MouseButtons];
    public float wheel;
    public readonly HashSet<Key> keysHeld = [];
    public readonly List<Touch> touches = [];
    /// <summary>Text typed this frame, for text fields.</summary>
    public string typedText = "";
}
