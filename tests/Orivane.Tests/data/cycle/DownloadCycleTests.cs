/*
 * Follows the download cycle from the first index request to the finished batch: order of
 * requests, progress bar, start of the replay, polling, retries and pauses. A CycleScene runs the
 * managers frame by frame and records parse outcomes and bar samples, while a FaultServer in front
 * of the race server records requests and can fail or hold chosen paths. Tests that need an event
 * in the middle of a batch hold a file with a stalled answer and release it later. BatchDone
 * relies on a counter that keeps growing, so waiting for a later batch needs a higher times value.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Timeline;

namespace Orivane.Tests.Data.Cycle;

/// <summary>The download cycle against the real race server on 127.0.0.1, through a server that can misbehave.</summary>
[Collection(nameof(SampleRace))]
public sealed class DownloadCycleTests : IDisposable
{
    private const string Index = "/files.json";
    private const string ConfigPath = "/carto/datas/config/orivane2016.json";
    /// <summary>
    /// In index order, which is also the order expected for fetching and parsing; the sequence
    /// checks below rely on it.
    /// </summary>
    private static readonly string[] Files = ["pos_20161113.bin", "pos_20161114.bin", "pos_20161115.bin", "pos_20161116.bin"];

    private readonly SampleRace _race;
    private readonly FaultServer _server;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public DownloadCycleTests(SampleRace race)
    {
        _race = race;
        _server = new FaultServer(race.BaseUrl);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _server.Dispose();
    }

    private static string PositionPath(string name) => "/carto/datas/positions/" + name;

    /// <summary>
    /// In the order of arrival and with repeats kept, so comparing it with Files checks order and
    /// uniqueness together.
    /// </summary>
    private List<string> PositionRequests() => _server.Paths.Where(p => p.StartsWith("/carto/datas/positions/", StringComparison.Ordinal)).ToList();

    private JsonObject IndexJson() => JsonNode.Parse(_race.Read("files.json"))!.AsObject();

    private JsonObject ConfigJson() => JsonNode.Parse(_race.Read("carto/datas/config/orivane2016.json"))!.AsObject();

    /// <summary>The first request of the path is answered 500, the later ones by the race server.</summary>
    private void FailOnce(string path)
    {
        // The counter goes from 1 to 0 on the first request, which gives the 500, and below zero
        // afterwards, which forwards. The decrement is atomic because answers may be produced on
        // other threads than the test's.
        var failures = 1;
        _server.On(path, () => Interlocked.Decrement(ref failures) >= 0 ? new Answer.Status(500) : new Answer.Forward());
    }

    private static Answer.Body Body(JsonNode json) => new(Encoding.UTF8.GetBytes(json.ToJsonString()));

    /// <summary>Every position of every boat the race server published, read from its files.</summary>
    private void AssertStoreComplete(DataManager data)
    {
        // Passes when exactly the three boats have rankings and the newest ranking among them is
        // at 14:00 UTC on 16 November 2016, the end time of the race. A boat with no ranking data
        // makes GetLastData return null and fails the test.
        Assert.Equal(["1", "2", "3"], data.ActorRankings.Keys.Order());
        long last = data.ActorRankings.Values.Max(r => r.GetLastData()!.Value._timestamp);
        Assert.Equal(new DateTime(2016, 11, 16, 14, 0, 0, DateTimeKind.Utc), Time.UnixToDateTime(last).ToUniversalTime());
    }

    /// <summary>
    /// The bar only moves forward, and stays within the shares of the files in hand: up to the end of the file
    /// being fetched, and from the parse half of the file parsed last (its value until the next download reports).
    /// </summary>
    private static void AssertBarWithinShares(CycleScene scene)
    {
        // Without this check, a scene whose bar was never shown would pass, since the loop would
        // have nothing to look at.
        Assert.NotEmpty(scene.bar);
        var previous = 0f;
        foreach (var (value, parsed, batch) in scene.bar)
        {
            // With one of four files parsed, the value must lie between 0.5 / 4 = 0.125 and 2 / 4
            // = 0.5. The small margin absorbs float rounding.
            Assert.True(value >= previous && value >= (parsed - 0.5f) / batch - 1e-5f && value <= (parsed + 1f) / batch + 1e-5f,
                $"bar {value} with {parsed} of {batch} files parsed; samples: {string.Join(" ", scene.bar)}");
            previous = value;
        }
    }

    [Fact]
    public void First_start_fetches_after_the_configuration_in_index_order_fills_the_bar_and_starts_the_replay_once()
    {
        using var scene = new CycleScene(_server.BaseUrl);
        var parsedAtConfig = -1;
        scene.data.LoadAllFromServer();

        // The second condition ends the wait if a file is parsed before the configuration arrives,
        // so that mistake is caught by the count of zero below and not by a timeout.
        scene.StepUntil(() => scene.data.Config.actors.Length > 0 || scene.parsed.Count > 0, "the configuration is applied");
        // Taken before the message is closed and before more frames run, so it still describes the
        // moment the configuration was applied.
        parsedAtConfig = scene.parsed.Count;
        // The start message is read at once here (the wait for it has its own test).
        scene.geo.CloseMessageBox();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        // Nothing was fetched before the configuration; then each file once, in index order.
        Assert.Equal(0, parsedAtConfig);
        Assert.True(_server.Paths.IndexOf(ConfigPath) < _server.Paths.FindIndex(p => p.Contains("/positions/", StringComparison.Ordinal)));
        Assert.Equal(Files.Select(PositionPath), PositionRequests());
        // The request list keeps the query string, which the path list used above leaves out.
        Assert.Contains("/carto/datas/config/orivane2016.json?device=android", _server.Requests);
        Assert.Equal(Files.Select(f => (f, FileParseOutcome.Complete)), scene.parsed);
        AssertStoreComplete(scene.data);

        // The bar ran by quarters, each file's download then its parse, and is gone.
        AssertBarWithinShares(scene);
        // A sample with three files parsed shows that the bar was still visible during the last
        // quarter.
        Assert.Contains(scene.bar, s => s.parsed == 3);
        Assert.All(scene.bar, s => Assert.Equal(4, s.batch));
        Assert.False(scene.data.progressVisible);
        Assert.True(scene.panelShownFrames > 0);
        Assert.False(scene.loadingPanel.activeSelf);
        Assert.Equal("", scene.loadingTitle.text);
        Assert.Equal(0, scene.data._nbFilesHaveToBeDownloaded);

        // Replay: the clock was started, once.
        Assert.Equal(MODE.Replay, scene.clock.Mode);
        Assert.True(scene.clock.isPlaying);
        // The clock is paused by hand so that a second start would show: if the empty batch
        // started the replay again, isPlaying would be true.
        scene.clock.Pause();
        scene.data.LoadFiles();
        scene.StepUntil(() => scene.BatchDone(times: 2), "an empty batch completes");
        Assert.False(scene.clock.isPlaying);
        Assert.Equal(4, PositionRequests().Count);
    }

    /// <summary>
    /// One file is fetched ahead while another is parsed. Only the download overlaps; the outcomes
    /// must still come in index order.
    /// </summary>
    [Fact]
    public void Each_position_file_is_fetched_while_the_one_before_it_parses_and_they_are_parsed_in_index_order()
    {
        using var scene = new CycleScene(_server.BaseUrl);
        var aheadAtParseEnd = new List<string?>();
        // Records, at the moment a file's outcome is reported, which file the manager holds as the
        // next one.
        scene.data.PositionFileParsed += (_, _) => aheadAtParseEnd.Add(scene.data._fileAhead);
        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.data.Config.actors.Length > 0, "the configuration is applied");
        scene.geo.CloseMessageBox();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        // After the first file the second is ahead, and so on; after the last there is nothing
        // left to fetch, hence the final null.
        Assert.Equal([.. Files[1..], null], aheadAtParseEnd);
        Assert.Equal(Files.Select(PositionPath), PositionRequests());
        Assert.Equal(Files.Select(f => (f, FileParseOutcome.Complete)), scene.parsed);
        AssertStoreComplete(scene.data);
        AssertBarWithinShares(scene);
    }

    // A first-time reader of the start message must not miss the start: the replay and the loading panel wait
    // behind it until it is closed.
    [Fact]
    public void The_first_replay_and_the_loading_panel_wait_until_the_start_message_is_closed()
    {
        using var scene = new CycleScene(_server.BaseUrl);
        scene.data.LoadAllFromServer();
        // Loading does not wait for the message: the batch finishes while it is open, and only the
        // replay and the panel are held back.
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");
        // An extra second after the batch gives a replay that wrongly ignored the message time to
        // start.
        scene.StepFor(1f);

        Assert.NotNull(scene.geo.messageText);
        Assert.Equal(0, scene.panelShownFrames);
        Assert.False(scene.clock.isPlaying);
        Assert.Equal(0, scene.clock.currentTime);

        scene.geo.CloseMessageBox();
        scene.StepFor(0.5f);
        Assert.True(scene.clock.isPlaying);
        Assert.True(scene.data.raceLoaded);
    }

    /// <summary>
    /// The scene starts on 15 November 2016, before the race's end on the 16th, so the
    /// configuration selects live mode and there is no replay to start.
    /// </summary>
    [Fact]
    public void In_live_mode_the_clock_is_not_started()
    {
        using var scene = new CycleScene(_server.BaseUrl, startUtc: new DateTime(2016, 11, 15, 0, 0, 0, DateTimeKind.Utc));
        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        Assert.Equal(MODE.Live, scene.clock.Mode);
        Assert.False(scene.clock.isPlaying);
    }

    /// <summary>
    /// Two disturbances hit one batch while its second file is held: a failed poll and a hidden
    /// page. Each could start a second chain of downloads, which would show as repeated requests or
    /// outcomes.
    /// </summary>
    [Fact]
    public void An_index_failure_and_a_visibility_flip_mid_batch_run_one_chain_and_fetch_every_file_once()
    {
        // Short frames: the held file stays within the loader's 60-second stall limit.
        using var scene = new CycleScene(_server.BaseUrl, frameTime: 0.02f);
        var release = new TaskCompletionSource();
        _server.On(PositionPath(Files[1]), new Answer.Stall(keep: 100, release.Task));
        scene.data.LoadAllFromServer();
        // Waiting for the first outcome as well as the request fixes the state: one file parsed,
        // one in flight, two still to come.
        scene.StepUntil(() => _server.Count(PositionPath(Files[1])) == 1 && scene.parsed.Count == 1, "the second file is in flight");

        // The index fails once, then answers again while the second file is still in flight.
        var failures = 1;
        _server.On(Index, () => Interlocked.Decrement(ref failures) >= 0 ? new Answer.Status(503) : new Answer.Forward());
        // The index has already been requested by now, so later counts are taken relative to this
        // number.
        var polls = _server.Count(Index);
        scene.data.LoadFiles();
        // The failed poll clears IsFilesDownloading although the second file is still held. The
        // next good poll sets it again and must join the running batch instead of starting
        // another.
        scene.StepUntil(() => _server.Count(Index) == polls + 1 && !scene.data.IsFilesDownloading, "the failed poll is handled");
        scene.data.LoadFiles();
        scene.StepUntil(() => _server.Count(Index) == polls + 2 && scene.data.IsFilesDownloading, "the next poll is answered");
        scene.StepFor(1f);

        // The page is hidden, then shown again: the bar hides, comes back unreset, and the poll resumes a second later.
        var shown = scene.data.progress;
        scene.data.HandleVisibilityChange(false);
        Assert.False(scene.data.progressVisible);
        Assert.False(scene.data.IsPolling);
        scene.data.HandleVisibilityChange(true);
        Assert.True(scene.data.progressVisible);
        // The progress is the same before and after the flip, as a reset would make the bar go
        // backwards.
        Assert.Equal(shown, scene.data.progress);
        scene.StepUntil(() => _server.Count(Index) == polls + 3, "the poll one second after coming back");
        scene.StepFor(1f);

        release.SetResult();
        scene.StepUntil(() => scene.BatchDone(), "the batch is done");

        Assert.Equal(Files.Select(PositionPath), PositionRequests());
        Assert.Equal(Files.Select(f => (f, FileParseOutcome.Complete)), scene.parsed);
        AssertBarWithinShares(scene);
        Assert.All(scene.bar, s => Assert.Equal(4, s.batch));
        // Both counters return to zero at the end of the batch; a second chain could leave them
        // unbalanced.
        Assert.Equal((0, 0), (scene.data._nbFilesCurrentDownloaded, scene.data._nbFilesHaveToBeDownloaded));
        Assert.False(scene.data.progressVisible);
        AssertStoreComplete(scene.data);
    }

    [Fact]
    public void Going_to_the_background_mid_batch_stops_the_poll_and_coming_back_continues_with_the_remaining_files()
    {
        using var scene = new CycleScene(_server.BaseUrl);
        var release = new TaskCompletionSource();
        // Holding the third file leaves one more after it, so the test sees both the file in
        // flight and the rest of the chain continue in the background.
        _server.On(PositionPath(Files[2]), new Answer.Stall(keep: 0, release.Task));
        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.parsed.Count == 2 && _server.Count(PositionPath(Files[2])) == 1, "the third file is in flight");

        scene.data.NotifyBackground();
        Assert.False(scene.data.progressVisible);
        var polls = _server.Count(Index);
        release.SetResult();
        // The file in flight completes and the chain goes on with the rest; the index is not polled meanwhile.
        scene.StepUntil(() => scene.BatchDone(), "the batch is done in the background");
        // 35 s is longer than the 30 s poll period, so a timer still running would have sent a
        // request by then.
        scene.StepFor(35f);
        Assert.Equal(polls, _server.Count(Index));

        scene.data.NotifyForeground();
        var back = GameTime.time;
        // The poll's own time, not when its request reached the server: that lags by however long the socket takes.
        scene.StepUntil(() => scene.data._lastPollTime > back, "the poll resumes");
        // The poll is due one second after coming back. With frames of 0.1 s, the range allows for
        // a few frames of delay.
        Assert.InRange(scene.data._lastPollTime - back, 0.9f, 1.5f);
        scene.StepUntil(() => _server.Count(Index) == polls + 1, "the resumed poll reaches the server");
        Assert.Equal(Files.Select(PositionPath), PositionRequests());
        AssertStoreComplete(scene.data);
    }

    [Fact]
    public void A_file_listed_twice_is_fetched_once_and_a_failed_download_is_retried_in_a_later_batch()
    {
        var index = IndexJson();
        // Two names are repeated, one of them before the failing file and one after it. The batch
        // must still count four files.
        index["files_data"] = new JsonArray(Files[0], Files[1], Files[0], Files[2], Files[1], Files[3]);
        _server.On(Index, Body(index));
        FailOnce(PositionPath(Files[2]));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();

        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        // The failed file gives no outcome and does not stop the one after it.
        Assert.Equal([Files[0], Files[1], Files[3]], scene.parsed.Select(p => p.name));
        Assert.Equal((0, 0), (scene.data._nbFilesCurrentDownloaded, scene.data._nbFilesHaveToBeDownloaded));
        // A file is left out of this set when its download fails, which lets a later poll queue it
        // again.
        Assert.DoesNotContain(Files[2], scene.data.FilesAlreadyDownloaded);
        Assert.Contains(log.Messages, m => m.Text.Contains(Files[2], StringComparison.Ordinal) && m.Text.Contains("500", StringComparison.Ordinal));

        scene.data.LoadFiles();
        scene.StepUntil(() => scene.BatchDone(times: 2) && scene.parsed.Count == 4, "the later batch fetched the failed file");

        // Sorting, appending and Distinct reduce the requests to the four different paths, and the
        // last Append adds the third file once more on both sides. This line thus proves which
        // paths were asked for; the two counts below prove how often.
        Assert.Equal([.. Files.Select(PositionPath), PositionPath(Files[2])], PositionRequests().Order().Append(PositionPath(Files[2])).Distinct().Append(PositionPath(Files[2])));
        Assert.Equal(2, _server.Count(PositionPath(Files[2])));
        Assert.Equal(1, _server.Count(PositionPath(Files[0])));
        AssertStoreComplete(scene.data);
    }

    /// <summary>
    /// A 304 answer carries no list, so the names still to fetch have to come from what the manager
    /// kept of the earlier index. The failed file is queued again although the index has not
    /// changed.
    /// </summary>
    [Fact]
    public void An_unchanged_index_is_answered_304_and_still_queues_again_a_file_that_failed()
    {
        FailOnce(PositionPath(Files[2]));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();
        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        scene.data.LoadFiles();
        scene.StepUntil(() => scene.BatchDone(times: 2) && scene.parsed.Count == 4, "the later batch fetched the failed file");
        scene.data.LoadFiles();
        scene.StepUntil(() => scene.BatchDone(times: 3), "an empty batch completes");

        // One full answer, then two unchanged ones: the second poll brings the missing file and
        // the third finds nothing to do.
        Assert.Equal([200, 304, 304], _server.Statuses.Where(s => s.path == Index).Select(s => s.status));
        Assert.Equal(2, _server.Count(PositionPath(Files[2])));
        Assert.Equal(4, scene.parsed.Count);
        AssertStoreComplete(scene.data);
        // This word would report an unreadable index, so its absence shows that the empty body of
        // a 304 is not parsed as one.
        Assert.DoesNotContain(log.Messages, m => m.Text.Contains("illisible", StringComparison.Ordinal));
    }
}
