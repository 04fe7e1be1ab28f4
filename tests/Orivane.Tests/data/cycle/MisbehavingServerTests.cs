/*
 * Drives the download cycle of a CycleScene against a FaultServer placed in front of the shared
 * sample race. A test sets the answers of chosen paths, points a scene at the fault server, starts
 * the cycle with LoadAllFromServer and steps frames until a condition holds. It then compares what
 * the scene parsed and logged with the requests the server recorded. Paths without a rule are
 * forwarded, so everything else in the cycle works on real race data.
 */
using System.Text;
using System.Text.Json.Nodes;
using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Tests.Data.Cycle;

/// <summary>The cycle against a server that stalls, cuts bodies, refuses connections and sends hostile names.</summary>
[Collection(nameof(SampleRace))]
public sealed class MisbehavingServerTests : IDisposable
{
    private const string Index = "/files.json";
    /// <summary>
    /// In day order, which is also the order the tests expect in scene.parsed. The names must match
    /// those the sample race generates.
    /// </summary>
    private static readonly string[] Files = ["pos_20161113.bin", "pos_20161114.bin", "pos_20161115.bin", "pos_20161116.bin"];

    private readonly SampleRace _race;
    private readonly FaultServer _server;

    /// <summary>
    /// xUnit builds a new instance for each test, so rules and recorded requests start empty while
    /// the race itself is shared.
    /// </summary>
    public MisbehavingServerTests(SampleRace race)
    {
        _race = race;
        _server = new FaultServer(race.BaseUrl);
    }

    public void Dispose() => _server.Dispose();

    private static string PositionPath(string name) => "/carto/datas/positions/" + name;

    /// <summary>
    /// Parsed anew at each call, so a test can change its copy without touching the race folder the
    /// other tests read.
    /// </summary>
    private JsonObject IndexJson() => JsonNode.Parse(_race.Read("files.json"))!.AsObject();

    private static Answer.Body Body(JsonNode json) => new(Encoding.UTF8.GetBytes(json.ToJsonString()));

    private byte[] Position(string name) => _race.Read("carto/datas/positions/" + name);

    [Fact]
    public void A_download_that_stalls_for_a_minute_fails_and_a_later_batch_fetches_the_file()
    {
        var stalls = 1;
        var never = new TaskCompletionSource();
        // The rule runs on the server's threads, hence Interlocked. The first request brings
        // stalls from 1 to 0 and gets the stall, the second brings it to -1 and is forwarded. As
        // never is not completed, the client receives ten bytes and then silence.
        _server.On(PositionPath(Files[1]), () => Interlocked.Decrement(ref stalls) >= 0 ? new Answer.Stall(keep: 10, never.Task) : new Answer.Forward());
        using var scene = new CycleScene(_server.BaseUrl, frameTime: 0.25f);
        using var log = Log.Capture();

        scene.data.LoadAllFromServer();
        // Engine time runs a quarter second a frame however slow the machine, while the real downloads around the
        // stall take as many frames as the machine needs: time the stall from its request reaching the server.
        scene.StepUntil(() => _server.Count(PositionPath(Files[1])) == 1, "the stalled file is asked for", maxFrames: 1000);
        var asked = GameTime.unscaledTime;
        // Sixty seconds at 0.25 s a frame are 240 frames, well within the 1000 allowed.
        scene.StepUntil(() => log.Messages.Any(m => m.Text.Contains("No data received for 60 s", StringComparison.Ordinal) && m.Text.Contains(Files[1], StringComparison.Ordinal)),
            "the stalled file is given up", maxFrames: 1000);
        // The range leaves room around 60 s because asked is read at a frame boundary after the
        // request arrived, and the time-out is noticed on a frame too.
        Assert.InRange(GameTime.unscaledTime - asked, 55f, 62f);
        scene.StepUntil(() => scene.BatchDone(), "the batch ends", maxFrames: 1000);
        // The stalled file does not hold back the ones after it: the batch goes on and parses them
        // in order.
        Assert.Equal([Files[0], Files[2], Files[3]], scene.parsed.Select(p => p.name));

        scene.StepUntil(() => scene.parsed.Count == 4 && scene.BatchDone(times: 2), "the next poll's batch fetches it", maxFrames: 1000);
        Assert.Equal(2, _server.Count(PositionPath(Files[1])));
        Assert.Equal(FileParseOutcome.Complete, scene.parsed[^1].outcome);
    }

    [Fact]
    public void A_file_cut_in_the_middle_is_fetched_again_until_it_comes_whole()
    {
        var whole = Position(Files[2]);
        // Two different failures. The first answer announces the half length it sends, so HTTP
        // sees a complete download and only the parser can notice. The second announces the whole
        // length and closes after a third. Once the queue is empty the request is forwarded.
        var answers = new Queue<Answer>([new Answer.Body(whole[..(whole.Length / 2)]), new Answer.CutBody(keep: whole.Length / 3)]);
        _server.On(PositionPath(Files[2]), () => answers.Count > 0 ? answers.Dequeue() : new Answer.Forward());
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();

        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");
        // Served short but complete: parsed part-way, then forgotten.
        Assert.Contains((Files[2], FileParseOutcome.Truncated), scene.parsed);
        Assert.DoesNotContain(Files[2], scene.data.FilesAlreadyDownloaded);
        Assert.Equal((0, 0), (scene.data._nbFilesCurrentDownloaded, scene.data._nbFilesHaveToBeDownloaded));

        // Then the connection closes before the announced length: the download fails.
        scene.data.LoadFiles();
        // The request count is part of the condition because a failed download adds nothing to
        // scene.parsed.
        scene.StepUntil(() => scene.BatchDone(times: 2) && _server.Count(PositionPath(Files[2])) == 2, "the second batch");
        scene.data.LoadFiles();
        scene.StepUntil(() => scene.BatchDone(times: 3) && scene.parsed[^1] == (Files[2], FileParseOutcome.Complete), "the third batch reads it whole");

        Assert.Equal(3, _server.Count(PositionPath(Files[2])));
        // Only the broken file is asked for again; one that was read whole is not fetched by later
        // batches.
        Assert.Equal(1, _server.Count(PositionPath(Files[3])));
        Assert.Equal(new DateTime(2016, 11, 16, 14, 0, 0, DateTimeKind.Utc),
            DateTime.UnixEpoch.AddSeconds(scene.data.ActorRankings.Values.Max(r => r.GetLastData()!.Value._timestamp)));
    }

    [Fact]
    public void A_file_that_never_reads_whole_is_given_up_after_three_more_tries()
    {
        var whole = Position(Files[0]);
        // A fixed answer, so each try gets the same file seven bytes short with a matching
        // Content-Length.
        _server.On(PositionPath(Files[0]), new Answer.Body(whole[..(whole.Length - 7)]));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();
        scene.data.LoadAllFromServer();

        // Runs more batches than the first try plus three refetches need, so a request beyond the
        // limit would show in the count below.
        for (var batch = 1; batch <= 5; batch++)
        {
            scene.StepUntil(() => scene.BatchDone(times: batch), $"batch {batch}");
            scene.data.LoadFiles();
        }

        Assert.Equal(1 + DataManager.MaxRefetchesOfBrokenFile, _server.Count(PositionPath(Files[0])));
        // A file given up stays in the list, unlike one still to be retried, which is taken out of
        // it.
        Assert.Contains(Files[0], scene.data.FilesAlreadyDownloaded);
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("abandonné", StringComparison.Ordinal));
    }

    [Fact]
    public void Server_errors_and_a_refused_connection_lose_nothing_and_the_data_complete_when_it_answers_again()
    {
        using var scene = new CycleScene(_server.BaseUrl);
        scene.data.LoadAllFromServer();
        // Stops in the middle of the batch, so that the errors set next hit the last two files
        // while the first two are already held.
        scene.StepUntil(() => scene.parsed.Count == 2, "half the files are in");
        foreach (var path in new[] { Index, PositionPath(Files[2]), PositionPath(Files[3]) })
            _server.On(path, new Answer.Status(502));
        scene.StepUntil(() => scene.BatchDone(), "the batch ends on errors");
        scene.data.LoadFiles();
        scene.StepFor(2f);
        // Taken before the outage as the reference: a failed poll must neither drop nor duplicate
        // positions.
        var heldPositions = scene.data.ActorsPositions.Values.Sum(p => p._dataList.Count);

        // Nothing listens at the data server for a while.
        _server.Refuse();
        scene.data.LoadFiles();
        scene.StepFor(2f);
        Assert.Equal(heldPositions, scene.data.ActorsPositions.Values.Sum(p => p._dataList.Count));

        _server.Listen();
        // Listening again does not remove the rules, so the 502 answers must be cleared before the
        // next poll.
        foreach (var path in new[] { Index, PositionPath(Files[2]), PositionPath(Files[3]) })
            _server.Clear(path);
        scene.data.LoadFiles();
        scene.StepUntil(() => scene.parsed.Count == 4 && scene.BatchDone(times: 2), "the data complete");
        // Skipping the two files parsed before the outage leaves just the missing ones, so nothing
        // was parsed twice.
        Assert.Equal([Files[2], Files[3]], scene.parsed.Skip(2).Select(p => p.name));
    }

    /// <summary>
    /// Each name would alter the request if it were appended to a folder's URL unchecked: by
    /// climbing or entering folders, starting a query or fragment, hiding dots behind percent
    /// signs, looking like a scheme, or carrying a control character.
    /// </summary>
    public static TheoryData<string> HostileNames() =>
    [
        "../files.json", "..", "a/b.bin", "a\\b.bin", "x.bin?device=android", "x.bin#top", "%2e%2e%2fx.bin",
        "http:x.bin", "javascript:x", "pos\u0000.bin", "pos\n.bin", "",
    ];

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_hostile_name_in_the_index_is_refused_logged_and_never_requested(string name)
    {
        var index = IndexJson();
        // The hostile name comes first, so the four good files are parsed only if its refusal does
        // not end the batch. In the wind list it comes last.
        index["files_data"] = new JsonArray(name, Files[0], Files[1], Files[2], Files[3]);
        index["files_wind"]!.AsArray().Add(name);
        _server.On(Index, Body(index));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();

        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");
        scene.data.LoadWeathers(["20161113", "20161114"]);
        scene.StepUntil(() => scene.data.WindDataList.Count > 0 && scene.data.wind._realWindToDownload.Count == 0, "the wind of the two days");

        Assert.Equal(Files, scene.parsed.Select(p => p.name));
        // One refusal for files_data and one for files_wind.
        Assert.Equal(2, log.Messages.Count(m => m.Text.StartsWith("Nom refusé", StringComparison.Ordinal)));
        Assert.DoesNotContain(name, scene.data.wind._windHaveToBeDownloaded);
        // Besides the race data, the boats' photos and flags of the stream folder.
        Assert.All(_server.Paths, p => Assert.Matches("^/(files\\.json|carto/datas/(config|positions|wind)/[a-z0-9_]+\\.(json|bin)|carto/stream/img/(flags|skippers)/[A-Za-z0-9_]+\\.png)$", p));
        Assert.Equal(["/carto/datas/wind/wind_20161113_00.bin", "/carto/datas/wind/wind_20161114_00.bin"],
            _server.Paths.Where(p => p.Contains("/wind/", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_hostile_configuration_name_is_never_requested()
    {
        var index = IndexJson();
        index["file_config"] = "../../files.json";
        _server.On(Index, Body(index));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();

        scene.data.LoadAllFromServer();
        // Steps for a fixed time because success here means that nothing happens, which leaves no
        // condition to wait for.
        scene.StepFor(3f);

        // Distinct allows the index to be polled more than once; no other path may appear.
        Assert.Equal([Index], _server.Paths.Distinct());
        Assert.Contains(log.Messages, m => m.Text.Contains("file_config", StringComparison.Ordinal));
        Assert.Empty(scene.parsed);
    }
}
