/*
 * Checks the camera's mappings between world, screen and clip space, its near-plane clipping and
 * box culling, and which cameras are listed and rendered. The host's screen is 1600 by 900, so its
 * centre is (800, 450). Most tests build a view with MakeCamera and compare results with numbers
 * worked out from that size. Screen points have y growing upward and z as the distance along the
 * camera's forward axis. Ndc and Unproject apply a matrix directly, with vectors as rows, so a
 * combined matrix is view * projection.
 */
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(1600, 900);

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 eulerAngles)
    {
        // The tag is set before the camera is added, which makes this the camera that Camera.main
        // can find.
        var camera = new SceneObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 10f;
        camera.fieldOfView = 50f;
        camera.transform.position = position;
        camera.transform.eulerAngles = eulerAngles;
        return camera;
    }

    public static TheoryData<bool, Vector3, Vector3> Views => new()
    {
        { false, Vector3.Zero, Vector3.Zero },
        { true, Vector3.Zero, Vector3.Zero },
        { false, new Vector3(3, 20, -7), new Vector3(60, 30, 0) },
        { true, new Vector3(0, 50, 0), new Vector3(90, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Screen_points_round_trip_through_the_world(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(orthographic, position, euler);
        // Covers the centre and two points near opposite corners, at depths from 0.5 to 40, so an
        // error in scale, offset or depth would show.
        foreach (var screen in new[] { new Vector3(800, 450, 5), new Vector3(10, 890, 40), new Vector3(1590, 3, 0.5f) })
        {
            var world = camera.ScreenToWorldPoint(screen);
            var back = camera.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 0.05f);
            Assert.Equal(screen.Y, back.Y, 0.05f);
            Assert.Equal(screen.Z, back.Z, 0.01f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scene_axes_appear_right_up_and_forward_on_screen(bool orthographic)
    {
        var camera = MakeCamera(orthographic, new Vector3(0, 0, -10), Vector3.Zero);
        var center = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(800f, center.X, 0.01f);
        Assert.Equal(450f, center.Y, 0.01f);
        // The camera stands at z = -10 and looks along +Z, so the origin is 10 in front of it and
        // a point one unit further along Z is at 11.
        Assert.Equal(10f, center.Z, 0.001f);
        Assert.True(camera.WorldToScreenPoint(Vector3.UnitX).X > 800f);
        Assert.True(camera.WorldToScreenPoint(Vector3.UnitY).Y > 450f);
        Assert.Equal(11f, camera.WorldToScreenPoint(Vector3.UnitZ).Z, 0.001f);
    }

    [Fact]
    public void An_orthographic_size_is_half_the_view_height()
    {
        var camera = MakeCamera(true, new Vector3(0, 0, -10), Vector3.Zero);
        Assert.Equal(900f, camera.WorldToScreenPoint(new Vector3(0, 10, 0)).Y, 0.01f);
        Assert.Equal(0f, camera.WorldToScreenPoint(new Vector3(0, -10, 0)).Y, 0.01f);
        // Half the height is 10 units, so half the width is 10 * 1600 / 900 = 17.78, which lands
        // on the right edge.
        Assert.Equal(1600f, camera.WorldToScreenPoint(new Vector3(10f * 1600f / 900f, 0, 0)).X, 0.05f);
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void The_ray_through_the_screen_centre_follows_the_camera_forward(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(orthographic, position, euler);
        var ray = camera.ScreenPointToRay(new Vector2(800, 450));
        var forward = camera.transform.forward;
        Assert.True(Vector3.Distance(forward, ray.direction) < 1e-4f);
        // The ray starts on the near plane, on the camera's axis.
        var fromCamera = ray.origin - position;
        // The dot product gives the distance along forward; the next check takes that part away
        // and leaves only the sideways offset, which must be almost zero.
        Assert.Equal(camera.nearClipPlane, Vector3.Dot(fromCamera, forward), 0.001f);
        Assert.True((fromCamera - forward * camera.nearClipPlane).Length() < 1e-3f);
    }

    [Fact]
    public void A_viewport_rect_maps_points_into_its_part_of_the_screen()
    {
        var camera = MakeCamera(false, new Vector3(0, 0, -10), Vector3.Zero);
        camera.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        var center = camera.WorldToScreenPoint(Vector3.Zero);
        // The part spans x 800 to 1600 and y 0 to 450, so its centre is (1200, 225). Halving both
        // sides leaves the aspect unchanged.
        Assert.Equal(1200f, center.X, 0.01f);
        Assert.Equal(225f, center.Y, 0.01f);
        Assert.Equal(1600f / 900f, camera.aspect, 0.001f);
    }

    [Fact]
    public void A_target_texture_sets_the_pixel_size()
    {
        var camera = MakeCamera(false, new Vector3(0, 0, -10), Vector3.Zero);
        using var target = new RenderTexture(128, 64);
        camera.targetTexture = target;
        Assert.Equal(new Rect(0, 0, 128, 64), camera.pixelRect);
        // The texture's size replaces the screen's, so the centre is (64, 32), while the depth
        // still counts world units.
        Assert.Equal(new Vector3(64, 32, 10), camera.WorldToScreenPoint(Vector3.Zero));
    }

    /// <summary>The water plane y = 0 as the near plane of a mirror camera under it, looking a little up.</summary>
    [Fact]
    public void An_oblique_near_plane_clips_at_the_plane_and_keeps_the_far_plane_in_view()
    {
        var camera = MakeCamera(false, new Vector3(0, -5, -20), new Vector3(-10, 0, 0));
        camera.farClipPlane = 200f;
        var view = camera.worldToCameraMatrix;
        var original = view * camera.projectionMatrix;

        // The plane has to be given in camera space, so a point on it, here the world origin, and
        // its normal are both taken through the view matrix.
        var planePoint = Vector3.Transform(Vector3.Zero, view);
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, view));
        // The last component is the camera's own signed distance from the plane. It is -5 here, as
        // the camera is 5 under the water and the normal points up, towards the side that stays
        // visible.
        var oblique = view * camera.CalculateObliqueMatrix(new Vector4(normal, -Vector3.Dot(planePoint, normal)));

        // (2, 0, 10) lies on the water, so it must sit exactly on the new near plane, at depth -1.
        Assert.Equal(-1f, Ndc(new Vector3(2, 0, 10), oblique).Z, 0.001f);

        // Points of the original far plane above the water stay inside the new far plane, at the same pixel.
        var checkedPoints = 0;
        // Steps of 0.25 are exact in binary, so the loops reach 1 and try 9 by 9 points.
        for (var x = -1f; x <= 1f; x += 0.25f)
            for (var y = -1f; y <= 1f; y += 0.25f)
            {
                // A depth just short of 1 lies slightly inside the original far plane.
                var world = Unproject(new Vector3(x, y, 0.9999f), original);
                if (world.Y <= 0) continue;
                var after = Ndc(world, oblique);
                Assert.InRange(after.Z, -1f, 1.0001f);
                // Only depth may change: if x or y moved, the mirror image would no longer match
                // the pixels of the ordinary view.
                Assert.Equal(x, after.X, 0.001f);
                Assert.Equal(y, after.Y, 0.001f);
                checkedPoints++;
            }
        // Points under the water are skipped above, so this makes sure that enough were left for
        // the loop to prove something.
        Assert.True(checkedPoints > 10);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_and_all_cameras_lists_the_enabled()
    {
        var other = new SceneObject("Other").AddComponent<Camera>();
        var main = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.main);
        Assert.Equal([other, main], Camera.allCameras);

        main.enabled = false;
        // The other camera is still enabled but has no main tag, so it does not step in.
        Assert.Null(Camera.main);
        Assert.Equal([other], Camera.allCameras);
    }

    [Fact]
    public void Enabled_cameras_render_every_frame_and_manual_renders_add_to_them()
    {
        MakeCamera(false, Vector3.Zero, Vector3.Zero);
        var mirror = new SceneObject("Mirror").AddComponent<Camera>();
        // Disabled before the first Step, so the frames leave this camera out and only Render
        // draws it.
        mirror.enabled = false;
        _host.Step(2);
        mirror.Render();
        // Two frames with one enabled camera, plus one manual render.
        Assert.Equal(3, _host.Headless.cameraRenders);
    }

    private static Vector3 Ndc(Vector3 world, Matrix4x4 worldToClip)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), worldToClip);
        // Dividing by W applies the perspective; in an orthographic view W is 1 and nothing
        // changes.
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    private static Vector3 Unproject(Vector3 ndc, Matrix4x4 worldToClip)
    {
        Matrix4x4.Invert(worldToClip, out var inverse);
        var p = Vector4.Transform(new Vector4(ndc, 1), inverse);
        // The inverse of a projection gives a homogeneous point, so it too must be divided by W to
        // be a position in the world.
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
    // The orthographic view from (0, 0, -10) spans x ±17.78 and y ±10; its 8-pixel margin is 0.18 units.
    public static TheoryData<bool, Vector3, Vector3, float, bool> Boxes => new()
    {
        { true, Vector3.Zero, Vector3.One, 0f, true },
        { true, new Vector3(18.6f, 0, 0), Vector3.One, 0f, false },
        { true, new Vector3(18.4f, 0, 0), Vector3.One, 0f, true },
        { true, new Vector3(0, -10.8f, 0), Vector3.One, 0f, false },
        { true, new Vector3(-20f, 12f, 0), Vector3.One, 0f, false },
        { true, Vector3.Zero, new Vector3(400, 1, 1), 0f, true },
        { true, Vector3.Zero, Vector3.One, 360f, false },
        { false, new Vector3(0, 0, 5), Vector3.One, 0f, true },
        { false, new Vector3(0, 0, -20), Vector3.One, 0f, false },
        { false, new Vector3(0, 0, -10), new Vector3(2, 2, 2), 0f, true },
        { false, new Vector3(30, 0, 5), Vector3.One, 0f, false },
    };

    /// <summary>
    /// The limit on the right is 17.78 + 0.18 = 17.96. A unit box at 18.6 starts at 18.1 and is
    /// culled; one at 18.4 starts at 17.9 and is kept. The box 400 wide has its corners far outside
    /// the view but still crosses it, so testing corners alone would be wrong. The same holds for
    /// the box around the camera itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boxes))]
    public void Only_boxes_wholly_beside_the_view_or_behind_the_camera_are_culled(bool orthographic, Vector3 center, Vector3 size, float shiftX, bool seen)
    {
        var camera = MakeCamera(orthographic, new Vector3(0, 0, -10), Vector3.Zero);
        // The bounds are local and the matrix places them: a shift of 360 takes a box at the
        // origin out of view.
        Assert.Equal(seen, camera.MaySee(new Bounds(center, size), Matrix4x4.CreateTranslation(shiftX, 0, 0)));
    }
}
