using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Scenes;

namespace Orivane.Tests.Immersive;

public sealed class BoatAndCameraTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    /// <summary>A boat of a model on an ocean whose only wave is <paramref name="wave"/> (none: flat water), set up.</summary>
    private BoatSimulation Boat(Model model, Wave? wave = null)
    {
        var ocean = new SceneObject("Ocean").AddComponent<Ocean>();
        ocean.UpdateConditions(new Vector2(1f, 0f), 10f, 0f);
        if (wave is { } w) ocean.waves[0].current = w;
        var templates = new SceneObject("Templates");
        var material = new Material(Shader.Find("Unlit/Color")!);
        var boat = SceneObject.Instantiate(BoatModels.Template(model, templates, new BoatMaterials(material, material, material, 5), SceneSettings.ImmersiveCameras)).GetComponent<BoatSimulation>()!;
        boat.sceneObject.SetActive(true);
        boat.Ocean = ocean;
        boat.Setup();
        return boat;
    }

    [Theory]
    [InlineData(Model.IMOCA)]
    [InlineData(Model.MULTI50)]
    [InlineData(Model.MOD70)]
    public void Every_model_sets_up_and_floats_at_its_draft_on_flat_water(Model model)
    {
        BoatSimulation boat = Boat(model);
        Assert.True(boat.IsSetup);
        boat.Heading = 30f;

        _host.Step(30);

        Assert.Equal(boat.VerticalOffset, boat.Boat!.position.Y, 4);
        Vector3 euler = boat.Boat.eulerAngles;
        Assert.Equal((0f, 30f, 0f), (MathF.Round(euler.X, 3) % 360f, MathF.Round(euler.Y, 3), MathF.Round(euler.Z, 3) % 360f));
    }

    public static TheoryData<string, Vector2, int, float> Slopes => new()
    {
        // A long swell rising toward the bow (east, the boat heading 90° being a yaw of 0): the bow lifts.
        { "bow up", new Vector2(1f, 0f), 2, 1f },
        // Rising toward the port side (north): the boat rolls with starboard down.
        { "port up", new Vector2(0f, 1f), 0, -1f },
    };

    [Theory]
    [MemberData(nameof(Slopes))]
    public void Pitch_and_roll_follow_a_sloped_sea(string what, Vector2 rising, int axis, float sign)
    {
        // Height 2 sin(0.01 · D·p): a slope of 0.02 (1.15°) through the origin, standing still.
        BoatSimulation boat = Boat(Model.IMOCA, new Wave { amplitude = 2f, weight = 0.01f, direction = rising });

        _host.Step(200);

        Vector3 euler = boat.Boat!.eulerAngles;
        float angle = axis == 0 ? euler.X : euler.Z;
        angle = angle > 180f ? angle - 360f : angle;
        Assert.True(MathF.Abs(angle - sign * 1.146f) < 0.1f, $"{what}: {angle}°");
        Assert.True(MathF.Abs(boat.Boat.position.Y - boat.VerticalOffset) < 0.01f);
    }

    [Fact]
    public void A_boat_far_from_the_origin_comes_back_once()
    {
        BoatSimulation boat = Boat(Model.IMOCA);
        int loops = 0;
        boat.Buoyancy!.OnLoop.AddListener(() => loops++);
        boat.Boat!.position = new Vector3(4000.1f, 0f, 0f);

        _host.Step();

        Assert.Equal(1, loops);
        Assert.True(boat.Boat.position.X < 1f && boat.Boat.position.Z == 0f);
    }

    [Fact]
    public void Cameras_wrap_and_c_cycles_them_unless_control_is_off()
    {
        BoatSimulation boat = Boat(Model.IMOCA);
        CameraSystem cameras = boat.CameraSyst!;
        _host.Step();
        int count = cameras._camerasList.Length;

        cameras.SetCamera(count + 3);
        Assert.Equal(0, cameras._idCamActive);
        cameras.SetCamera(-1);
        Assert.Equal(count - 1, cameras._idCamActive);

        var seen = new List<int>();
        for (int i = 0; i < count + 1; i++)
        {
            _host.Headless.SetKey(Key.C, true);
            _host.Step();
            _host.Headless.SetKey(Key.C, false);
            _host.Step();
            seen.Add(cameras._idCamActive);
            Assert.Single(cameras._camerasList, c => c.sceneObject.activeSelf);
        }
        Assert.Equal([.. Enumerable.Range(0, count), 0], seen);

        cameras.ActiveMove = false;
        _host.Headless.SetKey(Key.C, true);
        _host.Step();
        Assert.Equal(0, cameras._idCamActive);
    }

    [Fact]
    public void Targets_are_given_only_when_they_fill_the_cameras()
    {
        var system = new SceneObject("Cameras").AddComponent<CameraSystem>();
        system._camerasList = [.. Enumerable.Range(0, 3).Select(i => new SceneObject("Camera " + i).AddComponent<OrbitalCamera>())];
        Transform[] two = [new SceneObject("a").transform, new SceneObject("b").transform];

        system.SetTarget(two, 0);
        Assert.All(system._camerasList, c => Assert.Null(c.target));

        system.SetTarget(two, 1);
        Assert.Equal([null, two[0], two[1]], system._camerasList.Select(c => c.target));
    }

    [Fact]
    public void Orbit_turns_with_a_drag_coasts_down_and_zooms_within_its_limits()
    {
        var orbit = new SceneObject("Orbit").AddComponent<OrbitalCamera>();
        orbit.target = new SceneObject("Target").transform;

        orbit.Move(100f, 0f, 0f, true);
        Assert.Equal(1f, orbit.velocityX, 5);
        _host.Step();
        Assert.InRange(orbit.velocityX, 0.01f, 0.99f);

        orbit.Move(0f, 0f, 50f, true);
        Assert.Equal(0.5f, orbit.distance);
        Assert.Equal((10f, -20f), (OrbitalCamera.ClampAngle(370f, -20f, 80f), OrbitalCamera.ClampAngle(-380f, -20f, 80f)));
    }

    [Fact]
    public void The_deck_camera_looks_up_and_down_within_its_range()
    {
        var deck = new SceneObject("Deck").AddComponent<FPSCamera>();

        deck.Move(0f, 100000f, 0f, true);
        Assert.Equal(70f, deck.eulerX);
        deck.Move(0f, -100000f, 0f, true);
        Assert.Equal(-30f, deck.eulerX);
    }
}
