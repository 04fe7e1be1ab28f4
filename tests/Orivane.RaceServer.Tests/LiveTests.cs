/*
 * Runs the HTTP server against a generated race whose dates are shifted so that it is under way at
 * the time of a settable clock. Setup starts a server on the shared race folder for each test, on
 * top of a schedule that holds the same clock as the test. The tests then request files, move the
 * clock forward and request again, so each assertion depends on the clock value reached by the
 * lines before it. Position files are decoded just far enough to list the times of their blocks.
 */
using System.Buffers.Binary;
using System.Net;
using Orivane.RaceServer.Generation;
using Orivane.RaceServer.Serving;

namespace Orivane.RaceServer.Tests;

[Collection(nameof(SmallRace))]
public sealed class LiveTests(SmallRace race) : IAsyncLifetime
{
    /// <summary>
    /// The schedule holds this same instance, so setting UtcNow between requests moves the race on
    /// without restarting the server.
    /// </summary>
    private sealed class FakeClock : IClock
    {
        public DateTimeOffset UtcNow { get; set; }
    }

    // The race starts at 13:00 on its first day; one day in, at 09:30, the day's 04:00 and 08:00 blocks are out.
    private readonly FakeClock _clock = new() { UtcNow = new DateTimeOffset(2030, 3, 10, 9, 30, 0, TimeSpan.Zero) };
    private readonly HttpClient _http = new();
    private RaceHttpServer _server = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so requests are built from BaseUrl. Day 1 is the
    /// day after the start: with the clock on 10 March, the race starts on 9 March.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await RaceHttpServer.StartAsync(race.Folder, 0, LiveSchedule.Under(race.Folder, _clock, dayOfRace: 1));

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    private async Task<FilesIndex> Index() =>
        Json.Deserialize<FilesIndex>(await _http.GetByteArrayAsync(_server.BaseUrl + RaceLayout.FilesIndex));

    private async Task<HttpStatusCode> Status(string path) => (await _http.GetAsync(_server.BaseUrl + path)).StatusCode;

    [Fact]
    public async Task The_race_is_under_way_now_with_the_day_so_far_in_a_file_named_after_its_last_block()
    {
        var index = await Index();
        // At 09:30 the 11:00 block is still to come, so the name of today's file ends in 0800,
        // while the finished first day has no time suffix.
        Assert.Equal(["pos_20300309.bin", "pos_20300310_0800.bin"], index.files_data);
        // Wind reaches two days past the clock's date, to 12 March; the file for the 13th must be
        // missing below.
        Assert.Equal(["wind_20300309_00.bin", "wind_20300310_00.bin", "wind_20300311_00.bin", "wind_20300312_00.bin"], index.files_wind);
        Assert.Empty(index.status);

        var partial = await _http.GetByteArrayAsync(_server.BaseUrl + RaceLayout.PositionFolder + "pos_20300310_0800.bin");
        // DateTime equality compares ticks and ignores Kind, so the clock's unspecified-kind date
        // can be compared with times counted from the UTC epoch.
        Assert.Equal([_clock.UtcNow.Date.AddHours(4), _clock.UtcNow.Date.AddHours(8)], BlockTimes(partial).Select(t => DateTime.UnixEpoch.AddSeconds(t)));

        var config = Json.Deserialize<RaceConfig>(await _http.GetByteArrayAsync(_server.BaseUrl + RaceLayout.ConfigFolder + RaceLayout.ConfigFile + "?device=android"));
        Assert.Equal("2030-03-09T13:00:00Z", config.race.start_time);
        Assert.StartsWith(_server.BaseUrl, config.options.urlMedias, StringComparison.Ordinal);
        // Points are separated by spaces and their fields by commas, with the time in Unix seconds
        // first. It has to equal the shifted start, so the ghosts must move with the race.
        long firstGhostTime = long.Parse(config.ghosts[0].points.Split(' ')[0].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Json.ParseIso(config.race.start_time), firstGhostTime);

        // In turn: a block still to come, the full file of an unfinished day, tomorrow, a date in
        // 2016, and an hour at which no block exists.
        foreach (string future in new[] { "pos_20300310_1100.bin", "pos_20300310.bin", "pos_20300311.bin", "pos_20160309.bin", "pos_20300310_0900.bin" })
            Assert.Equal(HttpStatusCode.NotFound, await Status(RaceLayout.PositionFolder + future));
        Assert.Equal(HttpStatusCode.NotFound, await Status(RaceLayout.WindFolder + "wind_20300313_00.bin"));
        Assert.Equal(HttpStatusCode.NotFound, await Status(RaceLayout.WindFolder + "wind_20161113_00.bin"));
    }

    [Fact]
    public async Task As_time_passes_new_files_and_arrivals_are_published_and_the_index_changes()
    {
        using var before = await _http.GetAsync(_server.BaseUrl + RaceLayout.FilesIndex);
        // 11:30 is past the 11:00 block, so the index moves on to a new name. The 0800 file must
        // still answer, for a client that holds the older index.
        _clock.UtcNow = _clock.UtcNow.AddHours(2);
        var index = await Index();
        Assert.Equal(["pos_20300309.bin", "pos_20300310_1100.bin"], index.files_data);
        Assert.Equal(HttpStatusCode.OK, await Status(RaceLayout.PositionFolder + "pos_20300310_0800.bin"));
        var partial = await _http.GetByteArrayAsync(_server.BaseUrl + RaceLayout.PositionFolder + "pos_20300310_1100.bin");
        Assert.Equal(3, BlockTimes(partial).Count);

        // The tag was taken before the clock moved, so it must no longer match: the answer is 200
        // with the new index, not 304.
        using var conditional = new HttpRequestMessage(HttpMethod.Get, _server.BaseUrl + RaceLayout.FilesIndex);
        conditional.Headers.IfNoneMatch.Add(before.Headers.ETag!);
        Assert.Equal(HttpStatusCode.OK, (await _http.SendAsync(conditional)).StatusCode);

        _clock.UtcNow = _clock.UtcNow.AddHours(11); // past 21:00: the day is complete
        Assert.Contains("pos_20300310.bin", (await Index()).files_data);

        // By now the whole race is in the past, so the index must hold as many position files and
        // arrivals as the one on disk.
        _clock.UtcNow = _clock.UtcNow.AddDays(200);
        index = await Index();
        var onDisk = Json.Deserialize<FilesIndex>(File.ReadAllBytes(Path.Combine(race.Folder, RaceLayout.FilesIndex)));
        Assert.Equal(onDisk.files_data.Count, index.files_data.Count);
        // Dropping the four characters of "pos_" leaves the date; an underscore after that would
        // mark a partial day.
        Assert.All(index.files_data, n => Assert.DoesNotContain(n[4..], "_", StringComparison.Ordinal));
        Assert.Equal(onDisk.status.Count, index.status.Count);
        Assert.All(index.status, s => Assert.InRange(Json.ParseIso(s.time_status), 0, _clock.UtcNow.ToUnixTimeSeconds()));
        var medias = Json.Deserialize<MediaList>(await _http.GetByteArrayAsync(_server.BaseUrl + RaceLayout.ConfigFolder + RaceLayout.MediaListFile));
        // Media times are in minutes, hence the factor of 60 before comparing them with Unix
        // seconds.
        Assert.All(medias.skippers.SelectMany(s => s.medias), m => Assert.InRange(m.ts * 60, Json.ParseIso("2030-03-09T13:00:00Z"), _clock.UtcNow.ToUnixTimeSeconds()));
    }

    /// <summary>
    /// Skips 4 leading bytes, then walks the blocks: an 8-byte little-endian time, a 4-byte payload
    /// length, and the payload. A block at offset 4 with a 100-byte payload puts the next one at 4
    /// + 12 + 100 = 116.
    /// </summary>
    private static List<long> BlockTimes(byte[] file)
    {
        var times = new List<long>();
        for (int offset = 4; offset < file.Length; offset += 12 + (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(offset + 8)))
            times.Add((long)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(offset)));
        return times;
    }
}
