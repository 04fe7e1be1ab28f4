/*
 * Drives the ruler as a user would, by moving and pressing a simulated pointer and stepping
 * frames, and checks its end points, labels and line. The constructor builds the scene around the
 * map fixture, with a polyline manager, a line template and a ruler drawn on each chart copy and
 * on the globe, then switches the ruler on. Tests of the labels alone set start and end themselves
 * and call ComputePath, without the pointer.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Overlays;
using Orivane.Tests.Maps;

namespace Orivane.Tests.Overlays;

public sealed class RulerTests : IDisposable
{
    private readonly MapFixture _maps = new();
    private readonly Ruler _ruler;

    public RulerTests()
    {
        new SceneObject("Polylines").AddComponent<PolylineManager>().maps = _maps.manager;
        SceneObject template = PolylineManager.CreateTemplate("RulerLine", null)!;
        var holder = new SceneObject("Ruler");
        // The ruler wakes only once its maps, model and instances are set.
        holder.SetActive(false);
        _ruler = holder.AddComponent<Ruler>();
        _ruler.maps = _maps.manager;
        _ruler.model = template;
        // The order matters to the tests: the two chart copies come first and the globe last, at
        // index 2.
        _ruler.instances = [.. _maps.chart.chartCopies, SceneObject.FindIncludingInactive("Earth")!.transform];
        _ruler.color = new Color(1f, 0.8f, 0.2f);
        holder.SetActive(true);
        _maps.manager.RulerActive = true;
        _maps.Step();
    }

    public void Dispose() => _maps.Dispose();

    /// <summary>
    /// DistanceTo gives metres, and despite its name the factor yields nautical miles: 100 km
    /// becomes 54.0. The explicit number format keeps the text independent of the machine's
    /// culture.
    /// </summary>
    private static string Expected(LatLong a, LatLong b) =>
        (a.DistanceTo(b) / 1000f * Orivane.Geo.Geo.KmToMiles).ToString("n1", new System.Globalization.NumberFormatInfo { NumberGroupSeparator = " ", NumberDecimalSeparator = "." }) + " nm";

    [Fact]
    public void The_line_has_a_chart_instance_per_copy_and_a_globe_instance()
    {
        GeoPolyline line = _ruler.polyline!;

        Assert.Equal(3, line.PolylineInstances.Count);
        // The material's _Mode is 0 for the two chart instances and 1 for the globe.
        Assert.Equal(new[] { 0f, 0f, 1f }, line.PolylineInstances.Select(i => i.renderer.material!.GetFloat("_Mode")));
        Assert.Equal(8, line.PolylineInstances[2].renderer.sceneObject.layer);
        Assert.All(line.PolylineInstances, i => Assert.InRange(i.renderer.material!.GetFloat("_ZoomPercent"), 0f, 1f));
    }

    [Fact]
    public void Dragging_measures_the_great_circle_distance_between_the_pointer_positions()
    {
        Vector2 from = _maps.screenCenter;
        Vector2 to = from + new Vector2(300f, -200f);
        // Each pointer change gets its own step, so the ruler sees the move, the press and the
        // drag in separate frames.
        _maps.backend.MovePointer(from);
        _maps.Step();
        _maps.backend.SetButton(0, true);
        _maps.Step();
        _maps.backend.MovePointer(to);
        _maps.Step();

        LatLong a = _maps.chart.ScreenToLatLong(from)!;
        LatLong b = _maps.chart.ScreenToLatLong(to)!;
        Assert.True(_ruler.startEditing && _ruler.panelVisible);
        // The limits are in metres.
        Assert.True(_ruler.start.DistanceTo(a) < 1f && _ruler.end.DistanceTo(b) < 1f);
        Assert.Equal(Expected(_ruler.start, _ruler.end), _ruler.nmText);
        Assert.Equal(to, _ruler.panelPosition);
        PolylineMesh line = _ruler.polyline!.FullDetail();
        // One point every 50 km along the great circle.
        int expectedSegments = (int)MathF.Ceiling(a.DistanceTo(b) / _ruler.distanceBetweenPoints);
        // The last stretch may be shorter than the spacing, hence the ceiling; one extra segment
        // is allowed for rounding.
        Assert.InRange(line.quadCount, expectedSegments, expectedSegments + 1);
        // The line's points are kept as longitude in x and latitude in z, not as chart positions.
        Assert.Equal(line.vertices[0], new Vector3(_ruler.start.Longitude, 0f, _ruler.start.Latitude));

        _maps.backend.SetButton(0, false);
        _maps.Step();
        // Moving back after the release shows that the end no longer follows the pointer.
        _maps.backend.MovePointer(from);
        _maps.Step();

        // Released, the measure stays where it was, its label by its end.
        Assert.False(_ruler.startEditing);
        Assert.True(_ruler.panelVisible);
        Assert.True(_ruler.end.DistanceTo(b) < 1f);
        Assert.True(Vector2.Distance(to, _ruler.panelPosition) < 1f);
        Assert.Equal(expectedSegments, _ruler.polyline!.FullDetail().quadCount, 1f);
    }

    /// <summary>
    /// Press and release fall in separate frames at one position, so this reads as a click and not
    /// as a drag.
    /// </summary>
    private void Click(Vector2 at)
    {
        _maps.backend.MovePointer(at);
        _maps.Step();
        _maps.backend.SetButton(0, true);
        _maps.Step();
        _maps.backend.SetButton(0, false);
        _maps.Step();
    }

    [Fact]
    public void Two_clicks_measure_and_the_measure_stays_until_the_next_one_or_the_switch_goes_off()
    {
        Vector2 from = _maps.screenCenter;
        Vector2 to = from + new Vector2(-250f, 180f);
        Click(from);
        // Stops 40 pixels short of the target with the button up: after a first click the measure
        // stays open without being held.
        _maps.backend.MovePointer(to - new Vector2(40f, 0f));
        _maps.Step();
        Assert.True(_ruler.startEditing);
        Click(to);
        // Moves away after the second click, which must leave the end at the clicked point.
        _maps.backend.MovePointer(from + new Vector2(100f, 100f));
        _maps.Step();

        LatLong a = _maps.chart.ScreenToLatLong(from)!;
        LatLong b = _maps.chart.ScreenToLatLong(to)!;
        Assert.False(_ruler.startEditing);
        Assert.True(_ruler.start.DistanceTo(a) < 1f && _ruler.end.DistanceTo(b) < 1f);
        Assert.Equal(Expected(a, b), _ruler.nmText);

        // The next click starts a new measure from where it falls.
        Vector2 next = from + new Vector2(100f, 100f);
        Click(next);
        Assert.True(_ruler.startEditing);
        Assert.True(_ruler.start.DistanceTo(_maps.chart.ScreenToLatLong(next)!) < 1f);

        // Switching the ruler off hides the panel and empties the meshes, but the line's instances
        // remain.
        _ruler.sceneObject.SetActive(false);
        Assert.False(_ruler.panelVisible);
        Assert.All(_ruler.polyline!.PolylineInstances, i => Assert.Equal(0, i.renderer.mesh!.vertexCount));
    }

    /// <summary>
    /// Bearings are padded to three digits and run clockwise from north, so due west is 270° and
    /// not −90°.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "000°")]
    [InlineData(1f, 1f, "045°")]
    [InlineData(-1f, 0f, "270°")]
    [InlineData(0f, -1f, "180°")]
    public void The_label_gives_the_initial_bearing(float east, float north, string bearing)
    {
        _ruler.start = new LatLong(0f, 0f);
        // Latitude comes first in LatLong, so north precedes east.
        _ruler.end = new LatLong(north, east);

        _ruler.ComputePath();

        Assert.Equal(bearing, _ruler.bearingText);
    }

    [Fact]
    public void A_press_without_moving_shows_zero_over_a_zero_length_line()
    {
        _maps.backend.MovePointer(_maps.screenCenter);
        _maps.Step();
        _maps.backend.SetButton(0, true);
        _maps.Step();

        Assert.Equal("0.0 nm", _ruler.nmText);
        // Start and end coincide, yet the line still holds both points and so one quad of zero
        // length.
        Assert.Equal(1, _ruler.polyline!.FullDetail().quadCount);
    }

    /// <summary>
    /// A nautical mile is 1852 m: 100000 / 1852 is 53.996, shown as 54.0, and 2500000 / 1852 is
    /// 1349.89, shown as 1 349.9.
    /// </summary>
    [Theory]
    [InlineData(100000f, "54.0 nm")]
    [InlineData(2500000f, "1 349.9 nm")]
    public void The_label_gives_nautical_miles_with_a_blank_between_thousands(float metres, string text)
    {
        _ruler.start = new LatLong(10f, -30f);
        _ruler.end = _ruler.start.GetDestinationTo(45f, metres);

        _ruler.ComputePath();

        Assert.Equal(text, _ruler.nmText);
        Assert.Equal(Expected(_ruler.start, _ruler.end), text);
    }

    [Fact]
    public void Off_the_globe_the_measure_keeps_its_last_state()
    {
        _maps.ShowGlobe();
        _maps.Settle();
        _maps.backend.MovePointer(_maps.screenCenter);
        _maps.Step();
        _maps.backend.SetButton(0, true);
        _maps.Step();
        _maps.backend.MovePointer(_maps.screenCenter + new Vector2(40f, 30f));
        _maps.Step();
        LatLong end = _ruler.end;
        string text = _ruler.nmText;

        // This close to the screen's corner the pointer misses the globe while the button is still
        // down.
        _maps.backend.MovePointer(new Vector2(2f, 2f));
        _maps.Step();

        // The same object, not just an equal position: the end is not assigned anew.
        Assert.Same(end, _ruler.end);
        Assert.Equal(text, _ruler.nmText);
        // Makes sure there was a real measure to keep; otherwise unchanged zeros would pass as
        // well.
        Assert.NotEqual("0.0 nm", text);
    }

    [Fact]
    public void The_map_zoom_reaches_the_ruler_line_every_frame()
    {
        _maps.manager.Zoom(0.2f);
        _maps.Settle();

        float zoom = _maps.manager.CurrentMap.zoomPercent;
        // Compared without a tolerance, as the map's value is expected to reach each material
        // unchanged.
        Assert.All(_ruler.polyline!.PolylineInstances, i => Assert.Equal(zoom, i.renderer.material!.GetFloat("_ZoomPercent")));
    }
}
