using System.Diagnostics;
using System.Globalization;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Overlays;
using Orivane.Overlays.Decorations;
using Orivane.Timeline;
using Actor = Orivane.Data.Actor;
using Ghost = Orivane.Data.Ghost;

namespace Orivane.Shell.Startup;

/// <summary>
/// Applies what the download cycle receives to the map scene: the race configuration (race and its times,
/// options, boats, ghosts, categories, decorations, the start message), the team file and the media list, the
/// arrivals; follows the newest data with the clock, repositions the boats after each file, drives the loading
/// bar and the performance monitor, and starts the replay once the first batch is in. One per map scene.
/// </summary>
public sealed class RaceSetup : Component
{
    public static RaceSetup? Instance;

    /// <summary>The configuration's message is shown (scene); a scripted capture leaves it out, as it would hide the chart.</summary>
    public bool showsMessage = true;

    /// <summary>What a frame may spend on the steps of the first configuration left for later, past the first.</summary>
    public const double LaterStepsBudgetMilliseconds = 4;

    /// <summary>Steps and records of the first configuration left for later frames, in order.</summary>
    private readonly Queue<Action> _laterSteps = new();

    private DataManager? _data;

    private SceneObject? _loadingPanel;
    private Text? _loadingTitle;
    private Slider? _loadingSlider;
    private bool _playWhenMessageCloses;

    /// <summary>Whether a team file was loaded.</summary>
    public bool IsThereATeam => _data?.IsThereATeam ?? false;

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        _data = DataManager.Instance;
        if (_data is null)
            return;
        _data.ConfigurationReceived += OnConfiguration;
        _data.RestoredFromMemory += OnRestoredFromMemory;
        _data.ArrivalsReceived += UpdateStatus;
        _data.NewestDataReached += OnNewestData;
        _data.PositionFileParsed += OnPositionFileParsed;
        _data.AllDataLoaded += OnAllDataLoaded;
        _data.ProgressChanged += DrawProgressBar;
        _data.ForegroundChanged += OnForegroundChanged;
    }

    protected override void Start() => Init();

    /// <summary>A first replay waits for the start message to be read; the loading panel gives way to the message.</summary>
    protected override void Update()
    {
        RunLaterSteps();
        ShowLoadingPanel();
        if (!_playWhenMessageCloses || MessageShown)
            return;
        _playWhenMessageCloses = false;
        TimeManager.instance?.OnRaceLoaded();
    }

    private static bool MessageShown => GeoManager.Instance?.messageText is not null;

    protected override void OnDestroy()
    {
        if (_data is not null)
        {
            _data.ConfigurationReceived -= OnConfiguration;
            _data.RestoredFromMemory -= OnRestoredFromMemory;
            _data.ArrivalsReceived -= UpdateStatus;
            _data.NewestDataReached -= OnNewestData;
            _data.PositionFileParsed -= OnPositionFileParsed;
            _data.AllDataLoaded -= OnAllDataLoaded;
            _data.ProgressChanged -= DrawProgressBar;
            _data.ForegroundChanged -= OnForegroundChanged;
        }
        SingleInstance.Release(ref Instance, this);
    }

    /// <summary>Finds the scene's loading bar and shows the cycle's state on it (hidden unless a batch runs).</summary>
    public void Init()
    {
        _loadingPanel = SceneObject.FindIncludingInactive("LoadingPanel");
        _loadingTitle = SceneObject.FindIncludingInactive("LoadingTitle")?.GetComponent<Text>();
        _loadingSlider = SceneObject.FindIncludingInactive("LoadingProgress")?.GetComponent<Slider>();
        DrawProgressBar();
    }

    /// <summary>First start: the data come from the server from now on.</summary>
    public void LoadAllFromServer()
    {
        if (LevelManager.Instance is { } level)
            level.FirstLoad = false;
        _data?.LoadAllFromServer();
    }

    private void OnConfiguration(DataJson json, bool first)
    {
        if (_data is not { } data)
            return;
        if (!first)
        {
            // An update: the options and the actors only; the race, decorations, ghosts and categories keep their
            // first values. It waits behind the first configuration's steps still to run.
            Step(nameof(CreateOptions), () => CreateOptions(json.options), _laterSteps.Count > 0);
            Step(nameof(UpdateActors), () => UpdateActors(json.actors), _laterSteps.Count > 0);
            Step(nameof(DisplayMessage), () => DisplayMessage(data.Config.message), _laterSteps.Count > 0);
            return;
        }
        ApplyStep(nameof(CreateRace), () => CreateRace(json.race));
        ApplyStep(nameof(CreateOptions), () => CreateOptions(json.options));
        // The decorations, one by one, and the boats come in later frames: with the reading of the configuration
        // they held one frame for some 130 ms. The steps after the boats wait for the last of them: a large fleet
        // is built over several frames.
        ApplyStep(nameof(CreateDynamicVirtualities), () => CreateDynamicVirtualities(json.virtualities, later: true));
        Step(nameof(CreateActors), () => CreateActors(json.actors, () =>
        {
            ApplyStep(nameof(CreateGhosts), () => CreateGhosts(json.ghosts));
            ApplyStep(nameof(CreateCategories), () => CreateCategories(json.categories));
            ApplyStep(nameof(DisplayMessage), () => DisplayMessage(json.message));
            ApplyStep(nameof(UpdateStatus), () => UpdateStatus(data.AllStatus));
            StateInterfaceManager.Instance?.InitialiseInterfaceBefore();
        }), later: true);
    }

    /// <summary>A step of the configuration applied now, or <paramref name="later"/>: in a later frame, in order.</summary>
    private void Step(string step, Action apply, bool later)
    {
        if (later) _laterSteps.Enqueue(() => ApplyStep(step, apply));
        else ApplyStep(step, apply);
    }

    /// <summary>A record of a list applied now, or <paramref name="later"/>: in a later frame, in order.</summary>
    private void Record(string record, Action apply, bool later)
    {
        if (later) _laterSteps.Enqueue(() => ApplyRecord(record, apply));
        else ApplyRecord(record, apply);
    }

    /// <summary>The steps left for later, in order, until the frame's share is used (one at least).</summary>
    private void RunLaterSteps()
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(LaterStepsBudgetMilliseconds * Stopwatch.Frequency / 1000);
        while (_laterSteps.TryDequeue(out var step))
        {
            step();
            if (Stopwatch.GetTimestamp() >= deadline)
                return;
        }
    }

    /// <summary>Back in the map scene: the configuration in memory applied again, without its start message.</summary>
    private void OnRestoredFromMemory(DataJson config)
    {
        // The team's boat and logo belong to the map scene's managers, which are new.
        if (_data?.team is { } team)
            ApplyStep(nameof(ConfigurateTeam), () => ConfigurateTeam(team));
        ApplyStep(nameof(CreateRace), () => CreateRace(config.race));
        ApplyStep(nameof(CreateOptions), () => CreateOptions(config.options));
        ApplyStep(nameof(CreateDynamicVirtualities), () => CreateDynamicVirtualities(config.virtualities));
        ApplyStep(nameof(CreateActors), () => CreateActors(config.actors, () =>
        {
            ApplyStep(nameof(CreateGhosts), () => CreateGhosts(config.ghosts));
            ApplyStep(nameof(CreateCategories), () => CreateCategories(config.categories));
            StateInterfaceManager.Instance?.InitialiseInterfaceBefore();
        }));
        // Files parsed while the map was away reached no clock.
        if (_data is { newestTimestamp: > long.MinValue } data)
            OnNewestData(data.newestTimestamp);
        TimeManager.instance?.UpdateNextRank();
        ActorManager.Instance?.NotifyAllDataLoaded();
    }

    /// <summary>
    /// Store timestamp (seconds since 1970 UTC) to clock time (seconds since the availability time), in double
    /// precision: a float would round late-race times by up to half a second.
    /// </summary>
    private void OnNewestData(long timestamp) =>
        TimeManager.instance?.NotifyPotentialLive(timestamp - (_data?.offsetAvailableTime.TotalSeconds ?? 0d));

    /// <summary>After a whole file, on the map: the clock follows the new data if it stood at the newest, and the boats move there.</summary>
    private void OnPositionFileParsed(string filename, FileParseOutcome outcome)
    {
        if (outcome != FileParseOutcome.Complete || !(LevelManager.Instance?.InPlayer ?? true))
            return;
        TimeManager.instance?.GoPotentialLive();
        ActorManager.Instance?.UpdateActorsPosition(TimeManager.instance?.currentTimeAsFloat ?? 0f, true);
    }

    /// <summary>A batch is in: the boats are told; the first time, the clock starts (see <see cref="TimeManager.OnRaceLoaded"/>).</summary>
    private void OnAllDataLoaded()
    {
        PerformanceManager.Instance?.Launch();
        ActorManager.Instance?.NotifyAllDataLoaded();
        if (_data is { raceLoaded: false } data && TimeManager.instance is { } clock)
        {
            data.raceLoaded = true;
            // A first replay waits for the start message to be read; a moment asked for is shown at once.
            if (MessageShown && clock is { Mode: MODE.Replay, startMoment: null })
                _playWhenMessageCloses = true;
            else
                clock.OnRaceLoaded();
        }
    }

    private static void OnForegroundChanged(bool foreground) => PerformanceManager.Instance?.Reset();

    /// <summary>The loading bar as the cycle reports it; the cycle's own batches carry the interface's loading title.</summary>
    private void DrawProgressBar()
    {
        if (_data is not { } data)
            return;
        string title = !data.progressVisible ? "" : data.progressTitle.Length > 0 ? data.progressTitle : LoadingTitle();
        if (Alive(_loadingTitle) is { } text)
            text.text = title;
        if (Alive(_loadingSlider) is { } slider)
            slider.SetValueWithoutNotify(data.progress);
        ShowLoadingPanel();
    }

    /// <summary>
    /// One panel at a time: while the message box is open the loading panel waits behind it, hidden, and while
    /// the first configuration's last steps, which bring the message, are still to run.
    /// </summary>
    private void ShowLoadingPanel()
    {
        if (_data is not null && _loadingPanel is { isDestroyed: false })
            _loadingPanel.SetActive(_data.progressVisible && !MessageShown && _laterSteps.Count == 0);
    }

    private static T? Alive<T>(T? component) where T : Component => component is { IsAlive: true } ? component : null;

    private static string LoadingTitle() => LanguageManager.Instance?.GetElement("LoadingTitle") ?? "";

    /// <summary>
    /// Applies the arrival records: each actor's arrival time, read as UTC, also marked on the timeline; a record
    /// whose time cannot be read is skipped.
    /// </summary>
    public void UpdateStatus(Status[] status)
    {
        var arrivals = new List<(DateTime utc, Color colour)>();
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
            ActorManager.Instance?.setDateTimeArrived(record.actor_id, dt);
            if (ActorManager.Instance?.Actors.GetValueOrDefault(record.actor_id) is { } boat)
                arrivals.Add((dt, ColorUtility.HexToColor(boat._json.color)));
        }
        if (TimeManager.instance is { } clock)
            clock.arrivals = arrivals;
    }

    /// <summary>The race and its times; switches the clock to replay when the race is over.</summary>
    public void CreateRace(Race json)
    {
        if (_data is not { } data)
            return;
        var race = json.Copy();
        race.availableTime = ReadRaceTime(race.available_time, "available_time", data.Config.race.availableTime);
        race.startTime = ReadRaceTime(race.start_time, "start_time", data.Config.race.startTime);
        race.endTime = ReadRaceTime(race.end_time, "end_time", data.Config.race.endTime);
        race.offsetAvailableTime = race.availableTime - DateTime.UnixEpoch;
        data.Config.race = race;
        data.offsetAvailableTime = race.offsetAvailableTime;

        if (data.FilesHaveToBeDownloaded.Count == 0)
            MapManager.instance?.SetCenterMap(new LatLongBounds(
                new LatLong(race.end_latitude, race.start_longitude),
                new LatLong(race.start_latitude, race.end_longitude)));

        if (TimeManager.instance is { } clock)
        {
            clock.raceTimes = new RaceTimes(race.availableTime, race.startTime, race.endTime);
            if (GameTime.UtcNow > race.endTime)
                clock.Mode = MODE.Replay;
        }
    }

    private static DateTime ReadRaceTime(string text, string key, DateTime previous)
    {
        if (Time.TryParseUtc(text, out DateTime utc))
            return utc;
        Log.Error($"Date \"{key}\" de la course illisible : \"{text}\" ; {previous:u} est gardée.");
        return previous;
    }

    /// <summary>The options; a "notifyFrequency" above 10 s becomes the poll period.</summary>
    public void CreateOptions(Options json)
    {
        if (_data is not { } data)
            return;
        data.Config.options = json;
        if (ActorManager.Instance is { } actors)
            actors.nbDaysMedias = System.Math.Max(json.nbDaysMedia, 2);
        data.SetPollPeriod(json.notifyFrequency);
    }

    /// <summary>The course decorations: ground labels, places and lines, each now or <paramref name="later"/>.</summary>
    public void CreateDynamicVirtualities(DynamicVirtualities v, bool later = false)
    {
        if (_data is not { } data)
            return;
        data.Config.virtualities = v;
        if (DecorationManager.Instance is not { } decorations)
            return;
        var english = LanguageManager.Instance?.ActiveLanguage == "en";
        foreach (var ground in v.grounds)
        {
            if (ground is not null)
                Record("Décor au sol", () => decorations.AddGroundElement(PlaceText(ground, english), ColorUtility.HexToColor(ground.color), ground.size, new LatLong(ground.la, ground.lo)), later);
        }
        foreach (var place in v.places)
        {
            if (place is not null)
                Record("Lieu", () => decorations.AddPlaceElement(PlaceText(place, english), ColorUtility.HexToColor(place.color), place.size, new LatLong(place.la, place.lo)), later);
        }
        foreach (var line in v.lines)
        {
            if (line is not null)
                Record($"Ligne \"{line.name}\"", () => decorations.AddLineKMZ(line.name, line.points, line.type, ColorUtility.HexToColor(line.color), line.percent_factor), later);
        }
        Step(nameof(MapLegend), () => MapLegend.Instance?.SetLines(v.lines.Where(l => l is not null).Select(l => (l.name, ColorUtility.HexToColor(l.color), l.type))), later);
    }

    private static string PlaceText(DynamicPlace place, bool english) => english ? place.name.en : place.name.fr;

    /// <summary>
    /// The boats of the first configuration, a large fleet over several frames; <paramref name="then"/> runs once
    /// the last is built, with the remembered selection, the texts' language, the team's label and the medias.
    /// </summary>
    public void CreateActors(Actor[] actors, Action? then = null)
    {
        if (_data is not { } data)
            return;
        data.Config.actors = actors;
        if (ActorManager.Instance is not { } manager)
        {
            LoadMedias();
            then?.Invoke();
            return;
        }
        manager.CreateFleet(actors, () =>
        {
            manager.SelectActorOnce(manager._idActorSelected);
            LanguageManager.Instance?.GetActorsLanguage();
            LanguageManager.Instance?.UpdateActorsLanguageInPlayer();
            if (manager._idTeam.Length > 0)
            {
                manager.SelectActorSelectionForced(manager._idTeam);
                manager.CreateLabelSponsor();
            }
            LoadMedias();
            then?.Invoke();
        });
    }

    /// <summary>
    /// A configuration update: boats updated or added, boats gone deactivated, arrivals applied again. The
    /// new array is kept, so that a return to the map from memory shows the boats of the latest configuration.
    /// </summary>
    public void UpdateActors(Actor[] actors)
    {
        if (_data is not { } data)
            return;
        var ids = new HashSet<string>();
        var manager = ActorManager.Instance;
        foreach (var actor in actors)
        {
            if (actor is null)
                continue;
            var id = actor.id.ToString(CultureInfo.InvariantCulture);
            ids.Add(id);
            if (manager is null)
                continue;
            ApplyRecord($"Bateau {id}", () =>
            {
                if (manager.ActorAlreadyCreated(id))
                    manager.UpdateActor(actor);
                else
                    manager.CreateActor(actor);
            });
        }
        foreach (var previous in data.Config.actors)
        {
            var id = previous?.id.ToString(CultureInfo.InvariantCulture);
            if (id is not null && !ids.Contains(id))
                manager?.SetActorActive(id, false);
        }
        data.Config.actors = actors;
        UpdateStatus(data.AllStatus);
    }

    /// <summary>
    /// The ghost boats and their fixed tracks: "timestamp,longitude,latitude" entries separated by spaces, read
    /// whatever the machine's culture. Malformed entries and (0, 0) are skipped; a number that cannot be read
    /// ends that ghost's track, the points before it stay.
    /// </summary>
    public void CreateGhosts(Ghost[] ghosts)
    {
        if (_data is not { } data)
            return;
        data.Config.ghosts = ghosts;
        foreach (var ghost in ghosts)
        {
            if (ghost is not null)
                ApplyRecord($"Fantôme {ghost.id}", () => CreateGhost(data, ghost));
        }
        MapLegend.Instance?.SetGhosts(ghosts.Where(g => g is not null).Select(g => (g.short_name, ColorUtility.HexToColor(g.color))));
    }

    private static void CreateGhost(DataManager data, Ghost ghost)
    {
        ActorManager.Instance?.CreateGhost(ghost);
        var id = ghost.id.ToString(CultureInfo.InvariantCulture);
        ActorDataInfo<PositionData> series = data.store.PositionsOf(id);
        foreach (var entry in ghost.points.Split(' '))
        {
            var parts = entry.Split(',');
            if (parts.Length != 3)
                continue;
            if (!TryReadFloat(parts[1], out float longitude) || !TryReadFloat(parts[2], out float latitude))
            {
                Log.Warning($"Fantôme {id} : point illisible \"{entry}\", la suite de sa trace est ignorée.");
                break;
            }
            if (longitude == 0f && latitude == 0f)
                continue;
            if (!long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long timestamp))
            {
                Log.Warning($"Fantôme {id} : date illisible \"{entry}\", la suite de sa trace est ignorée.");
                break;
            }
            series.AddDataAtTimestamp(timestamp, new PositionData(lon: longitude, lat: latitude));
        }
    }

    private static bool TryReadFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public void CreateCategories(string[] categories)
    {
        if (_data is not { } data)
            return;
        data.Config.categories = categories;
        if (CategoryManager.Instance is not { } manager)
            return;
        manager.DisplayCategoriesBlock(categories.Length > 0);
        foreach (var name in categories)
        {
            if (name is not null)
                manager.AddCategory(name);
        }
        manager.RestoreChoice();
    }

    /// <summary>Stores the message and shows it in the active language, when it has a text in that language.</summary>
    public void DisplayMessage(PlaceLanguage message)
    {
        if (_data is not { } data)
            return;
        data.Config.message = message;
        var language = LanguageManager.Instance?.ActiveLanguage ?? "fr";
        var text = language switch
        {
            "fr" => message.fr,
            "en" => message.en,
            _ => "",
        };
        if (showsMessage && !string.IsNullOrEmpty(text))
            GeoManager.Instance?.DisplayMessageBox(text);
    }

    /// <summary>
    /// Downloads the team file. Without it (refused name, failure, unreadable file) the viewer starts uncustomised,
    /// and a file that failed or read badly is asked again at the next polls, a few times, customising the viewer
    /// when it comes.
    /// </summary>
    public void LoadTeam(string filename)
    {
        if (!RemoteNames.IsFileName(filename, out string reason))
        {
            Log.Warning($"Nom d'équipe refusé ({reason}) : \"{RemoteNames.Printable(filename)}\"");
            LoadAllFromServer();
            return;
        }
        FetchTeam(filename, tries: 0);
    }

    private void FetchTeam(string filename, int tries)
    {
        if (_data is not { } data)
            return;
        DataManager.Download(data.TeamUrl(filename), DownloadKind.Team, download =>
        {
            if (!Json.TryParseForgiving(download.Text, out TeamJson? team, out string error, out var defaulted))
            {
                TeamFailed(filename, tries, $"illisible ({error})");
                return;
            }
            DataManager.WarnDefaulted("Fichier d'équipe " + filename, defaulted);
            Log.Info($"Fichier d'équipe {filename} chargé : {download.Bytes.Length} octets.");
            data.team = team;
            ConfigurateTeam(team);
            if (tries == 0)
                LoadAllFromServer();
        }, _ => { }, error => TeamFailed(filename, tries, $"indisponible ({error})"));
    }

    private void TeamFailed(string filename, int tries, string why)
    {
        bool again = tries < DataManager.MaxRefetchesOfBrokenFile && _data is not null;
        string start = tries == 0 ? "départ sans personnalisation, " : "";
        Log.Warning($"Fichier d'équipe {filename} {why} : {start}{(again ? "nouvel essai au prochain appel." : "abandonné.")}");
        if (tries == 0)
            LoadAllFromServer();
        if (again)
            Invoke(() => FetchTeam(filename, tries + 1), _data!.PollPeriod);
    }

    public void ConfigurateTeam(TeamJson json)
    {
        RightsManager.Instance?.ApplyRights(json.rights);
        if (json.actor_id != -1 && ActorManager.Instance is { } actors)
        {
            actors._idTeam = json.actor_id.ToString(CultureInfo.InvariantCulture);
            actors.setPhotoSponsor(json.logo);
        }
    }

    /// <summary>The media list: from memory when the options already hold it, else downloaded from "urlMedias".</summary>
    public void LoadMedias()
    {
        if (_data is not { } data || GeoManager.ISMOBILE_WEBGL)
            return;
        var options = data.Config.options;
        if (data.IsConfigured && options.medias is { } known)
        {
            ActorManager.Instance?.AffectMedias(known);
            return;
        }
        var url = options.urlMedias;
        if (string.IsNullOrEmpty(url))
            return;
        DataManager.Download(url, DownloadKind.MediaList, download =>
        {
            if (!Json.TryParseForgiving(download.Text, out Medias? medias, out string error, out var defaulted))
            {
                Log.Warning($"Liste des médias illisible ({error}) : aucun média n'est montré.");
                data.Config.options.medias = null;
                return;
            }
            DataManager.WarnDefaulted("Liste des médias", defaulted);
            Log.Info($"Liste des médias chargée : {download.Bytes.Length} octets, {medias.skippers.Count(s => s is not null)} bateaux.");
            data.Config.options.medias = medias;
            ActorManager.Instance?.AffectMedias(medias);
        }, _ => { }, error => Log.Warning($"Liste des médias indisponible ({error})."));
    }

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

    /// <summary>Applies one record of a list (a boat, a ghost, a decoration); a failure is logged and the other records still apply.</summary>
    private static void ApplyRecord(string record, Action apply)
    {
        try
        {
            apply();
        }
        catch (Exception exception)
        {
            Log.Error($"{record} ignoré ({exception.GetType().Name} : {exception.Message}) ; les autres continuent.");
        }
    }
}
