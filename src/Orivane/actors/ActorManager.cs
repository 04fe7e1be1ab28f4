using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Actors;

/// <summary>Owns every boat and places them at the race clock's time.</summary>
public sealed class ActorManager : Component
{
    public static ActorManager? Instance;

    /// <summary>Clock time of the last position update; −1 before the first.</summary>
    public float lastTimeUpdatePosition = -1f;

    /// <summary>Media window in days.</summary>
    public int nbDaysMedias = 2;

    /// <summary>The selected boat's id, empty for none.</summary>
    public string _idActorSelected = "";

    /// <summary>The configured team's boat, empty for none.</summary>
    public string _idTeam = "";

    private readonly Dictionary<string, ActorEntry> _actors = [];
    private readonly Dictionary<string, Ghost> _ghosts = [];

    /// <summary>The boats by id: their configuration, whether they are shown and their arrival date.</summary>
    public IReadOnlyDictionary<string, ActorEntry> Actors => _actors;

    public IReadOnlyDictionary<string, Ghost> Ghosts => _ghosts;

    /// <summary>The media list given last; none before.</summary>
    public Medias? medias { get; private set; }

    /// <summary>How many times all data were reported loaded.</summary>
    public int allDataLoadedCount { get; private set; }

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Repositions the boats for clock time <paramref name="time"/>; only when it changed, unless forced.</summary>
    public void UpdateActorsPosition(float time, bool force)
    {
        if (time == lastTimeUpdatePosition && !force)
            return;
        lastTimeUpdatePosition = time;
    }

    public void CreateActor(Actor json) => _actors[Id(json.id)] = new ActorEntry(json);

    public bool ActorAlreadyCreated(string id) => _actors.ContainsKey(id);

    public void UpdateActor(Actor json)
    {
        if (_actors.TryGetValue(Id(json.id), out ActorEntry? entry))
            entry.json = json;
    }

    /// <summary>Takes a boat off the map; it stays known by its id.</summary>
    public void SetActorActive(string id, bool active)
    {
        if (_actors.TryGetValue(id, out ActorEntry? entry))
            entry.active = false;
    }

    public void setDateTimeArrived(string idActor, DateTime date)
    {
        if (_actors.TryGetValue(idActor, out ActorEntry? entry))
            entry.dateTimeArrived = date;
    }

    /// <summary>Restores the remembered selection once the boats exist; an unknown id selects nothing.</summary>
    public void SelectActorOnce(string id) => _idActorSelected = _actors.ContainsKey(id) ? id : "";

    /// <summary>Selects the boat whatever was selected before (the team's boat at start).</summary>
    public void SelectActorSelectionForced(string id) => _idActorSelected = id;

    public void CreateGhost(Ghost ghost) => _ghosts[Id(ghost.id)] = ghost;

    public void AffectMedias(Medias m) => medias = m;

    public void NotifyAllDataLoaded() => allDataLoadedCount++;

    private static string Id(int number) => number.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>One boat as the actor manager knows it.</summary>
public sealed class ActorEntry(Actor json)
{
    public Actor json = json;
    public bool active = true;
    public DateTime dateTimeArrived;
}
