/*
 * Checks how Binary turns bytes at an offset into numbers, using literal arrays whose values can
 * be worked out by hand. Two tests pin byte order and sign, including the 24-bit readers that go
 * the other way round. The last runs readers of several widths through one delegate type to pin
 * where a read must fail.
 */
using Orivane.Data;

namespace Orivane.Tests.Data;

public class BinaryTests
{
    [Fact]
    public void Readers_decode_little_endian_and_sign()
    {
        Assert.Equal(-1, Binary.ByteToInt8([0xFF], 0));
        Assert.Equal(255, Binary.ByteToUint8([0xFF], 0));
        Assert.Equal(4660, Binary.ByteToUint16([0x34, 0x12], 0));
        Assert.Equal(-1, Binary.ByteToInt16([0xFF, 0xFF], 0));
        Assert.Equal(4_294_967_294u, Binary.ByteToUint32([0xFE, 0xFF, 0xFF, 0xFF], 0));
        Assert.Equal(-2, Binary.ByteToInt32([0xFE, 0xFF, 0xFF, 0xFF], 0));
        Assert.Equal(1.0f, Binary.ByteToFloat32([0x00, 0x00, 0x80, 0x3F], 0));
        Assert.Equal(1.0, Binary.ByteToFloat64([0, 0, 0, 0, 0, 0, 0xF0, 0x3F], 0));
        Assert.Equal(-1L, Binary.ByteToInt64([0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF], 0));
        // The read starts at offset 1, so the leading 9 must not show up in the result.
        Assert.Equal(0x0807060504030201ul, Binary.ByteToUint64([9, 1, 2, 3, 4, 5, 6, 7, 8], 1));
    }

    [Fact]
    public void The_24_bit_pair_is_big_endian_and_unsigned()
    {
        Assert.Equal(66051, Binary.ByteToInt24([0x01, 0x02, 0x03], 0));
        Assert.Equal(16_777_215, Binary.ByteToInt24([0xFF, 0xFF, 0xFF], 0));
        Assert.Equal(16_777_215u, Binary.ByteToUint24([0xFF, 0xFF, 0xFF], 0));
        // An array shorter than three bytes gives 0 at whatever index, whereas the ten-byte array
        // below makes the same reader throw.
        Assert.Equal(0, Binary.ByteToInt24([0xFF, 0xFF], 0));
        Assert.Equal(0, Binary.ByteToInt24([0xFF, 0xFF], 7));
    }

    public static TheoryData<Func<byte[], int, object>, int> Reads => new()
    {
        { (b, i) => Binary.ByteToUint32(b, i), 4 },
        { (b, i) => Binary.ByteToFloat32(b, i), 4 },
        { (b, i) => Binary.ByteToUint16(b, i), 2 },
        { (b, i) => Binary.ByteToUint64(b, i), 8 },
        { (b, i) => Binary.ByteToInt24(b, i), 3 },
        { (b, i) => Binary.ByteToUint8(b, i), 1 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_read_past_the_end_fails_instead_of_returning_part_of_a_value(Func<byte[], int, object> read, int width)
    {
        byte[] bytes = new byte[10];

        // The last offset that fits must succeed: for width 4, offset 6 reads and 7 throws.
        read(bytes, 10 - width);
        Assert.Throws<IndexOutOfRangeException>(() => read(bytes, 11 - width));
        Assert.Throws<IndexOutOfRangeException>(() => read(bytes, -1));
        Assert.Throws<IndexOutOfRangeException>(() => read(bytes, int.MaxValue));
    }
}
