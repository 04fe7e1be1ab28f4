using System.Diagnostics;
using System.Globalization;

namespace Orivane.Data;

/// <summary>One position fix as decoded: the actor, its time (seconds since 1970 UTC) and where it was.</summary>
public readonly record struct DecodedFix(string ActorId, long Time, PositionData Position);

/// <summary>One ranking record as decoded, stamped with its block's time.</summary>
public readonly record struct DecodedRanking(string ActorId, RankingData Record);

/// <summary>
/// Decodes one position file (version 3): a uint32 version, then time blocks [uint64 T][uint32 L][actor records of
/// L bytes]; an actor record is [uint16 number][54-byte ranking record][uint8 C][C fixes of uint32 lat, uint32 lon,
/// int32 dt]. It runs in steps so that a long file shares the frames with everything else: each <see cref="Step"/>
/// decodes blocks until the shared block counter reaches a multiple of <see cref="MAX_YIELD_COUNT"/>, its deadline
/// passes or the file ends (<see cref="outcome"/> set), and leaves what it decoded in <see cref="fixes"/>, <see cref="rankings"/> and <see cref="actorsSeen"/>
/// for the caller to take before the next step. A ranking record or fix whose time is outside 1970–2100 is skipped
/// and counted in <see cref="implausibleTimes"/>.
/// </summary>
public sealed class PositionFileParser
{
    public const uint NUM_VERSION_POSITION = 3;
    public const int MAX_YIELD_COUNT = 100;

    /// <summary>
    /// The times a race can have, seconds since 1970 UTC: from 1970 to 2100. A time outside is a corrupt record and
    /// is skipped, so that nothing downstream has to hold a date past what a calendar can.
    /// </summary>
    public const long FirstPlausibleTime = 0;
    public const long LastPlausibleTime = 4_102_444_799;

    private const int BlockHeaderSize = 12;
    private const int RankingRecordSize = 54;
    private const int FixSize = 12;

    /// <summary>Raw coordinates run over 0..2³² − 2, so that the middle value 2³¹ − 1 is exactly 0°.</summary>
    private const double RawCoordinateSpan = 4294967294.0;

    private readonly string _filename;
    private readonly byte[] _bytes;
    private int _index = 4;

    /// <summary>Decoded by the last step, in file order.</summary>
    public readonly List<DecodedFix> fixes = new();
    public readonly List<DecodedRanking> rankings = new();

    /// <summary>Actors named by the last step, in file order; each gets its series even without a fix.</summary>
    public readonly List<string> actorsSeen = new();

    /// <summary>The newest time of the last step's fixes and blocks; long.MinValue when it decoded none.</summary>
    public long newestTime { get; private set; } = long.MinValue;

    /// <summary>Set once the file is done, however it ended.</summary>
    public FileParseOutcome? outcome { get; private set; }

    /// <summary>The error to log when the file did not end complete.</summary>
    public string error { get; private set; } = "";

    /// <summary>Blocks decoded by the last step.</summary>
    public int blocks { get; private set; }

    /// <summary>Blocks decoded so far, over all steps.</summary>
    public int totalBlocks { get; private set; }

    /// <summary>Ranking records and fixes skipped so far for a time outside 1970–2100.</summary>
    public int implausibleTimes { get; private set; }

    /// <summary>How far into the file the last decoded block started, 0..1.</summary>
    public float fraction { get; private set; }

    public PositionFileParser(string filename, byte[] bytes)
    {
        _filename = filename;
        _bytes = bytes;
        int n = bytes.Length;
        if (n == 0)
            End(FileParseOutcome.Empty, "Binaire de position vide : " + filename);
        else if (n < 4)
            End(FileParseOutcome.Truncated, $"Binaire de position tronqué : {filename} n'a que {n} octets");
        else if (Binary.ByteToUint32(bytes, 0) != NUM_VERSION_POSITION)
            End(FileParseOutcome.WrongVersion, "Version incorrecte dans le binaire de position !");
        else if (n == 4)
            outcome = FileParseOutcome.Complete;
    }

    /// <summary>
    /// Decodes blocks, counting each on <paramref name="blockCount"/> (shared by the files parsed in a frame), until
    /// the count reaches a multiple of <see cref="MAX_YIELD_COUNT"/>, the <see cref="Stopwatch"/> timestamp
    /// <paramref name="deadline"/> passes after a block, or the file ends. True when it stopped on such a multiple or
    /// on the deadline: the caller gives the frame back then, even when the file is done.
    /// </summary>
    public bool Step(ref int blockCount, long deadline = long.MaxValue)
    {
        fixes.Clear();
        rankings.Clear();
        actorsSeen.Clear();
        newestTime = long.MinValue;
        blocks = 0;
        while (outcome is null)
        {
            int consumed = ParseBlock(_index);
            if (consumed < 0)
            {
                End(FileParseOutcome.Truncated, $"Binaire de position tronqué : {_filename} s'arrête dans le bloc de l'octet {_index} ({_bytes.Length} octets)");
                break;
            }
            blocks++;
            totalBlocks++;
            fraction = (float)_index / _bytes.Length;
            _index += consumed;
            if (_index >= _bytes.Length)
                outcome = FileParseOutcome.Complete;
            blockCount++;
            if (blockCount % MAX_YIELD_COUNT == 0 || Stopwatch.GetTimestamp() >= deadline)
                return true;
        }
        return false;
    }

    private void End(FileParseOutcome ending, string message)
    {
        outcome = ending;
        error = message;
    }

    /// <summary>Decodes the block at <paramref name="index"/>; the bytes it took, or −1 when the file ends inside it.</summary>
    private int ParseBlock(int index)
    {
        byte[] bytes = _bytes;
        try
        {
            long blockTime = (long)Binary.ByteToUint64(bytes, index);
            bool blockTimePlausible = IsPlausible(blockTime);
            uint length = Binary.ByteToUint32(bytes, index + 8);
            long rankingSize = BlockHeaderSize + (long)length;
            int localIndex = BlockHeaderSize;
            while (localIndex < rankingSize)
            {
                int record = index + localIndex;
                string id = Binary.ByteToUint16(bytes, record).ToString(CultureInfo.InvariantCulture);
                RankingData ranking = GetRankingData(bytes, record + 2);
                ranking.timestamp = blockTime;
                if (blockTimePlausible)
                    rankings.Add(new DecodedRanking(id, ranking));
                else
                    implausibleTimes++;
                int count = Binary.ByteToUint8(bytes, record + 2 + RankingRecordSize);
                actorsSeen.Add(id);
                localIndex += 2 + RankingRecordSize + 1;

                for (int i = 0; i < count; i++)
                {
                    int fix = index + localIndex;
                    uint rawLatitude = Binary.ByteToUint32(bytes, fix);
                    uint rawLongitude = Binary.ByteToUint32(bytes, fix + 4);
                    int dt = Binary.ByteToInt32(bytes, fix + 8);
                    localIndex += FixSize;
                    long time = blockTime + dt;
                    if (!IsPlausible(time))
                    {
                        implausibleTimes++;
                        continue;
                    }
                    newestTime = System.Math.Max(newestTime, time);
                    fixes.Add(new DecodedFix(id, time, new PositionData(lon: DecodeLongitude(rawLongitude), lat: DecodeLatitude(rawLatitude))));
                }
                if (blockTimePlausible)
                    newestTime = System.Math.Max(newestTime, blockTime);
            }
            return localIndex;
        }
        catch (IndexOutOfRangeException)
        {
            return -1;
        }
    }

    // A block time past 2⁶³ reads negative and a large offset can wrap: both fall outside.
    private static bool IsPlausible(long time) => time is >= FirstPlausibleTime and <= LastPlausibleTime;

    /// <summary>Raw 0..2³² − 2 to −90..90 degrees.</summary>
    public static float DecodeLatitude(uint raw) => (float)(raw * 180.0 / RawCoordinateSpan) - 90f;

    /// <summary>Raw 0..2³² − 2 to −180..180 degrees.</summary>
    public static float DecodeLongitude(uint raw) => (float)(raw * 360.0 / RawCoordinateSpan) - 180f;

    /// <summary>Decodes the 54-byte ranking record at <paramref name="index"/>.</summary>
    public static RankingData GetRankingData(byte[] bytes, int index) => new()
    {
        rank = Binary.ByteToUint8(bytes, index),
        evolution = Binary.ByteToInt8(bytes, index + 1),
        status = Binary.ByteToInt8(bytes, index + 2),
        dtf = Binary.ByteToFloat32(bytes, index + 3),
        speed = ConvertSpeed(Binary.ByteToUint16(bytes, index + 7)),
        heading = ConvertHeading(Binary.ByteToUint16(bytes, index + 9)),
        vmg = Binary.ByteToFloat32(bytes, index + 11),
        speed4h = ConvertSpeed(Binary.ByteToUint16(bytes, index + 15)),
        heading4h = ConvertHeading(Binary.ByteToUint16(bytes, index + 17)),
        vmg4h = Binary.ByteToFloat32(bytes, index + 19),
        distance4h = Binary.ByteToFloat32(bytes, index + 23),
        speed24h = ConvertSpeed(Binary.ByteToUint16(bytes, index + 27)),
        heading24h = ConvertHeading(Binary.ByteToUint16(bytes, index + 29)),
        vmg24h = Binary.ByteToFloat32(bytes, index + 31),
        distance24h = Binary.ByteToFloat32(bytes, index + 35),
        wind10mDirection = ConvertHeading(Binary.ByteToUint16(bytes, index + 39)),
        wind10mSpeed = ConvertSpeed(Binary.ByteToUint16(bytes, index + 41)),
        cloudCover = Binary.ByteToUint8(bytes, index + 43),
        accumulatedPrecipitation = ConvertPrecipitationOrWaveHeight(Binary.ByteToUint16(bytes, index + 44)),
        temperature = Binary.ByteToInt8(bytes, index + 46),
        waveHeight = ConvertPrecipitationOrWaveHeight(Binary.ByteToUint16(bytes, index + 47)),
        primaryWaveDirection = ConvertHeading(Binary.ByteToUint16(bytes, index + 49)),
        seaSurfaceTemperature = Binary.ByteToInt8(bytes, index + 51),
        meanSeaLevelPressure = Binary.ByteToUint16(bytes, index + 52),
    };

    /// <summary>Raw 0..65534 to whole degrees 0..360, truncated; 65535 → 361 (not available).</summary>
    public static ushort ConvertHeading(ushort heading) => heading == 65535 ? (ushort)361 : (ushort)(heading * 360.0 / 65534.0);

    /// <summary>Hundredths of a knot to knots; 100 or more reads as not available.</summary>
    public static float ConvertSpeed(ushort speed) => speed / 100f;

    /// <summary>Tenths to units; 3276.7 or more reads as not available.</summary>
    public static float ConvertPrecipitationOrWaveHeight(ushort value) => value / 10f;
}
