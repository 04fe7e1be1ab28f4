/*
 * Checks how a CycleScene handles the team file, the media list and the stream pictures, with a
 * FaultServer forwarding to the shared sample race. A test sets a rule only for a document it
 * wants broken or rewritten, starts the scene through InitTeam, LoadAllFromServer or LoadImage,
 * and steps frames. It then looks at the scene's state, the log and the paths the server recorded.
 */
using System.Text;
using System.Text.Json.Nodes;
using Orivane.Engine;

namespace Orivane.Tests.Data.Cycle;

/// <summary>The team file, the media list and the stream pictures, through the real race server.</summary>
[Collection(nameof(SampleRace))]
public sealed class TeamAndMediaTests : IDisposable
{
    private const string ConfigPath = "/carto/datas/config/orivane2016.json";

    private readonly SampleRace _race;
    private readonly FaultServer _server;

    /// <summary>
    /// Runs for each test, so the request counts asserted below start from zero.
    /// </summary>
    public TeamAndMediaTests(SampleRace race)
    {
        _race = race;
        _server = new FaultServer(race.BaseUrl);
    }

    public void Dispose() => _server.Dispose();

    [Fact]
    public void The_team_file_selects_the_teams_boat_and_starts_the_poll()
    {
        using var scene = new CycleScene(_server.BaseUrl);
        // LoadAllFromServer is not called here: a finished batch shows that InitTeam itself leads
        // on to the poll.
        scene.geo.InitTeam("orivane");
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        Assert.Equal(1, _server.Count("/datas/config/orivane.json"));
        Assert.True(scene.data.IsThereATeam);
        Assert.Equal("1", scene.actors._idTeam);
        Assert.Equal("1", scene.actors._idActorSelected);
    }

    [Theory]
    [InlineData("../files")]
    [InlineData("missing")]
    [InlineData("garbage")]
    public void Without_a_usable_team_file_the_viewer_starts_uncustomised(string team)
    {
        // JSON without its closing brace, used by the garbage case alone. The missing case is
        // forwarded to the race server, and the name that climbs a folder must be refused before
        // any request.
        _server.On("/datas/config/garbage.json", new Answer.Body("{\"rights\": \"tout\""u8.ToArray()));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();
        scene.geo.InitTeam(team);
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        Assert.False(scene.data.IsThereATeam);
        Assert.Equal("", scene.actors._idTeam);
        Assert.DoesNotContain(_server.Paths, p => p.Contains("..", StringComparison.Ordinal));
        // The first letter of the word is left out, so its case and accent do not matter.
        Assert.Contains(log.Messages, m => m.Text.Contains("quipe", StringComparison.Ordinal));
    }

    [Fact]
    public void The_media_list_reaches_the_actors_and_an_unreadable_one_shows_none()
    {
        using (var scene = new CycleScene(_server.BaseUrl))
        {
            scene.data.LoadAllFromServer();
            scene.StepUntil(() => scene.actors.medias is not null, "the media list");
            // The three boats of the sample race, then an id that belongs to none of them.
            Assert.Equal(["1", "2", "3", Orivane.RaceServer.Generation.MediaDocuments.UnknownBoatId], scene.actors.medias!.skippers.Select(s => s.id));
        }

        var config = JsonNode.Parse(_race.Read("carto/datas/config/orivane2016.json"))!;
        // Points the media list at a path of the fault server. Only the parsed copy changes; the
        // configuration on disk is shared with other tests.
        config["options"]!["urlMedias"] = _server.BaseUrl + "medias-broken.json";
        _server.On(ConfigPath, new Answer.Body(Encoding.UTF8.GetBytes(config.ToJsonString())));
        _server.On("/medias-broken.json", new Answer.Body("{\"skippers\": [{\"id\": "u8.ToArray()));
        using (var scene = new CycleScene(_server.BaseUrl))
        {
            using var log = Log.Capture();
            scene.data.LoadAllFromServer();
            // The server records a request before it answers, so the count alone does not mean the
            // list has arrived. The extra second of stepping below leaves time to receive and
            // reject it.
            scene.StepUntil(() => scene.BatchDone() && _server.Count("/medias-broken.json") == 1, "the first batch is done");
            scene.StepFor(1f);
            Assert.Contains(log.Messages, m => m.Text.StartsWith("Liste des médias illisible", StringComparison.Ordinal));
            Assert.Null(scene.actors.medias);
            Assert.Null(scene.data.Config.options.medias);
        }
    }

    [Fact]
    public void Stream_pictures_are_cached_by_url_and_paths_that_leave_the_folder_are_refused()
    {
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();
        var pictures = new List<Texture2D>();

        scene.data.LoadImage("img/skippers/1.png", pictures.Add, absoluteURL: false, keepImage: true);
        // Asked before any frame is stepped, so the first picture is not in memory yet and this
        // call downloads too.
        scene.data.LoadImage("img/skippers/1.png", pictures.Add, absoluteURL: false, keepImage: true);
        scene.StepUntil(() => pictures.Count == 2, "two overlapping requests");
        scene.data.LoadImage("img/skippers/1.png", pictures.Add, absoluteURL: false, keepImage: true);
        scene.data.LoadImage("../../files.json", pictures.Add, absoluteURL: false, keepImage: true);
        // Nothing is served at this path, so its callback must not run.
        scene.data.LoadImage("img/flags/none.png", pictures.Add, absoluteURL: false, keepImage: true);
        scene.StepFor(1f);

        // Both overlapping requests downloaded; the second answered with the first's picture; the third from memory.
        Assert.Equal(2, _server.Count("/carto/stream/img/skippers/1.png"));
        // Five calls give three callbacks: the refused path and the missing picture add nothing.
        Assert.Equal(3, pictures.Count);
        Assert.All(pictures, p => Assert.Same(pictures[0], p));
        Assert.Equal(FilterMode.Point, pictures[0].filterMode);
        Assert.DoesNotContain(_server.Paths, p => p.Contains("files.json", StringComparison.Ordinal));
        Assert.Contains(log.Messages, m => m.Text.StartsWith("Chemin d'image ou de son refusé", StringComparison.Ordinal));
    }
}
