using Orivane.Data;
using Orivane.Engine;
using Orivane.Immersive;
using RaceBoat = Orivane.Data.Actor;

namespace Orivane.Shell.Startup;

/// <summary>
/// Opens the immersive scene on one race boat without the map: runs the download cycle until its first batch
/// of position files is in, hands the boat's conditions at the moment asked over to the game manager, then
/// pauses the cycle, as it is paused whenever the immersive scene shows.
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
        _data.LoadAllFromServer();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_data is null) return;
        _data.ConfigurationReceived -= OnConfiguration;
        _data.AllDataLoaded -= OnAllDataLoaded;
    }

    private void OnConfiguration(DataJson config, bool first) => _boats = config.actors ?? [];

    private void OnAllDataLoaded()
    {
        Unsubscribe();
        _data!.NotifyBackground();
        string id = boat.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_data.store.ActorsPositions.GetValueOrDefault(id)?.GetLastData() is not { } newest)
        {
            Log.Warning($"Boat {boat} has no position in the race data: the immersive scene keeps its default conditions.");
            return;
        }
        long storeTime = at is { } moment ? (long)(moment - DateTime.UnixEpoch).TotalSeconds : newest._timestamp;
        PlayerData data = PlayerDataBuilder.FromStore(_data.store, boat, storeTime, _boats.FirstOrDefault(b => b.id == boat));
        Log.Info($"Immersive view of boat {boat}: {data}");
        if (game is null) return;
        game.SetActorModel(0, (Model)data.type);
        game.InitActors();
        game.SetPlayerData(0, data);
        game.SetActorActive(0);
    }
}
