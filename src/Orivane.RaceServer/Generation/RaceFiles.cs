using System.Globalization;

namespace Orivane.RaceServer.Generation;

/// <summary>Names of the dated files: one position file and one wind file per UTC day.</summary>
internal static class RaceFiles
{
    private const string DateFormat = "yyyyMMdd";

    public static string PositionFile(DateOnly day) => "pos_" + day.ToString(DateFormat, CultureInfo.InvariantCulture) + ".bin";

    /// <summary>The current day's file as published so far, up to the block of the given time.</summary>
    public static string PartialPositionFile(DateOnly day, TimeOnly upTo) =>
        "pos_" + day.ToString(DateFormat, CultureInfo.InvariantCulture) + "_" + upTo.ToString("HHmm", CultureInfo.InvariantCulture) + ".bin";

    /// <summary>The date sits between the first two "_", where the viewer looks for it.</summary>
    public static string WindFile(DateOnly day) => "wind_" + day.ToString(DateFormat, CultureInfo.InvariantCulture) + "_00.bin";

    public static DateOnly Day(long unixSeconds) => DateOnly.FromDateTime(DateTime.UnixEpoch.AddSeconds(unixSeconds));

    public static long DayStart(DateOnly day) => (long)(day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds;
}
