using System.Diagnostics;
using System.Numerics;
using Orivane.Engine;
using Orivane.Maps.Land;

namespace Orivane.Maps;

/// <summary>
/// The Earth under the overlays, in its two looks: the globe's sphere, the chart's satellite surface and the
/// chart's land meshes (<see cref="ChartLand"/>). Owns the textures, meshes and materials it made and releases
/// them with the scene.
/// </summary>
public sealed class MapBackground : Component
{
    /// <summary>The background draws before every overlay, in this order, and never hides one.</summary>
    public const int SurfaceQueue = 1000;
    public const int LandQueue = 1001;
    public const int CoastQueue = 1002;

    /// <summary>Radius of the air's glow round the globe, in globe radii.</summary>
    public const float HaloRadius = 1.06f;

    /// <summary>Width of the land field texture: about ten kilometres a texel at the equator.</summary>
    public const int FieldWidth = 4096;

    private readonly List<IDisposable> _owned = [];

    public Texture2D landField { get; private set; } = null!;

    /// <summary>Milliseconds spent reading the polygons and building the land field at start-up.</summary>
    public double loadMilliseconds { get; private set; }

    /// <summary>
    /// Adds the backgrounds of both looks to the maps of <paramref name="manager"/> and registers them with its
    /// look lists. Without the map shaders the maps keep their plain camera colours and the error is logged.
    /// <paramref name="fieldWidth"/> is the land field's width in texels (its height is half); with a
    /// <paramref name="cacheFolder"/> the field is kept there between runs.
    /// </summary>
    public static MapBackground? Build(MapManager manager, MapSettings settings, string? landFolder = null,
        int fieldWidth = FieldWidth, string? cacheFolder = null)
    {
        var earthShader = Shader.Find("map_earth");
        var coastShader = Shader.Find("map_coast");
        var haloShader = Shader.Find("map_halo");
        var flatShader = Shader.Find("Unlit/Color");
        if (earthShader is null || coastShader is null || haloShader is null || flatShader is null) return null;

        var map2D = manager.map2D;
        var map3D = manager.map3D;
        map2D.view.backgroundColor = settings.chartSea;
        map3D.view.backgroundColor = settings.space;

        var background = map2D.sceneObject.transform.parent!.sceneObject.AddComponent<MapBackground>();
        var watch = Stopwatch.StartNew();
        var fieldHeight = fieldWidth / 2;
        var source = LandData.ReadFile(LandScale.Medium50m, landFolder) ?? [];
        List<LandPolygon>? polygons = null;
        Texture2D BuildField()
        {
            polygons = LandData.Parse(source, LandData.FileName(LandScale.Medium50m));
            return LandField.BuildTexture(LandField.Rasterize(polygons, fieldWidth, fieldHeight), fieldWidth, fieldHeight);
        }
        var field = cacheFolder is null || source.Length == 0
            ? BuildField()
            : LandFieldCache.LoadOrBuild(source, fieldWidth, fieldHeight, cacheFolder, BuildField);
        background.loadMilliseconds = watch.Elapsed.TotalMilliseconds;
        Log.Info($"Land field: {fieldWidth}x{fieldHeight} texels {(polygons is null ? "read from the cache" : "built")} in {background.loadMilliseconds:F0} ms");
        var noise = NoiseTexture.Build();
        // 32 MB of texels only the GPU reads once uploaded.
        field.Apply(makeNoLongerReadable: true);
        background.landField = field;
        background._owned.AddRange([field, noise]);

        // Each look and map has its own compiled variant of the Earth's shader (owned here, as the materials are).
        Shader Variant(params string[] defines) => background.Own(earthShader.WithDefines(defines));
        Material Earth(Shader shader, float part, int queue, bool depth)
        {
            // The globe's far side is never seen: its faces are culled rather than shaded and hidden.
            var m = background.Own(new Material(shader)
            {
                renderQueue = queue, depthTest = depth, depthWrite = depth, cullMode = depth ? CullMode.Back : CullMode.Off,
            });
            m.SetTexture("_LandField", field);
            m.SetTexture("_Noise", noise);
            m.SetFloat("_Part", part);
            m.SetColor("_SeaColor", settings.chartSea);
            m.SetColor("_LandColor", settings.chartLand);
            m.SetColor("_CoastColor", settings.chartCoast);
            return m;
        }

        // The globe: one sphere per look, under the collider's object.
        var earth = map3D.sceneObject.transform.Find("Earth")!.sceneObject;
        var sphere = background.Own(GlobeMesh.Build());
        var globeVectorShader = Variant("GLOBE");
        var globeVector = Child("EarthVector", earth, sphere, Earth(globeVectorShader, 0, SurfaceQueue, depth: true));
        var globeShaders = (shaded: Variant("GLOBE", "SATELLITE"), baked: Variant("GLOBE", "SATELLITE", "BAKED"), waiting: globeVectorShader);
        var globeSurface = Earth(globeShaders.shaded, 0, SurfaceQueue, depth: true);
        var globeSatellite = Child("EarthSatellite", earth, sphere, globeSurface);
        // Its far side only, added to what is behind, hidden where the globe is in front.
        var halo = background.Own(new Material(haloShader)
        {
            renderQueue = LandQueue, blendMode = BlendMode.Additive, depthWrite = false, cullMode = CullMode.Front,
        });
        halo.SetColor("_Color", settings.halo);
        halo.SetFloat("_Radius", HaloRadius);
        // Its glow fades to nothing at its outline, so half as many segments show no corner and cost half the vertices.
        var haloSphere = background.Own(GlobeMesh.Build(segments: 64, rings: 32));
        Child("Halo", earth, haloSphere, halo).transform.localScale = new Vector3(HaloRadius);

        // The chart: on each copy a satellite surface and the roots of the land meshes of each look.
        var surface = background.Own(ChartSurface());
        var chartShaders = (shaded: Variant("SATELLITE"), baked: Variant("SATELLITE", "BAKED"), waiting: Variant());
        var satelliteSurface = Earth(chartShaders.shaded, 0, SurfaceQueue, depth: false);
        var land = map2D.sceneObject.AddComponent<ChartLand>();
        land.chart = map2D;
        land.landFolder = landFolder;
        if (polygons is not null) land.UseMediumPolygons(polygons);
        land.satelliteSurface = satelliteSurface;
        land.satelliteLand = Earth(chartShaders.shaded, 2, LandQueue, depth: false);
        land.vectorLand = background.Own(new Material(flatShader) { renderQueue = LandQueue, depthTest = false, depthWrite = false });
        land.vectorLand.SetColor("_Color", settings.chartLand);
        land.coast = background.Own(new Material(coastShader)
        {
            renderQueue = CoastQueue, blendMode = BlendMode.Alpha, depthTest = false, depthWrite = false,
        });
        land.coast.SetColor("_Color", settings.chartCoast);
        land.coastHalfPixels = settings.coastHalfPixels;
        var copies = map2D.chartCopies;
        land.vectorRoots = new Transform[copies.Length];
        land.satelliteRoots = new Transform[copies.Length];
        for (var i = 0; i < copies.Length; i++)
        {
            var copy = copies[i].sceneObject;
            var vector = new SceneObject("VectorLand", copy);
            var satellite = new SceneObject("SatelliteLand", copy);
            manager.mapVecto.Add(vector);
            manager.mapSatellite.AddRange([Child("SatelliteSurface", copy, surface, satelliteSurface), satellite]);
            land.vectorRoots[i] = vector.transform;
            land.satelliteRoots[i] = satellite.transform;
        }
        var bake = map2D.sceneObject.AddComponent<EarthBake>();
        bake.chart = map2D;
        bake.globe = map3D;
        bake.baked = background.Own(new RenderTexture(EarthBake.BakeWidth, EarthBake.BakeWidth / 2, depthBits: 0)
        {
            name = "Baked Earth", useMipMap = true,
        });
        bake.bakeCamera = BakeCamera(map2D.sceneObject.transform.parent!.sceneObject, bake.baked,
            Earth(Variant("BAKE", "SATELLITE"), 0, SurfaceQueue, depth: false), background.Own(BakeSurface()));
        bake.bakeSurface = bake.bakeCamera.transform.GetChild(0);
        bake.chartSurface = satelliteSurface;
        bake.globeSurface = globeSurface;
        bake.chartShaders = chartShaders;
        bake.globeShaders = globeShaders;
        manager.mapVecto.Add(globeVector);
        manager.mapSatellite.Add(globeSatellite);
        manager.SetMapMode(manager.mapMode, manager.onlyVecto);
        return background;
    }

    protected override void OnDestroy()
    {
        foreach (var owned in _owned) owned.Dispose();
        _owned.Clear();
    }

    private T Own<T>(T resource) where T : IDisposable
    {
        _owned.Add(resource);
        return resource;
    }

    private static SceneObject Child(string name, SceneObject parent, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent) { layer = parent.layer };
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
        return o;
    }

    /// <summary>
    /// A camera that draws only when asked, looking at the whole Earth by longitude (x) and latitude (y) on a layer
    /// of its own, into <paramref name="target"/>.
    /// </summary>
    private static Camera BakeCamera(SceneObject parent, RenderTexture target, Material material, Mesh surface)
    {
        var holder = new SceneObject("EarthBake", parent);
        holder.transform.localPosition = new Vector3(0, 0, -1);
        var camera = holder.AddComponent<Camera>();
        camera.enabled = false;
        camera.orthographic = true;
        camera.orthographicSize = 90f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 2f;
        camera.cullingMask = 1 << MapSceneBuilder.BakeLayer;
        camera.targetTexture = target;
        var o = Child("BakeSurface", holder, surface, material);
        o.layer = MapSceneBuilder.BakeLayer;
        o.transform.localPosition = new Vector3(0, 0, 1);
        return camera;
    }

    /// <summary>The whole Earth, one degree of longitude or latitude a unit.</summary>
    private static Mesh BakeSurface() => new()
    {
        name = "BakeSurface",
        vertices = [new(-180, -90, 0), new(180, -90, 0), new(180, 90, 0), new(-180, 90, 0)],
        triangles = [0, 2, 1, 0, 3, 2],
    };

    /// <summary>The whole chart of one copy, a little beyond its top and bottom edges.</summary>
    private static Mesh ChartSurface() => new()
    {
        name = "ChartSurface",
        vertices = [new(-180, 0, -185), new(180, 0, -185), new(180, 0, 185), new(-180, 0, 185)],
        triangles = [0, 2, 1, 0, 3, 2],
    };
}
