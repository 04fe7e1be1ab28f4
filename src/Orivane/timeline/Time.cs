using System.Globalization;
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Timeline;

/// <summary>Conversions between dates and Unix seconds, and the date texts of arrivals and medias.</summary>
public static class Time
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>1970-01-01 plus the seconds; unmarked, and read as UTC everywhere.</summary>
    public static DateTime UnixToDateTime(double timestamp) => Epoch.AddSeconds(timestamp);

    /// <summary>Whole seconds since 1970 UTC, rounded down; an unmarked or local date is the device's local time.</summary>
    public static double DateTimeToUnix(DateTime date) =>
        System.Math.Floor((ToUtc(date) - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>A date as UTC: a UTC date stays as is, any other is read in the device's time zone.</summary>
    public static DateTime ToUtc(DateTime date)
    {
        if (date.Kind == DateTimeKind.Utc)
            return date;
        var unmarked = DateTime.SpecifyKind(date, DateTimeKind.Unspecified);
        // GetUtcOffset never throws, even for a local time skipped by a daylight-saving change.
        return DateTime.SpecifyKind(unmarked - Device.TimeZone.GetUtcOffset(unmarked), DateTimeKind.Utc);
    }

    /// <summary>
    /// Parses a date-time text whatever the machine's culture: a zone designator is honoured, a text without
    /// one is the device's local time. The result is UTC.
    /// </summary>
    public static bool TryParseUtc(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.RoundtripKind, out DateTime parsed))
            return false;
        if (parsed.Kind == DateTimeKind.Unspecified)
        {
            utc = ToUtc(parsed);
            return true;
        }
        // A zone was given: read it again keeping its offset, so that the machine's own zone plays no part.
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out DateTimeOffset withOffset))
            return false;
        utc = withOffset.UtcDateTime;
        return true;
    }

    /// <summary>As <see cref="Units.DateText"/>, to the minute.</summary>
    public static string FormatDate(long timestamp, string language) => Units.DateText(timestamp, language, withSeconds: false);

    /// <summary>As <see cref="Units.DateText"/>, with seconds.</summary>
    public static string FormatDate_second(long timestamp, string language) => Units.DateText(timestamp, language, withSeconds: true);

    /// <summary>Day, month and time for a cramped place: "24/11 15:06 UTC" in French, "11/24 03:06pm UTC" otherwise.</summary>
    public static string FormatDate_short(long timestamp, string language)
    {
        var date = UnixToDateTime(timestamp);
        var invariant = CultureInfo.InvariantCulture;
        if (language == "fr")
            return date.ToString("dd'/'MM' 'HH':'mm' UTC'", invariant);
        return date.ToString("MM'/'dd' 'hh':'mm", invariant) + (date.Hour < 12 ? "am" : "pm") + " UTC";
    }

    /// <summary>"en 1j 02h 03m 04s " in French, "in 1d 02h 03m 04s " otherwise (with the trailing space).</summary>
    public static string FormatDate_elapsed(TimeSpan ts, string language)
    {
        var days = System.Math.Floor(ts.TotalDays).ToString("n0", CultureInfo.CurrentCulture);
        var rest = string.Create(CultureInfo.InvariantCulture, $"{ts.Hours:00}h {ts.Minutes:00}m {ts.Seconds:00}s ");
        return language == "fr" ? $"en {days}j {rest}" : $"in {days}d {rest}";
    }
}
