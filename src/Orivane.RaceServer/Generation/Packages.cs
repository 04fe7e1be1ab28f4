using System.IO.Compression;

namespace Orivane.RaceServer.Generation;

/// <summary>
/// Sound and livery packages: zip archives whose entries are named after the clip or texture they hold
/// ("mer2.wav", "livery07.png"); a clip's or texture's name is its entry name without the extension.
/// </summary>
internal static class Packages
{
    private static readonly DateTimeOffset s_entryTime = new(2016, 11, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Zip(IEnumerable<(string EntryName, byte[] Content)> entries)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                var level = name.EndsWith(".png", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = s_entryTime; // keeps generation deterministic
                using var output = entry.Open();
                output.Write(content);
            }
        }
        return stream.ToArray();
    }
}
