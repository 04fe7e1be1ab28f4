using System.Net;
using Orivane.RaceServer.Generation;
using Orivane.RaceServer.Serving;

namespace Orivane.RaceServer.Tests;

/// <summary>
/// Symbolic links inside the served folder, made for real in a copy of the small race: whatever the link, a file
/// is served only when its real path, every link on the way resolved, stays inside the folder.
/// </summary>
[Collection(nameof(SmallRace))]
public sealed class LinkTests : IAsyncLifetime
{
    private const string Secret = "outside the race folder";

    // One day into the replayed race (as in the live tests): the first day's file is out as pos_20300309.bin.
    private static readonly DateTimeOffset LiveNow = new(2030, 3, 10, 9, 30, 0, TimeSpan.Zero);

    private readonly string _sandbox = Directory.CreateTempSubdirectory("orivane-links-").FullName;
    private readonly HttpClient _http = new();
    private RaceHttpServer? _server;

    public LinkTests(SmallRace race)
    {
        CopyFolder(race.Folder, Folder);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "secret.png"), Secret);
    }

    /// <summary>The served copy of the race.</summary>
    private string Folder => Path.Combine(_sandbox, "race");

    /// <summary>A folder beside it that must never be served.</summary>
    private string Outside => Path.Combine(_sandbox, "outside");

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        _http.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        Directory.Delete(_sandbox, recursive: true);
    }

    private sealed class FixedClock(DateTimeOffset now) : IClock
    {
        public DateTimeOffset UtcNow => now;
    }

    /// <summary>
    /// Makes <paramref name="link"/> (relative to the race folder) a link to <paramref name="target"/>, in which
    /// "{folder}", "{outside}" and "{sandbox}" name those folders. A file already there goes; a folder already
    /// there moves to the target, so that the link leads to the same files.
    /// </summary>
    private void Link(string link, string target)
    {
        string path = Path.Combine(Folder, link);
        target = target.Replace("{folder}", Folder, StringComparison.Ordinal)
            .Replace("{outside}", Outside, StringComparison.Ordinal)
            .Replace("{sandbox}", _sandbox, StringComparison.Ordinal);
        string resolved = Path.GetFullPath(target, Path.GetDirectoryName(path)!);
        if (Directory.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(resolved)!);
            Directory.Move(path, resolved);
        }
        File.Delete(path);
        if (Directory.Exists(resolved))
            Directory.CreateSymbolicLink(path, target);
        else
            File.CreateSymbolicLink(path, target);
    }

    private async Task<(HttpStatusCode status, byte[] body)> Get(string folder, bool live, string path)
    {
        LiveSchedule? schedule = live ? LiveSchedule.Under(folder, new FixedClock(LiveNow), dayOfRace: 1) : null;
        _server = await RaceHttpServer.StartAsync(folder, 0, schedule);
        using var response = await _http.GetAsync(_server.BaseUrl + path);
        return (response.StatusCode, await response.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    // A folder link straight out, one climbing out by "..", one to the file system's root, a chain through an inner link.
    [InlineData("carto/stream/img/out", "{outside}", "carto/stream/img/out/secret.png", false)]
    [InlineData("carto/stream/up", "../../../outside", "carto/stream/up/secret.png", false)]
    [InlineData("carto/stream/r", "/", "carto/stream/r{sandbox}/secret.png", false)]
    [InlineData("carto/stream/img/hop", "../hop2", "carto/stream/img/hop/secret.png", false)]
    // A file link out, and the data folders the live schedule reads itself, moved out and linked back.
    [InlineData("carto/stream/img/skippers/1.png", "{outside}/secret.png", "carto/stream/img/skippers/1.png", false)]
    [InlineData("carto/datas/positions", "{outside}/positions", "carto/datas/positions/pos_20161113.bin", false)]
    [InlineData("carto/datas/positions", "{outside}/positions", "carto/datas/positions/pos_20300309.bin", true)]
    [InlineData("carto/datas/wind", "{outside}/wind", "carto/datas/wind/wind_20300309_00.bin", true)]
    [InlineData("carto/datas/config", "{outside}/config", "carto/datas/config/orivane2016.json", true)]
    [InlineData("carto/datas/config", "{outside}/config", "carto/datas/config/medias.json", true)]
    public async Task Nothing_is_served_through_a_link_that_leads_out_of_the_folder(string link, string target, string path, bool live)
    {
        File.WriteAllText(Path.Combine(_sandbox, "secret.png"), Secret);
        Directory.CreateSymbolicLink(Path.Combine(Folder, "carto/stream/hop2"), Outside);
        Link(link, target);
        path = path.Replace("{sandbox}", _sandbox, StringComparison.Ordinal);
        Assert.True(path.Split('/').Length <= 6, $"The sandbox {_sandbox} is too deep for the server's path rule: this case would prove nothing.");

        var (status, body) = await Get(Folder, live, path);

        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Empty(body);
    }

    [Theory]
    [InlineData("carto/stream/img/alias", "skippers", "carto/stream/img/alias/1.png", false)]
    [InlineData("carto/stream/img/skippers/1.png", "2.png", "carto/stream/img/skippers/1.png", false)]
    [InlineData("carto/stream/img/skippers/1.png", "{folder}/carto/stream/img/sponsor/logo.png", "carto/stream/img/skippers/1.png", false)]
    [InlineData("carto/datas/positions", "{folder}/kept/positions", "carto/datas/positions/pos_20161113.bin", false)]
    [InlineData("carto/datas/positions", "../../kept/positions", "carto/datas/positions/pos_20300309.bin", true)]
    public async Task A_link_that_stays_inside_the_folder_serves_its_target(string link, string target, string path, bool live)
    {
        Link(link, target);

        var (status, body) = await Get(Folder, live, path);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.NotEmpty(body);
        if (!live)
            Assert.Equal(File.ReadAllBytes(Path.Combine(Folder, path)), body);
    }

    [Fact]
    public async Task A_race_folder_reached_through_a_link_is_served_in_both_modes()
    {
        string linkedFolder = Path.Combine(_sandbox, "linked");
        Directory.CreateSymbolicLink(linkedFolder, Folder);

        Assert.Equal(HttpStatusCode.OK, (await Get(linkedFolder, live: false, RaceLayout.StreamFolder + "img/skippers/1.png")).status);
        await _server!.DisposeAsync();
        Assert.Equal(HttpStatusCode.OK, (await Get(linkedFolder, live: true, RaceLayout.PositionFolder + "pos_20300309.bin")).status);
    }

    /// <summary>The race without its packages, which no case reads.</summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            if (relative.StartsWith("bundles", StringComparison.Ordinal))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(to, relative))!);
            File.Copy(file, Path.Combine(to, relative));
        }
    }
}
