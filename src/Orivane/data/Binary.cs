using System.Buffers.Binary;

namespace Orivane.Data;

/// <summary>
/// Field readers of the binary race files: little-endian whatever the host, except the 24-bit pair which is
/// big-endian. A read that would pass the end of the array throws <see cref="IndexOutOfRangeException"/>;
/// no reader ever returns bytes from outside the array.
/// </summary>
public static class Binary
{
    public static byte ByteToUint8(byte[] bytes, int startIndex) => Field(bytes, startIndex, 1)[0];

    public static sbyte ByteToInt8(byte[] bytes, int startIndex) => (sbyte)Field(bytes, startIndex, 1)[0];

    public static short ByteToInt16(byte[] bytes, int startIndex) =>
        BinaryPrimitives.ReadInt16LittleEndian(Field(bytes, startIndex, 2));

    public static ushort ByteToUint16(byte[] bytes, int startIndex) =>
        BinaryPrimitives.ReadUInt16LittleEndian(Field(bytes, startIndex, 2));

    /// <summary>Big-endian, no sign extension (0..16 777 215); 0 when the whole array is shorter than 3 bytes.</summary>
    public static int ByteToInt24(byte[] bytes, int startIndex)
    {
        if (bytes.Length < 3)
            return 0;
        ReadOnlySpan<byte> b = Field(bytes, startIndex, 3);
        return b[0] << 16 | b[1] << 8 | b[2];
    }

    public static uint ByteToUint24(byte[] bytes, int startIndex) => (uint)ByteToInt24(bytes, startIndex);

    public static int ByteToInt32(byte[] bytes, int startIndex) =>
        BinaryPrimitives.ReadInt32LittleEndian(Field(bytes, startIndex, 4));

    public static uint ByteToUint32(byte[] bytes, int startIndex) =>
        BinaryPrimitives.ReadUInt32LittleEndian(Field(bytes, startIndex, 4));

    public static long ByteToInt64(byte[] bytes, int startIndex) =>
        BinaryPrimitives.ReadInt64LittleEndian(Field(bytes, startIndex, 8));

    public static ulong ByteToUint64(byte[] bytes, int startIndex) =>
        BinaryPrimitives.ReadUInt64LittleEndian(Field(bytes, startIndex, 8));

    public static float ByteToFloat32(byte[] bytes, int startIndex) =>
        BinaryPrimitives.ReadSingleLittleEndian(Field(bytes, startIndex, 4));

    public static double ByteToFloat64(byte[] bytes, int startIndex) =>
        BinaryPrimitives.ReadDoubleLittleEndian(Field(bytes, startIndex, 8));

    private static ReadOnlySpan<byte> Field(byte[] bytes, int startIndex, int width)
    {
        if (startIndex < 0 || startIndex > bytes.Length - width)
            throw new IndexOutOfRangeException($"a {width}-byte field at {startIndex} passes the end of {bytes.Length} bytes");
        return new ReadOnlySpan<byte>(bytes, startIndex, width);
    }
}
