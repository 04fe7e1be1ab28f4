using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>Which material property a livery fills.</summary>
public enum MaterialSlot
{
    Diffuse = 0,
    Normal = 1,
}

/// <summary>
/// Fetches one named livery from the media server into its object's material. A livery is downloaded at most once
/// a run and shared: a request for one held is served at once, one made while it downloads waits with the first,
/// and one that failed may be asked again.
/// </summary>
public sealed class TextureLoader : Component
{
    public static readonly string[] SLOT_NAME = ["_MainTex", "_BumpMap"];
    private static readonly string[] s_imageExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The liveries of the run, shared by every loader; a test gives its loaders their own.</summary>
    public TexturePackages packages = TexturePackages.Shared;

    /// <summary>Base URL of the media server and the packages' folder on it; no base URL: nothing is downloaded.</summary>
    public string RootURL = "";
    public string textureURL = "";

    /// <summary>Downloads a package; none: a picture-sized download run by this component.</summary>
    public DownloadBytes? downloadBytes;

    /// <summary>The texture's name, which is also its package's and the image's inside it.</summary>
    public string TextureName = "";
    public MaterialSlot materialSlot = MaterialSlot.Diffuse;
    public bool LoadOnStart = true;

    /// <summary>The material filled; taken from the object's renderer when none is given.</summary>
    public Material? Material;

    public bool loading { get; private set; }
    public bool loaded { get; private set; }

    /// <summary>The last request is over, served or failed.</summary>
    public bool finished { get; private set; }

    protected override void Awake()
    {
        Material ??= GetComponent<MeshRenderer>()?.material;
    }

    protected override void Start()
    {
        if (LoadOnStart) LoadTexture(TextureName);
    }

    /// <summary>Puts livery <paramref name="name"/> into the material, downloading it first when the run does not hold it; an empty name changes nothing.</summary>
    public void LoadTexture(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        TextureName = name;
        finished = false;
        if (packages.loadedBundles.TryGetValue(name, out Texture2D? known))
        {
            Apply(known);
            return;
        }
        loading = true;
        if (packages.askLoadingMaterial.TryGetValue(name, out var waiting))
        {
            waiting.Add(this);
            return;
        }
        if (RootURL.Length == 0)
        {
            loading = false;
            finished = true;
            return;
        }
        packages.askLoadingMaterial[name] = [this];
        string url = RootURL.TrimEnd('/') + "/" + (textureURL.Length > 0 ? textureURL.Trim('/') + "/" : "") + name;
        (downloadBytes ?? LoaderFile.RoutineOf(this, DownloadKind.Picture))(url, body => Arrived(name, url, body), error => Failed(name, url, error));
    }

    protected override void OnDestroy()
    {
        // A download of a loader that is gone never finishes: whoever waited with it asks again.
        if (loading && packages.askLoadingMaterial.TryGetValue(TextureName, out var waiting) && waiting.Count > 0 && waiting[0] == this)
            packages.askLoadingMaterial.Remove(TextureName);
    }

    private void Arrived(string name, string url, byte[] body)
    {
        string error = "";
        Texture2D? texture = null;
        if (AssetPackage.TryRead(body, s_imageExtensions, DownloadLimits.MaxBytes(DownloadKind.Picture), out var entries, out error))
        {
            var image = entries.FirstOrDefault(e => e.name == name);
            texture = image.bytes is null ? null : Texture2D.LoadImage(image.bytes);
            if (texture is null) error = image.bytes is null ? $"no image named {name}" : $"image {name} does not decode";
        }
        if (texture is null)
        {
            Failed(name, url, error);
            return;
        }
        texture.name = name;
        Log.Info($"Livery {name}: {texture.width}×{texture.height}.");
        packages.loadedBundles[name] = texture;
        if (packages.askLoadingMaterial.Remove(name, out var waiting))
            foreach (TextureLoader loader in waiting)
                if (loader.IsAlive) loader.Apply(texture);
    }

    private void Failed(string name, string url, string error)
    {
        Log.Warning($"Livery {url} not loaded: {error}");
        if (!packages.askLoadingMaterial.Remove(name, out var waiting)) return;
        foreach (TextureLoader loader in waiting)
        {
            loader.loading = false;
            loader.finished = true;
        }
    }

    private void Apply(Texture2D texture)
    {
        Material?.SetTexture(SLOT_NAME[(int)materialSlot], texture);
        loading = false;
        loaded = true;
        finished = true;
    }
}

/// <summary>The liveries of the run: decoded textures by name, and the loaders waiting for one downloading.</summary>
public sealed class TexturePackages
{
    public static readonly TexturePackages Shared = new();

    public readonly Dictionary<string, Texture2D> loadedBundles = [];
    public readonly Dictionary<string, List<TextureLoader>> askLoadingMaterial = [];
}
