/*
 * Checks how download addresses are put together and which inputs may take part in them. Settings
 * come from scene defaults or from parsed command-line options, are applied to a DataManager, and
 * the finished URLs are then read back from it. The remaining tests call the option parser and the
 * name checks directly, since those decide what may become a base URL, a file name or a relative
 * path.
 */
using Orivane.App;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Scenes;

namespace Orivane.Tests.Data;

public sealed class UrlSchemeTests
{
    /// <summary>
    /// The holder is inactive while the component is added and the settings are copied onto it, so
    /// the manager first becomes active with its settings in place. Callers create the headless
    /// host beforehand.
    /// </summary>
    private static DataManager Wake(DataSettings settings)
    {
        var holder = new SceneObject("DataManager");
        holder.SetActive(false);
        var data = holder.AddComponent<DataManager>();
        settings.ApplyTo(data);
        holder.SetActive(true);
        return data;
    }

    [Fact]
    public void Host_labels_and_domain_compose_every_url()
    {
        using var host = EngineHost.CreateHeadless();
        var settings = SceneSettings.DataDownloads(new SceneOptions());
        (settings.urlRoot, settings.urlNotify, settings.serverDomain) = ("data", "notify", "race.example");
        var data = Wake(settings);

        // The files index uses the notify label; the other addresses use the root label on the
        // same domain.
        Assert.Equal("http://notify.race.example/files.json", data.FilesIndexUrl);
        Assert.Equal("http://data.race.example/carto/datas/config/race.json?device=android", data.ConfigUrl("race.json"));
        Assert.Equal("http://data.race.example/carto/datas/positions/pos_1.bin", data.PositionUrl("pos_1.bin"));
        Assert.Equal("http://data.race.example/datas/config/team.json", data.TeamUrl("team"));
        Assert.Equal("http://data.race.example/carto/stream/img/a.png", data.StreamUrl("img/a.png"));
    }

    [Theory]
    [InlineData(new[] { "--server", "http://127.0.0.1:8080" }, "http://127.0.0.1:8080/", "http://127.0.0.1:8080/")]
    [InlineData(new[] { "--lang", "fr", "--server", "https://cdn.example/race/", "--index", "https://live.example" }, "https://cdn.example/race/", "https://live.example/")]
    public void Base_urls_from_the_command_line_replace_the_host_labels(string[] args, string data, string index)
    {
        // The first case gives no index address, so the index is read from the server's base. A
        // base written without a final slash gains one, or the appended path would run into the
        // host name.
        using var host = EngineHost.CreateHeadless();
        var options = AppOptions.Parse(args, out var error);
        // The parser's error text serves as the assertion message, so a refused option explains
        // itself in the test output.
        Assert.True(options is not null, error);
        var manager = Wake(SceneSettings.DataDownloads(options.ForScenes()));
        Assert.Equal(index + "files.json", manager.FilesIndexUrl);
        Assert.Equal(data + "carto/datas/positions/p.bin", manager.PositionUrl("p.bin"));
    }

    [Theory]
    [InlineData("--server")]
    [InlineData("--server", "ftp://x.example/")]
    [InlineData("--index", "file:///etc/")]
    [InlineData("--server", "http://x.example/?a=1")]
    [InlineData("--server", "http://user:pw@x.example/")]
    [InlineData("--server", "relative/path")]
    public void Unusable_base_urls_are_refused(params string[] args)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        // The message must open with the option at fault, which is the first argument in these
        // cases.
        Assert.StartsWith(args[0], error);
    }

    /// <summary>
    /// Spaces and accented letters are accepted. A percent sign is refused because %2f would decode
    /// to a slash and split the name into two segments.
    /// </summary>
    [Theory]
    [InlineData("pos_20161113.bin", true)]
    [InlineData("orivane2016.json", true)]
    [InlineData("équipe 1", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a..b", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a?b", false)]
    [InlineData("a#b", false)]
    [InlineData("a%2fb", false)]
    [InlineData("http:x", false)]
    [InlineData("a\tb", false)]
    public void File_names_stay_one_segment(string name, bool accepted) =>
        Assert.Equal(accepted, RemoteNames.IsFileName(name, out _));

    /// <summary>
    /// Single slashes between segments are allowed here, but not a leading slash, an empty segment,
    /// or a segment of one or two dots.
    /// </summary>
    [Theory]
    [InlineData("img/skippers/1.png", true)]
    [InlineData("logo.png", true)]
    [InlineData("/img/a.png", false)]
    [InlineData("img//a.png", false)]
    [InlineData("img/../../a.png", false)]
    [InlineData("img/./a.png", false)]
    [InlineData("img\\a.png", false)]
    [InlineData("https://evil.example/a.png", false)]
    [InlineData("img/a.png?x", false)]
    [InlineData("img/a\u0001.png", false)]
    public void Relative_paths_stay_inside_their_folder(string path, bool accepted) =>
        Assert.Equal(accepted, RemoteNames.IsRelativePath(path, out _));
}
