using Orivane.Engine;

namespace Orivane.Data;

/// <summary>
/// The one queue of every download of race data and of the map's pictures and sounds. Queued files start
/// at the next frame's pass, only while the map scene is current and the network is reachable; several
/// may run at once. Survives scene loads.
/// </summary>
public sealed class LoaderManager : Component
{
    public static LoaderManager? Instance;

    /// <summary>Times a picture that failed (download or decoding, as a captive portal's page would) is asked again.</summary>
    public const int MaxPictureRetries = 3;

    /// <summary>Seconds before a failed picture is asked again: about one poll of the race data.</summary>
    public const float PictureRetryDelay = 30f;

    private readonly List<LoaderFile> _files = [];
    private readonly Dictionary<string, Texture2D> _images = [];
    private readonly Dictionary<string, AudioClip> _musics = [];

    /// <summary>The map scene is the current one; told by the scene switcher.</summary>
    public bool inPlayer = true;

    /// <summary>The network was reachable at the last reading; told by the connection watcher.</summary>
    public bool online = true;

    /// <summary>The last finished file left the queue: a good moment to collect garbage.</summary>
    public event Action? QueueEmptied;

    /// <summary>Files queued and not yet finished (waiting or running).</summary>
    public int PendingCount => _files.Count;

    protected override void Awake()
    {
        if (SingleInstance.TryPublish(ref Instance, this))
            SceneObject.DontDestroyOnLoad(sceneObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>
    /// Queues a download; nothing starts before the next frame's pass. The kind sets its size cap and deadline
    /// (<see cref="DownloadLimits"/>); without one, the largest of every kind applies. With
    /// <paramref name="ifChanged"/> the GET is conditional.
    /// </summary>
    public void LoadFile(string url, Done done, Progress progress, Fail fail, DownloadKind? kind = null, HttpValidators ifChanged = default) =>
        _files.Add(new LoaderFile(url, done, progress, fail, kind, ifChanged));

    /// <summary>
    /// A picture: from the cache at once when kept and known, otherwise downloaded and decoded (point filtering,
    /// no mipmaps). A picture that fails is asked again later, <see cref="MaxPictureRetries"/> times at most;
    /// <paramref name="oli"/> is called only with a decoded picture, and the log tells each failure.
    /// </summary>
    public void LoadImage(string url, OnLoadImage oli, bool keepImage) => LoadImage(url, oli, keepImage, tries: 0);

    private void LoadImage(string url, OnLoadImage oli, bool keepImage, int tries)
    {
        if (keepImage && _images.TryGetValue(url, out Texture2D? known))
        {
            oli(known);
            return;
        }
        LoadFile(url, download =>
        {
            // Another request of the same URL may have completed first.
            if (keepImage && _images.TryGetValue(url, out Texture2D? cached))
            {
                oli(cached);
                return;
            }
            if (Texture2D.LoadImage(download.Bytes) is not { } picture)
            {
                PictureFailed(url, oli, keepImage, tries, $"{download.Bytes.Length} bytes that are no picture");
                return;
            }
            picture.name = url;
            picture.filterMode = FilterMode.Point;
            if (keepImage)
                _images[url] = picture;
            oli(picture);
        }, _ => { }, error => PictureFailed(url, oli, keepImage, tries, error), DownloadKind.Picture);
    }

    private void PictureFailed(string url, OnLoadImage oli, bool keepImage, int tries, string error)
    {
        bool again = tries < MaxPictureRetries;
        Log.Warning($"Picture {url} not loaded: {error}{(again ? $"; asked again in {PictureRetryDelay:0} s." : "; given up.")}");
        if (again)
            Invoke(() => LoadImage(url, oli, keepImage, tries + 1), PictureRetryDelay);
    }

    /// <summary>A sound (WAV or OGG): from the cache at once when kept and known, otherwise downloaded and decoded. On failure only the log tells.</summary>
    public void LoadMusic(string url, OnLoadMusic olm, bool keepMusic)
    {
        if (keepMusic && _musics.TryGetValue(url, out AudioClip? known))
        {
            olm(known);
            return;
        }
        LoadFile(url, download =>
        {
            if (AudioClip.Load(download.Bytes, url) is not { } clip)
                return;
            if (keepMusic)
                _musics[url] = clip;
            olm(clip);
        }, _ => { }, error => Log.Warning($"Sound {url} not loaded: {error}"), DownloadKind.Sound);
    }

    protected override void Update()
    {
        if (!inPlayer || !online)
            return;
        for (var i = 0; i < _files.Count; i++)
        {
            var file = _files[i];
            if (!file.Started)
                StartRoutine(file.Download());
            if (file.Finished)
            {
                _files.RemoveAt(i);
                i--;
                if (_files.Count == 0)
                    QueueEmptied?.Invoke();
            }
        }
    }
}
