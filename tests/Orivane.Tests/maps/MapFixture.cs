using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;

namespace Orivane.Tests.Maps;

/// <summary>The player scene's maps on the headless backend, without their backgrounds.</summary>
public sealed class MapFixture : IDisposable
{
    private readonly StringWriter _errors = new();
    private readonly TextWriter _standardError = Console.Error;

    public MapFixture(int width = 1600, int height = 900, MapSettings? settings = null)
    {
        // The frame loop reports a component's exception on the error stream and carries on.
        Console.SetError(_errors);
        host = EngineHost.CreateHeadless(width, height);
        SceneManager.Register(0, "maps", _ => manager = MapSceneBuilder.Build(settings ?? new MapSettings()));
        SceneManager.LoadSceneNow(0);
        host.Step();
    }

    public EngineHost host { get; }

    public HeadlessBackend backend => host.Headless;

    public MapManager manager { get; private set; } = null!;

    public Map2D chart => manager.map2D;

    public Map3D globe => manager.map3D;

    public Vector2 screenCenter => new(backend.screenWidth / 2, backend.screenHeight / 2);

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>Frames until both maps have finished easing.</summary>
    public void Settle() => host.Step(120);

    public void ShowGlobe()
    {
        if (manager.Is2DCurrentActive) manager.ToggleMap();
        Step();
    }

    /// <summary>Presses the primary button at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        backend.MovePointer(from);
        Step();
        backend.SetButton(0, true);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            backend.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        backend.SetButton(0, false);
        Step();
    }

    /// <summary>Metres covered by one pixel at the centre of the current view.</summary>
    public float MetresPerPixel(GenericMap map, LatLong at)
    {
        var height = backend.screenHeight;
        if (map is Map2D)
            return 2f * map.zoom / height * 111195f * MathF.Cos(at.Latitude * Constants.DegToRad);
        var distance = map.view.transform.position.Length() - 1f;
        return 2f * distance * MathF.Tan(map.zoom * 0.5f * Constants.DegToRad) / height * Constants.radius;
    }

    /// <summary>What components threw during the frames so far.</summary>
    public string frameErrors => string.Join('\n', _errors.ToString().Split('\n').Where(line => line.StartsWith("[error]")));

    public void Dispose()
    {
        host.Dispose();
        Console.SetError(_standardError);
    }
}
