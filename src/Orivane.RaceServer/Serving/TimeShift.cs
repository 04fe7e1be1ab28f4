using System.Buffers.Binary;
using Orivane.RaceServer.Formats;

namespace Orivane.RaceServer.Serving;

/// <summary>Moves the times of published binary files, as a live replay of a generated race needs.</summary>
internal static class TimeShift
{
    /// <summary>
    /// The blocks of a position file whose time is at most lastBlock, with every block time moved by shift.
    /// Fix times are offsets from their block time, so they move with it.
    /// </summary>
    public static byte[] Positions(byte[] file, long shift, long lastBlock)
    {
        var output = new MemoryStream(file.Length);
        output.Write(file, 0, PositionFileWriter.HeaderSize);
        int offset = PositionFileWriter.HeaderSize;
        while (offset + PositionFileWriter.BlockHeaderSize <= file.Length)
        {
            long time = (long)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(offset));
            int size = PositionFileWriter.BlockHeaderSize + (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(offset + 8));
            if (time > lastBlock || offset + size > file.Length) break;
            var block = file.AsSpan(offset, size).ToArray();
            BinaryPrimitives.WriteUInt64LittleEndian(block, (ulong)(time + shift));
            output.Write(block);
            offset += size;
        }
        return output.ToArray();
    }

    /// <summary>The wind file with every forecast time moved by shift.</summary>
    public static byte[] Wind(byte[] file, long shift)
    {
        var copy = (byte[])file.Clone();
        int offset = WindFileWriter.HeaderSize;
        while (offset + WindFileWriter.GridHeaderSize <= copy.Length)
        {
            long time = (long)BinaryPrimitives.ReadUInt64LittleEndian(copy.AsSpan(offset + 1));
            BinaryPrimitives.WriteUInt64LittleEndian(copy.AsSpan(offset + 1), (ulong)(time + shift));
            int cells = BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(offset + 25)) * BinaryPrimitives.ReadUInt16LittleEndian(copy.AsSpan(offset + 27));
            offset += WindFileWriter.GridHeaderSize + 2 * cells;
        }
        return copy;
    }
}
