namespace Orivane.Data;

/// <summary>Which forecast of an area applies at a time: the latest one at or before it, without interpolation.</summary>
public static class WindForecast
{
    /// <summary>
    /// The forecast times bounding <paramref name="t"/> (seconds since 1970 UTC): prev is the grid to show and the
    /// choice holds while prev ≤ t &lt; next. Before the first time both are the first; at or after the last both
    /// are the last, so the last forecast stays shown. False when the area has no time yet.
    /// </summary>
    public static bool TryChoose(IndexData times, long t, out long prev, out long next)
    {
        prev = next = 0;
        if (times.IsEmpty())
            return false;
        int k = times.GetIndex(t);
        if (k < 0)
        {
            prev = next = times.GetLastData();
            return true;
        }
        long atK = times.GetDataAtIndex(k);
        if (atK == t)
        {
            // A forecast time itself shows that forecast, up to the next one.
            prev = t;
            next = k < times.GetLastIndex() ? times.GetDataAtIndex(k + 1) : t;
            return true;
        }
        prev = times.GetDataAtIndex(System.Math.Max(k - 1, 0));
        next = atK;
        return true;
    }

    /// <summary>Whether the interval chosen for (prev, next) still applies at t, given the area's first and last times.</summary>
    public static bool StillApplies(long prev, long next, long first, long last, long t)
    {
        if (prev == next)
            return (t < prev && prev == first) || (t >= prev && prev == last);
        return prev <= t && t < next;
    }
}
