using System.Diagnostics;
using Orivane.App;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Platform.Raylib;
using Orivane.RaceServer;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Shell.Startup;

namespace Orivane;

public static class Program
{
    /// <summary>
    /// Runs synchronously up to the awaits that stop the sample race's server once the window (or an export) is done:
    /// the window and the frame loop stay on the main thread.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Log.Error(error!);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.exports)
            return await ExportRun.RunAsync(options);

        // A capture or a measure shows the defaults every time and leaves the spectator's settings alone.
        if (options.screenshot is not null || options.reportFrames is not null)
            KeyValueStore.Instance = KeyValueStore.InMemory();
        if (!options.sizeGiven && StateInterfaceManager.StoredWindowSize() is var (width, height))
            options = options with { width = width, height = height };

        OffFrameCompilation.Start();
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new WindowSettings(options.width, options.height, options.fullscreen,
                Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf"), Antialiased(options)));
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        EmbeddedRaceHandle? race = null;
        try
        {
            using var host = new EngineHost(backend);
            if (options.demoLines is { } view)
            {
                LinesDemoScene.Register(view);
                SceneManager.LoadSceneNow(LinesDemoScene.Index);
                return Run(host, options, loaded: () => true);
            }
            if (options.demoWind is { } windView)
            {
                WindDemoScene.Register(windView, options.ForScenes());
                SceneManager.LoadSceneNow(WindDemoScene.Index);
                return Run(host, options, RaceLoaded);
            }
            if (options.server is null)
            {
                race = StartEmbeddedRace(host, options);
                if (race is null) return backend.shouldClose ? 0 : 1;
                options = options with
                {
                    server = race.DataBaseUrl, index = race.IndexBaseUrl, team = options.team ?? race.TeamName, media = options.media ?? race.MediaBaseUrl,
                };
            }
            GameScenes.Register(options.ForScenes());
            SceneManager.LoadSceneNow(GameScenes.Player);
            return Run(host, options, options.scene == "immersive" ? ImmersiveShown : RaceLoaded);
        }
        finally
        {
            // The host, and with it the window, is disposed by now.
            if (race is not null) await race.DisposeAsync();
        }
    }

    /// <summary>
    /// A multisampled window only when the spectator's settings ask for one ("antialiasing": 1), for a machine whose
    /// graphics can afford it; captures keep the default look whatever the settings say.
    /// </summary>
    private static bool Antialiased(AppOptions options) =>
        options.screenshot is null && KeyValueStore.Instance.GetInt(PerformanceManager.AntialiasingKey) == 1;

    /// <summary>
    /// Without a server on the command line the viewer serves the bundled sample race itself on a loopback port,
    /// generated on the first start. The loading scene stays on screen meanwhile.
    /// </summary>
    private static EmbeddedRaceHandle? StartEmbeddedRace(EngineHost host, AppOptions options)
    {
        GameScenes.RegisterLoading();
        SceneManager.LoadSceneNow(GameScenes.Loading);
        var language = options.ForScenes().interfaceLanguage;
        var generation = new GenerationProgress();
        var start = EmbeddedRace.StartAsync(SceneSettings.SampleRaceCache, options.live, generation);
        while (!start.IsCompleted && !host.Backend.shouldClose)
        {
            LoadingScene.ShowPreparing(language, generation.IsGenerating, (float)generation.Fraction);
            host.Tick();
        }
        if (!start.IsCompleted) return null;
        if (start.IsFaulted)
        {
            Log.Error($"The sample race could not be started: {start.Exception!.GetBaseException().Message}");
            return null;
        }
        var race = start.ResultOfFinished();
        Log.Info($"Sample race served at {race.DataBaseUrl} from {race.Folder}");
        return race;
    }

    /// <summary>The race data and the wind files the display asks for are in, and the Earth's look is baked.</summary>
    private static bool RaceLoaded() => DataManager.Instance is { raceLoaded: true, wind.isPending: false }
        && MapManager.instance?.map2D.sceneObject.GetComponent<EarthBake>() is not { isBaked: false };

    /// <summary>
    /// The race is loaded and the switch it started is over: the immersive scene is up, or the map stays because
    /// the view was refused (logged).
    /// </summary>
    private static bool ImmersiveShown() => RaceLoaded() && LevelManager.Instance is { SceneIsChanching: false } level
        && (level.InImmersive || GeoManager.Instance is { startImmersive: false });

    /// <summary>
    /// Runs frames until the window closes or a scripted capture is done. A capture counts its frames or seconds
    /// from the end of loading: <paramref name="loaded"/> held over a whole frame, in which the displays ask for
    /// whatever the loaded data need. Reported frames count from the start or, when asked, from the same moment.
    /// </summary>
    private static int Run(EngineHost host, AppOptions options, Func<bool> loaded)
    {
        var backend = host.Backend;
        var report = options.reportFrames is { } count ? new FrameTimes(count) : null;
        var control = options.control == "stdin" ? new ControlChannel(Console.In, Console.Out) : null;
        string? pendingShot = null;
        var settledFrames = 0;
        var loadedSince = 0f;
        while (!backend.shouldClose)
        {
            var capture = options.screenshot is not null && settledFrames >= 2 && (options.frames is { } frames
                ? settledFrames - 1 >= frames
                : GameTime.realtimeSinceStartup - loadedSince >= (options.after ?? 1f));
            var previousShot = capture && File.Exists(options.screenshot) ? File.GetLastWriteTimeUtc(options.screenshot) : (DateTime?)null;
            if (capture) backend.SaveScreenshot(options.screenshot!);

            var start = Stopwatch.GetTimestamp();
            var cpuAtStart = Environment.CpuUsage.TotalTime;
            var collectionsAtStart = FrameTimes.Collections.Now;
            host.Tick();
            if (settledFrames >= 2 || loaded()) settledFrames++;
            else settledFrames = 0;
            if (settledFrames == 2) loadedSince = GameTime.realtimeSinceStartup;
            // Counted from the start, the first frame (fonts, shaders, the scene's set-up) is the one a user waits on most.
            if (report is not null && (!options.reportFromLoaded || settledFrames > 2))
            {
                report.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                report.AddProfile((Environment.CpuUsage.TotalTime - cpuAtStart).TotalMilliseconds, start,
                    FrameTimes.Collections.Now - collectionsAtStart);
            }

            if (capture)
                return File.Exists(options.screenshot) && File.GetLastWriteTimeUtc(options.screenshot) != previousShot ? 0 : 1;
            if (report is { isFull: true })
            {
                Console.WriteLine(report.Report());
                return 0;
            }
            if (pendingShot is not null)
            {
                ScreenNotice.ShowSaved(pendingShot);
                pendingShot = null;
            }
            if (Input.GetKeyDown(Key.F11)) Screen.fullScreen = !Screen.fullScreen;
            if (Input.GetKeyDown(Key.F12)) pendingShot = SavePicture(backend);
            control?.Poll();
        }
        if (!backend.isFullscreen)
            StateInterfaceManager.KeepWindowSize(backend.screenWidth, backend.screenHeight);
        return 0;
    }

    /// <summary>F12: in the map scene the picture has its caption strip (and says itself that it was saved).</summary>
    private static string? SavePicture(IBackend backend)
    {
        var path = SavedFiles.Picture();
        if (SceneObject.Find("PictureCaption")?.GetComponent<PictureCaption>() is { } caption)
        {
            caption.Save(path);
            return null;
        }
        return backend.SaveScreenshot(path) ? path : null;
    }
}
