/*
 * These tests drive the maps through simulated mouse, wheel, touch and keyboard input and check
 * how centre, zoom and look respond. Input is set on the headless backend and takes effect when a
 * frame is stepped, so each change of state is followed by a Step, or by Settle where the zoom
 * eases. MapFixture.Drag packs a whole press, move and release into such frames. A few tests call
 * the manager or the globe directly, to check look switching, pitch limits and the zoom pushed to
 * overlays.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;

namespace Orivane.Tests.Maps;

public class MapInputTests
{
    [Fact]
    public void A_drag_carries_the_grabbed_point_with_the_pointer_and_turns_auto_centre_off()
    {
        using var maps = new MapFixture();
        maps.chart.SetCenter(new LatLong(-30, 170));
        maps.chart.SetPercentZoom(0.3f);
        maps.Step();
        var from = new Vector2(900, 500);
        var to = new Vector2(200, 300);
        // The Earth position under the pointer is kept before the drag; afterwards it must be
        // found under the release point, within one pixel's worth of metres.
        var grabbed = maps.chart.ScreenToLatLong(from)!;
        var labels = new List<bool>();
        maps.manager.billboardVisibility += labels.Add;

        maps.Drag(from, to);

        Assert.InRange(grabbed.DistanceTo(maps.chart.ScreenToLatLong(to)!), 0, maps.MetresPerPixel(maps.chart, grabbed));
        Assert.False(maps.manager.UseCenterMap);
        Assert.False(maps.manager.isDrag);
        // Exactly two notices are expected: labels hidden when the drag begins and shown again
        // when it ends. A notice for each moved frame would fail this.
        Assert.Equal([false, true], labels);
    }

    [Fact]
    public void A_click_without_movement_keeps_auto_centre_on()
    {
        using var maps = new MapFixture();
        var centre = new LatLong(maps.chart.center);

        // Start and end are equal, so the button is held for several frames without any movement.
        // That must count as a click, not as a drag.
        maps.Drag(new Vector2(400, 400), new Vector2(400, 400), steps: 3);

        Assert.True(maps.manager.UseCenterMap);
        Assert.True(centre.DistanceTo(maps.chart.center) < 1);
    }

    [Fact]
    public void Dragging_the_globe_turns_it_the_way_of_the_pointer_and_it_coasts_to_a_stop()
    {
        using var maps = new MapFixture();
        maps.ShowGlobe();
        maps.globe.SetCenter(new LatLong(0, 0));
        maps.Step();

        // The pointer goes 200 pixels to the right in five frames, 40 in each, so the globe still
        // has speed when the button is released.
        maps.Drag(new Vector2(700, 450), new Vector2(900, 450), steps: 5);
        var afterDrag = maps.globe.center.Longitude;
        var speed = MathF.Abs(maps.globe.velocityX);
        maps.Step();
        var coasting = MathF.Abs(maps.globe.velocityX);
        maps.Step(600);

        // Dragging east (right) brings the west into view.
        Assert.True(afterDrag < -5, $"centre longitude {afterDrag}");
        // One frame of coasting may cost at most a tenth of the speed and must not add any.
        Assert.InRange(coasting, speed * 0.9f, speed);
        // The difference is normalised so that passing 180 degrees does not look like nearly a
        // full turn. It has to be negative, the same direction as the drag, and less than a
        // quarter turn.
        var coasted = LatLong.NormalizeLongitude(maps.globe.center.Longitude - afterDrag);
        Assert.True(coasted is < 0 and > -90, $"coasted {coasted}° from {afterDrag}");
        Assert.True(MathF.Abs(maps.globe.velocityX) < 1e-3f, $"still turning at {maps.globe.velocityX}");
    }

    [Theory]
    [InlineData(-1f, -80f)]
    [InlineData(1f, 80f)]
    public void The_globe_stops_turning_at_its_pitch_limits(float direction, float limit)
    {
        using var maps = new MapFixture();
        maps.ShowGlobe();
        maps.globe.SetCenter(new LatLong(0, 20));

        for (var i = 0; i < 200; i++)
        {
            // AfterUpdate is called by hand, so pan and update alternate without running frames.
            // 200 pans of 20 are far more than is needed to reach the limit.
            maps.globe.PanBy(0, direction * -20f);
            maps.globe.AfterUpdate();
        }

        var pitch = EulerAngles.FromQuaternion(maps.globe.rootCamera.localRotation).X;
        // Euler angles may come back in the range 0 to 360, where a pitch of -80 reads as 280;
        // subtracting 360 restores the sign before comparing.
        Assert.Equal(limit, pitch > 180 ? pitch - 360 : pitch, 2);
    }

    [Fact]
    public void A_pinch_zooms_and_never_pans_until_every_finger_lifts()
    {
        using var maps = new MapFixture();
        maps.chart.SetPercentZoom(0.5f);
        maps.Step();
        var before = maps.chart.zoom;
        var centre = maps.screenCenter;

        for (var i = 0; i < 10; i++)
        {
            // Each finger moves 10 pixels outwards per frame, from 100 to 190 pixels from the
            // centre, so the middle of the pinch stays put and only the zoom should change.
            var spread = 100 + 10 * i;
            maps.backend.SetTouches(
                new Touch(0, centre - new Vector2(spread, 0), new Vector2(-10, 0), TouchPhase.Moved),
                new Touch(1, centre + new Vector2(spread, 0), new Vector2(10, 0), TouchPhase.Moved));
            maps.Step();
        }
        // One finger is lifted and the other is placed at the centre. The centre is recorded after
        // this frame, so the 200 pixel move that follows is measured alone.
        maps.backend.SetTouches(new Touch(0, centre, Vector2.Zero, TouchPhase.Moved));
        maps.Step();
        var heldCentre = new LatLong(maps.chart.center);
        maps.backend.SetTouches(new Touch(0, centre + new Vector2(200, 0), new Vector2(200, 0), TouchPhase.Moved));
        maps.Step();

        Assert.True(maps.chart.zoom < before * 0.8f, $"zoom {maps.chart.zoom} from {before}");
        Assert.Equal(heldCentre.Longitude, maps.chart.center.Longitude, 3);

        // Both fingers gone at once: the next finger drags again.
        maps.backend.SetTouches();
        // A frame without touches has to pass, so that the map sees that every finger has gone
        // before the next one begins.
        maps.Step();
        maps.backend.SetTouches(new Touch(0, centre, Vector2.Zero, TouchPhase.Began));
        maps.Step();
        maps.backend.SetTouches(new Touch(0, centre + new Vector2(200, 0), new Vector2(200, 0), TouchPhase.Moved));
        maps.Step();
        // The same 200 pixel move that was ignored above must now shift the centre by a visible
        // amount.
        Assert.NotEqual(heldCentre.Longitude, maps.chart.center.Longitude, 1);
    }

    [Fact]
    public void A_finger_drag_that_starts_beside_the_globe_keeps_every_centre_valid()
    {
        using var maps = new MapFixture();
        maps.ShowGlobe();
        maps.globe.SetPercentZoom(1);
        maps.Step();
        var beside = new Vector2(20, 20);
        Assert.Null(maps.globe.ScreenToLatLong(beside));

        maps.backend.SetTouches(new Touch(0, beside, Vector2.Zero, TouchPhase.Began));
        maps.Step();
        for (var i = 1; i <= 20; i++)
        {
            // The finger starts where there is no Earth position to grab and travels to (320,
            // 220), so the drag logic has to cope with a null start position.
            maps.backend.SetTouches(new Touch(0, beside + new Vector2(15 * i, 10 * i), new Vector2(15, 10), TouchPhase.Moved));
            maps.Step();
        }
        maps.backend.SetTouches(new Touch(0, beside + new Vector2(300, 200), Vector2.Zero, TouchPhase.Ended));
        maps.Step();
        maps.backend.SetTouches();
        // Turned so far that the screen centre leaves the globe: the centre stays the last one seen.
        maps.globe.view.transform.localPosition = new Vector3(0, 3, -3.2f);
        maps.Step(30);

        Assert.Equal("", maps.frameErrors);
        Assert.NotNull(maps.globe.center);
        Assert.True(float.IsFinite(maps.globe.center.Latitude) && float.IsFinite(maps.globe.center.Longitude));
        maps.manager.ToggleMap();
        maps.Step();
        Assert.True(float.IsFinite(maps.chart.center.Latitude) && float.IsFinite(maps.chart.center.Longitude));
    }

    [Fact]
    public void The_look_swaps_to_vector_below_the_threshold_unless_locked()
    {
        using var maps = new MapFixture();
        // The fixture has no backgrounds, so two plain objects join the manager's lists and show
        // through activeSelf which look is on.
        var satellite = new SceneObject("satellite");
        var vector = new SceneObject("vector");
        maps.manager.mapSatellite.Add(satellite);
        maps.manager.mapVecto.Add(vector);

        maps.chart.SetPercentZoom(0.3f);
        maps.Step();
        Assert.Equal(MapManager.MapMode.Satellite, maps.manager.mapMode);

        // The limit itself still belongs to the satellite look: 0.3 keeps it and 0.29 swaps to
        // vector.
        maps.chart.SetPercentZoom(0.29f);
        maps.Step();
        Assert.Equal(MapManager.MapMode.Vecto, maps.manager.mapMode);
        Assert.True(vector.activeSelf);
        Assert.False(satellite.activeSelf);

        maps.manager.forceMapVecto();
        // Without the lock, 0.9 is far above the threshold, so staying on vector shows that the
        // forced look wins.
        maps.chart.SetPercentZoom(0.9f);
        maps.Step();
        Assert.Equal(MapManager.MapMode.Vecto, maps.manager.mapMode);

        maps.manager.forceMapSat();
        // Checked without a step in between, so forcing a look must take effect immediately.
        Assert.Equal(MapManager.MapMode.Satellite, maps.manager.mapMode);
        Assert.True(satellite.activeSelf);
        Assert.False(vector.activeSelf);
    }

    /// <summary>
    /// Keeps each pushed zoom in order, so that the number of pushes and the change flag of each
    /// can be compared with the frames run.
    /// </summary>
    private sealed class ZoomRecorder : IZoomDependent
    {
        public readonly List<MapZoom> pushes = [];

        public void OnMapZoom(in MapZoom zoom) => pushes.Add(zoom);
    }

    [Fact]
    public void Overlays_get_the_zoom_every_frame_and_know_when_it_changed()
    {
        using var maps = new MapFixture();
        var recorder = new ZoomRecorder();
        maps.manager.AddZoomDependent(recorder);
        // With interaction off, the only change of zoom comes from the Zoom call below.
        maps.manager.interactionAllowed = false;

        maps.Step(3);
        maps.manager.Zoom(0.1f);
        maps.Step();

        Assert.Equal(4, recorder.pushes.Count);
        // The first push counts as a change because the recorder has seen nothing yet. The two
        // still frames do not, and the frame after Zoom does.
        Assert.Equal([true, false, false, true], recorder.pushes.Select(p => p.changed));
        Assert.All(recorder.pushes, p => Assert.True(p.is2D));
        Assert.Equal(maps.chart.zoomPercent, recorder.pushes[^1].percent);
        Assert.Equal(maps.chart.view.transform.position, recorder.pushes[^1].cameraPosition);
    }

    [Fact]
    public void No_input_is_taken_while_interaction_is_not_allowed_or_the_pointer_is_over_the_interface()
    {
        using var maps = new MapFixture();
        var centre = new LatLong(maps.chart.center);
        var zoom = maps.chart.zoom;

        maps.manager.interactionAllowed = false;
        maps.Drag(new Vector2(800, 450), new Vector2(500, 450));
        maps.backend.Scroll(2);
        // Settling gives any easing time to show, so an ignored wheel turn leaves exactly the same
        // zoom.
        maps.Settle();

        Assert.True(centre.DistanceTo(maps.chart.center) < 1);
        Assert.Equal(zoom, maps.chart.zoom);
    }

    [Fact]
    public void The_map_ignores_presses_and_the_wheel_over_the_interface_but_a_drag_from_the_map_may_cross_it()
    {
        using var maps = new MapFixture();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var panel = UIFactory.CreateImage("Panel", canvas.sceneObject, Color.black);
        // A panel over the lower-left of the screen.
        panel.rectTransform.anchoredPosition = new Vector2(-600, -250);
        panel.rectTransform.sizeDelta = new Vector2(300, 300);
        maps.Step();
        var centre = new LatLong(maps.chart.center);
        var zoom = maps.chart.zoom;

        // The press lands on the panel, so the whole gesture is ignored although it ends over the
        // map. What counts is where a drag starts.
        maps.Drag(new Vector2(200, 200), new Vector2(700, 400));
        maps.backend.MovePointer(new Vector2(200, 200));
        maps.Step();
        maps.backend.Scroll(2);
        maps.Settle();
        Assert.True(centre.DistanceTo(maps.chart.center) < 1);
        Assert.Equal(zoom, maps.chart.zoom);

        // The reverse case: pressed on the map and released over the panel, it must move the
        // centre by more than a kilometre.
        maps.Drag(new Vector2(900, 500), new Vector2(200, 200));
        Assert.True(centre.DistanceTo(maps.chart.center) > 1000);
    }

    [Fact]
    public void Page_keys_zoom_about_the_centre_and_ctrl_arrows_pan()
    {
        using var maps = new MapFixture();
        maps.manager.UseCenterMap = false;
        maps.chart.SetCenter(new LatLong(10, 100));
        maps.chart.SetPercentZoom(0.5f);
        maps.Step();
        var zoom = maps.chart.zoom;

        // The key is down for a single frame, and the rest of the zoom is eased in during Settle.
        maps.backend.SetKey(Key.PageUp, true);
        maps.Step();
        maps.backend.SetKey(Key.PageUp, false);
        maps.Settle();
        Assert.True(maps.chart.zoom < zoom * 0.9f);
        Assert.Equal(100, maps.chart.center.Longitude, 1);

        maps.backend.SetKey(Key.LeftControl, true);
        maps.backend.SetKey(Key.Right, true);
        // The arrow pans for as long as it is held with control, here 30 frames, and only the
        // longitude may change.
        maps.Step(30);
        maps.backend.SetKey(Key.Right, false);
        maps.backend.SetKey(Key.LeftControl, false);
        maps.Step();
        Assert.True(maps.chart.center.Longitude > 101);
        Assert.Equal(10, maps.chart.center.Latitude, 1);
    }

    [Fact]
    public void A_double_click_zooms_in_on_the_point()
    {
        using var maps = new MapFixture();
        maps.chart.SetPercentZoom(0.6f);
        maps.Step();
        var point = new Vector2(1200, 250);
        var under = maps.chart.ScreenToLatLong(point)!;
        var zoom = maps.chart.zoom;

        // Dragging from a point to itself is a click of four frames. Two in a row make the double
        // click, so slowing Drag down could push them too far apart.
        maps.Drag(point, point, steps: 1);
        maps.Drag(point, point, steps: 1);
        maps.Settle();

        Assert.True(maps.chart.zoom < zoom * 0.8f);
        // Zooming in on the point means that the position under it before is still there
        // afterwards, to within a pixel.
        Assert.InRange(under.DistanceTo(maps.chart.ScreenToLatLong(point)!), 0, maps.MetresPerPixel(maps.chart, under));
    }
}
