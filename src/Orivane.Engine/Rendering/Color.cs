/*
 * Holds colours in two forms, floats for arithmetic and bytes for texels, and converts between
 * them. Construction, WithAlpha and multiplication do not clamp, so float channels can leave 0..1
 * until ToColor32 forces them into byte range.
 */
namespace Orivane.Engine;

/// <summary>A colour with float channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// Alpha is blended like the other channels, without weighting them: clear to white at t = 0.5
    /// gives (0.5, 0.5, 0.5, 0.5), a half-transparent grey.
    /// </summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        return new Color(
            from.r + (to.r - from.r) * t,
            from.g + (to.g - from.g) * t,
            from.b + (to.b - from.b) * t,
            from.a + (to.a - from.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color32 ToColor32() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Rounding lets a byte survive FromBytes and back; clamping before the cast prevents wrapping,
    /// so 1.2 becomes 306, then 255 rather than 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A colour with byte channels, the texel format of textures.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public Color ToColor() => Color.FromBytes(r, g, b, a);
}
