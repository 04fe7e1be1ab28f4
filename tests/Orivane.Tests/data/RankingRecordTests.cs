/*
 * Checks the 54-byte ranking record from both sides: DataManager decodes it and
 * RankingRecordWriter produces it. Hand-made bytes pin down offsets, scales and the values that
 * mean unknown, so reader and writer are not only tested against each other. Round trips then show
 * that written fields come back, including missing and hidden ones. A last test covers choosing
 * the record to show at a given time from a series. No engine scene is needed, as the methods
 * called here are static.
 */
using Orivane.Data;
using Orivane.RaceServer.Formats;

namespace Orivane.Tests.Data;

public class RankingRecordTests
{
    [Fact]
    public void Zeros_decode_to_zeros()
    {
        RankingData rd = DataManager.GetRankingData(new byte[54], 0);

        Assert.Equal((0, 0, 0, 0, 0, 0), (rd.rank, rd.evolution, rd.status, rd.cloudCover, rd.temperature, rd.seaSurfaceTemperature));
        Assert.Equal([0, 0, 0, 0, 0, 0], new[] { rd.heading, rd.heading4h, rd.heading24h, rd.wind10mDirection, rd.primaryWaveDirection, rd.meanSeaLevelPressure });
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f],
            new[] { rd.dtf, rd.speed, rd.speed4h, rd.speed24h, rd.wind10mSpeed, rd.vmg, rd.vmg4h, rd.vmg24h, rd.distance4h, rd.distance24h, rd.accumulatedPrecipitation, rd.waveHeight });
        // The record holds no time of its own, so decoding leaves timestamp at long.MaxValue until
        // a caller such as the file parser sets it from the block.
        Assert.Equal(long.MaxValue, rd.timestamp);
    }

    // One field set to 0xFF bytes at its offset in an otherwise zero record, and what it decodes to.
    public static TheoryData<int, int, Func<RankingData, object>, object> Sentinels => new()
    {
        { 0, 1, r => r.rank, (byte)255 },
        { 1, 1, r => r.evolution, (sbyte)-1 },
        { 2, 1, r => r.status, (sbyte)-1 },
        { 7, 2, r => r.speed, 655.35f },
        { 9, 2, r => r.heading, (ushort)361 },
        { 15, 2, r => r.speed4h, 655.35f },
        { 17, 2, r => r.heading4h, (ushort)361 },
        { 27, 2, r => r.speed24h, 655.35f },
        { 29, 2, r => r.heading24h, (ushort)361 },
        { 39, 2, r => r.wind10mDirection, (ushort)361 },
        { 41, 2, r => r.wind10mSpeed, 655.35f },
        { 43, 1, r => r.cloudCover, (byte)255 },
        { 44, 2, r => r.accumulatedPrecipitation, 6553.5f },
        { 46, 1, r => r.temperature, (sbyte)-1 },
        { 47, 2, r => r.waveHeight, 6553.5f },
        { 49, 2, r => r.primaryWaveDirection, (ushort)361 },
        { 51, 1, r => r.seaSurfaceTemperature, (sbyte)-1 },
        { 52, 2, r => r.meanSeaLevelPressure, (ushort)65535 },
    };

    [Theory]
    [MemberData(nameof(Sentinels))]
    public void Each_field_sits_at_its_offset(int offset, int width, Func<RankingData, object> field, object expected)
    {
        // Placed after 3 leading bytes, so that the record's own offset is honoured.
        var bytes = new byte[3 + 54];
        // With the rest of the record at zero, a field read from the wrong offset or at the wrong
        // width would give a different value.
        bytes.AsSpan(3 + offset, width).Fill(0xFF);

        Assert.Equal(expected, field(DataManager.GetRankingData(bytes, 3)));
    }

    /// <summary>
    /// The rows follow raw × 360 / 65534, cut to a whole number: 182 gives 0.9998, so 0, and 183
    /// gives 1.005, so 1. The value 65535 is a case of its own, as scaling would make it 360 and
    /// hide that the heading is unknown.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(182, 0)]
    [InlineData(183, 1)]
    [InlineData(32767, 180)]
    [InlineData(65533, 359)]
    [InlineData(65534, 360)]
    [InlineData(65535, 361)]
    public void Headings_are_truncated_to_whole_degrees(ushort raw, ushort degrees)
    {
        Assert.Equal(degrees, DataManager.ConvertHeading(raw));
    }

    [Fact]
    public void Speeds_are_hundredths_and_weather_tenths()
    {
        Assert.Equal(12.34f, DataManager.ConvertSpeed(1234));
        Assert.Equal(2.5f, DataManager.ConvertPrecipitationOrWaveHeight(25));
    }

    [Fact]
    public void The_writer_round_trips_every_field()
    {
        // Within each group compared below the values differ, so two swapped fields in the writer
        // or the reader would be caught.
        var fields = new RankingFields
        {
            Rank = 4, Evolution = -2, Status = 2, DistanceToFinish = 12345.5f,
            Speed = 14.37f, Speed4h = 13.2f, Speed24h = 12.01f, Wind10mSpeed = 22.5f,
            Heading = 271, Heading4h = 265, Heading24h = 1, Wind10mDirection = 359, PrimaryWaveDirection = 0,
            Vmg = 11.5f, Vmg4h = 10.25f, Vmg24h = 9.75f, Distance4h = 55.5f, Distance24h = 320.25f,
            CloudCover = 80, AccumulatedPrecipitation = 1.2f, WaveHeight = 3.4f,
            Temperature = -3, SeaSurfaceTemperature = 12, MeanSeaLevelPressure = 10132,
        };
        var bytes = new byte[54];
        RankingRecordWriter.Write(bytes, fields);

        RankingData rd = DataManager.GetRankingData(bytes, 0);

        Assert.Equal((4, -2, 2, 80, -3, 12), (rd.rank, rd.evolution, rd.status, rd.cloudCover, rd.temperature, rd.seaSurfaceTemperature));
        Assert.Equal(12345.5f, rd.dtf);
        Assert.Equal([14.37f, 13.2f, 12.01f, 22.5f], new[] { rd.speed, rd.speed4h, rd.speed24h, rd.wind10mSpeed });
        Assert.Equal([271, 265, 1, 359, 0], new[] { rd.heading, rd.heading4h, rd.heading24h, rd.wind10mDirection, rd.primaryWaveDirection });
        Assert.Equal([11.5f, 10.25f, 9.75f, 55.5f, 320.25f], new[] { rd.vmg, rd.vmg4h, rd.vmg24h, rd.distance4h, rd.distance24h });
        // Tenths such as 1.2 have no exact float form, so these two are compared with a tolerance.
        Assert.Equal(1.2f, rd.accumulatedPrecipitation, 1e-6f);
        Assert.Equal(3.4f, rd.waveHeight, 1e-6f);
        Assert.Equal(10132, rd.meanSeaLevelPressure);
    }

    [Fact]
    public void Every_whole_degree_heading_reads_back_unchanged()
    {
        // The encoder has to make up for the reader's truncation: 1 degree is 182.04 raw units,
        // and writing 182 would read back as 0, so it needs 183. The loop includes 360, which is
        // distinct from 0 and from the unknown value 361.
        for (int degrees = 0; degrees <= 360; degrees++)
            Assert.Equal(degrees, DataManager.ConvertHeading(RankingRecordWriter.EncodeHeading(degrees)));
    }

    [Fact]
    public void Unknown_fields_are_written_as_the_sentinels_readers_honour()
    {
        var bytes = new byte[54];
        // Fields left unset are written as unknown, not as zero, so a caller that forgets one does
        // not publish a false 0.
        RankingRecordWriter.Write(bytes, new RankingFields());
        RankingData unknown = DataManager.GetRankingData(bytes, 0);

        Assert.Equal((255, 127, 127, 255, 127, 127), (unknown.rank, unknown.evolution, unknown.status, unknown.cloudCover, unknown.temperature, unknown.seaSurfaceTemperature));
        Assert.Equal(-1f, unknown.dtf);
        // The checks use ranges rather than exact values: a heading above 360 or a speed of 100 or
        // more counts as unknown.
        Assert.True(unknown.heading > 360 && unknown.wind10mDirection > 360 && unknown.primaryWaveDirection > 360);
        Assert.True(unknown.speed >= 100 && unknown.speed4h >= 100 && unknown.speed24h >= 100 && unknown.wind10mSpeed >= 100);
        Assert.True(unknown.waveHeight >= 3276.7f && unknown.accumulatedPrecipitation >= 3276.7f);
        Assert.Equal(65535, unknown.meanSeaLevelPressure);

        // Hidden takes precedence over the distance given: 10 is passed, yet −2 is read, which
        // sets a hidden boat apart from the −1 of an unknown distance. A speed of 1000 would need
        // 100000 hundredths, more than the 65535 that two bytes hold, and still has to read as 100
        // or more.
        RankingRecordWriter.Write(bytes, new RankingFields { Hidden = true, DistanceToFinish = 10, Speed = 1000f });
        RankingData hidden = DataManager.GetRankingData(bytes, 0);
        Assert.Equal(-2f, hidden.dtf);
        Assert.True(hidden.speed >= 100);
    }

    [Fact]
    public void GetInfoRanking_shows_the_latest_record_and_none_before_the_first()
    {
        var series = new ActorDataInfo<RankingData>();
        // An empty series yields a null record and the time −1, the same answer as a time before
        // the first record.
        DataManager.GetInfoRanking(series.GetData(5), out RankingData? none, out long noTime);
        Assert.Null(none);
        Assert.Equal(-1, noTime);

        var first = new RankingData { rank = 3 };
        var second = new RankingData { rank = 2 };
        series.AddDataAtTimestamp(100, first);
        series.AddDataAtTimestamp(200, second);

        // With records at 100 and 200, time 50 finds none, 199 still shows the one from 100, and
        // 500 keeps the last. The time returned is the record's own, not the one asked for, and
        // nothing is interpolated.
        DataManager.GetInfoRanking(series.GetData(50), out RankingData? before, out long beforeTime);
        DataManager.GetInfoRanking(series.GetData(199), out RankingData? between, out long betweenTime);
        DataManager.GetInfoRanking(series.GetData(500), out RankingData? after, out long afterTime);

        Assert.Equal((null, -1L), (before, beforeTime));
        Assert.Equal((first, 100L), (between, betweenTime));
        Assert.Equal((second, 200L), (after, afterTime));
    }
}
