using System.Diagnostics;
using Orivane.Data;
using Orivane.Engine;
using Orivane.RaceServer;
using Orivane.Scenes;

namespace Orivane.App;

/// <summary>
/// The exports of the command line, without a window: the download cycle runs on a headless host until the race
/// is read, then the files are written and the run ends. Exit code 0 when every file was written, 1 when the
/// server could not be read or a file not written.
/// </summary>
public static class ExportRun
{
    /// <summary>Longest the race may take to load, real seconds.</summary>
    public const double LoadDeadlineSeconds = 180;

    public static async Task<int> RunAsync(AppOptions options)
    {
        EmbeddedRaceHandle? race = null;
        try
        {
            using var host = EngineHost.CreateHeadless();
            if (options.server is null)
            {
                var start = EmbeddedRace.StartAsync(SceneSettings.SampleRaceCache, live: false);
                while (!start.IsCompleted) Frame(host);
                if (start.IsFaulted)
                {
                    Log.Error($"The sample race could not be started: {start.Exception!.GetBaseException().Message}");
                    return 1;
                }
                race = start.ResultOfFinished();
                options = options with { server = race.DataBaseUrl, index = race.IndexBaseUrl };
            }
            DataManager data = ExportScene.Build(options.ForScenes());
            DataJson? config = null;
            data.ConfigurationReceived += (json, _) => config = json;
            if (Load(host, data) is { } failure)
            {
                Log.Error($"The race server {options.server} cannot be read: {failure}.");
                return 1;
            }
            return Write(options, data.store, config!) ? 0 : 1;
        }
        finally
        {
            if (race is not null) await race.DisposeAsync();
        }
    }

    /// <summary>Runs the cycle until the configuration and the first batch of position files are in; the reason when the server could not be read.</summary>
    private static string? Load(EngineHost host, DataManager data)
    {
        string? failure = null;
        bool loaded = false;
        data.ServerUnreadable += reason => failure ??= reason;
        data.AllDataLoaded += () => loaded = true;
        data.LoadAllFromServer();
        var clock = Stopwatch.StartNew();
        while (!loaded && failure is null)
        {
            if (clock.Elapsed.TotalSeconds > LoadDeadlineSeconds)
                return $"the race was not loaded within {LoadDeadlineSeconds:0} s";
            Frame(host);
        }
        return failure;
    }

    private static long _lastFrame = Stopwatch.GetTimestamp();

    /// <summary>One frame whose length is the real time since the last, so that download deadlines count real seconds.</summary>
    private static void Frame(EngineHost host)
    {
        long now = Stopwatch.GetTimestamp();
        host.Headless.frameTime = (float)Stopwatch.GetElapsedTime(_lastFrame, now).TotalSeconds;
        _lastFrame = now;
        host.Tick();
        Thread.Yield();
    }

    /// <summary>Writes each file asked for, up to the --at moment or else the newest data; false when one could not be written.</summary>
    private static bool Write(AppOptions options, RaceStore store, DataJson config)
    {
        long until = options.at is { } at ? (long)(at - DateTime.UnixEpoch).TotalSeconds : NewestTime(store);
        Actor[] boats = config.actors.Where(a => a.visible).ToArray();
        string race = config.race.name.Length > 0 ? config.race.name : SceneSettings.RaceTitle;
        bool written = true;
        if (options.exportGpx is { } gpx)
            written &= Save(gpx, () => File.WriteAllText(gpx, TrackExport.Text(TrackExport.ToGpx(store, boats, until, race))), $"{boats.Length} tracks");
        if (options.exportKml is { } kml)
            written &= Save(kml, () => File.WriteAllText(kml, TrackExport.Text(TrackExport.ToKml(store, boats, until, race))), $"{boats.Length} tracks");
        if (options.exportRanking is { } csv)
            written &= Save(csv, () => File.WriteAllText(csv, RankingExport.ToCsv(store, boats, until)), "the ranking tables");
        return written;
    }

    private static bool Save(string path, Action write, string what)
    {
        try
        {
            write();
            Console.WriteLine($"Wrote {what} to {path}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"{path} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The newest sample time of any boat, seconds since 1970 UTC.</summary>
    private static long NewestTime(RaceStore store) =>
        store.ActorsPositions.Values.Select(s => s.GetLastData()?._timestamp ?? long.MinValue)
            .Concat(store.ActorRankings.Values.Select(s => s.GetLastData()?._timestamp ?? long.MinValue))
            .DefaultIfEmpty(0L).Max();
}
