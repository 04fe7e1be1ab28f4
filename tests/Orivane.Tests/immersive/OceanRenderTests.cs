using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;

namespace Orivane.Tests.Immersive;

/// <summary>The sea's mirror and culling cameras, on a 1920 × 1080 screen.</summary>
public sealed class OceanRenderTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(1920, 1080);
    private readonly Ocean _ocean = new SceneObject("Ocean").AddComponent<Ocean>();

    public void Dispose() => _host.Dispose();

    private static Camera MainCamera(Vector3 at, Vector3 eulerAngles)
    {
        var holder = new SceneObject("Main") { tag = Camera.MainCameraTag };
        holder.transform.position = at;
        holder.transform.eulerAngles = eulerAngles;
        var camera = holder.AddComponent<Camera>();
        (camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane) = (55f, 0.3f, 1000f);
        return camera;
    }

    [Theory]
    [InlineData(0f, 3f, -3f)]
    [InlineData(2f, 3f, 1f)]
    [InlineData(-1.5f, -4f, 1f)]
    public void The_reflection_matrix_mirrors_points_in_a_level_plane(float height, float y, float mirrored)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        Ocean.CalculateReflectionMatrix(ref m, new Vector4(0f, 1f, 0f, -height));

        Assert.Equal(new Vector3(7f, mirrored, -2f), Vector3.Transform(new Vector3(7f, y, -2f), m));
    }

    [Fact]
    public void The_mirror_sees_from_under_the_water_plane_and_its_near_plane_lies_on_it()
    {
        Camera main = MainCamera(new Vector3(0f, 6f, -20f), new Vector3(10f, 0f, 0f));
        _ocean.RenderReflection();
        Camera mirror = Assert.Single(_ocean.sceneObject.GetComponentsInChildren<Camera>(includeInactive: true));

        // The plane is raised by the clip offset.
        Assert.Equal(new Vector3(0f, -6f + 2f * _ocean.ClipPlaneOffset, -20f), mirror.cameraToWorldMatrix.Translation, new Vector3Comparer());
        Assert.Same(_ocean.ReflectionTexture, mirror.targetTexture);
        Matrix4x4 toClip = mirror.worldToCameraMatrix * mirror.projectionMatrix;
        Vector4 Clip(Vector3 p) => Vector4.Transform(new Vector4(p, 1f), toClip);
        // A mast top above the water is in the mirror's view; a keel under it falls before the near plane.
        Vector4 mast = Clip(new Vector3(0f, 20f, 10f)), keel = Clip(new Vector3(0f, -2f, 10f));
        Assert.True(mast.Z > -mast.W && mast.Z < mast.W, $"{mast}");
        Assert.True(keel.Z < -keel.W, $"{keel}");
        Assert.False(mirror.enabled);
    }

    [Fact]
    public void Without_a_main_camera_nothing_is_mirrored_and_a_new_size_makes_a_new_target()
    {
        _ocean.RenderReflection();
        Assert.Null(_ocean.ReflectionTexture);

        MainCamera(new Vector3(0f, 5f, 0f), Vector3.Zero);
        _ocean.RenderReflection();
        RenderTexture first = _ocean.ReflectionTexture!;
        _ocean.ReflectionRenderTexWidth = 256;
        _ocean.RenderReflection();

        Assert.Equal((128, 128, true), (first.width, first.height, first.isDisposed));
        Assert.Equal(256, _ocean.ReflectionTexture!.width);
    }

    [Fact]
    public void The_culling_camera_rides_on_the_main_one_into_a_target_1024_wide_made_again_with_the_screen()
    {
        _ocean.CullingRenderLayers = 1 << 5;
        Camera main = MainCamera(new Vector3(0f, 5f, 0f), Vector3.Zero);
        _host.Step();

        Camera culling = _ocean.CullingCamera!;
        Assert.Same(main, _ocean.CameraActive);
        Assert.Same(main.transform, culling.transform.parent);
        Assert.Equal((1 << 5, ~(1 << 5)), (culling.cullingMask, main.cullingMask));
        Assert.True(culling.depth < main.depth);
        Assert.Equal((1024, 576), (culling.targetTexture!.width, culling.targetTexture.height));

        _host.Headless.Resize(1080, 1920);
        _host.Step();
        Assert.Equal((1024, 1820), (culling.targetTexture!.width, culling.targetTexture.height));
        Assert.Same(culling.targetTexture, _ocean.CullingTexture);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
