using System.Buffers.Binary;

namespace Orivane.RaceServer.Formats;

/// <summary>
/// One wind grid of one area at one forecast time. Row 0 is the northern edge, column 0 the western edge;
/// <see cref="Cells"/> holds (speed code, direction code) pairs row after row, columns running fastest.
/// An area that crosses 180° has <see cref="MinLongitude"/> &gt; <see cref="MaxLongitude"/> (e.g. 170 to −170).
/// </summary>
public sealed record WindGrid(
    byte AreaId,
    long ForecastTime,
    float MinLongitude,
    float MaxLongitude,
    float MinLatitude,
    float MaxLatitude,
    ushort NbLongitude,
    ushort NbLatitude,
    byte[] Cells)
{
    /// <summary>Metres per second (0..50) to the speed code 0..255.</summary>
    public static byte SpeedCode(double metresPerSecond) =>
        (byte)System.Math.Round(System.Math.Clamp(metresPerSecond, 0.0, 50.0) * 255.0 / 50.0);

    /// <summary>Degrees to the direction code 0..255 (255 is a full turn).</summary>
    public static byte DirectionCode(double degrees)
    {
        double wrapped = (degrees % 360.0 + 360.0) % 360.0;
        return (byte)System.Math.Round(wrapped * 255.0 / 360.0);
    }
}

/// <summary>
/// Writes wind files (version 2): a 4-byte version, then grid records of
/// [uint8 area][uint64 time][float32 minLon, maxLon, minLat, maxLat][uint16 nbLon, nbLat][2 bytes per cell].
/// All little-endian.
/// </summary>
public static class WindFileWriter
{
    public const uint Version = 2;
    public const int HeaderSize = 4;
    public const int GridHeaderSize = 29;

    public static byte[] Build(IEnumerable<WindGrid> grids)
    {
        using var stream = new MemoryStream();
        WriteHeader(stream);
        foreach (WindGrid grid in grids)
            WriteGrid(stream, grid);
        return stream.ToArray();
    }

    public static void WriteHeader(Stream output)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Version);
        output.Write(header);
    }

    public static void WriteGrid(Stream output, WindGrid grid)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(grid.ForecastTime);
        int cellBytes = 2 * grid.NbLongitude * grid.NbLatitude;
        if (grid.Cells.Length != cellBytes)
            throw new ArgumentException($"area {grid.AreaId}: {grid.NbLongitude}×{grid.NbLatitude} cells need {cellBytes} bytes, got {grid.Cells.Length}");

        Span<byte> header = stackalloc byte[GridHeaderSize];
        header[0] = grid.AreaId;
        BinaryPrimitives.WriteUInt64LittleEndian(header[1..], (ulong)grid.ForecastTime);
        BinaryPrimitives.WriteSingleLittleEndian(header[9..], grid.MinLongitude);
        BinaryPrimitives.WriteSingleLittleEndian(header[13..], grid.MaxLongitude);
        BinaryPrimitives.WriteSingleLittleEndian(header[17..], grid.MinLatitude);
        BinaryPrimitives.WriteSingleLittleEndian(header[21..], grid.MaxLatitude);
        BinaryPrimitives.WriteUInt16LittleEndian(header[25..], grid.NbLongitude);
        BinaryPrimitives.WriteUInt16LittleEndian(header[27..], grid.NbLatitude);
        output.Write(header);
        output.Write(grid.Cells);
    }
}
