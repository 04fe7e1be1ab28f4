using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Tests.Data;

namespace Orivane.Tests.Immersive;

public sealed class LiveryTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly TexturePackages _packages = new();
    private readonly FakeDownloads _downloads = new();

    public void Dispose() => _host.Dispose();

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

    private static byte[] Package(params string[] entries) => AssetPackages.Zip(Png, entries);

    private static Texture? Livery(TextureLoader loader) => loader.Material!.GetTexture(TextureLoader.SLOT_NAME[(int)loader.materialSlot]);

    [Fact]
    public void Two_boats_asking_for_one_livery_share_one_download()
    {
        var a = Loader();
        var b = Loader(MaterialSlot.Normal);
        a.LoadTexture("default");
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

        Loader().LoadTexture("team7");
        Assert.Equal(2, _downloads.requests.Count);
    }

    [Fact]
    public void The_queue_serves_a_held_livery_without_network_and_then_drops_its_loader()
    {
        var model = Loader();
        model.LoadTexture("default");
        _downloads.Complete(_ => Package("default.png"));
        var queue = new SceneObject("Liveries").AddComponent<TexturesLoaderQueue>();
        _host.Step();

        var template = Loader();
        TextureLoader queued = queue.Add(template, "default");
        Assert.Single(_downloads.requests);
        Assert.Same(Livery(model), Livery(template));
        _host.Step();
        Assert.True(queued.isDestroyed);
        Assert.Empty(queue.LoaderQueue);
    }
}
