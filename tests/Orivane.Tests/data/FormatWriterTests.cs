/*
 * Pins the bytes and codes the race server's writers produce, since the viewer has to decode the
 * same layout. One test checks a minimal position file offset by offset, and the others cover
 * coordinate encoding, wind codes and input that must be refused. Longitudes go through the
 * viewer's own decoder, so writer and reader are checked against each other.
 */
using System.Buffers.Binary;
using Orivane.Data;
using Orivane.RaceServer.Formats;

namespace Orivane.Tests.Data;

public class FormatWriterTests
{
    [Fact]
    public void A_position_block_is_laid_out_field_by_field()
    {
        byte[] file = PositionFileWriter.Build([
            new PositionBlock(1_000_000, [new ActorReport(7, new RankingFields { Rank = 3 }, [new PositionFix(999_940, 0, 0)])]),
        ]);

        // Version, block header, one actor record and one fix: 85 bytes.
        Assert.Equal(4 + 12 + 57 + 12, file.Length);
        Assert.Equal(3u, BinaryPrimitives.ReadUInt32LittleEndian(file));
        Assert.Equal(1_000_000ul, BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(4)));
        // 57 + 12: the block length leaves out its own 12-byte header.
        Assert.Equal(69u, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(12)));
        Assert.Equal(7, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(16)));
        Assert.Equal(3, file[18]);
        Assert.Equal(1, file[16 + 56]);
        // Zero degrees is the middle of the raw range, half of 4,294,967,294.
        Assert.Equal(2_147_483_647u, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(73)));
        Assert.Equal(2_147_483_647u, BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(77)));
        // A fix stores its time relative to the block: 999,940 - 1,000,000 = -60.
        Assert.Equal(-60, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(81)));
    }

    // degrees → raw, and back through the viewer's decoding
    [Theory]
    [InlineData(-90.0, 0u)]
    [InlineData(90.0, 4_294_967_294u)]
    [InlineData(0.0, 2_147_483_647u)]
    [InlineData(120.0, 4_294_967_294u)]   // clamped
    public void Latitudes_span_the_raw_range(double degrees, uint raw)
    {
        Assert.Equal(raw, PositionFileWriter.EncodeLatitude(degrees));
    }

    [Theory]
    [InlineData(-180.0, -180f)]
    [InlineData(180.0, 180f)]
    [InlineData(190.0, -170f)]
    [InlineData(-190.0, 170f)]
    [InlineData(12.345678, 12.345678f)]
    public void Longitudes_are_wrapped_then_encoded(double degrees, float decoded)
    {
        // The tolerance absorbs float rounding. 180 must stay 180 and not wrap to -180.
        Assert.Equal(decoded, DataManager.DecodeLongitude(PositionFileWriter.EncodeLongitude(degrees)), 1e-4f);
    }

    [Fact]
    public void What_the_format_cannot_hold_is_refused()
    {
        // The fix count is a single byte, so 256 is the first number that does not fit.
        PositionFix[] tooMany = Enumerable.Range(0, 256).Select(i => new PositionFix(i, 1, 1)).ToArray();
        Assert.Throws<ArgumentException>(() => PositionFileWriter.Build([new PositionBlock(0, [new ActorReport(1, new RankingFields(), tooMany)])]));
        // The difference from the block time has to fit a signed 32-bit field.
        Assert.Throws<ArgumentException>(() => PositionFileWriter.Build([new PositionBlock(0, [new ActorReport(1, new RankingFields(), [new PositionFix(1L << 40, 1, 1)])])]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PositionFileWriter.Build([new PositionBlock(-1, [])]));
        Assert.Throws<ArgumentOutOfRangeException>(() => PositionFileWriter.EncodeLatitude(double.NaN));
        // A 2 by 2 grid needs 8 bytes, two per cell.
        Assert.Throws<ArgumentException>(() => WindFileWriter.Build([new WindGrid(1, 0, 0, 1, 0, 1, 2, 2, new byte[7])]));
    }

    // The viewer reads speed = code × 50 / 255 m/s and direction = code × 360 / 255 degrees.
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(50.0, 255)]
    [InlineData(80.0, 255)]
    [InlineData(10.0, 51)]
    public void Wind_speed_codes(double metresPerSecond, byte code) => Assert.Equal(code, WindGrid.SpeedCode(metresPerSecond));

    /// <summary>
    /// Degrees are brought into 0 to 360 first, so 360 gives 0 and -90 becomes 270, which is 191.25
    /// and rounds to 191. 180 gives 127.5 and rounds up.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(360.0, 0)]
    [InlineData(180.0, 128)]
    [InlineData(-90.0, 191)]
    [InlineData(359.9, 255)]
    public void Wind_direction_codes(double degrees, byte code) => Assert.Equal(code, WindGrid.DirectionCode(degrees));
}
