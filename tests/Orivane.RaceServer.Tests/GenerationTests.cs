/*
 * Checks a generated race from the simulated tracks through the rankings and wind to the files
 * written in its folder. The SmallRace fixture, shared through the xUnit collection, offers the
 * same race twice: in memory through its report, and on disk through its folder. Most checks set
 * one view against another, such as rankings recomputed from track points, or index entries
 * matched with arrivals and with the files present. The tests must leave the fixture's folder as
 * they find it; the one that compares two generations writes to temporary folders of its own.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Orivane.RaceServer.Generation;
using Orivane.RaceServer.Geo;
using Orivane.RaceServer.Simulation;

namespace Orivane.RaceServer.Tests;

[Collection(nameof(SmallRace))]
public class GenerationTests(SmallRace race)
{
    private RaceSimulation Simulation => race.Report.Race;

    /// <summary>
    /// Read and parsed from disk at each access, so a test that needs it repeatedly keeps it in a
    /// local.
    /// </summary>
    private FilesIndex Index => Json.Deserialize<FilesIndex>(File.ReadAllBytes(Path.Combine(race.Folder, RaceLayout.FilesIndex)));

    [Fact]
    public void Every_fix_is_at_sea_north_of_the_ice_limit_and_every_leg_stays_at_sea()
    {
        foreach (var track in Simulation.Tracks)
            for (int i = 0; i < track.Points.Count; i++)
            {
                var p = new GeoPoint(track.Points[i].Latitude, track.Points[i].Longitude);
                Assert.True(LandMask.World.IsSea(p), $"boat {track.Entrant.Id} fix {i} on land at {p}");
                Assert.True(Course.IsNorthOfIceLimit(p), $"boat {track.Entrant.Id} fix {i} south of the ice limit at {p}");
                // Two fixes at sea can still have land between them, so the leg from the previous
                // fix is checked too. The first fix has no such leg.
                if (i > 0)
                    Assert.True(LandMask.World.IsLegAtSea(new GeoPoint(track.Points[i - 1].Latitude, track.Points[i - 1].Longitude), p),
                        $"boat {track.Entrant.Id} leg {i} crosses land");
            }
    }

    [Fact]
    public void Speeds_are_within_the_polar_and_headings_match_successive_fixes()
    {
        foreach (var track in Simulation.Tracks)
            for (int i = 1; i < track.Points.Count; i++)
            {
                // Speed and Heading on a fix describe the leg that arrives at it, hence b's values
                // are compared with the way from a to b.
                var (a, b) = (track.Points[i - 1], track.Points[i]);
                Assert.InRange(b.Speed, 0, Polar.MaxSpeed);
                double hours = (b.Time - a.Time) / 3600.0;
                double legNm = GeoMath.DistanceNm(new(a.Latitude, a.Longitude), new(b.Latitude, b.Longitude));
                // The third argument is a tolerance: 0.05 plus a thousandth of the leg. At speed
                // 10 over half an hour the leg should be 5 miles, give or take 0.055.
                Assert.Equal(b.Speed * hours, legNm, 0.05 + 0.001 * legNm);
                // Between nearly coincident points a tiny difference in position swings the
                // bearing widely, so very short legs are left out.
                if (legNm > 0.1)
                {
                    double bearing = GeoMath.BearingDeg(new(a.Latitude, a.Longitude), new(b.Latitude, b.Longitude));
                    // AngleDiff takes care of the wrap at north, where a plain subtraction of
                    // 359.8 and 0.1 would look like a huge error.
                    Assert.InRange(System.Math.Abs(GeoMath.AngleDiff(bearing, b.Heading)), 0, 0.5);
                }
            }
    }

    // Gybes and bearings away are spread over several fixes; only a tack, through the wind, turns at once, and only
    // an escape from land or ice may turn further.
    [Theory]
    [InlineData(180, 270, 45, 215)]  // a gybe downwind, wind from the north-east: a curve
    [InlineData(270, 180, 45, 235)]
    [InlineData(350, 20, 0, 20)]     // a small change: at once
    [InlineData(45, 315, 0, 315)]    // a tack through the wind: at once
    [InlineData(10, 100, 180, 45)]   // bearing away across the wind's side: a curve
    public void A_boat_turns_gradually_except_through_the_wind(double last, double wanted, double windFrom, double expected) =>
        Assert.Equal(expected, BoatSimulator.Turn(last, wanted, windFrom, 15), 6);

    [Fact]
    public void Tracks_turn_sharply_only_to_tack_or_to_keep_off_land_and_ice()
    {
        int corners = 0, legs = 0;
        // Starting at 2 compares the headings of two real legs: point 0 has none arriving at it.
        foreach (var track in Simulation.Tracks)
            for (int i = 2; i < track.Points.Count; i++)
            {
                var (a, b, c) = (track.Points[i - 2], track.Points[i - 1], track.Points[i]);
                // Boats that are stopped or barely moving count neither as legs nor as corners;
                // otherwise the wait on the line would dilute the ratio.
                if (b.Speed < 1 || c.Speed < 1)
                    continue;
                legs++;
                double turn = System.Math.Abs(GeoMath.AngleDiff(c.Heading, b.Heading));
                // The half degree of slack keeps a turn made exactly at the limit from counting as
                // sharp. With 3,800 legs, the final check accepts 15 such corners (15 × 250 =
                // 3,750) and rejects 16 (4,000).
                if (turn > BoatSimulator.MaxTurnPerStepDeg + 0.5)
                    corners++;
            }
        // Tacks and escapes from land or ice: about one leg in 380 here, against one in 140 with every turn made on a fix.
        Assert.True(corners * 250 < legs, $"{corners} sharp turns in {legs} legs");
    }

    // The clock starts at the availability time, an hour before the gun: the boats are on the line by then and
    // leave it only at the gun, and the first block publishes that wait.
    [Fact]
    public void Boats_wait_on_the_line_from_the_availability_time_until_the_gun()
    {
        long available = RaceSimulation.ToUnix(RaceSimulation.AvailableUtc);
        var firstBlock = new Rankings(Simulation).Block(Rankings.BlockTimes(Simulation.StartTime, Simulation.LastFixTime)[0]);
        foreach (var track in Simulation.Tracks)
        {
            Assert.Equal(available, track.Points[0].Time);
            // The comparison includes the fix at the gun itself, so the last item must fall
            // exactly on the start time, and the list's count is the index of the first fix after
            // it.
            var beforeGun = track.Points.TakeWhile(p => p.Time <= Simulation.StartTime).ToList();
            Assert.Equal(Simulation.StartTime, beforeGun[^1].Time);
            Assert.All(beforeGun, p => Assert.Equal((track.Points[0].Latitude, track.Points[0].Longitude), (p.Latitude, p.Longitude)));
            Assert.True(track.Points[beforeGun.Count].Speed > 0, $"boat {track.Entrant.Id} sails from the gun");
            var fixes = firstBlock.Actors.Single(a => a.ActorNumber == track.Entrant.Id).Fixes;
            Assert.Equal(available, fixes[0].Time);
        }
    }

    [Fact]
    public void Boats_finish_in_about_seventy_five_to_a_hundred_days_and_some_retire()
    {
        // Days are counted from the gun, not from the earlier availability time, and boats without
        // an arrival are left out.
        var days = Simulation.Tracks.Where(t => t.ArrivalTime.HasValue).Select(t => (t.ArrivalTime!.Value - Simulation.StartTime) / 86400.0).ToList();
        Assert.NotEmpty(days);
        Assert.InRange(days.Min(), 65, 90);
        Assert.InRange(days.Max(), 65, 125);
        Assert.Contains(Simulation.Tracks, t => t.RetirementTime.HasValue);
        Assert.Contains(Simulation.Tracks, t => t.Points.Any(p => p.Status == 4));
    }

    [Fact]
    public void At_every_ranking_time_ranks_run_from_one_with_finishers_first_then_by_distance_to_finish()
    {
        var rankings = new Rankings(Simulation);
        // Carries the finishers from one ranking time to the next, so the block times must be
        // walked in ascending order.
        var lastFinished = new HashSet<ushort>();
        foreach (long t in Rankings.BlockTimes(Simulation.StartTime, Simulation.LastFixTime))
        {
            Assert.Contains(DateTime.UnixEpoch.AddSeconds(t).Hour, Rankings.RankingHours);
            var block = rankings.Block(t);
            var ranked = block.Actors.Where(a => a.Ranking.Rank.HasValue).OrderBy(a => a.Ranking.Rank).ToList();
            // Ranks must be dense and unique: three ranked boats give exactly 1, 2, 3, so a tie or
            // a gap fails.
            Assert.Equal(Enumerable.Range(1, ranked.Count).Select(r => (byte)r), ranked.Select(a => a.Ranking.Rank!.Value));
            // Statuses 2 and 4 are ranked together by distance to finish; equal distances between
            // neighbours are allowed.
            var racing = ranked.Where(a => a.Ranking.Status is 2 or 4).ToList();
            Assert.True(racing.Zip(racing.Skip(1)).All(p => p.First.Ranking.DistanceToFinish <= p.Second.Ranking.DistanceToFinish));
            // The leading run of status 6 equals their total only when none comes later: 6, 6, 2
            // gives 2 and 2, but 6, 2, 6 gives 1 and 2.
            Assert.True(ranked.TakeWhile(a => a.Ranking.Status == 6).Count() == ranked.Count(a => a.Ranking.Status == 6), "finishers rank first");
            Assert.All(block.Actors.Where(a => a.Ranking.Status == 7), a => Assert.Null(a.Ranking.Rank));
            var finished = block.Actors.Where(a => a.Ranking.Status == 6).Select(a => a.ActorNumber).ToHashSet();
            // The first argument is the expected subset: a boat once reported finished must still
            // be so in every later block.
            Assert.Superset(lastFinished, finished);
            lastFinished = finished;
        }
    }

    [Fact]
    public void Four_and_twenty_four_hour_figures_agree_with_the_track()
    {
        var rankings = new Rankings(Simulation);
        var times = Rankings.BlockTimes(Simulation.StartTime, Simulation.LastFixTime);
        foreach (long t in times)
        {
            var block = rankings.Block(t);
            // Skipping the first two days puts the whole 24-hour window at least a day after the
            // gun, clear of the wait on the line.
            if (t < Simulation.StartTime + 2 * 86400) continue;
            foreach (var actor in block.Actors.Where(a => a.Ranking.Status == 2))
            {
                var track = Simulation.Tracks.Single(x => x.Entrant.Id == actor.ActorNumber);
                var now = track.Points[track.IndexAt(t)];
                var then = track.Points[track.IndexAt(t - 24 * 3600)];
                // The point at the window's start is excluded because its LegDistance was sailed
                // before the window opened; the one at its end is included.
                double sailed = track.Points.Where(p => p.Time > then.Time && p.Time <= now.Time).Sum(p => p.LegDistance);
                Assert.Equal(sailed, actor.Ranking.Distance24h, 0.01 * sailed + 0.01);
                // For 240 miles sailed in 24 hours the expected speed is 10, with a tolerance of
                // 0.11: one percent plus 0.01.
                Assert.Equal(sailed / 24, actor.Ranking.Speed24h!.Value, 0.01 * sailed / 24 + 0.01);
                // This figure is the drop in distance to finish over the window, divided by 24, so
                // it turns negative if the boat ends up farther away.
                Assert.Equal((then.DistanceToFinish - now.DistanceToFinish) / 24, actor.Ranking.Vmg24h, 0.05);
                Assert.True(actor.Ranking.Distance4h <= actor.Ranking.Distance24h);
                Assert.InRange(actor.Ranking.Wind10mSpeed!.Value, 0, 100);
                Assert.InRange(actor.Ranking.MeanSeaLevelPressure!.Value, 940, 1050);
                Assert.InRange(actor.Ranking.CloudCover!.Value, 0, 100);
                Assert.InRange(actor.Ranking.SeaSurfaceTemperature!.Value, -2, 31);
            }
        }
    }

    [Fact]
    public void Arrivals_in_the_files_index_match_the_boats_reported_finished()
    {
        var index = Index;
        var finishers = Simulation.Tracks.Where(t => t.ArrivalTime.HasValue).ToList();
        // Ids are sorted as text on both sides, so "10" before "2" does no harm and the order of
        // entries in the index is not tested.
        Assert.Equal(finishers.Select(t => t.Entrant.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Order(),
            index.status.Select(s => s.actor_id).Order());
        foreach (var track in finishers)
        {
            var status = index.status.Single(s => s.actor_id == track.Entrant.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(track.ArrivalTime, Json.ParseIso(status.time_status));
            Assert.Equal(6, track.Points[^1].Status);
            Assert.Equal(0, track.Points[^1].DistanceToFinish);
            // A finisher's remaining distance is set to 0 although its last point may lie up to
            // 2.1 miles from the finish.
            Assert.InRange(GeoMath.DistanceNm(new(track.Points[^1].Latitude, track.Points[^1].Longitude), Course.Finish), 0, 2.1);
        }
        Assert.All(Simulation.Tracks.Where(t => !t.ArrivalTime.HasValue), t => Assert.DoesNotContain(t.Points, p => p.Status == 6));
    }

    [Fact]
    public void The_files_index_lists_one_position_file_per_day_whose_blocks_fall_on_that_day()
    {
        var index = Index;
        // Only the directory listing is sorted here, so the index must itself list the names in
        // that order, with none missing or extra.
        Assert.Equal(index.files_data, Directory.GetFiles(Path.Combine(race.Folder, RaceLayout.PositionFolder)).Select(Path.GetFileName).Order());
        foreach (string name in index.files_data)
        {
            var bytes = File.ReadAllBytes(Path.Combine(race.Folder, RaceLayout.PositionFolder, name));
            Assert.Equal(3u, BinaryPrimitives.ReadUInt32LittleEndian(bytes));
            // After the 4-byte opening number, each block holds an 8-byte time, a 4-byte payload
            // length and the payload. A length of 100 therefore moves the offset by 112.
            for (int offset = 4; offset < bytes.Length;)
            {
                long t = (long)BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(offset));
                Assert.Equal(name, RaceFiles.PositionFile(RaceFiles.Day(t)));
                offset += 12 + (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(offset + 8));
                // A wrong length would carry the offset past the end; landing exactly on the end
                // is what closes the walk.
                Assert.InRange(offset, 0, bytes.Length);
            }
        }
    }

    [Fact]
    public void Wind_files_are_selectable_by_the_date_between_their_first_two_underscores()
    {
        var index = Index;
        // The added 1 covers the day in progress: two and a half days after the start give offsets
        // 0, 1 and 2.
        var raceDays = Enumerable.Range(0, (int)((Simulation.LastFixTime - Simulation.StartTime) / 86400) + 1)
            .Select(d => RaceFiles.Day(Simulation.StartTime + d * 86400L));
        foreach (var day in raceDays)
        {
            string text = day.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
            // Only the text before the second underscore is searched: "wind_20300309_00.bin" is
            // cut to "wind_20300309". Single also demands that no two files match the same day.
            string name = Assert.Single(index.files_wind, n => n[..n.IndexOf('_', n.IndexOf('_') + 1)].Contains(text, StringComparison.Ordinal));
            var bytes = File.ReadAllBytes(Path.Combine(race.Folder, RaceLayout.WindFolder, name));
            Assert.Equal(2u, BinaryPrimitives.ReadUInt32LittleEndian(bytes));
            int grids = 0;
            for (int offset = 4; offset < bytes.Length; grids++)
            {
                Assert.Equal(day, RaceFiles.Day((long)BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(offset + 1))));
                // Each grid is a 29-byte header, with its time at byte 1 and two 16-bit dimensions
                // at bytes 25 and 27, then two bytes per cell. A 10 by 5 grid takes 29 + 100 = 129
                // bytes.
                offset += 29 + 2 * BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(offset + 25)) * BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(offset + 27));
                Assert.InRange(offset, 0, bytes.Length);
            }
            Assert.Equal(WindFiles.ForecastsPerDay, grids);
        }
    }

    [Fact]
    public void The_wind_field_has_trades_doldrums_and_roaring_forties()
    {
        var wind = Simulation.Wind;
        long t = Simulation.StartTime;
        // Averages 40 samples, each a day later and a step further east, the last exactly on lon1,
        // so that passing weather evens out. Directions can be averaged this way only where they
        // stay clear of north: 350 and 10 would give 180.
        double Mean(double lat, double lon0, double lon1, Func<Weather.WindSample, double> f) =>
            Enumerable.Range(0, 40).Average(i => f(wind.Sample(lat, lon0 + (lon1 - lon0) * i / 39.0, t + i * 86400L)));
        Assert.InRange(Mean(15, -45, -25, s => s.SpeedKnots), 9, 22); // north-east trades
        Assert.InRange(Mean(15, -45, -25, s => s.FromDeg), 20, 100);
        Assert.InRange(Mean(-15, -30, -10, s => s.FromDeg), 90, 170); // south-east trades
        Assert.InRange(Mean(4.5, -30, -20, s => s.SpeedKnots), 0, 9); // doldrums
        Assert.InRange(Mean(-50, 40, 140, s => s.SpeedKnots), 16, 40); // westerlies
        // Requires a mean U of at least 4, a flow toward the east. Averaging a component avoids
        // the wrap that averaging directions would risk.
        Assert.InRange(Mean(-50, 40, 140, s => -s.U), -100, -4);
    }

    [Fact]
    public void The_same_seed_gives_the_same_bytes()
    {
        var options = SmallRace.Options with { Days = 2 };
        var first = Directory.CreateTempSubdirectory("orivane-a-").FullName;
        var second = Directory.CreateTempSubdirectory("orivane-b-").FullName;
        try
        {
            RaceGenerator.Generate(first, options);
            RaceGenerator.Generate(second, options);
            // Paths are made relative because the two roots differ. The lists are compared first,
            // since the loop below walks only the first folder's files and would miss an extra one
            // in the second.
            var files = Directory.GetFiles(first, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(first, f)).Order().ToList();
            Assert.Equal(files, Directory.GetFiles(second, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(second, f)).Order());
            foreach (string file in files)
                Assert.True(SHA256.HashData(File.ReadAllBytes(Path.Combine(first, file))).AsSpan()
                    .SequenceEqual(SHA256.HashData(File.ReadAllBytes(Path.Combine(second, file)))), file);
        }
        finally
        {
            Directory.Delete(first, true);
            Directory.Delete(second, true);
        }
    }

    [Fact]
    public void The_configuration_names_only_pictures_and_packages_the_race_folder_holds()
    {
        var config = Json.Deserialize<RaceConfig>(File.ReadAllBytes(Path.Combine(race.Folder, RaceLayout.ConfigFolder, RaceLayout.ConfigFile)));
        Assert.Equal(SmallRace.Boats, config.actors.Count);
        Assert.Equal(2, config.ghosts.Count);
        Assert.Contains(config.virtualities.lines, l => l.name == "orthodromie");
        Assert.False(string.IsNullOrEmpty(config.message.fr) || string.IsNullOrEmpty(config.message.en));
        string stream = Path.Combine(race.Folder, RaceLayout.StreamFolder);
        foreach (var actor in config.actors)
        {
            Assert.True(File.Exists(Path.Combine(stream, actor.photo)), actor.photo);
            Assert.True(File.Exists(Path.Combine(stream, ConfigDocuments.FlagPath(actor.nationality))), actor.nationality);
            Assert.True(File.Exists(Path.Combine(race.Folder, RaceLayout.LiveryPackages, actor.boat_texture)), actor.boat_texture);
            // The category is a number written as text and used as an index into
            // config.categories, so the last valid value is the count less one.
            Assert.InRange(int.Parse(actor.categories, System.Globalization.CultureInfo.InvariantCulture), 0, config.categories.Count - 1);
        }
        foreach (string package in new[] { "mer0", "mer1", "mer2", "mer3", "vent1", "vent2", "vent3", "pluie1", "pluie2", "splash" })
        {
            using var zip = new System.IO.Compression.ZipArchive(File.OpenRead(Path.Combine(race.Folder, RaceLayout.SoundPackages, package)));
            Assert.All(zip.Entries, e => Assert.StartsWith(package, e.Name, StringComparison.Ordinal));
            Assert.All(zip.Entries, e => Assert.EndsWith(".wav", e.Name, StringComparison.Ordinal));
        }
        Assert.True(File.Exists(Path.Combine(race.Folder, RaceLayout.LiveryPackages, "default")));
        var medias = Json.Deserialize<MediaList>(File.ReadAllBytes(Path.Combine(race.Folder, RaceLayout.ConfigFolder, RaceLayout.MediaListFile)));
        // Every link resolves but the deliberate faults: a missing picture, a media of an unknown kind, a refused address.
        string[] faults = ["http://race.invalid/" + RaceLayout.StreamFolder + MediaDocuments.MissingPhotoPath, "http://race.invalid/" + RaceLayout.StreamFolder + MediaDocuments.UnknownKindPath, MediaDocuments.RefusedVideoUrl];
        var all = medias.skippers.SelectMany(s => s.medias).Select(m => m.url).ToList();
        // The faults must be shown to be present before they are taken out: Except would silently
        // ignore one that had disappeared from the list.
        Assert.All(faults, f => Assert.Contains(f, all));
        var urls = all.Except(faults).ToList();
        Assert.NotEmpty(urls);
        // Cutting off the host prefix leaves a path relative to the race folder, where the file
        // must exist.
        Assert.All(urls, u => Assert.True(File.Exists(Path.Combine(race.Folder, u["http://race.invalid/".Length..])), u));
        // A ghost's points are separated by spaces, each with three comma-separated fields, as in
        // "a,b,c d,e,f". A doubled or trailing space would yield an empty point and fail.
        Assert.All(config.ghosts, g => Assert.All(g.points.Split(' '), p => Assert.Equal(3, p.Split(',').Length)));
    }
}
