/*
 * Checks LatLongBounds, a box kept as a south-west and a north-east corner, above all where it
 * crosses the 180° meridian and its west edge is numerically greater than its east. Box builds the
 * cases from four edges. Extend changes the box in place and returns it, so calls chain and
 * results are read from the box itself. The constructor tests settle which boxes share their
 * corner objects.
 */
using Orivane.Geo;

namespace Orivane.Tests.Geo;

public class LatLongBoundsTests
{
    private static LatLongBounds Box(float south, float west, float north, float east) =>
        new(new LatLong(south, west), new LatLong(north, east));

    /// <summary>
    /// When west exceeds east a full turn is added: 160 to -170 is -170 - 160 + 360 = 30 wide, with
    /// its centre at 160 + 15 = 175. A centre that falls on the meridian is reported as -180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 10f, 10f, 5f, 5f)]
    [InlineData(-10f, 170f, 10f, -170f, 20f, 20f, 0f, -180f)]
    [InlineData(-10f, 160f, 10f, -170f, 30f, 20f, 0f, 175f)]
    [InlineData(40f, 100f, 50f, -100f, 160f, 10f, 45f, -180f)]
    public void Size_and_centre_count_longitudes_through_180(float south, float west, float north, float east, float width, float height, float centreLatitude, float centreLongitude)
    {
        LatLongBounds box = Box(south, west, north, east);

        Assert.Equal(width, box.GetWidth(), 0.0001f);
        Assert.Equal(height, box.GetHeight(), 0.0001f);
        LatLong centre = box.GetCenter();
        Assert.Equal(centreLatitude, centre.Latitude, 0.0001f);
        Assert.Equal(centreLongitude, centre.Longitude, 0.0001f);
    }

    /// <summary>
    /// 180 and -180 are the same meridian and both lie inside, as do points exactly on a corner.
    /// </summary>
    [Theory]
    [InlineData(0f, 175f, true)]
    [InlineData(0f, -175f, true)]
    [InlineData(0f, 180f, true)]
    [InlineData(0f, -180f, true)]
    [InlineData(10f, 170f, true)]
    [InlineData(-10f, -170f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 169.9f, false)]
    [InlineData(0f, -169.9f, false)]
    [InlineData(10.1f, 175f, false)]
    public void Contains_a_box_across_180_is_inclusive(float latitude, float longitude, bool expected)
    {
        Assert.Equal(expected, Box(-10f, 170f, 10f, -170f).Contains(new LatLong(latitude, longitude)));
    }

    /// <summary>
    /// For a box from 0 to 10, longitude -100 is 100° beyond the west edge but 250° beyond the east
    /// one, so west moves. For 170 the costs are 190 and 160, so east moves. A longitude already
    /// inside moves neither edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 100f, 0f, 100f)]
    [InlineData(0f, 0f, 0f, 10f, -100f, -100f, 10f)]
    [InlineData(0f, 0f, 0f, 10f, -175f, -175f, 10f)]
    [InlineData(0f, 0f, 0f, 10f, 170f, 0f, 170f)]
    [InlineData(0f, 0f, 0f, 10f, 5f, 0f, 10f)]
    [InlineData(0f, 170f, 0f, 175f, -175f, 170f, -175f)]
    [InlineData(0f, 170f, 0f, -170f, -160f, 170f, -160f)]
    [InlineData(0f, 170f, 0f, -170f, 160f, 160f, -170f)]
    [InlineData(0f, 170f, 0f, -170f, 179f, 170f, -170f)]
    public void Extend_moves_the_longitude_edge_with_least_to_travel(float south, float west, float north, float east, float longitude, float expectedWest, float expectedEast)
    {
        LatLongBounds box = Box(south, west, north, east);

        LatLongBounds result = box.Extend(new LatLong(0f, longitude));

        Assert.Same(box, result);
        Assert.Equal(expectedWest, box.SouthWest.Longitude);
        Assert.Equal(expectedEast, box.NorthEast.Longitude);
        Assert.True(box.Contains(new LatLong(0f, longitude)));
    }

    [Fact]
    public void Extend_grows_the_latitudes_and_takes_both_corners_of_a_box()
    {
        LatLongBounds box = Box(0f, 0f, 0f, 10f);

        box.Extend(new LatLong(20f, 5f)).Extend(Box(-30f, 175f, -5f, -175f));

        // North stays at 20 from the point, since the added box reaches only -5, while south drops
        // to -30. The east edge has passed 180, so the width is -175 - 0 + 360 = 185.
        Assert.True(box.Equals(Box(-30f, 0f, 20f, -175f)));
        Assert.Equal(185f, box.GetWidth());
    }

    [Fact]
    public void Corner_constructor_copies_its_arguments()
    {
        var southWest = new LatLong(1f, 2f);
        var box = new LatLongBounds(southWest, new LatLong(3f, 4f));

        // Moving the caller's corner after construction must leave the box where it was.
        southWest.Longitude = -50f;

        Assert.Equal(2f, box.SouthWest.Longitude);
    }

    [Fact]
    public void Copy_constructor_shares_the_corners_both_ways()
    {
        LatLongBounds original = Box(0f, 0f, 10f, 10f);
        var copy = new LatLongBounds(original);

        // Both boxes are extended in turn, and each must show the other's growth. That holds only
        // while Extend writes into the existing corner objects; replacing a corner would separate
        // the two boxes.
        copy.Extend(new LatLong(20f, 30f));
        original.Extend(new LatLong(-5f, -20f));

        Assert.Same(original.SouthWest, copy.SouthWest);
        Assert.True(original.Equals(Box(-5f, -20f, 20f, 30f)));
        Assert.True(copy.Equals(original));
    }

    [Fact]
    public void Default_box_is_the_point_at_the_origin()
    {
        var box = new LatLongBounds();

        Assert.True(box.Equals(Box(0f, 0f, 0f, 0f)));
        Assert.True(box.Contains(new LatLong()));
        // The corners are equal but must be two objects, or moving one edge would move the
        // opposite one too.
        Assert.NotSame(box.SouthWest, box.NorthEast);
    }
}
