using Orivane.Timeline;

namespace Orivane.Tests.Timeline;

public sealed class TimeTests
{
    [Fact]
    public void Unix_seconds_convert_both_ways_in_utc()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), Time.UnixToDateTime(0));
        Assert.Equal(1, Time.DateTimeToUnix(new DateTime(1970, 1, 1, 0, 0, 1, 900, DateTimeKind.Utc)));
        Assert.Equal(1480000000, Time.DateTimeToUnix(Time.UnixToDateTime(1480000000)));
    }

    [Theory]
    [InlineData(1480000000L, "fr", "24/11/2016 à 15:06 UTC")]
    [InlineData(1480000000L, "en", "2016/11/24 at 03:06pm UTC")]
    [InlineData(1479990600L, "en", "2016/11/24 at 12:30pm UTC")]
    [InlineData(1479947400L, "en", "2016/11/24 at 12:30am UTC")]
    public void Dates_read_in_the_interface_language(long timestamp, string language, string expected) =>
        Assert.Equal(expected, Time.FormatDate(timestamp, language));

    [Theory]
    [InlineData("fr", "24/11/2016 à 15:06:40 UTC")]
    [InlineData("en", "2016/11/24 at 03:06:40pm UTC")]
    public void Dates_with_seconds(string language, string expected) =>
        Assert.Equal(expected, Time.FormatDate_second(1480000000L, language));

    [Theory]
    [InlineData("fr", "en 1j 02h 03m 04s ")]
    [InlineData("en", "in 1d 02h 03m 04s ")]
    public void Elapsed_times_end_with_a_space(string language, string expected) =>
        Assert.Equal(expected, Time.FormatDate_elapsed(new TimeSpan(1, 2, 3, 4), language));
}
