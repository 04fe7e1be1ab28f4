using Orivane.Engine;

namespace Orivane.Maps.Land;

/// <summary>The three scales of the land polygons, from the whole world down to a bay.</summary>
public enum LandScale
{
    Coarse110m,
    Medium50m,
    Fine10m,
}

/// <summary>Reads the land polygons of one scale from assets/land and cuts them at the 180° meridian.</summary>
public static class LandData
{
    public static string FileName(LandScale scale) => scale switch
    {
        LandScale.Coarse110m => "land-110m.json",
        LandScale.Medium50m => "land-50m.json",
        _ => "land-10m.json",
    };

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "land");

    /// <summary>The polygons of a scale; an unreadable or malformed file is logged and gives no land.</summary>
    public static List<LandPolygon> Load(LandScale scale, string? folder = null) =>
        ReadFile(scale, folder) is { } bytes ? Parse(bytes, FileName(scale)) : [];

    /// <summary>The bytes of a scale's file, or null (logged) when it cannot be read.</summary>
    public static byte[]? ReadFile(LandScale scale, string? folder = null)
    {
        var path = Path.Combine(folder ?? DefaultFolder, FileName(scale));
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Land polygons not loaded from {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>The polygons of a file's bytes; a malformed file is logged and gives no land.</summary>
    public static List<LandPolygon> Parse(byte[] topoJson, string source)
    {
        try
        {
            return Read(topoJson);
        }
        catch (FormatException e)
        {
            Log.Error($"Land polygons of {source} not read: {e.Message}");
            return [];
        }
    }

    /// <summary>The polygons of a file's bytes. Throws <see cref="FormatException"/> on a malformed topology.</summary>
    public static List<LandPolygon> Read(ReadOnlySpan<byte> topoJson)
    {
        var spherical = TopoJson.ReadPolygons(topoJson, "land");
        var plane = new List<LandPolygon>(spherical.Count + 8);
        foreach (var polygon in spherical) AntimeridianCut.Cut(polygon, plane);
        return plane;
    }
}
