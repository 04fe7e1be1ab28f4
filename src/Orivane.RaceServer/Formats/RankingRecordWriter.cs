/*
 * Packs one boat's ranking figures into 54 little-endian bytes. Write puts each field at a fixed
 * offset and passes speeds, angles and tenths through the Encode methods, which squeeze floats
 * into 16 bits. A missing value becomes a reserved number in its own field, so the record never
 * changes length. PositionFileWriter hands Write the slice after the actor number and stores the
 * fix count right behind it.
 */
using System.Buffers.Binary;

namespace Orivane.RaceServer.Formats;

/// <summary>Encodes the 54-byte ranking record carried by every actor record of a position file.</summary>
public static class RankingRecordWriter
{
    /// <summary>
    /// Must equal the end of the last field (offset 52 plus 2 bytes), because PositionFileWriter
    /// derives the place of the fix count from it.
    /// </summary>
    public const int RecordSize = 54;

    /// <summary>
    /// A real value equal to one of these cannot be told from null: an evolution of 127 reads as
    /// unknown.
    /// </summary>
    public const byte UnknownByte = 255;
    public const sbyte UnknownSByte = 127;
    public const ushort UnknownUInt16 = 65535;
    public const float UnknownDistanceToFinish = -1f;
    public const float HiddenDistanceToFinish = -2f;

    public static void Write(Span<byte> destination, RankingFields fields)
    {
        if (destination.Length < RecordSize)
            throw new ArgumentException($"a ranking record needs {RecordSize} bytes", nameof(destination));

        destination[0] = fields.Rank ?? UnknownByte;
        // The cast keeps the sign bits, so 3 places lost goes out as 253 and must be read as a
        // signed byte.
        destination[1] = (byte)(fields.Evolution ?? UnknownSByte);
        destination[2] = (byte)(fields.Status ?? UnknownSByte);
        // Only null becomes −1; a distance of 0 stays 0.
        float dtf = fields.Hidden ? HiddenDistanceToFinish : fields.DistanceToFinish ?? UnknownDistanceToFinish;
        BinaryPrimitives.WriteSingleLittleEndian(destination[3..], dtf);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[7..], EncodeSpeed(fields.Speed));
        BinaryPrimitives.WriteUInt16LittleEndian(destination[9..], EncodeHeading(fields.Heading));
        BinaryPrimitives.WriteSingleLittleEndian(destination[11..], fields.Vmg);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[15..], EncodeSpeed(fields.Speed4h));
        BinaryPrimitives.WriteUInt16LittleEndian(destination[17..], EncodeHeading(fields.Heading4h));
        BinaryPrimitives.WriteSingleLittleEndian(destination[19..], fields.Vmg4h);
        BinaryPrimitives.WriteSingleLittleEndian(destination[23..], fields.Distance4h);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[27..], EncodeSpeed(fields.Speed24h));
        BinaryPrimitives.WriteUInt16LittleEndian(destination[29..], EncodeHeading(fields.Heading24h));
        BinaryPrimitives.WriteSingleLittleEndian(destination[31..], fields.Vmg24h);
        BinaryPrimitives.WriteSingleLittleEndian(destination[35..], fields.Distance24h);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[39..], EncodeHeading(fields.Wind10mDirection));
        BinaryPrimitives.WriteUInt16LittleEndian(destination[41..], EncodeSpeed(fields.Wind10mSpeed));
        destination[43] = fields.CloudCover ?? UnknownByte;
        BinaryPrimitives.WriteUInt16LittleEndian(destination[44..], EncodeTenths(fields.AccumulatedPrecipitation));
        destination[46] = (byte)(fields.Temperature ?? UnknownSByte);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[47..], EncodeTenths(fields.WaveHeight));
        BinaryPrimitives.WriteUInt16LittleEndian(destination[49..], EncodeHeading(fields.PrimaryWaveDirection));
        destination[51] = (byte)(fields.SeaSurfaceTemperature ?? UnknownSByte);
        BinaryPrimitives.WriteUInt16LittleEndian(destination[52..], fields.MeanSeaLevelPressure ?? UnknownUInt16);
    }

    /// <summary>
    /// Degrees to the 0..65534 wire range. The reader truncates raw × 360 / 65534 to whole degrees, so the
    /// value is rounded up to keep a whole-degree heading from reading back one degree lower.
    /// </summary>
    public static ushort EncodeHeading(float? degrees)
    {
        if (degrees is not { } d || !float.IsFinite(d))
            return UnknownUInt16;
        // 90° gives 16383.5, rounded up to 16384, which reads back as 90; 16383 would truncate to
        // 89. Taking off 1e-9 keeps rounding noise from lifting a whole value by one. Angles
        // outside 0..360 are clamped, not wrapped, and the top, 65534, stays clear of the unknown
        // value.
        double raw = System.Math.Ceiling(System.Math.Clamp((double)d, 0.0, 360.0) * 65534.0 / 360.0 - 1e-9);
        return (ushort)System.Math.Clamp(raw, 0.0, 65534.0);
    }

    /// <summary>Knots to hundredths of a knot; anything that does not fit saturates at the unknown value.</summary>
    public static ushort EncodeSpeed(float? knots) => EncodeScaled(knots, 100.0);

    /// <summary>Precipitation and wave height to tenths.</summary>
    public static ushort EncodeTenths(float? value) => EncodeScaled(value, 10.0);

    private static ushort EncodeScaled(float? value, double scale)
    {
        if (value is not { } v || !float.IsFinite(v))
            return UnknownUInt16;
        // 12.34 kn becomes 1234 and negatives become 0. 700 kn gives 70000, which the cap turns
        // into 65535 before the cast.
        double raw = System.Math.Round(System.Math.Max(0.0, v) * scale);
        return (ushort)System.Math.Min(raw, UnknownUInt16);
    }
}
