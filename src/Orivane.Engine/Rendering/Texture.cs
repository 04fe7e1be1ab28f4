namespace Orivane.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}

/// <summary>What materials and the painter can sample: a texel texture or a render target's colour.</summary>
public abstract class Texture : BackendResource
{
    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        this.width = width;
        this.height = height;
    }

    public int width { get; }

    public int height { get; }

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public WrapMode wrapMode { get; set; } = WrapMode.Clamp;
}
