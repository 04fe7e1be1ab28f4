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

/// <summary>
/// A texture whose texels live in memory and can be written; <see cref="Apply"/> marks them for upload, which the
/// window backend performs before the next draw. Texel (0, 0) is the bottom-left corner, rows go up.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private readonly Color32[] _texels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        this.width = width;
        this.height = height;
        _texels = new Color32[width * height];
    }

    public int width { get; }

    public int height { get; }

    public string name { get; set; } = "";

    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;

    public WrapMode wrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>Incremented by <see cref="Apply"/>; the backend uploads when it differs from what it holds.</summary>
    public int version { get; private set; }

    public bool isDisposed { get; private set; }

    /// <summary>The backend's GPU copy, if any. Owned by the backend; released with the texture.</summary>
    public object? gpuHandle { get; set; }

    /// <summary>Raised on dispose so that the backend can free the GPU copy.</summary>
    public static event Action<Texture2D>? disposed;

    public Span<Color32> texels => _texels;

    public Color32 GetPixel(int x, int y) => _texels[y * width + x];

    public void SetPixel(int x, int y, Color32 c) => _texels[y * width + x] = c;

    public void SetPixels32(ReadOnlySpan<Color32> source) => source.CopyTo(_texels);

    public void Fill(Color32 c) => Array.Fill(_texels, c);

    public void Apply() => version++;

    public void Dispose()
    {
        if (isDisposed) return;
        isDisposed = true;
        disposed?.Invoke(this);
        gpuHandle = null;
    }
}
