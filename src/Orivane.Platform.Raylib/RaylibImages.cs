/*
 * Turns PNG or JPEG bytes into a texture, and copies a render target's pixels back from the GPU
 * into an existing one. Both paths go through memory that raylib allocates, which is copied into
 * the texture's texels and released in a finally block, even when the copy throws.
 */
using Raylib_cs;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;
using Raylib = Raylib_cs.Raylib;

/// <summary>PNG and JPEG decoding into textures whose first row is the bottom one.</summary>
internal static unsafe class RaylibImages
{
    public static Texture2D? Decode(byte[] data)
    {
        var span = data.AsSpan();
        // The format is told from the leading bytes because raylib's memory loader wants a file
        // extension; data shorter than a signature matches none and ends as null.
        var type = span.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) ? ".png"
            : span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]) ? ".jpg"
            : null;
        if (type is null)
        {
            Log.Error("Image is neither PNG nor JPEG.");
            return null;
        }
        Raylib_cs.Image image;
        fixed (byte* bytes = data)
        using (var fileType = type.ToAnsiBuffer())
            image = Raylib.LoadImageFromMemory(fileType.AsPointer(), bytes, data.Length);
        if (!Raylib.IsImageValid(image))
        {
            Log.Error("Image could not be decoded.");
            return null;
        }
        try
        {
            // Four bytes a pixel in RGBA order is the layout the Color32 span below reads,
            // whatever format the file had.
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(&image);
            var texture = new Texture2D(image.Width, image.Height);
            new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).CopyTo(texture.texels);
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Copies a render target's colour (rows already bottom first) into a texture of its size.</summary>
    public static void ReadInto(RenderTexture2D target, Texture2D destination)
    {
        // The destination's size describes the read, so it has to equal the target's.
        var pixels = Rlgl.ReadTexturePixels(target.Texture.Id, destination.width, destination.height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels is null) return;
        try
        {
            new ReadOnlySpan<Color32>(pixels, destination.width * destination.height).CopyTo(destination.texels);
            destination.Apply();
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }
}
