/*
 * Checks the sea's cameras and materials: the mirror camera, the culling camera, the scene's own
 * reflection camera, and what OceanMaterialManager sends to the three sea levels. The mirror is
 * driven by calling RenderReflection directly, while the culling camera, the reflection camera and
 * the manager do their work when the host steps a frame. Several tests resize the screen or change
 * a size setting and then look at the render target again, because targets follow the size and the
 * replaced ones must be let go. OceanWithLevels supplies an ocean for the tests that need sea
 * levels.
 */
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

    /// <summary>
    /// The tag makes this the camera the ocean works from; without a camera so tagged it mirrors
    /// nothing. The clip planes and the field of view are fixed so that the projected points
    /// checked later do not depend on defaults.
    /// </summary>
    private static Camera MainCamera(Vector3 at, Vector3 eulerAngles)
    {
        var holder = new SceneObject("Main") { tag = Camera.MainCameraTag };
        holder.transform.position = at;
        holder.transform.eulerAngles = eulerAngles;
        var camera = holder.AddComponent<Camera>();
        (camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane) = (55f, 0.3f, 1000f);
        return camera;
    }

    /// <summary>
    /// A point at height y goes to 2·height − y: 2·2 − 3 = 1 and 2·(−1.5) + 4 = 1. X and Z stay as
    /// they are.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, -3f)]
    [InlineData(2f, 3f, 1f)]
    [InlineData(-1.5f, -4f, 1f)]
    public void The_reflection_matrix_mirrors_points_in_a_level_plane(float height, float y, float mirrored)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        // The plane is given as its normal and a distance with the sign turned, so a level at +2
        // has −2 in the fourth component.
        Ocean.CalculateReflectionMatrix(ref m, new Vector4(0f, 1f, 0f, -height));

        Assert.Equal(new Vector3(7f, mirrored, -2f), Vector3.Transform(new Vector3(7f, y, -2f), m));
    }

    [Fact]
    public void The_mirror_sees_from_under_the_water_plane_and_its_near_plane_lies_on_it()
    {
        // With the camera at height 6 and the plane raised by the offset, the mirrored eye lies at
        // 2·offset − 6, below the water, with X and Z unchanged.
        Camera main = MainCamera(new Vector3(0f, 6f, -20f), new Vector3(10f, 0f, 0f));
        _ocean.RenderReflection();
        Camera mirror = Assert.Single(_ocean.sceneObject.GetComponentsInChildren<Camera>(includeInactive: true));

        // The plane is raised by the clip offset.
        Assert.Equal(new Vector3(0f, -6f + 2f * _ocean.ClipPlaneOffset, -20f), mirror.cameraToWorldMatrix.Translation, new Vector3Comparer());
        Assert.Same(_ocean.ReflectionTexture, mirror.targetTexture);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes before
        // the projection. In the resulting clip space the near plane is z = −w and the far plane z
        // = w.
        Matrix4x4 toClip = mirror.worldToCameraMatrix * mirror.projectionMatrix;
        Vector4 Clip(Vector3 p) => Vector4.Transform(new Vector4(p, 1f), toClip);
        // A mast top above the water is in the mirror's view; a keel under it falls before the near plane.
        Vector4 mast = Clip(new Vector3(0f, 20f, 10f)), keel = Clip(new Vector3(0f, -2f, 10f));
        Assert.True(mast.Z > -mast.W && mast.Z < mast.W, $"{mast}");
        // Falling before the near plane means that the plane follows the water's surface;
        // otherwise the submerged hull would show up in the reflection.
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
        // Kept so that, after the size has changed, the test can see that the replaced target was
        // disposed.
        RenderTexture first = _ocean.ReflectionTexture!;
        _ocean.ReflectionRenderTexWidth = 256;
        _ocean.RenderReflection();

        Assert.Equal((128, 128, true), (first.width, first.height, first.isDisposed));
        Assert.Equal(256, _ocean.ReflectionTexture!.width);
    }

    [Fact]
    public void The_culling_camera_rides_on_the_main_one_into_a_target_1024_wide_made_again_with_the_screen()
    {
        // Set before the first step, as the frame splits the layers by it: the culling camera
        // draws layer 5 alone and the main camera every layer but that one.
        _ocean.CullingRenderLayers = 1 << 5;
        Camera main = MainCamera(new Vector3(0f, 5f, 0f), Vector3.Zero);
        _host.Step();

        Camera culling = _ocean.CullingCamera!;
        Assert.Same(main, _ocean.CameraActive);
        Assert.Same(main.transform, culling.transform.parent);
        Assert.Equal((1 << 5, ~(1 << 5)), (culling.cullingMask, main.cullingMask));
        Assert.True(culling.depth < main.depth);
        Assert.Equal((1024, 576), (culling.targetTexture!.width, culling.targetTexture.height));

        // The width stays at 1024 and the height follows the screen's shape: 1024 · 1080 / 1920 =
        // 576 before, and 1024 · 1920 / 1080 = 1820.4, cut to 1820, after turning the screen
        // upright.
        _host.Headless.Resize(1080, 1920);
        _host.Step();
        Assert.Equal((1024, 1820), (culling.targetTexture!.width, culling.targetTexture.height));
        Assert.Same(culling.targetTexture, _ocean.CullingTexture);
    }

    /// <summary>An ocean woken with its three sea levels in place, each with a material of its own.</summary>
    private Ocean OceanWithLevels()
    {
        Ocean? ocean = null;
        // The ocean is built inside a scene load so that the levels assigned after AddComponent
        // are in place when it wakes. LoadSceneNow runs this callback before it returns, which is
        // why the variable is set by the end of the method.
        SceneManager.Register(1, "levels", _ =>
        {
            var holder = new SceneObject("Ocean");
            MeshRenderer Level(int i)
            {
                var renderer = new SceneObject("Sea LOD" + i, holder).AddComponent<MeshRenderer>();
                renderer.material = new Material(Shader.Find("Unlit/Color")!);
                return renderer;
            }
            ocean = holder.AddComponent<Ocean>();
            (ocean.MeshOcean_LOD0, ocean.MeshOcean_LOD1, ocean.MeshOcean_LOD2) = (Level(0), Level(1), Level(2));
            // Turns off the ocean's own mirror, so that a reflection texture found on the levels
            // comes from the material manager.
            ocean.renderReflection = false;
        });
        SceneManager.LoadSceneNow(1);
        return ocean!;
    }

    [Fact]
    public void A_scene_reflection_camera_renders_at_half_the_screen_into_what_its_manager_gives_the_sea()
    {
        Ocean ocean = OceanWithLevels();
        var manager = new SceneObject("Materials").AddComponent<OceanMaterialManager>();
        manager.ocean = ocean;
        // The test never links this component to the manager, yet the manager must receive its
        // texture.
        var reflection = new SceneObject("Reflection").AddComponent<OceanReflection>();
        Camera camera = reflection.sceneObject.AddComponent<Camera>();
        reflection.ReflectionCamera = camera;
        _host.Step();

        RenderTexture first = camera.targetTexture!;
        Assert.Equal((960, 540), (first.width, first.height));
        Assert.Same(first, manager.reflectionTexture);
        Assert.All([ocean.Ocean_LOD0, ocean.Ocean_LOD1, ocean.Ocean_LOD2], m => Assert.Same(first, m!.GetTexture("_ReflectionTex")));

        _host.Headless.Resize(1280, 720);
        _host.Step();
        Assert.True(first.isDisposed);
        Assert.Equal((640, 360), (camera.targetTexture!.width, camera.targetTexture.height));
        Assert.Same(camera.targetTexture, ocean.Ocean_LOD2!.GetTexture("_ReflectionTex"));

        Camera other = new SceneObject("Other").AddComponent<Camera>();
        // No step follows: the setter itself must take the target off the old camera and give one
        // to the new camera and the manager.
        reflection.ReflectionCamera = other;
        Assert.Null(camera.targetTexture);
        Assert.Same(other.targetTexture, manager.reflectionTexture);
    }

    [Fact]
    public void The_material_manager_sends_the_boat_and_one_slot_per_emitter_to_the_two_nearer_levels()
    {
        Ocean ocean = OceanWithLevels();
        var manager = new SceneObject("Materials").AddComponent<OceanMaterialManager>();
        var boat = new SceneObject("Boat").transform;
        boat.position = new Vector3(3f, 0f, 4f);
        Transform port = new SceneObject("Port").transform, starboard = new SceneObject("Starboard").transform;
        (port.position, starboard.position) = (new Vector3(1f, -0.5f, 2f), new Vector3(5f, -0.5f, 2f));
        (manager.ocean, manager.boatTransform, manager.occlusionTexture) = (ocean, boat, new RenderTexture(8, 8, 0));
        // The order matters: the arrays in the materials follow this list, so index 0 is the port
        // emitter in both scale and position.
        manager.WakesData = [new WakeData { transform = port, scale = 0.5f }, new WakeData { transform = starboard, scale = 2f }];
        manager.SetupMaterials();
        _host.Step();

        foreach (var level in (Material[])[ocean.Ocean_LOD0!, ocean.Ocean_LOD1!])
        {
            Assert.Equal([0.5f, 2f], level.GetFloatArray("Wake_scale"));
            Assert.Equal([new Vector4(1f, -0.5f, 2f, 0f), new Vector4(5f, -0.5f, 2f, 0f)], level.GetVectorArray("Wake_position"));
        }
        Assert.Equal(new Vector4(3f, 0f, 4f, 0f), ocean.Ocean_LOD0!.GetVector("boat_position"));
        Assert.Same(manager.occlusionTexture, ocean.Ocean_LOD0.GetTexture("depth_texture"));
        // The farthest level gets no wake entries, and the depth texture goes to the nearest level
        // but not to the middle one.
        Assert.Empty(ocean.Ocean_LOD2!.GetVectorArray("Wake_position"));
        Assert.Null(ocean.Ocean_LOD1!.GetTexture("depth_texture"));
    }

    [Fact]
    public void The_queue_tweaker_moves_every_material_but_the_first_and_frustum_bounds_keep_their_centre()
    {
        Material Fresh() => new(Shader.Find("Unlit/Color")!);
        var single = new SceneObject("Single").AddComponent<MeshRenderer>();
        single.material = Fresh();
        var passes = new SceneObject("Passes").AddComponent<MeshRenderer>();
        passes.materials = [Fresh(), Fresh(), Fresh()];
        // Two points and no triangles are enough for bounds. Their centre is (2, 2, 4), which must
        // survive when the size is raised to 100 on each axis.
        passes.mesh = new Mesh { vertices = [new Vector3(1f, 2f, 3f), new Vector3(3f, 2f, 5f)], triangles = [] };
        passes.mesh.RecalculateBounds();
        // Read before the tweaker is added, as the expected queue for the first material is the
        // one it had. A renderer with a single material is therefore left unchanged.
        int opaque = single.material.renderQueue;

        single.sceneObject.AddComponent<RenderQueueTweaker>();
        passes.sceneObject.AddComponent<RenderQueueTweaker>();
        passes.sceneObject.AddComponent<DisableFrustumCulling>();
        _host.Step();

        Assert.Equal(opaque, single.material.renderQueue);
        Assert.Equal([opaque, 3000, 3000], passes.materials.Select(m => m.renderQueue));
        Assert.Equal(new Bounds(new Vector3(2f, 2f, 4f), new Vector3(100f)), passes.mesh.bounds);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that are only nearly equal must not have different hash codes, and a constant is
        /// a simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
