using System.Numerics;

namespace Orivane.Engine;

/// <summary>
/// Pointer, wheel, keys and touches for the current frame. Screen coordinates are pixels with the origin at the
/// bottom-left corner and y up. The named axes follow the common game-engine scale: "Mouse X"/"Mouse Y" are the
/// pointer movement in pixels times 0.1, "Mouse ScrollWheel" is 0.1 per wheel notch.
/// </summary>
public static class Input
{
    public const float MouseAxisScale = 0.1f;
    public const float WheelAxisScale = 0.1f;

    private static readonly bool[] Held = new bool[InputState.MouseButtons];
    private static readonly bool[] WasHeld = new bool[InputState.MouseButtons];
    private static readonly HashSet<Key> KeysHeld = [];
    private static readonly HashSet<Key> KeysWasHeld = [];
    private static readonly List<Touch> Touches = [];
    private static Vector2 _previousMouse;
    private static bool _hasPreviousMouse;

    public static Vector2 mousePosition { get; private set; }

    public static Vector2 mouseDelta { get; private set; }

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public static float mouseWheel { get; private set; }

    public static string typedText { get; private set; } = "";

    public static int touchCount => Touches.Count;

    public static bool touchSupported { get; set; }

    /// <summary>Set by the interface while the pointer is over one of its elements, so the map can ignore it.</summary>
    public static bool pointerOverInterface { get; internal set; }

    /// <summary>Set while a text field takes the typed keys, so that single-key shortcuts stand aside.</summary>
    public static bool textCaptured { get; set; }

    public static bool anyKey => KeysHeld.Count > 0 || Held[0] || Held[1] || Held[2];

    public static Touch GetTouch(int index) => Touches[index];

    public static bool GetMouseButton(int button) => (uint)button < Held.Length && Held[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < Held.Length && Held[button] && !WasHeld[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < Held.Length && !Held[button] && WasHeld[button];

    public static bool GetKey(Key key) => KeysHeld.Contains(key);

    public static bool GetKeyDown(Key key) => KeysHeld.Contains(key) && !KeysWasHeld.Contains(key);

    public static bool GetKeyUp(Key key) => !KeysHeld.Contains(key) && KeysWasHeld.Contains(key);

    public static float GetAxis(string axis) => axis switch
    {
        "Mouse X" => mouseDelta.X * MouseAxisScale,
        "Mouse Y" => mouseDelta.Y * MouseAxisScale,
        "Mouse ScrollWheel" => mouseWheel * WheelAxisScale,
        _ => 0f,
    };

    internal static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(WasHeld);
        KeysHeld.Clear();
        KeysWasHeld.Clear();
        Touches.Clear();
        mousePosition = mouseDelta = Vector2.Zero;
        mouseWheel = 0;
        typedText = "";
        _hasPreviousMouse = false;
        pointerOverInterface = false;
        textCaptured = false;
        touchSupported = false;
    }

    internal static void Apply(InputState state)
    {
        Array.Copy(Held, WasHeld, Held.Length);
        Array.Copy(state.mouseButtons, Held, Held.Length);
        KeysWasHeld.Clear();
        KeysWasHeld.UnionWith(KeysHeld);
        KeysHeld.Clear();
        KeysHeld.UnionWith(state.keysHeld);
        mousePosition = state.mousePosition;
        mouseDelta = _hasPreviousMouse ? mousePosition - _previousMouse : Vector2.Zero;
        _previousMouse = mousePosition;
        _hasPreviousMouse = true;
        mouseWheel = state.wheel;
        typedText = state.typedText;
        Touches.Clear();
        Touches.AddRange(state.touches);
    }
}
