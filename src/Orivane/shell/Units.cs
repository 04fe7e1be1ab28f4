using System.Globalization;
using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Shell;

public enum SpeedUnit { Knots, KilometresPerHour, MetresPerSecond }

public enum DistanceUnit { NauticalMiles, Kilometres }

public enum ClockZone { Utc, Local }

/// <summary>
/// Every conversion and text of a speed, a distance or a date, in the spectator's units (<see cref="UnitsManager"/>;
/// knots, nautical miles and UTC without one) and the interface language's decimal mark and unit names. Records
/// give speeds in knots and distances in nautical miles; the wind comes in metres per second.
/// </summary>
public static class Units
{
    public const string Missing = "-";

    /// <summary>Metres per second in a knot, as the wind files have always been read (50 m/s is 97.3 knots).</summary>
    public const float MetresPerSecondInKnot = 0.514f;

    public const float KilometresInNauticalMile = 1.852f;

    private static readonly NumberFormatInfo PointDistances = Distances(".");
    private static readonly NumberFormatInfo CommaDistances = Distances(",");

    public static SpeedUnit Speed => Live?.speed ?? SpeedUnit.Knots;

    public static DistanceUnit Distance => Live?.distance ?? DistanceUnit.NauticalMiles;

    public static ClockZone Zone => Live?.zone ?? ClockZone.Utc;

    /// <summary>Grows at every change of a unit, so that cached texts know to be written again.</summary>
    public static int Version => Live?.version ?? 0;

    private static UnitsManager? Live => UnitsManager.Instance is { IsAlive: true } live ? live : null;

    public static float KnotsOf(float metresPerSecond) => metresPerSecond / MetresPerSecondInKnot;

    public static float SpeedIn(float knots, SpeedUnit unit) => unit switch
    {
        SpeedUnit.KilometresPerHour => knots * KilometresInNauticalMile,
        SpeedUnit.MetresPerSecond => knots * MetresPerSecondInKnot,
        _ => knots,
    };

    public static float DistanceIn(float nauticalMiles, DistanceUnit unit) =>
        unit == DistanceUnit.Kilometres ? nauticalMiles * KilometresInNauticalMile : nauticalMiles;

    public static string SpeedSuffix(SpeedUnit unit) => unit switch
    {
        SpeedUnit.KilometresPerHour => Element("speed_suffix_kmh", "km/h"),
        SpeedUnit.MetresPerSecond => Element("speed_suffix_ms", "m/s"),
        _ => Element("speed_suffix", "kts"),
    };

    public static string DistanceSuffix(DistanceUnit unit) =>
        unit == DistanceUnit.Kilometres ? Element("distance_suffix_km", "km") : Element("distance_suffix", "nm");

    /// <summary>"12.3 kts", "22,8 km/h": one decimal and the unit; not a number is no value.</summary>
    public static string SpeedText(float knots)
    {
        if (!float.IsFinite(knots))
            return Missing;
        SpeedUnit unit = Speed;
        return SpeedIn(knots, unit).ToString("N1", Culture) + " " + SpeedSuffix(unit);
    }

    /// <summary>
    /// One decimal, thousands apart by a space, the language's decimal mark and the unit: "12 345.6 nm",
    /// "22 864,0 km"; not a number is no value.
    /// </summary>
    public static string DistanceText(float nauticalMiles)
    {
        if (!float.IsFinite(nauticalMiles))
            return Missing;
        DistanceUnit unit = Distance;
        var numbers = Culture.NumberFormat.NumberDecimalSeparator == "," ? CommaDistances : PointDistances;
        return DistanceIn(nauticalMiles, unit).ToString("n1", numbers) + " " + DistanceSuffix(unit);
    }

    /// <summary>A distance as a whole figure of the shown unit, thousands apart by a space: "12 346".</summary>
    public static string DistanceFigure(float nauticalMiles) => DistanceIn(nauticalMiles, Distance).ToString("n0", PointDistances);

    /// <summary>"14.2 kts - 045°": the true wind's speed and the direction it blows from.</summary>
    public static string WindText(TrueWind wind) =>
        SpeedText(KnotsOf(wind.SpeedMs)) + " - " + ((int)MathF.Round(wind.FromDegrees) % 360).ToString("000", CultureInfo.InvariantCulture) + "°";

    /// <summary>Whether two winds read differently: a tenth of the shown unit or a whole degree apart.</summary>
    public static bool WindChanged(TrueWind a, TrueWind b) =>
        MathF.Round(SpeedIn(KnotsOf(a.SpeedMs), Speed) * 10f) != MathF.Round(SpeedIn(KnotsOf(b.SpeedMs), Speed) * 10f)
        || MathF.Round(a.FromDegrees) != MathF.Round(b.FromDegrees);

    /// <summary>The shown zone's offset from UTC at a moment (seconds since 1970): none in UTC.</summary>
    public static TimeSpan ZoneOffset(long timestamp) =>
        Zone == ClockZone.Local ? Device.TimeZone.GetUtcOffset(DateTime.UnixEpoch.AddSeconds(timestamp)) : TimeSpan.Zero;

    /// <summary>"UTC" in UTC; the local zone as its offset, "UTC+1", "UTC-3:30", "UTC+0".</summary>
    public static string ZoneLabel(long timestamp)
    {
        if (Zone == ClockZone.Utc)
            return "UTC";
        TimeSpan offset = ZoneOffset(timestamp);
        string sign = offset < TimeSpan.Zero ? "-" : "+";
        offset = offset.Duration();
        string minutes = offset.Minutes == 0 ? "" : ":" + offset.Minutes.ToString("00", CultureInfo.InvariantCulture);
        return "UTC" + sign + ((int)offset.TotalHours).ToString(CultureInfo.InvariantCulture) + minutes;
    }

    /// <summary>
    /// "24/11/2016 à 15:06 UTC" in French, "2016/11/24 at 03:06pm UTC" otherwise, in the shown zone (the zone's
    /// offset replaces "UTC" in local time) unless <paramref name="inUtc"/>; the same on any machine's culture.
    /// </summary>
    public static string DateText(long timestamp, string language, bool withSeconds, bool inUtc = false)
    {
        var date = DateTime.UnixEpoch.AddSeconds(timestamp) + (inUtc ? TimeSpan.Zero : ZoneOffset(timestamp));
        var invariant = CultureInfo.InvariantCulture;
        string zone = " " + (inUtc ? "UTC" : ZoneLabel(timestamp));
        if (language == "fr")
            return date.ToString(withSeconds ? "dd'/'MM'/'yyyy' à 'HH':'mm':'ss" : "dd'/'MM'/'yyyy' à 'HH':'mm", invariant) + zone;
        var text = date.ToString(withSeconds ? "yyyy'/'MM'/'dd' at 'hh':'mm':'ss" : "yyyy'/'MM'/'dd' at 'hh':'mm", invariant);
        return text + (date.Hour < 12 ? "am" : "pm") + zone;
    }

    /// <summary>The calendar day of a moment in the shown zone, as the date at midnight of that day.</summary>
    public static DateTime DayOf(long timestamp) => (DateTime.UnixEpoch.AddSeconds(timestamp) + ZoneOffset(timestamp)).Date;

    private static CultureInfo Culture => LanguageManager.Instance?.Culture ?? CultureInfo.InvariantCulture;

    /// <summary>The language table's unit name; the English one before the table is read.</summary>
    private static string Element(string key, string english) =>
        LanguageManager.Instance?.GetElement(key) is { Length: > 0 } text ? text : english;

    private static NumberFormatInfo Distances(string decimalSeparator) =>
        NumberFormatInfo.ReadOnly(new NumberFormatInfo { NumberGroupSeparator = " ", NumberDecimalSeparator = decimalSeparator });
}
