/*
 * Exercises LatLong, a mutable pair of latitude and longitude in degrees, and its great-circle
 * methods, with distances in metres and bearings in degrees clockwise from north. Latitudes are
 * clamped to ±90, whereas a longitude is stored as given, even beyond ±180. GetDestinationTo and
 * Lerp bring the longitudes they compute back to one turn. Many cases straddle 180°, where plain
 * subtraction of longitudes would go the long way round.
 */
using Orivane.Geo;

namespace Orivane.Tests.Geo;

public class LatLongTests
{
    [Theory]
    [InlineData(95f, 10f, 90f, 10f)]
    [InlineData(-100f, 0f, -90f, 0f)]
    [InlineData(45f, 200f, 45f, 200f)]
    [InlineData(-33.5f, -540.25f, -33.5f, -540.25f)]
    public void Constructor_clamps_the_latitude_and_keeps_the_longitude(float latitude, float longitude, float expectedLatitude, float expectedLongitude)
    {
        var point = new LatLong(latitude, longitude);

        Assert.Equal(expectedLatitude, point.Latitude);
        Assert.Equal(expectedLongitude, point.Longitude);
    }

    [Fact]
    public void Latitude_setter_clamps_and_the_copy_is_independent()
    {
        var original = new LatLong(10f, 20f);
        var copy = new LatLong(original);

        // Writing to the copy tests two things at once: the setter clamps like the constructor,
        // and the original keeps its values.
        copy.Latitude = -100f;
        copy.Longitude = 200f;

        Assert.Equal(-90f, copy.Latitude);
        Assert.Equal(200f, copy.Longitude);
        Assert.True(original.Equals(new LatLong(10f, 20f)));
    }

    /// <summary>
    /// One degree of a great circle on a sphere of radius 6,371,000 m is 111,195 m, and half the
    /// circumference is 20,015,087 m. 179.5 and -179.5 are therefore 1° apart, not 359°. The
    /// antipodal rows get a wide tolerance because single precision is ill conditioned there.
    /// </summary>
    [Theory]
    [InlineData(12f, 34f, 12f, 34f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 111195f, 1f)]
    [InlineData(0f, 179.5f, 0f, -179.5f, 111195f, 1f)]
    [InlineData(0f, 0f, 0f, 180f, 20015087f, 300f)]
    [InlineData(90f, 0f, -90f, 0f, 20015087f, 300f)]
    [InlineData(60f, 0f, 60f, 360f, 0f, 1f)]
    public void DistanceTo_is_the_great_circle_distance(float lat1, float lon1, float lat2, float lon2, float expected, float tolerance)
    {
        float distance = new LatLong(lat1, lon1).DistanceTo(new LatLong(lat2, lon2));

        Assert.InRange(distance, expected - tolerance, expected + tolerance);
    }

    /// <summary>
    /// West reads 270, not -90. From 179.5 to -179.5 the short way is east, so the bearing is 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 0f, -1f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, -1f, 270f)]
    [InlineData(0f, 179.5f, 0f, -179.5f, 90f)]
    [InlineData(0f, -179.5f, 0f, 179.5f, 270f)]
    [InlineData(45f, 10f, 50f, 10f, 0f)]
    public void BearingTo_runs_clockwise_from_north_in_0_to_360(float lat1, float lon1, float lat2, float lon2, float expected)
    {
        float bearing = new LatLong(lat1, lon1).BearingTo(new LatLong(lat2, lon2));

        Assert.Equal(expected, bearing, 0.01f);
    }

    /// <summary>
    /// 2,223,900 m is 20°, so 170 + 20 = 190 comes back as -170. Going 2° north from latitude 89
    /// passes over the pole and ends at 89 on the opposite meridian.
    /// </summary>
    [Theory]
    [InlineData(0f, 179.5f, 90f, 111195f, 0f, -179.5f)]
    [InlineData(0f, -179.5f, 270f, 111195f, 0f, 179.5f)]
    [InlineData(0f, 170f, 90f, 2223900f, 0f, -170f)]
    [InlineData(0f, 0f, 0f, 1111950f, 10f, 0f)]
    [InlineData(89f, 0f, 0f, 222390f, 89f, -180f)]
    [InlineData(10f, 0f, 180f, 0f, 10f, 0f)]
    public void GetDestinationTo_normalises_the_longitude_across_180(float latitude, float longitude, float azimuth, float distance, float expectedLatitude, float expectedLongitude)
    {
        LatLong destination = new LatLong(latitude, longitude).GetDestinationTo(azimuth, distance);

        Assert.Equal(expectedLatitude, destination.Latitude, 0.001f);
        Assert.Equal(expectedLongitude, destination.Longitude, 0.001f);
        // The range is half open: a destination on the meridian is given as -180, never as 180.
        Assert.InRange(destination.Longitude, -180f, 179.99999f);
    }

    [Fact]
    public void GetDestinationsTo_places_points_every_step_on_one_great_circle()
    {
        var start = new LatLong(-40f, 170f);
        LatLong end = start.GetDestinationTo(120f, 250000f);

        // With the end 250 km away and steps of 100 km, points fall at 100 and 200 km, followed by
        // the end. The start is not in the list.
        List<LatLong> points = start.GetDestinationsTo(end, 100000f, true);

        Assert.Equal(3, points.Count);
        Assert.Equal(100000f, start.DistanceTo(points[0]), 1f);
        Assert.Equal(200000f, start.DistanceTo(points[1]), 1f);
        // Equal bearings from the start show that the point lies on the same great circle as the
        // end.
        Assert.Equal(start.BearingTo(end), start.BearingTo(points[1]), 0.01f);
        // The end is added as the caller's own object, so changing it later also changes the last
        // point.
        Assert.Same(end, points[2]);
    }

    [Fact]
    public void GetDestinationsTo_stops_short_of_a_step_that_lands_on_the_end()
    {
        var start = new LatLong(10f, 20f);
        var end = new LatLong(12f, 21f);
        float total = start.DistanceTo(end);

        // The second step would land on the end itself. It must not appear as an intermediate
        // point, since with includeEnd it would then be there twice.
        List<LatLong> points = start.GetDestinationsTo(end, total / 2f, false);

        Assert.Single(points);
        Assert.Equal(total / 2f, start.DistanceTo(points[0]), 1f);
    }

    /// <summary>
    /// The points are about 249 km apart, so a step of 300 km overshoots at once. Zero, negative
    /// and NaN steps could never advance to the end, so they give no intermediate points instead of
    /// looping.
    /// </summary>
    [Theory]
    [InlineData(300000f, true, 1)]
    [InlineData(300000f, false, 0)]
    [InlineData(0f, true, 1)]
    [InlineData(-5f, false, 0)]
    [InlineData(float.NaN, true, 1)]
    public void GetDestinationsTo_with_a_step_beyond_the_end_or_not_positive_gives_at_most_the_end(float step, bool includeEnd, int expectedCount)
    {
        var start = new LatLong(0f, 179f);
        var end = new LatLong(1f, -179f);

        List<LatLong> points = start.GetDestinationsTo(end, step, includeEnd);

        Assert.Equal(expectedCount, points.Count);
        Assert.All(points, p => Assert.Same(end, p));
    }

    /// <summary>
    /// The longitude difference is reduced to the shorter way before t is applied. From 0 to 180.4
    /// it becomes -179.6, half of which is -89.8; from 190 to -160 it is +10, giving 195, or -165.
    /// 10 and 730 are two whole turns apart, so nothing moves. A t outside 0 to 1 is clamped to the
    /// nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 170f, 0f, -170f, 0.5f, -180f)]
    [InlineData(0f, -170f, 0f, 170f, 0.5f, -180f)]
    [InlineData(0f, 179f, 0f, -179f, 0.25f, 179.5f)]
    [InlineData(0f, 10f, 0f, 20f, 2f, 20f)]
    [InlineData(0f, 10f, 0f, 20f, -1f, 10f)]
    [InlineData(0f, 0f, 0f, 180.4f, 0.5f, -89.8f)]
    [InlineData(0f, 190f, 0f, -160f, 0.5f, -165f)]
    [InlineData(0f, 10f, 0f, 730f, 0.5f, 10f)]
    public void Lerp_takes_the_short_way_round_in_longitude(float lat1, float lon1, float lat2, float lon2, float t, float expectedLongitude)
    {
        LatLong result = LatLong.Lerp(new LatLong(lat1, lon1), new LatLong(lat2, lon2), t);

        Assert.Equal(expectedLongitude, result.Longitude, 0.0001f);
    }

    [Fact]
    public void Lerp_interpolates_the_latitude_and_keeps_full_precision_between_close_fixes()
    {
        var a = new LatLong(-47.123456f, 100.123456f);
        var b = new LatLong(-47.123446f, 100.123466f);

        LatLong middle = LatLong.Lerp(a, b, 0.5f);

        // Within one unit of the last place: no detour through a larger number on the way.
        Assert.Equal(((double)a.Latitude + b.Latitude) / 2, middle.Latitude, 0.000004);
        // Floats near 100 are about 0.0000076 apart, but above 256 they are about 0.00003 apart,
        // so adding 360 on the way would lose the digits checked here.
        Assert.Equal(((double)a.Longitude + b.Longitude) / 2, middle.Longitude, 0.000008);
    }

    [Fact]
    public void Equals_is_exact()
    {
        var point = new LatLong(1f, 2f);

        Assert.True(point.Equals(new LatLong(1f, 2f)));
        // 2.0000002f is the next float above 2, so even the smallest possible difference counts as
        // unequal.
        Assert.False(point.Equals(new LatLong(1f, 2.0000002f)));
        Assert.False(point.Equals(null));
    }

    [Fact]
    public void Text_forms()
    {
        var point = new LatLong(1.5f, -2.25f);

        Assert.Equal("LatLong(1.5, -2.25)", point.ToString());
        // The axes swap: longitude becomes X and latitude Y, while the text form puts latitude
        // first.
        Assert.Equal(new System.Numerics.Vector2(-2.25f, 1.5f), point.ToVector2());
    }

    /// <summary>
    /// The sign is carried by the hemisphere letter, not the number. Zero takes S and W here,
    /// whereas ToDegreesMinutes gives it N and E.
    /// </summary>
    [Theory]
    [InlineData(-33.5f, 0f, "33°30'00\"S | 00°00'00\"W")]
    [InlineData(47.25f, 10.5f, "47°15'00\"N | 10°30'00\"E")]
    [InlineData(0f, -179.75f, "00°00'00\"S | 179°45'00\"W")]
    public void ToDMS_gives_both_coordinates_with_their_hemispheres(float latitude, float longitude, string expected)
    {
        Assert.Equal(expected, new LatLong(latitude, longitude).ToDMS());
    }

    /// <summary>
    /// Minutes are the fraction times 60 to one decimal: 0.705 × 60 = 42.3. Latitude degrees are
    /// padded to two digits and longitude degrees to three, and the caller supplies the decimal
    /// separator.
    /// </summary>
    [Theory]
    [InlineData(38.705f, -9.1417f, ".", "38°42.3'N 009°08.5'W")]
    [InlineData(-45.9995f, 179.9999f, ".", "46°00.0'S 180°00.0'E")] // 59.97' rounds up into the next degree
    [InlineData(0f, 0f, ",", "00°00,0'N 000°00,0'E")]
    public void Degrees_and_minutes_read_as_on_a_chart_plotter_and_never_show_sixty_minutes(float latitude, float longitude, string separator, string expected)
    {
        Assert.Equal(expected, new LatLong(latitude, longitude).ToDegreesMinutes(separator));
    }
}
