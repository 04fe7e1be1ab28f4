using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Timeline;

/// <summary>
/// The surfaces that show the night: a layer over the chart and a shell just above the globe, both multiplying
/// what is drawn below by the night colour where the sun is down (white where it is up).
/// </summary>
public static class NightLayers
{
    /// <summary>
    /// After the map's backgrounds (queues 1000 to 1002) and before every overlay, so that tracks, boats, marks
    /// and the wind's colour scale keep their colours at night.
    /// </summary>
    public const int RenderQueue = 1100;

    /// <summary>How far above the globe's unit sphere the night shell lies.</summary>
    public const float GlobeShellRadius = 1.002f;

    private const int GlobeLongitudeSegments = 96;
    private const int GlobeLatitudeSegments = 48;

    // One globe shell for the life of the application, shared by every build of the player scene, with its whole
    // triangle list (the mesh draws the part of it that the night covers).
    private static Mesh? _globeMesh;
    private static int[] _globeTriangles = [];

    /// <summary>
    /// A layer of the chart under <paramref name="parent"/>, in chart coordinates, drawing <paramref name="mesh"/>
    /// (a <see cref="ChartMesh"/>, which the chart's copies share); null without its shader.
    /// </summary>
    public static MeshRenderer? CreateChartLayer(Transform parent, Mesh mesh, Color nightColor, float height)
    {
        if (Shader.Find("NightChart") is not { } shader) return null;
        var layer = new SceneObject("NightChart", parent.sceneObject);
        layer.transform.localPosition = new Vector3(0, height, 0);
        var renderer = layer.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = NightMaterial(shader, nightColor);
        return renderer;
    }

    /// <summary>A shell around the globe's unit sphere under <paramref name="parent"/>; null without its shader.</summary>
    public static MeshRenderer? CreateGlobeLayer(Transform parent, Color nightColor, int layer)
    {
        if (Shader.Find("NightGlobe") is not { } shader) return null;
        var shell = new SceneObject("NightGlobe", parent.sceneObject) { layer = layer };
        var renderer = shell.AddComponent<MeshRenderer>();
        if (_globeMesh is null)
        {
            _globeMesh = Sphere(GlobeShellRadius);
            _globeTriangles = [.. _globeMesh.triangles];
        }
        renderer.mesh = _globeMesh;
        var material = NightMaterial(shader, nightColor);
        // Only the near side: the far side would darken the near one a second time.
        material.cullMode = CullMode.Back;
        renderer.material = material;
        return renderer;
    }

    private static Material NightMaterial(Shader shader, Color nightColor)
    {
        var material = new Material(shader)
        {
            name = shader.name,
            blendMode = BlendMode.Multiply,
            depthWrite = false,
            renderQueue = RenderQueue,
        };
        material.SetColor("_NightColor", nightColor);
        material.SetFloat("_cycleisActive", 0f);
        return material;
    }

    /// <summary>The bands of latitude a chart layer is fitted in, each with the night's longitudes in it.</summary>
    public const int ChartBands = 30;

    /// <summary>Rectangles of a chart layer: two a band, for the night may straddle the 180° meridian.</summary>
    public const int MaxChartRects = 2 * ChartBands;

    /// <summary>A rectangle of the chart in degrees, west to east and south to north.</summary>
    public readonly record struct ChartRect(float west, float east, float south, float north);

    /// <summary>The whole chart: Mercator northing reaches ±180 chart units at ±85.05°, the chart's edge.</summary>
    public static Mesh ChartMesh()
    {
        var mesh = new Mesh { name = "NightChart" };
        CoverChart(mesh, [new ChartRect(-180f, 180f, -90f, 90f)]);
        return mesh;
    }

    /// <summary>
    /// Makes <paramref name="mesh"/> these rectangles of the chart (cut to it), at most <see cref="MaxChartRects"/>;
    /// the rest are empty. The mesh's arrays are reused, for the night moves with the clock.
    /// </summary>
    public static void CoverChart(Mesh mesh, ReadOnlySpan<ChartRect> rects)
    {
        var vertices = mesh.vertices.Length == MaxChartRects * 4 ? mesh.vertices : new Vector3[MaxChartRects * 4];
        for (int i = 0; i < MaxChartRects; i++)
        {
            var (west, east, bottom, top) = i < rects.Length
                ? (System.Math.Max(-180f, rects[i].west), System.Math.Min(180f, rects[i].east), ChartNorthing(rects[i].south), ChartNorthing(rects[i].north))
                : (0f, 0f, 0f, 0f);
            vertices[4 * i] = new Vector3(west, 0, bottom);
            vertices[4 * i + 1] = new Vector3(west, 0, top);
            vertices[4 * i + 2] = new Vector3(east, 0, top);
            vertices[4 * i + 3] = new Vector3(east, 0, bottom);
        }
        mesh.vertices = vertices;
        if (mesh.triangles.Length > 0)
        {
            mesh.RecalculateBounds();
            return;
        }
        var triangles = new int[MaxChartRects * 6];
        for (int i = 0; i < MaxChartRects; i++)
        {
            int v = 4 * i;
            ReadOnlySpan<int> quad = [v, v + 1, v + 2, v, v + 2, v + 3];
            quad.CopyTo(triangles.AsSpan(6 * i));
        }
        mesh.triangles = triangles;
    }

    /// <summary>
    /// Fits the globe shell <paramref name="mesh"/> to the night: it draws only the triangles with a corner where the
    /// sun stands less than <paramref name="twilightMargin"/> radians above the horizon, for the rest lies in full
    /// day, where the shell multiplies by white (between corners in full day the surface stays in full day). With
    /// no sun yet or no twilight band the shader draws nothing anyway, and the whole shell is kept.
    /// </summary>
    public static void CoverGlobe(Mesh mesh, Vector3 sun, float twilightMargin)
    {
        if (mesh != _globeMesh)
            return;
        int[] triangles = mesh.indices;
        if (sun == Vector3.Zero || twilightMargin <= 0f)
        {
            _globeTriangles.CopyTo(triangles, 0);
            mesh.SetIndexCount(triangles.Length);
            return;
        }
        Vector3 toSun = Vector3.Normalize(sun) / GlobeShellRadius;
        float fullDay = MathF.Sin(twilightMargin);
        Vector3[] vertices = mesh.vertices;
        int count = 0;
        for (int t = 0; t < _globeTriangles.Length; t += 3)
        {
            int a = _globeTriangles[t], b = _globeTriangles[t + 1], c = _globeTriangles[t + 2];
            if (Vector3.Dot(vertices[a], toSun) >= fullDay && Vector3.Dot(vertices[b], toSun) >= fullDay && Vector3.Dot(vertices[c], toSun) >= fullDay)
                continue;
            triangles[count++] = a;
            triangles[count++] = b;
            triangles[count++] = c;
        }
        mesh.SetIndexCount(count);
    }

    private static float ChartNorthing(float latitude) =>
        System.Math.Clamp(ChartCoordinates.LatLongToCartesian(new LatLong(System.Math.Clamp(latitude, -89f, 89f), 0f)).Z, -180f, 180f);

    /// <summary>A latitude–longitude sphere whose triangles are clockwise seen from outside.</summary>
    private static Mesh Sphere(float radius)
    {
        int columns = GlobeLongitudeSegments + 1;
        var vertices = new Vector3[columns * (GlobeLatitudeSegments + 1)];
        for (int row = 0; row <= GlobeLatitudeSegments; row++)
        {
            float latitude = MathF.PI * (row / (float)GlobeLatitudeSegments - 0.5f);
            for (int column = 0; column < columns; column++)
            {
                float longitude = 2f * MathF.PI * column / GlobeLongitudeSegments - MathF.PI;
                vertices[row * columns + column] = radius * new Vector3(
                    MathF.Cos(latitude) * MathF.Cos(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(longitude));
            }
        }
        var triangles = new int[GlobeLatitudeSegments * GlobeLongitudeSegments * 6];
        int t = 0;
        for (int row = 0; row < GlobeLatitudeSegments; row++)
            for (int column = 0; column < GlobeLongitudeSegments; column++)
            {
                int south = row * columns + column, north = south + columns;
                // Longitude grows toward +z, which from outside the sphere is clockwise with north up.
                triangles[t++] = south;
                triangles[t++] = north;
                triangles[t++] = south + 1;
                triangles[t++] = south + 1;
                triangles[t++] = north;
                triangles[t++] = north + 1;
            }
        var mesh = new Mesh { name = "NightGlobe", vertices = vertices };
        mesh.triangles = triangles;
        return mesh;
    }
}
