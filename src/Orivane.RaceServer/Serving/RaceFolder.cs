using Orivane.RaceServer.Generation;

namespace Orivane.RaceServer.Serving;

internal static class RaceFolder
{
    /// <summary>More links than this on one path is a loop, or as good as one.</summary>
    private const int MaxLinks = 40;

    private static readonly char[] s_separators = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    /// <summary>The generation facts of a race folder; a folder without them is not a generated race.</summary>
    public static GeneratedRaceInfo ReadInfo(string root)
    {
        string path = Path.Combine(root, RaceLayout.InfoFile);
        if (!File.Exists(path)) throw new ArgumentException($"{root} holds no generated race ({RaceLayout.InfoFile} is missing)");
        return Json.Deserialize<GeneratedRaceInfo>(File.ReadAllBytes(path));
    }

    /// <summary>The folder's real path (every link resolved), ending with a separator, against which served files are checked.</summary>
    public static string RealRoot(string root)
    {
        string real = RealPath(Path.GetFullPath(root)) ?? throw new ArgumentException($"{root} cannot be resolved (a loop of links)");
        return real.EndsWith(Path.DirectorySeparatorChar) ? real : real + Path.DirectorySeparatorChar;
    }

    /// <summary>
    /// The real path of an existing file below <paramref name="realRoot"/>, or null when there is none or when a link
    /// anywhere on the way leads out of the folder: a link checked only at the last step would let a linked folder out.
    /// </summary>
    public static string? FileInside(string realRoot, string relative)
    {
        string? real = RealPath(Path.Combine(realRoot, relative));
        return real is not null && real.StartsWith(realRoot, StringComparison.Ordinal) && File.Exists(real) ? real : null;
    }

    /// <summary>Resolves an absolute path one component at a time, following each link where it stands; null on a loop.</summary>
    private static string? RealPath(string path)
    {
        string current = Path.GetPathRoot(path)!;
        var pending = new Stack<string>(path[current.Length..].Split(s_separators, StringSplitOptions.RemoveEmptyEntries).Reverse());
        int links = 0;
        while (pending.TryPop(out string? segment))
        {
            if (segment == ".")
                continue;
            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, segment);
            if (new FileInfo(next).LinkTarget is not { } target)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks)
                return null;
            // The target replaces the link's component; a relative one continues from the link's folder.
            foreach (string part in target.Split(s_separators, StringSplitOptions.RemoveEmptyEntries).Reverse())
                pending.Push(part);
            if (Path.IsPathRooted(target))
                current = Path.GetPathRoot(target)!;
        }
        return current;
    }
}
