using System.Numerics;
using Orivane.Engine;

namespace Orivane.Engine.Tests.Rendering;

public sealed class PhysicsTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly SphereCollider _globe;

    public PhysicsTests()
    {
        _globe = new SceneObject("Globe").AddComponent<SphereCollider>();
        _globe.radius = 1f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_ray_toward_the_globe_hits_its_near_surface()
    {
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out var hit));
        Assert.Equal(4f, hit.distance, 0.0001f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), hit.point) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), hit.normal) < 1e-5f);
        Assert.Same(_globe, hit.collider);
    }

    [Theory]
    [InlineData(0, 1.01f, -5, 0, 0, 1)] // passes just above
    [InlineData(0, 0, -5, 0, 0, -1)] // points away
    [InlineData(0, 0, 0.5f, 0, 0, 1)] // starts inside
    public void Rays_that_miss_start_inside_or_point_away_do_not_hit(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        Assert.False(Physics.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out _));
    }

    [Fact]
    public void Distance_limit_layers_and_scale_are_honoured()
    {
        var ray = new Ray(new Vector3(0, 0, -5), Vector3.UnitZ);
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 3.9f));

        _globe.sceneObject.layer = 3;
        Assert.False(Physics.Raycast(ray, out _, layerMask: ~(1 << 3)));
        Assert.True(Physics.Raycast(ray, out _, layerMask: 1 << 3));

        _globe.transform.localScale = new Vector3(2, 2, 2);
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal(3f, hit.distance, 0.0001f);
    }

    [Fact]
    public void A_camera_ray_through_the_centre_hits_the_globe_facing_it()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -3);
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector2(800, 450)), out var hit));
        Assert.Equal(-1f, hit.point.Z, 0.0001f);
    }
}
