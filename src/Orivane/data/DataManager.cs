using Orivane.Actors;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.Timeline;

namespace Orivane.Data;

/// <summary>
/// Owns all race data and keeps it current: polls the files index, loads the race configuration when its name
/// changes, and fetches and parses the new position files one after the other behind the progress bar. Keeps its
/// data for the life of the application; pauses in the background, offline and in the immersive view.
/// This part holds the store, the poll and the position-file chain; the parsers, the wind queue and the
/// configuration handlers live in the other parts of the class.
/// </summary>
public partial class DataManager : Component
{
    public static DataManager? Instance;

    public const string FilesIndexName = "files.json";

    /// <summary>Times a position file whose parse broke off is fetched again before it is given up.</summary>
    public const int MaxRefetchesOfBrokenFile = 3;

    private const string _playerMode = "carto/";
    private const string _directoryData = "datas/";

    // Settings supplied with the scene (see DataSettings). The folders end with "/".
    /// <summary>Host label of the data server, then (once awake) the data base URL.</summary>
    public string _urlRoot = "";
    public string _serverDomain = "";
    /// <summary>Host label of the files-index server, then (once awake) the files-index base URL.</summary>
    public string _urlNotify = "";
    public string _subdirectoryPosition = "";
    public string _subdirectoryWind = "";
    public string _subdirectoryConfig = "";
    public string _directoryStream = "";
    public float _frequencyFilesSeconds = 30f;
    /// <summary>Base URLs given on the command line; when set they replace the host labels.</summary>
    public string _dataBaseUrl = "";
    public string _indexBaseUrl = "";

    /// <summary>Downloads race files; wired to the file loader when the component wakes.</summary>
    public DownloadBytes? downloadBytes;

    private readonly Dictionary<string, ActorDataInfo<PositionData>> _actorsPositions = new();
    private readonly Dictionary<string, ActorDataInfo<RankingData>> _actorRankings = new();
    private readonly Dictionary<byte, Dictionary<long, WindAreaData>> _windDataList = new();
    private readonly Dictionary<byte, IndexData> _windIndex = new();

    private readonly DataJson _config = new();
    private Status[] _allStatus = [];

    // Position files: fetched (or handed to the parser), and queued in index order (the list) with its set.
    private readonly HashSet<string> _filesAlreadyDownloaded = [];
    private readonly List<string> _filesHaveToBeDownloaded = [];
    private readonly HashSet<string> _filesQueued = [];
    private readonly Dictionary<string, int> _brokenFileRefetches = [];

    /// <summary>The position file being downloaded or parsed; an index answer continues the chain only when none is.</summary>
    private string? _fileInFlight;

    private bool _isFilesDownloading;
    /// <summary>Engine time of the last files-index poll.</summary>
    internal float _lastPollTime;

    // The progress bar's counters of the current batch of position files.
    internal int _nbFilesCurrentDownloaded;
    internal int _nbFilesHaveToBeDownloaded;
    internal float _subPartOneFile;
    internal float _subPartOneFileDL;

    /// <summary>Blocks parsed, across all files, never reset: the parser gives the frame back on every 100th.</summary>
    internal int _yieldCount;

    private bool _firstConfig = true;

    /// <summary>The configuration last requested, and the one last applied (requested again after a failure).</summary>
    private string _lastConfigFile = "";
    private string _appliedConfigFile = "";

    private bool _isThereATeam;

    private SceneObject? _loadingPanel;
    private Text? _loadingTitle;
    private Slider? _loadingSlider;

    /// <summary>Duration from 1970-01-01 UTC to the race's availability time, set when the race is configured.</summary>
    public TimeSpan offsetAvailableTime;

    public DataJson Config => _config;

    public Status[] AllStatus => _allStatus;

    /// <summary>Actor id (decimal text of its number) → its positions.</summary>
    public IReadOnlyDictionary<string, ActorDataInfo<PositionData>> ActorsPositions => _actorsPositions;

    /// <summary>Actor id → its ranking records.</summary>
    public IReadOnlyDictionary<string, ActorDataInfo<RankingData>> ActorRankings => _actorRankings;

    /// <summary>Wind area id → forecast time → grid.</summary>
    public IReadOnlyDictionary<byte, Dictionary<long, WindAreaData>> WindDataList => _windDataList;

    /// <summary>Wind area id → forecast times added for the area (an evicted grid keeps its time listed).</summary>
    public IReadOnlyDictionary<byte, IndexData> WindIndex => _windIndex;

    /// <summary>The loading bar's value for the whole batch, 0..1.</summary>
    public float progress { get; private set; }

    /// <summary>The loading bar's title; empty while hidden.</summary>
    public string progressTitle { get; private set; } = "";

    public bool progressVisible { get; private set; }

    /// <summary>The first batch of position files after the configuration is in.</summary>
    public bool raceLoaded { get; private set; }

    /// <summary>A batch of position files is in progress.</summary>
    public bool IsFilesDownloading => _isFilesDownloading;

    /// <summary>Position files fetched or handed to the parser.</summary>
    public IReadOnlyCollection<string> FilesAlreadyDownloaded => _filesAlreadyDownloaded;

    /// <summary>Position files queued, in index order.</summary>
    public IReadOnlyList<string> FilesHaveToBeDownloaded => _filesHaveToBeDownloaded;

    public bool IsPolling => IsInvoking(LoadFiles);

    public float PollPeriod => _frequencyFilesSeconds;

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        SceneObject.DontDestroyOnLoad(sceneObject);
        BuildBaseUrls();
        downloadBytes = (url, done, fail) => Download(url, d => done(d.Bytes), _ => { }, error => fail(error));
        PositionFileParsed += OnPositionFileParsed;
    }

    protected override void Start() => Init();

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>The data and files-index base URLs: the command line's when given, else composed from the host labels.</summary>
    private void BuildBaseUrls()
    {
        var composedData = "http://" + _urlRoot + "." + _serverDomain + "/";
        var composedIndex = "http://" + _urlNotify + "." + _serverDomain + "/";
        _urlRoot = _dataBaseUrl.Length > 0 ? _dataBaseUrl : composedData;
        _urlNotify = _indexBaseUrl.Length > 0 ? _indexBaseUrl : _dataBaseUrl.Length > 0 ? _dataBaseUrl : composedIndex;
    }

    public string FilesIndexUrl => _urlNotify + FilesIndexName;

    public string ConfigUrl(string fileConfig) => _urlRoot + _playerMode + _directoryData + _subdirectoryConfig + fileConfig + "?device=android";

    public string PositionUrl(string name) => _urlRoot + _playerMode + _directoryData + _subdirectoryPosition + name;

    public string TeamUrl(string team) => _urlRoot + _directoryData + _subdirectoryConfig + team + ".json";

    public string StreamUrl(string path) => _urlRoot + _playerMode + _directoryStream + path;

    /// <summary>Finds the progress bar of the map scene and hides it; again after each reload of that scene.</summary>
    public void Init()
    {
        _loadingPanel = SceneObject.FindIncludingInactive("LoadingPanel");
        _loadingTitle = SceneObject.FindIncludingInactive("LoadingTitle")?.GetComponent<Text>();
        _loadingSlider = SceneObject.FindIncludingInactive("LoadingProgress")?.GetComponent<Slider>();
        HideProgressBar();
    }

    /// <summary>First start: polls the files index at once and then every period.</summary>
    public void LoadAllFromServer()
    {
        if (LevelManager.Instance is { } level)
            level.FirstLoad = false;
        StartPoll(0f);
    }

    /// <summary>Back in the map scene with the data in memory: re-applies the configuration and polls again.</summary>
    public void LoadAllFromMemory()
    {
        ApplyStep(nameof(CreateRace), () => CreateRace(_config.race));
        ApplyStep(nameof(CreateOptions), () => CreateOptions(_config.options));
        ApplyStep(nameof(CreateDynamicVirtualities), () => CreateDynamicVirtualities(_config.virtualities));
        ApplyStep(nameof(CreateActors), () => CreateActors(_config.actors));
        ApplyStep(nameof(CreateGhosts), () => CreateGhosts(_config.ghosts));
        ApplyStep(nameof(CreateCategories), () => CreateCategories(_config.categories));
        StateInterfaceManager.Instance?.InitialiseInterfaceBefore();
        StartPoll(0f);
        TimeManager.instance?.UpdateNextRank();
        ActorManager.Instance?.NotifyAllDataLoaded();
    }

    /// <summary>One poll: downloads the files index.</summary>
    public void LoadFiles()
    {
        _lastPollTime = GameTime.time;
        Download(FilesIndexUrl, OnFilesIndex, _ => { }, OnFilesIndexFailed);
    }

    /// <summary>The one poll timer: starting it again replaces its schedule.</summary>
    private void StartPoll(float delay)
    {
        CancelInvoke(LoadFiles);
        InvokeRepeating(LoadFiles, delay, _frequencyFilesSeconds);
    }

    private void OnFilesIndex(HttpDownload download)
    {
        if (!Json.TryParse(download.Text, out FilesToDownload? index, out string error))
        {
            Log.Warning($"Index des fichiers illisible ({error}) : le prochain appel réessaiera.");
            _isFilesDownloading = false;
            return;
        }

        if (!_isFilesDownloading)
        {
            _isFilesDownloading = true;
            foreach (var name in index.files_data ?? [])
            {
                if (_filesAlreadyDownloaded.Contains(name ?? "") || _filesQueued.Contains(name ?? "") || !Accept(name, "files_data"))
                    continue;
                _filesQueued.Add(name!);
                _filesHaveToBeDownloaded.Add(name!);
                _nbFilesHaveToBeDownloaded++;
            }
            // Before the first configuration the queue waits: the configuration handler starts it.
            if (!_firstConfig)
            {
                ShowBatchProgress();
                ContinueChain();
            }
        }

        // Membership over every announced wind name, once per poll: a set keeps it linear.
        var announcedWind = new HashSet<string>(_windHaveToBeDownloaded);
        foreach (var name in index.files_wind ?? [])
        {
            if (_windAlreadyDownloaded.Contains(name ?? "") || announcedWind.Contains(name ?? "") || !Accept(name, "files_wind"))
                continue;
            announcedWind.Add(name!);
            _windHaveToBeDownloaded.Add(name!);
        }

        var fileConfig = index.file_config ?? "";
        if (fileConfig.Length > 0 && fileConfig != _lastConfigFile && Accept(fileConfig, "file_config"))
            LoadConfig(fileConfig);

        _allStatus = index.status ?? [];
        if (!_firstConfig)
            UpdateStatus(_allStatus);
    }

    private void OnFilesIndexFailed(string error)
    {
        Log.Warning($"Index des fichiers indisponible ({error}) : le prochain appel réessaiera.");
        _isFilesDownloading = false;
    }

    /// <summary>Whether a name sent by the server may become part of a URL; a refused name is logged and never requested.</summary>
    private bool Accept(string? name, string listName)
    {
        if (RemoteNames.IsFileName(name, out string reason))
            return true;
        Log.Warning($"Nom refusé dans \"{listName}\" de l'index ({reason}) : \"{Printable(name)}\"");
        return false;
    }

    private static string Printable(string? text) =>
        text is null ? "null" : string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    /// <summary>
    /// Shares of the bar for the batch counted so far, and the bar shown: from 0 for a new batch, where it stands
    /// for a batch resumed after a failed poll or a return from the background.
    /// </summary>
    private void ShowBatchProgress()
    {
        if (_nbFilesHaveToBeDownloaded == 0)
            return;
        _subPartOneFile = 1f / _nbFilesHaveToBeDownloaded;
        _subPartOneFileDL = 0.5f / _nbFilesHaveToBeDownloaded;
        ShowProgressBar(LoadingTitle(), withReset: _nbFilesCurrentDownloaded == 0 && _fileInFlight is null);
    }

    /// <summary>Continues the chain unless a file is already being downloaded or parsed: one chain at a time.</summary>
    private void ContinueChain()
    {
        if (_fileInFlight is null)
            LoadFirstDataFile();
    }

    /// <summary>Fetches the head of the queue, or completes the batch when the queue is empty and nothing is in flight.</summary>
    public void LoadFirstDataFile()
    {
        if (_fileInFlight is not null)
            return;
        if (_filesHaveToBeDownloaded.Count > 0)
        {
            LoadDataFile(_filesHaveToBeDownloaded[0]);
            return;
        }

        _isFilesDownloading = false;
        PerformanceManager.Instance?.Launch();
        _nbFilesCurrentDownloaded = 0;
        _nbFilesHaveToBeDownloaded = 0;
        ActorManager.Instance?.NotifyAllDataLoaded();
        HideProgressBar();
        if (!raceLoaded && TimeManager.instance is { } clock)
        {
            raceLoaded = true;
            clock.OnRaceLoaded();
        }
    }

    /// <summary>Downloads one position file (first half of its share of the bar) and hands it to the parser (second half).</summary>
    public void LoadDataFile(string filename)
    {
        _fileInFlight = filename;
        Download(PositionUrl(filename),
            download =>
            {
                Dequeue(filename);
                _filesAlreadyDownloaded.Add(filename);
                CreateActorsPositions(filename, download.Bytes);
            },
            value => UpdateProgressBar(_subPartOneFile * _nbFilesCurrentDownloaded + _subPartOneFileDL * value),
            error =>
            {
                // Not recorded as downloaded: the next index answer queues it again.
                Log.Warning($"Téléchargement de {filename} impossible ({error}) : un prochain lot le réessaiera.");
                Dequeue(filename);
                _nbFilesHaveToBeDownloaded--;
                _fileInFlight = null;
                LoadFirstDataFile();
            });
    }

    private void Dequeue(string filename)
    {
        _filesQueued.Remove(filename);
        _filesHaveToBeDownloaded.Remove(filename);
    }

    /// <summary>
    /// The end of a parse, however it ended. A file that could not be read to its end is forgotten, so that a later
    /// batch fetches it again, a few times at most.
    /// </summary>
    private void OnPositionFileParsed(string filename, FileParseOutcome outcome)
    {
        if (filename == _fileInFlight)
            _fileInFlight = null;
        if (outcome is not (FileParseOutcome.Empty or FileParseOutcome.Truncated))
            return;
        var refetches = _brokenFileRefetches.GetValueOrDefault(filename);
        if (refetches >= MaxRefetchesOfBrokenFile)
        {
            Log.Error($"{filename} reste illisible après {refetches + 1} téléchargements : abandonné.");
            return;
        }
        _brokenFileRefetches[filename] = refetches + 1;
        _filesAlreadyDownloaded.Remove(filename);
    }

    /// <summary>Applies the arrival records: each actor's arrival time, read as UTC; a record whose time cannot be read is skipped.</summary>
    public void UpdateStatus(Status[] status)
    {
        foreach (var record in status)
        {
            if (record is null)
                continue;
            if (!Time.TryParseUtc(record.time_status, out DateTime dt))
            {
                Log.Warning($"Heure d'arrivée illisible pour l'acteur {record.actor_id} : \"{record.time_status}\"");
                continue;
            }
            record.dt = dt;
            ActorManager.Instance?.setDateTimeArrived(record.actor_id ?? "", dt);
        }
    }

    public void NotifyBackground()
    {
        if (LevelManager.Instance?.InPlayer ?? true)
        {
            CancelInvoke(LoadFiles);
            _isFilesDownloading = false;
            if (_nbFilesHaveToBeDownloaded != 0)
                HideProgressBar();
        }
        PerformanceManager.Instance?.Reset();
    }

    public void NotifyForeground()
    {
        if (LevelManager.Instance?.InPlayer ?? true)
        {
            if (_nbFilesHaveToBeDownloaded != 0)
                ShowProgressBar(LoadingTitle(), false);
            StartPoll(1f);
        }
        PerformanceManager.Instance?.Reset();
    }

    /// <summary>Entry point of the hosting web page.</summary>
    public void HandleVisibilityChange(bool visible)
    {
        if (visible)
            NotifyForeground();
        else
            NotifyBackground();
    }

    public void NotifyConnectionLost() => NotifyBackground();

    public void NotifyGetConnection() => NotifyForeground();

    public void ShowProgressBar(string title, bool withReset)
    {
        progressTitle = title;
        if (Alive(_loadingTitle) is { } text)
            text.text = title;
        if (withReset)
            UpdateProgressBar(0f);
        progressVisible = true;
        if (_loadingPanel is { isDestroyed: false })
            _loadingPanel.SetActive(true);
    }

    public void UpdateProgressBar(float value)
    {
        progress = value;
        if (Alive(_loadingSlider) is { } slider)
            slider.SetValueWithoutNotify(value);
    }

    /// <summary>Hides the panel and empties its title; a bar whose scene is gone is simply forgotten.</summary>
    public void HideProgressBar()
    {
        progressVisible = false;
        progressTitle = "";
        if (Alive(_loadingTitle) is { } text)
            text.text = "";
        if (_loadingPanel is { isDestroyed: false })
            _loadingPanel.SetActive(false);
    }

    private static T? Alive<T>(T? component) where T : Component => component is { IsAlive: true } ? component : null;

    private static string LoadingTitle() => LanguageManager.Instance?.GetElement("LoadingTitle") ?? "";

    /// <summary>A picture of the stream folder (a relative path checked to stay in it) or at an absolute URL.</summary>
    public void LoadImage(string url, OnLoadImage oli, bool absoluteURL, bool keepImage)
    {
        if (ResolveMediaUrl(url, absoluteURL) is { } resolved)
            LoaderManager.Instance?.LoadImage(resolved, oli, keepImage);
    }

    /// <summary>A sound of the stream folder (a relative path checked to stay in it) or at an absolute URL.</summary>
    public void LoadMusic(string url, OnLoadMusic olm, bool absoluteURL, bool keepMusic)
    {
        if (ResolveMediaUrl(url, absoluteURL) is { } resolved)
            LoaderManager.Instance?.LoadMusic(resolved, olm, keepMusic);
    }

    private string? ResolveMediaUrl(string url, bool absoluteURL)
    {
        if (absoluteURL)
            return url;
        if (RemoteNames.IsRelativePath(url, out string reason))
            return StreamUrl(url);
        Log.Warning($"Chemin d'image ou de son refusé ({reason}) : \"{Printable(url)}\"");
        return null;
    }

    /// <summary>Every download goes through the file loader; without one it fails at once.</summary>
    private static void Download(string url, Done done, Progress progress, Fail fail)
    {
        if (LoaderManager.Instance is { } loader)
            loader.LoadFile(url, done, progress, fail);
        else
            fail("no file loader");
    }

    /// <summary>
    /// Store timestamp (seconds since 1970 UTC) to clock time (seconds since the availability time), in double
    /// precision: a float would round late-race times by up to half a second.
    /// </summary>
    private double ToClockTime(long timestamp) => timestamp - offsetAvailableTime.TotalSeconds;

    /// <summary>Runs one step of applying a configuration; a failure is logged and the other steps still run.</summary>
    private static void ApplyStep(string step, Action apply)
    {
        try
        {
            apply();
        }
        catch (Exception exception)
        {
            Log.Error($"Configuration : l'étape {step} a échoué ({exception.GetType().Name} : {exception.Message}) ; les autres étapes continuent.");
        }
    }
}
