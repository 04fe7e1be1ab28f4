/*
 * Enforces source tree rules by searching the text of the .cs and .csproj files on disk with
 * regular expressions. Root is found once by walking up from the test assembly, SourceFiles lists
 * the candidates without build output, and each rule collects the relative paths of offenders so
 * that a failure names them. The search sees raw text, so a mention in a comment or a string
 * counts as a use, in this file too.
 */
using System.Text.RegularExpressions;

namespace Orivane.Engine.Tests;

/// <summary>Rules about the source tree itself: the window library stays behind its backend; race code reads the engine's clock.</summary>
public sealed class SourceRulesTests
{
    private static readonly string Root = FindRoot();

    // Built from parts so that this file does not match itself.
    private static readonly Regex WindowLibrary = new(
        string.Join("|", @"\b" + "Raylib" + "_cs\b", @"\b" + "Raylib" + @"\s*\.", @"\b" + "Rlgl" + @"\s*\.", @"\b" + "Raymath" + @"\s*\."));

    private static readonly Regex WallClock = new(@"\bDateTime(Offset)?\s*\.\s*(Now|UtcNow)\b");

    [Fact]
    public void Only_the_window_backend_uses_the_window_library()
    {
        // The closing separator limits the exception to this one folder; without it, a sibling
        // folder whose name merely starts the same would be let through.
        var allowed = Path.Combine(Root, "src", "Orivane.Engine", "Platform", "Raylib") + Path.DirectorySeparatorChar;
        var offenders = SourceFiles("src", "tests", "bench")
            .Where(f => !f.StartsWith(allowed, StringComparison.Ordinal))
            .Where(f => WindowLibrary.IsMatch(File.ReadAllText(f)))
            .Select(Relative)
            .ToList();
        Assert.Empty(offenders);

        var projectsReferencingIt = Directory.EnumerateFiles(Root, "*.csproj", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(f) && File.ReadAllText(f).Contains("\"Raylib-cs\"", StringComparison.Ordinal))
            .Select(Relative)
            .ToList();
        // Compares the whole list, so the rule fails when a second project references the package
        // and also when the engine project no longer does.
        Assert.Equal([Path.Combine("src", "Orivane.Engine", "Orivane.Engine.csproj")], projectsReferencingIt);
    }

    [Fact]
    public void The_viewer_reads_time_from_the_engine_clock_only()
    {
        // Without the closing separator the prefix would also match src/Orivane.Engine, and the
        // engine's own code would fall under the viewer's rule.
        var viewer = Path.Combine(Root, "src", "Orivane") + Path.DirectorySeparatorChar;
        var offenders = SourceFiles("src")
            .Where(f => f.StartsWith(viewer, StringComparison.Ordinal))
            .Where(f => WallClock.IsMatch(File.ReadAllText(f)))
            .Select(Relative)
            .ToList();
        Assert.Empty(offenders);
    }

    /// <summary>
    /// The word boundaries decide the negative cases: GameTime does not contain the type name, and
    /// in NowOrNever the word goes on after Now.
    /// </summary>
    [Theory]
    [InlineData("var t = DateTime.Now;", true)]
    [InlineData("var t = System.DateTime.UtcNow.Ticks;", true)]
    [InlineData("var t = DateTimeOffset.UtcNow;", true)]
    [InlineData("var t = GameTime.UtcNow;", false)]
    [InlineData("DateTime.NowOrNever()", false)]
    public void The_clock_rule_recognises_wall_clock_reads(string code, bool matches) =>
        Assert.Equal(matches, WallClock.IsMatch(code));

    /// <summary>
    /// Folders that do not exist are skipped, not reported.
    /// </summary>
    private static IEnumerable<string> SourceFiles(params string[] folders) =>
        folders.Select(f => Path.Combine(Root, f))
            .Where(Directory.Exists)
            .SelectMany(f => Directory.EnumerateFiles(f, "*.cs", SearchOption.AllDirectories))
            .Where(f => !IsBuildOutput(f));

    private static bool IsBuildOutput(string path)
    {
        // Only the part below Root is examined, so a checkout that itself lies under a folder
        // named bin is still searched.
        var parts = Path.GetRelativePath(Root, path).Split(Path.DirectorySeparatorChar);
        return parts.Contains("bin") || parts.Contains("obj");
    }

    private static string Relative(string path) => Path.GetRelativePath(Root, path);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Orivane.sln"))) return dir.FullName;
        throw new InvalidOperationException("Orivane.sln not found above the test assembly.");
    }
}
