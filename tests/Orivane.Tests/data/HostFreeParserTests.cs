/*
 * Drives PositionFileParser and WindFileParser directly on byte arrays built in memory. The
 * position parser works in slices: a test constructs it over a RaceStore, calls Step with a block
 * counter passed by reference, and reads the store, outcome and newestTime between calls. The wind
 * parser does its work in one Parse call that adds grids to a list the caller owns. For both, a
 * cut input reports Truncated while the data read whole before the cut stay available.
 */
using Orivane.Data;
using Orivane.RaceServer.Formats;
using static Orivane.Tests.Data.PositionFixtures;

namespace Orivane.Tests.Data;

/// <summary>The two parsers on their own: bytes in, decoded samples and an outcome out, no engine host.</summary>
public sealed class HostFreeParserTests
{
    [Fact]
    public void A_position_file_steps_a_hundred_blocks_at_a_time_and_reports_its_newest_time()
    {
        // Each fix lies 60 s after its block, which tells fix times from block times in
        // newestTime: after 100 blocks the newest block is at 1099 and the newest fix at 1159.
        PositionBlock[] blocks = Enumerable.Range(0, 150).Select(i => Block(1000 + i, Actor(4, new PositionFix(1000 + i + 60, 1, 1)))).ToArray();
        var store = new RaceStore();
        var parser = new PositionFileParser("f", File(blocks), store);
        int counter = 0;

        Assert.True(parser.Step(ref counter));
        Assert.Null(parser.outcome);
        Assert.Equal((100, 100, 1000L + 99 + 60), (store.PositionsOf("4")._dataList.Count, store.RankingsOf("4")._dataList.Count, parser.newestTime));

        // The remaining 50 blocks do not reach the next hundred, so Step returns false with the
        // outcome set, and counter goes on from 100 to 150.
        Assert.False(parser.Step(ref counter));
        Assert.Equal(FileParseOutcome.Complete, parser.outcome);
        Assert.Equal((150, 150), (store.PositionsOf("4")._dataList.Count, counter));
        Assert.Equal(1000L + 149 + 60, parser.newestTime);
        Assert.Equal(["4"], store.ActorsPositions.Keys);
    }

    [Fact]
    public void A_step_past_its_deadline_stops_after_the_block_it_began()
    {
        PositionBlock[] blocks = Enumerable.Range(0, 3).Select(i => Block(1000 + i, Actor(4, new PositionFix(1000 + i, 1, 1)))).ToArray();
        var store = new RaceStore();
        var parser = new PositionFileParser("f", File(blocks), store);
        int counter = 0;

        var steps = new List<int>();
        while (parser.outcome is null)
        {
            // A deadline of 0 has already passed, so each call decodes one block. Step returns
            // true even on the third call, which also sets Complete, so the loop has to watch
            // outcome and not the return value.
            Assert.True(parser.Step(ref counter, deadline: 0));
            steps.Add(store.PositionsOf("4")._dataList.Count);
        }

        Assert.Equal([1, 2, 3], steps);
        Assert.Equal(FileParseOutcome.Complete, parser.outcome);
    }

    /// <summary>
    /// Each case is settled by the constructor: no bytes, two of the four version bytes, version 2,
    /// and version 3 with nothing after it, which is a complete file.
    /// </summary>
    public static TheoryData<byte[], FileParseOutcome> Endings => new()
    {
        { [], FileParseOutcome.Empty },
        { [3, 0], FileParseOutcome.Truncated },
        { BitConverter.GetBytes(2u), FileParseOutcome.WrongVersion },
        { BitConverter.GetBytes(3u), FileParseOutcome.Complete },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_file_without_blocks_is_done_before_its_first_step(byte[] bytes, FileParseOutcome outcome)
    {
        var store = new RaceStore();
        var parser = new PositionFileParser("f", bytes, store);
        int counter = 0;

        Assert.Equal(outcome, parser.outcome);
        Assert.False(parser.Step(ref counter));
        // newestTime stays at long.MinValue until a time is read, so it is not a usable time for
        // these files.
        Assert.Equal((0, 0, long.MinValue), (store.ActorsPositions.Count, counter, parser.newestTime));
    }

    [Fact]
    public void A_cut_position_file_keeps_the_records_before_the_cut()
    {
        byte[] whole = File(Block(1000, Actor(5, new PositionFix(1000, 1, 1))), Block(2000, Actor(5, new PositionFix(2000, 2, 2))));
        // Inside the second block's fix: its ranking record is read, its fix is not.
        var store = new RaceStore();
        // A fix takes 12 bytes, so dropping the last 4 leaves 8 of them. Ranking records precede
        // the fixes in a block, which is why the two series end at different blocks.
        var parser = new PositionFileParser("cut", whole[..^4], store);
        int counter = 0;

        parser.Step(ref counter);

        Assert.Equal(FileParseOutcome.Truncated, parser.outcome);
        Assert.Equal([1000L], store.PositionsOf("5")._dataList.Select(s => s._timestamp));
        Assert.Equal([1000L, 2000L], store.RankingsOf("5")._dataList.Select(s => s._data.timestamp));
        Assert.StartsWith("Binaire de position tronqué", parser.error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_wind_file_gives_its_grids_in_order_and_keeps_those_before_a_cut()
    {
        // Three by two cells of two bytes each need 12 bytes. Numbered 1 to 12, they make the last
        // cell, (1, 2), read speed 11 and direction 12.
        var first = new WindGrid(1, 100, -10, 10, 40, 50, 3, 2, [.. Enumerable.Range(1, 12).Select(i => (byte)i)]);
        var second = new WindGrid(2, 200, 0, 5, 0, 5, 2, 2, new byte[8]);
        byte[] file = WindFileWriter.Build([first, second]);
        var grids = new List<DecodedGrid>();

        Assert.Equal(FileParseOutcome.Complete, WindFileParser.Parse("w", file, grids));
        Assert.Equal([(1, 100L), (2, 200L)], grids.Select(g => ((int)g.AreaId, g.Time)));
        Assert.Equal((11, 12), (grids[0].Grid.Get(1, 2)!.Speed, grids[0].Grid.Get(1, 2)!.Direction));

        grids.Clear();
        // One missing byte loses the whole second grid, not just its last cell.
        Assert.Equal(FileParseOutcome.Truncated, WindFileParser.Parse("w", file[..^1], grids));
        Assert.Equal([(byte)1], grids.Select(g => g.AreaId));
    }
}
