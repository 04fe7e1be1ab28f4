namespace Orivane.Engine;

/// <summary>
/// A render target: a colour texture and, when <see cref="depthBits"/> is not 0, a depth buffer. Cameras draw into
/// it through <see cref="Camera.targetTexture"/>; materials and the painter sample its colour.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24) : base(width, height)
    {
        if (depthBits is not (0 or 16 or 24)) throw new ArgumentOutOfRangeException(nameof(depthBits), "Depth is 0, 16 or 24 bits.");
        this.depthBits = depthBits;
    }

    public int depthBits { get; }

    /// <summary>
    /// The colour keeps a chain of halved copies, made again after each render into it, and is sampled between
    /// the two nearest to a pixel's footprint: a texture seen from afar shows no shimmer.
    /// </summary>
    public bool useMipMap { get; init; }

    /// <summary>
    /// Copies the colour into a texture of the same size and applies it. False when the backend cannot read
    /// pixels (headless), leaving the texture as it was.
    /// </summary>
    public bool ReadPixels(Texture2D destination)
    {
        if (destination.width != width || destination.height != height)
            throw new ArgumentException($"Reading a {width}×{height} target needs a texture of the same size.", nameof(destination));
        return EngineHost.Current?.Backend.ReadPixels(this, destination) ?? false;
    }
}
