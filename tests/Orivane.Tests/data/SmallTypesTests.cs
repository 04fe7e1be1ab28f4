/*
 * Checks the small data holders: position, time index, wind cell grid and ranking record. The
 * tests build their objects directly, with no scene or host, so a failure points at the type
 * itself. Much of what they fix is a convention callers depend on: which value means missing, how
 * an absent time or index is reported, and where a cell's two values lie in the flat array.
 */
using System.Numerics;
using Orivane.Data;

namespace Orivane.Tests.Data;

public class SmallTypesTests
{
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 5f, true)]
    [InlineData(5f, 0f, true)]
    public void A_position_at_0_0_is_a_missing_fix(float lon, float lat, bool valid)
    {
        var pd = new PositionData(lon, lat);

        Assert.Equal(valid, pd.IsValid);
        Assert.Equal(valid, PositionData.CheckData(pd));
    }

    [Fact]
    public void CheckData_refuses_null_and_direction_runs_lon_then_lat()
    {
        Assert.False(PositionData.CheckData(null));
        // The first position is subtracted from the second: 13 - 10 = 3 goes to x, 19 - 20 = -1
        // goes to z, and y stays 0.
        Assert.Equal(new Vector3(3f, 0f, -1f), new PositionData(10f, 20f).GetDirectionWith(new PositionData(13f, 19f)));
    }

    // GetIndex on [10, 20, 30]
    [Theory]
    [InlineData(20, 1)]
    [InlineData(15, 1)]
    [InlineData(5, 0)]
    [InlineData(10, 0)]
    [InlineData(30, 2)]
    [InlineData(35, -1)]
    public void IndexData_GetIndex_gives_the_time_or_the_next_larger(long time, int expected)
    {
        var index = new IndexData();
        index.AddData(10);
        index.AddData(20);
        index.AddData(30);

        Assert.Equal(expected, index.GetIndex(time));
    }

    [Fact]
    public void IndexData_keeps_times_sorted_and_distinct()
    {
        var index = new IndexData();
        Assert.True(index.IsEmpty());
        Assert.Equal(-1, index.GetIndex(5));
        Assert.Equal(0, index.GetFirstData());
        Assert.Equal(0, index.GetLastData());

        // 15 arrives late and must land between 10 and 20; the second 30 and 10 must add nothing,
        // which leaves four entries.
        foreach (long t in new long[] { 10, 20, 30, 15, 30, 10 })
            index.AddData(t);

        Assert.Equal([10L, 15L, 20L, 30L], index.Indices);
        Assert.Equal(3, index.GetLastIndex());
        Assert.Equal((10L, 30L), (index.GetFirstData(), index.GetLastData()));
        Assert.Equal(-1, index.GetDataAtIndex(4));
        Assert.Equal(-1, index.GetDataAtIndex(-1));
        Assert.Equal(15, index.GetDataAtIndex(1));

        index.RemoveData(15);
        // 99 was never added, so removing it must leave the list as it is without throwing.
        index.RemoveData(99);
        Assert.Equal([10L, 20L, 30L], index.Indices);
    }

    [Fact]
    public void WindAreaData_lays_cells_row_after_row()
    {
        var grid = new WindAreaData(3, 2);
        // Two values per cell: 3 columns x 2 rows x 2 = 12.
        Assert.Equal(12, grid._elements.Length);
        WindData? fresh = grid.Get(0, 0);
        Assert.Equal((0, 0), (fresh!.Speed, fresh.Direction));

        grid.AddElementAtIndex(1, 2, new WindData { Speed = 7, Direction = 9 });

        // Row 1, column 2 starts at (1 * 3 + 2) * 2 = 10, speed first and direction after it.
        Assert.Equal([7, 9], grid._elements[10..12]);
        Assert.Equal((7, 9), (grid.Get(1, 2)!.Speed, grid.Get(1, 2)!.Direction));
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, 3)]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    public void WindAreaData_outside_the_grid_is_null(int row, int col)
    {
        Assert.Null(new WindAreaData(3, 2).Get(row, col));
    }

    [Fact]
    public void A_fresh_ranking_record_is_unknown_everywhere()
    {
        var rd = new RankingData();

        Assert.Equal((255, 255, 127, 127, 127, 127), (rd.rank, rd.cloudCover, rd.status, rd.evolution, rd.temperature, rd.seaSurfaceTemperature));
        Assert.Equal(65535, rd.heading);
        Assert.Equal(65535, rd.meanSeaLevelPressure);
        Assert.Equal(float.MaxValue, rd.speed);
        Assert.Equal(float.MaxValue, rd.dtf);
        Assert.Equal(long.MaxValue, rd.timestamp);
    }
}
