/*
 * Checks that a shared view survives the trip through text: a ViewMoment becomes arguments or a
 * command line, and AppOptions.Parse has to give the same view back. The first two tests work on
 * ViewMoment alone. The last one runs the viewer in a headless host, presses keys and reads the
 * clipboard, using Reread for the parsing and Press for the input. It changes static Device state,
 * which it resets before it ends.
 */
using System.Numerics;
using Orivane.App;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Scenes;

namespace Orivane.Tests.App;

/// <summary>"Copy this view": the line on the clipboard, read back as the command line, opens the same moment.</summary>
public sealed class ViewShareTests
{
    /// <summary>
    /// The rows cover a full view, one with no server, moment, boat or look, and one whose index
    /// equals its server. The coordinates include a longitude near 180 and a tiny negative one,
    /// which must survive being written as text.
    /// </summary>
    public static TheoryData<ViewMoment> Moments => new()
    {
        new ViewMoment("https://tracking.example/race/", "https://index.example/", new DateTime(2016, 11, 20, 12, 34, 56, DateTimeKind.Utc),
            7, new LatLong(-55.98f, -67.27f), 0.05f, false, ["wind", "labels"], "vector"),
        new ViewMoment("", "", null, null, new LatLong(12.3456f, 179.9f), 1f, true, [], null),
        new ViewMoment("http://127.0.0.1:8080/", "http://127.0.0.1:8080/", new DateTime(2017, 2, 3, 0, 0, 0, DateTimeKind.Utc),
            null, new LatLong(0f, -0.0001f), 0.3333f, false, ["route", "daynight", "labels", "wind"], "satellite"),
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_line_read_back_as_options_is_the_same_moment(ViewMoment moment)
    {
        var options = AppOptions.Parse(moment.Arguments(), out var error);

        Assert.Null(error);
        Assert.Equal(moment.server.Length > 0 ? moment.server : null, options!.server);
        // An index equal to the server is left off the line, so it reads back as null; the third
        // moment takes this path.
        Assert.Equal(moment.index.Length > 0 && moment.index != moment.server ? moment.index : null, options.index);
        Assert.Equal(moment.at, options.at);
        Assert.Equal(moment.boat, options.boat);
        Assert.Equal(moment.center.Latitude, options.center!.Latitude, 0.0001f);
        Assert.Equal(moment.center.Longitude, options.center.Longitude, 0.0001f);
        Assert.Equal(moment.zoom, options.zoom!.Value, 0.0001f);
        Assert.Equal(moment.globe, options.globe);
        Assert.Equal(moment.layers.Order(), options.layers!.Order());
        Assert.Equal(moment.look, options.look);
    }

    [Fact]
    public void The_line_names_the_program_and_quotes_what_a_shell_would_split()
    {
        var moment = new ViewMoment("", "", null, null, new LatLong(1f, 2f), 0.5f, false, [], null);
        // The empty layer list is still written, as a quoted empty argument. Leaving it out would
        // read back as null, which means the default layers.
        Assert.Equal("Orivane --center 1,2 --zoom 0.5 --view 2d --layers ''", moment.CommandLine());
        Assert.EndsWith("--layers wind", (moment with { layers = ["wind"] }).CommandLine());
        // A single quote cannot stand inside a single-quoted shell word, so it is written as '\'':
        // close the quotes, add an escaped quote, open them again.
        Assert.StartsWith("Orivane --server 'http://a.example/it'\\''s here/' ", (moment with { server = "http://a.example/it's here/" }).CommandLine());
    }

    [Fact]
    public void The_viewer_copies_the_view_it_was_opened_on_and_the_changes_made_since()
    {
        var started = AppOptions.Parse(
            ["--server", "http://127.0.0.1:9/race/", "--center", "38.7,-9.4", "--zoom", "0.2", "--layers", "wind,route", "--look", "vector"], out _)!;
        using var host = EngineHost.CreateHeadless(1280, 720);
        try
        {
            Device.IsNetworkReachable = false;
            // The options have to be registered before the scene is loaded, since the player scene
            // opens on the view they describe.
            GameScenes.Register(started.ForScenes());
            SceneManager.LoadSceneNow(GameScenes.Player);
            host.Step(3);

            Press(host, Key.K);
            var copied = Reread(host.Headless.clipboardText);
            Assert.Equal(started.server, copied.server);
            Assert.Equal(38.7f, copied.center!.Latitude, 0.01f);
            Assert.Equal(-9.4f, copied.center.Longitude, 0.01f);
            Assert.Equal(0.2f, copied.zoom!.Value, 0.01f);
            Assert.Equal(["route", "wind"], copied.layers!.Order());
            Assert.Equal((false, "vector"), (copied.globe, copied.look));

            Press(host, Key.G);
            Press(host, Key.W);
            host.Step(30);
            Press(host, Key.K);
            copied = Reread(host.Headless.clipboardText);
            // G has turned the flat map into the globe and W has switched the wind layer off, so
            // only the route remains.
            Assert.Equal(true, copied.globe);
            Assert.Equal(["route"], copied.layers!.Order());
            // The centre is compared with the live map, not with the starting coordinates, so the
            // test holds even if the change to the globe moves it.
            Assert.Equal(MapManager.instance!.CurrentMap.center.Latitude, copied.center!.Latitude, 0.01f);
        }
        finally
        {
            // The override is static and would otherwise reach later tests, even when an assertion
            // above fails.
            Device.ResetOverrides();
        }
    }

    /// <summary>The clipboard's line as a shell would hand it to the viewer (these lines need no quotes).</summary>
    private static AppOptions Reread(string line)
    {
        // Splitting on spaces is enough only while no argument is quoted or contains a space; a
        // view with an empty layer list would need real shell parsing.
        string[] words = line.Split(' ');
        Assert.Equal(ViewMoment.Program, words[0]);
        var options = AppOptions.Parse(words[1..], out var error);
        Assert.Null(error);
        return options!;
    }

    /// <summary>
    /// The key is held for one step and released for another, so the host sees both states. Without
    /// the released step, a second press of the same key, as with K, could look like one long hold.
    /// </summary>
    private static void Press(EngineHost host, Key key)
    {
        host.Headless.SetKey(key, true);
        host.Step();
        host.Headless.SetKey(key, false);
        host.Step();
    }
}
