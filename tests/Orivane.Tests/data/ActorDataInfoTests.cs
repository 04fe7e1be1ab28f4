/*
 * Checks the time series that ActorDataInfo keeps: samples sorted by timestamp, one per timestamp,
 * with lookups by time and by index. Most tests build a series through Series, which inserts in
 * the order given, then query it or read _dataList directly. The theory on chunks goes through
 * InsertAndCheck instead, which compares the series with a SortedDictionary fed the same samples.
 */
using Orivane.Data;

namespace Orivane.Tests.Data;

public class ActorDataInfoTests
{
    /// <summary>
    /// The time is also stored as the longitude, so a test can tell from the value which sample
    /// came back. The longitude is a float, so this suits small times such as 100 to 300, which it
    /// holds exactly.
    /// </summary>
    private static ActorDataInfo<PositionData> Series(params long[] times)
    {
        var series = new ActorDataInfo<PositionData>();
        foreach (long t in times)
            series.AddDataAtTimestamp(t, new PositionData(t, 1f));
        return series;
    }

    // query, expected prev_time, next_time, prev_index on samples at 100, 200, 300
    [Theory]
    [InlineData(99, -1, 100, -1)]
    [InlineData(100, 100, 200, 0)]
    [InlineData(150, 100, 200, 0)]
    [InlineData(200, 200, 300, 1)]
    [InlineData(299, 200, 300, 1)]
    [InlineData(300, 300, -1, 2)]
    [InlineData(10_000, 300, -1, 2)]
    [InlineData(long.MinValue, -1, 100, -1)]
    [InlineData(long.MaxValue, 300, -1, 2)]
    public void GetData_brackets_the_query_time(long query, long prevTime, long nextTime, int prevIndex)
    {
        // A sample exactly at the query time counts as the previous one: a query of 200 gives 200
        // and 300 with index 1. Before the first sample or after the last, the missing side is -1.
        GenericData<PositionData> gd = Series(100, 200, 300).GetData(query);

        Assert.Equal(prevTime, gd.prev_time);
        Assert.Equal(nextTime, gd.next_time);
        Assert.Equal(prevIndex, gd.prev_index);
        // Where the time is -1 the data must be null too, so callers can test either one.
        Assert.Equal(prevTime == -1 ? null : prevTime, (long?)gd.prev_data?.longitude);
        Assert.Equal(nextTime == -1 ? null : nextTime, (long?)gd.next_data?.longitude);
    }

    [Fact]
    public void An_empty_series_answers_nothing()
    {
        var series = new ActorDataInfo<PositionData>();
        GenericData<PositionData> gd = series.GetData(0);

        Assert.Null(gd.prev_data);
        Assert.Null(gd.next_data);
        Assert.Equal((-1L, -1L, -1), (gd.prev_time, gd.next_time, gd.prev_index));
        Assert.False(series.HasData);
        Assert.Null(series.GetFirstData());
        Assert.Null(series.GetLastData());
        Assert.Equal(-1, series.GetLastIndex());
        // An index outside the series gives null here and does not throw.
        Assert.Null(series.GetDataAtIndex(0));
    }

    [Fact]
    public void A_single_sample_is_prev_from_its_time_on()
    {
        GenericData<PositionData> gd = Series(100).GetData(100);

        // With nothing after it, the sample has -1 as its next time even on an exact hit.
        Assert.Equal((100L, -1L, 0), (gd.prev_time, gd.next_time, gd.prev_index));
        Assert.Null(gd.next_data);
    }

    [Theory]
    [InlineData(new long[] { 30, 10, 20 })]
    [InlineData(new long[] { 10, 20, 30 })]
    [InlineData(new long[] { 20, 30, 10 })]
    [InlineData(new long[] { 30, 20, 10, 20, 30 })]
    public void Samples_are_kept_sorted_without_duplicates(long[] insertionOrder)
    {
        ActorDataInfo<PositionData> series = Series(insertionOrder);

        Assert.Equal([10L, 20L, 30L], series._dataList.Select(s => s._timestamp));
    }

    [Fact]
    public void A_sample_at_an_existing_time_replaces_the_value()
    {
        ActorDataInfo<PositionData> series = Series(10, 20, 30);
        var newer = new PositionData(5f, 6f);

        series.AddDataAtTimestamp(20, newer);

        Assert.Equal([10L, 20L, 30L], series._dataList.Select(s => s._timestamp));
        // The new value sits at index 1, where the old one was, so replacing a sample does not
        // shift the indexes of the others.
        Assert.Equal(newer, series._dataList[1].GetData());
    }

    // Before the first sample −1, after the last the count, else the latest sample at or before the time.
    [Theory]
    [InlineData(5, -1, false)]
    [InlineData(10, 0, true)]
    [InlineData(25, 1, false)]
    [InlineData(30, 2, true)]
    [InlineData(31, 3, false)]
    public void GetIndexAtTimestamp_finds_the_latest_sample_at_or_before(long time, int expected, bool expectedFound)
    {
        // Past the end this differs from GetData: a time of 31 gives 3, the count, while GetData's
        // prev_index stays on the last sample. The result therefore needs a range check before it
        // is used as an index.
        int i = Series(10, 20, 30).GetIndexAtTimestamp(time, out bool found);

        Assert.Equal((expected, expectedFound), (i, found));
    }

    [Fact]
    public void Compare_keeps_the_sign_of_differences_beyond_32_bits()
    {
        var series = new ActorDataInfo<PositionData>();
        var early = new ActorDataTimestamp<PositionData>(0, new PositionData(0, 1));
        var late = new ActorDataTimestamp<PositionData>(3_000_000_000, new PositionData(0, 1));

        // (int)(0 − 3 000 000 000) would be +1 294 967 296.
        Assert.True(series.Compare(early, late) < 0);
        Assert.True(series.Compare(late, early) > 0);
        Assert.Equal(0, series.Compare(late, late));
    }

    [Fact]
    public void Searches_stay_right_across_a_corrupt_far_timestamp()
    {
        // A corrupt file can carry a time 2^40 s away; the series must stay sorted and searchable.
        const long far = 1L << 40;
        ActorDataInfo<PositionData> series = Series(1_480_000_000, far, 1_480_000_600, -far, 1_480_001_200);

        Assert.Equal([-far, 1_480_000_000, 1_480_000_600, 1_480_001_200, far], series._dataList.Select(s => s._timestamp));
        GenericData<PositionData> gd = series.GetData(1_480_000_900);
        // The index is 2 because -far sorts first and takes index 0, which moves 1_480_000_600
        // from second place to third.
        Assert.Equal((1_480_000_600L, 1_480_001_200L, 2), (gd.prev_time, gd.next_time, gd.prev_index));
    }

    // Appends only; files in reverse order (every sample inserted at the front); shuffled with repeats; for positions
    // (chunks of 512) and rankings (chunks of 64).
    [Theory]
    [InlineData(0, 3000, false)]
    [InlineData(1, 3000, false)]
    [InlineData(2, 3000, false)]
    [InlineData(0, 3000, true)]
    [InlineData(1, 3000, true)]
    [InlineData(2, 3000, true)]
    public void Inserts_across_chunks_keep_the_series_sorted_and_the_newest_value(int order, int samples, bool rankings)
    {
        // Seeding with the order number makes the shuffled case the same on every run, so a
        // failure can be repeated.
        var rng = new Random(order);
        // 3000 distinct samples need at least 6 chunks of 512, or 47 of 64, so the first two
        // orders cross many chunk borders. The last order draws 3000 times from 1500 possible
        // moments, so repeats are certain and inserts land in the middle as well as at the ends.
        long[] times = order switch
        {
            0 => [.. Enumerable.Range(0, samples).Select(i => 1000L + 60 * i)],
            1 => [.. Enumerable.Range(0, samples).Select(i => 1000L + 60 * (samples - i))],
            _ => [.. Enumerable.Range(0, samples).Select(_ => 1000L + 60 * rng.Next(samples / 2))],
        };
        if (rankings)
            InsertAndCheck(times, i => new RankingData { dtf = i }, r => r.dtf);
        else
            InsertAndCheck(times, i => new PositionData(i, 1f), p => p.longitude);
    }

    /// <summary>
    /// The value of a sample is its insertion number, so when a time repeats, the value shows which
    /// insert won. Floats hold whole numbers of this size exactly, so comparing them for equality
    /// is sound.
    /// </summary>
    private static void InsertAndCheck<T>(long[] times, Func<int, T> sample, Func<T, float> value) where T : struct
    {
        var series = new ActorDataInfo<T>();
        var expected = new SortedDictionary<long, float>();
        for (int i = 0; i < times.Length; i++)
        {
            series.AddDataAtTimestamp(times[i], sample(i));
            // The dictionary overwrites on a repeated key, which is the rule the series has to
            // follow: the newest value stays.
            expected[times[i]] = i;
        }

        Assert.Equal(expected.Keys, series._dataList.Select(s => s._timestamp));
        Assert.Equal(expected.Values, series._dataList.Select(s => value(s._data)));
        // Looks up every stored time again, since a list in the right order does not prove that
        // the search finds the right index across chunks.
        foreach ((long time, int index) in expected.Keys.Select((t, i) => (t, i)))
            Assert.Equal((index, true), (series.GetIndexAtTimestamp(time, out bool found), found));
    }
}
