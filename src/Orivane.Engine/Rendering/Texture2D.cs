namespace Orivane.Engine;

/// <summary>
/// A texture whose texels live in memory and can be written; <see cref="Apply"/> marks them for upload, which the
/// window backend performs before the next draw that uses it. Texel (0, 0) is the bottom-left corner, rows go up.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly Color32[] _texels;

    public Texture2D(int width, int height) : base(width, height) => _texels = new Color32[width * height];

    /// <summary>Incremented by <see cref="Apply"/>; the backend uploads when it differs from what it holds.</summary>
    public int version { get; private set; }

    public Span<Color32> texels => _texels;

    public Color32 GetPixel(int x, int y) => _texels[y * width + x];

    public void SetPixel(int x, int y, Color32 c) => _texels[y * width + x] = c;

    public void SetPixels32(ReadOnlySpan<Color32> source) => source.CopyTo(_texels);

    public void Fill(Color32 c) => Array.Fill(_texels, c);

    public void Apply() => version++;

    /// <summary>
    /// Decodes a PNG or JPEG image with the current backend's decoder. Null (and a logged error) when the bytes
    /// are not an image it can read; the headless backend returns a 1 × 1 white texture for any bytes.
    /// </summary>
    public static Texture2D? LoadImage(byte[] data)
    {
        var backend = EngineHost.Current?.Backend
            ?? throw new InvalidOperationException("Images are decoded by the running engine's backend.");
        return backend.DecodeImage(data);
    }
}
