using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Orivane.Geo;

namespace Orivane.Data;

/// <summary>
/// Everything decoded so far: each actor's positions and ranking records, and the wind grids with their time
/// index, plus the queries on them. Kept for the life of the application; only the wind part is ever cleared.
/// </summary>
public sealed class RaceStore
{
    public const int MAX_WIND_SAVED = 24;

    private readonly Dictionary<string, ActorDataInfo<PositionData>> _actorsPositions = new();
    private readonly Dictionary<string, ActorDataInfo<RankingData>> _actorRankings = new();
    private readonly Dictionary<ushort, ActorSlot> _actorsByNumber = new();
    private readonly Dictionary<byte, Dictionary<long, WindAreaData>> _windDataList = new();
    private readonly Dictionary<byte, IndexData> _windIndex = new();
    private readonly Dictionary<byte, WindAreaProperty> _windAreas = new();

    /// <summary>Forecast times of the grids newly added, in arrival order, one entry per grid; drives the eviction.</summary>
    internal readonly List<long> _timestampSaved = new();

    /// <summary>Actor id (decimal text of its number) → its positions.</summary>
    public IReadOnlyDictionary<string, ActorDataInfo<PositionData>> ActorsPositions => _actorsPositions;

    /// <summary>Actor id → its ranking records.</summary>
    public IReadOnlyDictionary<string, ActorDataInfo<RankingData>> ActorRankings => _actorRankings;

    /// <summary>Wind area id → forecast time → grid.</summary>
    public IReadOnlyDictionary<byte, Dictionary<long, WindAreaData>> WindDataList => _windDataList;

    /// <summary>Wind area id → forecast times added for the area (an evicted grid keeps its time listed).</summary>
    public IReadOnlyDictionary<byte, IndexData> WindIndex => _windIndex;

    /// <summary>Wind area id → the geometry of its first grid.</summary>
    public IReadOnlyDictionary<byte, WindAreaProperty> WindAreas => _windAreas;

    /// <summary>The actor's position series, created empty when the actor is new.</summary>
    public ActorDataInfo<PositionData> PositionsOf(string id) => SeriesOf(_actorsPositions, id);

    public ActorDataInfo<RankingData> RankingsOf(string id) => SeriesOf(_actorRankings, id);

    private static ActorDataInfo<T> SeriesOf<T>(Dictionary<string, ActorDataInfo<T>> series, string id) where T : struct =>
        CollectionsMarshal.GetValueRefOrAddDefault(series, id, out _) ??= new ActorDataInfo<T>();

    /// <summary>
    /// The actor of a file's 16-bit number, found without making its id text again for every record; its series
    /// are the ones under its id, each created on first use.
    /// </summary>
    internal ActorSlot SlotOf(ushort number) =>
        CollectionsMarshal.GetValueRefOrAddDefault(_actorsByNumber, number, out _) ??= new ActorSlot(this, number.ToString(CultureInfo.InvariantCulture));

    internal sealed class ActorSlot(RaceStore store, string id)
    {
        private ActorDataInfo<PositionData>? _positions;
        private ActorDataInfo<RankingData>? _rankings;

        public ActorDataInfo<PositionData> Positions => _positions ??= store.PositionsOf(id);

        public ActorDataInfo<RankingData> Rankings => _rankings ??= store.RankingsOf(id);
    }

    /// <summary>
    /// Files a wind grid: a new area takes the geometry given with its first grid; a grid at a time the area
    /// already has replaces it. False when the grid was a replacement (nothing to evict).
    /// </summary>
    public bool AddWindGrid(byte id, long time, WindAreaProperty geometry, WindAreaData grid)
    {
        if (!_windDataList.TryGetValue(id, out Dictionary<long, WindAreaData>? grids))
        {
            _windAreas.Add(id, geometry);
            _windDataList.Add(id, grids = new Dictionary<long, WindAreaData>());
            _windIndex.Add(id, new IndexData());
        }
        ref WindAreaData? slot = ref CollectionsMarshal.GetValueRefOrAddDefault(grids, time, out bool known);
        slot = grid;
        if (known)
            return false;
        _windIndex[id].AddData(time);
        _timestampSaved.Add(time);
        return true;
    }

    /// <summary>
    /// Keeps at most <see cref="MAX_WIND_SAVED"/> newly added grids: the oldest arrivals go first, from every
    /// area, except those of <paramref name="keepDays"/> ("yyyyMMdd"). The days of the evicted times.
    /// </summary>
    public List<string> EvictWind(IReadOnlyCollection<string> keepDays)
    {
        var evictedDays = new List<string>();
        while (_timestampSaved.Count > MAX_WIND_SAVED)
        {
            int oldest = _timestampSaved.FindIndex(t => !keepDays.Contains(UtcDay(t)));
            if (oldest < 0)
                break;
            long k = _timestampSaved[oldest];
            foreach (Dictionary<long, WindAreaData> grids in _windDataList.Values)
                grids.Remove(k);
            _timestampSaved.RemoveAll(t => t == k);
            evictedDays.Add(UtcDay(k));
        }
        return evictedDays;
    }

    public void ClearWind()
    {
        _windDataList.Clear();
        _windIndex.Clear();
        _windAreas.Clear();
        _timestampSaved.Clear();
    }

    /// <summary>The grid shown for area <paramref name="id"/> at <paramref name="t"/> and the interval it holds for; null when the area has none there yet.</summary>
    public WindAreaData? ForecastAt(byte id, long t, out long prev, out long next)
    {
        prev = next = 0;
        if (!_windIndex.TryGetValue(id, out IndexData? times) || !WindForecast.TryChoose(times, t, out prev, out next))
            return null;
        return _windDataList[id].GetValueOrDefault(prev);
    }

    /// <summary>The true wind at a point and a time (seconds since 1970 UTC) from the grids held; false where none covers it.</summary>
    public bool TryWindAt(LatLong point, double time, out TrueWind wind) => WindInterpolation.TryAt(this, point, time, out wind);

    public static string UtcDay(long timestamp) =>
        DateTime.UnixEpoch.AddSeconds(System.Math.Clamp(timestamp, 0L, 253_402_300_799L))
            .ToString("yyyyMMdd", CultureInfo.InvariantCulture);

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
        SampleList<PositionData> samples = series._dataList;
        for (int i = 0; i < samples.Count; i++)
        {
            PositionData pd = samples.At(i)._data;
            if (pd.IsValid)
                track.Add(new TrackPoint(pd.ToLatLong(), i));
        }
        return track;
    }

    /// <summary>The latest ranking time of any boat strictly before <paramref name="time"/>; none before the first.</summary>
    public long? RankingTimeBefore(long time)
    {
        long? best = null;
        foreach (ActorDataInfo<RankingData> series in _actorRankings.Values)
        {
            int i = series.GetIndexAtTimestamp(time, out bool found);
            if (found || i >= series._dataList.Count)
                i--;
            if (i >= 0 && series._dataList[i]._timestamp is var t && (best is null || t > best))
                best = t;
        }
        return best;
    }

    /// <summary>The earliest ranking time of any boat strictly after <paramref name="time"/>; none after the last.</summary>
    public long? RankingTimeAfter(long time)
    {
        long? best = null;
        foreach (ActorDataInfo<RankingData> series in _actorRankings.Values)
        {
            int i = series.GetIndexAtTimestamp(time, out _) + 1;
            if (i >= 0 && i < series._dataList.Count && series._dataList[i]._timestamp is var t && (best is null || t < best))
                best = t;
        }
        return best;
    }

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
        direction = Vector3.Zero;
        heading_trajectory = false;
        finalIndex = gd_pd.prev_index;

        if (gd_pd.prev_data is { IsValid: true } prev && gd_pd.next_data is { IsValid: true } next)
        {
            float f = (float)(finalTime - gd_pd.prev_time) / (float)(gd_pd.next_time - gd_pd.prev_time);
            LatLong.Lerp(prev.latitude, prev.longitude, next.latitude, next.longitude, f, finalLatLong);
            finalIndex = f + gd_pd.prev_index;
            direction = prev.GetDirectionWith(next);
            heading_trajectory = true;
        }
        else if (gd_pd.prev_data is { IsValid: true } alone)
        {
            Set(finalLatLong, alone);
            if (ap.GetDataAtIndex(gd_pd.prev_index - 1)?.GetData() is { IsValid: true } before)
            {
                direction = before.GetDirectionWith(alone);
                heading_trajectory = true;
            }
        }
        else if (gd_pd.next_data is { IsValid: true } following)
        {
            Set(finalLatLong, following);
            // Past a missing fix the actor stands on the next sample; its track ends there too.
            if (gd_pd.prev_data is not null)
                finalIndex = gd_pd.prev_index + 1;
            if (ap.GetDataAtIndex(gd_pd.prev_index + 2)?.GetData() is { IsValid: true } after)
            {
                direction = following.GetDirectionWith(after);
                heading_trajectory = true;
            }
        }
    }

    private static void Set(LatLong point, PositionData pd)
    {
        point.Latitude = pd.latitude;
        point.Longitude = pd.longitude;
    }
}
