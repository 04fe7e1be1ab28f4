using System.Collections;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Maps;
using Orivane.Overlays.Wind;
using Orivane.Timeline;

namespace Orivane.Shell.Startup;

/// <summary>
/// What crosses a scene switch, beside the switcher and as long-lived: leaving the map it keeps the clock and the
/// map's view and prepares the selected boat's conditions while the map scene still exists (the immersive scene
/// is built with them), and the map scene loaded again is put back as it was left.
/// </summary>
public sealed class LevelHandOver : Component
{
    public static LevelHandOver? Instance;

    private LevelManager? _level;

    /// <summary>The conditions the immersive scene is built with, prepared when the map is left; none before.</summary>
    public PlayerData? playerData { get; private set; }

    /// <summary>The name of the boat handed over; empty before.</summary>
    public string boatName { get; private set; } = "";

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        SceneObject.DontDestroyOnLoad(sceneObject);
        _level = LevelManager.Instance;
        if (_level is null)
            return;
        _level.LeavingPlayer += KeepPlayer;
        _level.PlayerLoaded += RestorePlayer;
    }

    protected override void OnDestroy()
    {
        if (_level is not null)
        {
            _level.LeavingPlayer -= KeepPlayer;
            _level.PlayerLoaded -= RestorePlayer;
        }
        SingleInstance.Release(ref Instance, this);
    }

    /// <summary>The map scene still stands: its clock, its view and the selected boat's samples are read now.</summary>
    private void KeepPlayer()
    {
        if (_level is not { } level)
            return;
        if (TimeManager.instance is { } clock)
        {
            level._lastCurrentTime = clock.currentTime;
            level._lastLastTime = clock.lastTime;
            level._lastEndTime = clock.endtime;
            level._lastPlaying = clock.isPlaying;
            level._lastSpeedId = clock.currentSpeedId;
        }
        if (MapManager.instance is { } maps)
        {
            level._lastCenter = maps.CurrentMap.center;
            level._lastPercent = maps.CurrentMap.zoomPercent;
            level._lastAutoCenterToggle = maps.UseCenterMap;
            level._lastAutoZoom = maps.ZoomWithCenterMap;
        }
        if (WindManager.Instance is { } wind)
            wind.UpdateWind = false;
        var boat = ActorManager.Instance?.GetSelectedActor();
        boatName = boat?._json is { } json ? (json.team.Length > 0 ? json.team : json.name) : "";
        playerData = BuildPlayerData(boat, TimeManager.instance?.theoricalTime ?? 0d,
            DataManager.Instance?.offsetAvailableTime ?? TimeSpan.Zero);
    }

    /// <summary>
    /// The new map scene is awake but not started: the clock takes its times before it starts, and the maps their
    /// view, held against the race's own framing until the scene has rebuilt itself from memory.
    /// </summary>
    private void RestorePlayer()
    {
        if (_level is not { HasKeptState: true } level)
            return;
        if (TimeManager.instance is { } clock)
        {
            clock.lastTime = level._lastLastTime;
            clock.endtime = level._lastEndTime;
            clock.currentTime = clock.theoricalTime = level._lastCurrentTime;
            if (level._lastSpeedId >= 0)
                clock.currentSpeedId = level._lastSpeedId;
            clock.playOnStart = level._lastPlaying;
        }
        if (MapManager.instance is { } maps)
        {
            foreach (GenericMap map in new GenericMap[] { maps.Map2D, maps.Map3D })
            {
                map.SetCenter(level._lastCenter);
                map.SetPercentZoom(level._lastPercent);
            }
            maps.holdStartView = true;
            maps.UseCenterMap = false;
            StartRoutine(ReleaseView(maps, level._lastAutoCenterToggle, level._lastAutoZoom));
        }
        if (level.TakeBadPerformanceImmersive())
            GeoManager.Instance?.DisplayMessageBox(LanguageManager.Instance?.GetElement("bad_performance_immersive") ?? "");
    }

    /// <summary>After the scene's first frame (its start-up has reframed nothing), auto-centre and auto-zoom are as they were.</summary>
    private static IEnumerator ReleaseView(MapManager maps, bool autoCenter, bool autoZoom)
    {
        yield return null;
        if (!maps.IsAlive)
            yield break;
        maps.holdStartView = false;
        maps.UseCenterMap = autoCenter;
        maps.ZoomWithCenterMap = autoZoom;
    }

    /// <summary>
    /// The conditions of <paramref name="actor"/> at clock time <paramref name="theoricalTime"/>: its last bracket's
    /// ranking record and position (the earlier sample, else the later one), unknown values passed on as they are.
    /// </summary>
    public static PlayerData BuildPlayerData(Actors.Actor? actor, double theoricalTime, TimeSpan offsetAvailableTime) =>
        PlayerDataBuilder.FromBrackets(actor?.lastPD, actor?.lastRD, (long)(offsetAvailableTime.TotalSeconds + theoricalTime), actor?._json);
}
