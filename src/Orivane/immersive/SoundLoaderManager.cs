using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// Downloads the sound packages of the media server on demand and indexes their clips by name for this scene.
/// A package is downloaded at most once a run; a scene asking for one already held has its clips indexed at once,
/// one asking while it downloads waits with the first, and a package that failed may be asked again.
/// </summary>
public sealed class SoundLoaderManager : Component
{
    private static readonly string[] s_audioExtensions = [".wav", ".ogg"];

    /// <summary>The packages of the run, shared by every scene; a test gives each loader its own.</summary>
    public SoundPackages packages = SoundPackages.Shared;

    /// <summary>Base URL of the media server and the packages' folder on it (settings supplied with the scene); no base URL: nothing is downloaded.</summary>
    public string rootURL = "";
    public string soundURL = "";

    /// <summary>Downloads a package; none: a sound-package download run by this component.</summary>
    public DownloadBytes? downloadBytes;

    /// <summary>This scene's clips, by clip name.</summary>
    public readonly Dictionary<string, AudioClip> loadedsounds = [];

    /// <summary>The last package asked for.</summary>
    public string soundName = "";

    public bool loading => _downloading.Count > 0;

    /// <summary>At least one package is indexed here.</summary>
    public bool loaded { get; private set; }

    /// <summary>Raised after each package is indexed.</summary>
    public event Action? _Loaded;

    private readonly HashSet<string> _downloading = [];

    /// <summary>
    /// Indexes package <paramref name="name"/>'s clips here, downloading it first when the run does not hold it,
    /// then runs <paramref name="afterLoad"/>. Nothing runs when the download fails.
    /// </summary>
    public void LoadSounds(string name, Action? afterLoad)
    {
        soundName = name;
        if (packages.loadedBundles.TryGetValue(name, out var clips))
        {
            Index(clips, afterLoad);
            return;
        }
        if (packages.askLoadingSound.TryGetValue(name, out var waiting))
        {
            waiting.Add((this, afterLoad));
            return;
        }
        if (rootURL.Length == 0) return;
        packages.askLoadingSound[name] = [(this, afterLoad)];
        _downloading.Add(name);
        string url = rootURL.TrimEnd('/') + "/" + (soundURL.Length > 0 ? soundURL.Trim('/') + "/" : "") + name;
        (downloadBytes ?? LoaderFile.RoutineOf(this, DownloadKind.SoundPackage))(url, body => Arrived(name, url, body), error => Failed(name, url, error));
    }

    /// <summary>Raises <paramref name="action"/> after the next package, or at once when one is already indexed.</summary>
    public void AddCallAfterLoad(Action action)
    {
        if (loaded) action();
        else _Loaded += action;
    }

    public void SubCallAfterLoad(Action action) => _Loaded -= action;

    protected override void OnDestroy()
    {
        // A download of a scene that is gone never finishes: the next scene asks again.
        foreach (string name in _downloading) packages.askLoadingSound.Remove(name);
        _downloading.Clear();
    }

    private void Arrived(string name, string url, byte[] body)
    {
        _downloading.Remove(name);
        if (!AssetPackage.TryRead(body, s_audioExtensions, DownloadLimits.MaxBytes(DownloadKind.SoundPackage), out var entries, out string error))
        {
            Failed(name, url, error);
            return;
        }
        var clips = new List<AudioClip>();
        foreach (var (clipName, bytes) in entries)
            if (AudioClip.Load(bytes, clipName) is { } clip) clips.Add(clip);
        packages.loadedBundles[name] = clips;
        Log.Info($"Sound package {name}: {clips.Count} clips.");
        if (!packages.askLoadingSound.Remove(name, out var waiting)) return;
        foreach (var (loader, afterLoad) in waiting)
            if (loader.IsAlive) loader.Index(clips, afterLoad);
    }

    private void Failed(string name, string url, string error)
    {
        _downloading.Remove(name);
        packages.askLoadingSound.Remove(name);
        Log.Warning($"Sound package {url} not loaded: {error}");
    }

    private void Index(IReadOnlyList<AudioClip> clips, Action? afterLoad)
    {
        foreach (AudioClip clip in clips) loadedsounds.TryAdd(clip.name, clip);
        loaded = true;
        afterLoad?.Invoke();
        _Loaded?.Invoke();
    }
}

/// <summary>The sound packages of the run: decoded clips by package name, and who waits for a package downloading.</summary>
public sealed class SoundPackages
{
    public static readonly SoundPackages Shared = new();

    public readonly Dictionary<string, IReadOnlyList<AudioClip>> loadedBundles = [];
    public readonly Dictionary<string, List<(SoundLoaderManager loader, Action? afterLoad)>> askLoadingSound = [];
}
