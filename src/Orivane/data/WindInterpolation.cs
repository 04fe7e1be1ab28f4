using Orivane.Geo;

namespace Orivane.Data;

/// <summary>
/// The wind between the grid points and between the forecasts: bilinear in space, linear in time. Speeds blend
/// as numbers; directions blend along the shorter arc, so 350° and 010° meet at 000°, never at 180°.
/// </summary>
public static class WindInterpolation
{
    /// <summary>Metres per second of a speed code.</summary>
    public static float SpeedMs(byte code) => code * 50f / 255f;

    /// <summary>Degrees of a direction code, [0, 360).</summary>
    public static float DirectionDegrees(byte code) => code * 360f / 255f % 360f;

    /// <summary>From <paramref name="a"/> towards <paramref name="b"/> by <paramref name="f"/> along the shorter arc, degrees [0, 360).</summary>
    public static float LerpDirection(float a, float b, float f)
    {
        float d = ((b - a) % 360f + 540f) % 360f - 180f;
        return ((a + d * f) % 360f + 360f) % 360f;
    }

    public static TrueWind Lerp(TrueWind a, TrueWind b, float f) =>
        new(a.SpeedMs + (b.SpeedMs - a.SpeedMs) * f, LerpDirection(a.FromDegrees, b.FromDegrees, f));

    /// <summary>
    /// The wind of a grid at a point, bilinear between the four grid points around it. <paramref name="area"/> is
    /// resolved (<see cref="WindAreaProperty.Resolved"/>); the longitude is read on the turn that starts at its
    /// western edge, so an area across 180° and a whole-turn grid (whose last column joins its first) answer on
    /// both sides of the meridian. False outside the grid.
    /// </summary>
    public static bool TryAt(in WindAreaProperty area, WindAreaData grid, LatLong point, out TrueWind wind)
    {
        wind = default;
        int nbLon = System.Math.Min(area.nbLongitude, grid._width);
        int nbLat = System.Math.Min(area.nbLatitude, grid._height);
        if (!(area.stepLongitude > 0f && area.stepLatitude > 0f) || nbLon <= 0 || nbLat <= 0
            || !float.IsFinite(point.Latitude) || !float.IsFinite(point.Longitude))
            return false;
        bool wholeTurn = nbLon * area.stepLongitude >= 359.999f;
        float x = ((point.Longitude - area.minLongitude) % 360f + 360f) % 360f / area.stepLongitude;
        float y = (area.maxLatitude - point.Latitude) / area.stepLatitude;
        const float edge = 1e-3f;
        if (!wholeTurn && x > nbLon - 1 + edge)
        {
            // Just west of the western edge reads as almost a whole turn east of it.
            if (x * area.stepLongitude < 360f - edge * area.stepLongitude)
                return false;
            x = 0f;
        }
        if (y < -edge || y > nbLat - 1 + edge)
            return false;
        x = wholeTurn ? x % nbLon : System.Math.Clamp(x, 0f, nbLon - 1);
        y = System.Math.Clamp(y, 0f, nbLat - 1);
        int c0 = System.Math.Min((int)x, nbLon - 1), r0 = System.Math.Min((int)y, nbLat - 1);
        int c1 = wholeTurn ? (c0 + 1) % nbLon : System.Math.Min(c0 + 1, nbLon - 1);
        int r1 = System.Math.Min(r0 + 1, nbLat - 1);
        float fx = x - c0, fy = y - r0;
        TrueWind north = Lerp(Cell(grid, r0, c0), Cell(grid, r0, c1), fx);
        TrueWind south = Lerp(Cell(grid, r1, c0), Cell(grid, r1, c1), fx);
        wind = Lerp(north, south, fy);
        return true;
    }

    /// <summary>
    /// The wind at a point and a time (seconds since 1970 UTC), from the finest area that covers the point: linear
    /// in time between the forecasts just before and just after; at a forecast's own time, before the first and
    /// after the last, that one forecast alone. A forecast whose grid was evicted leaves the other to answer.
    /// False when no area with a grid covers the point.
    /// </summary>
    public static bool TryAt(RaceStore store, LatLong point, double time, out TrueWind wind)
    {
        wind = default;
        float finest = float.PositiveInfinity;
        foreach ((byte id, WindAreaProperty geometry) in store.WindAreas)
        {
            WindAreaProperty area = geometry.Resolved();
            float cell = area.stepLatitude * area.stepLongitude;
            if (cell >= finest || !store.WindIndex.TryGetValue(id, out IndexData? times)
                || !WindForecast.TryChoose(times, (long)System.Math.Floor(time), out long prev, out long next))
                continue;
            Dictionary<long, WindAreaData> grids = store.WindDataList[id];
            TrueWind a = default, b = default;
            bool hasPrev = grids.TryGetValue(prev, out WindAreaData? before) && TryAt(area, before, point, out a);
            bool hasNext = next != prev && grids.TryGetValue(next, out WindAreaData? after) && TryAt(area, after, point, out b);
            if (!hasPrev && !hasNext)
                continue;
            float f = hasPrev && hasNext ? (float)System.Math.Clamp((time - prev) / (next - prev), 0.0, 1.0) : 0f;
            wind = hasPrev && hasNext ? Lerp(a, b, f) : hasPrev ? a : b;
            finest = cell;
        }
        return finest < float.PositiveInfinity;
    }

    private static TrueWind Cell(WindAreaData grid, int row, int col)
    {
        int i = 2 * (col + row * grid._width);
        return new TrueWind(SpeedMs(grid._elements[i]), DirectionDegrees(grid._elements[i + 1]));
    }
}
