using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The immersive boat templates, built in code with the structure <see cref="BoatSimulation"/> discovers. Meshes
/// are made in a model frame (bow +x, starboard +y, up +z, waterline at z = 0, metres) that the "Model" child
/// turns into the scene's (up +y); the sails turn about their mast in that frame. Vertex colour alpha is how much
/// of the livery colour tints a part.
/// </summary>
public static class BoatModels
{
    private static readonly Color32 HullColour = new(250, 250, 250, 255);
    private static readonly Color32 DeckColour = new(170, 174, 180, 0);
    private static readonly Color32 NetColour = new(40, 44, 50, 0);
    private static readonly Color32 RigColour = new(30, 32, 36, 0);
    private static readonly Color32 SailColour = new(238, 238, 232, 0);
    private static readonly Color32 KeelColour = new(24, 26, 30, 0);

    /// <summary>One hull: length, half beam, freeboard, depth under the waterline, the centre line's offset to starboard.</summary>
    private readonly record struct HullShape(float length, float halfBeam, float freeboard, float depth, float offset, float bluntBow);

    /// <summary>A boat's dimensions, metres, and its heel on a close reach in light and in strong wind, degrees.</summary>
    private readonly record struct Design(
        string name, HullShape[] hulls, float mastX, float mastHeight, float boom, float tackX, float beamReach,
        float verticalOffset, float lightHeel, float strongHeel, bool foils);

    /// <summary>The model's turn about the bow that stands the model frame (up +z) upright in the scene (up +y).</summary>
    private const float ModelRest = -90f;

    private static readonly Design[] Designs =
    [
        new("IMOCA", [new(18.3f, 2.8f, 1.3f, 0.6f, 0f, 0.55f)], 1.2f, 28f, 7.5f, 8.6f, 0f, -0.1f, 8f, 16f, true),
        new("MULTI50", [new(15.2f, 1.4f, 1.2f, 0.5f, 0f, 0.2f), new(14f, 0.75f, 1.1f, 0.35f, -5.3f, 0.1f), new(14f, 0.75f, 1.1f, 0.35f, 5.3f, 0.1f)],
            1.4f, 21f, 6.2f, 7.2f, 5.3f, 0.05f, 3f, 6f, false),
        new("MOD70", [new(21.2f, 1.6f, 1.4f, 0.6f, 0f, 0.15f), new(19.5f, 0.85f, 1.3f, 0.4f, -7.8f, 0.1f), new(19.5f, 0.85f, 1.3f, 0.4f, 7.8f, 0.1f)],
            1.8f, 29f, 8.5f, 10.2f, 7.8f, 0.05f, 2.5f, 5f, true),
    ];

    /// <summary>
    /// The template of a model, inactive: the boat, the loader of its livery from <paramref name="liveries"/>, its
    /// buoyancy probes, its splash probes throwing spray at the bow and amidships, a wake emitter at each hull's
    /// stern, the occluder of its hulls for the culling render, its camera targets and its cameras.
    /// </summary>
    public static SceneObject Template(Model model, SceneObject parent, BoatMaterials materials, CameraSettings cameras, LiverySource liveries)
    {
        Material material = materials.hull;
        Design design = Designs[(int)model];
        var holder = new SceneObject(design.name, parent);
        holder.SetActive(false);
        holder.AddComponent<BoatSimulation>()._verticalOffset = design.verticalOffset;

        var root = new SceneObject("Boat", holder);
        root.AddComponent<HideElements>();
        var modelObject = new SceneObject("Model", root);
        modelObject.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, ModelRest * Geo.Constants.DegToRad);
        Renderer(modelObject, Hull(design), material);
        var livery = modelObject.AddComponent<TextureLoader>();
        (livery.RootURL, livery.textureURL, livery.Material) = (liveries.rootURL, liveries.folder, material);
        var main = new SceneObject("Mainsail", modelObject);
        main.transform.localPosition = new Vector3(design.mastX, 0f, design.hulls[0].freeboard);
        Renderer(main, Mainsail(design), material);
        var jib = new SceneObject("Jib", modelObject);
        jib.transform.localPosition = new Vector3(design.tackX, 0f, design.hulls[0].freeboard);
        Renderer(jib, Jib(design), material);
        root.AddComponent<Animation>().AddClip(BoatPoseClip.Build(["Model/Mainsail", "Model/Jib"], "Model", ModelRest, design.lightHeel, design.strongHeel));
        root.AddComponent<BoatAnimation>();

        var informations = new SceneObject("informations", new SceneObject("Bones", root));
        var probes = new SceneObject("probes", informations);
        float waterline = -design.verticalOffset;
        float reachX = design.hulls[0].length * 0.4f, reachZ = System.Math.Max(design.beamReach, design.hulls[0].halfBeam) * 0.8f;
        probes.transform.localPosition = new Vector3(0f, waterline, 0f);
        foreach (var (name, at) in (ReadOnlySpan<(string, Vector3)>)[("front", new(reachX, 0f, 0f)), ("back", new(-reachX, 0f, 0f)),
            ("left", new(0f, 0f, reachZ)), ("right", new(0f, 0f, -reachZ))])
            new SceneObject(name, probes).transform.localPosition = at;

        SplashProbes(new SceneObject("splash_probes", informations), design, waterline, materials.spray);
        if (materials.occluder is not null)
            Renderer(new SceneObject("occluder", informations) { layer = materials.occluderLayer }, Occluder(design, waterline), materials.occluder);
        var wakes = new SceneObject("wakes", informations);
        foreach (HullShape hull in design.hulls)
            new SceneObject("wake", wakes).transform.localPosition = new Vector3(-hull.length * 0.5f + 0.4f, waterline - 0.35f, hull.offset);

        var targets = new SceneObject("camera_targets", informations);
        new SceneObject("orbit", targets).transform.localPosition = new Vector3(0f, 4f, 0f);
        new SceneObject("helm", targets).transform.localPosition = new Vector3(-design.hulls[0].length * 0.36f, 2.6f, 0f);

        Cameras(holder, cameras);
        return holder;
    }

    /// <summary>
    /// Each hull's footprint a little above the waterline, in the root's frame (x bow, y up, z port), inside the
    /// hull's own outline: the sea drawn behind it lies inside the hull.
    /// </summary>
    private static Mesh Occluder(Design design, float waterline)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        float y = waterline + 0.3f;
        foreach (HullShape hull in design.hulls)
        {
            float back = -hull.length * 0.47f, front = hull.length * 0.25f, half = hull.halfBeam * 0.7f;
            int first = vertices.Count;
            vertices.AddRange([new(back, y, hull.offset - half), new(front, y, hull.offset - half), new(front, y, hull.offset + half), new(back, y, hull.offset + half)]);
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var mesh = new Mesh { name = design.name + " occluder", vertices = [.. vertices], triangles = [.. indices] };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>On each side of the main hull (or the floats), at the bow and amidships, a little above the waterline.</summary>
    private static void SplashProbes(SceneObject holder, Design design, float waterline, Material? spray)
    {
        HullShape main = design.hulls[0];
        float across = design.hulls.Length > 1 ? design.beamReach : main.halfBeam;
        foreach (float x in (ReadOnlySpan<float>)[main.length * 0.3f, 0f])
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var probe = new SceneObject(side < 0f ? "starboard" : "port", holder);
                probe.transform.localPosition = new Vector3(x, waterline + 0.3f, side * across);
                // The spray leans outboard.
                probe.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * 0.5f);
                if (spray is not null) probe.AddComponent<MeshRenderer>().material = spray;
                var particles = probe.AddComponent<ParticleSystem>();
                // A few big puffs a splash, spreading as they fly: spray seen from the orbit a boat's length away.
                (particles.startSize, particles.endSize, particles.startSpeed, particles.startLifetime) = (1.5f, 5f, 7f, 2.2f);
                particles.spread = 1f;
                probe.AddComponent<SplashProbe>();
            }
    }

    private static void Cameras(SceneObject holder, CameraSettings settings)
    {
        var system = new SceneObject("Cameras", holder).AddComponent<CameraSystem>();
        var orbit = Camera(system.sceneObject, "Orbit camera", settings).AddComponent<OrbitalCamera>();
        orbit.distance = settings.orbitDistance;
        orbit.distanceMin = settings.orbitDistanceMin;
        orbit.distanceMax = settings.orbitDistanceMax;
        orbit.yMinLimit = settings.orbitPitchMin;
        orbit.transform.eulerAngles = settings.orbitAngles;
        var deck = Camera(system.sceneObject, "Deck camera", settings).AddComponent<FPSCamera>();
        system._camerasList = [orbit, deck];
    }

    private static SceneObject Camera(SceneObject parent, string name, CameraSettings settings)
    {
        var holder = new SceneObject(name, parent) { tag = Engine.Camera.MainCameraTag };
        var camera = holder.AddComponent<Camera>();
        camera.fieldOfView = settings.fieldOfView;
        camera.nearClipPlane = settings.near;
        camera.farClipPlane = settings.far;
        camera.backgroundColor = settings.background;
        return holder;
    }

    private static void Renderer(SceneObject holder, Mesh mesh, Material material)
    {
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
    }

    private static Mesh Hull(Design design)
    {
        var b = new FlatMeshBuilder();
        foreach (HullShape hull in design.hulls)
            HullBody(b, hull);
        HullShape main = design.hulls[0];
        if (design.hulls.Length > 1)
        {
            // Cross beams and the nets between them.
            float deck = main.freeboard + 0.2f;
            foreach (float x in (ReadOnlySpan<float>)[main.length * 0.18f, -main.length * 0.12f])
                b.Box(new(x - 0.35f, -design.beamReach, deck - 0.3f), new(x + 0.35f, design.beamReach, deck), DeckColour);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                b.Quad(new(main.length * 0.18f, side * main.halfBeam, deck - 0.15f), new(-main.length * 0.12f, side * main.halfBeam, deck - 0.15f),
                    new(-main.length * 0.12f, side * design.beamReach, deck - 0.15f), new(main.length * 0.18f, side * design.beamReach, deck - 0.15f), NetColour);
        }
        else
        {
            // A canting keel with its bulb.
            b.Box(new(-0.6f, -0.1f, -4.2f), new(0.4f, 0.1f, -main.depth), KeelColour);
            b.Box(new(-1.6f, -0.35f, -4.6f), new(1.2f, 0.35f, -4.0f), KeelColour);
        }
        if (design.foils)
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float y = side * (design.hulls.Length > 1 ? design.beamReach : main.halfBeam);
                b.Quad(new(design.mastX + 2f, y, 0.6f), new(design.mastX + 2.8f, y, 0.6f),
                    new(design.mastX + 2.6f, y + side * 2.2f, -1.2f), new(design.mastX + 1.9f, y + side * 2.2f, -1.2f), KeelColour);
            }
        b.Box(new(design.mastX - 0.22f, -0.14f, main.freeboard), new(design.mastX + 0.22f, 0.14f, design.mastHeight), RigColour);
        return b.ToMesh(design.name + " hull");
    }

    /// <summary>
    /// A hull through stations stern to bow: deck, topsides to a chine, a rounded bottom, a transom. The livery wraps
    /// each side from the keel to the sheer, stern to bow on starboard and bow to stern on port, so that it reads
    /// from outside on both; the transom and the bow take its end columns.
    /// </summary>
    private static void HullBody(FlatMeshBuilder b, HullShape hull)
    {
        const int stations = 18;
        float Half(float u) => u < 0.5f
            ? hull.halfBeam * (0.82f + 0.18f * MathF.Sin(u / 0.5f * MathF.PI * 0.5f))
            : hull.halfBeam * MathF.Max(hull.bluntBow + (1f - hull.bluntBow) * (1f - MathF.Pow((u - 0.5f) / 0.5f, 2f)), 0f) * (u >= 1f ? hull.bluntBow : 1f);
        Vector3 At(float u, float across, float z) => new(-hull.length * 0.5f + u * hull.length, hull.offset + across, z);
        // The bow rises a little.
        float Sheer(float u) => hull.freeboard + 0.3f * u * u;
        Vector2 Livery(float u, float z, float side) => new(side > 0f ? u : 1f - u, (z + hull.depth) / (Sheer(u) + hull.depth));

        float chine = 0.1f, bilge = -hull.depth * 0.8f;
        for (int i = 0; i < stations; i++)
        {
            float u0 = i / (float)stations, u1 = (i + 1) / (float)stations;
            float h0 = Half(u0), h1 = Half(u1);
            float d0 = Sheer(u0), d1 = Sheer(u1);
            b.Quad(At(u0, -h0, d0), At(u1, -h1, d1), At(u1, h1, d1), At(u0, h0, d0), DeckColour);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // A band of the side from a line at fraction outer of the half beam down to one at fraction inner,
                // wound so that its normal points outboard on either side.
                void Strip(float outer, float inner, float top0, float top1, float bottom)
                {
                    (float ua, float ub) = side > 0f ? (u0, u1) : (u1, u0);
                    (float ha, float hb, float ta, float tb) = side > 0f ? (h0, h1, top0, top1) : (h1, h0, top1, top0);
                    b.Quad(At(ua, side * ha * outer, ta), At(ub, side * hb * outer, tb), At(ub, side * hb * inner, bottom), At(ua, side * ha * inner, bottom),
                        HullColour, Livery(ua, ta, side), Livery(ub, tb, side), Livery(ub, bottom, side), Livery(ua, bottom, side));
                }
                Strip(1f, 0.98f, d0, d1, chine);
                Strip(0.98f, 0.6f, chine, chine, bilge);
                Strip(0.6f, 0f, bilge, bilge, -hull.depth);
            }
        }
        float hs = Half(0f), hb = Half(1f), db = Sheer(1f);
        Vector2 Stern(float z) => Livery(0f, z, 1f);
        Vector2 Bow(float z) => Livery(1f, z, 1f);
        b.Quad(At(0f, -hs, hull.freeboard), At(0f, hs, hull.freeboard), At(0f, hs * 0.98f, chine), At(0f, -hs * 0.98f, chine), HullColour,
            Stern(hull.freeboard), Stern(hull.freeboard), Stern(chine), Stern(chine));
        b.Quad(At(0f, -hs * 0.98f, chine), At(0f, hs * 0.98f, chine), At(0f, hs * 0.6f, bilge), At(0f, -hs * 0.6f, bilge), HullColour,
            Stern(chine), Stern(chine), Stern(bilge), Stern(bilge));
        b.Quad(At(1f, hb, db), At(1f, -hb, db), At(1f, -hb * 0.6f, bilge), At(1f, hb * 0.6f, bilge), HullColour,
            Bow(db), Bow(db), Bow(bilge), Bow(bilge));
    }

    /// <summary>The mainsail and boom from the foot of the mast, a square top, its belly to port (−y).</summary>
    private static Mesh Mainsail(Design design)
    {
        var b = new FlatMeshBuilder();
        const float foot = 1.6f;
        float top = design.mastHeight - design.hulls[0].freeboard - 0.5f;
        b.Box(new(-design.boom, -0.13f, foot - 0.2f), new(0.2f, 0.13f, foot), RigColour);
        b.Sail(new(0f, 0f, foot), new(-0.2f, 0f, top), new(-design.boom * 0.45f, 0f, top - 1f), new(-design.boom + 0.3f, 0f, foot), 0.9f, 8, SailColour);
        return b.ToMesh(design.name + " mainsail");
    }

    /// <summary>The headsail from its tack on the bow to the mast.</summary>
    private static Mesh Jib(Design design)
    {
        var b = new FlatMeshBuilder();
        float toMast = design.mastX - design.tackX;
        float head = (design.mastHeight - design.hulls[0].freeboard) * 0.86f;
        Vector3 headPoint = new(toMast + 0.3f, 0f, head);
        b.Sail(new(0f, 0f, 0.4f), headPoint, headPoint, new(toMast * 0.85f, 0f, 0.7f), 0.7f, 8, SailColour);
        return b.ToMesh(design.name + " jib");
    }
}

/// <summary>Where the boats' liveries are downloaded from: the media server's base URL (empty: nowhere) and their folder on it.</summary>
public readonly record struct LiverySource(string rootURL, string folder);

/// <summary>The boats' materials (scene): the hull's, the spray's, and the occluder's with the layer only the culling render draws.</summary>
public readonly record struct BoatMaterials(Material hull, Material? spray, Material? occluder, int occluderLayer);

/// <summary>The immersive cameras' settings (scene).</summary>
public sealed record CameraSettings(
    float fieldOfView, float near, float far, Color background, float orbitDistance, float orbitDistanceMin,
    float orbitDistanceMax, float orbitPitchMin, Vector3 orbitAngles);
