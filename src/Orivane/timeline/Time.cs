using System.Globalization;

namespace Orivane.Timeline;

/// <summary>Conversions between dates and Unix seconds, and the date texts of the interface. All dates are UTC.</summary>
public static class Time
{
    /// <summary>1970-01-01 00:00:00 plus <paramref name="timestamp"/> seconds, marked UTC so that converting it back is lossless.</summary>
    public static DateTime UnixToDateTime(double timestamp) => DateTime.UnixEpoch.AddSeconds(timestamp);

    /// <summary>Whole seconds (rounded down) since 1970 UTC; an unmarked date is taken as device-local time.</summary>
    public static double DateTimeToUnix(DateTime date) =>
        System.Math.Floor((date.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>"dd/MM/yyyy à HH:mm UTC" in French, "yyyy/MM/dd at hh:mmam UTC" otherwise.</summary>
    public static string FormatDate(long timestamp, string language) => Format(timestamp, language, withSeconds: false);

    /// <summary><see cref="FormatDate"/> with the seconds.</summary>
    public static string FormatDate_second(long timestamp, string language) => Format(timestamp, language, withSeconds: true);

    /// <summary>"en 1j 02h 03m 04s " in French, "in 1d 02h 03m 04s " otherwise; the text ends with a space.</summary>
    public static string FormatDate_elapsed(TimeSpan ts, string language)
    {
        var culture = CultureInfo.CurrentCulture;
        var days = System.Math.Floor(ts.TotalDays).ToString("n0", culture);
        var rest = $"{ts.Hours.ToString("00", culture)}h {ts.Minutes.ToString("00", culture)}m {ts.Seconds.ToString("00", culture)}s ";
        return language == "fr" ? $"en {days}j {rest}" : $"in {days}d {rest}";
    }

    // Separators are quoted: unquoted '/' and ':' would take the current culture's date and time separators.
    private static string Format(long timestamp, string language, bool withSeconds)
    {
        var date = UnixToDateTime(timestamp);
        var culture = CultureInfo.CurrentCulture;
        if (language == "fr")
        {
            var time = date.ToString(withSeconds ? "HH':'mm':'ss" : "HH':'mm", culture);
            return $"{date.ToString("dd'/'MM'/'yyyy", culture)} à {time} UTC";
        }
        var clock = date.ToString(withSeconds ? "hh':'mm':'ss" : "hh':'mm", culture);
        return $"{date.ToString("yyyy'/'MM'/'dd", culture)} at {clock}{(date.Hour < 12 ? "am" : "pm")} UTC";
    }
}
