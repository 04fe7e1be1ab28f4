using System.Numerics;
using Orivane.Engine;

namespace Orivane.UI;

/// <summary>
/// The loading wheel: a ring of dots fading behind the brightest, filling its rectangle and turned as its object
/// is turned about z. It stands in for the logo glyph of an icon font, which the bundled fonts do not have.
/// </summary>
public sealed class LoadingWheel : Graphic
{
    private const int Dots = 10;

    protected override void Draw(IPainter2D painter, Rect screenRect, float scale, float alpha)
    {
        var centre = screenRect.center;
        float ring = 0.4f * MathF.Min(screenRect.width, screenRect.height);
        float angle = sceneObject.transform.localEulerAngles.Z;
        var colour = EffectiveColor(alpha);
        for (int i = 0; i < Dots; i++)
        {
            // The brightest dot leads the turn; the others trail it, fading.
            float turn = (angle + i * 360f / Dots) * MathF.PI / 180f;
            var dot = centre + ring * new Vector2(MathF.Cos(turn), MathF.Sin(turn));
            float fade = 1f - i / (float)Dots;
            painter.FillCircle(dot, ring * (0.1f + 0.1f * fade), colour.WithAlpha(colour.a * fade));
        }
    }
}
