using System.Buffers.Binary;

namespace Orivane.RaceServer.Formats;

/// <summary>One position fix: absolute time (seconds since 1970 UTC) and degrees. (0, 0) is how a missing fix is sent.</summary>
public readonly record struct PositionFix(long Time, double Latitude, double Longitude);

/// <summary>One boat in a block: its number, its ranking at the block time and its recent fixes (at most 255).</summary>
public sealed record ActorReport(ushort ActorNumber, RankingFields Ranking, IReadOnlyList<PositionFix> Fixes);

/// <summary>One time block: its time (seconds since 1970 UTC) and the boats reported at it.</summary>
public sealed record PositionBlock(long Time, IReadOnlyList<ActorReport> Actors);

/// <summary>
/// Writes position files (version 3): a 4-byte version, then blocks of
/// [uint64 time][uint32 length][actor records], each actor record being
/// [uint16 number][54-byte ranking][uint8 fix count][fixes of uint32 lat, uint32 lon, int32 dt].
/// All little-endian. A live server appends blocks to a file that already has its header.
/// </summary>
public static class PositionFileWriter
{
    public const uint Version = 3;
    public const int HeaderSize = 4;
    public const int BlockHeaderSize = 12;
    public const int ActorHeaderSize = 2 + RankingRecordWriter.RecordSize + 1;
    public const int FixSize = 12;

    /// <summary>Raw coordinates span 0..2³² − 2, so that the middle value 2³¹ − 1 is exactly 0°.</summary>
    public const double RawCoordinateSpan = 4294967294.0;

    public static byte[] Build(IEnumerable<PositionBlock> blocks)
    {
        using var stream = new MemoryStream();
        WriteHeader(stream);
        foreach (PositionBlock block in blocks)
            WriteBlock(stream, block);
        return stream.ToArray();
    }

    public static void WriteHeader(Stream output)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Version);
        output.Write(header);
    }

    public static void WriteBlock(Stream output, PositionBlock block)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(block.Time);
        int length = 0;
        foreach (ActorReport actor in block.Actors)
        {
            if (actor.Fixes.Count > byte.MaxValue)
                throw new ArgumentException($"actor {actor.ActorNumber} has {actor.Fixes.Count} fixes; a record holds at most 255");
            length += ActorHeaderSize + FixSize * actor.Fixes.Count;
        }

        var bytes = new byte[BlockHeaderSize + length];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, (ulong)block.Time);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(8), (uint)length);
        int offset = BlockHeaderSize;
        foreach (ActorReport actor in block.Actors)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(offset), actor.ActorNumber);
            RankingRecordWriter.Write(bytes.AsSpan(offset + 2, RankingRecordWriter.RecordSize), actor.Ranking);
            bytes[offset + 2 + RankingRecordWriter.RecordSize] = (byte)actor.Fixes.Count;
            offset += ActorHeaderSize;
            foreach (PositionFix fix in actor.Fixes)
            {
                long dt = fix.Time - block.Time;
                if (dt is < int.MinValue or > int.MaxValue)
                    throw new ArgumentException($"fix at {fix.Time} is too far from its block time {block.Time}");
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(offset), EncodeLatitude(fix.Latitude));
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(offset + 4), EncodeLongitude(fix.Longitude));
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(offset + 8), (int)dt);
                offset += FixSize;
            }
        }
        output.Write(bytes);
    }

    /// <summary>−90..90 degrees to 0..2³² − 2.</summary>
    public static uint EncodeLatitude(double degrees) => EncodeCoordinate(degrees, 90.0);

    /// <summary>−180..180 degrees to 0..2³² − 2; longitudes outside are wrapped first.</summary>
    public static uint EncodeLongitude(double degrees)
    {
        double wrapped = degrees is >= -180.0 and <= 180.0 ? degrees : ((degrees + 180.0) % 360.0 + 360.0) % 360.0 - 180.0;
        return EncodeCoordinate(wrapped, 180.0);
    }

    private static uint EncodeCoordinate(double degrees, double half)
    {
        if (!double.IsFinite(degrees))
            throw new ArgumentOutOfRangeException(nameof(degrees), degrees, "a coordinate must be finite");
        double raw = System.Math.Round((System.Math.Clamp(degrees, -half, half) + half) * RawCoordinateSpan / (2.0 * half));
        return (uint)System.Math.Clamp(raw, 0.0, RawCoordinateSpan);
    }
}
