/*
 * Follows wind files from announced name to stored grid, with a fake downloader in place of the
 * network. Some tests hand bytes straight to CreateWeather; others announce names, call
 * LoadWeathers with the days on show, then complete or fail the pending request by hand. The state
 * to watch is shared between these steps: the announced list, the queue, the name in flight, the
 * set of downloaded names, and the store's grids, saved times and indices. WindManager holds the
 * geometry of each area, created when a usable grid of that area is first read.
 */
using Orivane.Data;
using Orivane.Engine;
using Orivane.Overlays.Wind;
using Orivane.RaceServer.Formats;

namespace Orivane.Tests.Data;

public sealed class WindTests : IDisposable
{
    private readonly DataScene _scene = new();
    private readonly FakeDownloads _downloads = new();
    private readonly WindManager _wind;

    // 2016-11-07 00:00:00 UTC
    private const long Nov7 = 1_478_476_800;
    private const long Hour = 3600;
    private const long Day = 24 * Hour;

    /// <summary>
    /// The fake must be installed before LoadWeathers runs, because that call starts a request
    /// through downloadBytes. xUnit builds a new instance for each test case, so queues and grids
    /// do not carry over.
    /// </summary>
    public WindTests()
    {
        _wind = _scene.Add<WindManager>();
        Data.downloadBytes = _downloads.Function;
    }

    public void Dispose() => _scene.Dispose();

    private DataManager Data => _scene.data;

    /// <summary>
    /// One fill byte is repeated over two bytes per cell, so speed and direction both read as that
    /// value. With the default 3 x 2 size a grid has 12 cell bytes.
    /// </summary>
    private static WindGrid Grid(byte area, long time, byte fill = 1, float minLon = -10, float maxLon = 10, ushort nbLon = 3, ushort nbLat = 2) =>
        new(area, time, minLon, maxLon, 40, 50, nbLon, nbLat, Enumerable.Repeat(fill, 2 * nbLon * nbLat).ToArray());

    private static byte[] WindFile(params WindGrid[] grids) => WindFileWriter.Build(grids);

    /// <summary>
    /// Fills the announced list directly, as a files index would; nothing is requested until
    /// LoadWeathers or LoadFirstWindFile is called.
    /// </summary>
    private void Announce(params string[] names) => Data.wind._windHaveToBeDownloaded.AddRange(names);

    [Fact]
    public void A_record_is_29_bytes_plus_two_per_cell_and_its_last_cell_is_its_last_two_bytes()
    {
        byte[] cells = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];
        byte[] file = WindFile(new WindGrid(9, Nov7, -10, 10, 40, 50, 3, 2, cells));
        // 4 bytes of version, then one record: a 29-byte header and 3 x 2 x 2 = 12 cell bytes, 45
        // in all.
        Assert.Equal(4 + 29 + 12, file.Length);

        Assert.Equal(FileParseOutcome.Complete, Data.CreateWeather("w_20161107_00", file));

        WindAreaData grid = Data.WindDataList[9][Nov7];
        Assert.Equal((3, 2), (grid._width, grid._height));
        // Row 1, column 2 is the sixth cell, so it reads bytes 10 and 11 of the array, which hold
        // 11 and 12.
        WindData last = grid.Get(1, 2)!;
        Assert.Equal((11, 12), (last.Speed, last.Direction));
        Assert.Equal((1, 2), (grid.Get(0, 0)!.Speed, grid.Get(0, 0)!.Direction));
        Assert.Equal([Nov7], Data.WindIndex[9].Indices);
    }

    // min, max longitude, columns → step; the added 1 makes inclusive one-degree grids exact
    [Theory]
    [InlineData(-10f, 10f, 20, 1.05f)]
    [InlineData(-180f, 179f, 360, 1f)]
    [InlineData(0f, 0f, 1, 1f)]
    [InlineData(170f, -170f, 21, 1f)]   // across 180°: 170 → 190
    [InlineData(179f, -179f, 3, 1f)]
    public void The_area_geometry_is_built_on_first_sight(float minLon, float maxLon, ushort columns, float step)
    {
        Data.CreateWeather("w_20161107_00", WindFile(Grid(1, Nov7, minLon: minLon, maxLon: maxLon, nbLon: columns, nbLat: 11)));

        WindAreaProperty wap = _wind.areas[1].Properties;
        // The step is (max - min + 1) / columns: 21 / 20 = 1.05 in the first case. Across 180° the
        // maximum is first raised by 360, so 170 to -170 becomes 170 to 190 and gives 21 / 21 = 1.
        Assert.Equal(step, wap.stepLongitude, 1e-6f);
        Assert.Equal(1f, wap.stepLatitude, 1e-6f);   // 40..50, 11 rows
        Assert.Equal(0.5f, wap.altitude);
        Assert.Equal((columns, 11), (wap.nbLongitude, wap.nbLatitude));
        Assert.Equal(minLon, wap.minLongitude);
        // For an area across 180° the stored maximum runs past 180: 170 + (21 * 1 - 1) = 190, not
        // -170.
        Assert.Equal(minLon + (columns * step - 1f), wap.maxLongitude, 1e-4f);
        Assert.True(wap.distanceLongitude >= 0f);
    }

    [Fact]
    public void An_area_seen_again_keeps_its_first_geometry()
    {
        // The second grid has other bounds, yet it is stored under the area's first geometry; only
        // its cells and time are new.
        Data.CreateWeather("w_20161107_00", WindFile(Grid(1, Nov7), Grid(1, Nov7 + 3 * Hour, minLon: 0, maxLon: 30)));

        Assert.Equal(-10f, _wind.areas[1].Properties.minLongitude);
        Assert.Equal(2, Data.WindDataList[1].Count);
    }

    /// <summary>
    /// Each entry spoils the step in its own way. The huge span is 6e38, beyond the largest float
    /// of about 3.4e38; the reversed latitudes give (40 - 50 + 1) / 2 = -4.5; zero columns or rows
    /// leave nothing to divide by.
    /// </summary>
    public static TheoryData<string, WindGrid> UnusableAreas => new()
    {
        { "no column", Grid(1, Nov7, nbLon: 0) },
        { "no row", Grid(1, Nov7, nbLat: 0) },
        { "NaN bound", Grid(1, Nov7, minLon: float.NaN) },
        { "infinite bound", Grid(1, Nov7, maxLon: float.PositiveInfinity) },
        { "huge span", Grid(1, Nov7, minLon: -3e38f, maxLon: 3e38f) },
        { "latitudes reversed", new WindGrid(1, Nov7, -10, 10, 50, 40, 3, 2, new byte[12]) },
    };

    [Theory]
    [MemberData(nameof(UnusableAreas))]
    public void An_area_whose_bounds_give_no_positive_step_is_logged_and_skipped(string _, WindGrid bad)
    {
        using LogCapture log = Log.Capture();

        // The bad grid comes first, so finding area 2 afterwards proves that the reader still
        // stepped over the bad record's full length.
        FileParseOutcome outcome = Data.CreateWeather("w_20161107_00", WindFile(bad, Grid(2, Nov7)));

        Assert.Equal(FileParseOutcome.Complete, outcome);
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains("Zone de vent 1", StringComparison.Ordinal));
        Assert.False(_wind.areas.ContainsKey(1));
        Assert.False(Data.WindDataList.ContainsKey(1));
        Assert.True(Data.WindDataList[2].ContainsKey(Nov7));
    }

    [Fact]
    public void The_same_area_and_time_again_replaces_the_grid_only()
    {
        Data.CreateWeather("w_20161107_00", WindFile(Grid(1, Nov7, fill: 1)));
        // A different file name with the same area and time: the cells change from 1 to 7, while
        // the saved time and the index entry must not be doubled.
        Data.CreateWeather("w_20161107_12", WindFile(Grid(1, Nov7, fill: 7)));

        Assert.Equal(7, Data.WindDataList[1][Nov7].Get(0, 0)!.Speed);
        Assert.Single(Data.store._timestampSaved);
        Assert.Single(Data.WindIndex[1].Indices);
    }

    [Fact]
    public void Past_24_new_grids_the_oldest_time_goes_from_every_area_but_stays_indexed()
    {
        // Hourly grids of two days for area 1, the first hour also for area 2; no day is being shown.
        Data.wind._windAlreadyDownloaded.UnionWith(["w_20161107_00", "w_20161107_12", "w_20161108_00"]);
        Data.CreateWeather("w_20161107_00", WindFile(Grid(2, Nov7)));
        // With the grid of area 2 this makes 25 grids over 24 distinct times. Dropping the oldest
        // time removes it from both areas and leaves 23.
        Data.CreateWeather("w_20161108_00", WindFile(Enumerable.Range(0, 24).Select(h => Grid(1, Nov7 + h * Hour)).ToArray()));

        Assert.False(Data.WindDataList[1].ContainsKey(Nov7));
        Assert.False(Data.WindDataList[2].ContainsKey(Nov7));
        Assert.Contains(Nov7, Data.WindIndex[1].Indices);
        Assert.Contains(Nov7, Data.WindIndex[2].Indices);
        Assert.Equal(23, Data.WindDataList[1].Count);
        Assert.Equal(23, Data.store._timestampSaved.Count);
        // The evicted day's files may be fetched again.
        Assert.Equal(["w_20161108_00"], Data.wind._windAlreadyDownloaded);
    }

    [Fact]
    public void Days_are_chosen_from_the_date_between_the_first_two_underscores()
    {
        // Only the first name qualifies. The second is for another day, the third is already
        // downloaded, the next two lack two underscores, and the last has x where the date should
        // be.
        Announce("abc_20161107_12", "abc_20161108_00", "abc_20161107_00", "x_20161107", "20161107", "abc_x_20161107");
        Data.wind._windAlreadyDownloaded.Add("abc_20161107_00");

        using LogCapture log = Log.Capture();
        Data.LoadWeathers(["20161107"]);
        Data.LoadWeathers(["20161107"]);

        Assert.Equal(["abc_20161107_12"], Data.wind._realWindToDownload);
        Assert.Equal(["abc_20161107_12"], _downloads.requestedFiles);
        // A name outside the server's scheme is refused once, not on every frame.
        Assert.Single(log.Messages, m => m.Text.EndsWith(": 20161107", StringComparison.Ordinal));
    }

    [Fact]
    public void Downloads_go_one_at_a_time_in_day_order_and_the_url_is_built_from_the_settings()
    {
        Data._subdirectoryWind = "vent/";
        // Announced out of order on purpose: the queue must follow the days asked for, and the
        // file of the 10th stays out because that day is not requested.
        Announce("w_20161108_00", "w_20161107_00", "w_20161109_00", "w_20161110_00");

        Data.LoadWeathers(["20161107", "20161108", "20161109"]);
        // Asking again while a file is in flight must neither start a second request nor queue a
        // name twice. The name in flight stays at the head of the queue until it completes.
        Data.LoadWeathers(["20161107", "20161108", "20161109"]);

        Assert.Single(_downloads.requests);
        Assert.EndsWith("carto/datas/vent/w_20161107_00", _downloads.requests[0].url, StringComparison.Ordinal);
        Assert.Equal(["w_20161107_00", "w_20161108_00", "w_20161109_00"], Data.wind._realWindToDownload);

        // Each completion starts the next queued request by itself; LoadWeathers is not called in
        // between.
        _downloads.Complete(_ => WindFile(Grid(1, Nov7)));
        _downloads.Complete(_ => WindFile(Grid(1, Nov7 + Day)));
        _downloads.Complete(_ => WindFile(Grid(1, Nov7 + 2 * Day)));

        Assert.Equal(["w_20161107_00", "w_20161108_00", "w_20161109_00"], _downloads.requestedFiles);
        Assert.Empty(Data.wind._realWindToDownload);
        Assert.Equal(3, Data.WindDataList[1].Count);
    }

    [Fact]
    public void A_file_name_cannot_reshape_the_url()
    {
        // The date part is valid, so the name is accepted and queued. What follows must be
        // escaped, or its slashes, question mark and hash would change the path, query and
        // fragment.
        Announce("w_20161107_../../config?x=1#");

        Data.LoadWeathers(["20161107"]);

        string url = _downloads.requests.Single().url;
        Assert.EndsWith("/w_20161107_..%2F..%2Fconfig%3Fx%3D1%23", url, StringComparison.Ordinal);
    }

    [Fact]
    public void LoadFirstWindFile_does_not_request_the_file_in_flight_again()
    {
        Announce("w_20161107_00");
        Data.LoadWeathers(["20161107"]);

        // The file is still queued while in flight, so the call has to compare it with
        // _currentWindDL before requesting the head of the queue.
        Data.LoadFirstWindFile();
        Data.LoadFirstWindFile();

        Assert.Single(_downloads.requests);
        Assert.Equal("w_20161107_00", Data.wind._currentWindDL);
    }

    [Fact]
    public void A_failed_download_leaves_queue_and_announced_list_and_is_requested_again_once_announced()
    {
        Announce("w_20161107_00");
        Data.LoadWeathers(["20161107"]);
        // A failure clears the name from the queue, the announced list and the in-flight slot, so
        // the loader does not retry on each frame; a new announcement is what allows another
        // attempt.
        _downloads.Fail();

        Assert.Empty(Data.wind._realWindToDownload);
        Assert.Empty(Data.wind._windHaveToBeDownloaded);
        Assert.Null(Data.wind._currentWindDL);

        // The next files index announces it again. Had the in-flight name been kept, this would never be fetched.
        Announce("w_20161107_00");
        Data.LoadWeathers(["20161107"]);
        Assert.Equal(2, _downloads.requests.Count);
    }

    /// <summary>
    /// The last column tells whether the name stays marked as downloaded. A file with only its
    /// version is whole and holds no grid, so it stays. Header bytes run from 4 to 32 and cells
    /// from 33 to 44, so a cut at 20 falls in the header and one at 40 in the cells.
    /// </summary>
    public static TheoryData<string, byte[], FileParseOutcome, bool> BadWindFiles => new()
    {
        { "wrong version", BitConverter.GetBytes(1u).Concat(WindFile(Grid(1, Nov7))[4..]).ToArray(), FileParseOutcome.WrongVersion, false },
        { "version only", BitConverter.GetBytes(2u), FileParseOutcome.Complete, true },
        { "empty", [], FileParseOutcome.Empty, false },
        { "short", [2, 0, 0], FileParseOutcome.Truncated, false },
        { "cut in a header", WindFile(Grid(1, Nov7))[..20], FileParseOutcome.Truncated, false },
        { "cut in the cells", WindFile(Grid(1, Nov7))[..40], FileParseOutcome.Truncated, false },
    };

    [Theory]
    [MemberData(nameof(BadWindFiles))]
    public void A_bad_wind_file_adds_nothing_and_the_next_queued_file_is_requested(string _, byte[] body, FileParseOutcome outcome, bool staysDownloaded)
    {
        Announce("w_20161107_00", "w_20161107_12");
        var outcomes = new List<(string, FileParseOutcome)>();
        Data.WindFileParsed += (name, o) => outcomes.Add((name, o));
        Data.LoadWeathers(["20161107"]);
        using LogCapture log = Log.Capture();

        _downloads.Complete(_ => body);

        Assert.Equal([("w_20161107_00", outcome)], outcomes);
        Assert.Empty(Data.WindDataList);
        // The second request shows that a bad body does not block the queue; LoadWeathers was
        // called only once.
        Assert.Equal(["w_20161107_00", "w_20161107_12"], _downloads.requestedFiles);
        // A file that did not read whole, whatever the reason, is forgotten until the next files index.
        Assert.Equal(staysDownloaded, Data.wind._windAlreadyDownloaded.Contains("w_20161107_00"));
        Assert.Equal(staysDownloaded, Data.wind._windHaveToBeDownloaded.Contains("w_20161107_00"));
        if (outcome == FileParseOutcome.WrongVersion)
            Assert.Contains(log.Messages, m => m.Text == "Version incorrecte dans le binaire de vent !");
    }

    [Fact]
    public void A_cut_file_keeps_the_grids_decoded_before_the_cut()
    {
        byte[] file = WindFile(Grid(1, Nov7), Grid(1, Nov7 + 3 * Hour), Grid(2, Nov7));

        // Each record takes 29 + 12 = 41 bytes. Losing the last 3 leaves the third grid with 9 of
        // its 12 cell bytes, so it is dropped while the two before it stay.
        Assert.Equal(FileParseOutcome.Truncated, Data.CreateWeather("w_20161107_00", file[..^3]));

        Assert.Equal(2, Data.WindDataList[1].Count);
        Assert.False(Data.WindDataList.ContainsKey(2));
    }

    /// <summary>
    /// Three days of 8 times make 24 times per area, 48 grids in all. That is past the limit of 24,
    /// but the days are on show, so nothing may be evicted; otherwise the files would be fetched
    /// again and again.
    /// </summary>
    [Fact]
    public void Two_areas_3_hourly_over_three_days_load_once_and_stay()
    {
        string[] days = ["20161107", "20161108", "20161109"];
        string[] files = ["w_20161107_00", "w_20161108_00", "w_20161109_00"];
        Announce(files);
        // The lambda-like local function reads the files variable at call time, so the list
        // extended further down also serves the fourth day: index 3 gives Nov7 + 3 days.
        byte[] Serve(string file)
        {
            long dayStart = Nov7 + Array.IndexOf(files, file) * Day;
            return WindFile(Enumerable.Range(0, 8).SelectMany(i => new[] { Grid(1, dayStart + 3 * i * Hour), Grid(2, dayStart + 3 * i * Hour) }).ToArray());
        }

        // The wind display asks every frame; the loader answers a frame later.
        for (int frame = 0; frame < 60; frame++)
        {
            Data.LoadWeathers([.. days]);
            if (_downloads.pending.Count > 0)
                _downloads.Complete(Serve);
        }

        Assert.Equal(files, _downloads.requestedFiles);
        Assert.Equal(24, Data.WindDataList[1].Count);
        Assert.Equal(24, Data.WindDataList[2].Count);
        Assert.Equal(Data.WindIndex[1].Indices.Distinct(), Data.WindIndex[1].Indices);
        Assert.Equal(24, Data.WindIndex[1].Indices.Count);

        // A day later the first day is no longer shown: its grids make room for the new day's.
        Announce("w_20161110_00");
        files = [.. files, "w_20161110_00"];
        string[] nextDays = ["20161108", "20161109", "20161110"];
        for (int frame = 0; frame < 20; frame++)
        {
            Data.LoadWeathers([.. nextDays]);
            if (_downloads.pending.Count > 0)
                _downloads.Complete(Serve);
        }

        Assert.Equal(files, _downloads.requestedFiles);
        Assert.DoesNotContain(Nov7, Data.WindDataList[1].Keys);
        Assert.Contains(Nov7 + 3 * Day, Data.WindDataList[1].Keys);
        // 16 grids remain from the two days still shown and 8 come from the new one.
        Assert.Equal(24, Data.WindDataList[2].Count);
        // Eviction leaves the index alone, so it holds 24 + 8 = 32 times, more than there are
        // grids.
        Assert.Equal(32, Data.WindIndex[2].Indices.Count);
    }

    [Fact]
    public void A_file_with_more_than_24_grids_of_the_shown_day_is_kept_whole_and_fetched_once()
    {
        Announce("w_20161107_00");
        // i % 2 alternates areas 0 and 1, and i / 2 is a whole division giving hours 0 to 23: i =
        // 5 is area 1 at hour 2.
        byte[] file = WindFile(Enumerable.Range(0, 48).Select(i => Grid((byte)(i % 2), Nov7 + i / 2 * Hour)).ToArray());

        for (int frame = 0; frame < 10; frame++)
        {
            Data.LoadWeathers(["20161107", "20161108", "20161109"]);
            if (_downloads.pending.Count > 0)
                _downloads.Complete(_ => file);
        }

        Assert.Single(_downloads.requests);
        Assert.Equal(24, Data.WindDataList[0].Count);
        Assert.Equal(24, Data.WindDataList[1].Count);
    }

    [Fact]
    public void ResetWind_forgets_grids_and_queue_and_drops_a_download_that_lands_afterwards()
    {
        Announce("w_20161107_00", "w_20161108_00");
        Data.LoadWeathers(["20161107"]);
        _downloads.Complete(_ => WindFile(Grid(1, Nov7)));
        Data.LoadWeathers(["20161108"]);
        Assert.Single(_downloads.pending);

        // The reset happens with the second file still in flight, which is what the late
        // completion below depends on.
        Data.ResetWind();

        Assert.Empty(Data.WindDataList);
        Assert.Empty(Data.WindIndex);
        Assert.Empty(Data.wind._realWindToDownload);
        Assert.Empty(Data.wind._windAlreadyDownloaded);
        Assert.Empty(Data.store._timestampSaved);
        Assert.Null(Data.wind._currentWindDL);
        Assert.Empty(_wind.areas);
        // The announced names survive the reset, so the same files can be loaded again without
        // waiting for another files index.
        Assert.Equal(["w_20161107_00", "w_20161108_00"], Data.wind._windHaveToBeDownloaded);

        // The answer belongs to a request made before the reset, so its grid must not reach the
        // emptied store.
        _downloads.Complete(_ => WindFile(Grid(1, Nov7 + Day)));
        Assert.Empty(Data.WindDataList);

        // Back on the map the same files load again, and the areas are created again.
        Data.LoadWeathers(["20161107"]);
        _downloads.Complete(_ => WindFile(Grid(1, Nov7)));
        Assert.True(_wind.areas.ContainsKey(1));
        Assert.True(Data.WindDataList[1].ContainsKey(Nov7));
    }
}
