using System.IO.Compression;

namespace Orivane.Tests.Immersive;

/// <summary>Small asset packages for the loaders: every entry named holds the same body.</summary>
public static class AssetPackages
{
    public static byte[] Zip(byte[] body, params string[] entries)
    {
        var zip = new MemoryStream();
        using (var archive = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
            foreach (string entry in entries)
            {
                using var stream = archive.CreateEntry(entry).Open();
                stream.Write(body);
            }
        return zip.ToArray();
    }
}
