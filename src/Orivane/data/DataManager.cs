using System.Collections;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Orivane.Engine;

namespace Orivane.Data;

/// <summary>
/// Owns all race data and keeps it current: polls the files index, downloads the race configuration when its
/// name changes, and parses the new position files one after the other, the next one downloading while the
/// current one parses. Keeps its data for the life of the application; pauses in the background, offline and in
/// the immersive view. What it learns it reports through its events (the configuration, the arrivals, how far the
/// data reach, each parsed file, the batch's progress, all loaded); the race setup above applies it to the clock,
/// the boats and the interface.
/// </summary>
public sealed class DataManager : Component
{
    public static DataManager? Instance;

    public const string FilesIndexName = "files.json";

    public const uint NUM_VERSION_POSITION = PositionFileParser.NUM_VERSION_POSITION;
    public const int MAX_YIELD_COUNT = PositionFileParser.MAX_YIELD_COUNT;
    public const uint NUM_VERSION_WIND = WindFileParser.NUM_VERSION_WIND;
    public const int MAX_WIND_SAVED = RaceStore.MAX_WIND_SAVED;

    /// <summary>Times a position or wind file that did not read whole is fetched again before it is given up.</summary>
    public const int MaxRefetchesOfBrokenFile = 3;

    /// <summary>The longest poll period a configuration may set, seconds: past it a corrected configuration would wait too long.</summary>
    public const float MaxPollPeriod = 3600f;

    /// <summary>The most polls a position file whose download keeps failing waits before it is asked again.</summary>
    public const int MaxPollsBetweenRetries = 16;

    /// <summary>The names the race server gives its position files: a day, and in a live race the time of day.</summary>
    private static readonly Regex s_positionFileName = new(@"^pos_\d{8}(_\d{4})?\.bin$", RegexOptions.CultureInvariant);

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

    /// <summary>The map scene is the current one; told by the scene switcher. Away from it a parsed file does not lead to the next.</summary>
    public bool inPlayer = true;

    public readonly RaceStore store = new();
    public readonly WindDownloads wind;

    private readonly DataJson _config = new();
    private Status[] _allStatus = [];

    // Position files: fetched (or handed to the parser), and queued in index order (the list) with its set.
    private readonly HashSet<string> _filesAlreadyDownloaded = [];
    private readonly List<string> _filesHaveToBeDownloaded = [];
    private readonly HashSet<string> _filesQueued = [];
    private readonly Dictionary<string, int> _brokenFileRefetches = [];

    /// <summary>Position files whose download failed: how often in a row, and the first poll that may ask again.</summary>
    private readonly Dictionary<string, (int failures, int retryPoll)> _failedDownloads = [];

    /// <summary>Names of the index refused once: logged then, and skipped quietly at later polls.</summary>
    private readonly HashSet<string> _refusedNames = [];

    /// <summary>Files index answers read, counting the polls for the retries of failed files.</summary>
    private int _indexAnswers;

    /// <summary>A files index download is running; a poll meanwhile starts no second one.</summary>
    private bool _indexInFlight;

    // What the current batch loaded, for its summary line.
    private int _batchFilesLoaded;
    private int _batchFilesFailed;
    private long _batchBytes;
    private int _batchBlocks;

    /// <summary>The position file being downloaded or parsed; an index answer continues the chain only when none is.</summary>
    private string? _fileInFlight;

    /// <summary>
    /// The next position file, fetched while the one in flight parses, and its bytes once in: it is parsed as soon
    /// as the current parse ends, so that a long batch never waits for a download between two files.
    /// </summary>
    internal string? _fileAhead;
    private byte[]? _bytesAhead;

    /// <summary>The last files index read and its validators: an unchanged index is answered 304 and read from here.</summary>
    private (FilesToDownload index, HttpValidators validators)? _filesIndex;

    private bool _isFilesDownloading;
    /// <summary>Engine time of the last files-index poll.</summary>
    internal float _lastPollTime;

    // The progress bar's counters of the current batch of position files.
    internal int _nbFilesCurrentDownloaded;
    internal int _nbFilesHaveToBeDownloaded;
    internal float _subPartOneFile;
    internal float _subPartOneFileDL;

    /// <summary>
    /// What the position parse may take of a frame, on top of the hundred-block rule: with a large fleet a hundred
    /// blocks take far longer than a frame. Tests of the hundred-block rule lift it: a loaded machine would cut
    /// their frames short.
    /// </summary>
    public double parseBudgetMilliseconds = 4;

    /// <summary>Blocks parsed in the current frame, across files: the parser gives the frame back on every 100th.</summary>
    internal int _yieldCount;

    /// <summary>The frame the parse last ran in, and the end of its share of that frame (a Stopwatch timestamp).</summary>
    private int _parseFrame = -1;
    private long _parseDeadline;

    private bool _firstConfig = true;

    /// <summary>The configuration last requested, and the one last applied (requested again after a failure).</summary>
    private string _lastConfigFile = "";
    private string _appliedConfigFile = "";

    /// <summary>Duration from 1970-01-01 UTC to the race's availability time, set when the race is configured.</summary>
    public TimeSpan offsetAvailableTime;

    /// <summary>A configuration was read: its parts never null, and whether it is the first one.</summary>
    public event Action<DataJson, bool>? ConfigurationReceived;

    /// <summary>The arrival records of a files index, to apply once a configuration is.</summary>
    public event Action<Status[]>? ArrivalsReceived;

    /// <summary>Data now reach this time (seconds since 1970 UTC); raised as each step of a parse ends.</summary>
    public event Action<long>? NewestDataReached;

    /// <summary>The newest time reached so far (seconds since 1970 UTC), for a clock that did not exist when it arrived; <see cref="long.MinValue"/> before any.</summary>
    public long newestTimestamp { get; private set; } = long.MinValue;

    /// <summary>
    /// Raised when the parse of a position file ends, however it ended. Empty and truncated files were not
    /// fully read: the download cycle forgets them so that a later files index fetches them again.
    /// </summary>
    public event Action<string, FileParseOutcome>? PositionFileParsed;

    /// <summary>A batch of position files is complete (possibly an empty one).</summary>
    public event Action? AllDataLoaded;

    /// <summary>The bar's <see cref="progress"/>, <see cref="progressTitle"/> or <see cref="progressVisible"/> changed.</summary>
    public event Action? ProgressChanged;

    /// <summary>The cycle paused (false: background, offline, leaving the map) or resumed (true).</summary>
    public event Action<bool>? ForegroundChanged;

    /// <summary>The files index or the configuration could not be fetched or read (the next poll tries again); the reason.</summary>
    public event Action<string>? ServerUnreadable;

    /// <summary>Back in the map scene: the configuration in memory is to be applied again.</summary>
    public event Action<DataJson>? RestoredFromMemory;

    public DataJson Config => _config;

    public Status[] AllStatus => _allStatus;

    public IReadOnlyDictionary<string, ActorDataInfo<PositionData>> ActorsPositions => store.ActorsPositions;

    public IReadOnlyDictionary<string, ActorDataInfo<RankingData>> ActorRankings => store.ActorRankings;

    public IReadOnlyDictionary<byte, Dictionary<long, WindAreaData>> WindDataList => store.WindDataList;

    public IReadOnlyDictionary<byte, IndexData> WindIndex => store.WindIndex;

    /// <summary>The loading bar's value for the whole batch, 0..1.</summary>
    public float progress { get; private set; }

    /// <summary>The loading bar's title; empty while hidden, and for the batch's own bar, whose title is the interface's.</summary>
    public string progressTitle { get; private set; } = "";

    public bool progressVisible { get; private set; }

    /// <summary>A batch of position files is in progress.</summary>
    public bool IsFilesDownloading => _isFilesDownloading;

    /// <summary>Position files fetched or handed to the parser.</summary>
    public IReadOnlyCollection<string> FilesAlreadyDownloaded => _filesAlreadyDownloaded;

    /// <summary>Position files queued, in index order.</summary>
    public IReadOnlyList<string> FilesHaveToBeDownloaded => _filesHaveToBeDownloaded;

    /// <summary>A configuration has been applied.</summary>
    public bool IsConfigured => !_firstConfig;

    /// <summary>The team file read at start; kept, like the data, across scene loads, so that a map scene loaded again shows the team's boat.</summary>
    public TeamJson? team { get; set; }

    /// <summary>Whether a team file was loaded.</summary>
    public bool IsThereATeam => team is not null;

    /// <summary>The first batch of position files after the configuration is in; kept across scene loads.</summary>
    public bool raceLoaded;

    public bool IsPolling => IsInvoking(LoadFiles);

    public float PollPeriod => _frequencyFilesSeconds;

    public DataManager() => wind = new WindDownloads(store, WindUrl, () => downloadBytes);

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        SceneObject.DontDestroyOnLoad(sceneObject);
        BuildBaseUrls();
        downloadBytes = (url, done, fail) => Download(url, DownloadKind.WindFile, d => done(d.Bytes), _ => { }, error => fail(error));
        PositionFileParsed += OnPositionFileParsed;
    }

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

    // The name is escaped into one path segment: it comes from the server and must not reshape the URL.
    public string WindUrl(string name) => _urlRoot + _playerMode + _directoryData + _subdirectoryWind + Uri.EscapeDataString(name);

    public string TeamUrl(string team) => _urlRoot + _directoryData + _subdirectoryConfig + team + ".json";

    public string StreamUrl(string path) => _urlRoot + _playerMode + _directoryStream + path;

    /// <summary>First start: polls the files index at once and then every period.</summary>
    public void LoadAllFromServer() => StartPoll(0f);

    /// <summary>Back in the map scene with the data in memory: the configuration is applied again and the poll restarts.</summary>
    public void LoadAllFromMemory()
    {
        RestoredFromMemory?.Invoke(_config);
        StartPoll(0f);
    }

    /// <summary>One poll: downloads the files index, unless the previous poll's download is still running.</summary>
    public void LoadFiles()
    {
        _lastPollTime = GameTime.time;
        if (_indexInFlight)
        {
            Log.Warning("Index des fichiers toujours en cours de téléchargement : cet appel n'en demande pas un second.");
            return;
        }
        _indexInFlight = true;
        Download(FilesIndexUrl, DownloadKind.FilesIndex, download =>
        {
            _indexInFlight = false;
            OnFilesIndex(download);
        }, _ => { }, error =>
        {
            _indexInFlight = false;
            OnFilesIndexFailed(error);
        }, _filesIndex?.validators ?? default);
    }

    /// <summary>The one poll timer: starting it again replaces its schedule.</summary>
    private void StartPoll(float delay)
    {
        CancelInvoke(LoadFiles);
        InvokeRepeating(LoadFiles, delay, _frequencyFilesSeconds);
    }

    /// <summary>
    /// A new poll period (a configuration's "notifyFrequency" above 10 s, at most <see cref="MaxPollPeriod"/>). A longer period pushes the scheduled
    /// poll back by the difference, so that it comes one new period after the last poll; a shorter one starts
    /// afresh. A stopped poll (background, immersive view) stays stopped and starts with the new period.
    /// </summary>
    public void SetPollPeriod(float frequency)
    {
        if (!float.IsFinite(frequency) || frequency <= 10f)
            return;
        frequency = System.Math.Min(frequency, MaxPollPeriod);
        if (frequency == _frequencyFilesSeconds)
            return;
        var longer = frequency - _frequencyFilesSeconds;
        var delay = longer < 0f ? frequency : System.Math.Max(0f, _lastPollTime + _frequencyFilesSeconds - GameTime.time) + longer;
        _frequencyFilesSeconds = frequency;
        if (IsInvoking(LoadFiles))
            StartPoll(delay);
    }

    /// <summary>
    /// A files index answered: read, or unchanged (304) and taken as last read, without a parse. Either way it is
    /// gone through as a whole, so that files dropped from a batch since are queued again.
    /// </summary>
    private void OnFilesIndex(HttpDownload download)
    {
        FilesToDownload? index;
        IReadOnlyList<string> defaulted = [];
        string error = "";
        if (download.NotModified && _filesIndex is { } known)
        {
            index = known.index;
        }
        else if (Json.TryParseForgiving(download.Text, out index, out error, out defaulted))
        {
            _filesIndex = (index, download.Validators);
        }
        else
        {
            Log.Warning($"Index des fichiers illisible ({error}) : le prochain appel réessaiera.");
            _filesIndex = null;
            _isFilesDownloading = false;
            ServerUnreadable?.Invoke($"unreadable files index ({error})");
            return;
        }
        WarnDefaulted("Index des fichiers", defaulted);
        _indexAnswers++;

        if (!_isFilesDownloading)
        {
            _isFilesDownloading = true;
            QueueNewPositionFiles(index.files_data);
            // Before the first configuration the queue waits: the configuration's arrival starts it.
            if (!_firstConfig)
            {
                ShowBatchProgress();
                ContinueChain();
            }
        }

        wind.Announce(index.files_wind ?? [], name => Accept(name, "files_wind"));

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
        ServerUnreadable?.Invoke($"files index unavailable ({error})");
    }

    /// <summary>
    /// Queues the listed position files neither fetched nor queued yet. Files of the server's own naming come first,
    /// in index order, then the other names, then those whose download failed before; a file that keeps failing
    /// waits longer and longer between tries, so that names the server does not have cannot hold the real ones back.
    /// </summary>
    private void QueueNewPositionFiles(string[] names)
    {
        var unusual = new List<string>();
        var failedBefore = new List<string>();
        foreach (var name in names)
        {
            if (name is null || _filesAlreadyDownloaded.Contains(name) || _filesQueued.Contains(name) || !Accept(name, "files_data"))
                continue;
            if (_failedDownloads.TryGetValue(name, out var failed))
            {
                if (_indexAnswers >= failed.retryPoll)
                    failedBefore.Add(name);
            }
            else if (s_positionFileName.IsMatch(name))
                Enqueue(name);
            else
                unusual.Add(name);
        }
        unusual.ForEach(Enqueue);
        failedBefore.ForEach(Enqueue);
    }

    private void Enqueue(string name)
    {
        _filesQueued.Add(name);
        _filesHaveToBeDownloaded.Add(name);
        _nbFilesHaveToBeDownloaded++;
    }

    /// <summary>Whether a name sent by the server may become part of a URL; a refused name is never requested, and logged the first time.</summary>
    private bool Accept(string? name, string listName)
    {
        if (RemoteNames.IsFileName(name, out string reason))
            return true;
        if (_refusedNames.Add(listName + "/" + name))
            Log.Warning($"Nom refusé dans \"{listName}\" de l'index ({reason}) : \"{RemoteNames.Printable(name)}\"");
        return false;
    }

    /// <summary>One line for the values of a document that could not be read and were given their defaults.</summary>
    public static void WarnDefaulted(string document, IReadOnlyList<string> defaulted)
    {
        if (defaulted.Count > 0)
            Log.Warning($"{document} : {defaulted.Count} valeur(s) illisible(s) remplacée(s) par leur valeur par défaut ({string.Join(", ", defaulted.Take(5))}{(defaulted.Count > 5 ? ", …" : "")}).");
    }

    /// <summary>Records the name as the configuration last requested, then downloads and reads it.</summary>
    public void LoadConfig(string filename)
    {
        _lastConfigFile = filename;
        Download(ConfigUrl(filename), DownloadKind.Configuration, download => OnConfig(filename, download), _ => { }, error =>
        {
            // Asked again by the next poll.
            Log.Warning($"Configuration {filename} indisponible ({error}) : le prochain appel réessaiera.");
            ForgetRequestedConfig(filename);
            ServerUnreadable?.Invoke($"configuration {filename} unavailable ({error})");
        });
    }

    private void ForgetRequestedConfig(string filename)
    {
        if (_lastConfigFile == filename)
            _lastConfigFile = _appliedConfigFile;
    }

    private void OnConfig(string filename, HttpDownload download) => StartRoutine(ReadConfig(filename, download));

    /// <summary>
    /// Reads the configuration on a worker thread, polled each frame (a 3,000-boat one is some 770 KB and held a
    /// frame for 40 ms and more), then applies it here.
    /// </summary>
    private IEnumerator ReadConfig(string filename, HttpDownload download)
    {
        var read = Task.Run(() =>
        {
            var parsed = Json.TryParseForgiving(download.Text, out DataJson? config, out string message, out var unread);
            return (parsed, config, message, unread);
        });
        while (!read.IsCompleted)
            yield return null;
        var (ok, json, error, defaulted) = read.ResultOfFinished();
        if (!ok || json is null)
        {
            // The previous state stays; the next poll asks again (a cut body reads whole next time).
            Log.Error($"Configuration {filename} illisible ({error}) : rien n'est changé.");
            ForgetRequestedConfig(filename);
            ServerUnreadable?.Invoke($"unreadable configuration {filename} ({error})");
            yield break;
        }
        WarnDefaulted("Configuration " + filename, defaulted);
        Log.Info($"Configuration {filename} chargée : {download.Bytes.Length} octets, {json.actors.Count(a => a is not null)} bateaux.");
        _appliedConfigFile = filename;

        ConfigurationReceived?.Invoke(json, _firstConfig);
        if (!_firstConfig)
            yield break;
        _firstConfig = false;
        ShowBatchProgress();
        ContinueChain();
    }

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
        ShowProgressBar("", withReset: _nbFilesCurrentDownloaded == 0 && _fileInFlight is null);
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
        if (_fileAhead is { } ahead)
        {
            // Still downloading: its arrival goes on.
            if (_bytesAhead is { } bytes)
                ParseNext(ahead, bytes);
            return;
        }
        if (_filesHaveToBeDownloaded.Count > 0)
        {
            LoadDataFile(_filesHaveToBeDownloaded[0]);
            return;
        }

        _isFilesDownloading = false;
        _nbFilesCurrentDownloaded = 0;
        _nbFilesHaveToBeDownloaded = 0;
        if (_batchFilesLoaded + _batchFilesFailed > 0)
            Log.Info($"Lot de positions terminé : {_batchFilesLoaded} fichier(s) chargé(s), {_batchBytes} octets, {_batchBlocks} blocs ; {_batchFilesFailed} en échec.");
        (_batchFilesLoaded, _batchFilesFailed, _batchBytes, _batchBlocks) = (0, 0, 0L, 0);
        AllDataLoaded?.Invoke();
        HideProgressBar();
    }

    /// <summary>Downloads one position file (first half of its share of the bar) and hands it to the parser (second half).</summary>
    public void LoadDataFile(string filename)
    {
        _fileInFlight = filename;
        Download(PositionUrl(filename), DownloadKind.PositionFile,
            download =>
            {
                Downloaded(filename);
                ParseNext(filename, download.Bytes);
            },
            value => UpdateProgressBar(_subPartOneFile * _nbFilesCurrentDownloaded + _subPartOneFileDL * value),
            error =>
            {
                DownloadFailed(filename, error);
                _fileInFlight = null;
                LoadFirstDataFile();
            });
    }

    /// <summary>
    /// Starts the parse of a downloaded file, and the download of the file after it, which the bar shows only
    /// once it is the one parsed.
    /// </summary>
    private void ParseNext(string filename, byte[] bytes)
    {
        _fileInFlight = filename;
        (_fileAhead, _bytesAhead) = (null, null);
        if (inPlayer && _filesHaveToBeDownloaded.Count > 0)
            FetchAhead(_filesHaveToBeDownloaded[0]);
        CreateActorsPositions(filename, bytes);
    }

    private void FetchAhead(string filename)
    {
        _fileAhead = filename;
        Download(PositionUrl(filename), DownloadKind.PositionFile,
            download =>
            {
                Downloaded(filename);
                _bytesAhead = download.Bytes;
                if (_fileInFlight is null && inPlayer)
                    LoadFirstDataFile();
            },
            _ => { },
            error =>
            {
                DownloadFailed(filename, error);
                _fileAhead = null;
                if (_fileInFlight is null && inPlayer)
                    LoadFirstDataFile();
            });
    }

    private void Downloaded(string filename)
    {
        Dequeue(filename);
        _failedDownloads.Remove(filename);
        _filesAlreadyDownloaded.Add(filename);
    }

    /// <summary>Not recorded as downloaded: a later index answer queues it again, after a wait that grows with each failure.</summary>
    private void DownloadFailed(string filename, string error)
    {
        int failures = _failedDownloads.GetValueOrDefault(filename).failures + 1;
        _failedDownloads[filename] = (failures, _indexAnswers + System.Math.Min(1 << System.Math.Min(failures - 1, 30), MaxPollsBetweenRetries));
        Log.Warning($"Téléchargement de {filename} impossible ({error}) : un prochain lot le réessaiera.");
        _batchFilesFailed++;
        Dequeue(filename);
        _nbFilesHaveToBeDownloaded--;
    }

    private void Dequeue(string filename)
    {
        _filesQueued.Remove(filename);
        _filesHaveToBeDownloaded.Remove(filename);
    }

    /// <summary>Parses one downloaded position file, a hundred blocks or its budget a frame; the first step runs at once.</summary>
    public void CreateActorsPositions(string filename, byte[] bytes) => StartRoutine(UpdateStruct_ORV_struct(filename, bytes));

    /// <summary>
    /// The resumable parse of one position file: each step's samples enter the store, the newest time and the
    /// progress are reported, and the frame is given back on its hundredth block or once its budget is used. It
    /// never throws: a file that is empty, of another version or cut inside a block is logged and dropped from the
    /// batch count (samples already decoded stay), and so is one whose handling threw; the cycle goes on with the
    /// next file.
    /// </summary>
    public IEnumerator UpdateStruct_ORV_struct(string filename, byte[] bytes)
    {
        var parser = new PositionFileParser(filename, bytes, store);
        string failure = "";
        while (parser.outcome is null && failure.Length == 0)
        {
            if (GameTime.frameCount != _parseFrame)
            {
                _parseFrame = GameTime.frameCount;
                _yieldCount = 0;
                _parseDeadline = double.IsPositiveInfinity(parseBudgetMilliseconds)
                    ? long.MaxValue
                    : Stopwatch.GetTimestamp() + (long)(parseBudgetMilliseconds * Stopwatch.Frequency / 1000);
            }
            bool yielded = false;
            try
            {
                yielded = parser.Step(ref _yieldCount, _parseDeadline);
                Take(parser);
            }
            catch (Exception exception)
            {
                failure = $"Traitement de {filename} interrompu ({exception.GetType().Name} : {exception.Message}) : les données déjà lues restent.";
            }
            if (yielded)
                yield return null;
        }

        if (parser.implausibleTimes > 0)
            Log.Warning($"{filename} : {parser.implausibleTimes} enregistrement(s) daté(s) hors de 1970–2100 ignoré(s).");
        FileParseOutcome outcome = failure.Length > 0 ? FileParseOutcome.Failed : parser.outcome!.Value;
        if (outcome != FileParseOutcome.Complete)
        {
            Log.Error(failure.Length > 0 ? failure : parser.error);
            _nbFilesHaveToBeDownloaded--;
            _batchFilesFailed++;
            ReportParsed(filename, outcome);
            LoadFirstDataFile();
            yield break;
        }
        Log.Info($"Positions {filename} chargées : {bytes.Length} octets, {parser.totalBlocks} blocs.");
        _nbFilesCurrentDownloaded++;
        _batchFilesLoaded++;
        _batchBytes += bytes.Length;
        _batchBlocks += parser.totalBlocks;
        ReportParsed(filename, FileParseOutcome.Complete);
        if (inPlayer)
            LoadFirstDataFile();
    }

    /// <summary>Tells the end of a parse; a listener that throws is logged and cannot stop the chain.</summary>
    private void ReportParsed(string filename, FileParseOutcome outcome)
    {
        try
        {
            PositionFileParsed?.Invoke(filename, outcome);
        }
        catch (Exception exception)
        {
            Log.Error($"Après {filename} : {exception.GetType().Name} : {exception.Message} ; le fichier suivant est demandé.");
            if (filename == _fileInFlight)
                _fileInFlight = null;
        }
    }

    /// <summary>Reports how far the data now reach after a step, and how far the file is read.</summary>
    private void Take(PositionFileParser parser)
    {
        if (parser.newestTime != long.MinValue)
        {
            newestTimestamp = System.Math.Max(newestTimestamp, parser.newestTime);
            NewestDataReached?.Invoke(parser.newestTime);
        }
        if (parser.blocks > 0)
            UpdateProgressBar(_subPartOneFile * (_nbFilesCurrentDownloaded + 0.5f + parser.fraction * 0.5f));
    }

    /// <summary>
    /// The end of a parse, however it ended. A file that did not read whole (also one of another version, which a
    /// captive portal or a broken proxy may have answered) is forgotten, so that a later batch fetches it again, a
    /// few times at most.
    /// </summary>
    private void OnPositionFileParsed(string filename, FileParseOutcome outcome)
    {
        if (filename == _fileInFlight)
            _fileInFlight = null;
        if (outcome == FileParseOutcome.Complete)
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

    /// <summary>Hands the arrival records to whoever applies them (the race setup reads each actor's arrival time).</summary>
    public void UpdateStatus(Status[] status) => ArrivalsReceived?.Invoke(status);

    public void NotifyBackground()
    {
        if (inPlayer)
        {
            CancelInvoke(LoadFiles);
            _isFilesDownloading = false;
            if (_nbFilesHaveToBeDownloaded != 0)
                HideProgressBar();
        }
        ForegroundChanged?.Invoke(false);
    }

    public void NotifyForeground()
    {
        if (inPlayer)
        {
            if (_nbFilesHaveToBeDownloaded != 0)
                ShowProgressBar("", false);
            StartPoll(1f);
        }
        ForegroundChanged?.Invoke(true);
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

    /// <summary>Reports the bar shown; an empty title leaves the interface its own loading title.</summary>
    public void ShowProgressBar(string title, bool withReset)
    {
        progressTitle = title;
        if (withReset)
            progress = 0f;
        progressVisible = true;
        ProgressChanged?.Invoke();
    }

    public void UpdateProgressBar(float value)
    {
        progress = value;
        ProgressChanged?.Invoke();
    }

    public void HideProgressBar()
    {
        progressVisible = false;
        progressTitle = "";
        ProgressChanged?.Invoke();
    }

    // The wind, for callers that knew it here.
    public void LoadWeathers(List<string> days) => wind.LoadWeathers(days);

    public void LoadFirstWindFile() => wind.LoadFirstWindFile();

    public void LoadWeather(string filename) => wind.LoadWeather(filename);

    public FileParseOutcome CreateWeather(string filename, byte[] bytes) => wind.CreateWeather(filename, bytes);

    public void ResetWind() => wind.ResetWind();

    public event Action<string, FileParseOutcome>? WindFileParsed
    {
        add => wind.WindFileParsed += value;
        remove => wind.WindFileParsed -= value;
    }

    // The queries, for callers that knew them here.
    public List<TrackPoint> GetAllLocationsForActor(string actorID) => store.GetAllLocationsForActor(actorID);

    public bool TryWindAt(Geo.LatLong point, double time, out TrueWind wind) => store.TryWindAt(point, time, out wind);

    public static void GetInfoRanking(GenericData<RankingData> gd_rd, out RankingData? info_da, out long rankingTime) =>
        RaceStore.GetInfoRanking(gd_rd, out info_da, out rankingTime);

    public static void GetInfoPosition(long finalTime, ActorDataInfo<PositionData> ap, GenericData<PositionData> gd_pd,
        Geo.LatLong finalLatLong, out float finalIndex, out System.Numerics.Vector3 direction, out bool heading_trajectory) =>
        RaceStore.GetInfoPosition(finalTime, ap, gd_pd, finalLatLong, out finalIndex, out direction, out heading_trajectory);

    public static RankingData GetRankingData(byte[] bytes, int index) => PositionFileParser.GetRankingData(bytes, index);

    public static float DecodeLatitude(uint raw) => PositionFileParser.DecodeLatitude(raw);

    public static float DecodeLongitude(uint raw) => PositionFileParser.DecodeLongitude(raw);

    public static ushort ConvertHeading(ushort heading) => PositionFileParser.ConvertHeading(heading);

    public static float ConvertSpeed(ushort speed) => PositionFileParser.ConvertSpeed(speed);

    public static float ConvertPrecipitationOrWaveHeight(ushort value) => PositionFileParser.ConvertPrecipitationOrWaveHeight(value);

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
        Log.Warning($"Chemin d'image ou de son refusé ({reason}) : \"{RemoteNames.Printable(url)}\"");
        return null;
    }

    /// <summary>
    /// Every download goes through the file loader, with its kind's limits; without a loader it fails at once. With
    /// <paramref name="ifChanged"/> the GET is conditional.
    /// </summary>
    public static void Download(string url, DownloadKind kind, Done done, Progress progress, Fail fail, HttpValidators ifChanged = default)
    {
        if (LoaderManager.Instance is { } loader)
            loader.LoadFile(url, done, progress, fail, kind, ifChanged);
        else
            fail("no file loader");
    }
}
