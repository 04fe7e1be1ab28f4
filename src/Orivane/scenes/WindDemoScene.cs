/*
 * Builds a map scene for one named view and pins it there on every frame while the race data
 * arrives. Register defers Build until the scene manager asks for the scene; Build creates the
 * managers, then the interface that uses them, and last the Director, which drives the rest. The
 * Director starts the race server in Start, polls its task in Update and, once that has finished,
 * creates the data manager on the server's addresses and starts the load. The download may replace
 * the framing, the clock or the slider, so Update sets them again instead of once.
 */
using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Overlays;
using Orivane.Overlays.Decorations;
using Orivane.Overlays.Wind;
using Orivane.RaceServer;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Timeline;

namespace Orivane.Scenes;

/// <summary>
/// A scripted scene for captures of the wind and of the course decorations (--demo-wind VIEW): the sample race is
/// served in-process and downloaded by the real data manager, whose configuration brings the decorations and
/// whose wind files the wind manager loads for a fixed clock time. Input is off so a capture is repeatable.
/// </summary>
public static class WindDemoScene
{
    public const int Index = 11;

    /// <summary>
    /// The value forecastSteps is a position of the forecast slider, not hours: "southern+24h" uses
    /// 8, so one step stands for three hours.
    /// </summary>
    private sealed record View(string name, LatLongBounds bounds, DateTime utc, int forecastSteps, bool wind, bool globe = false);

    private static readonly View[] All =
    [
        new("atlantic", new LatLongBounds(new LatLong(-52f, -62f), new LatLong(8f, 22f)), new DateTime(2016, 11, 24, 13, 0, 0, DateTimeKind.Utc), 0, true),
        new("southern", new LatLongBounds(new LatLong(-64f, 10f), new LatLong(-28f, 120f)), new DateTime(2016, 12, 5, 13, 0, 0, DateTimeKind.Utc), 0, true),
        new("southern+24h", new LatLongBounds(new LatLong(-64f, 10f), new LatLong(-28f, 120f)), new DateTime(2016, 12, 5, 13, 0, 0, DateTimeKind.Utc), 8, true),
        new("globe", new LatLongBounds(new LatLong(-70f, 20f), new LatLong(-20f, 100f)), new DateTime(2016, 12, 5, 13, 0, 0, DateTimeKind.Utc), 0, true, globe: true),
        new("capehorn", new LatLongBounds(new LatLong(-61f, -82f), new LatLong(-47f, -52f)), new DateTime(2016, 12, 28, 13, 0, 0, DateTimeKind.Utc), 0, false),
        new("world", new LatLongBounds(new LatLong(-70f, -180f), new LatLong(70f, 180f)), new DateTime(2016, 12, 28, 13, 0, 0, DateTimeKind.Utc), 0, false),
    ];

    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below All, which would
    /// otherwise still be null here.
    /// </summary>
    public static readonly string[] Views = [.. All.Select(v => v.name)];

    private static readonly Color Sea = new(0.07f, 0.15f, 0.27f);
    private static readonly Color Space = new(0.02f, 0.03f, 0.06f);

    /// <summary>
    /// The name is looked up only when the scene is built: one that is not exactly in Views, case
    /// included, makes First throw then, not here.
    /// </summary>
    public static void Register(string view, SceneOptions options) =>
        SceneManager.Register(Index, "wind demo", _ => Build(All.First(v => v.name == view), options));

    private static void Build(View view, SceneOptions options)
    {
        MapManager maps = MapSceneBuilder.Build(new MapSettings { startOnGlobe = view.globe });
        maps.map2D.view.backgroundColor = Sea;
        maps.map3D.view.backgroundColor = Space;
        SceneObject earth = SceneObject.FindIncludingInactive("Earth")!;
        LinesDemoScene.AddGlobeSea(earth);
        LinesDemoScene.AddChartLand(maps.map2D.chartCopies);

        new SceneObject("LevelManager").AddComponent<LevelManager>();
        // LanguageManager reads startLanguage in its Start, ahead of the stored language and the
        // device's.
        new SceneObject("LanguageManager").AddComponent<LanguageManager>().startLanguage = options.language;
        new SceneObject("LoaderManager").AddComponent<LoaderManager>();
        new SceneObject("TimeManager").AddComponent<TimeManager>();
        var (wind, decorations) = PlayerScene.BuildOverlays(maps, new SceneObject("Templates"));

        Canvas canvas = PlayerInterface.Build(options.interfaceLanguage);
        SceneObject panel = WindInterface.Build(canvas.sceneObject, wind);
        var labels = new SceneObject("Labels");
        decorations.canvas2D = decorations.canvas3D = labels.transform;

        var geoHolder = new SceneObject("GeoManager");
        // GeoManager's own Start returns early while there is no DataManager, so the download is
        // left to the Director.
        GeoManager geo = geoHolder.AddComponent<GeoManager>();
        geo.displayWind = [panel];

        var director = new SceneObject("WindDemo").AddComponent<Director>();
        // Must be set before the Director's Start, which reads view.wind; otherwise the default,
        // the first view, would apply.
        director.view = view;
    }

    /// <summary>Serves the race, starts the download cycle, then holds the clock, the view and the forecast offset still.</summary>
    private sealed class Director : Component
    {
        public View view = All[0];
        private Task<EmbeddedRaceHandle>? _race;
        private EmbeddedRaceHandle? _handle;

        protected override void Start()
        {
            MapManager.instance!.InteractionAllowed = false;
            GeoManager.Instance!.ToggleDisplayWind(view.wind);
            _race = EmbeddedRace.StartAsync(SceneSettings.SampleRaceCache, live: false);
        }

        protected override void Update()
        {
            // Polling keeps the frame loop running while the server starts. Success sets _handle
            // and failure clears _race, so this branch runs once.
            if (_handle is null && _race is { IsCompleted: true })
                StartDownloads();
            // The configuration frames its own box when it arrives: the view is held on the demo's.
            MapManager maps = MapManager.instance!;
            maps.SetCenterMap(CentralHalf(view.bounds));
            if (view.globe)
                maps.map3D.SetPercentZoom(0.7f);
            if (TimeManager.instance is { raceTimes: { } times } clock)
            {
                clock.Pause();
                // The clock counts seconds from availableTime: a view 24 hours after it gives
                // 86400. Subtracting dates ignores their Kind, so both must be in UTC.
                clock.currentTime = (float)(view.utc - times.availableTime).TotalSeconds;
            }
            // Assigned only when different, so the slider is not set again on every frame.
            if (WindManager.Instance?.previsionSlider is { } slider && slider.value != view.forecastSteps)
                slider.value = view.forecastSteps;
        }

        /// <summary>The map frames a box in about half the screen: the half of the view's box about its centre fills it.</summary>
        private static LatLongBounds CentralHalf(LatLongBounds b)
        {
            LatLong c = b.GetCenter();
            // A quarter of the height on each side of the centre keeps half of it: "atlantic"
            // spans 60 degrees of latitude, so halfLat is 15 and 30 degrees remain.
            float halfLat = (b.NorthEast.Latitude - b.SouthWest.Latitude) * 0.25f;
            float halfLon = b.GetWidth() * 0.25f;
            return new LatLongBounds(new LatLong(c.Latitude - halfLat, c.Longitude - halfLon), new LatLong(c.Latitude + halfLat, c.Longitude + halfLon));
        }

        protected override void OnDestroy()
        {
            if (_handle is not null)
                _ = _handle.DisposeAsync();
        }

        private void StartDownloads()
        {
            if (_race!.IsFaulted)
            {
                Log.Error("Wind demo: the sample race could not be served: " + _race.Exception?.GetBaseException().Message);
                // Without a task Update does not come back here, so the error is logged once and
                // the view is still held, without race data.
                _race = null;
                return;
            }
            _handle = _race.ResultOfFinished();
            var holder = new SceneObject("DataManager");
            // Inactive until ApplyTo has set the addresses, so the component becomes active
            // already configured.
            holder.SetActive(false);
            DataManager data = holder.AddComponent<DataManager>();
            SceneSettings.DataDownloads(new SceneOptions { dataBaseUrl = _handle.DataBaseUrl, indexBaseUrl = _handle.IndexBaseUrl }).ApplyTo(data);
            holder.SetActive(true);
            new SceneObject("RaceSetup").AddComponent<RaceSetup>();
            data.LoadAllFromServer();
        }
    }
}
