using System.Numerics;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Overlays;
using Orivane.RaceServer.Formats;
using Orivane.Shell;
using Orivane.Timeline;
using Orivane.Shell.Startup;

namespace Orivane.Tests.Actors;

/// <summary>
/// The player scene's maps, actors, data store, clock and languages on the headless backend, as the player scene
/// builds them, with a fresh persisted state. Races are given as position files parsed by the real parser;
/// clock time equals store time (no race offset).
/// </summary>
public sealed class ActorScene : IDisposable
{
    private readonly StringWriter _errors = new();
    private readonly TextWriter _standardError = Console.Error;
    private int _files;

    public ActorScene(int width = 1280, int height = 720)
    {
        Console.SetError(_errors);
        TemporaryStore.Reset();
        host = EngineHost.CreateHeadless(width, height);
        SceneManager.Register(0, "actors", _ =>
        {
            maps = MapSceneBuilder.Build(new MapSettings());
            new SceneObject("Polylines").AddComponent<PolylineManager>().maps = maps;
            actors = ActorSceneBuilder.Build(maps, new ActorSettings());
            new SceneObject("LanguageManager").AddComponent<LanguageManager>().startLanguage = "en";
            data = new SceneObject("DataManager").AddComponent<DataManager>();
            setup = new SceneObject("RaceSetup").AddComponent<RaceSetup>();
            clock = new SceneObject("TimeManager").AddComponent<TimeManager>();
        });
        SceneManager.LoadSceneNow(0);
        host.Step();
        clock.Mode = MODE.Replay;
    }

    public EngineHost host { get; }

    public HeadlessBackend backend => host.Headless;

    public MapManager maps { get; private set; } = null!;

    public ActorManager actors { get; private set; } = null!;

    public DataManager data { get; private set; } = null!;

    public RaceSetup setup { get; private set; } = null!;

    public TimeManager clock { get; private set; } = null!;

    /// <summary>What was logged as an error or thrown by components.</summary>
    public string errors => string.Concat(_errors.ToString().Split('\n').Where(l => l.Length > 0 && !l.StartsWith("[INFO] ", StringComparison.Ordinal)).Select(l => l + "\n"));

    public static Orivane.Data.Actor Boat(int id, int boatType = 2, bool visible = true, string categories = "") => new()
    {
        id = id,
        name = "Skipper " + id,
        short_name = "BOAT" + id,
        team = "Team " + id,
        color = "#3080e0",
        boat_type = boatType,
        visible = visible,
        categories = categories,
    };

    public void Create(params Orivane.Data.Actor[] boats) => setup.CreateActors(boats);

    /// <summary>Parses one position file made of these blocks, as the download cycle hands it over.</summary>
    public void Load(params PositionBlock[] blocks)
    {
        var routine = data.UpdateStruct_ORV_struct("file" + _files++, PositionFileWriter.Build(blocks));
        while (routine.MoveNext())
        {
        }
    }

    public static PositionBlock Block(long time, params ActorReport[] reports) => new(time, reports);

    public static ActorReport Report(int id, RankingFields ranking, params PositionFix[] fixes) => new((ushort)id, ranking, fixes);

    public static PositionFix Fix(long time, double latitude, double longitude) => new(time, latitude, longitude);

    public static RankingFields Ranked(byte? rank, float? heading = 180f) => new() { Rank = rank, Heading = heading, Speed = 12.5f, DistanceToFinish = 1234.5f };

    /// <summary>Moves the paused clock to <paramref name="time"/> and runs a frame: the boats are placed there.</summary>
    public void At(double time)
    {
        clock.GoToTime(time);
        host.Step();
    }

    /// <summary>Places the boats at any time, even past the newest data where the clock cannot go.</summary>
    public void Place(float time) => actors.UpdateActorsPosition(time, false);

    public Orivane.Actors.Actor Actor(int id) => actors.Actors[ActorManager.Id(id)];

    /// <summary>The screen point of a boat's copy on the chart.</summary>
    public Vector2 ScreenOf(GenericActor actor)
    {
        var centre = new Vector2(backend.screenWidth / 2f, backend.screenHeight / 2f);
        return actor.Models.Where(m => !m.is3D)
            .Select(m => maps.map2D.view.WorldToScreenPoint(m.reference.position))
            .Select(s => new Vector2(s.X, s.Y))
            .MinBy(s => Vector2.Distance(s, centre));
    }

    /// <summary>A press and release of the primary button at a screen point.</summary>
    public void Click(Vector2 at)
    {
        backend.MovePointer(at);
        host.Step();
        backend.SetButton(0, true);
        host.Step();
        backend.SetButton(0, false);
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        Console.SetError(_standardError);
    }
}
