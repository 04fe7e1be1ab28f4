namespace Orivane.Engine;

/// <summary>
/// A texture whose texels live in memory and can be written; <see cref="Apply"/> marks them for upload, which the
/// window backend performs before the next draw that uses it. Texel (0, 0) is the bottom-left corner, rows go up.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _texels;
    private bool _releaseOnUpload;

    public Texture2D(int width, int height) : base(width, height) => _texels = new Color32[width * height];

    /// <summary>Incremented by <see cref="Apply"/>; the backend uploads when it differs from what it holds.</summary>
    public int version { get; private set; }

    /// <summary>False once the texels were let go at their upload (see <see cref="Apply"/>).</summary>
    public bool isReadable { get; private set; } = true;

    public Span<Color32> texels => isReadable ? _texels
        : throw new InvalidOperationException($"The texels of \"{name}\" were let go at its upload.");

    public Color32 GetPixel(int x, int y) => texels[y * width + x];

    public void SetPixel(int x, int y, Color32 c) => texels[y * width + x] = c;

    public void SetPixels32(ReadOnlySpan<Color32> source) => source.CopyTo(texels);

    public void Fill(Color32 c) => texels.Fill(c);

    /// <summary>
    /// Marks the texels for upload. With <paramref name="makeNoLongerReadable"/> the texture keeps no copy of them
    /// once uploaded: for a large texture that is drawn but never read or written again.
    /// </summary>
    public void Apply(bool makeNoLongerReadable = false)
    {
        version++;
        _releaseOnUpload = makeNoLongerReadable;
    }

    /// <summary>The backend holds the current texels.</summary>
    internal void Uploaded()
    {
        if (!_releaseOnUpload)
            return;
        _texels = [];
        isReadable = false;
    }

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
