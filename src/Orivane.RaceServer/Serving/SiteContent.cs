using System.Security.Cryptography;

namespace Orivane.RaceServer.Serving;

/// <summary>One answer of the site: a file on disk or bytes made for the request, with its validators.</summary>
internal sealed record SiteContent(string ContentType, DateTimeOffset LastModified, string ETag, long Length, string? FilePath, byte[]? Bytes)
{
    public static SiteContent FromFile(FileInfo file, string contentType)
    {
        var modified = new DateTimeOffset(file.LastWriteTimeUtc, TimeSpan.Zero);
        // Like common static servers: modification time and length, which change whenever the file does.
        string etag = $"\"{modified.ToUnixTimeMilliseconds():x}-{file.Length:x}\"";
        return new SiteContent(contentType, Truncate(modified), etag, file.Length, file.FullName, null);
    }

    public static SiteContent FromBytes(byte[] bytes, string contentType, DateTimeOffset lastModified)
    {
        string etag = "\"" + Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 12)) + "\"";
        return new SiteContent(contentType, Truncate(lastModified), etag, bytes.Length, null, bytes);
    }

    /// <summary>HTTP dates carry whole seconds.</summary>
    private static DateTimeOffset Truncate(DateTimeOffset t) => t.AddTicks(-(t.Ticks % TimeSpan.TicksPerSecond));
}
