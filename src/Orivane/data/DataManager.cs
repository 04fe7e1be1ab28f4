using Orivane.Engine;

namespace Orivane.Data;

/// <summary>
/// Owns all race data: every boat's position and ranking series and the wind grids, for the life of the
/// application. This part holds the store and what the parsers share; the parsers and the wind queue
/// live in the other parts of the class.
/// </summary>
public partial class DataManager : Component
{
    public static DataManager? Instance;

    private const string _playerMode = "carto/";
    private const string _directoryData = "datas/";

    /// <summary>Host label of the data server, then (once awake) the data base URL.</summary>
    public string _urlRoot = "";
    public string _serverDomain = "";
    public string _subdirectoryWind = "";

    /// <summary>Downloads race files; the file loader provides it.</summary>
    public DownloadBytes? downloadBytes;

    private readonly Dictionary<string, ActorDataInfo<PositionData>> _actorsPositions = new();
    private readonly Dictionary<string, ActorDataInfo<RankingData>> _actorRankings = new();
    private readonly Dictionary<byte, Dictionary<long, WindAreaData>> _windDataList = new();
    private readonly Dictionary<byte, IndexData> _windIndex = new();

    // The progress bar's counters of the current batch of position files.
    internal int _nbFilesCurrentDownloaded;
    internal int _nbFilesHaveToBeDownloaded;
    internal float _subPartOneFile;

    /// <summary>Blocks parsed, across all files, never reset: the parser gives the frame back on every 100th.</summary>
    internal int _yieldCount;

    /// <summary>Duration from 1970-01-01 UTC to the race's availability time, set when the race is configured.</summary>
    public TimeSpan offsetAvailableTime;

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

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        SceneObject.DontDestroyOnLoad(sceneObject);
        _urlRoot = "http://" + _urlRoot + "." + _serverDomain + "/";
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    public void UpdateProgressBar(float value) => progress = value;

    /// <summary>Store timestamp (seconds since 1970 UTC) to clock time (seconds since the availability time).</summary>
    private float ToClockTime(long timestamp) => (float)((double)timestamp - offsetAvailableTime.TotalSeconds);

    /// <summary>Continues the download cycle after a position file: the next pending file, or the end of the batch.</summary>
    partial void LoadFirstDataFile();
}
