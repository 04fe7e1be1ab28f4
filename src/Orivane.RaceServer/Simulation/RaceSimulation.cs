using Orivane.RaceServer.Geo;
using Orivane.RaceServer.Weather;

namespace Orivane.RaceServer.Simulation;

/// <summary>The whole race sailed: every boat's track through one wind field.</summary>
internal sealed class RaceSimulation
{
    /// <summary>The gun: mid-November 2016 off Lisbon.</summary>
    public static readonly DateTime StartUtc = new(2016, 11, 13, 13, 0, 0, DateTimeKind.Utc);
    /// <summary>The race clock's zero, an hour before the start: the boats wait on the line until the gun.</summary>
    public static readonly DateTime AvailableUtc = StartUtc.AddHours(-1);
    public const int MaxRaceDays = 130;

    public required WindField Wind { get; init; }
    public required IReadOnlyList<BoatTrack> Tracks { get; init; }
    public required long StartTime { get; init; }
    /// <summary>The time of the last fix of any boat.</summary>
    public required long LastFixTime { get; init; }

    /// <summary>Sails the fleet; <paramref name="boatSailed"/> is called (from any thread) as each boat finishes.</summary>
    public static RaceSimulation Run(int seed, int boats, int? days, LandMask land, Action? boatSailed = null)
    {
        long start = ToUnix(StartUtc);
        long cap = start + (long)(days ?? MaxRaceDays) * 86400;
        var wind = new WindField(seed, ToUnix(AvailableUtc), cap + 3 * 86400);
        var entrants = Fleet.Create(seed, boats, 85 * 86400.0);
        var simulator = new BoatSimulator(wind, land);
        var tracks = new BoatTrack[entrants.Count];
        Parallel.For(0, entrants.Count, i =>
        {
            tracks[i] = simulator.Sail(entrants[i], StartLinePosition(i, entrants.Count), ToUnix(AvailableUtc), start, cap);
            boatSailed?.Invoke();
        });
        return new RaceSimulation
        {
            Wind = wind,
            Tracks = tracks,
            StartTime = start,
            LastFixTime = tracks.Max(t => t.Points[^1].Time),
        };
    }

    public static long ToUnix(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Boats spread along a line square to the first leg, about a cable apart.</summary>
    private static GeoPoint StartLinePosition(int index, int count)
    {
        double firstLeg = GeoMath.BearingDeg(Course.Start, Course.Marks[0].Point);
        double spacingNm = System.Math.Min(0.1, 3.0 / System.Math.Max(1, count));
        double offset = (index - (count - 1) / 2.0) * spacingNm;
        return GeoMath.Destination(Course.Start, firstLeg + 90, offset);
    }
}
