/*
 * Pairs engine keys with raylib's in one table and derives from it a lookup by key code.
 * RaylibBackend uses both: once a frame it walks Map to ask which keys are held, and it looks up
 * the codes from raylib's press queue in ByCode, passing over codes that have no entry. One pair
 * added here thus serves both held keys and presses.
 */
using Raylib_cs;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;

/// <summary>The engine's keys and the window's, side by side. Plus is the shifted equal key.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// Must stay above ByCode: static fields are initialised in the order they are written, and
    /// ByCode is built from this one. A raylib key may stand in one pair only, since ToDictionary
    /// throws on a duplicate and the class would then fail to initialise. Key.Plus has no pair; the
    /// backend adds it when Equal comes with a shift key. F12 is listed, but while WindowEvents is
    /// attached the backend takes it from there as well.
    /// </summary>
    public static readonly (Key key, KeyboardKey raylib)[] Map =
    [
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Slash, KeyboardKey.Slash),
        (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
        (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadSubtract, KeyboardKey.KpSubtract), (Key.KeypadEnter, KeyboardKey.KpEnter),
        (Key.A, KeyboardKey.A), (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.D, KeyboardKey.D), (Key.E, KeyboardKey.E),
        (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J),
        (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O),
        (Key.P, KeyboardKey.P), (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.W, KeyboardKey.W), (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y),
        (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three),
        (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven),
        (Key.Digit8, KeyboardKey.Eight), (Key.Digit9, KeyboardKey.Nine),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    ];

    /// <summary>The engine's key for each of the window's key codes.</summary>
    public static readonly Dictionary<int, Key> ByCode = Map.ToDictionary(pair => (int)pair.raylib, pair => pair.key);
}
