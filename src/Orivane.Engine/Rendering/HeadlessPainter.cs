using System.Numerics;

namespace Orivane.Engine;

/// <summary>
/// Draws nothing; measures text with a fixed advance of 0.55 × size per character and a line height of size,
/// close enough to the bundled font for layout to be tested without a window.
/// </summary>
public sealed class HeadlessPainter : IPainter2D
{
    public const float CharacterAdvance = 0.55f;

    private int _clipDepth;

    /// <summary>Clips pushed and not yet popped; a balanced frame ends at zero.</summary>
    public int clipDepth => _clipDepth;

    public void FillRect(Rect rect, Color color) { }

    public void StrokeRect(Rect rect, float thickness, Color color) { }

    public void DrawTexture(Texture texture, Rect dest, Rect uv, Color tint) { }

    public void DrawText(string text, Vector2 baselineLeft, float size, Color color, bool bold = false) { }

    public Vector2 MeasureText(string text, float size, bool bold = false) =>
        new(text.Length * CharacterAdvance * size, size);

    public void FillCircle(Vector2 center, float radius, Color color) { }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }

    public void PushClip(Rect rect) => _clipDepth++;

    public void PopClip() => _clipDepth = System.Math.Max(0, _clipDepth - 1);
}
