/*
 * Builds a race of three boats by hand, with chosen distances to the finish at four block times,
 * and checks the rank and the places gained or lost that the rankings give each boat per block. No
 * simulation runs, so each expected value can be worked out from the track table.
 */
using Orivane.RaceServer.Simulation;
using Orivane.RaceServer.Weather;

namespace Orivane.RaceServer.Tests;

public class RankingsTests
{
    private static readonly long s_start = RaceSimulation.ToUnix(RaceSimulation.StartUtc);

    /// <summary>
    /// ArrivalTime is set only if the last point has status 6, and is then the time of that point.
    /// </summary>
    private static BoatTrack Track(int id, params (long Time, float Dtf, byte Status)[] points) => new()
    {
        Entrant = Fleet.Create(1, 3, 1e6)[0] with { Id = id },
        Points = points.Select(p => new TrackPoint(p.Time, -40, id, 90, 10, p.Dtf, 10, p.Status, 5)).ToList(),
        ArrivalTime = points[^1].Status == 6 ? points[^1].Time : null,
    };

    [Fact]
    public void A_boat_that_overtakes_gains_places_and_the_overtaken_loses_them_then_finishers_lead()
    {
        // Block times after a 13:00 start: 14:00, 17:00, 21:00, then 04:00.
        long b1 = s_start + 3600, b2 = s_start + 4 * 3600, b3 = s_start + 8 * 3600, b4 = s_start + 15 * 3600;
        // Boat 2 arrives a minute before the last block, so its track has no point at b4, yet that
        // block must still list it.
        var race = new RaceSimulation
        {
            Wind = new WindField(1, s_start, s_start + 86400),
            StartTime = s_start,
            LastFixTime = b4,
            Tracks =
            [
                Track(1, (s_start, 100, 2), (b1, 90, 2), (b2, 80, 2), (b3, 70, 2), (b4, 60, 2)),
                Track(2, (s_start, 100, 2), (b1, 95, 2), (b2, 70, 2), (b3, 60, 2), (b4 - 60, 0, 6)),
                Track(3, (s_start, 100, 2), (b1, 99, 2), (b2, 98, 2), (b3, 50, 2), (b4, 40, 2)),
            ],
        };
        Assert.Equal([b1, b2, b3, b4], Rankings.BlockTimes(s_start, b4));
        var rankings = new Rankings(race);
        var blocks = new[] { b1, b2, b3, b4 }.Select(rankings.Block).ToList();

        (byte? Rank, sbyte? Evolution) Of(int block, int id)
        {
            var r = blocks[block].Actors.Single(a => a.ActorNumber == id).Ranking;
            return (r.Rank, r.Evolution);
        }

        // Ranks follow the distance left, 90, 95 and 99; with no earlier block to compare with,
        // the evolution is 0.
        Assert.Equal([(1, 0), (2, 0), (3, 0)], new[] { Of(0, 1), Of(0, 2), Of(0, 3) }.Select(x => ((int)x.Rank!, (int)x.Evolution!)));
        // At b2 the distances are 80, 70 and 98: boat 2 passes boat 1, so one gains the place that
        // the other loses.
        Assert.Equal(((byte?)2, (sbyte?)-1), Of(1, 1));
        Assert.Equal(((byte?)1, (sbyte?)1), Of(1, 2));
        Assert.Equal(((byte?)1, (sbyte?)2), Of(2, 3)); // from third to first
        Assert.Equal(((byte?)1, (sbyte?)1), Of(3, 2)); // finished first, ahead of those still racing
        Assert.Equal((sbyte)6, blocks[3].Actors.Single(a => a.ActorNumber == 2).Ranking.Status);
        // Boat 3 is nearest of those still racing, with 40 left against 60, but drops to second
        // behind the finisher.
        Assert.Equal(((byte?)2, (sbyte?)-1), Of(3, 3));
    }
}
