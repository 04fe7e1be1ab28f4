using System.Reflection;

namespace Orivane.Shell;

/// <summary>The build's date, for the version label.</summary>
public static class Version
{
    /// <summary>When the viewer was built (UTC, "HH:mm:ss dd/MM/yy"); "?" when the build did not record it.</summary>
    public static readonly string gendate = typeof(Version).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "BuildDate")?.Value ?? "?";

    public static string Label => "Version: " + gendate;
}
