/*
 * Checks how the flat chart and the globe zoom, how wheel and manager requests reach them, and how
 * bounds are framed. The tests drive a MapFixture that holds both maps, the manager that switches
 * between them, and a backend that plays the window and the pointer. Centre and zoom are set
 * directly, but a resize or a wheel notch shows only after Step or Settle, so those calls come
 * before the asserts that depend on them. Screen positions are pixels with y growing northwards,
 * and zoomPercent runs from 0 when closest to 1 at the outer limit.
 */
using System.Numerics;
using Orivane.Geo;
using Orivane.Maps;

namespace Orivane.Tests.Maps;

public class MapZoomTests
{
    [Fact]
    public void At_the_outer_limit_a_landscape_chart_shows_the_whole_turn_of_a_round_the_world_course()
    {
        using var maps = new MapFixture(1600, 900);
        maps.chart.SetCenter(new LatLong(0, 0));
        maps.chart.SetPercentZoom(1);

        Assert.Equal(-180, maps.chart.ScreenToLatLong(new Vector2(0, 450))!.Longitude, 0.05f);
        // Sampled a hundredth of a pixel inside the right edge, because x = 1600 falls on the 180°
        // meridian itself, where +180 and -180 name the same place.
        Assert.Equal(180, maps.chart.ScreenToLatLong(new Vector2(1599.99f, 450))!.Longitude, 0.05f);
        // Cape Horn and Cape Leeuwin, the course's southern marks, both fit.
        Assert.True(maps.chart.ScreenToLatLong(new Vector2(800, 0))!.Latitude < -56f);
        Assert.Equal(1, maps.chart.zoomPercent);
    }

    [Fact]
    public void At_the_outer_limit_a_very_wide_chart_shows_one_turn_of_longitude()
    {
        using var maps = new MapFixture(3200, 600);
        maps.chart.SetCenter(new LatLong(0, 30));
        maps.chart.SetPercentZoom(1);

        var west = maps.chart.ScreenToLatLong(new Vector2(0, 300))!;
        var east = maps.chart.ScreenToLatLong(new Vector2(3200, 300))!;
        Assert.Equal(-150, west.Longitude, 0.05f);
        // Half a turn east of the centre is 30 + 180 = 210, which normalises to -150. Adding 360
        // after normalising accepts the map's answer whether it is given as 210 or as -150.
        Assert.Equal(210, LatLong.NormalizeLongitude(east.Longitude) + 360, 0.05f);
    }

    /// <summary>
    /// With the whole turn filling the width, the view height is 900 / 1600 = 0.5625 of that turn
    /// at first and 600 / 3200 = 0.1875 after the resize, so maxZoom has to drop. The chart stood
    /// at the old limit and must be pulled in to the new one without moving its centre.
    /// </summary>
    [Fact]
    public void The_outer_limit_follows_the_window_and_a_wider_view_closes_in_about_its_centre()
    {
        using var maps = new MapFixture(1600, 900);
        maps.chart.SetCenter(new LatLong(-40, 100));
        maps.chart.SetPercentZoom(1);
        var landscape = maps.chart.maxZoom;

        // A very wide window reaches a whole turn of longitude before it shows 60° N to 60° S.
        maps.backend.Resize(3200, 600);
        maps.Step();

        Assert.True(maps.chart.maxZoom < landscape);
        Assert.Equal(maps.chart.maxZoom, maps.chart.zoom, 3);
        Assert.Equal(-40, maps.chart.center.Latitude, 3);
        Assert.Equal(100, maps.chart.center.Longitude, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_zoom_percentage_runs_linearly_between_the_limits(bool globe)
    {
        using var maps = new MapFixture();
        GenericMap map = globe ? maps.globe : maps.chart;

        map.SetPercentZoom(0.25f);

        Assert.Equal(0.25f, map.zoomPercent, 4);
        // At a quarter the zoom lies a quarter of the way from minZoom to maxZoom. It is the
        // camera's own setting, a field of view for the globe and an orthographic size for the
        // chart, so the two maps share percentages but not zoom values.
        Assert.Equal(map.minZoom + 0.25f * (map.maxZoom - map.minZoom), map.zoom, 3);
        Assert.Equal(map.zoom, globe ? maps.globe.view.fieldOfView : maps.chart.view.orthographicSize, 4);
    }

    [Fact]
    public void The_globe_percentage_of_its_limits()
    {
        using var maps = new MapFixture(settings: new MapSettings { globeMinZoom = 10, globeMaxZoom = 70 });

        maps.globe.SetPercentZoom(0.5f);

        // 10 + 0.5 * (70 - 10) = 40.
        Assert.Equal(40, maps.globe.view.fieldOfView, 4);
        Assert.Equal(0.5f, maps.globe.zoomPercent, 4);
    }

    [Fact]
    public void Zoom_requests_stop_at_the_limits()
    {
        using var maps = new MapFixture();
        var chart = maps.chart;
        chart.SetPercentZoom(0.5f);
        var before = chart.zoom;

        // A direct request outside the limits is refused, not clamped: the zoom stays exactly
        // where it was. The manager's requests below behave differently and run up to the limit.
        chart.SetZoom(chart.maxZoom + 1, true);
        Assert.Equal(before, chart.zoom);

        for (var i = 0; i < 50; i++) maps.manager.Zoom(-0.3f);
        maps.Settle();
        Assert.Equal(chart.maxZoom, chart.zoom, 3);

        // Positive amounts close in and negative ones widen. These requests are spread one to a
        // frame, while the fifty above arrive together before a frame has run.
        for (var i = 0; i < 400; i++)
        {
            maps.manager.Zoom(0.3f);
            maps.Step();
        }
        maps.Settle();
        Assert.Equal(chart.minZoom, chart.zoom, 3);
        Assert.Equal(0, chart.zoomPercent, 3);
    }

    [Fact]
    public void Wheel_steps_shrink_as_the_chart_closes_in_and_the_zoom_eases_to_the_whole_request()
    {
        using var maps = new MapFixture();
        maps.manager.UseCenterMap = true;
        maps.chart.SetPercentZoom(1);
        var wide = maps.chart.zoom;

        maps.backend.Scroll(1);
        maps.Step();
        var eased = maps.chart.zoom;
        maps.Settle();
        var wideStep = wide - maps.chart.zoom;

        // The first frame moves part of the way; the frames after it finish the notch.
        Assert.InRange(eased, maps.chart.zoom + 0.01f, wide - 0.01f);
        // One notch takes between 15 and 25 percent off the current zoom value. It is measured
        // after Settle, since the value after one frame holds only part of the notch.
        Assert.InRange(wideStep / wide, 0.15f, 0.25f);

        maps.chart.SetPercentZoom(0.05f);
        var close = maps.chart.zoom;
        maps.backend.Scroll(1);
        maps.Settle();
        // A notch of constant size would make this difference equal to wideStep, so asking for
        // less than a fifth shows that the step scales with the zoom.
        Assert.True(close - maps.chart.zoom < wideStep / 5);
    }

    /// <summary>
    /// The chart is centred on 175° E at x = 800, so the cursor at x = 1500 lies beyond the 180°
    /// meridian and the one at x = 300 does not. Both sides must hold their point.
    /// </summary>
    [Theory]
    [InlineData(300f, 700f)]
    [InlineData(1500f, 100f)]
    public void Zooming_with_the_wheel_keeps_the_point_under_the_cursor(float x, float y)
    {
        using var maps = new MapFixture();
        maps.manager.UseCenterMap = false;
        maps.chart.SetCenter(new LatLong(-50, 175));
        maps.chart.SetPercentZoom(0.3f);
        maps.Step();
        var cursor = new Vector2(x, y);
        // Read before the scroll, as this is the place that must still be under the cursor midway
        // and at the end.
        var under = maps.chart.ScreenToLatLong(cursor)!;
        maps.backend.MovePointer(cursor);

        maps.backend.Scroll(3);
        maps.Step(3);
        var midway = maps.chart.ScreenToLatLong(cursor)!;
        maps.Settle();

        // Measured at the final, closest zoom, where a pixel covers the least ground, which makes
        // it a strict allowance for the midway check too.
        var pixel = maps.MetresPerPixel(maps.chart, under);
        // If the notches take the 15 to 25 percent seen in the wheel test, three of them leave at
        // most 0.85³ = 0.61 of the zoom, which brings 0.3 down to about 0.18.
        Assert.True(maps.chart.zoomPercent < 0.2f);
        Assert.InRange(under.DistanceTo(midway), 0, 1.5f * maps.MetresPerPixel(maps.chart, under));
        Assert.InRange(under.DistanceTo(maps.chart.ScreenToLatLong(cursor)!), 0, pixel);
    }

    [Fact]
    public void With_auto_centre_on_zooming_keeps_the_centre()
    {
        using var maps = new MapFixture();
        maps.manager.UseCenterMap = true;
        maps.chart.SetCenter(new LatLong(38.7f, -9.4f));
        // The pointer is far from the middle, so zooming about the cursor would shift the centre
        // and fail the test.
        maps.backend.MovePointer(new Vector2(100, 100));

        maps.backend.Scroll(2);
        maps.Settle();

        Assert.Equal(38.7f, maps.chart.center.Latitude, 3);
        Assert.Equal(-9.4f, maps.chart.center.Longitude, 3);
    }

    [Fact]
    public void The_chart_never_shows_beyond_its_top_edge()
    {
        using var maps = new MapFixture();
        maps.chart.SetPercentZoom(0.4f);

        maps.chart.SetCenter(new LatLong(84, 10));

        // The centre asked for is reported unchanged, while the view is held lower so that the top
        // of the screen stops at the chart's edge, near 85.05° N.
        Assert.Equal(84, maps.chart.center.Latitude);
        Assert.InRange(maps.chart.ScreenToLatLong(new Vector2(800, 900))!.Latitude, 85, 85.06f);
    }

    [Fact]
    public void Framing_bounds_across_180_puts_them_on_screen_on_both_maps()
    {
        using var maps = new MapFixture();
        var bounds = new LatLongBounds(new LatLong(-52, 165), new LatLong(-38, -160));

        maps.manager.SetCenterMap(bounds);
        maps.Step();

        // The bounds run eastwards from 165 to -160, which is 35° wide, so the middle is 165 +
        // 17.5 = 182.5, or -177.5. A plain average of the two longitudes would give 2.5, on the
        // other side of the world.
        Assert.Equal(-177.5f, maps.chart.center.Longitude, 2);
        foreach (var corner in new[] { bounds.SouthWest, bounds.NorthEast, new LatLong(-52, -160), new LatLong(-38, 165) })
        {
            var screen = maps.chart.WorldToScreen(maps.chart.LatLongToCartesian(corner));
            Assert.InRange(screen.X, 0, 1600);
            Assert.InRange(screen.Y, 0, 900);
        }
        maps.ShowGlobe();
        Assert.Equal(-45, maps.globe.center.Latitude, 1);
        Assert.Equal(-177.5f, maps.globe.center.Longitude, 1);
        foreach (var corner in new[] { bounds.SouthWest, bounds.NorthEast })
            Assert.NotNull(maps.globe.ScreenToLatLong(To2(maps.globe.WorldToScreen(maps.globe.LatLongToCartesian(corner)))));
    }

    [Fact]
    public void Framing_the_whole_race_zooms_out_to_the_outer_limit_at_most()
    {
        using var maps = new MapFixture();
        maps.chart.SetPercentZoom(0.01f);

        // Going east from 70° W to 80° W covers 350° of longitude, so the fit has to end at the
        // outer limit.
        maps.manager.SetCenterMap(new LatLongBounds(new LatLong(-60, -70), new LatLong(45, -80)));

        Assert.Equal(maps.chart.maxZoom, maps.chart.zoom, 3);
    }

    [Fact]
    public void A_start_view_asked_for_is_kept_until_auto_centre_is_turned_on()
    {
        using var maps = new MapFixture();
        maps.manager.holdStartView = true;
        maps.chart.SetCenter(new LatLong(-55.8f, -67.3f));
        var race = new LatLongBounds(new LatLong(-60, -70), new LatLong(45, 20));

        maps.manager.SetCenterMap(race);
        Assert.Equal(-55.8f, maps.chart.center.Latitude);

        // Turning auto-centre on through this method also clears holdStartView, which is why the
        // same SetCenterMap call that was ignored above now moves the chart.
        maps.manager.SetUseCenterMap(true);
        maps.manager.SetCenterMap(race);
        Assert.False(maps.manager.holdStartView);
        Assert.Equal(race.GetCenter().Latitude, maps.chart.center.Latitude, 2);
    }

    [Fact]
    public void Switching_to_the_globe_and_back_keeps_centre_and_zoom()
    {
        using var maps = new MapFixture();
        maps.chart.SetCenter(new LatLong(-56, -67.3f));
        maps.chart.SetPercentZoom(0.42f);
        maps.Step();

        maps.manager.ToggleMap();
        maps.Step(3);
        Assert.False(maps.manager.Is2DCurrentActive);
        // The percentage is what carries over between the maps, because their zoom values are in
        // different units.
        Assert.Equal(0.42f, maps.globe.zoomPercent, 3);
        Assert.Equal(-56, maps.globe.center.Latitude, 1);
        Assert.Equal(-67.3f, maps.globe.center.Longitude, 1);

        maps.manager.ToggleMap();
        maps.Step();
        Assert.True(maps.manager.Is2DCurrentActive);
        Assert.Equal(0.42f, maps.chart.zoomPercent, 3);
        Assert.Equal(-56, maps.chart.center.Latitude, 1);
        Assert.Equal(-67.3f, maps.chart.center.Longitude, 1);
    }

    private static Vector2 To2(Vector3 v) => new(v.X, v.Y);
}
