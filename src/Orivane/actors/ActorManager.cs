using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Overlays;
using Orivane.Shell;
using Orivane.Timeline;

namespace Orivane.Actors;

/// <summary>
/// Owns every boat and ghost: builds them from the race configuration, places them at the race clock's time every
/// frame, refreshes the ranking texts and the order of the ranking list at the physics-step rate, frames the
/// followed boats, and hands the map's zoom and 2D/3D view on to every boat. Selection, favourites and the
/// billboard options are in the other part of the class.
/// </summary>
public sealed partial class ActorManager : Component, IZoomDependent
{
    public const float DefaultBoatSize = 18f;

    /// <summary>Boat scales when the scene gives none: the model at a tenth of its size.</summary>
    public static readonly RenderingSettings DefaultRendering = new(new Vector3(0.1f), new Vector3(0.1f));

    public static ActorManager? Instance;

    public TrackingMode trackingmode = TrackingMode.RANK;

    /// <summary>Model copies per boat: the chart's two (either side of 180°); the first moves to the globe in 3D.</summary>
    public int nbInstance = 2;

    /// <summary>Tint boat models with the boat's colour.</summary>
    public bool UseColorActor = true;

    public Vector3 offsetPosition;
    public Vector3 offsetRotation;

    /// <summary>A boat's length on screen as a fraction of the screen's height: the room billboards leave it.</summary>
    public float boatScreenFraction = 0.08f;

    /// <summary>Length of the boat models at scale 1; billboards hang half of it above them.</summary>
    public float realBoatSize = DefaultBoatSize;

    /// <summary>The boat model of each boat type (0, 1, 2); an unknown type takes the first (scene).</summary>
    public SceneObject?[] boatTemplates = [];

    public SceneObject? ghostTemplate;
    public SceneObject? billboardTemplate;
    public SceneObject? billboardGhostTemplate;
    public SceneObject? labelTemplate;
    public SceneObject? labelTemplate_sponsor;

    /// <summary>Line templates of the boats' and the ghosts' tracks (scene).</summary>
    public SceneObject? geoPolylineSimple;
    public SceneObject? geoPolylineGhost;

    /// <summary>Root of all billboards: while it is inactive billboards are neither placed nor filled (scene).</summary>
    /// <summary>The maps the boats are placed on (scene).</summary>
    public MapManager? maps;

    public SceneObject? rootBillboards;

    public Transform? rootBillboard_2d;
    public Transform? rootBillboard_3d;
    public Transform? referenceLabel;
    public Transform? referenceLabel_sponsor;

    /// <summary>Parents of the model copies and of the track copies: the chart's copies first, the globe last (scene).</summary>
    public Transform[] referenceBoat = [];
    public Transform[] referenceTrail = [];

    /// <summary>The scroll view of the ranking list (scene).</summary>
    public ScrollRect? _scrollRect;

    /// <summary>Date of the leader's ranking (scene).</summary>
    public Text? dateRanking;

    public RenderingSettings _configActorsDesktop = DefaultRendering;
    public RenderingSettings _configActorsMobile = DefaultRendering;

    public float lastTimeUpdatePosition = -1f;
    public bool needUpdateInfo;
    public string _idActorSelected = "";
    public string _idTeam = "";
    public bool _mobileListIsDisplayed;
    public bool _is3D;

    /// <summary>Rank limit of <see cref="TrackingMode.RANK"/> tracking.</summary>
    public int firstActorsToFollow = 10;

    public int nbDaysMedias = 2;

    private readonly Dictionary<string, Actor> _actors = [];
    private readonly Dictionary<string, Ghost> _ghosts = [];
    private readonly List<string> _listActorId = [];

    /// <summary>What a frame may spend on building tracks once a batch of data is in, one track at least.</summary>
    public double trailBudgetMilliseconds = 4;

    /// <summary>What a frame may spend on building the boats of a configuration, past its first <see cref="boatsAtOnce"/>.</summary>
    public double fleetBudgetMilliseconds = 6;

    /// <summary>
    /// Boats of a configuration built in a frame whatever they cost. One: the first boats pay for code run for the
    /// first time, and 24 of them held a frame for 40-60 ms; a small race appears over a few frames.
    /// </summary>
    public int boatsAtOnce = 1;

    /// <summary>Configuration records of boats still to build, in order; a record dropped or built meanwhile is null.</summary>
    private readonly List<Data.Actor?> _pendingActors = [];
    private readonly Dictionary<string, int> _pendingIndex = [];
    private int _nextPending;
    private int _fleetFrames;

    /// <summary>What runs once every boat of the configuration is built.</summary>
    private Action? _fleetBuilt;

    /// <summary>
    /// Where the small layouts dock the selected boat's card, centred at the bottom of the window: its lower edge, in
    /// canvas units from the bottom; null keeps it beside its boat. Held by this scene's manager, so that a layout of
    /// another scene (or test host) never docks this one's card.
    /// </summary>
    public float? bottomSheet;

    /// <summary>With the card docked, the canvas units at the top of the window the interface covers (the top row).</summary>
    public float sheetTopMargin;

    /// <summary>Boats from which the fleet is drawn as marks rather than models (scene).</summary>
    public int fleetMarksFrom = int.MaxValue;

    /// <summary>The marks of the chart and of the globe (scene).</summary>
    public FleetMarks[] fleetMarks = [];

    /// <summary>The number of boats the models were last shown or hidden for.</summary>
    private int _modelsSetFor = -1;

    /// <summary>The index in <see cref="_listActorId"/> of the next track to build; −1 when none is pending.</summary>
    private int _nextTrail = -1;
    private readonly List<string> _orderList = [];
    private bool _allListIsUpdated;
    private bool _listShown;
    private int _unitsShown;
    private readonly LatLongBounds _framing = new();
    private long _shownRankingTime = -1;
    private readonly BillboardLayout _billboardLayout = new();

    /// <summary>A docked card leaving less than this share of the window above it leaves the boats framed in the whole view.</summary>
    private const float MinFollowShare = 0.25f;

    public IReadOnlyDictionary<string, Actor> Actors => _actors;

    public IReadOnlyDictionary<string, Ghost> Ghosts => _ghosts;

    /// <summary>The last ranking order: ids by rank, unranked last.</summary>
    public IReadOnlyList<string> OrderList => _orderList;

    /// <summary>How many times all data were reported loaded.</summary>
    public int allDataLoadedCount { get; private set; }

    public TrackingMode Trackingmode { get => trackingmode; set => trackingmode = value; }

    public int FirstActorsToFollow { get => firstActorsToFollow; set => firstActorsToFollow = value; }

    public bool Is3D { get => _is3D; set => _is3D = value; }

    public bool MobileListIsDisplayed { get => _mobileListIsDisplayed; set => _mobileListIsDisplayed = value; }

    public int NbDaysMedia { get => nbDaysMedias; set => nbDaysMedias = value; }

    public string IDTeam { get => _idTeam; set => _idTeam = value; }

    public RenderingSettings ConfigActorsDesktop { get => _configActorsDesktop; set => _configActorsDesktop = value; }

    public RenderingSettings ConfigActorsMobile { get => _configActorsMobile; set => _configActorsMobile = value; }

    /// <summary>Billboards are placed and filled only while their root is active.</summary>
    public bool BillboardsShown => rootBillboards is null || rootBillboards.activeInHierarchy;

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        RestoreInterfaceState();
        _scrollRect?.onValueChanged.AddListener(_ => UpdateDisplayInfos(true));
    }

    /// <summary>The map pushes its zoom to the boats, and hides their small billboards while it is dragged.</summary>
    protected override void Start()
    {
        if (maps is null)
            return;
        maps.AddZoomDependent(this);
        maps.billboardVisibility += AdaptBillboardVisible;
        maps.camerasMoved += PlaceBillboards;
    }

    protected override void OnDestroy()
    {
        if (maps is not null)
        {
            maps.RemoveZoomDependent(this);
            maps.billboardVisibility -= AdaptBillboardVisible;
            maps.camerasMoved -= PlaceBillboards;
        }
        SingleInstance.Release(ref Instance, this);
    }

    protected override void Update()
    {
        ActorClick.ReadPointer();
        BuildPendingActors();
        BuildPendingTrails();
        UpdateActorsPosition(TimeManager.instance?.currentTimeAsFloat ?? 0f, false);
    }

    protected override void FixedUpdate()
    {
        // New units: every text once, the ranking's date too (its zone may have changed).
        if (_unitsShown != Units.Version)
        {
            _unitsShown = Units.Version;
            _allListIsUpdated = false;
            _shownRankingTime = long.MinValue;
            UpdateDisplayInfos(true);
        }
        // Rows out of the hierarchy were left hidden while the list was folded; unfolding is no scroll, so every
        // label is written once it shows again.
        bool listShown = _scrollRect?.sceneObject.activeInHierarchy ?? false;
        if (listShown && !_listShown)
        {
            _allListIsUpdated = false;
            UpdateDisplayInfos(true);
        }
        _listShown = listShown;
        if (TimeManager.instance?.isPlaying ?? false)
            UpdateDisplayInfosLowFrequency();
        else
            UpdateDisplayInfos(false);
        UpdateMedias(false);
    }

    /// <summary>
    /// Once the maps have moved their cameras in the frame: the billboards follow their boats every few frames, then
    /// the small ones are moved apart where they cover each other.
    /// </summary>
    private void PlaceBillboards()
    {
        if (!isActiveAndEnabled)
            return;
        if (_is3D && maps is not null)
            PoseOnGlobe(maps.map3D.globeView);
        DrawFleet();
        ArrangeBillboards();
    }

    /// <summary>The billboards due this frame follow their boats, then the small ones shown are moved apart.</summary>
    internal void ArrangeBillboards()
    {
        if (!BillboardsShown)
            return;
        int rate = PerformanceManager.Instance?.BillboardFramerate ?? 1;
        bool placed = false;
        foreach (Actor actor in _actors.Values)
            placed |= PlaceBillboards(actor, rate);
        foreach (Ghost ghost in _ghosts.Values)
            placed |= PlaceBillboards(ghost, rate);
        if (!placed)
            return;
        _billboardLayout.Arrange(_is3D ? rootBillboard_3d : rootBillboard_2d, boatScreenFraction * Screen.height, bottomSheet);
        FollowAbove(DockedCardTop());
    }

    /// <summary>The top of the docked card with its buttons, in screen pixels; null while no card is docked.</summary>
    private float? DockedCardTop()
    {
        if (bottomSheet is null || GetSelectedActor() is not { } selected)
            return null;
        foreach (GenericBillboard billboard in selected.Billboards)
        {
            if (billboard is ActorBillboard { BigShown: true, _childBig: { } big } card)
                return big.screenRect.y + card.CardBounds().yMax;
        }
        return null;
    }

    /// <summary>
    /// The followed boats are framed above a docked card, which covers the middle of a small window; once the card
    /// comes or goes they are framed again at once, even while the clock stands still.
    /// </summary>
    private void FollowAbove(float? cardTop)
    {
        if (maps is null)
            return;
        float ceiling = Screen.height - sheetTopMargin * (rootBillboards?.GetComponentInParent<Canvas>()?.scale ?? 1f);
        Rect? area = cardTop is { } top && ceiling - top >= Screen.height * MinFollowShare
            ? new Rect(0f, top, Screen.width, ceiling - top)
            : null;
        Rect? before = maps.followArea;
        maps.followArea = area;
        bool moved = (area is null) != (before is null)
            || (area is { } now && before is { } then && Vector2.Distance(now.center, then.center) > 1f);
        if (moved)
            UpdateBounds();
    }

    /// <summary>
    /// From <see cref="fleetMarksFrom"/> boats on, the models give way to one mesh of marks per view and the tracks
    /// to one mesh per level of detail and display; run once the cameras have moved.
    /// </summary>
    public void DrawFleet()
    {
        bool fleet = _actors.Count >= fleetMarksFrom;
        if (_actors.Count != _modelsSetFor)
        {
            _modelsSetFor = _actors.Count;
            foreach (Actor actor in _actors.Values)
            {
                FleetMarks.ShowModels(actor, !fleet);
                actor.Trail?.SetBatched(fleet);
            }
        }
        // The view off screen keeps its darts until it shows again: its copies are all hidden meanwhile.
        foreach (FleetMarks marks in fleetMarks)
        {
            if (marks.onGlobe == _is3D)
                marks.Draw(fleet ? _actors.Values : null, nbInstance);
        }
    }

    private void PoseOnGlobe(GlobeView globe)
    {
        foreach (Actor actor in _actors.Values)
            actor.PoseOnGlobe(globe, boatScreenFraction, realBoatSize);
        foreach (Ghost ghost in _ghosts.Values)
            ghost.PoseOnGlobe(globe, boatScreenFraction, realBoatSize);
    }

    private static bool PlaceBillboards(GenericActor actor, int rate)
    {
        bool placed = false;
        if (!actor.active || !actor.visible)
            return false;
        IReadOnlyList<GenericBillboard> billboards = actor.Billboards;
        for (int i = 0; i < billboards.Count; i++)
            placed |= billboards[i].UpdatePlacement(rate);
        return placed;
    }

    public void OnMapZoom(in MapZoom zoom)
    {
        if (zoom.is2D == _is3D)
            setActors3D(!zoom.is2D);
        if (!zoom.changed)
            return;
        SetTrailZoom(zoom.percent);
        SetBoatZoom(zoom.percent);
    }

    // ---- Creation -------------------------------------------------------------------------------------------

    public static string Id(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the boats of a configuration: the first <see cref="boatsAtOnce"/> at once, the others a few a frame
    /// (a fleet of thousands took seconds of one frame), then runs <paramref name="built"/>. Until a boat is built
    /// it is in no query; its record is kept up to date by <see cref="UpdateActor"/> and dropped by
    /// <see cref="SetActorActive"/>.
    /// </summary>
    public void CreateFleet(IEnumerable<Data.Actor?> records, Action built)
    {
        foreach (Data.Actor? record in records)
        {
            if (record is null)
                continue;
            _pendingIndex[Id(record.id)] = _pendingActors.Count;
            _pendingActors.Add(record);
        }
        _fleetBuilt += built;
        BuildPendingActors(boatsAtOnce);
    }

    /// <summary>Whether boats of a configuration are still to be built.</summary>
    public bool FleetPending => _fleetBuilt is not null;

    /// <summary>Runs <paramref name="then"/> once every pending boat is built: at once when none is pending.</summary>
    public void WhenFleetBuilt(Action then)
    {
        if (_fleetBuilt is null)
            then();
        else
            _fleetBuilt += then;
    }

    /// <summary>Builds pending boats, <paramref name="atOnce"/> whatever they cost, then until the frame's budget is used.</summary>
    private void BuildPendingActors(int atOnce = 1)
    {
        if (_fleetBuilt is null)
            return;
        long deadline = Stopwatch.GetTimestamp() + (long)(fleetBudgetMilliseconds * Stopwatch.Frequency / 1000);
        int built = 0;
        _fleetFrames++;
        while (_nextPending < _pendingActors.Count)
        {
            if (built >= atOnce && Stopwatch.GetTimestamp() >= deadline)
            {
                needUpdateInfo = true;
                return;
            }
            Data.Actor? record = _pendingActors[_nextPending];
            _pendingActors[_nextPending++] = null;
            if (record is null)
                continue;
            _pendingIndex.Remove(Id(record.id));
            try
            {
                CreateActor(record);
            }
            catch (Exception e)
            {
                Log.Error($"Bateau {record.id} ignoré ({e.GetType().Name} : {e.Message}) ; les autres continuent.");
            }
            built++;
        }
        if (_fleetFrames > 1)
            Log.Info($"Flotte construite : {_actors.Count} bateaux en {_fleetFrames} images.");
        _fleetFrames = 0;
        _pendingActors.Clear();
        _pendingIndex.Clear();
        _nextPending = 0;
        Action done = _fleetBuilt;
        _fleetBuilt = null;
        needUpdateInfo = true;
        done();
    }

    /// <summary>The index of a boat's record still to build; −1 when none is pending.</summary>
    private int PendingIndex(string id) => _pendingIndex.GetValueOrDefault(id, -1);

    /// <summary>Builds a boat from its configuration record: two model copies, their billboards, its track and its label.</summary>
    public void CreateActor(Data.Actor actorJSON)
    {
        string id = Id(actorJSON.id);
        if (_actors.ContainsKey(id))
        {
            UpdateActor(actorJSON);
            return;
        }
        _actors[id] = BuildActor(actorJSON, id);
        _listActorId.Add(id);
        AfterCreation(id);
        // Built after the data were in: its track is built with the next ones, or alone.
        if (allDataLoadedCount > 0 && _nextTrail < 0)
            _nextTrail = _listActorId.Count - 1;
    }

    private Actor BuildActor(Data.Actor actorJSON, string id)
    {
        var models = new List<ObjectInstance>();
        var billboards = new List<GenericBillboard>();
        SceneObject? template = boatTemplates.Length == 0 ? null
            : boatTemplates[actorJSON.boat_type >= 0 && actorJSON.boat_type < boatTemplates.Length ? actorJSON.boat_type : 0];
        for (int i = 0; i < nbInstance; i++)
        {
            if (template is null || i >= referenceBoat.Length)
                continue;
            models.Add(CloneModel(template, id, referenceBoat[i]));
            if (CloneBillboard<ActorBillboard>(billboardTemplate, id) is { } billboard)
                billboards.Add(billboard);
        }
        GeoPolyline? trail = CreateTrail(id, geoPolylineSimple);
        ActorLabel? label = CloneLabel(labelTemplate, referenceLabel, id, actorJSON.boat_type);
        var actor = new Actor(models, billboards, trail, label, actorJSON)
        {
            maps = maps,
            _offsetPosition = offsetPosition,
            _offsetRotation = offsetRotation,
        };
        actor.UpdateJSON(actorJSON);
        return actor;
    }

    /// <summary>The steps after a boat is built or built again: the current view, the labels switch and its favourite mark.</summary>
    private void AfterCreation(string id)
    {
        Actor actor = _actors[id];
        if (_is3D)
            Set3D(actor, true);
        // The switch may have gone off before the race configuration brought the boats.
        if (!_billboardVisibleUser)
            actor.setAllSmallBillboardVisible(false);
        if (maps?.CurrentMap is { } map)
        {
            actor.SetBoatZoom(map.zoomPercent);
            actor.SetTrailZoom(map.zoomPercent);
        }
        if (_favorisList.Contains(id) && actor._label is { } label && !label.Favorite)
            label.toggleFavorite();
    }

    private ObjectInstance CloneModel(SceneObject template, string id, Transform parent)
    {
        SceneObject model = SceneObject.Instantiate(template, parent.sceneObject);
        model.name = id;
        model.SetActive(true);
        MeshRenderer? renderer = model.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        // Each boat is tinted on its own: the template's material is shared by every clone.
        Material? material = renderer?.material is { } shared ? new Material(shared) : null;
        MeshRenderer[] renderers = [.. model.GetComponentsInChildren<MeshRenderer>(includeInactive: true)];
        foreach (MeshRenderer part in renderers)
            part.material = material;
        model.transform.localScale = new Vector3(0.1f);
        SetLayer(model.transform, parent.sceneObject.layer);
        return new ObjectInstance
        {
            reference = model.transform,
            material = material,
            animation = model.GetComponent<BoatAnimation>(),
            renderers = renderers,
            is3D = false,
        };
    }

    private T? CloneBillboard<T>(SceneObject? template, string id) where T : GenericBillboard
    {
        if (template is null || rootBillboard_2d is null)
            return null;
        SceneObject clone = SceneObject.Instantiate(template, rootBillboard_2d.sceneObject);
        clone.name = id;
        clone.SetActive(true);
        T? billboard = clone.GetComponentInChildren<T>(includeInactive: true);
        if (billboard is not null)
            billboard.maps = maps;
        return billboard;
    }

    private GeoPolyline? CreateTrail(string id, SceneObject? template)
    {
        if (template is null || PolylineManager.Instance is not { } lines || referenceTrail.Length < nbInstance)
            return null;
        GeoPolyline trail = lines.CreateGeoPolyline(id, referenceTrail[..nbInstance], template, true, false);
        trail.SetAutomaticEndIndex(false);
        return trail;
    }

    private static ActorLabel? CloneLabel(SceneObject? template, Transform? parent, string id, int boatType)
    {
        if (template is null || parent is null)
            return null;
        SceneObject clone = SceneObject.Instantiate(template, parent.sceneObject);
        clone.name = id;
        clone.SetActive(true);
        ActorLabel? label = clone.GetComponent<ActorLabel>();
        Show(label?.foilIcone, boatType == 2);
        return label;
    }

    private static void Show(SceneObject? part, bool value) => part?.SetActive(value);

    private static void SetLayer(Transform transform, int layer)
    {
        transform.sceneObject.layer = layer;
        for (int i = 0; i < transform.childCount; i++)
            SetLayer(transform.GetChild(i), layer);
    }

    /// <summary>Whether the boat is built or waiting to be built.</summary>
    public bool ActorAlreadyCreated(string id) => _actors.ContainsKey(id) || PendingIndex(id) >= 0;

    /// <summary>
    /// A configuration update for a boat; a boat the configuration had dropped is built again, and one still to
    /// build will be built from this record.
    /// </summary>
    public void UpdateActor(Data.Actor actorJSON)
    {
        string id = Id(actorJSON.id);
        if (PendingIndex(id) is >= 0 and int pending)
        {
            _pendingActors[pending] = actorJSON;
            return;
        }
        if (!_actors.TryGetValue(id, out Actor? actor))
            return;
        if (actor.active)
        {
            actor.UpdateJSON(actorJSON);
            return;
        }
        if (actor._label is { } oldLabel)
            SceneObject.Destroy(oldLabel.sceneObject);
        _actors[id] = BuildActor(actorJSON, id);
        AfterCreation(id);
        if (id == _idActorSelected)
            SelectActorOnce(id);
        needUpdateInfo = true;
    }

    /// <summary>A boat the configuration dropped: its scene objects go, its label is hidden, updates skip it.</summary>
    public void SetActorActive(string id, bool active)
    {
        if (PendingIndex(id) is >= 0 and int pending)
        {
            _pendingActors[pending] = null;
            _pendingIndex.Remove(id);
        }
        if (_actors.TryGetValue(id, out Actor? actor) && actor.active)
            actor.SetActive(false);
    }

    public void setDateTimeArrived(string idActor, DateTime date)
    {
        if (_actors.TryGetValue(idActor, out Actor? actor))
            actor.dateTimeArrived = date;
    }

    /// <summary>
    /// Every boat's track through all its stored fixes, built a few a frame: with a large fleet building them all
    /// at once took seconds of one frame. The first share is built at once; a new batch starts them over.
    /// </summary>
    public void NotifyAllDataLoaded()
    {
        allDataLoadedCount++;
        _nextTrail = 0;
        BuildPendingTrails();
    }

    /// <summary>Builds the tracks still to build until the frame's <see cref="trailBudgetMilliseconds"/> are used.</summary>
    private void BuildPendingTrails()
    {
        if (_nextTrail < 0 || DataManager.Instance is not { } data)
            return;
        long deadline = Stopwatch.GetTimestamp() + (long)(trailBudgetMilliseconds * Stopwatch.Frequency / 1000);
        while (_nextTrail < _listActorId.Count)
        {
            string id = _listActorId[_nextTrail++];
            try
            {
                Actor actor = _actors[id];
                if (actor.active)
                    actor.SetTrail(data.GetAllLocationsForActor(id), true);
            }
            catch (Exception e)
            {
                Log.Warning($"Trace du bateau {id} non construite : {e.Message}");
            }
            if (Stopwatch.GetTimestamp() >= deadline)
                return;
        }
        _nextTrail = -1;
    }

    public void CreateGhost(Data.Ghost ghostJSON)
    {
        string id = Id(ghostJSON.id);
        if (_ghosts.ContainsKey(id))
            return;
        var models = new List<ObjectInstance>();
        var billboards = new List<GenericBillboard>();
        for (int i = 0; i < nbInstance; i++)
        {
            if (ghostTemplate is null || i >= referenceBoat.Length)
                continue;
            ObjectInstance copy = CloneModel(ghostTemplate, id, referenceBoat[i]);
            copy.animation = null;
            models.Add(copy);
            if (CloneBillboard<GhostBillboard>(billboardGhostTemplate, id) is { } billboard)
                billboards.Add(billboard);
        }
        var ghost = new Ghost(models, billboards, CreateTrail(id, geoPolylineGhost), ghostJSON)
        {
            maps = maps,
            _offsetPosition = offsetPosition,
            _offsetRotation = offsetRotation,
        };
        ghost.UpdateJSON(ghostJSON);
        _ghosts[id] = ghost;
        if (_is3D)
            Set3D(ghost, true);
        if (!_billboardVisibleUser)
            ghost.setAllSmallBillboardVisible(false);
        if (maps?.CurrentMap is { } map)
        {
            ghost.SetBoatZoom(map.zoomPercent);
            ghost.SetTrailZoom(map.zoomPercent);
        }
    }

    /// <summary>Every ghost's track through its stored points.</summary>
    public void NotifyGhostsReady()
    {
        if (DataManager.Instance is not { } data)
            return;
        foreach (Ghost ghost in _ghosts.Values)
            ghost.SetTrail(data.GetAllLocationsForActor(ghost.Id), true);
    }

    // ---- Position update ------------------------------------------------------------------------------------

    /// <summary>Store time of a clock time: whole seconds since 1970, truncated toward zero.</summary>
    public static long StoreTime(float time) =>
        (long)(time + (DataManager.Instance?.offsetAvailableTime.TotalSeconds ?? 0d));

    /// <summary>
    /// Places every boat and ghost at clock time <paramref name="time"/>; only when the time changed, unless
    /// forced. A forced update (after a parse) drops every cached bracket: new samples shift the indices they hold.
    /// A boat whose update fails is logged and the others are still placed.
    /// </summary>
    public void UpdateActorsPosition(float time, bool force)
    {
        if (time == lastTimeUpdatePosition && !force)
            return;
        long storeTime = StoreTime(time);
        if (DataManager.Instance is { } data)
        {
            bool move = !_mobileListIsDisplayed || force;
            bool framed = false;
            long leaderRankingTime = -1;
            foreach (Actor actor in _actors.Values)
            {
                if (!actor.active)
                    continue;
                if (force)
                {
                    actor.lastPD = null;
                    actor.lastRD = null;
                }
                try
                {
                    UpdateActorState(data, actor, storeTime, move, ref framed, ref leaderRankingTime);
                }
                catch (Exception e)
                {
                    Log.Error($"Bateau {actor.Id} : mise à jour impossible ({e.GetType().Name} : {e.Message}) ; les autres continuent.");
                }
            }
            if (framed && maps is { UseCenterMap: true })
                maps.SetCenterMap(_framing);
            ShowRankingDate(leaderRankingTime);
            UpdateGhostsPositions(data, storeTime, force);
        }
        lastTimeUpdatePosition = time;
    }

    private void UpdateActorState(DataManager data, Actor actor, long storeTime, bool move, ref bool framed, ref long leaderRankingTime)
    {
        string id = actor.Id;
        if ((actor.positions ??= data.ActorsPositions.GetValueOrDefault(id)) is not { HasData: true } positions)
        {
            actor.SetVisible(false);
            actor.rankSort = 999;
            return;
        }
        actor.SetVisible(actor._json.visible && actor.bin is not { dtf: -2f });

        if ((actor.rankings ??= data.ActorRankings.GetValueOrDefault(id)) is { } rankings && !Brackets(actor.lastRD, storeTime))
            actor.lastRD = rankings.GetData(storeTime);
        bool positionChanged = !Brackets(actor.lastPD, storeTime);
        if (positionChanged)
            actor.lastPD = positions.GetData(storeTime);
        GenericData<PositionData> bracket = actor.lastPD!;
        if (!PositionData.CheckData(bracket.prev_data) && !PositionData.CheckData(bracket.next_data) && actor.Position is null)
        {
            // Only missing fixes so far: nowhere to put the boat yet.
            actor.SetVisible(false);
            return;
        }
        DataManager.GetInfoPosition(storeTime, positions, bracket, actor.lookupPosition, out float index, out Vector3 direction, out _);
        float heading = GenericActor.TryHeadingOf(direction, out float trajectory) ? trajectory : RankingHeading(actor.lastRD);

        RankingData? record = null;
        long rankingTime = -1;
        if (actor.lastRD is { } rankingBracket)
        {
            DataManager.GetInfoRanking(rankingBracket, out record, out rankingTime);
            if (record is { rank: 1 })
                leaderRankingTime = rankingTime;
        }
        // Before the first ranking there is none to show: the figures read as missing, not as the next ones.
        if (positionChanged)
        {
            actor.bin = record;
            actor.binTime = rankingTime;
            needUpdateInfo = true;
            if (record is { } shown)
                actor.UpdateAnimation(
                    shown.heading <= 360 ? shown.heading : 0f,
                    shown.wind10mDirection <= 360 ? shown.wind10mDirection : 180f,
                    shown.wind10mSpeed < 100f ? shown.wind10mSpeed : 0f);
        }
        if (!move)
            return;
        actor.SetPosition(actor.lookupPosition, heading);
        actor.SetTrailEndIndex(index);
        if (actor.MeasureWind(data, storeTime, heading))
            needUpdateInfo = true;
        if (actor.visible && IsFollowed(id, record?.rank))
            Frame(actor.lookupPosition, ref framed);
    }

    /// <summary>A cached bracket still holds for <paramref name="time"/> only strictly inside it.</summary>
    public static bool Brackets<T>(GenericData<T>? bracket, long time) where T : struct =>
        bracket is not null && bracket.prev_time < time && time < bracket.next_time;

    /// <summary>The heading of the ranking record, earlier first, when it has one (above 360 is none); else 0.</summary>
    public static float RankingHeading(GenericData<RankingData>? bracket)
    {
        if (bracket?.prev_data is { heading: <= 360 } earlier)
            return earlier.heading;
        if (bracket?.next_data is { heading: <= 360 } later)
            return later.heading;
        return 0f;
    }

    /// <summary>The date of the leader's ranking above the list; none (−1) before the first ranking.</summary>
    private void ShowRankingDate(long rankingTime)
    {
        if (rankingTime == _shownRankingTime || dateRanking is null)
            return;
        _shownRankingTime = rankingTime;
        dateRanking.text = RankingDateText(rankingTime);
    }

    /// <summary>"Ranking of" and the date of a ranking published at <paramref name="rankingTime"/>; nothing for none (−1).</summary>
    public static string RankingDateText(long rankingTime)
    {
        if (rankingTime < 0)
            return "";
        string language = LanguageManager.Instance?.ActiveLanguage ?? "fr";
        return (LanguageManager.Instance?.GetElement("from_ranking") ?? "") + Time.FormatDate(rankingTime, language);
    }

    /// <summary>Grows the framing rectangle, started afresh by the first followed boat of an update.</summary>
    private void Frame(LatLong position, ref bool framed)
    {
        if (!framed)
        {
            _framing.SouthWest.Latitude = _framing.NorthEast.Latitude = position.Latitude;
            _framing.SouthWest.Longitude = _framing.NorthEast.Longitude = position.Longitude;
            framed = true;
            return;
        }
        _framing.Extend(position);
    }

    /// <summary>
    /// Whether the map follows a boat: by rank under <see cref="TrackingMode.RANK"/> with no override, else the
    /// favourites or the selected boat when that override is on top of the stack.
    /// </summary>
    public bool IsFollowed(string id, int? rank)
    {
        // With no ranking published yet no boat leads: the map follows the whole fleet.
        if (trackingmode == TrackingMode.RANK && _trackingmodespecial == TrackingMode.NOTHING)
            return firstActorsToFollow >= 0 && (rank is null || rank <= firstActorsToFollow);
        if (_trackingmodespecial == TrackingMode.FAVORIS)
            return _favorisList.Contains(id);
        return _idActorSelected.Length > 0 && _trackingmodespecial == TrackingMode.SELECTION && id == _idActorSelected;
    }

    public void SetTrackingMode(int value) => trackingmode = (TrackingMode)System.Math.Clamp(value, 0, 2);

    /// <summary>While paused, frames the followed boats where they stand.</summary>
    public void UpdateBounds()
    {
        if (TimeManager.instance is { isPlaying: true } || maps is not { UseCenterMap: true })
            return;
        bool framed = false;
        foreach (string id in _listActorId)
        {
            Actor actor = _actors[id];
            if (!actor.active || !actor.visible || actor.Position is null || actor.lastRD is not { } bracket)
                continue;
            if (IsFollowed(id, bracket.prev_data?.rank))
                Frame(actor.Position, ref framed);
        }
        if (framed)
            maps.SetCenterMap(_framing);
    }

    private void UpdateGhostsPositions(DataManager data, long storeTime, bool force)
    {
        foreach (Ghost ghost in _ghosts.Values)
        {
            if (force)
                ghost.lastPD = null;
            try
            {
                UpdateGhostState(data, ghost, storeTime);
            }
            catch (Exception e)
            {
                Log.Error($"Fantôme {ghost.Id} : mise à jour impossible ({e.GetType().Name} : {e.Message}).");
            }
        }
    }

    /// <summary>A ghost moves like a boat on its own fixes; positioning never shows a hidden ghost again.</summary>
    private void UpdateGhostState(DataManager data, Ghost ghost, long storeTime)
    {
        if ((ghost.positions ??= data.ActorsPositions.GetValueOrDefault(ghost.Id)) is not { HasData: true } positions)
        {
            ghost.SetVisible(false);
            return;
        }
        if (!Brackets(ghost.lastPD, storeTime))
            ghost.lastPD = positions.GetData(storeTime);
        DataManager.GetInfoPosition(storeTime, positions, ghost.lastPD!, ghost.lookupPosition, out float index, out Vector3 direction, out _);
        GenericActor.TryHeadingOf(direction, out float heading);
        if (_mobileListIsDisplayed)
            return;
        ghost.SetPosition(ghost.lookupPosition, heading);
        ghost.SetTrailEndIndex(index);
    }

    public void SetGhostVisible(bool v)
    {
        foreach (Ghost ghost in _ghosts.Values)
            ghost.SetVisible(v);
    }

    public void ToggleDisplayGhost(bool value) => SetGhostVisible(value);

    // ---- Ranking list ---------------------------------------------------------------------------------------

    /// <summary>
    /// Ids by <see cref="Actor.rankSort"/>, stable: equal ranks keep creation order, unranked boats last; then each
    /// ranked boat's rank within its category, in that order.
    /// </summary>
    private void ComputeOrder()
    {
        _orderList.Clear();
        _orderList.AddRange(_listActorId);
        // Insertion sort: stable, allocation-free, and linear when the order barely changed.
        for (int i = 1; i < _orderList.Count; i++)
        {
            string id = _orderList[i];
            int key = _actors[id].rankSort;
            int j = i - 1;
            while (j >= 0 && _actors[_orderList[j]].rankSort > key)
            {
                _orderList[j + 1] = _orderList[j];
                j--;
            }
            _orderList[j + 1] = id;
        }
        _categoryCounts.Clear();
        foreach (string id in _orderList)
        {
            Actor actor = _actors[id];
            actor.categoryRank = 0;
            if (actor.rankSort == 999 || actor.bin is not { } bin || ActorTexts.IsOutOfRace(bin.status))
                continue;
            string category = actor._json.categories;
            actor.categoryRank = _categoryCounts[category] = _categoryCounts.GetValueOrDefault(category) + 1;
        }
    }

    private readonly Dictionary<string, int> _categoryCounts = [];

    /// <summary>
    /// While the clock plays, after some boat crossed a sample: the list in ranking order, the billboards' texts, and
    /// the texts of the rows in view; the others are written when the list is next scrolled.
    /// </summary>
    public void UpdateDisplayInfosLowFrequency()
    {
        if (!needUpdateInfo || _actors.Count == 0)
            return;
        foreach (string id in _listActorId)
        {
            Actor actor = _actors[id];
            actor.UpdateRankSort();
            Show(actor._label?._firstchild, true);
        }
        ComputeOrder();
        (int firstRow, int endRow) = RowsInView();
        int row = Rows();
        BeginOrder();
        for (int i = _orderList.Count - 1; i >= 0; i--)
        {
            Actor actor = _actors[_orderList[i]];
            if (!actor.active)
                continue;
            if (IsRow(actor))
                row--;
            bool inView = row >= firstRow && row < endRow;
            if (!inView)
                _allListIsUpdated = false;
            actor.UpdateDisplayInfo(inView, true);
            OrderLabel(actor);
            OrderBillboards(actor);
        }
        ApplyOrder();
        GetSelectedActor()?.setBillboadAsLastSibling();
        needUpdateInfo = false;
    }

    private static bool IsRow(Actor actor) => actor._label?.sceneObject.activeSelf ?? false;

    /// <summary>The list's rows: its shown labels.</summary>
    private int Rows()
    {
        int rows = 0;
        foreach (string id in _orderList)
            if (_actors[id] is { active: true } actor && IsRow(actor))
                rows++;
        return rows;
    }

    /// <summary>The rows the list's viewport crosses at its scroll, with one more either side; all of them without a list.</summary>
    private (int first, int end) RowsInView()
    {
        if (_scrollRect?.viewport is not { } viewport || _scrollRect.content is not { } content
            || content.GetComponent<VirtualColumn>() is not { } column || column.rowHeight + column.spacing <= 0f)
            return (0, int.MaxValue);
        float pitch = column.rowHeight + column.spacing;
        float hidden = System.Math.Max(0f, content.size.Y - viewport.size.Y);
        float top = (1f - System.Math.Clamp(_scrollRect.verticalNormalizedPosition, 0f, 1f)) * hidden;
        return ((int)MathF.Floor(top / pitch) - 1, (int)MathF.Ceiling((top + viewport.size.Y) / pitch) + 1);
    }

    // A refresh walks the ranking from the end, putting each label first and each boat's billboards last; with
    // thousands of boats that is done in one pass over each parent once the walk has listed them.
    private readonly List<Transform> _labelsFirst = [];
    private readonly List<Transform> _billboardsLast = [];

    private void BeginOrder()
    {
        _labelsFirst.Clear();
        _billboardsLast.Clear();
    }

    private void OrderLabel(Actor actor)
    {
        if (actor._label is { } label)
            _labelsFirst.Add(label.transform);
    }

    private void OrderBillboards(GenericActor actor)
    {
        IReadOnlyList<GenericBillboard> billboards = actor.Billboards;
        for (int i = 0; i < billboards.Count; i++)
            _billboardsLast.Add(billboards[i].transform);
    }

    /// <summary>Labels listed from the last to the first end first in the walk's reverse, billboards last in its order.</summary>
    private void ApplyOrder()
    {
        _labelsFirst.Reverse();
        if (_labelsFirst.Count > 0)
            _labelsFirst[0].parent?.MoveToFront(_labelsFirst);
        rootBillboard_2d?.MoveToBack(_billboardsLast);
        rootBillboard_3d?.MoveToBack(_billboardsLast);
        BeginOrder();
    }

    /// <summary>
    /// While paused: the texts after some boat crossed a sample, the labels only near the visible part of the list;
    /// with <paramref name="forceAll"/> (the list was scrolled) every label once.
    /// </summary>
    public void UpdateDisplayInfos(bool forceAll)
    {
        if (!(forceAll && !_allListIsUpdated) && (!needUpdateInfo || (TimeManager.instance?.isPlaying ?? false)))
            return;
        if (_actors.Count == 0)
            return;
        _allListIsUpdated = forceAll;
        foreach (string id in _listActorId)
            _actors[id].UpdateRankSort();
        ComputeOrder();
        float entryHeight = _actors[_listActorId[0]]._label?._rect?.size.Y ?? 0f;
        float scroll = System.Math.Clamp(_scrollRect?.verticalNormalizedPosition ?? 1f, 0f, 1f);
        float viewport = _scrollRect?.viewport?.size.Y ?? float.PositiveInfinity;
        int n = _orderList.Count;
        BeginOrder();
        for (int i = n - 1; i >= 0; i--)
        {
            Actor actor = _actors[_orderList[i]];
            if (!actor.active)
                continue;
            bool refreshed = forceAll
                || (entryHeight * i - (1f - scroll) * ((entryHeight + 1f) * n) < viewport && (actor._label?.sceneObject.activeInHierarchy ?? false));
            Show(actor._label?._firstchild, refreshed);
            actor.UpdateDisplayInfo(refreshed, true);
            if (refreshed)
                OrderLabel(actor);
            OrderBillboards(actor);
        }
        ApplyOrder();
        GetSelectedActor()?.setBillboadAsLastSibling();
        needUpdateInfo = false;
    }

    // ---- Zoom and view --------------------------------------------------------------------------------------

    public void SetTrailZoom(float value)
    {
        foreach (Actor actor in _actors.Values)
            actor.SetTrailZoom(value);
        foreach (Ghost ghost in _ghosts.Values)
            ghost.SetTrailZoom(value);
    }

    public void SetBoatZoom(float value)
    {
        foreach (Actor actor in _actors.Values)
            actor.SetBoatZoom(value);
        foreach (Ghost ghost in _ghosts.Values)
            ghost.SetBoatZoom(value);
    }

    /// <summary>Moves every boat's first copy to the globe (true) or back to the chart, and places it there.</summary>
    public void setActors3D(bool value)
    {
        _is3D = value;
        foreach (Actor actor in _actors.Values)
            Set3D(actor, value);
        foreach (Ghost ghost in _ghosts.Values)
            Set3D(ghost, value);
        GetSelectedActor()?.setBillboadAsLastSibling(0);
    }

    private void Set3D(GenericActor actor, bool value)
    {
        int reference = value ? nbInstance : 0;
        if (!actor.active || reference >= referenceBoat.Length || reference >= referenceTrail.Length)
            return;
        Transform? canvas = value ? rootBillboard_3d : rootBillboard_2d;
        if (canvas is null)
            return;
        actor.set3D(value, referenceBoat[reference], referenceTrail[reference], canvas);
        actor.SetPosition(actor.Position, actor.Heading);
    }

    public Actor? GetSelectedActor() => _actors.GetValueOrDefault(_idActorSelected);

    /// <summary>Whether a model copy stands on the globe: its parent is the globe's boat parent.</summary>
    public bool IsOnGlobe(Transform copy) => referenceBoat.Length > nbInstance && copy.parent == referenceBoat[nbInstance];
}
