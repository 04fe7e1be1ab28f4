namespace Orivane.Data;

/// <summary>What a race graph plots from the ranking records.</summary>
public enum RaceGraphMetric { BehindLeader, Rank, Speed4h, DistanceToFinish }

/// <summary>
/// One boat's values of a metric over its ranking times, from the store: the distance behind the leader (its
/// distance to finish less the smallest of every ranked boat at that time), the rank, the 4-hour mean speed and the
/// distance to finish. A record without the value (unranked, out of range) leaves a gap in the series; an arrival ends it.
/// </summary>
public static class RaceGraphSeries
{
    /// <summary>Whether a record holds a distance to finish a graph can use.</summary>
    public static bool HasDistance(RankingData r) => r.dtf >= 0f && r.dtf < float.MaxValue && float.IsFinite(r.dtf);

    /// <summary>Each ranking time's smallest distance to finish among the ranked boats: the leader's.</summary>
    public static Dictionary<long, float> LeaderDistances(RaceStore store)
    {
        var leader = new Dictionary<long, float>();
        foreach (ActorDataInfo<RankingData> series in store.ActorRankings.Values)
        {
            foreach (ActorDataTimestamp<RankingData> sample in series._dataList)
            {
                RankingData r = sample._data;
                if (r.rank == 255 || !HasDistance(r))
                    continue;
                if (!leader.TryGetValue(sample._timestamp, out float best) || r.dtf < best)
                    leader[sample._timestamp] = r.dtf;
            }
        }
        return leader;
    }

    /// <summary>The value of <paramref name="metric"/> in a record, or none (knots, nautical miles, rank).</summary>
    public static float? Value(RankingData r, RaceGraphMetric metric, float? leaderDistance) => metric switch
    {
        RaceGraphMetric.Rank => r.rank == 255 ? null : r.rank,
        RaceGraphMetric.Speed4h => r.speed4h >= 0f && r.speed4h < 100f ? r.speed4h : null,
        RaceGraphMetric.DistanceToFinish => HasDistance(r) ? r.dtf : null,
        _ => r.rank != 255 && HasDistance(r) && leaderDistance is { } lead ? System.Math.Max(r.dtf - lead, 0f) : null,
    };

    /// <summary>The status of a boat that has finished.</summary>
    public const int Arrived = 6;

    /// <summary>
    /// A boat's (store time, value) points of <paramref name="metric"/>, in time order, without the records that lack
    /// it; its race, and so its line, ends with its first record as arrived.
    /// </summary>
    public static List<(long time, float value)> Of(RaceStore store, string id, RaceGraphMetric metric, IReadOnlyDictionary<long, float> leaderDistances)
    {
        var points = new List<(long time, float value)>();
        if (!store.ActorRankings.TryGetValue(id, out ActorDataInfo<RankingData>? series))
            return points;
        foreach (ActorDataTimestamp<RankingData> sample in series._dataList)
        {
            float? lead = leaderDistances.TryGetValue(sample._timestamp, out float d) ? d : null;
            if (Value(sample._data, metric, lead) is { } value)
                points.Add((sample._timestamp, value));
            if (sample._data.status == Arrived)
                break;
        }
        return points;
    }

    /// <summary>The point at or last before <paramref name="time"/>; none before the first.</summary>
    public static (long time, float value)? At(List<(long time, float value)> points, long time)
    {
        int low = 0, high = points.Count - 1, found = -1;
        while (low <= high)
        {
            int middle = (low + high) / 2;
            if (points[middle].time <= time)
            {
                found = middle;
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
        return found < 0 ? null : points[found];
    }
}
