namespace Orivane.RaceServer.Simulation;

/// <summary>
/// One fix of a boat, every 30 minutes from the availability time, on the line until the gun (the last one at
/// the finish line, at the finish time).
/// Heading and speed are those of the leg that ended at this fix.
/// </summary>
internal readonly record struct TrackPoint(
    long Time, double Latitude, double Longitude, float Heading, float Speed, float DistanceToFinish, float Vmg,
    byte Status, float LegDistance);

internal sealed class BoatTrack
{
    public required Entrant Entrant { get; init; }
    public required List<TrackPoint> Points { get; init; }
    /// <summary>Finish time (seconds since 1970 UTC), when the boat finished.</summary>
    public long? ArrivalTime { get; init; }
    /// <summary>Retirement time, when the boat retired.</summary>
    public long? RetirementTime { get; init; }

    /// <summary>The last fix at or before time, or null before the first.</summary>
    public int IndexAt(long time)
    {
        int lo = 0, hi = Points.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Points[mid].Time <= time) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }
}
