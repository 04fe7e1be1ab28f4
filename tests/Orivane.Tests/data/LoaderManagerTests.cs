/*
 * Exercises LoaderManager against a FaultServer with scripted answers, in a headless engine
 * stepped by hand. Loading calls only queue work; downloads start and callbacks fire while
 * StepUntil or a direct Step runs frames. The callbacks write to _events or to locals, which the
 * tests read afterwards. The host is created by a field initialiser, so it exists before the
 * constructor adds the loader to the scene.
 */
using Orivane.Data;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Tests.Data.Cycle;

namespace Orivane.Tests.Data;

[Collection(nameof(SampleRace))]
public sealed class LoaderManagerTests : IDisposable
{
    private readonly FaultServer _server;
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly LoaderManager _loader;
    private readonly List<string> _events = [];

    public LoaderManagerTests(SampleRace race)
    {
        _server = new FaultServer(race.BaseUrl);
        _loader = new SceneObject("LoaderManager").AddComponent<LoaderManager>();
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        // Device overrides are static state: without the reset, a test that made the network
        // unreachable would leave later tests offline.
        Device.ResetOverrides();
    }

    /// <summary>
    /// BaseUrl ends with a slash, so the leading one of path is dropped: "/a" is requested as
    /// BaseUrl plus "a". A success event also carries the number of bytes received.
    /// </summary>
    private void Queue(string path) => _loader.LoadFile(_server.BaseUrl + path[1..],
        d => _events.Add($"done {path} {d.Bytes.Length}"), _ => { }, e => _events.Add($"fail {path} {e}"));

    /// <summary>
    /// Runs up to 3000 frames, sleeping 1 ms after each so that real network traffic gets time
    /// between simulated frames. The condition is tested again after the loop, so one met by the
    /// last frame still passes.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        for (var i = 0; i < 3000 && !condition(); i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), $"Gave up waiting until {what}.");
    }

    [Fact]
    public void Files_queued_in_one_frame_start_together_at_the_next_pass_and_call_back_once()
    {
        _server.On("/a", new Answer.Body([1, 2, 3]));
        _server.On("/b", new Answer.Status(404));
        Queue("/a");
        Queue("/b");
        // Real time passes but no frame does, so the empty request list shows that queuing alone
        // starts nothing.
        Thread.Sleep(50);
        Assert.Empty(_server.Requests);

        StepUntil(() => _events.Count == 2 && _loader.PendingCount == 0, "both are done");
        // Five more frames give a repeated callback or request the chance to show up.
        _host.Step(5);

        // Sorted because two downloads under way together may reach the server in either order.
        Assert.Equal(["/a", "/b"], _server.Paths.Order());
        Assert.Contains("done /a 3", _events);
        Assert.Single(_events, e => e.StartsWith("fail /b", StringComparison.Ordinal) && e.Contains("404", StringComparison.Ordinal));
    }

    [Fact]
    public void Downloads_wait_while_offline_or_away_from_the_map_scene()
    {
        var connection = new SceneObject("ConnectionManager").AddComponent<ConnectionManager>();
        var level = new SceneObject("LevelManager").AddComponent<LevelManager>();
        _server.On("/a", new Answer.Body([1]));
        Device.IsNetworkReachable = false;
        // ConnectionManager gets one frame to notice the lost network before anything is queued.
        _host.Step();
        Assert.False(connection.HadConnection);

        Queue("/a");
        _host.Step(20);
        Assert.Empty(_server.Requests);

        // Swaps one obstacle for the other: the network is back but the map is not, so each is
        // shown to hold the queue by itself.
        level.InPlayer = false;
        Device.IsNetworkReachable = true;
        _host.Step(20);
        Assert.True(connection.HadConnection);
        Assert.Empty(_server.Requests);

        level.InPlayer = true;
        StepUntil(() => _events.Count == 1, "the download after the network and the map came back");
        Assert.Equal(["done /a 1"], _events);
    }

    [Fact]
    public void The_queue_emptying_asks_for_one_collection()
    {
        var garbage = new SceneObject("CustomGarbageManager").AddComponent<CustomGarbageManager>();
        _server.On("/a", new Answer.Body([1]));
        Queue("/a");
        Queue("/a");

        StepUntil(() => _loader.PendingCount == 0, "the queue is empty");

        // The wait ends once the count reaches zero, while the collection is still scheduled:
        // IsInvoking sees a pending call, not a finished one.
        Assert.True(garbage.CollectProgrammed);
        Assert.True(garbage.IsInvoking(garbage.GCCollect));
    }

    /// <summary>
    /// The cap is inclusive: 262144 bytes pass for a Team file and 262145 fail. Without a kind, the
    /// same 262145 bytes arrive.
    /// </summary>
    [Theory]
    [InlineData(DownloadKind.Team, 256 * 1024, true)]
    [InlineData(DownloadKind.Team, 256 * 1024 + 1, false)]
    [InlineData(null, 256 * 1024 + 1, true)]
    public void A_body_past_the_cap_of_its_kind_fails(DownloadKind? kind, int size, bool arrives)
    {
        _server.On("/team.json", new Answer.Body(new byte[size]));
        string? error = null;
        _loader.LoadFile(_server.BaseUrl + "team.json", d => _events.Add($"done {d.Bytes.Length}"), _ => { }, e => error = e, kind);

        StepUntil(() => _events.Count == 1 || error is not null, "the download is done");

        Assert.Equal(arrives, error is null);
        if (!arrives)
            Assert.Contains($"limit of {DownloadLimits.MaxBytes(kind)} bytes", error);
    }

    [Fact]
    public void A_trickle_that_keeps_the_stall_limit_away_fails_at_the_deadline_of_its_kind()
    {
        float deadline = DownloadLimits.DeadlineSeconds(DownloadKind.PositionFile);
        Assert.True(deadline > LoaderFile.StallTimeout, "The case must outlast the stall limit to show the trickle defeats it.");
        using var pace = new SemaphoreSlim(0);
        _server.On("/pos.bin", new Answer.Trickle(length: 1000, pace));
        // Each frame counts as one second of game time, so the deadline is reached without waiting
        // for it in real time.
        _host.Headless.frameTime = 1f;
        float progress = 0f;
        string? error = null;
        _loader.LoadFile(_server.BaseUrl + "pos.bin", _ => _events.Add("done"), p => progress = p, e => error = e, DownloadKind.PositionFile);
        _host.Step();
        // Read after a first frame in which the download can start, so the measured span may fall
        // a little short of the deadline; the range checked at the end allows one second for that.
        float start = GameTime.unscaledTime;

        // One byte a frame of one second: always fresh data, never done.
        while (error is null && _events.Count == 0)
        {
            float before = progress;
            pace.Release();
            StepUntil(() => progress > before || error is not null || _events.Count > 0, "the next byte arrives");
        }

        Assert.Empty(_events);
        Assert.StartsWith($"Not done within {deadline:0} s", error);
        Assert.Contains("pos.bin", error);
        Assert.InRange(GameTime.unscaledTime - start, deadline - 1f, deadline + 3f);
    }

    [Fact]
    public void A_picture_redirected_to_another_origin_is_not_fetched_and_the_refusal_is_logged()
    {
        var elsewhere = new FaultServer(_server.BaseUrl);
        _server.On("/flag.png", new Answer.Redirect(302, elsewhere.BaseUrl + "flag.png"));
        // LoadImage is given no error callback here, so the log is where the refusal shows.
        // Capture has to begin before the download does.
        using var log = Log.Capture();
        var pictures = 0;
        _loader.LoadImage(_server.BaseUrl + "flag.png", _ => pictures++, keepImage: false);

        // The request count keeps the wait from ending before the first server has been asked.
        StepUntil(() => _loader.PendingCount == 0 && _server.Requests.Count == 1, "the picture download is over");
        elsewhere.Dispose();

        Assert.Equal(0, pictures);
        Assert.Empty(elsewhere.Requests);
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains("flag.png", StringComparison.Ordinal)
            && m.Text.Contains("another origin", StringComparison.Ordinal));
    }
}
