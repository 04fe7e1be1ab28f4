using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;

namespace Orivane.Scenes;

/// <summary>
/// The 3D view of one boat: the sea in three levels of detail, the sky and the sun on the sun clock, the boat
/// templates with their cameras, and the managers that take the boat's conditions.
/// </summary>
public static class ImmersiveScene
{
    public const string OceanShader = "ocean";
    public const string SkyShader = "sky";
    public const string HullShader = "hull";
    public const string SprayShader = "spray";
    public const string OccluderShader = "occluder";

    /// <summary>The scene showing <paramref name="data"/>'s boat and conditions.</summary>
    public static void Build(PlayerData data)
    {
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var moon = new SceneObject("Moon").AddComponent<Light>();
        var clock = new SceneObject("Sun clock").AddComponent<Geolocalisation>();
        var skyObject = new SceneObject("Sky");
        var sky = skyObject.AddComponent<SkyDome>();
        sky.geolocalisation = clock;
        sky.sun = sun;
        sky.moon = moon;
        sky.skyMaterial = Dome(skyObject);

        var oceanObject = new SceneObject("Ocean");
        var ocean = oceanObject.AddComponent<Ocean>();
        ocean.sun = sun.transform;
        ocean.moon = moon.transform;
        ocean.ReflectionRenderLayers = ~(1 << SceneSettings.WaterLayer | 1 << SceneSettings.OccluderLayer);
        ocean.CullingRenderLayers = 1 << SceneSettings.OccluderLayer;
        (ocean.ReflectionRenderTexWidth, ocean.ReflectionRenderTexHeight) = SceneSettings.SeaReflectionSize;
        MeshRenderer?[] levels = [.. SceneSettings.SeaLevels.Select((level, i) => SeaLevel(oceanObject, i, level))];
        ocean.MeshOcean_LOD0 = levels[0];
        ocean.MeshOcean_LOD1 = levels[1];
        ocean.MeshOcean_LOD2 = levels[2];

        Material? hull = Shader.Find(HullShader) is { } hullShader ? new Material(hullShader) { name = "Hull", color = new Color(0.9f, 0.12f, 0.1f) } : null;
        Material? spray = Shader.Find(SprayShader) is { } sprayShader
            ? new Material(sprayShader) { name = "Spray", blendMode = BlendMode.Alpha, depthWrite = false, renderQueue = Material.FirstTransparentQueue }
            : null;
        sky.ocean = ocean;
        sky.litMaterials = [hull, spray];

        var simulation = new SceneObject("GeoSimulation").AddComponent<GeoSimulation>();
        // The game manager hands the boat's record over when it shows the boat.
        simulation.InitOnStart = false;
        var templates = new SceneObject("Boat templates");
        templates.SetActive(false);
        var game = new SceneObject("GameManager").AddComponent<GameManager>();
        game.Simulation = simulation;
        Material? occluder = Shader.Find(OccluderShader) is { } occluderShader ? new Material(occluderShader) { name = "Occluder" } : null;
        if (hull is not null)
        {
            var materials = new BoatMaterials(hull, spray, occluder, SceneSettings.OccluderLayer);
            game._models = [.. Enum.GetValues<Model>().Select(model => BoatModels.Template(model, templates, materials, SceneSettings.ImmersiveCameras))];
        }
        game.AddActor(new Actor { model = (Model)System.Math.Clamp(data.type, 0, 2), playerData = data.Clone() });

        ImmersiveExit.Build();
        FadeCanvas.Build();
    }

    private static Material? Dome(SceneObject holder)
    {
        if (Shader.Find(SkyShader) is not { } shader) return null;
        var material = new Material(shader) { name = "Sky", depthWrite = false, renderQueue = 1000 };
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.mesh = Sphere(SceneSettings.ImmersiveCameras.far * 0.8f);
        renderer.material = material;
        return material;
    }

    private static MeshRenderer? SeaLevel(SceneObject ocean, int index, (float halfSize, float spacing, float detailDistance) level)
    {
        if (Shader.Find(OceanShader) is not { } shader) return null;
        var finer = index == 0 ? default : SceneSettings.SeaLevels[index - 1];
        float discarded = index == 0 ? 0f : finer.halfSize - SceneSettings.SeaLevelOverlap;
        float hole = index == 0 ? 0f : SeaGrid.CoveredHalfSize(discarded, finer.spacing, level.spacing);
        var holder = new SceneObject("Sea LOD" + index, ocean) { layer = SceneSettings.WaterLayer };
        holder.AddComponent<SeaGrid>().spacing = level.spacing;
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.mesh = SeaGrid.Build(holder.name, level.halfSize, level.spacing, hole, waveReach: 30f);
        var material = new Material(shader) { name = holder.name };
        material.SetFloat("inner_half_size", discarded);
        material.SetFloat("inner_spacing", index == 0 ? 1f : finer.spacing);
        material.SetFloat("detail_distance", level.detailDistance);
        material.SetColor("deep_color", SceneSettings.DeepWater);
        material.SetColor("scatter_color", SceneSettings.CrestScatter);
        material.SetFloat("haze_distance", SceneSettings.SeaHaze);
        renderer.material = material;
        return renderer;
    }

    /// <summary>A sphere seen from inside: latitude bands, their faces turned inward.</summary>
    private static Mesh Sphere(float radius)
    {
        const int rings = 24, segments = 48;
        var vertices = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            float latitude = MathF.PI * (r / (float)rings - 0.5f);
            for (int s = 0; s <= segments; s++)
            {
                float longitude = 2f * MathF.PI * s / segments;
                vertices.Add(radius * new Vector3(MathF.Cos(latitude) * MathF.Cos(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(longitude)));
            }
        }
        var indices = new List<int>();
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                indices.AddRange([a, b, c, b, d, c]);
            }
        var mesh = new Mesh { name = "Sky dome", vertices = [.. vertices], triangles = [.. indices] };
        mesh.RecalculateBounds();
        return mesh;
    }
}
