/*
 * Answers how fast a boat goes and which angles gain most towards or away from the wind. Speed
 * interpolates between the table's entries; VmgAngles looks up pairs that BuildVmgAngles works out
 * once, through Speed, when the class is initialised. An edit to the table therefore moves both
 * the boats' speed and their tacking angles.
 */
namespace Orivane.RaceServer.Simulation;

/// <summary>Boat speed (knots) of a 60-foot offshore racer by true wind speed (knots) and true wind angle (degrees).</summary>
internal static class Polar
{
    /// <summary>
    /// Wind speeds index the columns of s_speeds and angles its rows. Both axes must rise strictly,
    /// as Bracket divides by the gap between neighbours.
    /// </summary>
    private static readonly double[] s_windSpeeds = [0, 5, 8, 12, 16, 20, 25, 30, 40, 50, 90];
    private static readonly double[] s_angles = [0, 30, 40, 50, 60, 75, 90, 110, 130, 150, 170, 180];
    private static readonly double[,] s_speeds =
    {
        //  0    5    8    12    16    20    25    30    40    50   90
        { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, // 0°
        { 0, 0.5, 1, 2, 2, 2, 2, 2, 2, 1, 0 }, // 30°
        { 0, 3.5, 6, 9, 10, 11, 11, 10, 8.5, 5.5, 1 }, // 40°
        { 0, 5, 8, 11, 13, 14, 14, 13.5, 10, 6, 2 }, // 50°
        { 0, 5.5, 9, 12.5, 15.5, 17.5, 18, 16.5, 13, 7, 2 }, // 60°
        { 0, 6, 10, 14, 18, 21, 22, 21, 15.5, 8.5, 2.5 }, // 75°
        { 0, 6, 10, 15, 19.5, 22.5, 25, 22.5, 18, 9.5, 3 }, // 90°
        { 0, 6, 10, 15.5, 21, 24.5, 27, 26, 21, 11.5, 3.5 }, // 110°
        { 0, 6, 10, 14.5, 19.5, 23.5, 26.5, 26, 22, 12.5, 4 }, // 130°
        { 0, 5, 8.5, 12.5, 17.5, 21, 24, 24, 21, 12.5, 4 }, // 150°
        { 0, 3.5, 6.5, 10, 14.5, 18, 21.5, 22, 18.5, 11.5, 4 }, // 170°
        { 0, 3, 6, 10, 14, 18, 21, 21.5, 18, 11, 4 }, // 180°
    };

    /// <summary>The fastest speed anywhere in the table, for plausibility checks.</summary>
    public const double MaxSpeed = 27;

    /// <summary>
    /// Must stay below the three tables: static fields initialise in written order, and Speed reads
    /// them here.
    /// </summary>
    private static readonly (double Upwind, double Downwind)[] s_vmgAngles = BuildVmgAngles();

    public static double Speed(double windKnots, double trueWindAngle)
    {
        // Folds both tacks onto 0 to 180°, so 260 reads as 100.
        double twa = System.Math.Abs(Geo.GeoMath.AngleDiff(trueWindAngle, 0));
        int i = Bracket(s_angles, twa, out double fa);
        int j = Bracket(s_windSpeeds, System.Math.Min(windKnots, 90), out double fw);
        double a = s_speeds[i, j] + fw * (s_speeds[i, j + 1] - s_speeds[i, j]);
        double b = s_speeds[i + 1, j] + fw * (s_speeds[i + 1, j + 1] - s_speeds[i + 1, j]);
        // For 18 knots at 100°, a is 21 (90° row), b is 22.75 (110° row), and the result is
        // 21.875.
        return a + fa * (b - a);
    }

    /// <summary>Best-VMG upwind and downwind true wind angles for a wind speed (whole knots, up to 60).</summary>
    public static (double Upwind, double Downwind) VmgAngles(double windKnots) =>
        s_vmgAngles[System.Math.Clamp((int)System.Math.Round(windKnots), 0, s_vmgAngles.Length - 1)];

    private static (double, double)[] BuildVmgAngles()
    {
        var result = new (double, double)[61];
        for (int w = 0; w <= 60; w++)
        {
            // In no wind each VMG is 0, so the first angles tried win: 35 and 90. At 20 knots the
            // scan finds 53 and 157.
            double bestUp = 45, bestUpVmg = -1, bestDown = 150, bestDownVmg = -1;
            for (double a = 35; a <= 180; a += 1)
            {
                double vmg = Speed(w, a) * System.Math.Cos(a * Geo.GeoMath.DegToRad);
                if (a <= 90 && vmg > bestUpVmg) { bestUpVmg = vmg; bestUp = a; }
                if (a >= 90 && -vmg > bestDownVmg) { bestDownVmg = -vmg; bestDown = a; }
            }
            result[w] = (bestUp, bestDown);
        }
        return result;
    }

    /// <summary>
    /// Stops at the last interval, so i + 1 stays a valid index; the clamp holds values off the
    /// axis at its end entries.
    /// </summary>
    private static int Bracket(double[] axis, double x, out double fraction)
    {
        int i = 0;
        while (i < axis.Length - 2 && x > axis[i + 1]) i++;
        fraction = System.Math.Clamp((x - axis[i]) / (axis[i + 1] - axis[i]), 0, 1);
        return i;
    }
}
