using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Timeline;

namespace Orivane.Tests.Data.Cycle;

/// <summary>
/// The map scene's managers on a headless host, the data manager pointed at a base URL. The frame loop runs for
/// real; between frames the test thread sleeps a millisecond so that the downloads' I/O can progress.
/// </summary>
public sealed class CycleScene : IDisposable
{
    /// <summary>After the race's end: the first configuration puts the clock in replay mode.</summary>
    public static readonly DateTime AfterTheRace = new(2017, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public readonly EngineHost host;
    public readonly LoaderManager loader;
    public readonly DataManager data;
    public readonly RaceSetup setup;
    public readonly TimeManager clock;
    public readonly ActorManager actors;
    public readonly GeoManager geo;
    public readonly SceneObject loadingPanel;
    public readonly Text loadingTitle;
    public readonly Slider loadingProgress;

    /// <summary>Frames on which the loading panel was shown.</summary>
    public int panelShownFrames;

    /// <summary>The bar at the end of each frame while shown, with the files parsed so far.</summary>
    public readonly List<(float value, int parsed, int batch)> bar = [];

    /// <summary>The parse outcomes, in order.</summary>
    public readonly List<(string name, FileParseOutcome outcome)> parsed = [];

    public CycleScene(string baseUrl, DateTime? startUtc = null, float frameTime = 0.1f)
    {
        host = EngineHost.CreateHeadless(startUtc: startUtc ?? AfterTheRace);
        host.Headless.frameTime = frameTime;
        loader = Add<LoaderManager>();
        actors = Add<ActorManager>();
        clock = Add<TimeManager>();
        geo = Add<GeoManager>();
        // The tests start the cycle themselves, so the shell's own start stays off.
        geo.enabled = false;
        Add<LevelManager>();
        Add<LanguageManager>();

        // The progress bar as the map scene builds it.
        var canvas = UIFactory.CreateCanvas("Canvas");
        loadingPanel = UIFactory.CreateRect("LoadingPanel", canvas.sceneObject).sceneObject;
        loadingTitle = UIFactory.CreateText("LoadingTitle", loadingPanel, "");
        loadingProgress = UIFactory.CreateSlider("LoadingProgress", loadingPanel);

        // Settings are given before the manager wakes, as a scene build does.
        var holder = new SceneObject("DataManager");
        holder.SetActive(false);
        data = holder.AddComponent<DataManager>();
        SceneSettings.DataDownloads(new SceneOptions { dataBaseUrl = baseUrl }).ApplyTo(data);
        holder.SetActive(true);
        setup = Add<RaceSetup>();
        data.PositionFileParsed += (name, outcome) => parsed.Add((name, outcome));
    }

    public T Add<T>() where T : Component, new() => new SceneObject(typeof(T).Name).AddComponent<T>();

    /// <summary>Runs frames until the condition holds; fails the test after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 6000)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
                return;
            Frame();
        }
        Assert.True(condition(), $"Gave up waiting until {what}.");
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of engine time.</summary>
    public void StepFor(float seconds)
    {
        var end = GameTime.time + seconds;
        while (GameTime.time < end)
            Frame();
    }

    private void Frame()
    {
        host.Step();
        if (data.progressVisible)
            bar.Add((data.progress, data._nbFilesCurrentDownloaded, data._nbFilesHaveToBeDownloaded));
        if (loadingPanel.activeSelf)
        {
            panelShownFrames++;
            Assert.Equal(data.progress, loadingProgress.value);
            Assert.Equal(LanguageManager.Instance!.GetElement("LoadingTitle"), loadingTitle.text);
        }
        Thread.Sleep(1);
    }

    /// <summary>The first batch is done: all data reported loaded and no batch in progress.</summary>
    public bool BatchDone(int times = 1) => actors.allDataLoadedCount >= times && !data.IsFilesDownloading;

    public void Dispose()
    {
        host.Dispose();
        Device.ResetOverrides();
    }
}
