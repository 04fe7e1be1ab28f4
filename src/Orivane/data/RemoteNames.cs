namespace Orivane.Data;

/// <summary>
/// Checks the names the server sends before they become part of a URL: a file name must stay one segment of
/// its folder, a relative path must stay inside its folder, and neither may change the URL's meaning.
/// </summary>
public static class RemoteNames
{
    /// <summary>A name of one file of a server folder: no separator, no "..", no URL syntax, no control character.</summary>
    public static bool IsFileName(string? name, out string reason)
    {
        if (string.IsNullOrEmpty(name))
        {
            reason = "empty name";
            return false;
        }
        if (name.IndexOfAny(['/', '\\']) >= 0)
        {
            reason = "it contains a path separator";
            return false;
        }
        return IsSegment(name, out reason);
    }

    /// <summary>A path below a server folder: file names joined by "/", none of them "." or "..", no leading "/".</summary>
    public static bool IsRelativePath(string? path, out string reason)
    {
        if (string.IsNullOrEmpty(path))
        {
            reason = "empty path";
            return false;
        }
        if (path.Contains('\\'))
        {
            reason = "it contains a backslash";
            return false;
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
            {
                reason = "it has an empty segment (a leading, doubled or trailing \"/\")";
                return false;
            }
            if (!IsSegment(segment, out reason))
                return false;
        }
        reason = "";
        return true;
    }

    private static bool IsSegment(string segment, out string reason)
    {
        if (segment is "." or "..")
            reason = "it leaves its folder";
        else if (segment.Contains(".."))
            reason = "it contains \"..\"";
        else if (segment.IndexOfAny(['?', '#', '%', ':']) >= 0)
            reason = "it contains a URL character (\"?\", \"#\", \"%\" or \":\")";
        else if (segment.Any(char.IsControl))
            reason = "it contains a control character";
        else
        {
            reason = "";
            return true;
        }
        return false;
    }

    /// <summary>The name as it can be logged: control characters spelled out.</summary>
    public static string Printable(string? text) =>
        text is null ? "null" : string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}
