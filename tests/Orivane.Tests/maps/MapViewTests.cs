/*
 * These tests check the mathematics of the chart and globe views as plain values, without a scene,
 * frames or input. Chart and Globe build a view with limits, zoom and centre, and each With call
 * yields a further view, so a test can derive several from one. The round trips go from pixel to
 * Earth position to world point and back to the pixel. Others check the zoom limits, the framing
 * of boxes, the turning of the globe and the easing of the zoom.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;

namespace Orivane.Tests.Maps;

/// <summary>The maps' laws as functions of their view values, without a window.</summary>
public class MapViewTests
{
    private static readonly Rect Landscape = new(0, 0, 1600, 900);

    /// <summary>
    /// The widest zoom depends on the screen's shape, so a view with only the pixel rectangle is
    /// made first and its outerZoom becomes the upper limit. The requested zoom is set after that,
    /// because WithZoom keeps it within the limits.
    /// </summary>
    private static ChartView Chart(float lat, float lon, float zoom, Rect? pixels = null)
    {
        var limits = new ChartView { minZoom = 0.05f, pixelRect = pixels ?? Landscape };
        return (limits with { maxZoom = limits.outerZoom }).WithZoom(zoom).WithCenter(new LatLong(lat, lon));
    }

    /// <summary>
    /// Zoom is the field of view in degrees here, from 4 to 45, and the camera stands 3.2 from the
    /// middle of a globe of radius 1.
    /// </summary>
    private static GlobeView Globe(float lat, float lon, float zoom) =>
        new GlobeView { minZoom = 4, maxZoom = 45, cameraDistance = 3.2f, pixelRect = Landscape }
            .WithZoom(zoom).WithCenter(new LatLong(lat, lon));

    /// <summary>
    /// Latitude, longitude and zoom, shared by the chart and globe round trips. They include
    /// centres close to 180 degrees and the chart's closest zoom, 0.05.
    /// </summary>
    public static TheoryData<float, float, float> Centres() => new()
    {
        { 0f, 0f, 40f },
        { 38.7f, -9.4f, 2f },
        { -40f, 179.9f, 5f },
        { 12f, -179.6f, 0.5f },
        { 0f, 180f, 20f },
        { -62f, 100f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Centres))]
    public void A_chart_pixel_comes_back_from_the_earth(float lat, float lon, float zoom)
    {
        var chart = Chart(lat, lon, zoom);
        foreach (var pixel in new Vector2[] { new(800, 450), new(0, 0), new(1600, 900), new(3, 870), new(1210.5f, 77.25f) })
        {
            var geo = chart.ScreenToLatLong(pixel);
            var back = chart.WorldToScreen(ChartCoordinates.LatLongToCartesian(geo));

            // Single-precision world units near the chart's edge are worth a tenth of a pixel at the closest zoom.
            Assert.Equal(pixel.X, back.X, 0.2f);
            Assert.Equal(pixel.Y, back.Y, 0.2f);
        }
    }

    [Theory]
    [MemberData(nameof(Centres))]
    public void A_globe_pixel_comes_back_from_the_earth(float lat, float lon, float zoom)
    {
        // The shared centres reach beyond what this test wants of the globe, so they are clamped:
        // latitude -62 becomes -60 and zoom 0.05 becomes 4.
        var globe = Globe(System.Math.Clamp(lat, -60f, 60f), lon, System.Math.Clamp(zoom, 4f, 45f));
        var middle = Landscape.center;
        Assert.True(globe.center.DistanceTo(globe.ScreenToLatLong(middle)!) < 10f);
        foreach (var offset in new Vector2[] { new(0, 0), new(300, -200), new(-410, 120), new(-5, 300) })
        {
            // The offsets are meant for the widest view and shrink with the zoom. At zoom 4, (300,
            // -200) becomes about (26.7, -17.8).
            var pixel = middle + offset * globe.zoom / 45f;
            var geo = globe.ScreenToLatLong(pixel);

            Assert.NotNull(geo);
            var back = globe.WorldToScreen(GlobeCoordinates.LatLongToCartesian(geo));
            Assert.Equal(pixel.X, back.X, 0.05f);
            Assert.Equal(pixel.Y, back.Y, 0.05f);
            Assert.True(back.Z > 0f);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(799f, 450f)]
    [InlineData(1600f, 450f)]
    [InlineData(800f, 900f)]
    public void Pixels_beside_the_globe_are_no_position(float x, float y)
    {
        // Seen widest, the globe covers only the middle of the screen.
        var globe = Globe(20, -20, 45);
        // Of the four points, only (799, 450) lies within 10 pixels of the middle at (800, 450),
        // so it alone must give a position.
        var onEarth = Vector2.Distance(new Vector2(x, y), Landscape.center) < 10f;

        Assert.Equal(onEarth, globe.ScreenToLatLong(new Vector2(x, y)) is not null);
    }

    [Fact]
    public void A_ray_meets_the_sphere_at_its_nearer_side_or_not_at_all()
    {
        // The ray crosses the unit sphere at x = -1 and x = 1, and the nearer point is wanted. The
        // three null cases are a ray pointing away, one passing at a distance of 1.01, and one
        // starting inside the sphere.
        Assert.Equal(new Vector3(-1, 0, 0), GlobeView.RaySphere(new Vector3(-3, 0, 0), Vector3.UnitX));
        Assert.Null(GlobeView.RaySphere(new Vector3(-3, 0, 0), -Vector3.UnitX));
        Assert.Null(GlobeView.RaySphere(new Vector3(-3, 1.01f, 0), Vector3.UnitX));
        Assert.Null(GlobeView.RaySphere(Vector3.Zero, Vector3.UnitX));
    }

    /// <summary>
    /// The chart is a square reaching 180 units each way and zoom is half the view's height. A 1600
    /// by 900 screen is limited by its width, at 180 * 900 / 1600 = 101.25. A 900 by 1600 screen is
    /// limited by the chart's height, at 180, so its top edge is latitude 85.05.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 0f, 180f)]
    [InlineData(3200, 600, 0f, 180f)]
    [InlineData(900, 1600, 85.05f, 0f)]
    public void The_widest_chart_shows_the_whole_world_a_turn_of_longitude_or_the_chart_height(int width, int height, float edgeLatitude, float edgeLongitude)
    {
        var pixels = new Rect(0, 0, width, height);
        // 1000 is far beyond any limit, so the zoom must come out as maxZoom.
        var chart = Chart(0, 0, 1000f, pixels);
        Assert.Equal(chart.maxZoom, chart.zoom);
        var top = chart.ScreenToLatLong(new Vector2(width / 2f, height));
        var right = chart.ScreenToLatLong(new Vector2(width, height / 2f));

        Assert.True(top.Latitude <= 85.06f && MathF.Abs(right.Longitude) <= 180.01f);
        // A row with edge latitude 0 is a wide screen, where the longitude is checked instead. Its
        // absolute value is used because the edge may read as 180 or -180.
        if (edgeLatitude > 0) Assert.Equal(edgeLatitude, top.Latitude, 0.05f);
        else Assert.Equal(edgeLongitude, MathF.Abs(right.Longitude), 0.05f);
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(84f, 30f)]
    [InlineData(-84f, 10f)]
    [InlineData(-84f, 200f)]
    public void The_chart_camera_never_shows_beyond_the_chart_edge(float lat, float zoom)
    {
        var chart = Chart(lat, 0, zoom);
        // The camera's height on the chart plus or minus the zoom gives the visible edges. Near a
        // pole the camera has to stop short of the centre to keep them inside, yet the centre
        // itself must still report the requested latitude.
        var topEdge = chart.cameraPosition.Z + chart.zoom;
        var bottomEdge = chart.cameraPosition.Z - chart.zoom;

        Assert.InRange(topEdge, -180.001f, 180.001f);
        Assert.InRange(bottomEdge, -180.001f, 180.001f);
        Assert.Equal(lat, chart.center.Latitude);
    }

    /// <summary>
    /// South, west, north and east. In the second box west is greater than east, so it crosses 180
    /// degrees and is 20 degrees wide, not 340.
    /// </summary>
    public static TheoryData<float, float, float, float> Boxes() => new()
    {
        { 40f, -10f, 50f, 5f },
        { -10f, 170f, 10f, -170f },
        { -50f, -60f, 10f, 20f },
        { 45.1f, 3.2f, 45.2f, 3.3f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_framed_box_lies_on_screen_around_the_middle(float south, float west, float north, float east)
    {
        var box = new LatLongBounds(new LatLong(south, west), new LatLong(north, east));
        var limits = Chart(0, 0, 1);
        // The framing zoom is computed from the limits and screen shape alone, so the view it is
        // asked of may have any centre.
        var chart = limits.WithZoom(limits.FramingZoom(box)).WithCenter(box.GetCenter());
        var globeLimits = Globe(0, 0, 45);
        var globe = globeLimits.WithZoom(globeLimits.ZoomToFrame(box)).WithCenter(box.GetCenter());

        foreach (var corner in new[] { box.SouthWest, box.NorthEast, new LatLong(south, east), new LatLong(north, west) })
        {
            var onChart = chart.WorldToScreen(ChartCoordinates.LatLongToCartesian(corner));
            Assert.True(Landscape.Contains(new Vector2(onChart.X, onChart.Y)), $"{corner} at {onChart} on the chart");
            var onGlobe = globe.WorldToScreen(GlobeCoordinates.LatLongToCartesian(corner));
            Assert.True(Landscape.Contains(new Vector2(onGlobe.X, onGlobe.Y)), $"{corner} at {onGlobe} on the globe");
        }
    }

    [Fact]
    public void A_tiny_box_is_framed_no_closer_than_2()
    {
        var box = new LatLongBounds(new LatLong(45.1f, 3.2f), new LatLong(45.2f, 3.3f));

        // The box is only 0.1 degrees wide and high, so fitting it tightly would need a zoom far
        // below 2; the lower bound decides.
        Assert.Equal(2f, Chart(0, 0, 1).FramingZoom(box));
    }

    [Fact]
    public void The_point_under_the_pointer_stays_there_when_the_chart_zooms_about_it()
    {
        var chart = Chart(-45, 178, 8);
        var pointer = new Vector2(1500, 120);
        var grabbed = chart.ScreenToLatLong(pointer);

        var closer = chart.WithZoom(2);
        // The centre is computed from the already zoomed view, since the distance from pointer to
        // centre depends on the zoom. Asking the old view would let the grabbed point slip.
        closer = closer.WithCenter(closer.CenterFor(pointer, grabbed));
        var seen = closer.WorldToScreen(ChartCoordinates.LatLongToCartesian(grabbed));

        Assert.Equal(pointer.X, seen.X, 0.05f);
        Assert.Equal(pointer.Y, seen.Y, 0.05f);
    }

    /// <summary>
    /// The first two rows ask for 90 degrees of pitch and stop at 80. In the third, yaw -10 takes
    /// longitude 175 to 185, which is written as -175; the fourth crosses the other way.
    /// </summary>
    [Theory]
    [InlineData(70f, 0f, 0f, 20f, 80f, 0f)]
    [InlineData(-70f, 0f, 0f, -20f, -80f, 0f)]
    [InlineData(10f, 175f, -10f, 5f, 15f, -175f)]
    [InlineData(0f, -175f, 10f, 0f, 0f, 175f)]
    public void The_globe_turns_within_its_pitch_limits_and_across_180(float lat, float lon, float yaw, float pitch, float toLat, float toLon)
    {
        // Turning the rig eastwards about the vertical brings western longitudes to the centre.
        var turned = Globe(lat, lon, 30).Turned(yaw, pitch, -80f, 80f);

        Assert.Equal(toLat, turned.latitude, 0.001f);
        Assert.Equal(toLon, turned.longitude, 0.001f);
    }

    /// <summary>
    /// Step is the share of the remaining way covered in one frame: from 20 to 10, a quarter gives
    /// 17.5. A step of 2 must land on 20 and not overshoot to 30. From 19.999, a tenth of the way
    /// would give only 19.9991, so a zoom this close has to snap to the target.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 0.5f, 15f)]
    [InlineData(10f, 20f, 2f, 20f)]
    [InlineData(19.999f, 20f, 0.1f, 20f)]
    [InlineData(20f, 10f, 0.25f, 17.5f)]
    public void The_zoom_eases_towards_its_target_and_lands_on_it(float zoom, float target, float step, float expected)
    {
        // The rate is per second, so step * 60 over a sixtieth of a second gives back the step.
        Assert.Equal(expected, ZoomLaw.Eased(zoom, target, rate: step * 60f, deltaTime: 1f / 60f), 0.0001f);
    }
}
