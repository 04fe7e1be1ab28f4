/*
 * These tests check that the maps convert between screen pixels, world points and geographic
 * positions consistently, on the flat chart and on the globe. Each one builds a MapFixture, sets
 * zoom and centre on a map, and compares positions sent through its conversion methods. Tolerances
 * are mostly given in pixels of the current view, through MetresPerPixel, so they tighten as the
 * view gets closer. Several cases sit on or near 180 degrees, where longitudes jump sign.
 */
using System.Numerics;
using Orivane.Geo;
using Orivane.Maps;

namespace Orivane.Tests.Maps;

public class MapConversionTests
{
    /// <summary>
    /// The product of 2 maps, 6 centres and 3 zooms gives 36 cases. Four of the centres lie at or
    /// close to 180 degrees or far south.
    /// </summary>
    public static TheoryData<bool, float, float, float> Views()
    {
        var data = new TheoryData<bool, float, float, float>();
        foreach (var globe in new[] { false, true })
            foreach (var (lat, lon) in new[] { (0f, 0f), (38.7f, -9.4f), (-56f, -67.3f), (-40f, 179.9f), (12f, -179.6f), (0f, 180f) })
                foreach (var percent in new[] { 1f, 0.3f, 0.01f })
                    data.Add(globe, lat, lon, percent);
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_point_comes_back_from_the_screen_within_a_pixel(bool globe, float lat, float lon, float percent)
    {
        using var maps = new MapFixture();
        if (globe) maps.ShowGlobe();
        var map = maps.manager.currentMap;
        map.SetPercentZoom(percent);
        map.SetCenter(new LatLong(lat, lon));
        maps.Step();
        var pixel = maps.MetresPerPixel(map, map.center);

        // Points spread over the view, on both sides of 180° when the view reaches it.
        var span = globe ? map.zoom * 0.2f : map.zoom * 0.5f;
        foreach (var (dLat, dLon) in new[] { (0f, 0f), (0.5f, 0.9f), (-0.4f, -0.8f), (0.3f, -0.2f) })
        {
            // Degrees of longitude get shorter towards the poles, so the eastward offset is
            // divided by the cosine of the latitude. At 56 degrees south, 0.9 * span becomes about
            // 1.6 * span. The floor of 0.3 limits the widening, and the latitude stays within 80
            // degrees.
            var p = new LatLong(
                System.Math.Clamp(lat + dLat * span, -80f, 80f),
                LatLong.NormalizeLongitude(lon + dLon * span / MathF.Max(MathF.Cos(lat * Constants.DegToRad), 0.3f)));
            var screen = map.WorldToScreen(map.LatLongToCartesian(p));
            Assert.InRange(screen.X, 0, maps.backend.screenWidth);
            Assert.InRange(screen.Y, 0, maps.backend.screenHeight);

            var back = map.ScreenToLatLong(new Vector2(screen.X, screen.Y));

            Assert.NotNull(back);
            Assert.True(p.DistanceTo(back) <= pixel, $"{p} came back as {back}, {p.DistanceTo(back):F0} m for a pixel of {pixel:F0} m");
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, 179.99f)]
    [InlineData(-30f, -179.99f)]
    [InlineData(10f, 190f)]
    public void The_chart_centre_is_at_the_middle_of_the_screen(float lat, float lon)
    {
        using var maps = new MapFixture();
        maps.chart.SetPercentZoom(0.2f);

        maps.chart.SetCenter(new LatLong(lat, lon));
        // No frame is stepped after SetCenter, so the conversion has to reflect the new centre at
        // once.
        var seen = maps.chart.ScreenToLatLong(maps.screenCenter)!;

        Assert.Equal(lat, seen.Latitude, 0.01f);
        // Both sides are normalised because equal meridians can be written differently: 190 and
        // -170 are the same place.
        Assert.Equal(LatLong.NormalizeLongitude(lon), LatLong.NormalizeLongitude(seen.Longitude), 0.01f);
    }

    [Fact]
    public void The_chart_has_no_seam_at_180()
    {
        using var maps = new MapFixture();
        maps.chart.SetPercentZoom(0.1f);
        maps.chart.SetCenter(new LatLong(-45, 180));
        var left = maps.chart.ScreenToLatLong(maps.screenCenter - new Vector2(1, 0))!;
        var right = maps.chart.ScreenToLatLong(maps.screenCenter + new Vector2(1, 0))!;

        // Two pixels apart on the screen are two pixels apart on the Earth, across the meridian.
        var pixel = maps.MetresPerPixel(maps.chart, maps.chart.center);
        // The distance is taken over the Earth, so the sign change of the longitude does not
        // matter here. A seam would show as a gap far from two pixels.
        Assert.InRange(left.DistanceTo(right), 1.9f * pixel, 2.1f * pixel);
        Assert.True(left.Longitude > 179 && right.Longitude < -179);
    }

    [Fact]
    public void Screen_points_beside_the_globe_are_no_position()
    {
        using var maps = new MapFixture();
        maps.ShowGlobe();
        maps.globe.SetPercentZoom(1);
        maps.Step();

        // At the widest zoom the globe leaves the corners of the screen empty, so a pixel there
        // has no position, while the middle always hits it.
        Assert.Null(maps.globe.ScreenToLatLong(new Vector2(5, 5)));
        Assert.NotNull(maps.globe.ScreenToLatLong(maps.screenCenter));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 90f)]
    [InlineData(-60f, -170f)]
    public void The_globe_rig_looks_at_its_centre(float lat, float lon)
    {
        using var maps = new MapFixture();
        maps.ShowGlobe();

        maps.globe.SetCenter(new LatLong(lat, lon));
        maps.Step();

        Assert.Equal(lat, maps.globe.center.Latitude, 0.05f);
        Assert.Equal(lon, maps.globe.center.Longitude, 0.05f);
    }

    [Fact]
    public void Boat_models_point_their_bow_along_the_heading()
    {
        using var maps = new MapFixture();
        // Bows are local +x; on the chart north is +z and east +x.
        var east = Vector3.Transform(Vector3.UnitX, maps.chart.giveOrientationByHeading(Vector3.Zero, 90));
        // Heading 90 leaves the bow on +x, while heading 0 has to turn it from +x to +z.
        var north = Vector3.Transform(Vector3.UnitX, maps.chart.giveOrientationByHeading(Vector3.Zero, 0));

        Assert.Equal(1, east.X, 4);
        Assert.Equal(1, north.Z, 4);
    }
}
