/*
 * Fuzzes the position and wind parsers with seeded random input and compares what they store with
 * two small reference readers. Each round builds a valid file with the race server's writers,
 * damages it through Mutate and feeds it to a fresh DataScene. The offset helpers walk the intact
 * seed to tell Mutate where the sensitive fields lie. Both tests also tally the parse outcomes, so
 * a run in which the mutations stopped reaching some outcome fails.
 */
using System.Buffers.Binary;
using Orivane.Data;
using Orivane.Engine;
using Orivane.RaceServer.Formats;

namespace Orivane.Tests.Data;

/// <summary>
/// Thousands of random and mutated files: the parsers never throw, store exactly what a plain sequential
/// reading of the bytes gives (nothing from outside the file), report how the parse ended and move on.
/// </summary>
public sealed class CorruptFilesTests
{
    /// <summary>
    /// A fixed seed makes each run produce the same files, so the file number in a failure message
    /// can be reproduced. Adding, removing or reordering a random draw changes all the files after
    /// it.
    /// </summary>
    private const int Seed = 20161106;
    private const int Files = 3000;

    [Fact]
    public void Corrupt_position_files_never_throw_and_store_only_what_the_bytes_hold()
    {
        var rng = new Random(Seed);
        var seen = new Dictionary<FileParseOutcome, int>();
        for (int i = 0; i < Files; i++)
        {
            byte[] file = Mutate(rng, PositionSeed(rng), PositionFieldOffsets);
            // A new scene per file keeps the stores empty at the start; otherwise data from
            // earlier rounds would show up in the comparison.
            using var scene = new DataScene();
            var outcomes = new List<FileParseOutcome>();
            // The handler stays attached for the follow-up file too, which is why the last outcome
            // is read with [^1] further down.
            scene.data.PositionFileParsed += (_, o) => outcomes.Add(o);
            using LogCapture log = Log.Capture();

            try
            {
                scene.RunToEnd("fuzz", file);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"file {i} ({Convert.ToHexString(file)}) threw {e}");
            }

            var expected = ReferencePositions.Read(file);
            // A single-element list also proves that the event is raised exactly once per file,
            // however the parse ends.
            Assert.Equal([expected.outcome], outcomes);
            seen[expected.outcome] = seen.GetValueOrDefault(expected.outcome) + 1;
            // Ids are compared apart from the values because an actor can be registered with
            // nothing stored under it, for example when its fix count is zero or its times are
            // implausible.
            Assert.Equal(expected.rankingIds.Order(), scene.data.ActorRankings.Keys.Order());
            Assert.Equal(expected.positionIds.Order(), scene.data.ActorsPositions.Keys.Order());
            var stored = scene.data.ActorsPositions.SelectMany(a => a.Value._dataList.Select(s => (a.Key, s._timestamp, s._data.latitude, s._data.longitude)));
            // Floats are compared exactly, without tolerance, so the reference has to decode with
            // the same order of operations and the same casts as the parser.
            Assert.Equal(expected.fixes.Select(f => (f.Key.id, f.Key.time, f.Value.lat, f.Value.lon)).Order(), stored.Order());
            var ranks = scene.data.ActorRankings.SelectMany(a => a.Value._dataList.Select(s => (a.Key, s._timestamp, s._data.rank)));
            Assert.Equal(expected.ranks.Select(r => (r.Key.id, r.Key.time, r.Value)).Order(), ranks.Order());

            // The next file of the queue still parses.
            scene.RunToEnd("next", PositionFileWriter.Build([new PositionBlock(5, [new ActorReport(60000, new RankingFields(), [new PositionFix(5, 1, 1)])])]));
            Assert.Equal(FileParseOutcome.Complete, outcomes[^1]);
            Assert.True(scene.data.ActorsPositions["60000"].HasData);
            if (expected.outcome != FileParseOutcome.Complete)
                Assert.NotEmpty(log.Messages);
        }
        // Every way the bytes can end a parse was exercised (a failed handling is not one of them).
        Assert.All(Enum.GetValues<FileParseOutcome>().Where(o => o != FileParseOutcome.Failed), o => Assert.True(seen.GetValueOrDefault(o) > 10, $"{o}: {seen.GetValueOrDefault(o)}"));
    }

    [Fact]
    public void Corrupt_wind_files_never_throw_store_only_their_own_grids_and_the_next_file_is_requested()
    {
        // A different seed from the position test, yet just as repeatable.
        var rng = new Random(Seed + 1);
        var seen = new Dictionary<FileParseOutcome, int>();
        int withGrids = 0;
        for (int i = 0; i < Files; i++)
        {
            byte[] file = Mutate(rng, WindSeed(rng), WindFieldOffsets);
            using var scene = new DataScene();
            var downloads = new FakeDownloads();
            scene.data.downloadBytes = downloads.Function;
            // Two names are queued so that the second request shows the queue moving on after the
            // first answer, whatever that answer held.
            scene.data.wind._windHaveToBeDownloaded.AddRange(["w_20161107_fuzz", "w_20161107_next"]);
            scene.data.WindFileParsed += (_, o) => seen[o] = seen.GetValueOrDefault(o) + 1;
            scene.data.LoadWeathers(["20161107"]);

            try
            {
                // Only the first request is answered. The second stays pending, so each round
                // counts the outcome of one file.
                downloads.Complete(_ => file);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"file {i} ({Convert.ToHexString(file)}) threw {e}");
            }

            // Checked straight after the answer: the next request has to be made by the time
            // Complete returns.
            Assert.Equal(["w_20161107_fuzz", "w_20161107_next"], downloads.requestedFiles);
            Dictionary<(byte, long), byte[]> expected = ReferenceWind.Read(file);
            // The comparison runs one way. The reference does not judge times or bounds, so the
            // parser may store fewer grids, but a grid the reference lacks fails on the dictionary
            // lookup.
            foreach (var (area, grids) in scene.data.WindDataList)
            {
                // A grid repeated for the same area and time must not enter the index twice.
                Assert.Equal(scene.data.WindIndex[area].Indices.Distinct(), scene.data.WindIndex[area].Indices);
                foreach (var (time, grid) in grids)
                    Assert.Equal(expected[(area, time)], grid._elements);
            }
            if (scene.data.WindDataList.Values.Any(g => g.Count > 0))
                withGrids++;
        }
        Assert.All(Enum.GetValues<FileParseOutcome>().Where(o => o != FileParseOutcome.Failed), o => Assert.True(seen.GetValueOrDefault(o) > 10, $"{o}: {seen.GetValueOrDefault(o)}"));
        // The loop above passes trivially when nothing is stored, so more than 750 of the 3000
        // files must have produced a grid.
        Assert.True(withGrids > Files / 4, $"{withGrids} files stored grids");
    }

    private static byte[] PositionSeed(Random rng)
    {
        var blocks = new List<PositionBlock>();
        long time = 1_479_000_000 + rng.Next(100_000);
        // One to four blocks, four hours apart. Fixes reach back at most 90 minutes from their
        // block, so blocks of an unmutated seed never share a fix time.
        for (int b = rng.Next(1, 5); b > 0; b--, time += 4 * 3600)
        {
            var actors = new List<ActorReport>();
            // Zero actors and zero fixes are both possible, and a number may come up twice in a
            // block, which exercises overwriting under the same id and time.
            for (int a = rng.Next(0, 4); a > 0; a--)
            {
                var fixes = Enumerable.Range(0, rng.Next(0, 5))
                    .Select(f => new PositionFix(time - 1800 * f, rng.NextDouble() * 180 - 90, rng.NextDouble() * 360 - 180)).ToArray();
                actors.Add(new ActorReport((ushort)rng.Next(1, 40), new RankingFields { Rank = (byte)rng.Next(1, 30) }, fixes));
            }
            blocks.Add(new PositionBlock(time, actors));
        }
        return PositionFileWriter.Build(blocks);
    }

    private static byte[] WindSeed(Random rng)
    {
        var grids = new List<WindGrid>();
        for (int g = rng.Next(1, 5); g > 0; g--)
        {
            // Small grids keep the headers a large share of the bytes, so random flips hit them
            // often.
            ushort columns = (ushort)rng.Next(1, 6), rows = (ushort)rng.Next(1, 5);
            var cells = new byte[2 * columns * rows];
            rng.NextBytes(cells);
            float west = rng.Next(-180, 180);
            // The second longitude lies between 20 below and 39 above west, so empty and reversed
            // spans occur. Times fall on three-hour steps from 2016-11-07T00:00Z, and repeats of
            // an area and time are possible.
            grids.Add(new WindGrid((byte)rng.Next(0, 3), 1_478_476_800 + 10_800L * rng.Next(0, 30), west, west + rng.Next(-20, 40),
                rng.Next(-80, 0), rng.Next(0, 80), columns, rows, cells));
        }
        return WindFileWriter.Build(grids);
    }

    // Offsets, in a freshly written seed, of the length and count fields whose corruption matters most.
    private static IEnumerable<(int offset, int width)> PositionFieldOffsets(byte[] file)
    {
        // Skips the 4-byte version. Each block then gives its 8-byte time, its 4-byte length and
        // the one-byte fix count of each actor. With one actor and one fix the results are (4, 8),
        // (12, 4) and (72, 1).
        int index = 4;
        while (index + 12 <= file.Length)
        {
            yield return (index, 8);
            yield return (index + 8, 4);
            // The length field leaves out the 12-byte block header, hence the addition. It is used
            // unchecked, so this walk is only valid on a seed that has not been damaged yet.
            int end = index + 12 + BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(index + 8));
            for (int r = index + 12; r + 57 <= end; r += 57 + 12 * file[r + 56])
                yield return (r + 56, 1);
            index = end;
        }
    }

    private static IEnumerable<(int offset, int width)> WindFieldOffsets(byte[] file)
    {
        // A record is a 29-byte header plus two bytes per cell, with the two 16-bit dimensions at
        // 25 and 27. The walk relies on those being intact.
        for (int g = 4; g + 29 <= file.Length; g += 29 + 2 * BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(g + 25)) * BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(g + 27)))
        {
            // Two 4-byte fields right after the area byte and the 8-byte time; the dimensions
            // follow below.
            yield return (g + 9, 4);
            yield return (g + 13, 4);
            yield return (g + 25, 2);
            yield return (g + 27, 2);
        }
    }

    private static byte[] Mutate(Random rng, byte[] seed, Func<byte[], IEnumerable<(int offset, int width)>> fields)
    {
        byte[] file = (byte[])seed.Clone();
        switch (rng.Next(7))
        {
            case 0: // bit flips
                // The length test guards against indexing an empty array. The same bit can be
                // drawn twice and so be restored, which leaves some files valid.
                for (int k = rng.Next(1, 9); k > 0 && file.Length > 0; k--)
                    file[rng.Next(file.Length)] ^= (byte)(1 << rng.Next(8));
                break;
            case 1: // truncation
                // The upper bound is Length + 1, so the cut can leave nothing at all or the whole
                // file.
                file = file[..rng.Next(file.Length + 1)];
                break;
            // Two of the seven draws land here, giving field damage double weight. The offsets are
            // turned into an array before any byte changes, because the iterator reads lengths
            // from the same buffer.
            case 2: // huge or random lengths and counts
            case 3:
                (int offset, int width)[] candidates = fields(file).ToArray();
                if (candidates.Length == 0)
                    break;
                var (at, size) = candidates[rng.Next(candidates.Length)];
                if (rng.Next(2) == 0)
                    file.AsSpan(at, size).Fill(0xFF);
                else
                    rng.NextBytes(file.AsSpan(at, size));
                break;
            case 4: // garbage after a valid header
                // At least four bytes, so that the version copied from the seed fits and the
                // parser gets past the version check into the noise.
                var garbage = new byte[rng.Next(4, 400)];
                rng.NextBytes(garbage);
                file.AsSpan(0, 4).CopyTo(garbage);
                file = garbage;
                break;
            case 5: // flips then truncation
                for (int k = rng.Next(1, 4); k > 0 && file.Length > 0; k--)
                    file[rng.Next(file.Length)] ^= (byte)(1 << rng.Next(8));
                file = file[..rng.Next(file.Length + 1)];
                break;
            default: // pure noise, any version
                // Zero to 63 bytes, which also yields empty files and ones too short for a
                // version.
                file = new byte[rng.Next(0, 64)];
                rng.NextBytes(file);
                break;
        }
        return file;
    }

    /// <summary>A plain sequential reading of a position file that stops at the first field passing the end.</summary>
    private static class ReferencePositions
    {
        public static (FileParseOutcome outcome, HashSet<string> rankingIds, HashSet<string> positionIds,
            Dictionary<(string id, long time), (float lat, float lon)> fixes, Dictionary<(string id, long time), byte> ranks) Read(byte[] f)
        {
            var rankingIds = new HashSet<string>();
            var positionIds = new HashSet<string>();
            var fixes = new Dictionary<(string, long), (float, float)>();
            var ranks = new Dictionary<(string, long), byte>();
            // The order of these checks decides the outcome: an empty file is Empty rather than
            // Truncated, and one to three bytes are Truncated before any version is looked at.
            if (f.Length == 0)
                return (FileParseOutcome.Empty, rankingIds, positionIds, fixes, ranks);
            if (f.Length < 4)
                return (FileParseOutcome.Truncated, rankingIds, positionIds, fixes, ranks);
            if (BitConverter.ToUInt32(f, 0) != 3)
                return (FileParseOutcome.WrongVersion, rankingIds, positionIds, fixes, ranks);

            // Positions are long because a corrupt length can be close to 2^32 and would overflow
            // an int when added.
            long index = 4;
            while (index < f.Length)
            {
                if (index + 12 > f.Length)
                    return (FileParseOutcome.Truncated, rankingIds, positionIds, fixes, ranks);
                long t = (long)BitConverter.ToUInt64(f, (int)index);
                long end = 12 + (long)BitConverter.ToUInt32(f, (int)index + 8);
                long local = 12;
                // A record that begins before the declared end is read whole even if it runs past
                // it. With length 60 and counts of zero, end is 72: the first record takes local
                // to 69, so a second is read and local becomes 126.
                while (local < end)
                {
                    long r = index + local;
                    // The ranking needs only the first 56 bytes. A file that ends just before the
                    // count byte therefore keeps the ranking but registers no position id.
                    if (r + 56 > f.Length)
                        return (FileParseOutcome.Truncated, rankingIds, positionIds, fixes, ranks);
                    string id = BitConverter.ToUInt16(f, (int)r).ToString();
                    if (Plausible(t))
                    {
                        rankingIds.Add(id);
                        ranks[(id, t)] = f[r + 2];
                    }
                    if (r + 57 > f.Length)
                        return (FileParseOutcome.Truncated, rankingIds, positionIds, fixes, ranks);
                    int count = f[r + 56];
                    // Registered before any fix is read and whatever the block time, so the id
                    // remains even if the first fix is cut off.
                    positionIds.Add(id);
                    local += 57;
                    for (int k = 0; k < count; k++)
                    {
                        long x = index + local;
                        if (x + 12 > f.Length)
                            return (FileParseOutcome.Truncated, rankingIds, positionIds, fixes, ranks);
                        // Raw 0 gives -90, 2147483647 gives 0 and 4294967294 gives 90. The product
                        // is computed in double and cast to float before the subtraction; another
                        // order could round differently and break the exact comparison.
                        float lat = (float)(BitConverter.ToUInt32(f, (int)x) * 180.0 / 4294967294.0) - 90f;
                        float lon = (float)(BitConverter.ToUInt32(f, (int)x + 4) * 360.0 / 4294967294.0) - 180f;
                        // A random block time can be near the limits of long, so the sum is
                        // allowed to wrap; the result is then judged like any other time.
                        long time = unchecked(t + BitConverter.ToInt32(f, (int)x + 8));
                        // The fix's own time counts, not the block's: a block at -30 with an
                        // offset of 60 stores a fix at 30 although its ranking is dropped.
                        if (Plausible(time))
                            fixes[(id, time)] = (lat, lon);
                        local += 12;
                    }
                }
                // Advances by the bytes actually read, not by the declared length, so a wrong
                // length shifts where the next block is looked for.
                index += local;
            }
            return (FileParseOutcome.Complete, rankingIds, positionIds, fixes, ranks);
        }

        /// <summary>From 1970 to the end of 2099: times outside are corrupt and never stored.</summary>
        private static bool Plausible(long time) => time >= 0 && time < 4_102_444_800;
    }

    /// <summary>Every complete grid record of a wind file, the last one winning for an (area, time).</summary>
    private static class ReferenceWind
    {
        public static Dictionary<(byte, long), byte[]> Read(byte[] f)
        {
            var grids = new Dictionary<(byte, long), byte[]>();
            if (f.Length < 4 || BitConverter.ToUInt32(f, 0) != 2)
                return grids;
            for (long g = 4; g + 29 <= f.Length;)
            {
                // The 2L makes the product long: 65535 by 65535 cells need 8,589,672,450 bytes,
                // more than an int holds.
                long cells = 2L * BitConverter.ToUInt16(f, (int)g + 25) * BitConverter.ToUInt16(f, (int)g + 27);
                // An incomplete last grid ends the reading, and the grids before it are kept.
                if (g + 29 + cells > f.Length)
                    break;
                grids[(f[g], (long)BitConverter.ToUInt64(f, (int)g + 1))] = f[(int)(g + 29)..(int)(g + 29 + cells)];
                // At least 29 bytes are consumed even when a dimension is zero, so the loop always
                // ends.
                g += 29 + cells;
            }
            return grids;
        }
    }
}
