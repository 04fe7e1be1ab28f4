/*
 * Checks how liveries are fetched, shared and put on a hull, and how the hull meshes carry the
 * image. Loaders made by a test share one TexturePackages store and one fake download function, so
 * a test decides when and how a request is answered and can count requests. The later tests go
 * through a whole boat: ShownBoat builds one from its template, and the player data handed to the
 * simulation then names the livery. The last test looks only at mesh geometry, not at any
 * download.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Scenes;
using Orivane.Tests.Data;

namespace Orivane.Tests.Immersive;

public sealed class LiveryTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly TexturePackages _packages = new();
    private readonly FakeDownloads _downloads = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each loader gets a material of its own, so two loaders can be told apart by what they wear,
    /// while the package store and the downloads are common to them. LoadOnStart is off, so a load
    /// begins only where a test asks for it.
    /// </summary>
    private TextureLoader Loader(MaterialSlot slot = MaterialSlot.Diffuse)
    {
        var loader = new SceneObject("Hull").AddComponent<TextureLoader>();
        loader.packages = _packages;
        loader.RootURL = "http://media.test/";
        loader.textureURL = "textures";
        loader.downloadBytes = _downloads.Function;
        loader.LoadOnStart = false;
        loader.materialSlot = slot;
        loader.Material = new Material(new Shader("hull", "", ""));
        return loader;
    }

    // The headless backend decodes any bytes as an image.
    private static readonly byte[] Png = [0x89, 0x50, 0x4e, 0x47];

    /// <summary>
    /// The image bytes are the same for all packages; a test changes the outcome through the entry
    /// names alone.
    /// </summary>
    private static byte[] Package(params string[] entries) => AssetPackages.Zip(Png, entries);

    /// <summary>
    /// Reads the texture from the shader property that belongs to the loader's slot, so it works
    /// for diffuse and normal loaders alike. It is null until something has been put there.
    /// </summary>
    private static Texture? Livery(TextureLoader loader) => loader.Material!.GetTexture(TextureLoader.SLOT_NAME[(int)loader.materialSlot]);

    [Fact]
    public void Two_boats_asking_for_one_livery_share_one_download()
    {
        var a = Loader();
        var b = Loader(MaterialSlot.Normal);
        a.LoadTexture("default");
        // The second request is made while the first is still open, since the fake answers only at
        // Complete. One answer must therefore serve both loaders, each in its own slot.
        b.LoadTexture("default");
        _downloads.Complete(_ => Package("default.png"));

        Assert.Equal("http://media.test/textures/default", Assert.Single(_downloads.requests).url);
        Assert.Same(Livery(a), Livery(b));
        Assert.NotNull(b.Material!.GetTexture("_BumpMap"));
        Assert.Null(b.Material.GetTexture("_MainTex"));
        Assert.True(a.loaded && b.loaded);
    }

    [Fact]
    public void An_empty_name_changes_nothing()
    {
        var loader = Loader();
        loader.LoadTexture("");
        Assert.Empty(_downloads.requests);
        Assert.Null(Livery(loader));
        Assert.False(loader.loading);
    }

    /// <summary>
    /// In the second case the download succeeds but is of no use: other.png is an image with the
    /// wrong name, and team7.txt has the right name but is no image.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_livery_that_failed_or_held_no_image_of_its_name_is_asked_again(bool downloadFails)
    {
        var first = Loader();
        var joined = Loader();
        first.LoadTexture("team7");
        joined.LoadTexture("team7");
        if (downloadFails) _downloads.Fail();
        else _downloads.Complete(_ => Package("other.png", "team7.txt"));
        Assert.True(first.finished && joined.finished);
        Assert.False(first.loaded || joined.loaded);

        // A third loader asks afresh. A count of 2 shows that the failure was not remembered; a
        // store that kept it would leave the count at 1.
        Loader().LoadTexture("team7");
        Assert.Equal(2, _downloads.requests.Count);
    }

    [Fact]
    public void The_queue_serves_a_held_livery_without_network_and_then_drops_its_loader()
    {
        // This loader only fills the package store, so that the queue later finds the livery there
        // and the request count stays at one.
        var model = Loader();
        model.LoadTexture("default");
        _downloads.Complete(_ => Package("default.png"));
        var queue = new SceneObject("Liveries").AddComponent<TexturesLoaderQueue>();
        _host.Step();

        var template = Loader();
        TextureLoader queued = queue.Add(template, "default");
        Assert.Single(_downloads.requests);
        // Checked before the next frame: a held livery is on the template as soon as Add returns,
        // and only the removal of the queued loader waits for a step.
        Assert.Same(Livery(model), Livery(template));
        _host.Step();
        Assert.True(queued.isDestroyed);
        Assert.Empty(queue.LoaderQueue);
    }

    /// <summary>A boat of <paramref name="model"/>, set up and shown by a scene manager, its hull in its own look and its liveries from the fake server.</summary>
    private (GeoSimulation simulation, Material hull, Texture own) ShownBoat(Model model = Model.IMOCA)
    {
        var own = new Texture2D(1, 1);
        var hull = new Material(new Shader("hull", "", ""));
        hull.SetTexture("_MainTex", own);
        var templates = new SceneObject("Templates");
        var template = BoatModels.Template(model, templates, new BoatMaterials(hull, null, null, 5), SceneSettings.ImmersiveCameras,
            new LiverySource("http://media.test/", SceneSettings.TextureFolder));
        var boat = SceneObject.Instantiate(template).GetComponent<BoatSimulation>()!;
        // The boat's loader is looked up among inactive objects and given the fakes before
        // SetActive shows the boat, so nothing can be requested through the real download function
        // first.
        var loader = boat.GetComponentInChildren<TextureLoader>(includeInactive: true)!;
        (loader.packages, loader.downloadBytes) = (_packages, _downloads.Function);
        boat.sceneObject.SetActive(true);
        var simulation = new SceneObject("GeoSimulation").AddComponent<GeoSimulation>();
        simulation.InitOnStart = false;
        simulation.boatSimulation = boat;
        simulation.SetupBoatSimulation(boat, oceanTarget: false);
        _host.Step();
        return (simulation, hull, own);
    }

    /// <summary>
    /// The three cases are a livery that arrives, one whose download fails and an empty name, for
    /// which no request may be made at all. In the last two the hull must keep the texture it was
    /// built with.
    /// </summary>
    [Theory]
    [InlineData("livery07", true, true)]
    [InlineData("livery07", false, false)]
    [InlineData("", false, false)]
    public void The_handed_over_livery_dresses_the_hull_and_one_that_does_not_come_leaves_its_own_look(string texture, bool served, bool dressed)
    {
        var (simulation, hull, own) = ShownBoat();
        simulation.ReceivePlayerData(new PlayerData { texture = texture });
        if (texture.Length > 0)
        {
            Assert.Equal("http://media.test/bundles/textures/" + texture, Assert.Single(_downloads.requests).url);
            if (served) _downloads.Complete(_ => Package(texture + ".png"));
            else _downloads.Fail();
        }
        else
        {
            Assert.Empty(_downloads.requests);
        }

        Texture? worn = hull.GetTexture("_MainTex");
        // Compares references: the hull's own texture is a particular object, so any other one
        // counts as a livery.
        Assert.Equal(dressed, worn != own);
        if (dressed) Assert.Equal(texture, worn!.name);
    }

    [Theory]
    [InlineData(Model.IMOCA)]
    [InlineData(Model.MULTI50)]
    [InlineData(Model.MOD70)]
    public void The_livery_wraps_both_sides_of_every_hull_from_keel_to_sheer_and_reads_unmirrored_on_each(Model model)
    {
        var (simulation, _, _) = ShownBoat(model);
        Mesh mesh = simulation.boatSimulation!.Boat!.Find("Model")!.sceneObject.GetComponent<MeshRenderer>()!.mesh!;
        var (vertices, uv, normals) = (mesh.vertices, mesh.uv, mesh.normals);
        Assert.All(uv, c => Assert.True(c.X is >= 0f and <= 1f && c.Y is >= 0f and <= 1f, $"{c} outside the image"));
        // The image's height must be used in full, with the lowest coordinate exactly 0 and the
        // highest exactly 1.
        Assert.Equal((0f, 1f), (uv.Min(c => c.Y), uv.Max(c => c.Y)));

        // Looked at from outside, the image's right and up make the same turn about the face's outward normal on
        // every face it covers: a side wearing it mirrored would make the other turn.
        var turns = new HashSet<(bool starboard, int turn)>();
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            int a = mesh.triangles[t], b = mesh.triangles[t + 1], c = mesh.triangles[t + 2];
            Vector2 du1 = uv[b] - uv[a], du2 = uv[c] - uv[a];
            float area = du1.X * du2.Y - du2.X * du1.Y;
            // Leaves out triangles with no area in the image, which would divide by almost zero
            // below, and faces that hardly point sideways, for which the side of the hull is
            // unclear. The sign of the normal's Y tells the sides apart.
            if (MathF.Abs(area) < 1e-6f || MathF.Abs(normals[a].Y) < 0.2f) continue;
            Vector3 e1 = vertices[b] - vertices[a], e2 = vertices[c] - vertices[a];
            // Solves e1 = right·du1.X + up·du1.Y and e2 = right·du2.X + up·du2.Y for the image's
            // directions on the face. With du1 = (0.1, 0) and du2 = (0, 0.1) the area is 0.01, so
            // right is 10·e1 and up is 10·e2.
            Vector3 right = (e1 * du2.Y - e2 * du1.Y) / area, up = (e2 * du1.X - e1 * du2.X) / area;
            turns.Add((normals[a].Y > 0f, MathF.Sign(Vector3.Dot(Vector3.Cross(right, up), normals[a]))));
        }
        int turn = Assert.Single(turns.Select(s => s.turn).Distinct());
        // False sorts before true, so this also demands that both sides were met; a side without
        // any livery faces would leave the set one entry short.
        Assert.Equal([(false, turn), (true, turn)], turns.Order());
    }
}
