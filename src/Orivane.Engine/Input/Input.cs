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

    // Changes the backend reported that no frame has shown yet. A frame shows at most one change of each button
    // and key, so a press released before the frame read it is down for one frame and up the next: no press is
    // lost, whatever the frame time.
    private static readonly int[] PendingButtonChanges = new int[InputState.MouseButtons];
    private static readonly bool[] BackendHeld = new bool[InputState.MouseButtons];
    private static readonly Dictionary<Key, int> PendingKeyChanges = [];
    private static readonly HashSet<Key> BackendKeys = [];
    private static readonly HashSet<Key> KeysToUpdate = [];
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

    /// <summary>The wheel belongs to the interface element under the pointer (see <see cref="Canvas.takesWheel"/>).</summary>
    public static bool wheelOverInterface { get; internal set; }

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
        Array.Clear(PendingButtonChanges);
        Array.Clear(BackendHeld);
        PendingKeyChanges.Clear();
        BackendKeys.Clear();
        Touches.Clear();
        mousePosition = mouseDelta = Vector2.Zero;
        mouseWheel = 0;
        typedText = "";
        _hasPreviousMouse = false;
        pointerOverInterface = false;
        textCaptured = false;
        wheelOverInterface = false;
        touchSupported = false;
    }

    internal static void Apply(InputState state)
    {
        Array.Copy(Held, WasHeld, Held.Length);
        for (var b = 0; b < Held.Length; b++)
        {
            PendingButtonChanges[b] += Changes(BackendHeld[b], state.mouseButtons[b], state.mouseButtonPresses[b]);
            BackendHeld[b] = state.mouseButtons[b];
            if (PendingButtonChanges[b] == 0) continue;
            Held[b] = !Held[b];
            PendingButtonChanges[b]--;
        }
        ApplyKeys(state);
        mousePosition = state.mousePosition;
        mouseDelta = _hasPreviousMouse ? mousePosition - _previousMouse : Vector2.Zero;
        _previousMouse = mousePosition;
        _hasPreviousMouse = true;
        mouseWheel = state.wheel;
        typedText = state.typedText;
        Touches.Clear();
        Touches.AddRange(state.touches);
    }

    private static void ApplyKeys(InputState state)
    {
        KeysWasHeld.Clear();
        KeysWasHeld.UnionWith(KeysHeld);
        KeysToUpdate.Clear();
        KeysToUpdate.UnionWith(BackendKeys);
        KeysToUpdate.UnionWith(state.keysHeld);
        KeysToUpdate.UnionWith(state.keyPresses);
        KeysToUpdate.UnionWith(PendingKeyChanges.Keys);
        foreach (var key in KeysToUpdate)
        {
            var presses = 0;
            foreach (var pressed in state.keyPresses)
                if (pressed == key) presses++;
            var pending = PendingKeyChanges.GetValueOrDefault(key) + Changes(BackendKeys.Contains(key), state.keysHeld.Contains(key), presses);
            if (pending > 0)
            {
                if (!KeysHeld.Remove(key)) KeysHeld.Add(key);
                pending--;
            }
            if (pending == 0) PendingKeyChanges.Remove(key);
            else PendingKeyChanges[key] = pending;
        }
        BackendKeys.Clear();
        BackendKeys.UnionWith(state.keysHeld);
    }

    /// <summary>How many downs and ups lead from one held state to the next with that many presses between.</summary>
    private static int Changes(bool heldBefore, bool heldAfter, int presses)
    {
        if (presses == 0) return heldBefore == heldAfter ? 0 : 1;
        // Every press starts from up (a held button is released first); the last one ends down unless released.
        return (heldBefore ? 2 : 1) + 2 * (presses - 1) + (heldAfter ? 0 : 1);
    }
}
