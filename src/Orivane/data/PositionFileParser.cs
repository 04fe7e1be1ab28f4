using System.Buffers.Binary;
using System.Diagnostics;

namespace Orivane.Data;

/// <summary>
/// Decodes one position file (version 3): a uint32 version, then time blocks [uint64 T][uint32 L][actor records of
/// L bytes]; an actor record is [uint16 number][54-byte ranking record][uint8 C][C fixes of uint32 lat, uint32 lon,
/// int32 dt]. It runs in steps so that a long file shares the frames with everything else: each <see cref="Step"/>
/// decodes blocks until the shared block counter reaches a multiple of <see cref="MAX_YIELD_COUNT"/>, its deadline
/// passes or the file ends (<see cref="outcome"/> set). Records and fixes go straight from the bytes into the
/// store's series as values: an actor's series exists once its record's fix count is read, its ranking series once
/// it has a ranking. A ranking record or fix whose time is outside 1970–2100 is skipped and counted in
/// <see cref="implausibleTimes"/>.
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

    /// <summary>An actor record up to its fixes: number, ranking record, fix count.</summary>
    private const int RecordHeadSize = 2 + RankingRecordSize + 1;

    /// <summary>Raw coordinates run over 0..2³² − 2, so that the middle value 2³¹ − 1 is exactly 0°.</summary>
    private const double RawCoordinateSpan = 4294967294.0;

    private readonly string _filename;
    private readonly byte[] _bytes;
    private readonly RaceStore _store;
    private int _index = 4;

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

    public PositionFileParser(string filename, byte[] bytes, RaceStore store)
    {
        _filename = filename;
        _bytes = bytes;
        _store = store;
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

    /// <summary>
    /// Decodes the block at <paramref name="index"/> into the store; the bytes it took, or −1 when the file ends
    /// inside it (what came before the cut is stored).
    /// </summary>
    private int ParseBlock(int index)
    {
        ReadOnlySpan<byte> file = _bytes;
        if (file.Length - index < BlockHeaderSize)
            return -1;
        long blockTime = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[index..]);
        bool blockTimePlausible = IsPlausible(blockTime);
        long end = BlockHeaderSize + (long)BinaryPrimitives.ReadUInt32LittleEndian(file[(index + 8)..]);
        long newest = newestTime;
        int localIndex = BlockHeaderSize;
        while (localIndex < end)
        {
            int record = index + localIndex;
            if (file.Length - record < 2 + RankingRecordSize)
                return -1;
            RaceStore.ActorSlot actor = _store.SlotOf(BinaryPrimitives.ReadUInt16LittleEndian(file[record..]));
            if (blockTimePlausible)
            {
                RankingData ranking = GetRankingData(file.Slice(record + 2, RankingRecordSize));
                ranking.timestamp = blockTime;
                actor.Rankings.AddDataAtTimestamp(blockTime, ranking);
                newest = System.Math.Max(newest, blockTime);
            }
            else
            {
                implausibleTimes++;
            }
            if (file.Length - record < RecordHeadSize)
                return -1;
            int count = file[record + RecordHeadSize - 1];
            ActorDataInfo<PositionData> positions = actor.Positions;
            localIndex += RecordHeadSize;

            ReadOnlySpan<byte> fixes = file[(index + localIndex)..];
            int readable = System.Math.Min(count, fixes.Length / FixSize);
            for (int i = 0; i < readable; i++)
            {
                ReadOnlySpan<byte> fix = fixes.Slice(i * FixSize, FixSize);
                long time = blockTime + BinaryPrimitives.ReadInt32LittleEndian(fix[8..]);
                if (!IsPlausible(time))
                {
                    implausibleTimes++;
                    continue;
                }
                newest = System.Math.Max(newest, time);
                positions.AddDataAtTimestamp(time, new PositionData(
                    lon: DecodeLongitude(BinaryPrimitives.ReadUInt32LittleEndian(fix[4..])),
                    lat: DecodeLatitude(BinaryPrimitives.ReadUInt32LittleEndian(fix))));
            }
            newestTime = newest;
            if (readable < count)
                return -1;
            localIndex += count * FixSize;
        }
        return localIndex;
    }

    // A block time past 2⁶³ reads negative and a large offset can wrap: both fall outside.
    private static bool IsPlausible(long time) => time is >= FirstPlausibleTime and <= LastPlausibleTime;

    /// <summary>Raw 0..2³² − 2 to −90..90 degrees.</summary>
    public static float DecodeLatitude(uint raw) => (float)(raw * 180.0 / RawCoordinateSpan) - 90f;

    /// <summary>Raw 0..2³² − 2 to −180..180 degrees.</summary>
    public static float DecodeLongitude(uint raw) => (float)(raw * 360.0 / RawCoordinateSpan) - 180f;

    /// <summary>Decodes the 54-byte ranking record at <paramref name="index"/>.</summary>
    public static RankingData GetRankingData(byte[] bytes, int index) =>
        GetRankingData(new ReadOnlySpan<byte>(bytes, index, RankingRecordSize));

    private static RankingData GetRankingData(ReadOnlySpan<byte> r) => new()
    {
        rank = r[0],
        evolution = (sbyte)r[1],
        status = (sbyte)r[2],
        dtf = BinaryPrimitives.ReadSingleLittleEndian(r[3..]),
        speed = ConvertSpeed(U16(r, 7)),
        heading = ConvertHeading(U16(r, 9)),
        vmg = BinaryPrimitives.ReadSingleLittleEndian(r[11..]),
        speed4h = ConvertSpeed(U16(r, 15)),
        heading4h = ConvertHeading(U16(r, 17)),
        vmg4h = BinaryPrimitives.ReadSingleLittleEndian(r[19..]),
        distance4h = BinaryPrimitives.ReadSingleLittleEndian(r[23..]),
        speed24h = ConvertSpeed(U16(r, 27)),
        heading24h = ConvertHeading(U16(r, 29)),
        vmg24h = BinaryPrimitives.ReadSingleLittleEndian(r[31..]),
        distance24h = BinaryPrimitives.ReadSingleLittleEndian(r[35..]),
        wind10mDirection = ConvertHeading(U16(r, 39)),
        wind10mSpeed = ConvertSpeed(U16(r, 41)),
        cloudCover = r[43],
        accumulatedPrecipitation = ConvertPrecipitationOrWaveHeight(U16(r, 44)),
        temperature = (sbyte)r[46],
        waveHeight = ConvertPrecipitationOrWaveHeight(U16(r, 47)),
        primaryWaveDirection = ConvertHeading(U16(r, 49)),
        seaSurfaceTemperature = (sbyte)r[51],
        meanSeaLevelPressure = U16(r, 52),
    };

    private static ushort U16(ReadOnlySpan<byte> record, int offset) => BinaryPrimitives.ReadUInt16LittleEndian(record[offset..]);

    /// <summary>Raw 0..65534 to whole degrees 0..360, truncated; 65535 → 361 (not available).</summary>
    public static ushort ConvertHeading(ushort heading) => heading == 65535 ? (ushort)361 : (ushort)(heading * 360.0 / 65534.0);

    /// <summary>Hundredths of a knot to knots; 100 or more reads as not available.</summary>
    public static float ConvertSpeed(ushort speed) => speed / 100f;

    /// <summary>Tenths to units; 3276.7 or more reads as not available.</summary>
    public static float ConvertPrecipitationOrWaveHeight(ushort value) => value / 10f;
}
