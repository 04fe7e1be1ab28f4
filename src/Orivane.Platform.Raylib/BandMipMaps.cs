using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Orivane.Platform.Raylib;

/// <summary>
/// The halved copies (mipmaps) of a render target drawn a band of whole rows at a time. A band's own rows of each
/// level it holds whole are averaged from its pixels, read back; the smaller levels are made again from a copy of
/// the last of those levels kept here. A software renderer spends some 70 ms making a 4096×2048 target's copies at
/// once, which would stall a frame; a band of 32 rows costs about a sixtieth of that.
/// </summary>
internal sealed unsafe class BandMipMaps
{
    private const int TexelBytes = 4;

    private readonly uint _framebuffer;
    private readonly uint _texture;
    private readonly int _width;
    private readonly int _height;
    private readonly int _levels;
    private readonly int _keptLevel;
    private readonly byte[] _kept;
    private byte[] _band = [];
    private byte[][] _scratch = [];

    private BandMipMaps(uint framebuffer, uint texture, int width, int height, int keptLevel)
    {
        _framebuffer = framebuffer;
        _texture = texture;
        _width = width;
        _height = height;
        _levels = 1 + (int)System.Math.Log2(System.Math.Max(width, height));
        _keptLevel = keptLevel;
        _kept = new byte[Size(width, keptLevel) * Size(height, keptLevel) * TexelBytes];
    }

    /// <summary>
    /// The halvings a band of rows from <paramref name="y"/>, <paramref name="rows"/> high, holds whole across a
    /// target this wide: 0 when it holds none.
    /// </summary>
    public static int Halvings(int width, int y, int rows)
    {
        var halvings = 0;
        while (((width | y | rows) & ((2 << halvings) - 1)) == 0) halvings++;
        return halvings;
    }

    /// <summary>Copies for bands of <paramref name="halvings"/> halvings (at least one) on a target this size.</summary>
    public static BandMipMaps For(uint framebuffer, uint texture, int width, int height, int halvings) =>
        new(framebuffer, texture, width, height, halvings);

    /// <summary>Whether a band of these many halvings fits the level kept.</summary>
    public bool Fits(int halvings) => halvings >= _keptLevel;

    /// <summary>
    /// Makes the copies of the band of rows from <paramref name="y"/>, <paramref name="rows"/> high, just drawn, and
    /// the smaller levels again.
    /// </summary>
    public void Update(int y, int rows)
    {
        var bandBytes = _width * rows * TexelBytes;
        if (_band.Length < bandBytes)
        {
            _band = new byte[bandBytes];
            _scratch = [new byte[System.Math.Max(bandBytes, _kept.Length) / 4], new byte[System.Math.Max(bandBytes, _kept.Length) / 4]];
        }
        Rlgl.EnableFramebuffer(_framebuffer);
        fixed (byte* band = _band)
            Gl.ReadPixels(0, y, _width, rows, Gl.Rgba, Gl.UnsignedByte, (nint)band);
        Rlgl.DisableFramebuffer();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        ReadOnlySpan<byte> source = _band;
        var (width, height, bottom) = (_width, rows, y);
        for (var level = 1; level < _levels; level++)
        {
            if (level == _keptLevel + 1)
            {
                source = _kept;
                (width, height, bottom) = (Size(_width, _keptLevel), Size(_height, _keptLevel), 0);
            }
            var (halfWidth, halfHeight) = (Size(width, 1), Size(height, 1));
            var target = level == _keptLevel
                ? _kept.AsSpan(bottom / 2 * halfWidth * TexelBytes, halfWidth * halfHeight * TexelBytes)
                : _scratch[level % 2].AsSpan(0, halfWidth * halfHeight * TexelBytes);
            Halve(source, width, height, target);
            fixed (byte* texels = target)
                Gl.TexSubImage2D(Gl.Texture2D, level, 0, bottom / 2, halfWidth, halfHeight, Gl.Rgba, Gl.UnsignedByte, (nint)texels);
            source = target;
            (width, height, bottom) = (halfWidth, halfHeight, bottom / 2);
        }
        Rlgl.DisableTexture();
    }

    private static int Size(int size, int level) => System.Math.Max(1, size >> level);

    /// <summary>Each texel of the halved level the rounded mean of its two-by-two block (one or two at an edge of one).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target)
    {
        var (halfWidth, halfHeight) = (Size(width, 1), Size(height, 1));
        var stride = width * TexelBytes;
        fixed (byte* from = source)
        fixed (byte* to = target)
        {
            var written = to;
            for (var row = 0; row < halfHeight; row++)
            {
                var below = from + 2 * row * stride;
                var above = from + System.Math.Min(2 * row + 1, height - 1) * stride;
                for (var column = 0; column < halfWidth; column++)
                {
                    var left = 2 * column * TexelBytes;
                    var right = System.Math.Min(2 * column + 1, width - 1) * TexelBytes;
                    for (var channel = 0; channel < TexelBytes; channel++)
                        *written++ = (byte)((below[left + channel] + below[right + channel]
                            + above[left + channel] + above[right + channel] + 2) >> 2);
                }
            }
        }
    }
}
