/*
 * Checks the wake data the ocean passes to its sea material as emitters dip into flat water and
 * come out again. Emitters places them above the surface and runs a frame; the tests then move
 * them below and above zero and step the host. Slot reads back the vector sent to the shader:
 * emitters take the first slots, and the trails they leave behind follow. Distances are elapsed
 * time multiplied by the boat speed of 10.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;

namespace Orivane.Tests.Immersive;

/// <summary>Wake emitters over flat water, frames of a quarter second, the boat at 10 units a second.</summary>
public sealed class WakeTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    /// <summary>
    /// Assigned inside the scene callback, which LoadSceneNow runs before the constructor goes on
    /// to use the field.
    /// </summary>
    private Ocean _ocean = null!;

    public WakeTests()
    {
        // Quarter seconds add up exactly in binary floating point, which lets later checks compare
        // times and distances without a tolerance.
        _host.Headless.frameTime = 0.25f;
        // Built as a scene, so that the ocean wakes with its sea mesh in place.
        SceneManager.Register(0, "wakes", _ =>
        {
            var oceanObject = new SceneObject("Ocean");
            var renderer = new SceneObject("Sea", oceanObject).AddComponent<MeshRenderer>();
            renderer.material = new Material(Shader.Find("Unlit/Color")!);
            _ocean = oceanObject.AddComponent<Ocean>();
            _ocean.MeshOcean_LOD0 = renderer;
            _ocean.renderReflection = false;
        });
        SceneManager.LoadSceneNow(0);
        _ocean.UpdateConditions(new Vector2(1f, 0f), 10f, 0f);
        _ocean.Target = new SceneObject("Boat").transform;
        _ocean.speedboat = 10f;
    }

    public void Dispose() => _host.Dispose();

    private Transform[] Emitters(int count)
    {
        var emitters = Enumerable.Range(0, count).Select(i => new SceneObject("wake" + i).transform).ToArray();
        foreach (var e in emitters) e.position = new Vector3(0f, 1f, 0f);
        _ocean.wakesData = [.. emitters.Select(e => new WakeData { transform = e, scale = 1f })];
        // This frame is spent out of the water, so a later move below zero is a change of state
        // and not the starting one.
        _host.Step();
        return emitters;
    }

    private Vector4 Slot(int index) => _ocean.Ocean_LOD0!.GetVectorArray("Wake_position")[index];

    [Fact]
    public void A_dive_draws_a_growing_wake_whose_trail_shows_for_fifteen_seconds_after_it_ends()
    {
        Transform emitter = Emitters(1)[0];
        emitter.position = new Vector3(0f, -0.5f, 0f);
        _host.Step();
        float down = GameTime.time;
        _host.Step(8);
        // Eight frames make 2 s since the dive, and at 10 units a second the wake is 20 long.
        Assert.Equal(20f, Slot(0).Y, 3);

        emitter.position = new Vector3(0f, 0.5f, 0f);
        _host.Step();
        float up = GameTime.time;
        _host.Step(12);
        float now = GameTime.time;

        Assert.Equal((0f, 0f), (Slot(0).Y, Slot(0).W));
        // With one emitter the first trail sits in slot 1. Y is the distance since the dive, 5.25
        // s or 52.5, and W the distance since surfacing, 3 s or 30, so the wake drawn lies between
        // them.
        Assert.Equal(((now - down) * 10f, (now - up) * 10f), (Slot(1).Y, Slot(1).W));
        Assert.Equal(1f, _ocean.Ocean_LOD0!.GetFloatArray("Wake_scale")[1]);
        Assert.Single(_ocean.UpWakes);
        // Fifteen seconds after it came out the trail is gone.
        _host.Step(48);
        Assert.Single(_ocean.UpWakes);
        _host.Step();
        Assert.Equal(-1f, Slot(1).Y);
    }

    [Fact]
    public void With_four_emitters_at_most_six_trails_are_kept_the_oldest_going_first()
    {
        Transform[] emitters = Emitters(4);
        var ups = new List<float>();
        // Each dive takes two frames, so all seven end within 3.5 s. No trail is old enough to
        // expire, and the first can only have gone because of the limit.
        for (int dive = 0; dive < 7; dive++)
        {
            emitters[0].position = new Vector3(0f, -0.5f, 0f);
            _host.Step();
            emitters[0].position = new Vector3(0f, 0.5f, 0f);
            _host.Step();
            ups.Add(GameTime.time);
        }

        Assert.Equal(ups.Skip(1), _ocean.UpWakes.Select(u => u.uptime));
    }
}
