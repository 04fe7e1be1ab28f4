/*
 * Feeds position files, mostly built in memory by the fixtures, through DataManager inside a
 * DataScene and checks what reaches the position and ranking series. RunToEnd drives a parse to
 * its end and returns how often it gave the frame back; tests that care about real frames call
 * CreateActorsPositions and step the host themselves. The PositionFileParsed handler records each
 * outcome and copies the batch counters at that moment. Further tests cover the effects around
 * decoding: progress, frame sharing, and the clock, which needs its managers added before the
 * parse.
 */
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.RaceServer.Formats;
using Orivane.Shell;
using Orivane.Timeline;
using static Orivane.Tests.Data.PositionFixtures;

namespace Orivane.Tests.Data;

public sealed class PositionParserTests : IDisposable
{
    private readonly DataScene _scene = new();
    /// <summary>
    /// One entry per PositionFileParsed event, in order, so a test can also see that a file was
    /// reported just once.
    /// </summary>
    private readonly List<(string name, FileParseOutcome outcome)> _parsed = [];

    /// <summary>The batch counters when the last parse ended, before the download cycle moves on.</summary>
    private (int current, int total) _countsAtParseEnd;

    public PositionParserTests()
    {
        // These tests count frames by the hundred-block rule alone.
        _scene.data.parseBudgetMilliseconds = double.PositiveInfinity;
        _scene.data.PositionFileParsed += (name, outcome) =>
        {
            _parsed.Add((name, outcome));
            _countsAtParseEnd = (Data._nbFilesCurrentDownloaded, Data._nbFilesHaveToBeDownloaded);
        };
    }

    public void Dispose() => _scene.Dispose();

    private DataManager Data => _scene.data;

    // raw latitude, raw longitude → degrees
    [Theory]
    [InlineData(2_147_483_647u, 2_147_483_647u, 0f, 0f)]
    [InlineData(0u, 4_294_967_294u, -90f, 180f)]
    [InlineData(4_294_967_294u, 0u, 90f, -180f)]
    [InlineData(3_221_225_470u, 3_221_225_470u, 45f, 90f)]
    public void Fixes_decode_over_two_to_the_32_minus_two(uint rawLatitude, uint rawLongitude, float latitude, float longitude)
    {
        _scene.RunToEnd("f", RawFix(1_000_000, rawLatitude, rawLongitude, 0));

        PositionData pd = Data.ActorsPositions["7"].GetFirstData()!.Value.GetData();
        Assert.Equal((latitude, longitude), (pd.latitude, pd.longitude));
        // A fix at exactly (0, 0) counts as missing, so the first case decodes properly and is
        // still not valid.
        Assert.Equal(latitude == 0f && longitude == 0f, !pd.IsValid);
    }

    [Theory]
    [InlineData(-60, 999_940)]
    [InlineData(0, 1_000_000)]
    [InlineData(1800, 1_001_800)]
    [InlineData(int.MinValue, 3_000_000_000L + int.MinValue)]
    public void A_fix_is_stamped_at_block_time_plus_dt(int dt, long expected)
    {
        // The smallest dt is −2147483648, which would take a block at 1,000,000 below zero. From
        // 3,000,000,000 the result is 852,516,352, and the block time itself is already too large
        // for a signed 32-bit integer.
        long blockTime = dt == int.MinValue ? 3_000_000_000 : 1_000_000;
        _scene.RunToEnd("f", RawFix(blockTime, 2_000_000_000, 2_000_000_000, dt));

        Assert.Equal(expected, Data.ActorsPositions["7"].GetFirstData()!.Value._timestamp);
    }

    [Fact]
    public void A_written_file_reads_back_fix_by_fix_and_record_by_record()
    {
        // The first fix of actor 3 lies 60 s before its block, so the position series starts at
        // 940 while the ranking series starts at the block time, 1000.
        byte[] file = File(
            Block(1000, Actor(3, new PositionFix(940, 10.5, -20.25), new PositionFix(1000, 11, -21)), Actor(12)),
            Block(2000, Actor(3, new PositionFix(2000, -45, 179.5))));

        _scene.RunToEnd("f", file);

        Assert.Equal([940L, 1000L, 2000L], Data.ActorsPositions["3"]._dataList.Select(s => s._timestamp));
        PositionData last = Data.ActorsPositions["3"].GetLastData()!.Value.GetData();
        // The tolerance covers the rounding to 32-bit raw values and then to float.
        Assert.Equal(-45f, last.latitude, 1e-5f);
        Assert.Equal(179.5f, last.longitude, 1e-5f);
        Assert.Equal([1000L, 2000L], Data.ActorRankings["3"]._dataList.Select(s => s._timestamp));
        Assert.Equal(2000, Data.ActorRankings["3"].GetLastData()!.Value.GetData().timestamp);
        // An actor with no fix still gets both series, the position one empty.
        Assert.False(Data.ActorsPositions["12"].HasData);
        Assert.Equal(1, Data.ActorRankings["12"].GetLastData()!.Value.GetData().rank);
        Assert.Equal([("f", FileParseOutcome.Complete)], _parsed);
        Assert.Equal(1, _countsAtParseEnd.current);
    }

    [Fact]
    public void A_block_without_records_takes_its_12_bytes()
    {
        byte[] file = File(Block(1000), Block(2000, Actor(5, new PositionFix(2000, 1, 1))));
        // The sum is the version, the empty block's header, then the second block's header, one
        // actor record of 57 bytes and one fix of 12, 97 bytes in all. Reading the empty block at
        // any other length would misplace everything after it.
        Assert.Equal(4 + 12 + 12 + 57 + 12, file.Length);

        _scene.RunToEnd("f", file);

        Assert.Equal(2000, Data.ActorsPositions["5"].GetFirstData()!.Value._timestamp);
        // Only actor 5 has a series: the empty block creates none.
        Assert.Single(Data.ActorRankings);
    }

    [Fact]
    public void The_same_fix_in_a_later_file_wins()
    {
        _scene.RunToEnd("a", File(Block(1000, Actor(5, new PositionFix(1000, 1, 1)))));
        _scene.RunToEnd("b", File(Block(1000, Actor(5, new PositionFix(1000, 2, 3)))));

        ActorDataInfo<PositionData> series = Data.ActorsPositions["5"];
        // Samples are keyed by timestamp, so the second fix at 1000 replaces the first instead of
        // sitting beside it.
        Assert.Single(series._dataList);
        Assert.Equal(2f, series.GetFirstData()!.Value.GetData().latitude, 1e-5f);
    }

    [Fact]
    public void A_version_only_file_counts_as_downloaded()
    {
        _scene.RunToEnd("v", BitConverter.GetBytes(3u));

        Assert.Empty(Data.ActorsPositions);
        // A file with no blocks is still a success, so it raises the downloaded count instead of
        // leaving the batch.
        Assert.Equal(1, _countsAtParseEnd.current);
        Assert.Equal([("v", FileParseOutcome.Complete)], _parsed);
    }

    /// <summary>
    /// The last text is only the start of the expected log message. The "v2" file is otherwise well
    /// formed and holds a fix at 5000, which would show up in the series if the version check came
    /// after decoding.
    /// </summary>
    public static TheoryData<string, byte[], FileParseOutcome, string> BadFiles => new()
    {
        { "empty", [], FileParseOutcome.Empty, "Binaire de position vide" },
        { "short", [3, 0], FileParseOutcome.Truncated, "Binaire de position tronqué" },
        { "v2", File(Block(5000, Actor(5, new PositionFix(5000, 9, 9)))).Select((b, i) => i == 0 ? (byte)2 : b).ToArray(),
            FileParseOutcome.WrongVersion, "Version incorrecte dans le binaire de position !" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_logged_dropped_from_the_batch_and_changes_nothing(string name, byte[] bytes, FileParseOutcome outcome, string message)
    {
        // Gives actor 5 one sample beforehand, so that a bad file which cleared or added data
        // would be noticed.
        _scene.RunToEnd("good", File(Block(1000, Actor(5, new PositionFix(1000, 1, 1)))));
        // A batch of two, the good file done.
        (Data._nbFilesCurrentDownloaded, Data._nbFilesHaveToBeDownloaded) = (1, 2);

        using LogCapture log = Log.Capture();
        _scene.RunToEnd(name, bytes);

        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.StartsWith(message, StringComparison.Ordinal));
        // The total falls from 2 to 1 and the downloaded count stays at 1: a failed file leaves
        // the batch rather than counting as done, so the batch can still complete.
        Assert.Equal((1, 1), _countsAtParseEnd);
        Assert.Single(Data.ActorsPositions["5"]._dataList);
        Assert.Equal((name, outcome), _parsed[^1]);
    }

    [Theory]
    [InlineData(1)]   // inside the first fix of the second block
    [InlineData(13)]  // inside the ranking record of the second block
    [InlineData(70)]  // inside the block header of the third block
    public void A_cut_file_keeps_what_was_decoded_and_reports_it(int bytesIntoCut)
    {
        byte[] whole = File(
            Block(1000, Actor(5, new PositionFix(1000, 1, 1))),
            Block(2000, Actor(5, new PositionFix(2000, 2, 2))),
            Block(3000, Actor(5, new PositionFix(3000, 3, 3))));
        // One block with one actor and one fix takes 12 + 57 + 12 = 81 bytes, so the second block
        // starts at byte 85, after the 4 version bytes.
        int secondBlock = 4 + 12 + 57 + 12;
        // The theory value selects a case and is not always the offset itself. The cuts fall at
        // byte 155 (one byte into the fix), 98 (one byte into the ranking record) and 171 (five
        // bytes into the third header).
        int cut = bytesIntoCut switch
        {
            1 => secondBlock + 12 + 57 + 1,
            13 => secondBlock + 13,
            _ => secondBlock + 12 + 57 + 12 + 5,
        };
        Data._nbFilesHaveToBeDownloaded = 1;

        using LogCapture log = Log.Capture();
        _scene.RunToEnd("cut", whole[..cut]);

        // Only the last cut leaves the second block's fix whole; the other two keep just the first
        // block's.
        long[] expected = bytesIntoCut == 70 ? [1000, 2000] : [1000];
        Assert.Equal(expected, Data.ActorsPositions["5"]._dataList.Select(s => s._timestamp));
        Assert.Equal([("cut", FileParseOutcome.Truncated)], _parsed);
        // A cut file leaves the batch like any bad file, even though its decoded samples stay in
        // the series.
        Assert.Equal(0, Data._nbFilesHaveToBeDownloaded);
        Assert.Equal(0, Data._nbFilesCurrentDownloaded);
        Assert.Contains(log.Messages, m => m.Text.Contains("tronqué", StringComparison.Ordinal));
    }

    [Fact]
    public void The_frame_is_given_back_on_every_hundredth_block_counted_across_files()
    {
        PositionBlock[] blocks = Enumerable.Range(0, 250).Select(i => Block(1000 + i, Actor(1, new PositionFix(1000 + i, 1, 1)))).ToArray();

        // The frame is given back at blocks 100 and 200; the last 50 finish without another pause.
        Assert.Equal(2, _scene.RunToEnd("a", File(blocks)));
        Assert.Equal(250, Data._yieldCount);
        // The counter is shared: 50 more blocks reach 300.
        Assert.Equal(1, _scene.RunToEnd("b", File(blocks[..50])));
    }

    [Fact]
    public void A_started_parse_runs_its_first_hundred_blocks_at_once_then_a_hundred_per_frame()
    {
        PositionBlock[] blocks = Enumerable.Range(0, 250).Select(i => Block(1000 + i, Actor(1, new PositionFix(1000 + i, 1, 1)))).ToArray();

        Data.CreateActorsPositions("a", File(blocks));
        var counts = new List<int> { Data.ActorsPositions["1"]._dataList.Count };
        // The limit of ten readings stops the loop if the parse never reports its end.
        while (_parsed.Count == 0 && counts.Count < 10)
        {
            _scene.host.Step();
            counts.Add(Data.ActorsPositions["1"]._dataList.Count);
        }

        // Distinct drops repeated readings, so a frame that adds no block does not matter; the
        // growth by hundreds does.
        Assert.Equal([100, 200, 250], counts.Distinct());
        Assert.Single(_parsed);
    }

    [Fact]
    public void Each_frame_starts_its_hundred_blocks_afresh()
    {
        PositionBlock[] blocks = Enumerable.Range(0, 250).Select(i => Block(1000 + i, Actor(1, new PositionFix(1000 + i, 1, 1)))).ToArray();
        _scene.RunToEnd("a", File(blocks[..50]));
        _scene.host.Step();

        // Had the count gone on from 50, this call would have paused after 50 more blocks, at 100
        // samples. It decodes a full hundred, giving 50 + 100 = 150.
        Data.CreateActorsPositions("b", File(blocks[50..]));

        // The 50 blocks of an earlier frame do not shorten this frame's share.
        Assert.Equal(150, Data.ActorsPositions["1"]._dataList.Count);
    }

    [Fact]
    public void Progress_fills_the_second_half_of_the_file_share()
    {
        // Two files in the batch, the first one done: this file's share runs from 0.5 + 0.25 to 1.
        Data._subPartOneFile = 0.5f;
        Data._nbFilesCurrentDownloaded = 1;
        byte[] file = File(Block(1000), Block(2000), Block(3000), Block(4000));
        _scene.RunToEnd("f", file);

        // The last block starts at byte 4 + 3 × 12 = 40 of 52.
        Assert.Equal(0.5f * (1 + 0.5f + 40f / 52f * 0.5f), Data.progress, 1e-6f);
    }

    [Fact]
    public void The_clock_learns_how_far_the_data_reach_and_follows_them_when_it_stood_at_the_end()
    {
        var clock = _scene.Add<TimeManager>();
        var actors = _scene.Add<ActorManager>();
        // Clock times count from this offset, so a fix at 1,000,900 is 900 on the clock. The later
        // block at 1,001,200 has no fix and does not push the end to 1200.
        Data.offsetAvailableTime = TimeSpan.FromSeconds(1_000_000);

        _scene.RunToEnd("a", File(Block(1_000_600, Actor(1, new PositionFix(1_000_900, 1, 1))), Block(1_001_200)));

        // The fix 300 s after its block is the newest time; the clock stood at the newest data, so it follows.
        Assert.Equal(900f, clock.lastTime);
        Assert.Equal(900f, clock.endtime);
        Assert.Equal(900f, clock.currentTime);
        Assert.Equal(900f, actors.lastTimeUpdatePosition);

        // Moves the clock away from the newest data: the next file still extends lastTime, but the
        // time being viewed has to stay put.
        clock.currentTime = 100f;
        _scene.RunToEnd("b", File(Block(1_003_600, Actor(1, new PositionFix(1_003_600, 1, 1)))));

        Assert.Equal(3600f, clock.lastTime);
        Assert.Equal(100f, clock.currentTime);
    }

    [Fact]
    public void Outside_the_map_scene_the_parse_ends_without_moving_the_clock()
    {
        var clock = _scene.Add<TimeManager>();
        _scene.Add<LevelManager>().InPlayer = false;

        _scene.RunToEnd("a", File(Block(600, Actor(1, new PositionFix(600, 1, 1)))));

        // The reach of the data is updated even away from the map; only the viewed time stays at
        // 0, with wasOnLive still set.
        Assert.Equal(600f, clock.lastTime);
        Assert.Equal(0f, clock.currentTime);
        Assert.True(clock.wasOnLive);
        Assert.Equal(1, Data._nbFilesCurrentDownloaded);
    }
}
