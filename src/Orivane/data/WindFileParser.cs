using Orivane.Engine;

namespace Orivane.Data;

/// <summary>One wind grid as decoded, with the bounds of its record (degrees).</summary>
public sealed record DecodedGrid(byte AreaId, long Time, float MinLongitude, float MaxLongitude, float MinLatitude, float MaxLatitude, WindAreaData Grid);

/// <summary>
/// Decodes one wind file (version 2): a uint32 version, then grid records [uint8 area][uint64 time][float32
/// minLon, maxLon, minLat, maxLat][uint16 nbLon, nbLat][2 bytes per cell: speed code, direction code], rows from
/// the north, columns from the west. A whole file is decoded at once.
/// </summary>
public static class WindFileParser
{
    public const uint NUM_VERSION_WIND = 2;

    private const int GridHeaderSize = 29;

    /// <summary>
    /// Appends the file's grids to <paramref name="grids"/>, in file order, and tells how the file ended; the
    /// grids before a cut stay. Errors are logged.
    /// </summary>
    public static FileParseOutcome Parse(string filename, byte[] bytes, List<DecodedGrid> grids)
    {
        int n = bytes.Length;
        if (n == 0)
        {
            Log.Error("Binaire de vent vide : " + filename);
            return FileParseOutcome.Empty;
        }
        if (n < 4)
        {
            Log.Error($"Binaire de vent tronqué : {filename} n'a que {n} octets");
            return FileParseOutcome.Truncated;
        }
        if (Binary.ByteToUint32(bytes, 0) != NUM_VERSION_WIND)
        {
            Log.Error("Version incorrecte dans le binaire de vent !");
            return FileParseOutcome.WrongVersion;
        }

        int g = 4;
        while (g < n)
        {
            if (DecodeGrid(bytes, g) is not { } grid)
            {
                Log.Error($"Binaire de vent tronqué : {filename} s'arrête dans la grille de l'octet {g} ({n} octets)");
                return FileParseOutcome.Truncated;
            }
            grids.Add(grid);
            g += GridHeaderSize + grid.Grid._elements.Length;
        }
        return FileParseOutcome.Complete;
    }

    /// <summary>The grid record at <paramref name="g"/>, or null when the file ends inside it.</summary>
    private static DecodedGrid? DecodeGrid(byte[] bytes, int g)
    {
        if (g > bytes.Length - GridHeaderSize)
            return null;
        int nbLongitude = Binary.ByteToUint16(bytes, g + 25);
        int nbLatitude = Binary.ByteToUint16(bytes, g + 27);
        long cellBytes = 2L * nbLongitude * nbLatitude;
        if (g + GridHeaderSize + cellBytes > bytes.Length)
            return null;
        var grid = new WindAreaData(nbLongitude, nbLatitude);
        // Cells are stored in the file's own order: rows, then columns, (speed, direction) per cell.
        Buffer.BlockCopy(bytes, g + GridHeaderSize, grid._elements, 0, (int)cellBytes);
        return new DecodedGrid(Binary.ByteToUint8(bytes, g), (long)Binary.ByteToUint64(bytes, g + 1),
            Binary.ByteToFloat32(bytes, g + 9), Binary.ByteToFloat32(bytes, g + 13),
            Binary.ByteToFloat32(bytes, g + 17), Binary.ByteToFloat32(bytes, g + 21), grid);
    }

    /// <summary>
    /// The geometry of a newly seen area, with stepLongitude = (maxLongitude − minLongitude + 1) / nbLongitude and
    /// the same in latitude. An area across 180° (minLongitude &gt; maxLongitude, e.g. 170 to −170) gets its eastern
    /// edge unwrapped (190), so that its steps are positive and it is drawn eastwards from its western edge.
    /// Bounds that give no finite positive step leave the area unusable: logged, and null.
    /// </summary>
    public static WindAreaProperty? AreaGeometry(string filename, DecodedGrid record)
    {
        (byte id, float minLongitude, float maxLongitude, float minLatitude, float maxLatitude) =
            (record.AreaId, record.MinLongitude, record.MaxLongitude, record.MinLatitude, record.MaxLatitude);
        int nbLongitude = record.Grid._width;
        int nbLatitude = record.Grid._height;

        if (float.IsFinite(minLongitude) && float.IsFinite(maxLongitude) && maxLongitude < minLongitude)
        {
            Log.Warning($"Zone de vent {id} ({filename}) à cheval sur 180° : {minLongitude} à {maxLongitude} lue de {minLongitude} à {maxLongitude + 360f}");
            maxLongitude += 360f;
        }
        float stepLongitude = (maxLongitude - minLongitude + 1f) / nbLongitude;
        float stepLatitude = (maxLatitude - minLatitude + 1f) / nbLatitude;
        if (!(float.IsFinite(stepLongitude) && stepLongitude > 0f && float.IsFinite(stepLatitude) && stepLatitude > 0f && maxLatitude >= minLatitude))
        {
            Log.Warning($"Zone de vent {id} ({filename}) inutilisable : longitudes {minLongitude} à {maxLongitude}, latitudes {minLatitude} à {maxLatitude}, {nbLongitude}×{nbLatitude} cellules");
            return null;
        }

        return new WindAreaProperty
        {
            minLongitude = minLongitude,
            maxLongitude = maxLongitude,
            minLatitude = minLatitude,
            maxLatitude = maxLatitude,
            stepLongitude = stepLongitude,
            stepLatitude = stepLatitude,
            altitude = 0.5f,
            nbLongitude = nbLongitude,
            nbLatitude = nbLatitude,
        };
    }
}
