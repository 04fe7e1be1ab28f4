using Orivane.Engine;
using Orivane.Shell;
using Orivane.Timeline;

namespace Orivane.Tests.Timeline;

/// <summary>The timeline's calendar: midnights of the shown zone as clock times, and dates that never crowd.</summary>
public sealed class TimelineCalendarTests : IDisposable
{
    private static readonly DateTime Available = new(2016, 11, 13, 12, 0, 0, DateTimeKind.Utc);
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose()
    {
        _host.Dispose();
        Device.ResetOverrides();
        Orivane.Tests.Actors.TemporaryStore.Reset();
    }

    [Theory]
    [InlineData(ClockZone.Utc, 0, new[] { 12.0, 36.0, 60.0 })]
    [InlineData(ClockZone.Local, 10, new[] { 2.0, 26.0, 50.0 })]    // midnight at UTC+10 is 14:00 UTC the day before
    [InlineData(ClockZone.Local, -5, new[] { 17.0, 41.0, 65.0 })]
    [InlineData(ClockZone.Local, 12, new[] { 24.0, 48.0 })]          // the start stands on a midnight: not a tick
    public void Midnights_of_the_shown_zone_fall_inside_the_timeline(ClockZone zone, int offsetHours, double[] hours)
    {
        Device.TimeZone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        var units = new SceneObject("UnitsManager").AddComponent<UnitsManager>();
        _host.Step();
        units.SetZone(zone);

        var race = new RaceTimes(Available, Available, Available.AddDays(10));
        var midnights = TimelineCalendar.Midnights(race, 66 * 3600.0).ToList();

        Assert.Equal(hours, midnights.Select(m => m.clockTime / 3600.0));
        Assert.All(midnights, m => Assert.Equal(TimeSpan.Zero, m.day.TimeOfDay));
        Assert.Equal(Units.DayOf((long)(Available - DateTime.UnixEpoch).TotalSeconds).AddDays(1), midnights[0].day);
    }

    [Theory]
    [InlineData(80f, 50f, 1)]
    [InlineData(30f, 50f, 2)]
    [InlineData(10f, 50f, 7)]
    [InlineData(0.5f, 50f, 56)]   // a race too long for any step: the widest
    public void Dates_are_spaced_by_the_first_step_that_keeps_them_apart(float pixelsPerDay, float labelWidth, int step) =>
        Assert.Equal(step, TimelineCalendar.LabelStep(pixelsPerDay, labelWidth));
}
