/*
 * Checks how the race configuration and the arrival statuses reach the scene, and how the
 * configuration sets the poll period. The index names the configuration file, so a test either
 * edits that file's answer or makes the index point to another one. Edited documents are served by
 * a FaultServer in front of the race server, and a CycleScene steps frames until their effect
 * shows. The current culture is global to the thread, so it is saved when the test class is
 * created and put back in Dispose.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Orivane.Engine;

namespace Orivane.Tests.Data.Cycle;

/// <summary>The race configuration, arrivals and the poll period, through the real race server.</summary>
[Collection(nameof(SampleRace))]
public sealed class ConfigurationCycleTests : IDisposable
{
    private const string Index = "/files.json";
    private const string ConfigPath = "/carto/datas/config/orivane2016.json";
    private const string UpdatePath = "/carto/datas/config/update.json";

    private readonly SampleRace _race;
    private readonly FaultServer _server;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public ConfigurationCycleTests(SampleRace race)
    {
        _race = race;
        _server = new FaultServer(race.BaseUrl);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _server.Dispose();
    }

    private JsonObject IndexJson() => JsonNode.Parse(_race.Read("files.json"))!.AsObject();

    private JsonObject ConfigJson() => JsonNode.Parse(_race.Read("carto/datas/config/orivane2016.json"))!.AsObject();

    private static Answer.Body Body(JsonNode json) => new(Encoding.UTF8.GetBytes(json.ToJsonString()));

    /// <summary>
    /// The first batch loads the unedited sample, and only then are the index and the update
    /// scripted. A configuration is taken again when file_config names another file, which is why
    /// the update has its own path.
    /// </summary>
    [Fact]
    public void An_update_deactivates_a_boat_it_no_longer_lists_and_keeps_the_race_times()
    {
        using var scene = new CycleScene(_server.BaseUrl);
        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");
        var race = scene.data.Config.race;

        var update = ConfigJson();
        // Position 1 holds boat 2. The boat stays in the Actors dictionary with active set to
        // false, while the configuration's own list shrinks to two.
        update["actors"]!.AsArray().RemoveAt(1);
        update["race"]!["end_time"] = "2030-01-01T00:00:00Z";
        _server.On(UpdatePath, Body(update));
        var index = IndexJson();
        index["file_config"] = "update.json";
        _server.On(Index, Body(index));
        scene.data.LoadFiles();
        scene.StepUntil(() => !scene.actors.Actors["2"].active, "the update is applied");

        Assert.True(scene.actors.Actors["1"].active);
        Assert.True(scene.actors.Actors["3"].active);
        // Same compares references: the update must leave the first race object in place, not an
        // equal copy. The end time of 2030 in the update is therefore ignored.
        Assert.Same(race, scene.data.Config.race);
        Assert.Equal(new DateTime(2016, 11, 16, 14, 0, 0, DateTimeKind.Utc), scene.data.Config.race.endTime);
        Assert.Equal(2, scene.data.Config.actors.Length);
        Assert.Equal(1, _server.Count(UpdatePath));

        // Back to the map from memory: the boats of the latest configuration, not those of the first.
        scene.actors.sceneObject.SetActive(false);
        SceneObject.Destroy(scene.actors.sceneObject);
        scene.StepFor(0.2f);
        // The manager held by the scene has been destroyed, so from here the boats are read from
        // this new one. BatchDone still looks at the old manager and would tell nothing.
        var restored = scene.Add<Orivane.Actors.ActorManager>();
        scene.data.LoadAllFromMemory();
        Assert.Equal(["1", "3"], restored.Actors.Keys.Order());
    }

    /// <summary>
    /// The first poll runs under the initial period, before the configuration is known. Its
    /// successor must be put off from 30 s to 60 s, and the third poll then shows that the new
    /// period lasts.
    /// </summary>
    [Fact]
    public void NotifyFrequency_60_moves_the_next_poll_30_seconds_later_then_polls_every_minute()
    {
        var config = ConfigJson();
        config["options"]!["notifyFrequency"] = 60;
        _server.On(ConfigPath, Body(config));
        using var scene = new CycleScene(_server.BaseUrl, frameTime: 0.25f);
        var pollTimes = new List<float>();
        scene.data.LoadAllFromServer();

        // The poll's own time: its request may wait in the loader's queue behind position files.
        for (var polls = 1; polls <= 3; polls++)
        {
            // At 0.25 s a frame, 60 s takes 240 frames, well within the 2000 allowed. The
            // tolerance of one second checked below is four frames.
            scene.StepUntil(() => _server.Count(Index) == polls, $"poll {polls}", maxFrames: 2000);
            pollTimes.Add(scene.data._lastPollTime);
        }

        Assert.Equal(60f, scene.data.PollPeriod);
        // First poll at once; the configuration arrives a few frames later: the next poll about 60 s after the first.
        Assert.InRange(pollTimes[1] - pollTimes[0], 59f, 61f);
        Assert.InRange(pollTimes[2] - pollTimes[1], 59f, 61f);
    }

    /// <summary>
    /// The value 10 is the boundary and still counts as too short, so only a period above it
    /// replaces the 30 s.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(float.NaN)]
    public void A_notifyFrequency_of_10_or_less_keeps_the_30_second_poll(float frequency)
    {
        var config = ConfigJson();
        // JSON has no number for NaN, so that case is sent as text.
        config["options"]!["notifyFrequency"] = float.IsNaN(frequency) ? "NaN" : frequency;
        _server.On(ConfigPath, Body(config));
        using var scene = new CycleScene(_server.BaseUrl, frameTime: 0.25f);
        scene.data.LoadAllFromServer();
        // The poll's own time: when its request reaches the server depends on the machine's load.
        scene.StepUntil(() => scene.data._lastPollTime > 1f, "the second poll", maxFrames: 2000);

        Assert.Equal(30f, scene.data.PollPeriod);
        Assert.InRange(scene.data._lastPollTime, 29.9f, 30.5f);
    }

    [Fact]
    public void Arrivals_are_applied_and_a_time_that_cannot_be_read_is_skipped_on_a_french_machine()
    {
        // French number and date formats use a decimal comma and put the day first, so parsing
        // that followed the machine's culture would stumble over values such as -9.75.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        var index = IndexJson();
        // The unreadable entry stands between two good ones: boat 2, listed after it, shows that
        // the remaining entries are still applied.
        index["status"] = JsonNode.Parse("""
            [{"time_status":"2016-11-16T09:30:00Z","actor_id":"3","status":"ARV"},
             {"time_status":"16/11/2016 à 10h","actor_id":"1","status":"ARV"},
             {"time_status":"2016-11-16 11:00:00+01:00","actor_id":"2","status":"ARV"}]
            """);
        _server.On(Index, Body(index));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();

        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        Assert.Equal(new DateTime(2016, 11, 16, 9, 30, 0, DateTimeKind.Utc), scene.actors.Actors["3"].dateTimeArrived);
        // 11:00 with an offset of +01:00 is 10:00 UTC.
        Assert.Equal(new DateTime(2016, 11, 16, 10, 0, 0, DateTimeKind.Utc), scene.actors.Actors["2"].dateTimeArrived);
        Assert.Equal(default, scene.actors.Actors["1"].dateTimeArrived);
        Assert.Contains(log.Messages, m => m.Text.Contains("16/11/2016 à 10h", StringComparison.Ordinal));

        // The race and the ghosts read their numbers and dates whatever the machine's culture.
        Assert.Equal(new DateTime(2016, 11, 13, 12, 0, 0, DateTimeKind.Utc), scene.data.Config.race.availableTime);
        var ghost = scene.data.ActorsPositions["60001"];
        Assert.True(ghost.HasData);
        Assert.Equal(-9.75f, ghost.GetFirstData()!.Value.GetData().longitude, 1e-4f);
        Assert.Equal(38.62f, ghost.GetFirstData()!.Value.GetData().latitude, 1e-4f);
    }

    /// <summary>
    /// The end time, a colour and a ghost's track are spoiled together. The three boats and the
    /// four position files must come through regardless.
    /// </summary>
    [Fact]
    public void A_configuration_whose_steps_fail_applies_the_others()
    {
        var config = ConfigJson();
        config["race"]!["end_time"] = "la fin";
        config["actors"]![0]!["color"] = "#zz";
        // The last point is well formed but follows the unreadable x, so it is expected to be
        // missing. This tells ending the track apart from skipping one entry.
        config["ghosts"] = JsonNode.Parse("""[{"id":70000,"points":"1479042000,-9.5,38.5 0,0,0 abc 1479063600,-11.25,37.5 1479070000,x,1 1479080000,-12,36"}]""");
        _server.On(ConfigPath, Body(config));
        using var scene = new CycleScene(_server.BaseUrl);
        using var log = Log.Capture();

        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        Assert.Contains(log.Messages, m => m.Text.Contains("end_time", StringComparison.Ordinal));
        Assert.Equal(3, scene.actors.Actors.Count);
        // Two valid points; (0, 0) and the entry without commas are skipped; an unreadable number ends the track.
        Assert.Equal([1479042000L, 1479063600L], scene.data.ActorsPositions["70000"]._dataList.Select(s => s._timestamp));
        Assert.Equal(4, scene.parsed.Count);
    }

    /// <summary>
    /// Three kinds of failure are queued: an error status, a body cut short and JSON that stops
    /// midway. When the queue is empty the request is forwarded, so the fourth attempt succeeds.
    /// </summary>
    [Fact]
    public void A_failed_or_unreadable_configuration_is_asked_again_and_changes_nothing_until_it_reads()
    {
        var answers = new Queue<Answer>([new Answer.Status(500), new Answer.CutBody(keep: 200), new Answer.Body("{\"race\": [1,"u8.ToArray())]);
        _server.On(ConfigPath, () => answers.Count > 0 ? answers.Dequeue() : new Answer.Forward());
        using var scene = new CycleScene(_server.BaseUrl);
        scene.data.LoadAllFromServer();

        for (var attempt = 1; attempt <= 3; attempt++)
        {
            scene.StepUntil(() => _server.Count(ConfigPath) == attempt, $"configuration attempt {attempt}");
            // One second lets the failure be handled while staying far from the 30 s timer, so
            // each attempt comes from the LoadFiles call below.
            scene.StepFor(1f);
            Assert.Empty(scene.data.Config.actors);
            Assert.Empty(scene.parsed);
            scene.data.LoadFiles();
        }
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        Assert.Equal(4, _server.Count(ConfigPath));
        Assert.Equal(3, scene.data.Config.actors.Length);
        Assert.Equal(4, scene.parsed.Count);
    }

    /// <summary>
    /// The language is set before the scene is built because the managers wake during its
    /// construction. Disposing the scene resets the device overrides.
    /// </summary>
    [Fact]
    public void The_start_message_is_shown_in_the_active_language()
    {
        Device.SystemLanguage = "fr";
        using var scene = new CycleScene(_server.BaseUrl);
        scene.data.LoadAllFromServer();
        scene.StepUntil(() => scene.BatchDone(), "the first batch is done");

        Assert.StartsWith("Bienvenue sur ORIVANE 2016", scene.geo.messageText);
        // With no French text, the English one is not used in its place and the message already
        // shown stays.
        scene.setup.DisplayMessage(new Orivane.Data.PlaceLanguage { fr = "" , en = "Hello" });
        Assert.StartsWith("Bienvenue", scene.geo.messageText);
    }
}
