/*
 * Tests how a boat is set up, floats, heels and trims, and how its cameras and the weather
 * follower behave, on a headless engine host. A test builds its objects, sets wind, sea, keys or
 * touches, advances the host with Step and then reads transforms and component state. Boat returns
 * a simulation after Setup; Unset stops before it, for tests that change the structure first. Keys
 * and touches stay set on the host until they are cleared, so tests release them between frames.
 */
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
    private static BoatSimulation Boat(Model model, Wave? wave = null)
    {
        BoatSimulation boat = Unset(model, wave);
        boat.Setup();
        return boat;
    }

    /// <summary>The same boat, shown but not yet set up.</summary>
    private static BoatSimulation Unset(Model model, Wave? wave = null)
    {
        // Puts an ocean in the scene and a copy of the model's template on it. The ocean is
        // assigned before any Setup, because Setup is expected to hand it on to the splash probes.
        var ocean = new SceneObject("Ocean").AddComponent<Ocean>();
        ocean.UpdateConditions(new Vector2(1f, 0f), 10f, 0f);
        // Set after UpdateConditions, so that the given wave is what the first slot holds when the
        // test runs.
        if (wave is { } w) ocean.waves[0].current = w;
        var templates = new SceneObject("Templates");
        var material = new Material(Shader.Find("Unlit/Color")!);
        var boat = SceneObject.Instantiate(BoatModels.Template(model, templates, new BoatMaterials(material, material, material, 5), SceneSettings.ImmersiveCameras, new LiverySource("", ""))).GetComponent<BoatSimulation>()!;
        boat.sceneObject.SetActive(true);
        boat.Ocean = ocean;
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
        // An angle a hair under zero reads as just under 360 and rounds to 360; the remainder
        // brings it back to 0. The yaw of 30 needs no such care.
        Assert.Equal((0f, 30f, 0f), (MathF.Round(euler.X, 3) % 360f, MathF.Round(euler.Y, 3), MathF.Round(euler.Z, 3) % 360f));
    }

    /// <summary>
    /// Each row holds a label, the direction in which the sea rises, the Euler axis to read (0 for
    /// X, otherwise Z) and the sign expected there.
    /// </summary>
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

        // The tilt is compared only after 200 frames, which leaves the boat time to settle on the
        // slope.
        _host.Step(200);

        Vector3 euler = boat.Boat!.eulerAngles;
        float angle = axis == 0 ? euler.X : euler.Z;
        // Euler angles may come as 0 to 360, so a tilt of -1.146° can read as 358.854° and is
        // brought back to its signed form.
        angle = angle > 180f ? angle - 360f : angle;
        // 1.146° is the arctangent of the slope, amplitude 2 times weight 0.01.
        Assert.True(MathF.Abs(angle - sign * 1.146f) < 0.1f, $"{what}: {angle}°");
        // The wave's sine is zero at the origin, so the boat tilts there but keeps its flat-water
        // height.
        Assert.True(MathF.Abs(boat.Boat.position.Y - boat.VerticalOffset) < 0.01f);
    }

    /// <summary>
    /// In light wind the time is the angle divided by 360; in strong wind 2 is added, so 90° gives
    /// 2.25. The roll on the starboard rows fits half the knots times the cube of angle / 90: 84°
    /// is taken as 80°, and 5 × (80/90)³ = 3.5117. With real-time angles 85° stays 85° and gives
    /// 4.2121. The port beam gives the same size with a minus sign.
    /// </summary>
    public static TheoryData<float, float, bool, float, float> ClipTimes => new()
    {
        // Wind off the bow, knots, angles in real time, the time "main" is sampled at (length 4), the roll intensity.
        { 0f, 10f, false, 1f, 0f },          // dead ahead: time 0 is taken as 1
        { 90f, 10f, false, 0.25f, 5f },      // on the starboard beam
        { 270f, 10f, false, 0.75f, -5f },    // on the port beam
        { 84f, 10f, false, 80f / 360f, 3.5117f },   // in steps of 10°
        { 85f, 10f, true, 85f / 360f, 4.2121f },
        { 90f, 18f, false, 0.25f, 9f },      // 18 knots is still light wind
        { 90f, 18.5f, false, 2.25f, 9.25f }, // above, the strong-wind half
    };

    [Theory]
    [MemberData(nameof(ClipTimes))]
    public void The_wind_angle_chooses_where_the_pose_clip_is_sampled(float offBow, float knots, bool realTime, float time, float roll)
    {
        var holder = new SceneObject("Boat");
        var player = holder.AddComponent<Animation>();
        player.AddClip(BoatPoseClip.Build(["Sail"]));
        BoatAnimation animation = holder.AddComponent<BoatAnimation>();
        animation.realTimeAnimation = realTime;
        _host.Step();
        // A heading other than 0 makes the test fail if the compass wind is used without
        // subtracting the heading.
        animation.SetHeading(30f, false);
        float from = (30f + offBow) * Orivane.Geo.Constants.DegToRad;
        // The vector points to where the wind comes from, X east and Y north: 90° off a bow at 30°
        // is compass 120°, or (0.866, -0.5).
        animation.UpdateConditions(new Vector2(MathF.Sin(from), MathF.Cos(from)), knots, true);

        Assert.Equal(BoatPoseClip.Length, animation.animationLength);
        Assert.Equal(time, player.GetTime(BoatPoseClip.Name), 4);
        Assert.Equal(roll, animation.rollIntensity, 3);

        // Nothing changed: the pose is left as it is.
        player.SetTime(BoatPoseClip.Name, 3.9f);
        animation.UpdateAnimation(false);
        // No row expects 3.9, so a pose sampled again would show up here.
        Assert.Equal(3.9f, player.GetTime(BoatPoseClip.Name));
    }

    /// <summary>
    /// The step is not wrapped: 356 gives 360, not 0, so code that uses the result must accept a
    /// full turn.
    /// </summary>
    [Theory]
    [InlineData(95f, 100f)] // 9.5 steps round to 10
    [InlineData(85f, 80f)]  // 8.5 round to 8
    [InlineData(354f, 350f)]
    [InlineData(356f, 360f)]
    public void Wind_angles_are_taken_in_steps_of_ten_degrees_halves_to_the_even_step(float alpha, float used) =>
        Assert.Equal(used, BoatAnimation.InSteps(alpha));

    /// <summary>
    /// With the boat heading 90°, a wind from 45° is 315° off the bow. That is 31.5 steps, which
    /// rounds to 32 and gives 320°, the mirror of 40°; hence the same heel and trim with the sign
    /// turned.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Poses => new()
    {
        // Compass wind direction for a boat heading 90°, knots; the heel to port and the mainsail's trim to port, degrees.
        // The wind 45° off the bow is taken as 40°.
        { "close-hauled, light", 135f, 12f, 7.2f, 10f },
        { "close-hauled, strong", 135f, 25f, 14.4f, 10f },
        { "close-hauled on the other tack", 45f, 25f, -14.4f, -10f },
        { "beam reach", 180f, 15f, 6.8f, 44f },
        { "running", 240f, 15f, 1.3f, 77f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_hull_heels_and_the_sails_trim_by_the_wind_off_the_bow(string what, float windFrom, float knots, float heel, float trim)
    {
        BoatSimulation boat = Boat(Model.IMOCA);
        // As the hand-over gives them: the heading less 90, and the direction the wind blows to less 90.
        boat.Heading = 0f;
        // Worked for a wind from 135°: it blows to -45°, and less 90 that is -135°.
        boat.UpdateContidions(windFrom - 180f - 90f, knots);
        _host.Step(5);

        Transform model = boat.Boat!.Find("Model")!;
        // The model's own up is its Z axis. Turned into world space it points along Y when the
        // boat is upright, and its lean toward +Z is the heel to port.
        Vector3 up = Vector3.Transform(Vector3.UnitZ, model.rotation);
        // Heading east, port is north (+z).
        float heeled = MathF.Atan2(up.Z, up.Y) * Orivane.Geo.Constants.RadToDeg;
        Quaternion sail = model.Find("Mainsail")!.localRotation;
        // The sail turns about its local Z axis alone, so Z and W are the sine and cosine of half
        // the angle, and doubling the Atan2 restores the whole.
        float trimmed = 2f * MathF.Atan2(sail.Z, sail.W) * Orivane.Geo.Constants.RadToDeg;
        Assert.True(MathF.Abs(heeled - heel) < 0.3f, $"{what}: heel {heeled}°");
        Assert.True(MathF.Abs(trimmed - trim) < 1f, $"{what}: trim {trimmed}°");
    }

    [Fact]
    public void A_player_added_to_the_shown_boat_takes_its_pose_at_once()
    {
        BoatSimulation boat = Boat(Model.IMOCA);
        var simulation = new SceneObject("GeoSimulation").AddComponent<GeoSimulation>();
        (simulation.InitOnStart, simulation.boatSimulation) = (false, boat);
        boat.Heading = 0f;
        // Wind from 180° on a boat heading 90° is on the beam, and 25 knots is strong wind, so the
        // expected time is 2 + 90/360 = 2.25.
        boat.UpdateContidions(180f - 180f - 90f, 25f);
        var crew = new SceneObject("Crew");
        var player = crew.AddComponent<Animation>();
        player.AddClip(BoatPoseClip.Build([]));

        simulation.AddAnimation(player);

        // No frame is stepped after AddAnimation, so the pose must be set within that call. The
        // boat's own player must hold the same time.
        Assert.Equal(2.25f, player.GetTime(BoatPoseClip.Name), 4);
        Assert.Equal(2.25f, boat.Boat!.sceneObject.GetComponent<Animation>()!.GetTime(BoatPoseClip.Name), 4);
    }

    /// <summary>
    /// Each row holds a label, the path of the part to take away (null for none) and whether Setup
    /// should then succeed.
    /// </summary>
    public static TheoryData<string, string?, bool> Structures => new()
    {
        { "whole", null, true },
        { "no bones", "Boat/Bones", false },
        { "a probe missing", "Boat/Bones/informations/probes/left", false },
        { "no root", "Boat", false },
    };

    [Theory]
    [MemberData(nameof(Structures))]
    public void The_set_up_finds_the_structure_by_name_and_stops_without_a_needed_part(string what, string? removed, bool setUp)
    {
        BoatSimulation boat = Unset(Model.MULTI50);
        // Detaching the part hides it from a search below the boat. It has to happen before Setup,
        // which does that search.
        if (removed is not null) boat.transform.Find(removed)!.SetParent(null);

        boat.Setup();

        Assert.True(boat.IsSetup == setUp, what);
        // A failed set-up must only leave IsSetup false without throwing; the checks below need
        // the whole structure.
        if (!setUp) return;
        Architecture a = boat._boatArchitecture;
        Assert.Equal(("Boat", "Model", "Bones", "probes", "occluder"), (a.root!.sceneObject.name, a.model!.sceneObject.name, a.bones!.sceneObject.name, a.probes!.sceneObject.name, a.occluder!.sceneObject.name));
        Assert.Equal(["orbit", "helm"], a.camera_targets.Select(t => t.sceneObject.name));
        Assert.Equal(3, boat.WakesData.Length);
        Assert.All(boat.SplashProbes, probe => Assert.Same(boat.Ocean, probe.Ocean));
        Assert.Same(a.cameraSystem, boat.CameraSyst);
        // The targets are handed out in order, so the first one, "orbit", belongs to the first
        // camera.
        Assert.Same(a.camera_targets[0], boat.CameraSyst!._camerasList[0].target);
    }

    [Fact]
    public void A_boat_far_from_the_origin_comes_back_once()
    {
        BoatSimulation boat = Boat(Model.IMOCA);
        int loops = 0;
        // Counting the event shows whether the return is announced exactly once and not repeated
        // within the step.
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

        // An index beyond the end lands on the first camera, and -1 on the last.
        cameras.SetCamera(count + 3);
        Assert.Equal(0, cameras._idCamActive);
        cameras.SetCamera(-1);
        Assert.Equal(count - 1, cameras._idCamActive);

        var seen = new List<int>();
        // The loop starts on the last camera, left there by SetCamera(-1), so the first press
        // gives 0. The one extra press shows the wrap back to 0.
        for (int i = 0; i < count + 1; i++)
        {
            _host.Headless.SetKey(Key.C, true);
            _host.Step();
            // The key is released for a frame, so that the next round is a new press and not a key
            // held down.
            _host.Headless.SetKey(Key.C, false);
            _host.Step();
            seen.Add(cameras._idCamActive);
            // After each change exactly one camera object is active.
            Assert.Single(cameras._camerasList, c => c.sceneObject.activeSelf);
        }
        Assert.Equal([.. Enumerable.Range(0, count), 0], seen);

        cameras.ActiveMove = false;
        _host.Headless.SetKey(Key.C, true);
        _host.Step();
        // Camera 0 was shown when control was switched off, so the press must leave it at 0.
        Assert.Equal(0, cameras._idCamActive);
    }

    [Fact]
    public void Targets_are_given_only_when_they_fill_the_cameras()
    {
        var system = new SceneObject("Cameras").AddComponent<CameraSystem>();
        system._camerasList = [.. Enumerable.Range(0, 3).Select(i => new SceneObject("Camera " + i).AddComponent<OrbitalCamera>())];
        Transform[] two = [new SceneObject("a").transform, new SceneObject("b").transform];

        // From index 0 two targets would leave the third camera without one, so none is assigned
        // at all.
        system.SetTarget(two, 0);
        Assert.All(system._camerasList, c => Assert.Null(c.target));

        // From index 1 the two targets reach the end of the three cameras; camera 0 keeps its null
        // target.
        system.SetTarget(two, 1);
        Assert.Equal([null, two[0], two[1]], system._camerasList.Select(c => c.target));
    }

    /// <summary>Two orbits around a deck camera, the first one shown, at distance 5.</summary>
    private (CameraSystem system, OrbitalCamera orbit) TouchCameras()
    {
        var system = new SceneObject("Cameras").AddComponent<CameraSystem>();
        Transform target = new SceneObject("Target").transform;
        system._camerasList = [new SceneObject("Orbit").AddComponent<OrbitalCamera>(), new SceneObject("Deck").AddComponent<FPSCamera>(), new SceneObject("Far").AddComponent<OrbitalCamera>()];
        foreach (var camera in system._camerasList) camera.target = target;
        _host.Step();
        return (system, (OrbitalCamera)system._camerasList[0]);
    }

    /// <summary>Fingers for one frame only.</summary>
    private void Touch(params Touch[] touches)
    {
        _host.Headless.SetTouches(touches);
        _host.Step();
        // Cleared after the step, so that a later Step in the same test does not see these fingers
        // again.
        _host.Headless.SetTouches();
    }

    [Theory]
    [InlineData(0f, 1f)]    // the device gives no time: taken as it comes
    [InlineData(1f, 1f)]    // one event a frame
    [InlineData(2f, 0.5f)]  // the finger's last event was two frames ago: half of it belongs to this frame
    public void One_finger_turns_the_orbit_by_its_movement_scaled_to_one_frame(float framesSinceLastEvent, float degreesPerFrame)
    {
        var (_, orbit) = TouchCameras();
        // Taken from the host, so that the touch's time is an exact multiple of the frame the
        // camera will see.
        float frame = _host.Headless.frameTime;

        Touch(new Touch(0, new Vector2(400f, 300f), new Vector2(100f, 0f), TouchPhase.Moved, framesSinceLastEvent * frame));

        // 100 px × 0.1 × 10 × distance 5 × 0.002, less this frame's coasting at friction 4.
        Assert.Equal(degreesPerFrame * (1f - frame * orbit.friction), orbit.velocityX, 4);
    }

    [Fact]
    public void Two_fingers_spreading_bring_the_orbit_closer_and_a_three_finger_tap_cycles_unless_control_is_off()
    {
        var (system, orbit) = TouchCameras();

        // Each finger 25 px outward: 50 px wider, 5 units closer, held at the nearest distance.
        Touch(new Touch(0, new Vector2(375f, 300f), new Vector2(-25f, 0f), TouchPhase.Moved),
            new Touch(1, new Vector2(625f, 300f), new Vector2(25f, 0f), TouchPhase.Moved));
        // The orbit starts at distance 5, and 5 closer would be 0, so the lower limit holds it.
        Assert.Equal(orbit.distanceMin, orbit.distance);
        // A pinch must zoom only: neither finger's movement may turn the orbit as well.
        Assert.Equal(0f, orbit.velocityX);

        // Two fingers rest while the third lifts; this one frame counts as the tap.
        Touch[] tap = [new(0, new Vector2(100f), Vector2.Zero, TouchPhase.Stationary), new(1, new Vector2(200f), Vector2.Zero, TouchPhase.Stationary),
            new(2, new Vector2(300f), Vector2.Zero, TouchPhase.Ended)];
        Touch(tap);
        Assert.Equal(1, system._idCamActive);

        // With control off neither the tap nor the drag may act: the deck camera stays shown and
        // its yaw stays 0.
        system.ActiveMove = false;
        Touch(tap);
        Touch(new Touch(0, new Vector2(400f, 300f), new Vector2(100f, 0f), TouchPhase.Moved));
        Assert.Equal(1, system._idCamActive);
        Assert.Equal(0f, ((FPSCamera)system._camerasList[1]).transform.localEulerAngles.Y, 3);
    }

    /// <summary>
    /// Each row holds the fixed position axes, the fixed rotation axes, the offset, and the
    /// position and angles expected. In the second row X and Z follow while Y keeps the follower's
    /// -5, and Z is 30 - 5 = 25. The offset is added along world axes, for the target's 90° yaw
    /// does not turn it. In the last row all axes are fixed, so the offset has no effect either.
    /// </summary>
    public static TheoryData<bool[], bool[], Vector3, Vector3, Vector3> Followings => new()
    {
        { new bool[3], new bool[3], Vector3.Zero, new Vector3(10f, 20f, 30f), new Vector3(0f, 90f, 0f) },
        // Rain upwind of the camera, upright and at its own height.
        { [false, true, false], [true, false, true], new Vector3(0f, 0f, -5f), new Vector3(10f, -5f, 25f), new Vector3(0f, 90f, 0f) },
        { [true, true, true], [true, true, true], new Vector3(0f, 0f, -5f), new Vector3(1f, -5f, 2f), new Vector3(0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Followings))]
    public void A_follower_takes_every_axis_of_its_target_but_the_fixed_ones(bool[] fixPosition, bool[] fixRotation, Vector3 offset, Vector3 position, Vector3 euler)
    {
        var follower = new SceneObject("Rain").AddComponent<UHU>();
        follower.transform.position = new Vector3(1f, -5f, 2f);
        (follower.fixPositionAxis, follower.fixRotationAxis, follower.offset) = (fixPosition, fixRotation, offset);
        var target = new SceneObject("Camera").transform;
        target.position = new Vector3(10f, 20f, 30f);
        target.eulerAngles = new Vector3(0f, 90f, 0f);
        follower.setTarget(target);

        _host.Step();

        Assert.Equal(position, follower.transform.position);
        // Angles go through a quaternion and back, so they are compared with a tolerance, unlike
        // the positions.
        Assert.Equal(euler, follower.transform.eulerAngles, new Vector3Near());
    }

    [Fact]
    public void The_weather_follower_follows_the_shown_camera_through_every_set_up_of_the_boat()
    {
        BoatSimulation boat = Boat(Model.IMOCA);
        var simulation = new SceneObject("GeoSimulation").AddComponent<GeoSimulation>();
        var rain = new SceneObject("Rain");
        var weather = new SceneObject("Weather").AddComponent<Weather>();
        weather.weatherParticleSystem = rain.AddComponent<WeatherParticleSystem>();
        UHU follower = rain.AddComponent<UHU>();
        (simulation.InitOnStart, simulation.ocean, simulation.weather) = (false, boat.Ocean, weather);

        simulation.SetupBoatSimulation(boat, oceanTarget: false);
        // The second set-up is deliberate: the listener count of 1 below proves that it does not
        // subscribe again.
        simulation.SetupBoatSimulation(boat, oceanTarget: false);
        CameraSystem cameras = boat.CameraSyst!;
        Assert.Equal(1, cameras.OnChange.ListenerCount);
        Assert.Same(cameras._camerasList[0].transform, follower.target);

        cameras.SwitchCamera();
        // No frame is stepped after the switch, so the follower's target must change through the
        // OnChange event itself.
        Assert.Same(cameras._camerasList[1].transform, follower.target);
    }

    [Fact]
    public void Orbit_turns_with_a_drag_coasts_down_and_zooms_within_its_limits()
    {
        var orbit = new SceneObject("Orbit").AddComponent<OrbitalCamera>();
        orbit.target = new SceneObject("Target").transform;

        orbit.Move(100f, 0f, 0f, true);
        Assert.Equal(1f, orbit.velocityX, 5);
        _host.Step();
        // One frame of friction must slow the turn without stopping it or reversing it.
        Assert.InRange(orbit.velocityX, 0.01f, 0.99f);

        orbit.Move(0f, 0f, 50f, true);
        Assert.Equal(0.5f, orbit.distance);
        // A full turn is added or removed before the limits apply: 370 becomes 10, inside the
        // range, where clamping alone would give 80. -380 becomes -20, exactly the lower limit.
        Assert.Equal((10f, -20f), (OrbitalCamera.ClampAngle(370f, -20f, 80f), OrbitalCamera.ClampAngle(-380f, -20f, 80f)));
    }

    [Fact]
    public void The_deck_camera_looks_up_and_down_within_its_range()
    {
        var deck = new SceneObject("Deck").AddComponent<FPSCamera>();

        // The movement is far larger than the range, so the result is the limit itself: 70 one way
        // and -30 the other.
        deck.Move(0f, 100000f, 0f, true);
        Assert.Equal(70f, deck.eulerX);
        deck.Move(0f, -100000f, 0f, true);
        Assert.Equal(-30f, deck.eulerX);
    }

    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearness cannot be hashed, so
        /// the value is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
