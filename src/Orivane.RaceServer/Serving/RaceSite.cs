using System.Text;
using System.Text.RegularExpressions;
using Orivane.RaceServer.Generation;

namespace Orivane.RaceServer.Serving;

/// <summary>
/// Maps the viewer's URL paths to a race folder. Only the paths of the download scheme answer; every path
/// segment must be a plain file name, and the file's real path must lie inside the folder (no links out of it).
/// </summary>
internal sealed partial class RaceSite
{
    private static readonly Dictionary<string, string> s_contentTypes = new(StringComparer.Ordinal)
    {
        [".json"] = "application/json; charset=utf-8",
        [".bin"] = "application/octet-stream",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".wav"] = "audio/wav",
        [".mp3"] = "audio/mpeg",
        [".ogg"] = "audio/ogg",
        [".html"] = "text/html; charset=utf-8",
        [""] = "application/zip",
    };

    private readonly string _root;
    private readonly string _recordedPublicUrl;
    private readonly LiveSchedule? _live;
    private string _publicUrl;

    public RaceSite(string root, LiveSchedule? live)
    {
        _root = RaceFolder.RealRoot(root);
        _live = live;
        _recordedPublicUrl = RaceFolder.ReadInfo(root).public_url;
        _publicUrl = _recordedPublicUrl;
    }

    /// <summary>The base URL the race is served at; absolute links of the generated documents are rewritten to it.</summary>
    public string PublicUrl
    {
        get => _publicUrl;
        set => _publicUrl = value.EndsWith('/') ? value : value + "/";
    }

    public SiteContent? Resolve(string path)
    {
        if (!path.StartsWith('/')) return null;
        string relative = path[1..];
        var segments = relative.Split('/');
        if (segments.Length is 0 or > 6 || !segments.All(s => SafeSegment().IsMatch(s) && !s.Contains("..", StringComparison.Ordinal))) return null;
        if (!IsPublishedPath(segments)) return null;
        string? extension = Path.GetExtension(segments[^1]);
        if (!s_contentTypes.TryGetValue(extension, out string? contentType)) return null;

        if (_live?.Resolve(relative, _publicUrl, _recordedPublicUrl) is { } live) return live;
        if (_live is not null && _live.Governs(relative)) return null; // not published yet

        if (RaceFolder.FileInside(_root, relative) is not { } real) return null;
        var file = new FileInfo(real);
        if (relative.StartsWith(RaceLayout.ConfigFolder, StringComparison.Ordinal) && _publicUrl != _recordedPublicUrl)
        {
            string text = File.ReadAllText(file.FullName, Encoding.UTF8).Replace(_recordedPublicUrl, _publicUrl, StringComparison.Ordinal);
            return SiteContent.FromBytes(Encoding.UTF8.GetBytes(text), contentType, file.LastWriteTimeUtc);
        }
        return SiteContent.FromFile(file, contentType);
    }

    /// <summary>The folders of the download scheme and what each may hold.</summary>
    private static bool IsPublishedPath(string[] s) => s switch
    {
        [RaceLayout.FilesIndex] => true,
        ["carto", "datas", "config", var name] => name.EndsWith(".json", StringComparison.Ordinal),
        ["carto", "datas", "positions", var name] => name.EndsWith(".bin", StringComparison.Ordinal),
        ["carto", "datas", "wind", var name] => name.EndsWith(".bin", StringComparison.Ordinal),
        ["datas", "config", var name] => name.EndsWith(".json", StringComparison.Ordinal),
        ["carto", "stream", _, ..] => !s[^1].EndsWith(".json", StringComparison.Ordinal) && s[^1].Contains('.', StringComparison.Ordinal),
        ["bundles", "sounds" or "textures", var name] => !name.Contains('.', StringComparison.Ordinal),
        _ => false,
    };

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,99}$")]
    private static partial Regex SafeSegment();
}
