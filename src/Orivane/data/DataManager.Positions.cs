using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Shell;
using Orivane.Timeline;

namespace Orivane.Data;

// Position files (version 3): a uint32 version, then time blocks [uint64 T][uint32 L][actor records of L bytes];
// an actor record is [uint16 number][54-byte ranking record][uint8 C][C fixes of uint32 lat, uint32 lon, int32 dt].
public partial class DataManager
{
    public const uint NUM_VERSION_POSITION = 3;
    public const int MAX_YIELD_COUNT = 100;

    private const int BlockHeaderSize = 12;
    private const int RankingRecordSize = 54;
    private const int FixSize = 12;

    /// <summary>Raw coordinates run over 0..2³² − 2, so that the middle value 2³¹ − 1 is exactly 0°.</summary>
    private const double RawCoordinateSpan = 4294967294.0;

    /// <summary>
    /// Raised when the parse of a position file ends, however it ended. Empty and truncated files were not
    /// fully read: the download cycle forgets them so that a later files index fetches them again.
    /// </summary>
    public event Action<string, FileParseOutcome>? PositionFileParsed;

    /// <summary>Parses one downloaded position file, a hundred blocks per frame; the first step runs at once.</summary>
    public void CreateActorsPositions(string filename, byte[] bytes) => StartRoutine(UpdateStruct_ORV_struct(filename, bytes));

    /// <summary>
    /// The resumable parse of one position file. It never throws: a file that is empty, of another version or
    /// cut inside a block is logged, dropped from the batch count (samples already decoded stay) and the cycle
    /// goes on with the next file.
    /// </summary>
    public IEnumerator UpdateStruct_ORV_struct(string filename, byte[] bytes)
    {
        int n = bytes.Length;
        if (n == 0)
        {
            EndWithoutFile(filename, FileParseOutcome.Empty, "Binaire de position vide : " + filename);
            yield break;
        }
        if (n < 4)
        {
            EndWithoutFile(filename, FileParseOutcome.Truncated, $"Binaire de position tronqué : {filename} n'a que {n} octets");
            yield break;
        }
        uint version = Binary.ByteToUint32(bytes, 0);
        if (version != NUM_VERSION_POSITION)
        {
            EndWithoutFile(filename, FileParseOutcome.WrongVersion, "Version incorrecte dans le binaire de position !");
            yield break;
        }

        int index = 4;
        while (index < n)
        {
            int consumed = ParseBlock(bytes, index);
            if (consumed < 0)
            {
                EndWithoutFile(filename, FileParseOutcome.Truncated,
                    $"Binaire de position tronqué : {filename} s'arrête dans le bloc de l'octet {index} ({n} octets)");
                yield break;
            }
            UpdateProgressBar(_subPartOneFile * (_nbFilesCurrentDownloaded + 0.5f + (float)index / n * 0.5f));
            _yieldCount++;
            if (_yieldCount % MAX_YIELD_COUNT == 0)
                yield return null;
            index += consumed;
        }

        _nbFilesCurrentDownloaded++;
        PositionFileParsed?.Invoke(filename, FileParseOutcome.Complete);
        if (LevelManager.Instance?.InPlayer ?? true)
        {
            TimeManager.instance?.GoPotentialLive();
            if (ActorManager.Instance is { } actors)
                actors.UpdateActorsPosition(TimeManager.instance?.currentTimeAsFloat ?? 0f, true);
            LoadFirstDataFile();
        }
    }

    private void EndWithoutFile(string filename, FileParseOutcome outcome, string message)
    {
        Log.Error(message);
        _nbFilesHaveToBeDownloaded--;
        PositionFileParsed?.Invoke(filename, outcome);
        LoadFirstDataFile();
    }

    /// <summary>Decodes the block at <paramref name="index"/>; the bytes it took, or −1 when the file ends inside it.</summary>
    private int ParseBlock(byte[] bytes, int index)
    {
        try
        {
            long blockTime = (long)Binary.ByteToUint64(bytes, index);
            uint length = Binary.ByteToUint32(bytes, index + 8);
            long rankingSize = BlockHeaderSize + (long)length;
            int localIndex = BlockHeaderSize;
            while (localIndex < rankingSize)
            {
                int record = index + localIndex;
                string id = Binary.ByteToUint16(bytes, record).ToString(CultureInfo.InvariantCulture);
                RankingData ranking = GetRankingData(bytes, record + 2);
                ranking.timestamp = blockTime;
                SeriesOf(_actorRankings, id).AddDataAtTimestamp(blockTime, ranking);
                int fixes = Binary.ByteToUint8(bytes, record + 2 + RankingRecordSize);
                localIndex += 2 + RankingRecordSize + 1;

                ActorDataInfo<PositionData> positions = SeriesOf(_actorsPositions, id);
                for (int i = 0; i < fixes; i++)
                {
                    int fix = index + localIndex;
                    uint rawLatitude = Binary.ByteToUint32(bytes, fix);
                    uint rawLongitude = Binary.ByteToUint32(bytes, fix + 4);
                    int dt = Binary.ByteToInt32(bytes, fix + 8);
                    localIndex += FixSize;
                    long time = blockTime + dt;
                    TimeManager.instance?.NotifyPotentialLive(ToClockTime(time));
                    positions.AddDataAtTimestamp(time, new PositionData(DecodeLongitude(rawLongitude), DecodeLatitude(rawLatitude)));
                }
                TimeManager.instance?.NotifyPotentialLive(ToClockTime(blockTime));
            }
            return localIndex;
        }
        catch (IndexOutOfRangeException)
        {
            return -1;
        }
    }

    private static ActorDataInfo<T> SeriesOf<T>(Dictionary<string, ActorDataInfo<T>> series, string id) where T : class =>
        CollectionsMarshal.GetValueRefOrAddDefault(series, id, out _) ??= new ActorDataInfo<T>();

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

    /// <summary>
    /// The ranking record to show for a bracket: the latest at or before the time, none before the first (a
    /// ranking not yet published is not shown). Rankings are never interpolated.
    /// </summary>
    public static void GetInfoRanking(GenericData<RankingData> gd_rd, out RankingData? info_da, out long rankingTime)
    {
        info_da = gd_rd.prev_data;
        rankingTime = gd_rd.prev_time;
    }

    /// <summary>
    /// Where an actor stands at <paramref name="finalTime"/>, given <paramref name="gd_pd"/> = its bracket.
    /// Between two valid samples the position is interpolated; next to a missing (0, 0) fix it stands on the
    /// valid one. <paramref name="finalIndex"/> is the fractional sample index of where it stands (the end of
    /// its drawn track), −1 before the series. The direction of travel comes only from valid samples;
    /// <paramref name="heading_trajectory"/> tells whether there is one. With no valid sample around the time,
    /// <paramref name="finalLatLong"/> keeps the caller's value. The position is written into the caller's point,
    /// which every frame of every boat reuses.
    /// </summary>
    public static void GetInfoPosition(long finalTime, ActorDataInfo<PositionData> ap, GenericData<PositionData> gd_pd,
        LatLong finalLatLong, out float finalIndex, out Vector3 direction, out bool heading_trajectory)
    {
        PositionData? prev = gd_pd.prev_data;
        PositionData? next = gd_pd.next_data;
        bool prevUsable = PositionData.CheckData(prev);
        bool nextUsable = PositionData.CheckData(next);
        direction = Vector3.Zero;
        heading_trajectory = false;
        finalIndex = gd_pd.prev_index;

        if (prevUsable && nextUsable)
        {
            float f = (float)(finalTime - gd_pd.prev_time) / (float)(gd_pd.next_time - gd_pd.prev_time);
            LatLong.Lerp(prev!.latitude, prev.longitude, next!.latitude, next.longitude, f, finalLatLong);
            finalIndex = f + gd_pd.prev_index;
            direction = prev.GetDirectionWith(next);
            heading_trajectory = true;
        }
        else if (prevUsable)
        {
            Set(finalLatLong, prev!);
            if (ap.GetDataAtIndex(gd_pd.prev_index - 1)?.GetData() is { IsValid: true } before)
            {
                direction = before.GetDirectionWith(prev!);
                heading_trajectory = true;
            }
        }
        else if (nextUsable)
        {
            Set(finalLatLong, next!);
            // Past a missing fix the actor stands on the next sample; its track ends there too.
            if (prev is not null)
                finalIndex = gd_pd.prev_index + 1;
            if (ap.GetDataAtIndex(gd_pd.prev_index + 2)?.GetData() is { IsValid: true } after)
            {
                direction = next!.GetDirectionWith(after);
                heading_trajectory = true;
            }
        }
    }

    private static void Set(LatLong point, PositionData pd)
    {
        point.Latitude = pd.latitude;
        point.Longitude = pd.longitude;
    }

    /// <summary>
    /// An actor's whole track in time order: every valid sample, each with its own index in the series, so
    /// that trimming the track at the actor's fractional index still ends at the actor. Missing (0, 0)
    /// fixes are left out. Empty for an unknown actor.
    /// </summary>
    public List<TrackPoint> GetAllLocationsForActor(string actorID)
    {
        var track = new List<TrackPoint>();
        if (!_actorsPositions.TryGetValue(actorID, out ActorDataInfo<PositionData>? series))
            return track;
        List<ActorDataTimestamp<PositionData>> samples = series._dataList;
        for (int i = 0; i < samples.Count; i++)
        {
            PositionData pd = samples[i]._data;
            if (pd.IsValid)
                track.Add(new TrackPoint(new LatLong(pd.latitude, pd.longitude), i));
        }
        return track;
    }
}
