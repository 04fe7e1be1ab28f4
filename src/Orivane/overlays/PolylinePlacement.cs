using System.Numerics;

namespace Orivane.Overlays;

/// <summary>Where the line material puts a line's vertices ("_Mode").</summary>
public enum PolylinePlacement
{
    /// <summary>Raw (longitude, altitude, latitude) on the flat chart.</summary>
    Chart = 0,

    /// <summary>Raw (longitude, altitude, latitude) on the unit globe.</summary>
    Globe = 1,

    /// <summary>Positions drawn as they are.</summary>
    World = 2,
}

/// <summary>The vertex placement of the line material (assets/shaders/polyline.vs), for culling and simplifying on the CPU.</summary>
public static class PolylinePlacements
{
    /// <summary>Latitude of the chart's top and bottom edges, where the material clamps.</summary>
    public const float ChartEdgeLatitude = 85.0511f;

    private const float ChartRatio = 57.2957763671875f;
    private const float ChartLift = 0.01f;
    private const float GlobeLift = 0.003f;

    /// <summary>The position the material gives a vertex, in the instance's local space.</summary>
    public static Vector3 Place(Vector3 vertex, PolylinePlacement placement)
    {
        switch (placement)
        {
            case PolylinePlacement.Chart:
                float latitude = System.Math.Clamp(vertex.Z, -ChartEdgeLatitude, ChartEdgeLatitude) * (MathF.PI / 180f);
                return new Vector3(vertex.X, vertex.Y + ChartLift, MathF.Log(MathF.Tan(latitude * 0.5f + MathF.PI * 0.25f)) * ChartRatio);
            case PolylinePlacement.Globe:
                float lat = vertex.Z * (MathF.PI / 180f);
                float lon = vertex.X * (MathF.PI / 180f);
                float cosLat = MathF.Cos(lat);
                return (1f + GlobeLift + vertex.Y) * new Vector3(cosLat * MathF.Cos(lon), MathF.Sin(lat), cosLat * MathF.Sin(lon));
            default:
                return vertex;
        }
    }

    /// <summary>
    /// Local units per unit of the line's own measure: a chart unit is a degree of longitude, the globe's radius is
    /// 180/π degrees of arc, and plain lines are measured in their own units.
    /// </summary>
    public static float UnitsPerMeasure(PolylinePlacement placement) =>
        placement == PolylinePlacement.Globe ? MathF.PI / 180f : 1f;
}
