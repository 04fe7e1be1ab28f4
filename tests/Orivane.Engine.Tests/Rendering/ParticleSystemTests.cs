using System.Numerics;
using Orivane.Engine;

namespace Orivane.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly ParticleSystem _particles;

    public ParticleSystemTests()
    {
        _host.Headless.frameTime = 0.1f;
        _particles = new SceneObject("Spray").AddComponent<ParticleSystem>();
        _particles.maxParticles = 8;
        (_particles.startSpeed, _particles.spread, _particles.startLifetime) = (10f, 0f, 2.05f);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_burst_beyond_the_capacity_keeps_what_fits()
    {
        _particles.Emit(5);
        _particles.Emit(5);

        Assert.Equal(8, _particles.particleCount);
    }

    [Fact]
    public void Particles_rise_fall_under_gravity_and_die_at_the_end_of_their_life()
    {
        // Thrown straight up at 6 to 10 m/s: above 1 m after half a second, back below where they started after two.
        _particles.Emit(3);
        _host.Step(5);
        float high = _particles.GetPosition(0).Y;
        _host.Step(15);

        Assert.True(high > 1f, $"{high}");
        Assert.True(_particles.GetPosition(0).Y < 0f, $"{_particles.GetPosition(0).Y}");
        Assert.Equal(3, _particles.particleCount);
        _host.Step(1);
        Assert.Equal(0, _particles.particleCount);
    }

    [Fact]
    public void The_mesh_keeps_one_quad_per_place_and_collapses_those_of_dead_particles()
    {
        _particles.transform.position = new Vector3(100f, 0f, 0f);
        _particles.Emit(2);
        _host.Step();
        var mesh = _particles.sceneObject.GetComponent<MeshRenderer>()!.mesh!;
        Vector3[] live = mesh.vertices[..8];

        Assert.Equal((32, 48), (mesh.vertexCount, mesh.triangles.Length));
        // In the object's space: the emitter's own position is its origin.
        Assert.All(live, v => Assert.True(MathF.Abs(v.X) < 2f, $"{v}"));
        Assert.True(Vector3.Distance(live[0], live[2]) > 0.1f);
        Assert.All(mesh.vertices[8..], v => Assert.Equal(Vector3.Zero, v));
    }

    [Fact]
    public void A_copy_of_a_template_draws_its_own_particles_and_leaves_the_template_alone()
    {
        var template = new SceneObject("Template");
        template.AddComponent<ParticleSystem>();
        template.SetActive(false);
        var copy = SceneObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        copy.sceneObject.SetActive(true);
        copy.transform.position = new Vector3(0f, 0f, 50f);

        copy.Emit(1);
        _host.Step();

        Mesh drawn = copy.sceneObject.GetComponent<MeshRenderer>()!.mesh!;
        Assert.NotSame(template.GetComponent<MeshRenderer>()!.mesh, drawn);
        Assert.NotEqual(Vector3.Zero, drawn.vertices[0]);
    }

    [Fact]
    public void Playing_emits_at_its_rate_from_the_box_and_stop_lets_the_living_finish()
    {
        _particles.maxParticles = 100;
        (_particles.emissionRate, _particles.emissionBox) = (25f, new Vector3(10f, 0f, 10f));
        _particles.Play();
        _host.Step(4);
        int emitted = _particles.particleCount;
        _particles.Stop();
        _host.Step(2);

        // 25 a second over 0.4 s: 10, spread over the box rather than at the emitter.
        Assert.Equal(10, emitted);
        Assert.Equal(10, _particles.particleCount);
        Assert.Contains(Enumerable.Range(0, 10), i => MathF.Abs(_particles.GetPosition(i).X) > 2f);
        _host.Step(20);
        Assert.Equal(0, _particles.particleCount);
    }

    [Fact]
    public void A_wind_zone_carries_the_particles_and_streaks_lie_along_their_motion()
    {
        var wind = new SceneObject("Wind").AddComponent<WindZone>();
        wind.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        wind.windMain = 10f;
        (_particles.windZone, _particles.gravity, _particles.startSpeed, _particles.stretch) = (wind, Vector3.Zero, 0f, 0.5f);
        _particles.Emit(1);
        _host.Step(5);

        // Half a second of a 10 m/s wind toward +x; the quad shows half a second of that motion along x: 5 m and its size.
        Assert.Equal(5f, _particles.GetPosition(0).X, 0.5f);
        Vector3[] quad = _particles.sceneObject.GetComponent<MeshRenderer>()!.mesh!.vertices[..4];
        float along = quad.Max(v => v.X) - quad.Min(v => v.X);
        Assert.InRange(along, 5f, 6.5f);
    }
}
