using System.Globalization;
using Orivane.Data;
using Orivane.Geo;

namespace Orivane.Overlays.Wind;

/// <summary>The grid cell under a geographic point and how its wind is read out.</summary>
public static class WindReadout
{
    /// <summary>Metres per second of a speed code.</summary>
    public static float SpeedMs(byte code) => code * 50f / 255f;

    /// <summary>Knots of a speed code: 255 is 97.3 knots (50 m/s).</summary>
    public static float SpeedKnots(byte code) => SpeedMs(code) / 0.514f;

    /// <summary>The direction the wind blows from, whole degrees 0…359: code 128 is 181°.</summary>
    public static int DirectionDegrees(byte code) => (int)System.Math.Round(code * 360f / 255f) % 360;

    /// <summary>
    /// The grid cell nearest <paramref name="point"/> in an area (resolved bounds): its row from the north and its
    /// column from the west, and whether the point lies within a quarter step of the cell's centre in both
    /// directions. The longitude is taken on the turn that starts at the area's western edge, so an area across
    /// 180° and a global grid find their cells on both sides of the meridian. False when no cell is that near.
    /// </summary>
    public static bool TryCellAt(in WindAreaProperty area, LatLong point, out int row, out int col, out bool nearCentre)
    {
        row = col = 0;
        nearCentre = false;
        if (!(area.stepLongitude > 0f && area.stepLatitude > 0f) || !float.IsFinite(point.Latitude) || !float.IsFinite(point.Longitude))
            return false;
        float east = ((point.Longitude - area.minLongitude) % 360f + 360f) % 360f;
        col = (int)MathF.Round(east / area.stepLongitude);
        // A whole-turn grid: the point just west of its western edge belongs to its first column.
        if (col >= area.nbLongitude && area.nbLongitude * area.stepLongitude >= 359.999f)
        {
            col -= area.nbLongitude;
            east -= 360f;
        }
        row = (int)MathF.Round((area.maxLatitude - point.Latitude) / area.stepLatitude);
        if (col < 0 || row < 0 || col >= area.nbLongitude || row >= area.nbLatitude)
            return false;
        float dLongitude = east - col * area.stepLongitude;
        float dLatitude = area.maxLatitude - row * area.stepLatitude - point.Latitude;
        nearCentre = MathF.Abs(dLongitude) < 0.25f * area.stepLongitude && MathF.Abs(dLatitude) < 0.25f * area.stepLatitude;
        return true;
    }

    /// <summary>"12.3 kts - 181°": the speed with one decimal and group separators, the unit, the direction it blows from.</summary>
    public static string Format(WindData cell, string speedSuffix, CultureInfo culture) =>
        SpeedKnots(cell.Speed).ToString("N1", culture) + " " + speedSuffix + " - " + DirectionDegrees(cell.Direction).ToString("000", CultureInfo.InvariantCulture) + "°";
}
