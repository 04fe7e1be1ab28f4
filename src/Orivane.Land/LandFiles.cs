namespace Orivane.Land;

/// <summary>The Natural Earth land files, copied beside every program that references this library.</summary>
public static class LandFiles
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "land");

    public const string Coarse110m = "land-110m.json";
    public const string Medium50m = "land-50m.json";
    public const string Fine10m = "land-10m.json";

    /// <summary>The name of the land object in every file.</summary>
    public const string ObjectName = "land";
}
