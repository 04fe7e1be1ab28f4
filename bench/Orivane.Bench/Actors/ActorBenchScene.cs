using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Overlays;
using Orivane.RaceServer.Formats;
using Orivane.Shell.Startup;

namespace Orivane.Bench.Actors;

/// <summary>The maps, the actors, the data manager and the race set-up of the player scene on the headless backend.</summary>
internal sealed record ActorBenchScene(EngineHost host, ActorManager actors, DataManager data, RaceSetup setup)
{
    public static ActorBenchScene Build(int width = 1600, int height = 900)
    {
        EngineHost host = EngineHost.CreateHeadless(width, height);
        ActorManager actors = null!;
        DataManager data = null!;
        RaceSetup setup = null!;
        SceneManager.Register(0, "actors", _ =>
        {
            MapManager maps = MapSceneBuilder.Build(new MapSettings());
            new SceneObject("Polylines").AddComponent<PolylineManager>().maps = maps;
            actors = ActorSceneBuilder.Build(maps, new ActorSettings());
            data = new SceneObject("DataManager").AddComponent<DataManager>();
            setup = new SceneObject("RaceSetup").AddComponent<RaceSetup>();
        });
        SceneManager.LoadSceneNow(0);
        host.Step();
        // The benchmarks measure frames of the whole fleet: it is built at once rather than a share a frame.
        actors.boatsAtOnce = int.MaxValue;
        return new ActorBenchScene(host, actors, data, setup);
    }

    /// <summary>Parses one position file made of these blocks, as the download cycle hands it over.</summary>
    public void Load(IReadOnlyList<PositionBlock> blocks)
    {
        var parse = data.UpdateStruct_ORV_struct("bench", PositionFileWriter.Build(blocks));
        while (parse.MoveNext())
        {
        }
    }

    /// <summary>
    /// Boats 1 to <paramref name="count"/>, each at its report of one block at <paramref name="start"/>; the data
    /// reported loaded and the map following them.
    /// </summary>
    public void LoadFleet(int count, long start, Func<int, long, ActorReport> report)
    {
        data.offsetAvailableTime = TimeSpan.FromSeconds(start);
        setup.CreateActors([.. Enumerable.Range(1, count).Select(id => new Orivane.Data.Actor { id = id, short_name = "B" + id, color = "#3080e0" })]);
        Load([new PositionBlock(start, [.. Enumerable.Range(1, count).Select(id => report(id, start))])]);
        actors.NotifyAllDataLoaded();
        MapManager.instance!.UseCenterMap = true;
    }
}
