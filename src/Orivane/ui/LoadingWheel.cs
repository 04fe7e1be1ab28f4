using System.Numerics;
using Orivane.Engine;

namespace Orivane.UI;

/// <summary>
/// The loading wheel: a ring of dots fading behind the brightest, turning at −50° a second in real time, drawn
/// above a point of the screen given as fractions of its width and height. It stands in for the logo glyph of an
/// icon font, which the bundled fonts do not have.
/// </summary>
public sealed class LoadingWheel : Component, IScreenDrawable
{
    public const float DegreesPerSecond = -50f;
    private const int Dots = 10;

    /// <summary>Centre of the ring, as fractions of the screen (origin bottom-left).</summary>
    public Vector2 anchor = new(0.5f, 0.5f);

    /// <summary>Radius of the ring, as a fraction of the screen's height.</summary>
    public float radius = 0.03f;

    public Color color = Color.white;

    /// <summary>Above the interface canvases of its scene (order 0), below the fade overlay.</summary>
    public int drawOrder { get; set; } = 1;

    /// <summary>The ring's turn, in degrees; it moves with real time, whatever the clock's speed.</summary>
    public float angle { get; private set; }

    protected override void OnEnable() => ScreenDrawables.Register(this);

    protected override void OnDisable() => ScreenDrawables.Unregister(this);

    protected override void Update() => angle = (angle + DegreesPerSecond * GameTime.unscaledDeltaTime) % 360f;

    public void Draw(IPainter2D painter)
    {
        var centre = new Vector2(anchor.X * Screen.width, anchor.Y * Screen.height);
        float ring = radius * Screen.height;
        for (int i = 0; i < Dots; i++)
        {
            // The brightest dot leads the turn; the others trail it, fading.
            float turn = (angle + i * 360f / Dots) * MathF.PI / 180f;
            var dot = centre + ring * new Vector2(MathF.Cos(turn), MathF.Sin(turn));
            float fade = 1f - i / (float)Dots;
            painter.FillCircle(dot, ring * (0.1f + 0.1f * fade), color.WithAlpha(color.a * fade));
        }
    }
}
