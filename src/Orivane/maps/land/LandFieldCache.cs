using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Orivane.Engine;

namespace Orivane.Maps.Land;

/// <summary>
/// Keeps the land field's texels between runs, so that it is built once rather than at every start. A cached
/// field is named after a hash of the polygons it was made from, its size and the field's format, so that a new
/// data file or a new format builds it afresh; a file that cannot be read or written is logged and skipped.
/// </summary>
public static class LandFieldCache
{
    /// <summary>Changes whenever the field's channels are computed differently.</summary>
    public const int FormatVersion = 1;

    public static string DefaultFolder => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "Orivane", "cache");

    /// <summary>The field of <paramref name="sourceBytes"/> from the cache in <paramref name="folder"/>, else built and stored.</summary>
    public static Texture2D LoadOrBuild(byte[] sourceBytes, int width, int height, string folder, Func<Texture2D> build)
    {
        var path = Path.Combine(folder, FileName(sourceBytes, width, height));
        if (TryLoad(path, width, height) is { } cached) return cached;
        var field = build();
        Store(path, field);
        return field;
    }

    public static string FileName(byte[] sourceBytes, int width, int height) =>
        $"land-field-v{FormatVersion}-{width}x{height}-{Convert.ToHexStringLower(SHA256.HashData(sourceBytes))[..16]}.bin";

    private static Texture2D? TryLoad(string path, int width, int height)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length != width * height * 4)
            {
                Log.Warning($"Land field cache {path} has {bytes.Length} bytes, not {width * height * 4}: built again.");
                return null;
            }
            var texture = LandField.NewTexture(width, height);
            MemoryMarshal.Cast<byte, Color32>(bytes).CopyTo(texture.texels);
            texture.Apply();
            return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Land field cache {path} not read: {e.Message}");
            return null;
        }
    }

    private static void Store(string path, Texture2D field)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = File.Create(temporary)) stream.Write(MemoryMarshal.AsBytes(field.texels));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Land field cache {path} not written: {e.Message}");
        }
    }
}
