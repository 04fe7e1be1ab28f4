/*
 * Builds the published position blocks from a finished race. A caller takes the list of times from
 * BlockTimes and then asks one instance for the Block at each of them, in order. Block settles
 * each boat's status and rank, then has Fields work out the figures and weather and Fixes collect
 * the track points. The instance remembers the ranks and time of the last block, which give the
 * next one its rank changes and the lower limit of its fixes, so a skipped or repeated time alters
 * later results.
 */
using Orivane.RaceServer.Formats;
using Orivane.RaceServer.Geo;
using Orivane.RaceServer.Weather;

namespace Orivane.RaceServer.Simulation;

/// <summary>
/// Turns the sailed tracks into the published blocks: one at each daily ranking time, with every boat's
/// ranking, its 4 h and 24 h figures, the weather where it is, and the fixes since the previous block.
/// </summary>
internal sealed class Rankings
{
    /// <summary>The daily ranking times, hours UTC.</summary>
    public static readonly int[] RankingHours = [4, 8, 11, 14, 17, 21];

    private const sbyte Racing = 2, Stopped = 4, Arrived = 6, Retired = 7;

    private readonly RaceSimulation _race;
    private readonly long[] _arrivalOrder;
    /// <summary>
    /// Ranks of the last block by entrant id; a boat that had no rank there has no entry.
    /// </summary>
    private readonly Dictionary<int, byte> _previousRank = [];
    /// <summary>
    /// Exclusive lower limit for the fixes of the next block, so that no fix is sent twice.
    /// </summary>
    private long _previousBlock;

    public Rankings(RaceSimulation race)
    {
        _race = race;
        _arrivalOrder = race.Tracks.Where(t => t.ArrivalTime.HasValue).Select(t => t.ArrivalTime!.Value).Order().ToArray();
        // The first block carries every fix before it, the wait on the line included.
        _previousBlock = long.MinValue;
    }

    /// <summary>Every ranking time from the first after the start to the first at or after the last fix.</summary>
    public static List<long> BlockTimes(long start, long lastFix)
    {
        var times = new List<long>();
        // Midnight UTC of the start day. With a start at 13:00 the hours 4, 8 and 11 are skipped
        // and the first block is at 14:00.
        long day = start - start % 86400;
        while (true)
        {
            foreach (int hour in RankingHours)
            {
                long t = day + hour * 3600;
                if (t <= start) continue;
                times.Add(t);
                // Tested after the add, so the last block reaches the last fix: for a last fix at
                // 15:00 the list ends with 17:00. The hours must stay in ascending order for this
                // to hold.
                if (t >= lastFix) return times;
            }
            day += 86400;
        }
    }

    /// <summary>The block at time t; blocks must be asked for in time order.</summary>
    public PositionBlock Block(long t)
    {
        var states = new List<(BoatTrack Track, int Index, sbyte Status, double Dtf)>(_race.Tracks.Count);
        foreach (var track in _race.Tracks)
        {
            int index = track.IndexAt(t);
            // A null arrival time compares as false, so a boat still at sea falls through to the
            // status of its fix. Arrival is tested first and wins over retirement.
            sbyte status = track.ArrivalTime <= t ? Arrived
                : track.RetirementTime <= t ? Retired
                : (sbyte)track.Points[index].Status;
            states.Add((track, index, status, track.Points[index].DistanceToFinish));
        }

        // Finished boats rank by finish time, then the boats still racing by distance to finish.
        var ranks = new Dictionary<int, byte>();
        int rank = 0;
        // Both loops share one counter: after three arrivals the leading boat at sea is fourth.
        // Retired boats enter neither loop and stay without a rank.
        foreach (var s in states.Where(s => s.Status == Arrived).OrderBy(s => s.Track.ArrivalTime))
            ranks[s.Track.Entrant.Id] = ClampRank(++rank);
        // The id breaks ties, which keeps the order repeatable while boats show the same distance.
        foreach (var s in states.Where(s => s.Status is Racing or Stopped).OrderBy(s => s.Dtf).ThenBy(s => s.Track.Entrant.Id))
            ranks[s.Track.Entrant.Id] = ClampRank(++rank);

        var reports = new List<ActorReport>(states.Count);
        foreach (var s in states)
        {
            int id = s.Track.Entrant.Id;
            byte? r = ranks.TryGetValue(id, out byte value) ? value : null;
            // Positive means places gained: from 5th to 3rd is +2. A ranked boat with no earlier
            // rank gets 0, an unranked one null. The clamp keeps the difference within an sbyte.
            sbyte? evolution = r is { } now && _previousRank.TryGetValue(id, out byte before) ? (sbyte)System.Math.Clamp(before - now, -126, 126)
                : r.HasValue ? 0 : null;
            reports.Add(new ActorReport((ushort)id, Fields(s.Track, s.Index, s.Status, t, r, evolution), Fixes(s.Track, t)));
        }
        // Replaced only after the reports are built, because the rank changes and Fixes still read
        // the previous block's values. Clearing drops boats that have lost their rank.
        _previousRank.Clear();
        foreach (var (id, r) in ranks) _previousRank[id] = r;
        _previousBlock = t;
        return new PositionBlock(t, reports);
    }

    /// <summary>
    /// Boats beyond 254th place share rank 254, where a plain cast would wrap round to small
    /// numbers.
    /// </summary>
    private static byte ClampRank(int rank) => (byte)System.Math.Min(rank, 254);

    private List<PositionFix> Fixes(BoatTrack track, long t)
    {
        var fixes = new List<PositionFix>();
        int index = track.IndexAt(t);
        // Walks back from the newest fix, so when the limit of 255 is reached it is the oldest
        // fixes that are left out. The list is then reversed into time order.
        for (int i = index; i >= 0 && track.Points[i].Time > _previousBlock && fixes.Count < 255; i--)
            fixes.Add(new PositionFix(track.Points[i].Time, track.Points[i].Latitude, track.Points[i].Longitude));
        fixes.Reverse();
        return fixes;
    }

    private RankingFields Fields(BoatTrack track, int index, sbyte status, long t, byte? rank, sbyte? evolution)
    {
        var point = track.Points[index];
        // The place is that of the boat's fix but the time is the block's, so the weather keeps
        // changing for a boat that has stopped sending fixes.
        var wind = _race.Wind.Sample(point.Latitude, point.Longitude, t);
        var weather = SeaWeather.At(wind, point.Latitude, point.Longitude, t);
        // SeaWeather has already rounded the temperatures and pressure and held cloud cover to
        // 0..100, so the narrowing casts drop no fractions.
        var fields = new RankingFields
        {
            Rank = rank,
            Evolution = evolution,
            Status = status,
            Wind10mSpeed = (float)wind.SpeedKnots,
            Wind10mDirection = (float)wind.FromDeg,
            CloudCover = (byte)weather.CloudCoverPercent,
            AccumulatedPrecipitation = (float)weather.RainMm,
            Temperature = (sbyte)weather.AirTemperature,
            SeaSurfaceTemperature = (sbyte)weather.SeaTemperature,
            MeanSeaLevelPressure = (ushort)weather.PressureHpa,
            WaveHeight = (float)weather.WaveHeightM,
            PrimaryWaveDirection = (float)weather.WaveFromDeg,
        };
        // A retired boat reports weather and status but no distance, speed or heading.
        if (status == Retired) return fields;
        if (status == Arrived)
            return fields with { DistanceToFinish = 0, Speed = 0, Heading = point.Heading, Vmg = 0 };

        var (distance4h, speed4h, heading4h, vmg4h) = Window(track, index, 4);
        var (distance24h, speed24h, heading24h, vmg24h) = Window(track, index, 24);
        return fields with
        {
            DistanceToFinish = point.DistanceToFinish,
            Speed = point.Speed,
            Heading = point.Heading,
            Vmg = point.Vmg,
            Distance4h = distance4h, Speed4h = speed4h, Heading4h = heading4h, Vmg4h = vmg4h,
            Distance24h = distance24h, Speed24h = speed24h, Heading24h = heading24h, Vmg24h = vmg24h,
        };
    }

    /// <summary>Distance sailed, mean speed, overall heading and VMG over the hours before fix index (from the start if shorter).</summary>
    private static (float Distance, float? Speed, float? Heading, float Vmg) Window(BoatTrack track, int index, int hours)
    {
        // The window ends at the boat's fix, not at the block time.
        var now = track.Points[index];
        int from = System.Math.Max(0, track.IndexAt(now.Time - hours * 3600));
        var then = track.Points[from];
        double elapsedHours = (now.Time - then.Time) / 3600.0;
        // At the very first fix no time has passed; a mean speed would divide by zero, so speed
        // and heading stay null.
        if (elapsedHours <= 0) return (0, null, null, 0);
        double distance = 0;
        // Starts one past the window's first fix, whose own leg was sailed before the window.
        for (int i = from + 1; i <= index; i++) distance += track.Points[i].LegDistance;
        var a = new GeoPoint(then.Latitude, then.Longitude);
        var b = new GeoPoint(now.Latitude, now.Longitude);
        // Below 0.01 nm between the two ends a bearing would mean nothing.
        float? heading = GeoMath.DistanceNm(a, b) > 0.01 ? (float)GeoMath.BearingDeg(a, b) : null;
        // Divides by the time really covered: three hours into a track the 24 h figures are means
        // over three hours. VMG is the distance to finish gained per hour, 30 nm in 4 h being 7.5,
        // and is negative when the boat lost ground.
        return ((float)distance, (float)(distance / elapsedHours), heading, (float)((then.DistanceToFinish - now.DistanceToFinish) / elapsedHours));
    }
}
