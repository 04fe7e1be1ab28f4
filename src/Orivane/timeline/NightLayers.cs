using System.Numerics;
using Orivane.Engine;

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

    // One mesh of each kind for the life of the application, shared by every build of the player scene.
    private static Mesh? _chartMesh;
    private static Mesh? _globeMesh;

    /// <summary>A layer over the whole chart under <paramref name="parent"/>, in chart coordinates; null without its shader.</summary>
    public static MeshRenderer? CreateChartLayer(Transform parent, Color nightColor, float height)
    {
        if (Shader.Find("NightChart") is not { } shader) return null;
        var layer = new SceneObject("NightChart", parent.sceneObject);
        layer.transform.localPosition = new Vector3(0, height, 0);
        var renderer = layer.AddComponent<MeshRenderer>();
        renderer.mesh = _chartMesh ??= ChartQuad();
        renderer.material = NightMaterial(shader, nightColor);
        return renderer;
    }

    /// <summary>A shell around the globe's unit sphere under <paramref name="parent"/>; null without its shader.</summary>
    public static MeshRenderer? CreateGlobeLayer(Transform parent, Color nightColor, int layer)
    {
        if (Shader.Find("NightGlobe") is not { } shader) return null;
        var shell = new SceneObject("NightGlobe", parent.sceneObject) { layer = layer };
        var renderer = shell.AddComponent<MeshRenderer>();
        renderer.mesh = _globeMesh ??= Sphere(GlobeShellRadius);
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

    /// <summary>The whole chart: Mercator northing reaches ±180 chart units at ±85.05°, the chart's edge.</summary>
    private static Mesh ChartQuad()
    {
        var mesh = new Mesh
        {
            name = "NightChart",
            vertices = [new(-180, 0, -180), new(-180, 0, 180), new(180, 0, 180), new(180, 0, -180)],
        };
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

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
