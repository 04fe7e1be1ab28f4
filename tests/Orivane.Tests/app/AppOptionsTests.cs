/*
 * Turns command lines into AppOptions records and checks what comes out: the parsed values, or
 * null together with an error text when the line is refused. The tests pass an argument array to
 * AppOptions.Parse, and some go on to ForScenes to see which values reach the scenes. The class
 * has no fields, so the tests share nothing through it and their order does not matter. The last
 * test leaves the parser and checks the statistics that FrameTimes computes.
 */
using Orivane.App;

namespace Orivane.Tests.App;

public sealed class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read_into_the_record()
    {
        var options = AppOptions.Parse(
            ["--server", "https://tracking.example/race/", "--index", "http://127.0.0.1:8080/", "--team", "Kestrova",
             "--lang", "fr", "--live", "--size", "1600x900", "--fullscreen", "--screenshot", "out.png", "--frames", "120",
             "--report-frames", "600"], out var error)!;
        Assert.Null(error);
        Assert.Equal("https://tracking.example/race/", options.server);
        Assert.Equal("http://127.0.0.1:8080/", options.index);
        Assert.Equal(("Kestrova", "fr", true, true), (options.team, options.lang, options.live, options.fullscreen));
        Assert.Equal((1600, 900), (options.width, options.height));
        // The casts make the expected numbers nullable, so both sides of the comparison have the
        // same tuple type.
        Assert.Equal(("out.png", (int?)120, (int?)600), (options.screenshot, options.frames, options.reportFrames));
        // No option on this line is called steadyLook: the flag comes out true for this capture
        // line and false for an empty one, as No_options_open_a_default_window checks.
        Assert.True(options.ForScenes().steadyLook);
    }

    [Fact]
    public void The_start_view_of_the_map_is_read_for_captures()
    {
        // The text after --center begins with a dash, yet it has to be taken as that option's
        // value and not as another option. Latitude comes first.
        var options = AppOptions.Parse(["--view", "3d", "--center", "-55.8,-67.3", "--zoom", "0.05", "--look", "vector"], out var error)!;

        Assert.Null(error);
        Assert.Equal(true, options.globe);
        Assert.Equal((-55.8f, -67.3f), (options.center!.Latitude, options.center.Longitude));
        Assert.Equal((0.05f, "vector"), (options.zoom, options.look));
    }

    [Fact]
    public void A_moment_a_boat_and_the_scene_are_read_for_the_scenes()
    {
        var options = AppOptions.Parse(["--at", "2016-11-20T06:30Z", "--boat", "7", "--scene", "immersive", "--control", "stdin"], out var error)!;

        Assert.Null(error);
        var scenes = options.ForScenes();
        Assert.Equal(new DateTime(2016, 11, 20, 6, 30, 0, DateTimeKind.Utc), scenes.at);
        Assert.Equal((7, true), (scenes.boat, scenes.openImmersive));
        Assert.Equal("stdin", options.control);
        // The other accepted scene name must leave the flag false, so openImmersive depends on the
        // value and not on --scene merely being present.
        Assert.False(AppOptions.Parse(["--scene", "player"], out _)!.ForScenes().openImmersive);
    }

    [Fact]
    public void No_options_open_a_default_window()
    {
        var options = AppOptions.Parse([], out _)!;
        Assert.Equal((1280, 720, false), (options.width, options.height, options.fullscreen));
        Assert.Null(options.screenshot);
        Assert.False(options.ForScenes().steadyLook);
    }

    /// <summary>
    /// The third column is a fragment of the expected message, so rewording a message in the parser
    /// can break a row. Some values are well formed but still refused: "95,0" has a latitude beyond
    /// 90, "0,NaN" parses as numbers but is no place, and "--frames 3" is a valid count that lacks
    /// its --screenshot. In "wind,sea" one unknown name refuses the whole list, and the message
    /// names it.
    /// </summary>
    [Theory]
    [InlineData("--size", "1600", "WIDTHxHEIGHT")]
    [InlineData("--size", "0x900", "WIDTHxHEIGHT")]
    [InlineData("--lang", "de", "fr or en")]
    [InlineData("--server", "file:///etc/passwd", "http or https")]
    [InlineData("--index", "not a url", "http or https")]
    [InlineData("--frames", "-3", "number of frames")]
    [InlineData("--frames", "3", "--after and --frames go with --screenshot")]
    [InlineData("--report-frames", "many", "number of frames")]
    [InlineData("--wat", "", "Unknown option")]
    [InlineData("--time", "21/12/2016", "UTC date and time")]
    [InlineData("--at", "tomorrow", "UTC date and time")]
    [InlineData("--layers", "wind,sea", "not \"sea\"")]
    [InlineData("--export-gpx", "", "needs a value")]
    [InlineData("--view", "4d", "2d or 3d")]
    [InlineData("--center", "38.7", "LATITUDE,LONGITUDE")]
    [InlineData("--center", "95,0", "LATITUDE,LONGITUDE")]
    [InlineData("--center", "0,NaN", "LATITUDE,LONGITUDE")]
    [InlineData("--zoom", "1.5", "between 0 and 1")]
    [InlineData("--look", "sepia", "vector or satellite")]
    [InlineData("--boat", "-7", "boat's number")]
    [InlineData("--scene", "ocean", "player or immersive")]
    [InlineData("--control", "tcp", "stdin")]
    public void Bad_options_are_refused_with_a_reason(string option, string value, string reason)
    {
        // A row without a value passes the option alone, so --export-gpx becomes a one-element
        // command line and meets the "needs a value" refusal.
        string[] args = value.Length > 0 ? [option, value] : [option];
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_capture_takes_a_delay_or_a_frame_count_but_not_both()
    {
        Assert.Equal(2.5f, AppOptions.Parse(["--screenshot", "a.png", "--after", "2.5"], out _)!.after);
        // Both options fit --screenshot when given singly; it is the pair that is refused.
        Assert.Null(AppOptions.Parse(["--screenshot", "a.png", "--after", "1", "--frames", "3"], out var error));
        Assert.Contains("not both", error);
        Assert.Null(AppOptions.Parse(["--screenshot"], out error));
        Assert.Contains("needs a value", error);
    }

    [Fact]
    public void Exports_are_read_and_refuse_a_window_option()
    {
        var options = AppOptions.Parse(["--export-gpx", "a.gpx", "--export-kml", "a.kml", "--export-ranking", "r.csv", "--at", "2016-11-20T12:00Z"], out var error)!;
        Assert.Null(error);
        Assert.Equal(("a.gpx", "a.kml", "r.csv", true), (options.exportGpx, options.exportKml, options.exportRanking, options.exports));
        Assert.Equal(new DateTime(2016, 11, 20, 12, 0, 0, DateTimeKind.Utc), options.at);
        // --at alone is no export: the same option also sets the moment for the scenes, so only
        // the export paths may turn this flag on.
        Assert.False(AppOptions.Parse(["--at", "2016-11-20T12:00Z"], out _)!.exports);

        Assert.Null(AppOptions.Parse(["--export-kml", "a.kml", "--screenshot", "a.png"], out error));
        Assert.Contains("open no window", error);
    }

    /// <summary>
    /// Three spellings of one instant: 13:00 at +01:00 is 12:00 UTC, and a moment without a zone is
    /// read as UTC, not as the machine's local time.
    /// </summary>
    [Theory]
    [InlineData("2016-12-21T12:00Z")]
    [InlineData("2016-12-21T13:00+01:00")]
    [InlineData("2016-12-21 12:00")]
    public void The_capture_moments_are_read_as_utc(string moment)
    {
        var options = AppOptions.Parse(["--time", moment, "--at", moment], out _)!;
        foreach (var time in new[] { options.time, options.at })
        {
            Assert.Equal(new DateTime(2016, 12, 21, 12, 0, 0, DateTimeKind.Utc), time);
            // DateTime equality compares ticks and ignores Kind, so the assertion above would also
            // pass for a local or unspecified time.
            Assert.Equal(DateTimeKind.Utc, time!.Value.Kind);
        }
    }

    [Fact]
    public void The_layers_shown_are_a_set_and_without_the_option_each_keeps_its_default()
    {
        // The space before "route" is trimmed and the second "wind" is dropped. Sorting gives the
        // set a fixed order to compare.
        Assert.Equal(["route", "wind"], AppOptions.Parse(["--layers", "wind, route,wind"], out _)!.layers!.Order());
        Assert.Empty(AppOptions.Parse(["--layers", ""], out _)!.layers!);
        // Null means the option was absent, so the defaults stand; the empty set above means that
        // no layer was asked for. Code reading this property must keep the two apart.
        Assert.Null(AppOptions.Parse([], out _)!.layers);
    }

    [Fact]
    public void Frame_times_summarise_mean_median_99th_percentile_and_worst()
    {
        var times = new FrameTimes(100);
        for (var i = 1; i <= 100; i++) times.Add(i);
        times.Add(1000); // beyond capacity: ignored
        Assert.True(times.isFull);
        // For 1 to 100 the mean is 5050 / 100 = 50.5 and the median lies halfway between 50 and
        // 51. Had the extra 1000 been stored, the worst would be 1000 and not 100.
        Assert.Equal((50.5, 50.5, 99.0, 100.0), times.Summary());
        Assert.Contains("median 50.50 ms", times.Report());
    }
}
