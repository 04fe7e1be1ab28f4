using System.Globalization;
using Orivane.Data;
using Orivane.Geo;

namespace Orivane.Overlays.Wind;

/// <summary>The wind under a geographic point, interpolated on its grid, and how it is read out.</summary>
public static class WindReadout
{
    /// <summary>Metres per second of a speed code.</summary>
    public static float SpeedMs(byte code) => code * 50f / 255f;

    /// <summary>Knots of a speed code: 255 is 97.3 knots (50 m/s).</summary>
    public static float SpeedKnots(byte code) => SpeedMs(code) / 0.514f;

    /// <summary>The direction the wind blows from, whole degrees 0…359: code 128 is 181°.</summary>
    public static int DirectionDegrees(byte code) => (int)System.Math.Round(code * 360f / 255f) % 360;

    /// <summary>
    /// Where <paramref name="point"/> lies on an area's grid (resolved bounds), in fractional rows from the north and
    /// columns from the west (cell centres at whole numbers). The longitude is taken on the turn that starts at the
    /// area's western edge, and a whole-turn grid wraps, so an area across 180° and a global grid are read on both
    /// sides of the meridian. False off the grid.
    /// </summary>
    public static bool TryGridPosition(in WindAreaProperty area, LatLong point, out float row, out float col)
    {
        row = col = 0f;
        if (!(area.stepLongitude > 0f && area.stepLatitude > 0f) || !float.IsFinite(point.Latitude) || !float.IsFinite(point.Longitude))
            return false;
        float east = ((point.Longitude - area.minLongitude) % 360f + 360f) % 360f;
        col = east / area.stepLongitude;
        // A whole-turn grid: just west of its western edge lies between its last column and its first.
        if (col > area.nbLongitude - 1 && IsWholeTurn(area))
            col -= area.nbLongitude;
        row = (area.maxLatitude - point.Latitude) / area.stepLatitude;
        float firstCol = IsWholeTurn(area) ? -1f : 0f;
        return row >= 0f && row <= area.nbLatitude - 1 && col >= firstCol && col <= area.nbLongitude - 1;
    }

    /// <summary>
    /// The wind at a point, interpolated between the four cells around it: their winds are blended as vectors, so
    /// the direction turns the short way (between 350° and 010° the blend blows from 000°). Cells with no data are
    /// left out. False off the grid or with no data around the point.
    /// </summary>
    public static bool TryWindAt(in WindAreaProperty area, WindAreaData grid, LatLong point, out float knots, out float fromDegrees)
    {
        knots = fromDegrees = 0f;
        if (!TryGridPosition(area, point, out float row, out float col))
            return false;
        int r0 = (int)MathF.Floor(row);
        int c0 = (int)MathF.Floor(col);
        float fr = row - r0;
        float fc = col - c0;
        float east = 0f, north = 0f, weights = 0f;
        for (int i = 0; i < 4; i++)
        {
            int r = r0 + i / 2;
            int c = c0 + i % 2;
            float weight = (i / 2 == 0 ? 1f - fr : fr) * (i % 2 == 0 ? 1f - fc : fc);
            if (weight <= 0f || grid.Get(r, ((c % area.nbLongitude) + area.nbLongitude) % area.nbLongitude) is not { } cell)
                continue;
            float from = cell.Direction * 360f / 255f * Constants.DegToRad;
            float speed = SpeedKnots(cell.Speed);
            east += weight * speed * MathF.Sin(from);
            north += weight * speed * MathF.Cos(from);
            weights += weight;
        }
        if (weights <= 0f)
            return false;
        knots = MathF.Sqrt(east * east + north * north) / weights;
        fromDegrees = (MathF.Atan2(east, north) * Constants.RadToDeg + 360f) % 360f;
        return true;
    }

    private static bool IsWholeTurn(in WindAreaProperty area) => area.nbLongitude * area.stepLongitude >= 359.999f;

    /// <summary>"12.3 kts - 181°": the speed with one decimal and group separators, the unit, the direction it blows from.</summary>
    public static string Format(float knots, float fromDegrees, string speedSuffix, CultureInfo culture) =>
        knots.ToString("N1", culture) + " " + speedSuffix + " - " + ((int)MathF.Round(fromDegrees) % 360).ToString("000", CultureInfo.InvariantCulture) + "°";
}
