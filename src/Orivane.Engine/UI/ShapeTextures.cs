namespace Orivane.Engine;

/// <summary>Small white textures drawn tinted, for interface shapes the painter has no primitive for.</summary>
public static class ShapeTextures
{
    /// <summary>
    /// A white rounded rectangle with smooth corners of <paramref name="radius"/> texels. Use it as a sliced
    /// image's sprite with a border of <paramref name="radius"/> on every side, so the corners keep their shape at
    /// any size.
    /// </summary>
    public static Texture2D RoundedRectangle(int radius)
    {
        radius = System.Math.Max(1, radius);
        var size = 2 * radius + 2;
        var texture = new Texture2D(size, size) { name = $"RoundedRectangle{radius}", filterMode = FilterMode.Bilinear };
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the texel centre to the nearest corner circle's centre, outside the straight parts.
            var dx = System.Math.Max(0f, System.Math.Max(radius - (x + 0.5f), x + 0.5f - (size - radius)));
            var dy = System.Math.Max(0f, System.Math.Max(radius - (y + 0.5f), y + 0.5f - (size - radius)));
            var coverage = System.Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(coverage * 255f)));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Gives an image rounded corners: a rounded-rectangle sprite, sliced so the corners keep their shape.</summary>
    public static Image MakeRounded(Image image, int radius)
    {
        image.sprite = RoundedRectangle(radius);
        image.type = ImageType.Sliced;
        image.border = new RectOffset(radius, radius, radius, radius);
        return image;
    }
}
