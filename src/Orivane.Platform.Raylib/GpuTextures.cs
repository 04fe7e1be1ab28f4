using Raylib_cs;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;
using Raylib = Raylib_cs.Raylib;

/// <summary>A GPU texture holding a <see cref="Texture2D"/>'s texels as of its last upload.</summary>
internal sealed unsafe class GpuTexture : DeviceCopy
{
    private GpuTexture(DeviceCopies owner, Texture2D texture, uint id) : base(owner, texture) => this.id = id;

    public uint id { get; }

    public int uploadedVersion { get; private set; } = -1;

    private (FilterMode filter, WrapMode wrap)? _sampling;

    /// <summary>The texture's GPU id after uploading what changed since the last use.</summary>
    public static uint Prepare(Texture2D texture, DeviceCopies copies)
    {
        var copy = DeviceCopies.Of<GpuTexture>(texture, copies);
        if (copy is null)
        {
            uint id;
            fixed (Color32* texels = texture.texels)
                id = Rlgl.LoadTexture(texels, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
            copy = new GpuTexture(copies, texture, id) { uploadedVersion = texture.version };
            texture.ReleaseDeviceCopy();
            texture.deviceCopy = copy;
            texture.Uploaded();
        }
        else if (copy.uploadedVersion != texture.version)
        {
            fixed (Color32* texels = texture.texels)
                Rlgl.UpdateTexture(copy.id, 0, 0, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, texels);
            copy.uploadedVersion = texture.version;
            texture.Uploaded();
        }
        if (copy._sampling != (texture.filterMode, texture.wrapMode))
        {
            Sampling.Apply(copy.id, texture.filterMode, texture.wrapMode);
            copy._sampling = (texture.filterMode, texture.wrapMode);
        }
        return copy.id;
    }

    protected override void Free() => Rlgl.UnloadTexture(id);
}

/// <summary>A framebuffer with a colour texture and a depth buffer for a <see cref="RenderTexture"/>.</summary>
internal sealed unsafe class GpuRenderTarget : DeviceCopy
{
    private (FilterMode filter, WrapMode wrap)? _sampling;
    private BandMipMaps? _bands;

    private GpuRenderTarget(DeviceCopies owner, RenderTexture texture, RenderTexture2D target) : base(owner, texture) =>
        this.target = target;

    public RenderTexture2D target { get; }

    public static GpuRenderTarget Prepare(RenderTexture texture, DeviceCopies copies)
    {
        var copy = DeviceCopies.Of<GpuRenderTarget>(texture, copies);
        if (copy is null)
        {
            var made = texture is { depthBits: 0, useMipMap: true }
                ? WithLevels(texture)
                : Raylib.LoadRenderTexture(texture.width, texture.height);
            copy = new GpuRenderTarget(copies, texture, made);
            texture.ReleaseDeviceCopy();
            texture.deviceCopy = copy;
        }
        if (copy._sampling != (texture.filterMode, texture.wrapMode))
        {
            Sampling.Apply(copy.target.Texture.Id, texture.filterMode, texture.wrapMode, texture.useMipMap);
            copy._sampling = (texture.filterMode, texture.wrapMode);
        }
        return copy;
    }

    /// <summary>
    /// A target of a colour texture alone with every halved level made at once, empty, for a target drawn in bands
    /// (raylib's own always has a depth buffer, which on a software renderer costs as much again to make).
    /// </summary>
    private static RenderTexture2D WithLevels(RenderTexture texture)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        var levels = 1 + (int)System.Math.Log2(System.Math.Max(texture.width, texture.height));
        Gl.GenTextures(1, out var colour);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(colour);
        if (!Gl.TryTexStorage2D(Gl.Texture2D, levels, Gl.Rgba8, texture.width, texture.height))
        {
            for (int level = 0, width = texture.width, height = texture.height; level < levels; level++)
            {
                Gl.TexImage2D(Gl.Texture2D, level, Gl.Rgba8, width, height, 0, Gl.Rgba, Gl.UnsignedByte, 0);
                (width, height) = (System.Math.Max(1, width / 2), System.Math.Max(1, height / 2));
            }
        }
        Rlgl.DisableTexture();
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer)) Log.Warning($"Render target \"{texture.name}\" is not complete.");
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Raylib_cs.Texture2D
            {
                Id = colour, Width = texture.width, Height = texture.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8,
            },
        };
    }

    /// <summary>
    /// After a render into the viewport (<paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/>,
    /// <paramref name="rows"/>): the target's halved copies again, when it keeps them; of that band alone when it
    /// is a band of whole rows and the target was made with its levels.
    /// </summary>
    public void Rendered(RenderTexture texture, int x, int y, int width, int rows)
    {
        if (!texture.useMipMap) return;
        var colour = target.Texture;
        var band = colour.Mipmaps > 1 && x == 0 && width == colour.Width && rows < colour.Height;
        var halvings = band ? BandMipMaps.Halvings(colour.Width, y, rows) : 0;
        if (halvings > 0 && _bands?.Fits(halvings) != false)
        {
            _bands ??= BandMipMaps.For(target.Id, colour.Id, colour.Width, colour.Height, halvings);
            _bands.Update(y, rows);
        }
        else
        {
            var levels = 1;
            Rlgl.GenTextureMipmaps(colour.Id, colour.Width, colour.Height, colour.Format, &levels);
        }
        // Making them sets the texture's own minifying filter: the sampling asked for holds.
        Sampling.Apply(colour.Id, texture.filterMode, texture.wrapMode, mipmaps: true);
    }

    protected override void Free() => Raylib.UnloadRenderTexture(target);
}

internal static class Sampling
{
    public static void Apply(uint textureId, FilterMode filter, WrapMode wrap, bool mipmaps = false)
    {
        var f = filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        var w = wrap == WrapMode.Repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        var min = !mipmaps ? f : filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_MIP_NEAREST : Rlgl.TEXTURE_FILTER_MIP_LINEAR;
        Rlgl.TextureParameters(textureId, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(textureId, Rlgl.TEXTURE_MAG_FILTER, f);
        Rlgl.TextureParameters(textureId, Rlgl.TEXTURE_WRAP_S, w);
        Rlgl.TextureParameters(textureId, Rlgl.TEXTURE_WRAP_T, w);
    }
}
