/*
 * Builds the immersive scene in one pass, creating the objects and wiring their references by
 * hand. Audio, lights, clock and sky come first, then the sea, the materials, the weather, the
 * simulation and the boat templates, and last the actor and the interface. The hull, spray and
 * precipitation materials are shared: the sky dome holds them as its lit materials, while the
 * boats and particles draw with them. A shader that is not found yields a null material; what
 * needs it is left out or gets no renderer, and the rest is still built.
 */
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

    /// <summary>
    /// The scene showing <paramref name="data"/>'s boat, named <paramref name="boatName"/>, and its conditions; sounds
    /// and liveries come from the media server at <paramref name="mediaBaseUrl"/> (empty: none).
    /// </summary>
    public static void Build(PlayerData data, string boatName, string mediaBaseUrl)
    {
        var audio = Audio(mediaBaseUrl);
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
        // The shifts bind tighter than the or, and the complement leaves every layer except water
        // and occluder, so neither takes part in the reflection.
        ocean.ReflectionRenderLayers = ~(1 << SceneSettings.WaterLayer | 1 << SceneSettings.OccluderLayer);
        ocean.CullingRenderLayers = 1 << SceneSettings.OccluderLayer;
        (ocean.ReflectionRenderTexWidth, ocean.ReflectionRenderTexHeight) = SceneSettings.SeaReflectionSize;
        // Finest level first, as each later one takes its hole from the entry before it. The
        // assignments below need at least three entries.
        MeshRenderer?[] levels = [.. SceneSettings.SeaLevels.Select((level, i) => SeaLevel(oceanObject, i, level))];
        ocean.MeshOcean_LOD0 = levels[0];
        ocean.MeshOcean_LOD1 = levels[1];
        ocean.MeshOcean_LOD2 = levels[2];

        // Without the hull shader there is no hull material, and the game manager gets no boat
        // templates further down.
        Material? hull = Shader.Find(HullShader) is { } hullShader ? new Material(hullShader) { name = "Hull", color = Color.white } : null;
        hull?.SetTexture(TextureLoader.SLOT_NAME[(int)MaterialSlot.Diffuse], OwnLivery());
        Material? spray = Shader.Find(SprayShader) is { } sprayShader
            ? new Material(sprayShader) { name = "Spray", blendMode = BlendMode.Alpha, depthWrite = false, renderQueue = Material.FirstTransparentQueue }
            : null;
        sky.ocean = ocean;
        // Separate from the spray although the shader is the same: it has its own self_light
        // value, and a queue one higher draws it after the spray.
        Material? precipitation = Shader.Find(SprayShader) is { } precipitationShader
            ? new Material(precipitationShader) { name = "Precipitation", blendMode = BlendMode.Alpha, depthWrite = false, renderQueue = Material.FirstTransparentQueue + 1 }
            : null;
        precipitation?.SetFloat("self_light", 0.3f);
        sky.litMaterials = [hull, spray, precipitation];
        var weather = new SceneObject("Weather").AddComponent<Weather>();
        weather.weatherParticleSystem = WeatherParticles(precipitation);

        var simulation = new SceneObject("GeoSimulation").AddComponent<GeoSimulation>();
        // The game manager hands the boat's record over when it shows the boat.
        simulation.InitOnStart = false;
        simulation.audio = audio;
        var templates = new SceneObject("Boat templates");
        // Switched off before any template is built beneath it, so that the templates themselves
        // are not active in the scene.
        templates.SetActive(false);
        var game = new SceneObject("GameManager").AddComponent<GameManager>();
        game.Simulation = simulation;
        Material? occluder = Shader.Find(OccluderShader) is { } occluderShader ? new Material(occluderShader) { name = "Occluder" } : null;
        if (hull is not null)
        {
            var materials = new BoatMaterials(hull, spray, occluder, SceneSettings.OccluderLayer);
            game._models = [.. Enum.GetValues<Model>().Select(model => BoatModels.Template(model, templates, materials, SceneSettings.ImmersiveCameras,
                new LiverySource(mediaBaseUrl, SceneSettings.TextureFolder)))];
        }
        // The type is clamped to models 0 to 2, so -1 becomes 0 and 7 becomes 2. The actor gets a
        // clone of the record, and is added once the simulation and the templates are in place.
        game.AddActor(new Actor { model = (Model)System.Math.Clamp(data.type, 0, 2), playerData = data.Clone() });

        // The exit comes before the read-out because it creates the interface canvas that the
        // read-out then finds by name; the other way round there would be two.
        ImmersiveExit.Build();
        ImmersiveReadout.Build(game, boatName);
        FadeCanvas.Build();
    }

    /// <summary>The hulls' look until their livery arrives, or when it never does: plain red.</summary>
    private static Texture2D OwnLivery()
    {
        // One pixel is enough, as every texture coordinate then reads the same colour.
        var texture = new Texture2D(1, 1) { name = "Own livery" };
        texture.Fill(new Color(0.9f, 0.12f, 0.1f).ToColor32());
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The four sources sit on children of their own, so that splash, sea, wind and rain can sound
    /// at the same time, and they share one loader.
    /// </summary>
    private static AudioManager Audio(string mediaBaseUrl)
    {
        var holder = new SceneObject("Audio");
        var audio = holder.AddComponent<AudioManager>();
        var loader = holder.AddComponent<SoundLoaderManager>();
        loader.rootURL = mediaBaseUrl;
        loader.soundURL = SceneSettings.SoundFolder;
        audio._soundLoader = loader;
        audio._splashSource = new SceneObject("Splash", holder).AddComponent<AudioSource>();
        audio._oceanSource = new SceneObject("Sea", holder).AddComponent<AudioSource>();
        audio._windSource = new SceneObject("Wind", holder).AddComponent<AudioSource>();
        audio._weatherSource = new SceneObject("Rain", holder).AddComponent<AudioSource>();
        return audio;
    }

    /// <summary>
    /// Rain falls from 12 m above the camera at 9 m/s, drawn as streaks of its motion; snow drifts down at about 1 m/s
    /// all around the camera. Each fills a box of 25 m about the camera, where the eye sees it.
    /// </summary>
    private static WeatherParticleSystem WeatherParticles(Material? material)
    {
        var holder = new SceneObject("Precipitation");
        var particles = holder.AddComponent<WeatherParticleSystem>();
        // Upright whichever way the camera looks: the wind zone and the emitters keep their own turn.
        holder.AddComponent<UHU>().fixRotationAxis = [true, true, true];
        // Created before the emitters, because Emitter looks for the wind zone among the holder's
        // children and would find none yet.
        particles.wind = new SceneObject("Wind", holder).AddComponent<WindZone>();
        // 500 drops a second, each living 1.8 s, come to 900, just the count allowed here.
        particles.rainSmall = Falling(holder, "Light rain", material, 900, 500f, 0.04f);
        particles.rainHeavy = Falling(holder, "Heavy rain", material, 1800, 1200f, 0.06f);
        var snow = Emitter(holder, "Snow", material, 1500, 450f, new Color(1f, 1f, 1f, 0.95f));
        snow.transform.localPosition = new Vector3(0f, 3f, 0f);
        // Half a turn about X points the emitter's up axis at the ground.
        snow.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        (snow.emissionBox, snow.startSpeed, snow.spread, snow.startSize, snow.endSize) = (new Vector3(25f, 8f, 25f), 1.2f, 0.4f, 0.15f, 0.15f);
        particles.snow = snow;
        return particles;
    }

    /// <summary>
    /// Drops start 12 m up and live 1.8 s at 9 m/s, so they fall 16.2 m and end about 4 m below the
    /// camera instead of vanishing in view. Equal start and end sizes keep the streak's width
    /// constant.
    /// </summary>
    private static ParticleSystem Falling(SceneObject holder, string name, Material? material, int count, float rate, float width)
    {
        var drops = Emitter(holder, name, material, count, rate, new Color(0.75f, 0.8f, 0.88f, 0.6f));
        drops.transform.localPosition = new Vector3(0f, 12f, 0f);
        drops.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        (drops.emissionBox, drops.startSpeed, drops.spread, drops.startLifetime) = (new Vector3(25f, 2f, 25f), 9f, 0.05f, 1.8f);
        (drops.startSize, drops.endSize, drops.stretch) = (width, width, 0.08f);
        return drops;
    }

    /// <summary>
    /// Gravity is zero, so the start speed sets the fall and the wind zone is left to alter it.
    /// </summary>
    private static ParticleSystem Emitter(SceneObject holder, string name, Material? material, int count, float rate, Color colour)
    {
        var emitter = new SceneObject(name, holder);
        if (material is not null) emitter.AddComponent<MeshRenderer>().material = material;
        var system = emitter.AddComponent<ParticleSystem>();
        (system.maxParticles, system.emissionRate, system.gravity, system.color) = (count, rate, Vector3.Zero, colour);
        system.windZone = holder.GetComponentInChildren<WindZone>();
        return system;
    }

    private static Material? Dome(SceneObject holder)
    {
        if (Shader.Find(SkyShader) is not { } shader) return null;
        // Drawn early and without writing depth, so that whatever is drawn later covers the sky.
        var material = new Material(shader) { name = "Sky", depthWrite = false, renderQueue = 1000 };
        var renderer = holder.AddComponent<MeshRenderer>();
        // Four fifths of the cameras' far distance keeps the dome inside the far plane while it is
        // centred on the camera.
        renderer.mesh = Sphere(SceneSettings.ImmersiveCameras.far * 0.8f);
        renderer.material = material;
        return material;
    }

    /// <summary>
    /// Level 0 is a full sheet; a coarser level leaves out the middle, which the next finer one
    /// covers.
    /// </summary>
    private static MeshRenderer? SeaLevel(SceneObject ocean, int index, (float halfSize, float spacing, float detailDistance) level)
    {
        if (Shader.Find(OceanShader) is not { } shader) return null;
        var finer = index == 0 ? default : SceneSettings.SeaLevels[index - 1];
        // Stopping short of the finer level's edge leaves a strip that both cover, so no gap
        // opens. A finer half size of 200 with an overlap of 20 would give 180.
        float discarded = index == 0 ? 0f : finer.halfSize - SceneSettings.SeaLevelOverlap;
        float hole = index == 0 ? 0f : SeaGrid.CoveredHalfSize(discarded, finer.spacing, level.spacing);
        var holder = new SceneObject("Sea LOD" + index, ocean) { layer = SceneSettings.WaterLayer };
        holder.AddComponent<SeaGrid>().spacing = level.spacing;
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.mesh = SeaGrid.Build(holder.name, level.halfSize, level.spacing, hole, waveReach: 30f);
        var material = new Material(shader) { name = holder.name };
        // The same bound from which the mesh's hole was worked out, so change both together.
        material.SetFloat("inner_half_size", discarded);
        // Level 0 has no finer level and gets 1 in place of the default tuple's 0.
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
        // 25 rows of 49 vertices make 1225. The last column repeats the first longitude, so a band
        // closes without its indices wrapping round.
        const int rings = 24, segments = 48;
        var vertices = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            // Row 0 is at -90°, row 12 on the equator and row 24 at 90°; at the poles a row's
            // vertices fall together.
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
                // a and b are neighbours on one ring, c and d lie above them on the next: r = 0
                // and s = 0 give 0, 1, 49 and 50.
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                // In this order (b - a) × (c - a) points to the centre; swapping two indices would
                // turn a triangle outward.
                indices.AddRange([a, b, c, b, d, c]);
            }
        var mesh = new Mesh { name = "Sky dome", vertices = [.. vertices], triangles = [.. indices] };
        mesh.RecalculateBounds();
        return mesh;
    }
}
