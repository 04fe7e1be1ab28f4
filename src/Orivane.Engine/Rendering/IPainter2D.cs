using System.Numerics;

namespace Orivane.Engine;

/// <summary>
/// Flat drawing in screen pixels (origin bottom-left, y up) for the interface and screen-space labels.
/// The window backend implements it; the headless backend measures text but draws nothing.
/// </summary>
public interface IPainter2D
{
    void FillRect(Rect rect, Color color);

    void StrokeRect(Rect rect, float thickness, Color color);

    /// <summary>Draws the part <paramref name="uv"/> (0..1, origin bottom-left) of a texture into <paramref name="dest"/>.</summary>
    void DrawTexture(Texture texture, Rect dest, Rect uv, Color tint);

    /// <summary>One line of text; <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(string text, Vector2 baselineLeft, float size, Color color, bool bold = false);

    /// <summary>Width and height of a single line of text at this pixel size, in the bundled font.</summary>
    Vector2 MeasureText(string text, float size, bool bold = false);

    void FillCircle(Vector2 center, float radius, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>; clips nest by intersection.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
