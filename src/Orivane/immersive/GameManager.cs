using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>The boats the immersive scene can show, their models cloned from templates, and which one is shown.</summary>
public sealed class GameManager : Component
{
    /// <summary>Creates the boats and shows <see cref="IdActive"/> when the scene starts.</summary>
    public bool InitOnStart = true;

    /// <summary>Boat templates indexed by <see cref="Model"/> (scene).</summary>
    public SceneObject?[] _models = [];

    private readonly List<Actor> _actors = [];
    private int _idActive;

    /// <summary>Raised with the root of the newly shown boat.</summary>
    public readonly TransformEvent OnChangeActor = new();

    public GeoSimulation? Simulation { get; set; }
    public int IdActive => _idActive;
    public List<Actor> Actors => _actors;
    public int ActorSize => _actors.Count;

    protected override void Start()
    {
        if (!InitOnStart) return;
        InitActors();
        SetActorActive(_idActive);
    }

    /// <summary>Finds the environment and creates every boat not yet created; created boats are only hidden.</summary>
    public void InitActors()
    {
        Simulation?.SetupEnvironnement();
        foreach (var actor in _actors)
            InstiateActor(actor);
    }

    public void InstiateActor(Actor actor)
    {
        if (actor.boatSimulation is null)
        {
            if ((uint)actor.model >= (uint)_models.Length || _models[(int)actor.model] is not { } template) return;
            SceneObject clone = SceneObject.Instantiate(template);
            clone.transform.position = System.Numerics.Vector3.Zero;
            clone.transform.rotation = System.Numerics.Quaternion.Identity;
            actor.boatSimulation = clone.GetComponent<BoatSimulation>();
            clone.SetActive(false);
            return;
        }
        actor.boatSimulation.sceneObject.SetActive(false);
    }

    public void AddActor(Actor actor) => _actors.Add(actor);


    /// <summary>Shows actor <paramref name="id"/> and hands its conditions over; invalid ids and boatless actors are ignored.</summary>
    public void SetActorActive(int id)
    {
        if (id < 0 || id >= _actors.Count || _actors[id]?.boatSimulation is not { } boat) return;
        _idActive = id;
        foreach (var actor in _actors)
            actor.boatSimulation?.sceneObject.SetActive(false);
        boat.sceneObject.SetActive(true);
        boat.CameraSyst?.sceneObject.SetActive(true);
        if (Simulation is not null)
        {
            Simulation.boatSimulation = boat;
            Simulation.SetupBoatSimulation(boat, true);
            Simulation.ReceivePlayerData(_actors[id].playerData);
        }
        OnChangeActor.Invoke(boat.Boat ?? boat.transform);
    }

    public void NextActor() => SetActorActive(_idActive + 1 == _actors.Count ? 0 : _idActive + 1);

    public void PrevActor() => SetActorActive((_idActive == 0 ? _actors.Count : _idActive) - 1);

    /// <summary>Keeps a copy as the actor's conditions; applied when it is next shown.</summary>
    public void SetPlayerData(int id, PlayerData data)
    {
        if ((uint)id < (uint)_actors.Count) _actors[id].playerData = data.Clone();
    }

    public void SetCurrentPlayerData(PlayerData data) => SetPlayerData(_idActive, data);

    public PlayerData? GetPlayerData(int id) => (uint)id < (uint)_actors.Count ? _actors[id].playerData.Clone() : null;

    public PlayerData? GetCurrentPlayerData() => GetPlayerData(_idActive);

    public void SetDefaulData()
    {
        foreach (var actor in _actors) actor.playerData = new PlayerData();
    }
}
