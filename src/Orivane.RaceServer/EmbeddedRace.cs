using Orivane.RaceServer.Generation;
using Orivane.RaceServer.Serving;

namespace Orivane.RaceServer;

/// <summary>
/// The viewer's default race: "ORIVANE 2016" generated once into a cache folder (again whenever the
/// generator changes) and served in-process on a free loopback port.
/// </summary>
public static class EmbeddedRace
{
    /// <summary>
    /// Generates the race under cacheRoot when it is not there yet (a few seconds), then serves it. Live
    /// replays it as under way now (its twentieth day), publishing files as their time comes. A generation
    /// reports how far it is in <paramref name="progress"/>.
    /// </summary>
    public static Task<EmbeddedRaceHandle> StartAsync(string cacheRoot, bool live, GenerationProgress? progress = null) =>
        StartAsync(cacheRoot, live, SystemClock.Instance, new GeneratorOptions(), progress);

    internal static async Task<EmbeddedRaceHandle> StartAsync(string cacheRoot, bool live, IClock clock, GeneratorOptions options,
        GenerationProgress? progress = null)
    {
        string folder = await Task.Run(() => EnsureGenerated(cacheRoot, options, progress));
        var schedule = live ? LiveSchedule.Under(folder, clock, LiveSchedule.DefaultDayOfRace) : null;
        var server = await RaceHttpServer.StartAsync(folder, 0, schedule);
        return new EmbeddedRaceHandle(server, folder);
    }

    /// <summary>The cached race folder for this generator version, generated when missing.</summary>
    internal static string EnsureGenerated(string cacheRoot, GeneratorOptions options, GenerationProgress? progress = null)
    {
        Directory.CreateDirectory(cacheRoot);
        string name = "orivane2016-v" + RaceGenerator.Version;
        string folder = Path.Combine(cacheRoot, name);
        if (IsComplete(folder)) return folder;

        // Generate beside the final folder and move it in place, so that a half-written race is never used.
        string temporary = Path.Combine(cacheRoot, name + ".tmp-" + Environment.ProcessId);
        if (Directory.Exists(temporary)) Directory.Delete(temporary, recursive: true);
        progress?.Begin();
        try
        {
            RaceGenerator.Generate(temporary, options, progress);
        }
        finally
        {
            progress?.End();
        }
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        try
        {
            Directory.Move(temporary, folder);
        }
        catch (IOException) when (IsComplete(folder))
        {
            Directory.Delete(temporary, recursive: true); // another process finished first
        }
        foreach (string stale in Directory.GetDirectories(cacheRoot, "orivane2016-v*"))
            if (!string.Equals(Path.GetFileName(stale), name, StringComparison.Ordinal) && !stale.Contains(".tmp-", StringComparison.Ordinal))
                Directory.Delete(stale, recursive: true);
        return folder;
    }

    private static bool IsComplete(string folder)
    {
        try
        {
            return Directory.Exists(folder) && RaceFolder.ReadInfo(folder).generator_version == RaceGenerator.Version;
        }
        catch (Exception e) when (e is ArgumentException or IOException or System.Text.Json.JsonException)
        {
            return false;
        }
    }
}

/// <summary>A running embedded race. Every URL ends with "/" and is meant to be followed by the paths of <see cref="RaceLayout"/>.</summary>
public sealed class EmbeddedRaceHandle : IAsyncDisposable
{
    private readonly RaceHttpServer _server;

    internal EmbeddedRaceHandle(RaceHttpServer server, string folder)
    {
        _server = server;
        Folder = folder;
    }

    /// <summary>The data server: configuration, position, wind and team files, pictures and sounds.</summary>
    public string DataBaseUrl => _server.BaseUrl;

    /// <summary>The server of the files index ("files.json").</summary>
    public string IndexBaseUrl => _server.BaseUrl;

    /// <summary>The media server of the sound and livery packages.</summary>
    public string MediaBaseUrl => _server.BaseUrl;

    /// <summary>The team whose file the race publishes.</summary>
    public string TeamName => RaceLayout.TeamName;

    /// <summary>The race folder being served.</summary>
    public string Folder { get; }

    public ValueTask DisposeAsync() => _server.DisposeAsync();
}
