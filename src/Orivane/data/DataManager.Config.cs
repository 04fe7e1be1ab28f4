using System.Globalization;
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Overlays.Decorations;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Timeline;

namespace Orivane.Data;

// The race configuration, the team file and the media list: downloaded, read into records and applied.
public partial class DataManager
{
    /// <summary>Records the name as the configuration last requested, then downloads it.</summary>
    public void LoadConfig(string filename)
    {
        _lastConfigFile = filename;
        Download(ConfigUrl(filename), download => OnConfig(filename, download), _ => { }, error =>
        {
            // Asked again by the next poll.
            Log.Warning($"Configuration {filename} indisponible ({error}) : le prochain appel réessaiera.");
            ForgetRequestedConfig(filename);
        });
    }

    private void ForgetRequestedConfig(string filename)
    {
        if (_lastConfigFile == filename)
            _lastConfigFile = _appliedConfigFile;
    }

    private void OnConfig(string filename, HttpDownload download)
    {
        if (!Json.TryParse(download.Text, out DataJson? json, out string error))
        {
            // The previous state stays; the next poll asks again (a cut body reads whole next time).
            Log.Error($"Configuration {filename} illisible ({error}) : rien n'est changé.");
            ForgetRequestedConfig(filename);
            return;
        }
        _appliedConfigFile = filename;
        json.race ??= new Race();
        json.options ??= new Options();
        json.actors ??= [];
        json.virtualities ??= new DynamicVirtualities();
        json.message ??= new PlaceLanguage();
        json.ghosts ??= [];
        json.categories ??= [];

        if (!_firstConfig)
        {
            // An update: the options and the actors only; the race, decorations, ghosts and categories keep their first values.
            ApplyStep(nameof(CreateOptions), () => CreateOptions(json.options));
            ApplyStep(nameof(UpdateActors), () => UpdateActors(json.actors));
            ApplyStep(nameof(DisplayMessage), () => DisplayMessage(_config.message));
            return;
        }

        ApplyStep(nameof(CreateRace), () => CreateRace(json.race));
        ApplyStep(nameof(CreateOptions), () => CreateOptions(json.options));
        ApplyStep(nameof(CreateDynamicVirtualities), () => CreateDynamicVirtualities(json.virtualities));
        ApplyStep(nameof(CreateActors), () => CreateActors(json.actors));
        ApplyStep(nameof(CreateGhosts), () => CreateGhosts(json.ghosts));
        ApplyStep(nameof(CreateCategories), () => CreateCategories(json.categories));
        ApplyStep(nameof(DisplayMessage), () => DisplayMessage(json.message));
        ApplyStep(nameof(UpdateStatus), () => UpdateStatus(_allStatus));
        StateInterfaceManager.Instance?.InitialiseInterfaceBefore();

        _firstConfig = false;
        ShowBatchProgress();
        ContinueChain();
    }

    /// <summary>The race and its times; switches the clock to replay when the race is over.</summary>
    public void CreateRace(Race json)
    {
        var race = json.Copy();
        race.availableTime = ReadRaceTime(race.available_time, "available_time", _config.race.availableTime);
        race.startTime = ReadRaceTime(race.start_time, "start_time", _config.race.startTime);
        race.endTime = ReadRaceTime(race.end_time, "end_time", _config.race.endTime);
        race.offsetAvailableTime = race.availableTime - DateTime.UnixEpoch;
        _config.race = race;
        offsetAvailableTime = race.offsetAvailableTime;

        if (_filesHaveToBeDownloaded.Count == 0)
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
        _config.options = json;
        if (ActorManager.Instance is { } actors)
            actors.nbDaysMedias = System.Math.Max(json.nbDaysMedia, 2);

        var frequency = json.notifyFrequency;
        if (!float.IsFinite(frequency) || frequency <= 10f || frequency == _frequencyFilesSeconds)
            return;
        // A longer period pushes the scheduled poll back by the difference, so that it comes one new period
        // after the last poll; a shorter one starts afresh.
        var longer = frequency - _frequencyFilesSeconds;
        var delay = longer < 0f ? frequency : System.Math.Max(0f, _lastPollTime + _frequencyFilesSeconds - GameTime.time) + longer;
        _frequencyFilesSeconds = frequency;
        // A stopped poll (background, immersive view) stays stopped; it starts with the new period.
        if (IsInvoking(LoadFiles))
            StartPoll(delay);
    }

    /// <summary>The course decorations: ground labels, places and lines.</summary>
    public void CreateDynamicVirtualities(DynamicVirtualities v)
    {
        _config.virtualities = v;
        if (DecorationManager.Instance is not { } decorations)
            return;
        var english = LanguageManager.Instance?.ActiveLanguage == "en";
        foreach (var ground in v.grounds ?? [])
        {
            if (ground is not null)
                decorations.AddGroundElement(PlaceText(ground, english), ColorUtility.HexToColor(ground.color), ground.size, new LatLong(ground.la, ground.lo));
        }
        foreach (var place in v.places ?? [])
        {
            if (place is not null)
                decorations.AddPlaceElement(PlaceText(place, english), ColorUtility.HexToColor(place.color), place.size, new LatLong(place.la, place.lo));
        }
        foreach (var line in v.lines ?? [])
        {
            if (line is not null)
                decorations.AddLineKMZ(line.name ?? "", line.points ?? "", line.type, ColorUtility.HexToColor(line.color), line.percent_factor);
        }
    }

    private static string PlaceText(DynamicPlace place, bool english) => (english ? place.name?.en : place.name?.fr) ?? "";

    /// <summary>The boats of the first configuration.</summary>
    public void CreateActors(Actor[] actors)
    {
        _config.actors = actors;
        var manager = ActorManager.Instance;
        if (manager is not null)
        {
            foreach (var actor in actors)
            {
                if (actor is not null)
                    manager.CreateActor(actor);
            }
            manager.SelectActorOnce(manager._idActorSelected);
            LanguageManager.Instance?.GetActorsLanguage();
            LanguageManager.Instance?.UpdateActorsLanguageInPlayer();
            if (manager._idTeam.Length > 0)
            {
                manager.SelectActorSelectionForced(manager._idTeam);
                manager.CreateLabelSponsor();
            }
        }
        LoadMedias();
    }

    /// <summary>
    /// A configuration update: boats updated or added, boats gone deactivated, arrivals applied again. The
    /// new array is kept, so that a return to the map from memory shows the boats of the latest configuration.
    /// </summary>
    public void UpdateActors(Actor[] actors)
    {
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
            if (manager.ActorAlreadyCreated(id))
                manager.UpdateActor(actor);
            else
                manager.CreateActor(actor);
        }
        foreach (var previous in _config.actors)
        {
            var id = previous?.id.ToString(CultureInfo.InvariantCulture);
            if (id is not null && !ids.Contains(id))
                manager?.SetActorActive(id, false);
        }
        _config.actors = actors;
        UpdateStatus(_allStatus);
    }

    /// <summary>
    /// The ghost boats and their fixed tracks: "timestamp,longitude,latitude" entries separated by spaces, read
    /// whatever the machine's culture. Malformed entries and (0, 0) are skipped; a number that cannot be read
    /// ends that ghost's track, the points before it stay.
    /// </summary>
    public void CreateGhosts(Ghost[] ghosts)
    {
        _config.ghosts = ghosts;
        foreach (var ghost in ghosts)
        {
            if (ghost is null)
                continue;
            ActorManager.Instance?.CreateGhost(ghost);
            var id = ghost.id.ToString(CultureInfo.InvariantCulture);
            if (!_actorsPositions.TryGetValue(id, out ActorDataInfo<PositionData>? series))
                _actorsPositions[id] = series = new ActorDataInfo<PositionData>();
            foreach (var entry in (ghost.points ?? "").Split(' '))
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
                series.AddDataAtTimestamp(timestamp, new PositionData(longitude, latitude));
            }
        }
    }

    private static bool TryReadFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public void CreateCategories(string[] categories)
    {
        _config.categories = categories;
        if (CategoryManager.Instance is not { } manager)
            return;
        manager.DisplayCategoriesBlock(categories.Length > 0);
        foreach (var name in categories)
        {
            if (name is not null)
                manager.AddCategory(name);
        }
    }

    /// <summary>Stores the message and shows it in the active language, when it has a text in that language.</summary>
    public void DisplayMessage(PlaceLanguage message)
    {
        _config.message = message;
        var language = LanguageManager.Instance?.ActiveLanguage ?? "fr";
        var text = language switch
        {
            "fr" => message.fr,
            "en" => message.en,
            _ => "",
        };
        if (!string.IsNullOrEmpty(text))
            GeoManager.Instance?.DisplayMessageBox(text);
    }

    /// <summary>Downloads the team file; without it (refused name, failure, unreadable file) the viewer starts uncustomised.</summary>
    public void LoadTeam(string filename)
    {
        if (!RemoteNames.IsFileName(filename, out string reason))
        {
            Log.Warning($"Nom d'équipe refusé ({reason}) : \"{Printable(filename)}\"");
            LoadAllFromServer();
            return;
        }
        Download(TeamUrl(filename), download =>
        {
            if (!Json.TryParse(download.Text, out TeamJson? team, out string error))
            {
                Log.Error($"Fichier d'équipe {filename} illisible ({error}) : départ sans personnalisation.");
                LoadAllFromServer();
                return;
            }
            _isThereATeam = true;
            ConfigurateTeam(team);
        }, _ => { }, error =>
        {
            Log.Warning($"Fichier d'équipe {filename} indisponible ({error}) : départ sans personnalisation.");
            LoadAllFromServer();
        });
    }

    public void ConfigurateTeam(TeamJson json)
    {
        RightsManager.Instance?.ApplyRights(json.rights);
        if (json.actor_id != -1 && ActorManager.Instance is { } actors)
        {
            actors._idTeam = json.actor_id.ToString(CultureInfo.InvariantCulture);
            actors.setPhotoSponsor(json.logo);
        }
        LoadAllFromServer();
    }

    /// <summary>Whether a team file was loaded.</summary>
    public bool IsThereATeam => _isThereATeam;

    /// <summary>The media list: from memory when the options already hold it, else downloaded from "urlMedias".</summary>
    public void LoadMedias()
    {
        if (GeoManager.Instance?.ISMOBILE_WEBGL ?? false)
            return;
        if (!_firstConfig && _config.options.medias is { } known)
        {
            ActorManager.Instance?.AffectMedias(known);
            return;
        }
        var url = _config.options.urlMedias;
        if (string.IsNullOrEmpty(url))
            return;
        Download(url, download =>
        {
            if (!Json.TryParse(download.Text, out Medias? medias, out string error))
            {
                Log.Warning($"Liste des médias illisible ({error}) : aucun média n'est montré.");
                _config.options.medias = null;
                return;
            }
            medias.skippers ??= [];
            _config.options.medias = medias;
            ActorManager.Instance?.AffectMedias(medias);
        }, _ => { }, error => Log.Warning($"Liste des médias indisponible ({error})."));
    }
}
