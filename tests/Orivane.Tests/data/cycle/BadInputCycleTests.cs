/*
 * Runs the download cycle of a CycleScene against a FaultServer standing in front of the race
 * server, and checks that damaged input spoils nothing beyond itself. A test scripts the paths it
 * wants to spoil, starts the load with LoadAllFromServer, InitTeam or LoadFiles, then steps frames
 * until a condition holds. It then reads the stored data, the parse outcomes, the request counts
 * and the captured log. A script has to be in place before the request it is meant for. The race
 * server is shared by the collection, while the fault server is created for each test, so request
 * counts start from zero.
 */
using System.Text;
using System.Text.Json.Nodes;
using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Tests.Data.Cycle;

/// <summary>
/// Input that must cost only itself: implausible times, broken records, garbage answers, a stuck index, names the
/// server does not have. Each through the real download cycle and the race server behind the fault server.
/// </summary>
[Collection(nameof(SampleRace))]
public sealed class BadInputCycleTests : IDisposable
{
    private const string Index = "/files.json";
    private const string ConfigPath = "/carto/datas/config/orivane2016.json";
    /// <summary>
    /// Kept in the order in which the sample index lists them. Several assertions compare whole
    /// sequences against this array, so its order matters as much as its names.
    /// </summary>
    private static readonly string[] Files = ["pos_20161113.bin", "pos_20161114.bin", "pos_20161115.bin", "pos_20161116.bin"];
    /// <summary>
    /// A web page in place of data, as a network's login page would be sent with status 200. The
    /// download itself succeeds, so only reading the content can reveal the problem.
    /// </summary>
    private static readonly byte[] PortalPage = "<html><body>Please log in to the hotel network</body></html>"u8.ToArray();

    private readonly SampleRace _race;
    private readonly FaultServer _server;

    public BadInputCycleTests(SampleRace race)
    {
        _race = race;
        _server = new FaultServer(race.BaseUrl);
    }

    public void Dispose() => _server.Dispose();

    private static string PositionPath(string name) => "/carto/datas/positions/" + name;

    /// <summary>
    /// Parsed afresh at each call, so a test can edit its own copy without changing what the race
    /// server publishes or what another test sees.
    /// </summary>
    private JsonObject IndexJson() => JsonNode.Parse(_race.Read("files.json"))!.AsObject();

    private JsonObject ConfigJson() => JsonNode.Parse(_race.Read("carto/datas/config/orivane2016.json"))!.AsObject();

    private static Answer.Body Body(JsonNode json) => new(Encoding.UTF8.GetBytes(json.ToJsonString()));

    private byte[] Position(string name) => _race.Read("carto/datas/positions/" + name);

    /// <summary>The first answers of a path from the queue, then the race server's.</summary>
    private void OnFirst(string path, params Answer[] answers)
    {
        // The queue is captured by the callback and loses one answer per request. With two answers
        // queued, requests one and two get them and the third is forwarded.
        var queue = new Queue<Answer>(answers);
        _server.On(path, () => queue.TryDequeue(out var answer) ? answer : new Answer.Forward());
    }

    /// <summary>
    /// The spoiled file is the good sample followed by two fixtures without their first four bytes.
    /// 300,000,000,000 seconds falls around the year 11476, past what a DateTime can hold.
    /// 1,479,100,000 plus int.MinValue gives -668,383,648, which is before 1970.
    /// </summary>
    [Fact]
    public void Times_no_date_can_hold_are_skipped_with_one_line_and_the_chain_and_the_replay_go_on()
    {
        // A block dated past year 9999 (its ranking record and fix), and a fix of a good block whose offset lands before 1970.
        byte[] bad = [.. Position(Files[1]),
            .. PositionFixtures.RawFix(300_000_000_000, 2_000_000_000, 2_000_000_000, 0)[4..],
            .. PositionFixtures.RawFix(1_479_100_000, 2_000_000_000, 2_000_000_000, int.MinValue)[4..]];
        _server.On(PositionPath(Files[1]), new Answer.Body(bad));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();

        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        // The outcome stays Complete for the spoiled file too: a skipped record does not count as
        // a failed file, so nothing is fetched again for it.
        Assert.Equal(Files.Select(f => (f, FileParseOutcome.Complete)), scene.parsed);
        Assert.True(scene.data.raceLoaded);
        Assert.Single(log.Messages, m => m.Text.Contains("hors de 1970–2100", StringComparison.Ordinal));
        // Three records: the ranking record and the fix of the far-future block, plus the one fix
        // whose offset goes below zero. They are summed per file, hence the single line checked
        // above.
        Assert.Contains(log.Messages, m => m.Text == $"{Files[1]} : 3 enregistrement(s) daté(s) hors de 1970–2100 ignoré(s).");
        // The range covers the stores of every actor, because an implausible time kept anywhere
        // would stretch the span of data beyond the race.
        Assert.All(scene.data.ActorRankings.Values.SelectMany(r => r._dataList), s => Assert.InRange(s._timestamp, 0, PositionFileParser.LastPlausibleTime));
        Assert.All(scene.data.ActorsPositions.Values.SelectMany(p => p._dataList), s => Assert.InRange(s._timestamp, 0, PositionFileParser.LastPlausibleTime));
        // Actor 7's good block still counts.
        Assert.Equal(1_479_100_000, scene.data.ActorRankings["7"].GetLastData()!.Value._timestamp);
    }

    /// <summary>
    /// The exception comes from a listener of the data manager, not from the bytes, so the file on
    /// the server is good throughout. That is why the same file can end Failed first and Complete
    /// at a later poll.
    /// </summary>
    [Fact]
    public void A_file_whose_handling_throws_is_logged_the_next_file_loads_and_a_later_poll_fetches_it_again()
    {
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();
        var throwing = true;
        scene.data.NewestDataReached += _ =>
        {
            // The scene adds to parsed when a file's outcome is reported. A count of one therefore
            // means that the first file is finished and the second is being handled, which
            // confines the fault to Files[1].
            if (throwing && scene.parsed.Count == 1)
                throw new InvalidOperationException("listener fault");
        };

        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");
        Assert.Equal([(Files[0], FileParseOutcome.Complete), (Files[1], FileParseOutcome.Failed), (Files[2], FileParseOutcome.Complete), (Files[3], FileParseOutcome.Complete)], scene.parsed);
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("listener fault", StringComparison.Ordinal) && m.Text.Contains(Files[1], StringComparison.Ordinal));

        throwing = false;
        scene.data.LoadFiles();
        // Five outcomes are the four of the first batch plus one for the refetched file. A larger
        // count would mean that files already complete had been parsed again.
        scene.StepUntil(() => scene.BatchDone(times: 2) && scene.parsed.Count == 5, "the next poll's batch");
        Assert.Equal((Files[1], FileParseOutcome.Complete), scene.parsed[^1]);
    }

    /// <summary>
    /// Spoils single values in three JSON documents and checks that their neighbours are still
    /// read. InitTeam starts the cycle here because the team file is requested only for a named
    /// team.
    /// </summary>
    [Fact]
    public void Null_and_wrong_typed_values_cost_only_themselves_in_the_configuration_the_team_file_and_the_media_list()
    {
        var config = ConfigJson();
        var actors = config["actors"]!.AsArray();
        // The edits by index come before the Insert below, which shifts each boat by one place.
        // Moved after it, actors[0] would be the number 42 and no longer a boat.
        actors[0]!["photo"] = null;
        actors[0]!["name"] = null;
        actors[1]!["visible"] = "oui";
        actors[1]!["boat_type"] = new JsonObject();
        // The text is a well-formed number, but 3,000,000,000 is above int.MaxValue,
        // 2,147,483,647, so this covers overflow rather than bad syntax.
        actors[2]!["start_number"] = "3000000000";
        actors.Insert(0, 42);
        actors.Add(JsonValue.Create("not a boat"));
        config["ghosts"]![0]!["points"] = null;
        config["categories"] = new JsonArray(null, 7, new JsonObject(), "IMOCA");
        config["race"]!["name"] = new JsonArray();
        config["options"]!["nbDaysMedia"] = "many";
        // The media list address is taken from the configuration. Pointing it at the fault server
        // lets the scripted list below be served.
        config["options"]!["urlMedias"] = _server.BaseUrl + "medias-odd.json";
        _server.On(ConfigPath, Body(config));
        _server.On("/datas/config/orivane.json", new Answer.Body("""{"rights": "all", "actor_id": 1, "logo": null, "immersive": []}"""u8.ToArray()));
        _server.On("/medias-odd.json", new Answer.Body("""{"skippers": [5, {"id": 2, "medias": [{"k": "one", "ts": 24464160, "url": null, "lib": 3}]}]}"""u8.ToArray()));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();

        scene.geo.InitTeam("orivane");
        // The media list is a download of its own, so the end of the position batch does not tell
        // that it has arrived; both are waited for.
        scene.StepUntil(() => scene.BatchDone() && scene.actors.medias is not null, "the first batch and the media list");

        // Neither 42 nor the text entry becomes a boat. The keys are sorted because a dictionary
        // promises no order.
        Assert.Equal(["1", "2", "3"], scene.actors.Actors.Keys.Order());
        Assert.Equal("", scene.actors.Actors["1"]._json.photo);
        Assert.True(scene.actors.Actors["2"]._json.visible);
        Assert.Equal(Files, scene.parsed.Select(p => p.name));
        Assert.True(scene.data.IsThereATeam);
        Assert.Equal("1", scene.actors._idTeam);
        Assert.Equal("IMOCA", scene.data.Config.categories[^1]);
        // The predicate ignores null entries, so the test accepts a null left in the place of the
        // entry 5. In the entry that remains, the numeric id 2 reads as text, the unreadable k as
        // 0 and the null url as an empty text.
        var media = Assert.Single(scene.actors.medias!.skippers, s => s is not null);
        Assert.Equal(("2", 0, 24464160L, ""), (media.id, media.medias[0].k, media.medias[0].ts, media.medias[0].url));
        // This wording would report a whole step as failed. Its absence shows that the bad values
        // were dropped one at a time.
        Assert.DoesNotContain(log.Messages, m => m.Text.Contains("a échoué", StringComparison.Ordinal));
        Assert.Contains(log.Messages, m => m.Text.StartsWith("Configuration orivane2016.json : ", StringComparison.Ordinal) && m.Text.Contains("Actor.photo", StringComparison.Ordinal));
        Assert.Contains(log.Messages, m => m.Text.StartsWith("Fichier d'équipe orivane : 3 valeur(s)", StringComparison.Ordinal));
        Assert.Contains(log.Messages, m => m.Text.StartsWith("Liste des médias : 4 valeur(s)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each resource fails a set number of times and is then forwarded, so the expected request
    /// counts are the failures plus one: three for the position file, two for the team file and two
    /// for the picture.
    /// </summary>
    [Fact]
    public void Garbage_answered_as_200_is_fetched_again_at_later_polls_for_position_files_the_team_file_and_a_picture()
    {
        OnFirst(PositionPath(Files[1]), new Answer.Body(PortalPage), new Answer.Body(PortalPage));
        OnFirst("/datas/config/orivane.json", new Answer.Body(PortalPage));
        // The headless backend decodes any bytes: the picture fails by its download here.
        OnFirst("/carto/stream/img/skippers/1.png", new Answer.Status(502));
        // Longer frames make the polls come round in fewer steps: at 0.25 s a frame, the 2000
        // frames allowed below cover 500 s of engine time.
        using var scene = new CycleScene(_server.BaseUrl, frameTime: 0.25f);
        using var log = Log.Capture();

        scene.geo.InitTeam("orivane");
        scene.StepUntil(() => scene.BatchDone(), "the first batch");
        Assert.Contains((Files[1], FileParseOutcome.WrongVersion), scene.parsed);
        Assert.False(scene.data.IsThereATeam);

        var pictures = new List<Texture2D>();
        scene.data.LoadImage("img/skippers/1.png", pictures.Add, absoluteURL: false, keepImage: true);

        // Indexing from the end needs at least one outcome, which the finished first batch
        // guarantees.
        scene.StepUntil(() => scene.parsed[^1] == (Files[1], FileParseOutcome.Complete), "the third download reads whole", maxFrames: 2000);
        Assert.Equal(3, _server.Count(PositionPath(Files[1])));
        Assert.True(scene.data.IsThereATeam);
        Assert.Equal("1", scene.actors._idTeam);
        Assert.Equal(2, _server.Count("/datas/config/orivane.json"));
        Assert.Equal(2, _server.Count("/carto/stream/img/skippers/1.png"));
        // The callback runs once although the picture was requested twice: the failed attempt does
        // not reach it.
        Assert.Single(pictures);
        Assert.Contains(log.Messages, m => m.Text.Contains("skippers/1.png not loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stuck_index_download_is_never_joined_by_a_second_one_and_its_deadline_frees_the_next_poll()
    {
        // Never completed, so the stalled answer cannot end by itself and only the client's
        // deadline can free the index download.
        var never = new TaskCompletionSource();
        _server.On(Index, new Answer.Stall(keep: 10, never.Task));
        using var scene = new CycleScene(_server.BaseUrl, frameTime: 0.5f);
        using var log = Log.Capture();

        scene.data.LoadAllFromServer();
        // 59 s takes in the poll at 30 s and stops just short of the one at 60 s, which leaves
        // time to remove the stall before the next request.
        scene.StepFor(59f);
        // The poll at 30 s found the first download still running; its deadline ended it at 34 s.
        Assert.Equal(1, _server.Count(Index));
        Assert.Contains(log.Messages, m => m.Text.StartsWith("Index des fichiers toujours en cours", StringComparison.Ordinal));
        Assert.Contains(log.Messages, m => m.Text.Contains($"Not done within {DownloadLimits.DeadlineSeconds(DownloadKind.FilesIndex):0} s", StringComparison.Ordinal));

        _server.Clear(Index);
        scene.StepUntil(() => scene.BatchDone(), "the poll at 60 s brings the data", maxFrames: 2000);
        // Two requests in 60 s: the stalled one and the one that succeeded. The poll at 30 s sent
        // none.
        Assert.Equal(2, _server.Count(Index));
    }

    [Fact]
    public void Names_the_server_does_not_have_wait_behind_the_real_files_and_longer_at_each_failure()
    {
        var missing = Enumerable.Range(0, 40).Select(i => $"gone_{i:0000}.bin").ToArray();
        var index = IndexJson();
        // The missing names come first and the real files last, so plain index order would ask for
        // forty absent files before any data. The name with a parent folder is there to be
        // refused.
        index["files_data"] = new JsonArray([.. missing.Select(n => JsonValue.Create(n)), "../x.bin", .. Files.Select(n => JsonValue.Create(n))]);
        _server.On(Index, Body(index));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();
        var asked = new List<int>();

        // The polls are the test's own, without the timer's.
        for (var batch = 1; batch <= 5; batch++)
        {
            scene.data.LoadFiles();
            // A batch with nothing to fetch also counts as done, so a poll that skips the missing
            // names can be waited for like the others.
            scene.StepUntil(() => scene.BatchDone(times: batch), $"batch {batch}");
            asked.Add(_server.Count(PositionPath(missing[0])));
        }

        var positions = _server.Paths.Where(p => p.StartsWith("/carto/datas/positions/", StringComparison.Ordinal)).ToList();
        Assert.Equal(Files.Select(PositionPath), positions.Take(4));
        // A failed download yields no parse outcome, so the missing names do not appear here even
        // after several attempts.
        Assert.Equal(Files, scene.parsed.Select(p => p.name));
        // Asked at the first poll, the next, then after one poll skipped, then two.
        Assert.Equal([1, 2, 2, 3, 3], asked);
        // The refused name is in the index at each of the five polls, yet it is logged once.
        Assert.Single(log.Messages, m => m.Text.StartsWith("Nom refusé", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two rows exceed the cap and come out as MaxPollPeriod, the first with a value that
    /// is huge but still finite. The last, one second under an hour, must pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(1e30f, DataManager.MaxPollPeriod)]
    [InlineData(7200f, DataManager.MaxPollPeriod)]
    [InlineData(3599f, 3599f)]
    public void A_poll_period_past_an_hour_is_an_hour(float frequency, float period)
    {
        var config = ConfigJson();
        config["options"]!["notifyFrequency"] = frequency;
        _server.On(ConfigPath, Body(config));
        using var scene = new CycleScene(_server.BaseUrl);

        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.data.IsConfigured, "the configuration is applied");

        Assert.Equal(period, scene.data.PollPeriod);
    }

    /// <summary>
    /// The texts are matched by their start and, for some, their end, which leaves out the parts
    /// that vary. The byte counts are computed from the race server's own files, so new sample data
    /// needs no change here.
    /// </summary>
    [Fact]
    public void Each_loaded_file_is_logged_with_its_size_and_content_and_a_batch_with_a_summary()
    {
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();

        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");
        scene.data.LoadWeathers(["20161113"]);
        scene.StepUntil(() => scene.data.WindDataList.Count > 0, "a wind file");

        var info = log.Messages.Where(m => m.Level == LogLevel.Info).Select(m => m.Text).ToList();
        foreach (var file in Files)
            Assert.Contains(info, t => t.StartsWith($"Positions {file} chargées : {Position(file).Length} octets, ", StringComparison.Ordinal) && t.EndsWith(" blocs.", StringComparison.Ordinal));
        Assert.Contains(info, t => t.StartsWith($"Lot de positions terminé : 4 fichier(s) chargé(s), {Files.Sum(f => Position(f).Length)} octets, ", StringComparison.Ordinal));
        Assert.Contains(info, t => t.StartsWith("Configuration orivane2016.json chargée : ", StringComparison.Ordinal) && t.EndsWith(" 3 bateaux.", StringComparison.Ordinal));
        Assert.Contains(info, t => t.StartsWith($"Vent wind_20161113_00.bin chargé : {_race.Read("carto/datas/wind/wind_20161113_00.bin").Length} octets, ", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_kind_of_data_download_has_its_own_cap()
    {
        // Over the files index's cap, far under the largest of every kind.
        var index = IndexJson();
        // The padding alone fills the cap and the rest of the index takes the body over it. The
        // JSON stays valid, so size is the only reason left for the index to fail.
        index["padding"] = new string('x', (int)DownloadLimits.MaxBytes(DownloadKind.FilesIndex));
        _server.On(Index, Body(index));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();

        scene.data.LoadAllFromServer();
        // No batch can finish without an index, so the wait is for the log line instead of
        // BatchDone.
        scene.StepUntil(() => log.Messages.Any(m => m.Text.StartsWith("Index des fichiers indisponible", StringComparison.Ordinal)), "the index fails");

        Assert.Contains(log.Messages, m => m.Text.Contains($"limit of {DownloadLimits.MaxBytes(DownloadKind.FilesIndex)} bytes", StringComparison.Ordinal));
        // The index names the configuration file, so losing the index means that no configuration
        // is requested either.
        Assert.False(scene.data.IsConfigured);
    }
}
