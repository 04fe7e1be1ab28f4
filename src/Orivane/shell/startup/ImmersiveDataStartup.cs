using Orivane.Data;
using Orivane.Engine;
using Orivane.Immersive;
using RaceBoat = Orivane.Data.Actor;

namespace Orivane.Shell.Startup;

/// <summary>
/// Opens the immersive scene on one race boat without the map: runs the download cycle until the boat's samples
/// bracket the moment asked (the position files come in day order), or until the first batch is in for its newest
/// position; hands the boat's conditions over to the game manager, then pauses the cycle, as it is paused whenever
/// the immersive scene shows.
/// </summary>
public sealed class ImmersiveDataStartup : Component
{
    /// <summary>The boat's number in the race data.</summary>
    public int boat;

    /// <summary>The moment shown; none: the boat's newest position.</summary>
    public DateTime? at;

    public GameManager? game;

    private DataManager? _data;
    private RaceBoat[] _boats = [];

    protected override void Start()
    {
        _data = DataManager.Instance;
        if (_data is null)
        {
            Log.Error("No data manager: the immersive scene keeps its default conditions.");
            return;
        }
        _data.ConfigurationReceived += OnConfiguration;
        _data.AllDataLoaded += OnAllDataLoaded;
        _data.PositionFileParsed += OnPositionFileParsed;
        _data.LoadAllFromServer();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_data is null) return;
        _data.ConfigurationReceived -= OnConfiguration;
        _data.AllDataLoaded -= OnAllDataLoaded;
        _data.PositionFileParsed -= OnPositionFileParsed;
    }

    private void OnConfiguration(DataJson config, bool first) => _boats = config.actors ?? [];

    private string Id => boat.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private long? StoreTime => at is { } moment ? (long)(moment - DateTime.UnixEpoch).TotalSeconds : null;

    /// <summary>Hands over as soon as a sample of each kind lies past the moment: later files cannot change the bracket.</summary>
    private void OnPositionFileParsed(string file, FileParseOutcome outcome)
    {
        if (StoreTime is { } time && After(_data!.store.ActorsPositions, time) && After(_data.store.ActorRankings, time))
            HandOver(time);
    }

    private bool After<T>(IReadOnlyDictionary<string, ActorDataInfo<T>> series, long time) where T : class =>
        series.GetValueOrDefault(Id)?.GetLastData() is { } last && last._timestamp > time;

    private void OnAllDataLoaded()
    {
        if (_data!.store.ActorsPositions.GetValueOrDefault(Id)?.GetLastData() is not { } newest)
        {
            Unsubscribe();
            _data.NotifyBackground();
            Log.Warning($"Boat {boat} has no position in the race data: the immersive scene keeps its default conditions.");
            return;
        }
        HandOver(StoreTime ?? newest._timestamp);
    }

    private void HandOver(long storeTime)
    {
        Unsubscribe();
        _data!.NotifyBackground();
        PlayerData data = PlayerDataBuilder.FromStore(_data.store, boat, storeTime, _boats.FirstOrDefault(b => b.id == boat));
        Log.Info($"Immersive view of boat {boat}: {data}, sea {data.waveHeight} m");
        if (game is null) return;
        game.SetActorModel(0, (Model)data.type);
        game.InitActors();
        game.SetPlayerData(0, data);
        game.SetActorActive(0);
    }
}
