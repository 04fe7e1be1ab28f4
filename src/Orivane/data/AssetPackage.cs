using System.IO.Compression;

namespace Orivane.Data;

/// <summary>
/// A downloaded asset package: a ZIP archive read in memory. Only entries with one of the asked extensions are
/// taken, by their bare name without folders or extension, so no entry name ever reaches a path; nothing in an
/// archive is written to disk or run.
/// </summary>
public static class AssetPackage
{
    /// <summary>The named entries' bytes; false with the reason when the body is no archive or unpacks past <paramref name="maxBytes"/>.</summary>
    public static bool TryRead(byte[] body, IReadOnlyCollection<string> extensions, long maxBytes,
        out List<(string name, byte[] bytes)> entries, out string error)
    {
        entries = [];
        error = "";
        long total = 0;
        try
        {
            using var archive = new ZipArchive(new MemoryStream(body, writable: false), ZipArchiveMode.Read);
            foreach (ZipArchiveEntry entry in archive.Entries)
            {
                string extension = Path.GetExtension(entry.Name).ToLowerInvariant();
                string name = Path.GetFileNameWithoutExtension(entry.Name);
                if (name.Length == 0 || !extensions.Contains(extension)) continue;
                // The stated length may lie: the count is made on what is really unpacked.
                using var read = entry.Open();
                var copy = new MemoryStream();
                var buffer = new byte[81920];
                int n;
                while ((n = read.Read(buffer)) > 0)
                {
                    total += n;
                    if (total > maxBytes)
                    {
                        error = $"unpacks past {maxBytes} bytes";
                        entries.Clear();
                        return false;
                    }
                    copy.Write(buffer, 0, n);
                }
                entries.Add((name, copy.ToArray()));
            }
            return true;
        }
        catch (InvalidDataException e)
        {
            error = $"no readable archive ({e.Message})";
            entries.Clear();
            return false;
        }
    }
}
