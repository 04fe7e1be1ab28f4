/*
 * Checks four ways of placing a LatLong: the Mercator and plate carrée projections onto a plane,
 * the chart's flat 3D coordinates and the unit globe. Known points fix the axes, units and poles,
 * and seeded random round trips bound the loss of precision. The flat forms hand an unwrapped
 * longitude back unchanged, while the globe can return it only to within whole turns.
 */
using System.Numerics;
using Orivane.Geo;

namespace Orivane.Tests.Geo;

public class ProjectionTests
{
    private static readonly MercatorProjection Mercator = new();

    /// <summary>
    /// Y is ln(tan(45° + latitude / 2)): at 45° that is ln 2.41421 = 0.881374, and at 85.0511° it
    /// reaches π. X stays in degrees, so the two axes have different units.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(85.0511f, 3.14159f)]
    [InlineData(-85.0511f, -3.14159f)]
    [InlineData(45f, 0.881374f)]
    public void Mercator_northing_is_in_radians_of_a_unit_sphere(float latitude, float expectedY)
    {
        Vector2 projected = Mercator.Project(new LatLong(latitude, 12.5f));

        Assert.Equal(expectedY, projected.Y, 0.0001f);
        Assert.Equal(12.5f, projected.X);
    }

    /// <summary>
    /// Infinity must also survive the way back, where it returns to ±90.
    /// </summary>
    [Theory]
    [InlineData(90f, float.PositiveInfinity)]
    [InlineData(-90f, float.NegativeInfinity)]
    public void Mercator_puts_the_poles_at_infinity_not_NaN(float latitude, float expectedY)
    {
        Vector2 projected = Mercator.Project(new LatLong(latitude, 0f));

        Assert.Equal(expectedY, projected.Y);
        Assert.Equal(latitude, Mercator.Unproject(projected).Latitude, 0.0001f);
    }

    /// <summary>
    /// A northing of a million is far beyond what an exponential can hold in floating point, yet it
    /// must still settle at the pole.
    /// </summary>
    [Fact]
    public void Mercator_unproject_clamps_beyond_the_poles()
    {
        Assert.Equal(90f, Mercator.Unproject(new Vector2(0f, 1e6f)).Latitude, 0.0001f);
        Assert.Equal(-90f, Mercator.Unproject(new Vector2(0f, -1e6f)).Latitude, 0.0001f);
    }

    [Fact]
    public void Mercator_and_chart_round_trips_keep_the_latitude_and_the_unwrapped_longitude()
    {
        var random = new Random(85);
        for (int i = 0; i < 5000; i++)
        {
            // Longitudes cover one and a half turns either way, to show that neither conversion
            // wraps them.
            var point = new LatLong((float)(random.NextDouble() * 170.0 - 85.0), (float)(random.NextDouble() * 1080.0 - 540.0));

            LatLong projected = Mercator.Unproject(Mercator.Project(point));
            LatLong charted = ChartCoordinates.CartesianToLatLong(ChartCoordinates.LatLongToCartesian(point));

            // About two metres: the last place of a single-precision arctangent, times 2 · 57.3.
            Assert.Equal(point.Latitude, projected.Latitude, 0.00003f);
            Assert.Equal(point.Latitude, charted.Latitude, 0.00003f);
            // Longitude is compared exactly because it is passed through without arithmetic that
            // could round it; only latitude needs a tolerance.
            Assert.Equal(point.Longitude, projected.Longitude);
            Assert.Equal(point.Longitude, charted.Longitude);
        }
    }

    [Fact]
    public void Plate_carree_swaps_the_axes_both_ways()
    {
        var projection = new LatLongProjection();

        Assert.Equal(new Vector2(190f, -12f), projection.Project(new LatLong(-12f, 190f)));
        // Latitude -95 comes back as -90, because a LatLong clamps it.
        Assert.True(projection.Unproject(new Vector2(190f, -95f)).Equals(new LatLong(-90f, 190f)));
    }

    /// <summary>
    /// Z is the Mercator northing times 180 / π, in the same units as X: at 85.0511° the northing π
    /// becomes 180, so one turn of the chart is square.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(85.0511f, 10f, 10f, 180f)]
    [InlineData(-85.0511f, -190f, -190f, -180f)]
    public void Chart_places_longitude_on_x_and_scaled_northing_on_z(float latitude, float longitude, float x, float z)
    {
        Vector3 position = ChartCoordinates.LatLongToCartesian(new LatLong(latitude, longitude));

        Assert.Equal(x, position.X);
        Assert.Equal(0f, position.Y);
        Assert.Equal(z, position.Z, 0.01f);
        // Height above the chart must not affect the position read back, so 10 is added to Y.
        Assert.Equal(latitude, ChartCoordinates.CartesianToLatLong(position + new Vector3(0f, 10f, 0f)).Latitude, 0.0001f);
    }

    /// <summary>
    /// Values from zero up lose 180 and negative ones gain it, which keeps the result within ±180:
    /// 10 gives -170 and -10 gives 170.
    /// </summary>
    [Theory]
    [InlineData(10f, -170f)]
    [InlineData(-10f, 170f)]
    [InlineData(0f, -180f)]
    [InlineData(179.5f, -0.5f)]
    [InlineData(-180f, 0f)]
    public void Chart_camera_works_half_a_turn_away(float x, float shifted)
    {
        Assert.Equal(shifted, ChartCoordinates.ShiftHalfTurn(x));
        if (x > -180f && x < 180f)
        {
            // Floats near 180 are about 0.000015 apart, so shifting there and back can lose the
            // last digits of a small x.
            Assert.Equal(x, ChartCoordinates.ShiftHalfTurn(ChartCoordinates.ShiftHalfTurn(x)), 0.00002f);
        }
    }

    /// <summary>
    /// Y points to the north pole, X to longitude 0 and Z to 90° east. At the poles the longitude
    /// of 37 has no effect, since the cosine of the latitude is zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 0f, 1f)]
    [InlineData(0f, -90f, 0f, 0f, -1f)]
    [InlineData(0f, 180f, -1f, 0f, 0f)]
    [InlineData(90f, 37f, 0f, 1f, 0f)]
    [InlineData(-90f, 37f, 0f, -1f, 0f)]
    public void Globe_axes(float latitude, float longitude, float x, float y, float z)
    {
        Vector3 position = GlobeCoordinates.LatLongToCartesian(new LatLong(latitude, longitude));

        Assert.Equal(x, position.X, 0.000001f);
        Assert.Equal(y, position.Y, 0.000001f);
        Assert.Equal(z, position.Z, 0.000001f);
    }

    /// <summary>
    /// Only the direction counts, not the length: an arcsine of the raw 0.7072 would give about
    /// 45.008°, and one of 1.0000001 would be NaN. The zero vector gives latitude and longitude 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, 0f, 180f)]
    [InlineData(0f, 1.0000001f, 0f, 90f, 0f)]
    [InlineData(0.7072f, 0.7072f, 0f, 45f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void Globe_world_to_geographic(float x, float y, float z, float latitude, float longitude)
    {
        LatLong point = GlobeCoordinates.CartesianToLatLong(new Vector3(x, y, z));

        Assert.Equal(latitude, point.Latitude, 0.0001f);
        Assert.Equal(longitude, point.Longitude, 0.0001f);
    }

    [Fact]
    public void Globe_round_trip_gives_the_point_back_on_one_turn()
    {
        var random = new Random(3);
        for (int i = 0; i < 5000; i++)
        {
            // The arcsine of a uniform value spreads points evenly over the sphere's area; uniform
            // latitudes would crowd them at the poles.
            float latitude = (float)(System.Math.Asin(random.NextDouble() * 2.0 - 1.0) * 180.0 / System.Math.PI);
            float longitude = (float)(random.NextDouble() * 1080.0 - 540.0);

            Vector3 position = GlobeCoordinates.LatLongToCartesian(new LatLong(latitude, longitude));
            LatLong back = GlobeCoordinates.CartesianToLatLong(position);

            Assert.Equal(1f, position.Length(), 0.000001f);
            Assert.Equal(latitude, back.Latitude, 0.00002f);
            // On the globe 190 comes back as -170; near the poles the longitude barely matters.
            double turns = (back.Longitude - (double)longitude) / 360.0;
            // What remains after removing the nearest whole number of turns is the real error: 190
            // against -170 is exactly one turn, so 0.
            double offTurn = System.Math.Abs(turns - System.Math.Round(turns)) * 360.0;
            // The cosine of the latitude scales the longitude error to distance along the surface,
            // which shrinks to nothing at a pole.
            Assert.True(offTurn * System.Math.Cos(latitude * System.Math.PI / 180.0) <= 0.0001, $"({latitude}, {longitude}) came back as {back}");
        }
    }
}
