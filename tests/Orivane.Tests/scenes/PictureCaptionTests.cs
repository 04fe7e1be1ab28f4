/*
 * Checks the text of the picture caption on a small scene with two boats: race name, UTC time and,
 * once a boat is selected, its name. Dispose also resets the device overrides and the store, since
 * the test changes the time zone and the units.
 */
using Orivane.Engine;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Tests.Actors;
using Orivane.Timeline;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Scenes;

public sealed class PictureCaptionTests : IDisposable
{
    private readonly ActorScene _scene = new();

    public void Dispose()
    {
        _scene.Dispose();
        Device.ResetOverrides();
        TemporaryStore.Reset();
    }

    [Fact]
    public void The_caption_names_the_race_the_clocks_utc_time_and_the_selected_boat_whatever_zone_the_times_show()
    {
        _scene.Create(Boat(1), Boat(2));
        _scene.Load(Block(1000, Report(1, Ranked(1), Fix(1000, 10, 20), Fix(5000, 10, 20)), Report(2, Ranked(2), Fix(1000, 10, 21), Fix(5000, 10, 21))));
        _scene.clock.raceTimes = new RaceTimes(new DateTime(2016, 11, 13, 13, 0, 0, DateTimeKind.Utc), default, default);
        _scene.At(3600);
        // The race starts at 13:00 UTC and the clock stands at 3600 s, so UTC gives 02:00pm; this
        // UTC+5 zone would give 07:00pm if the caption followed it.
        Device.TimeZone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(5), "test", "test");
        var units = new SceneObject("UnitsManager").AddComponent<UnitsManager>();
        _scene.host.Step();
        units.SetZone(ClockZone.Local);

        Assert.Equal("ORIVANE 2016 · 2016/11/13 at 02:00pm UTC", PictureCaption.CaptionText());
        _scene.actors.SelectActor("2", true, false);
        Assert.Equal("ORIVANE 2016 · 2016/11/13 at 02:00pm UTC · Skipper 2 — BOAT2", PictureCaption.CaptionText());
    }
}
