/*
 * Covers conversion between Unix seconds and dates, the French and English date texts, and the
 * parsing of date texts to UTC. Outcomes must not depend on the machine, so tests change the
 * current culture or the device's time zone and expect fixed results. Both settings outlive a
 * single call, which is why Dispose puts them back after each test.
 */
using System.Globalization;
using Orivane.Engine;
using Time = Orivane.Timeline.Time;

namespace Orivane.Tests.Timeline;

public sealed class TimeTests : IDisposable
{
    /// <summary>
    /// Read when the instance is created, before a test can change the culture, so that Dispose has
    /// the former value to restore.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        Device.ResetOverrides();
    }

    /// <summary>
    /// Rounding goes down, not toward zero: 1.9 s gives 1, and 0.9 s before 1970 gives -1 where
    /// truncation would give 0. DateTime equality ignores the kind, so the first two checks cover
    /// only the clock reading.
    /// </summary>
    [Fact]
    public void Unix_seconds_round_trip_and_round_down()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0), Time.UnixToDateTime(0));
        Assert.Equal(new DateTime(2016, 11, 24, 15, 6, 40), Time.UnixToDateTime(1480000000));
        Assert.Equal(1, Time.DateTimeToUnix(new DateTime(1970, 1, 1, 0, 0, 1, 900, DateTimeKind.Utc)));
        Assert.Equal(-1, Time.DateTimeToUnix(new DateTime(1969, 12, 31, 23, 59, 59, 100, DateTimeKind.Utc)));
    }

    /// <summary>
    /// On a device at UTC+2, an unmarked 02:00 is midnight UTC, hence 0. The same reading marked as
    /// UTC is 7200 s after it.
    /// </summary>
    [Fact]
    public void An_unmarked_date_is_the_devices_local_time()
    {
        Device.TimeZone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");

        Assert.Equal(0, Time.DateTimeToUnix(new DateTime(1970, 1, 1, 2, 0, 0, DateTimeKind.Unspecified)));
        Assert.Equal(7200, Time.DateTimeToUnix(new DateTime(1970, 1, 1, 2, 0, 0, DateTimeKind.Utc)));
    }

    /// <summary>
    /// Half past midnight and half past noon are the awkward hours of a 12-hour clock: both read
    /// 12:30, told apart by am and pm. A language other than French, such as de, gets the English
    /// form.
    /// </summary>
    [Theory]
    [InlineData(1480000000L, "fr", "24/11/2016 à 15:06 UTC", "24/11/2016 à 15:06:40 UTC")]
    [InlineData(1480000000L, "en", "2016/11/24 at 03:06pm UTC", "2016/11/24 at 03:06:40pm UTC")]
    [InlineData(1479990600L, "en", "2016/11/24 at 12:30pm UTC", "2016/11/24 at 12:30:00pm UTC")]
    [InlineData(1479947400L, "en", "2016/11/24 at 12:30am UTC", "2016/11/24 at 12:30:00am UTC")]
    [InlineData(1479947400L, "fr", "24/11/2016 à 00:30 UTC", "24/11/2016 à 00:30:00 UTC")]
    [InlineData(1479990600L, "de", "2016/11/24 at 12:30pm UTC", "2016/11/24 at 12:30:00pm UTC")]
    public void Dates_read_the_same_on_any_machine(long timestamp, string language, string text, string withSeconds)
    {
        // These cultures differ in date separators, and ar-SA also uses another calendar by
        // default, so formatting that leaned on the current culture would show up here.
        foreach (var culture in new[] { "fr-FR", "en-US", "de-DE", "ar-SA" })
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(text, Time.FormatDate(timestamp, language));
            Assert.Equal(withSeconds, Time.FormatDate_second(timestamp, language));
        }
    }

    /// <summary>
    /// Hours, minutes and seconds are padded to two digits but days are not. Parts of a second are
    /// dropped, so 59.9 s reads 59s and does not roll over to a minute.
    /// </summary>
    [Theory]
    [InlineData("fr", "en 1j 02h 03m 04s ")]
    [InlineData("en", "in 1d 02h 03m 04s ")]
    public void Elapsed_times_end_with_a_space(string language, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Assert.Equal(expected, Time.FormatDate_elapsed(new TimeSpan(1, 2, 3, 4), language));
        Assert.Equal(language == "fr" ? "en 0j 00h 00m 59s " : "in 0d 00h 00m 59s ", Time.FormatDate_elapsed(TimeSpan.FromSeconds(59.9), language));
    }

    /// <summary>
    /// With the device at UTC+1, an unmarked 12:00 becomes 11:00 UTC, whereas 14:00+02:00 keeps its
    /// own zone and becomes 12:00. Spaces around the text are ignored and fractions of a second are
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("2016-11-06T12:00:00Z", "2016-11-06T12:00:00")]
    [InlineData("2016-11-06T14:00:00+02:00", "2016-11-06T12:00:00")]
    [InlineData("2016-11-06 12:00:00", "2016-11-06T11:00:00")]
    [InlineData(" 2016-11-06T12:00:00.5Z ", "2016-11-06T12:00:00.5")]
    public void Date_texts_honour_their_zone_and_are_otherwise_device_local(string text, string utc)
    {
        Device.TimeZone = TimeZoneInfo.CreateCustomTimeZone("UTC+1", TimeSpan.FromHours(1), "UTC+1", "UTC+1");
        foreach (var culture in new[] { "fr-FR", "en-US" })
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.True(Time.TryParseUtc(text, out DateTime parsed));
            Assert.Equal(DateTimeKind.Utc, parsed.Kind);
            Assert.Equal(DateTime.Parse(utc, CultureInfo.InvariantCulture), DateTime.SpecifyKind(parsed, DateTimeKind.Unspecified));
        }
    }

    /// <summary>
    /// Null, blank text, a plain word and an impossible date are answered with false, not with an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("demain")]
    [InlineData("2016-13-45T99:00:00Z")]
    public void Unreadable_date_texts_are_refused(string? text) => Assert.False(Time.TryParseUtc(text, out _));
}
