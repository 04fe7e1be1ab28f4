using System.Numerics;
using Orivane.Engine;
using Orivane.Land;

namespace Orivane.Maps.Land;

/// <summary>The three scales of the land polygons, from the whole world down to a bay.</summary>
public enum LandScale
{
    Coarse110m,
    Medium50m,
    Fine10m,
}

/// <summary>Reads the land polygons of one scale from the shared land files and cuts them at the 180° meridian.</summary>
public static class LandData
{
    public static string FileName(LandScale scale) => scale switch
    {
        LandScale.Coarse110m => LandFiles.Coarse110m,
        LandScale.Medium50m => LandFiles.Medium50m,
        _ => LandFiles.Fine10m,
    };

    public static string DefaultFolder => LandFiles.Folder;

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
        var spherical = TopoJson.ReadPolygons(topoJson, LandFiles.ObjectName);
        var plane = new List<LandPolygon>(spherical.Count + 8);
        foreach (var polygon in spherical) AntimeridianCut.Cut(InDegrees(polygon), plane);
        return plane;
    }

    /// <summary>The polygon as the chart works with it: single-precision degrees, x = longitude, y = latitude.</summary>
    private static LandPolygon InDegrees(TopoPolygon polygon)
    {
        var points = new Vector2[polygon.points.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = new Vector2((float)polygon.points[i].longitude, (float)polygon.points[i].latitude);
        return new LandPolygon(points, polygon.holeStarts);
    }
}
