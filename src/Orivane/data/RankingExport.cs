using System.Globalization;
using System.Text;

namespace Orivane.Data;

/// <summary>
/// Every ranking table up to a time as CSV: one row per boat and ranking time, the times in order and the boats
/// by rank (unranked last). Distances in nautical miles, speeds in knots, headings in degrees; a value the record
/// does not have is left empty.
/// </summary>
public static class RankingExport
{
    public const string Header =
        "time_utc,rank,id,skipper,boat,status,dtf_nm,dtl_nm,speed_kts,heading,speed_4h_kts,vmg_4h_kts,distance_4h_nm,speed_24h_kts,vmg_24h_kts,distance_24h_nm";

    public static string ToCsv(RaceStore store, IEnumerable<Actor> boats, long until)
    {
        var rows = new List<(long time, Actor boat, RankingData record)>();
        foreach (Actor boat in boats)
        {
            if (!store.ActorRankings.TryGetValue(boat.id.ToString(CultureInfo.InvariantCulture), out ActorDataInfo<RankingData>? series))
                continue;
            foreach (ActorDataTimestamp<RankingData> sample in series._dataList)
            {
                if (sample._timestamp <= until)
                    rows.Add((sample._timestamp, boat, sample._data));
            }
        }
        var csv = new StringBuilder(Header).Append('\n');
        foreach (IGrouping<long, (long time, Actor boat, RankingData record)> table in rows.GroupBy(r => r.time).OrderBy(g => g.Key))
        {
            float leader = table.Where(r => r.record.rank != 255 && Distance(r.record.dtf) is not null)
                .Select(r => r.record.dtf).DefaultIfEmpty(float.NaN).Min();
            foreach ((long time, Actor boat, RankingData r) in table.OrderBy(r => r.record.rank).ThenBy(r => r.boat.id))
            {
                string? dtl = r.rank != 255 && Distance(r.dtf) is not null && float.IsFinite(leader) ? Number(r.dtf - leader) : null;
                csv.AppendJoin(',',
                    TrackExport.Utc(time), r.rank == 255 ? "" : r.rank.ToString(CultureInfo.InvariantCulture),
                    boat.id.ToString(CultureInfo.InvariantCulture), Quoted(boat.name), Quoted(boat.team),
                    r.status == 127 ? "" : r.status.ToString(CultureInfo.InvariantCulture),
                    Distance(r.dtf), dtl, Speed(r.speed), r.heading > 360 ? "" : (r.heading % 360).ToString(CultureInfo.InvariantCulture),
                    Speed(r.speed4h), Vmg(r.vmg4h), Distance(r.distance4h),
                    Speed(r.speed24h), Vmg(r.vmg24h), Distance(r.distance24h)).Append('\n');
            }
        }
        return csv.ToString();
    }

    private static string? Distance(float nm) => nm < 0f || !float.IsFinite(nm) || nm >= float.MaxValue ? null : Number(nm);

    private static string? Speed(float knots) => knots >= 100f || !float.IsFinite(knots) ? null : Number(knots);

    private static string? Vmg(float knots) => knots >= 1000000f || !float.IsFinite(knots) ? null : Number(knots);

    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A text field quoted when it holds a separator, a quote or a line break.</summary>
    private static string Quoted(string text) =>
        text.AsSpan().IndexOfAny(",\"\n\r") < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
