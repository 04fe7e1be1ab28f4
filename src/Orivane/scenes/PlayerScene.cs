using System.Numerics;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Maps.Land;
using Orivane.Overlays;
using Orivane.Overlays.Decorations;
using Orivane.Overlays.Wind;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Timeline;

namespace Orivane.Scenes;

/// <summary>The race player: the managers, the chart and the globe, the race title and the interface.</summary>
public static class PlayerScene
{
    public static void Build(Scene scene, SceneOptions options)
    {
        // First, so that the store is wiped for a new build before any manager reads it.
        var state = new SceneObject("StateInterfaceManager").AddComponent<StateInterfaceManager>();
        StateInterfaceManager.WipeOnNewVersion();
        bool firstScene = LevelManager.Instance is null;
        var maps = BuildMaps(options);
        var geo = BuildManagers(maps, options);
        var templates = new SceneObject("Templates");
        var (wind, decorations) = BuildOverlays(maps, templates);
        var ruler = BuildRuler(maps, templates);
        MediaInterface.Build(maps, templates);

        var clock = new SceneObject("TimeManager");
        var time = clock.AddComponent<TimeManager>();
        time.speedValues = [.. SceneSettings.ClockSpeedValues];
        time.currentSpeedId = SceneSettings.ClockDefaultSpeedId;
        time.startMoment = options.at;
        clock.AddComponent<ClockShortcuts>();

        var dayNight = DayNightDisplay.Build(maps.map2D.chartCopies, SceneObject.FindIncludingInactive("Earth")!.transform,
            MapSceneBuilder.GlobeLayer, SceneSettings.DayNight(), options.time);

        var title = new SceneObject("Title");
        title.AddComponent<Title>();
        var canvas = PlayerInterface.Build(options.interfaceLanguage);
        PlayerInterface.BuildMessageBox(geo);
        // The scale and the map key sit under the boats' labels and cards, which may share their corners.
        var corners = PlayerInterface.CreateCanvas(SceneSettings.MapCornersRoot, SceneSettings.MapCornersSortingOrder);
        MapScale.Build(corners, maps, new Vector2(RankingList.Margin + RankingList.Width + 12f, RankingList.BottomMargin));

        bool? Shown(string layer) => options.layers?.Contains(layer);
        // The wind layer starts off; its toggle shows the panel with the arrows.
        var windPanel = WindInterface.Build(canvas.sceneObject, wind);
        windPanel.SetActive(false);
        geo.displayWind = [windPanel];
        geo.displayRuler = [ruler];
        var settings = SettingsPanel.Build(canvas.sceneObject, LayerToggles.BesideColumn);
        // Right of the list and left of the wind legend, whose place it would take.
        var graphs = RaceGraphs.Build(canvas.sceneObject, rightMargin: 16f + WindInterface.Width + 12f);
        var picture = new SceneObject("PictureCaption").AddComponent<PictureCaption>();
        var share = new SceneObject("ViewShare").AddComponent<ViewShare>();
        (share.maps, share.server, share.index) = (maps, options.dataBaseUrl, options.indexBaseUrl);
        LayerToggles.Layer[] layers =
        [
            new(LevelManager.WindLayer, Key.W, false, on => GeoManager.Instance?.ToggleDisplayWind(on), startOn: Shown("wind")),
            new("layer_labels", Key.L, true, on => ActorManager.Instance?.SetBillboardVisibleUser(on), startOn: Shown("labels")),
            new("layer_route", Key.O, true, on => GeoManager.Instance?.ToggleDisplayOrthodromie(on), startOn: Shown("route")),
            new("layer_daynight", Key.N, dayNight.isActive, dayNight.ToggleDisplayDayCycle, startOn: Shown("daynight")),
            new("layer_ruler", Key.M, false, on =>
            {
                GeoManager.Instance?.ToggleDisplayRuler(on);
                if (MapManager.instance is { } manager) manager.RulerActive = on;
            }, isTool: true),
            // Lit while the map follows the selected or followed boats; a pan ends it, C or a click brings it back.
            new("layer_follow", Key.C, maps.UseCenterMap, on =>
                {
                    if (on) ActorManager.Instance?.FollowAgain();
                    else MapManager.instance?.SetUseCenterMap(false);
                },
                state: () => MapManager.instance?.UseCenterMap ?? false),
            new("layer_globe", Key.G, options.globe == true, on =>
            {
                if (MapManager.instance is { } manager && manager.Is2DCurrentActive == on) GeoManager.Instance?.ToggleDisplayMode();
            }, startOn: options.globe),
            new("layer_chart", Key.V, options.look == "vector", on =>
            {
                if (on) MapManager.instance?.forceMapVecto();
                else MapManager.instance?.forceMapSat();
            }, startOn: options.look is null ? null : options.look == "vector"),
        ];
        var pills = LayerToggles.Build(canvas.sceneObject, layers,
        [
            new("fit_fleet", Key.F, () => ActorManager.Instance?.FitFleet()),
        ],
        [
            new("layer_graphs", Key.R, false, graphs.SetActive),
            new("layer_settings", Key.U, false, settings.SetActive, isTool: true),
        ],
        [
            new("copy_view", Key.K, share.Copy),
            new("save_picture", Key.P, picture.SaveInPictures),
        ]);
        foreach (var name in SceneOptions.LayerNames)
            share.layers.Add((name, LayerToggles.Switch(pills, "layer_" + name)));
        state._stateToggles = LayerToggles.StateItems(pills, layers, firstScene);
        var ranking = SceneObject.FindIncludingInactive("RankingPanel")!.GetComponent<RankingList>()!;
        state._stateTogglesGroup = [new StateToggleGroup { key = RankingList.TabsKey, isBefore = true, togglegroup = ranking.tabs }];
        InterfaceWidgets.Build(canvas.sceneObject, options.mobileWeb);
        ShortcutOverlay.Build(canvas.sceneObject);
        var column = pills.GetComponent<RectTransform>()!;
        MapLegend.Build(corners.sceneObject, new Vector2(column.anchoredPosition.X, column.anchoredPosition.Y - column.sizeDelta.Y - 8f))
            .floor = ClockBar.Top + 8f;
        geo.threeDButton = SceneObject.FindIncludingInactive("Layer_layer_globe");
        geo.globeSurface = SceneObject.FindIncludingInactive("EarthSatellite")?.GetComponent<MeshRenderer>();
        geo.globeCheaper = SceneObject.FindIncludingInactive("EarthVector")?.GetComponent<MeshRenderer>()?.material;
        geo.windToggle = SceneObject.FindIncludingInactive("Layer_layer_wind")?.GetComponent<Toggle>();
        decorations.canvas2D = decorations.canvas3D = new SceneObject("DecorationLabels").transform;
        BuildPlatformCheck(wind, geo.windToggle);
        // Last, once every canvas exists.
        Layouts.Build(canvas, ranking, title, state, options.mobileWeb);
        FadeCanvas.Build();
    }

    /// <summary>
    /// The looks the device may refuse: the wind arrows, whose switch then greys out with a word to the user, and
    /// the globe's satellite surface, which then wears the plain sea colour.
    /// </summary>
    private static void BuildPlatformCheck(WindManager wind, Toggle? windToggle)
    {
        var plainGlobe = Shader.Find("Unlit/Color") is { } flat
            ? new Material(flat) { name = "Plain globe", renderQueue = MapBackground.SurfaceQueue, color = SceneSettings.Maps.chartSea }
            : null;
        new SceneObject("CheckPlatform").AddComponent<CheckPlatform>()._objectsSupport =
        [
            new ObjectSupport
            {
                _object = wind.model, _toggleEnable = windToggle is null ? [] : [windToggle],
                _notifyUser = true, _langKey = "weather_unsupported",
            },
            new ObjectSupport { _object = SceneObject.FindIncludingInactive("EarthSatellite"), _materialReplace = plainGlobe },
        ];
    }

    /// <summary>The great-circle ruler, off until its switch is on: it then owns the pointer on the map.</summary>
    private static SceneObject BuildRuler(MapManager maps, SceneObject templates)
    {
        var holder = new SceneObject("Ruler");
        holder.SetActive(false);
        var ruler = holder.AddComponent<Ruler>();
        ruler.maps = maps;
        ruler.model = PolylineManager.CreateTemplate("RulerLine", templates);
        ruler.instances = [.. maps.map2D.chartCopies, SceneObject.FindIncludingInactive("Earth")!.transform];
        ruler.color = SceneSettings.RulerColor;
        return holder;
    }

    /// <summary>
    /// Lines, wind and decorations. Their content exists once per chart copy and once on the globe, so that it
    /// shows wherever the camera looks, across 180° too.
    /// </summary>
    internal static (WindManager wind, DecorationManager decorations) BuildOverlays(MapManager maps, SceneObject templates)
    {
        var earth = SceneObject.FindIncludingInactive("Earth")!.transform;
        Transform[] everywhere = [.. maps.map2D.chartCopies, earth];
        new SceneObject("Polylines").AddComponent<PolylineManager>().maps = maps;

        var wind = new SceneObject("WindManager").AddComponent<WindManager>();
        wind.maps = maps;
        wind.model = WindManager.CreateTemplate("WindArrows", templates);
        wind.instances = everywhere;

        var decorations = new SceneObject("DecorationManager").AddComponent<DecorationManager>();
        decorations.maps = maps;
        if (DecorationManager.CreateTemplates(templates) is { } t)
            (decorations.planeTextModel, decorations.billboardTextModel, decorations.lineModel) = t;
        decorations.planeTextReferences = everywhere;
        decorations.lineReferences = everywhere;
        decorations.offset = [0f, 0f];
        return (wind, decorations);
    }

    /// <summary>The chart and the globe with their backgrounds, starting where the command line asks.</summary>
    private static MapManager BuildMaps(SceneOptions options)
    {
        var settings = SceneSettings.Maps with
        {
            startOnGlobe = options.globe ?? SceneSettings.Maps.startOnGlobe,
            startCenter = options.center ?? SceneSettings.Maps.startCenter,
            startZoomPercent = options.zoom ?? SceneSettings.Maps.startZoomPercent,
        };
        var maps = MapSceneBuilder.Build(settings);
        maps.holdStartView = options.globe is not null || options.center is not null || options.zoom is not null;
        MapBackground.Build(maps, settings, cacheFolder: LandFieldCache.DefaultFolder);
        switch (options.look)
        {
            case "vector": maps.forceMapVecto(); break;
            case "satellite": maps.SetMapMode(MapManager.MapMode.Satellite, true); break;
        }
        return maps;
    }

    /// <summary>
    /// The managers. The switcher, the loader, the connection watcher, the languages, the units and the data manager keep
    /// themselves across scene loads; when the scene is built again their new copies give way to the live ones.
    /// Awake runs once the whole scene exists, so the data manager's settings are in place before it wakes.
    /// </summary>
    private static GeoManager BuildManagers(MapManager maps, SceneOptions options)
    {
        var level = new SceneObject("LevelManager");
        level.AddComponent<LevelManager>();
        level.AddComponent<LevelHandOver>();
        level.AddComponent<PerformanceManager>().adapts = !options.steadyLook;
        level.AddComponent<RightsManager>();
        level.AddComponent<FPSDisplay>();
        new SceneObject("ConnectionManager").AddComponent<ConnectionManager>();
        new SceneObject("LoaderManager").AddComponent<LoaderManager>();
        var languages = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        languages._rootPlayerUIName = SceneSettings.PlayerInterfaceRoot;
        languages._rootImmersiveUIName = SceneSettings.ImmersiveInterfaceRoot;
        languages.startLanguage = options.language;
        new SceneObject("UnitsManager").AddComponent<UnitsManager>();
        SceneSettings.DataDownloads(options).ApplyTo(new SceneObject("DataManager").AddComponent<DataManager>());
        new SceneObject("RaceSetup").AddComponent<RaceSetup>().showsMessage = !options.steadyLook;
        ActorSceneBuilder.Build(maps, SceneSettings.Actors);
        new SceneObject("CustomGarbageManager").AddComponent<CustomGarbageManager>();
        // The command line's moment belongs to the first map scene only: a later one comes back as it was left.
        bool first = LevelManager.Instance is null;
        var geo = new SceneObject("GeoManager").AddComponent<GeoManager>();
        geo.team = options.team;
        if (first)
            (geo.startAt, geo.startBoat, geo.startImmersive) = (options.at, options.boat, options.openImmersive);
        return geo;
    }

    /// <summary>
    /// The race title centred at the top of the window, scaled with the screen density: over the map and its labels,
    /// under the boats' labels and the interface, ringed with a dark halo so that it reads over land too.
    /// </summary>
    private sealed class Title : Component, IScreenDrawable
    {
        private static readonly Color Halo = new(0.02f, 0.05f, 0.1f, 0.35f);

        public int drawOrder => SceneSettings.TitleDrawOrder;

        public void Draw(IPainter2D painter)
        {
            var size = SceneSettings.TitleSize * Screen.dpi / 96f;
            var width = painter.MeasureText(SceneSettings.RaceTitle, size, bold: true).X;
            var baseline = new Vector2((Screen.width - width) / 2f, Screen.height - SceneSettings.TitleMargin * Screen.dpi / 96f - size);
            var d = MathF.Max(1f, size / 14f);
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4f;
                painter.DrawText(SceneSettings.RaceTitle, baseline + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * d, size, Halo, bold: true);
            }
            painter.DrawText(SceneSettings.RaceTitle, baseline, size, SceneSettings.TitleColor, bold: true);
        }

        protected override void OnEnable() => ScreenDrawables.Register(this);

        protected override void OnDisable() => ScreenDrawables.Unregister(this);
    }
}
