namespace Orivane.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted, with <see cref="Image.preserveAspect"/>).</summary>
    Simple,

    /// <summary>Nine patches: the corners keep their size (<see cref="Image.border"/>), edges and centre stretch.</summary>
    Sliced,
}

/// <summary>
/// A sprite (a part of a texture or render target) tinted by <see cref="Graphic.color"/>, or a plain rectangle of that colour when it
/// has no sprite. A simple image can show only its left part (<see cref="fillAmount"/>), for progress bars.
/// </summary>
public sealed class Image : Graphic, ILayoutSource
{
    public Texture? sprite { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates, origin bottom-left.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>Sliced images: the corner sizes in texels, drawn as as many canvas units.</summary>
    public RectOffset border { get; set; }

    /// <summary>Simple images: fit the sprite inside the rectangle, centred, keeping its proportions.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Simple images: the shown fraction of the width, from the left (0..1).</summary>
    public float fillAmount { get; set; } = 1f;

    float ILayoutSource.GetMinSize(int axis) => 0f;

    /// <summary>The sprite's part in texels, one canvas unit each.</summary>
    float ILayoutSource.GetPreferredSize(int axis) =>
        sprite is null ? 0f : axis == 0 ? sprite.width * uvRect.width : sprite.height * uvRect.height;

    float ILayoutSource.GetFlexibleSize(int axis) => 0f;

    protected internal override void Draw(IPainter2D painter, Rect screenRect, float scale, float alpha)
    {
        var c = EffectiveColor(alpha);
        if (c.a <= 0f || screenRect.width <= 0f || screenRect.height <= 0f) return;
        var texture = sprite is { isDisposed: false } s ? s : null;

        if (type == ImageType.Sliced && texture is not null)
        {
            DrawSliced(painter, texture, screenRect, scale, c);
            return;
        }

        var dest = screenRect;
        var uv = uvRect;
        if (preserveAspect && texture is not null) dest = Fit(dest, texture.width * uv.width, texture.height * uv.height);
        var fill = type == ImageType.Simple ? System.Math.Clamp(fillAmount, 0f, 1f) : 1f;
        if (fill <= 0f) return;
        if (fill < 1f)
        {
            dest = dest with { width = dest.width * fill };
            uv = uv with { width = uv.width * fill };
        }
        if (texture is null) painter.FillRect(dest, c);
        else painter.DrawTexture(texture, dest, uv, c);
    }

    private static Rect Fit(Rect rect, float contentWidth, float contentHeight)
    {
        if (contentWidth <= 0f || contentHeight <= 0f) return rect;
        var k = System.Math.Min(rect.width / contentWidth, rect.height / contentHeight);
        var w = contentWidth * k;
        var h = contentHeight * k;
        return new Rect(rect.x + (rect.width - w) / 2f, rect.y + (rect.height - h) / 2f, w, h);
    }

    private void DrawSliced(IPainter2D painter, Texture texture, Rect dest, float scale, Color c)
    {
        // Corners shrink together when the rectangle is smaller than two borders.
        var shrinkX = System.Math.Min(1f, dest.width / System.Math.Max(border.horizontal * scale, 1e-3f));
        var shrinkY = System.Math.Min(1f, dest.height / System.Math.Max(border.vertical * scale, 1e-3f));
        ReadOnlySpan<float> x = [dest.xMin, dest.xMin + border.left * scale * shrinkX, dest.xMax - border.right * scale * shrinkX, dest.xMax];
        ReadOnlySpan<float> y = [dest.yMin, dest.yMin + border.bottom * scale * shrinkY, dest.yMax - border.top * scale * shrinkY, dest.yMax];
        var uv = uvRect;
        ReadOnlySpan<float> u = [uv.xMin, uv.xMin + border.left / texture.width, uv.xMax - border.right / texture.width, uv.xMax];
        ReadOnlySpan<float> v = [uv.yMin, uv.yMin + border.bottom / texture.height, uv.yMax - border.top / texture.height, uv.yMax];
        for (var row = 0; row < 3; row++)
        for (var column = 0; column < 3; column++)
        {
            var w = x[column + 1] - x[column];
            var h = y[row + 1] - y[row];
            if (w <= 0f || h <= 0f) continue;
            painter.DrawTexture(texture, new Rect(x[column], y[row], w, h),
                new Rect(u[column], v[row], u[column + 1] - u[column], v[row + 1] - v[row]), c);
        }
    }
}
