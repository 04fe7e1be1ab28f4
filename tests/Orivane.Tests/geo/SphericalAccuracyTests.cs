using Orivane.Geo;

namespace Orivane.Tests.Geo;

/// <summary>
/// Single-precision distances, bearings and destinations against the double-precision reference over seeded random
/// points. The tolerances are what single precision allows: a float angle on the Earth is good to about half a metre,
/// and the formulas lose more where they are ill conditioned (near-antipodal pairs, destinations near a pole).
/// </summary>
public class SphericalAccuracyTests
{
    private const int Samples = 4000;
    private const double NearAntipode = 19_500_000.0;

    [Fact]
    public void Distances_are_within_a_few_metres_short_of_the_antipode()
    {
        var random = new Random(20161106);
        double worstNearAntipode = 0;
        for (int i = 0; i < Samples; i++)
        {
            var (a, b) = RandomPair(random, i);
            double expected = SphericalReference.Distance(a.Latitude, a.Longitude, b.Latitude, b.Longitude);

            double error = System.Math.Abs(a.DistanceTo(b) - expected);

            if (expected < NearAntipode)
            {
                Assert.True(error <= 3.0 + 1.5e-6 * expected, $"{a} to {b}: {error} m off over {expected} m");
            }
            else
            {
                worstNearAntipode = System.Math.Max(worstNearAntipode, error);
            }
        }
        // Within 500 km of the antipode 1 − a cancels: a few hundred metres at worst.
        Assert.InRange(worstNearAntipode, 0.0, 500.0);
    }

    [Fact]
    public void Bearings_point_within_a_few_metres_of_the_far_point()
    {
        var random = new Random(424242);
        for (int i = 0; i < Samples; i++)
        {
            var (a, b) = RandomPair(random, i);
            double distance = SphericalReference.Distance(a.Latitude, a.Longitude, b.Latitude, b.Longitude);
            float bearing = a.BearingTo(b);
            Assert.InRange(bearing, 0f, 359.99997f);
            // Like the distance, the bearing degrades towards the antipode; the pole has no bearing at all.
            if (distance < 1000.0 || distance > 18_000_000.0 || System.Math.Abs(a.Latitude) > 85f)
            {
                continue;
            }
            double expected = SphericalReference.Bearing(a.Latitude, a.Longitude, b.Latitude, b.Longitude);

            double error = AngleBetween(bearing, expected);

            // Measured as the sideways miss at the far point: error in radians times distance.
            double miss = error * System.Math.PI / 180.0 * distance;
            Assert.True(miss <= 2.0 + 1.5e-6 * distance, $"{a} to {b}: bearing {bearing} against {expected}");
        }
    }

    [Fact]
    public void Destinations_land_within_metres_away_from_the_poles()
    {
        var random = new Random(1789);
        for (int i = 0; i < Samples; i++)
        {
            var start = new LatLong(RandomLatitude(random) * 85f / 90f, RandomLongitude(random));
            float azimuth = (float)(random.NextDouble() * 360.0);
            float distance = (float)System.Math.Pow(10.0, random.NextDouble() * 7.3);

            LatLong destination = start.GetDestinationTo(azimuth, distance);

            var (latitude, longitude) = SphericalReference.Destination(start.Latitude, start.Longitude, azimuth, distance);
            double miss = SphericalReference.Distance(destination.Latitude, destination.Longitude, latitude, longitude);
            // Near a pole the arcsine of the latitude is ill conditioned in single precision.
            double tolerance = System.Math.Abs(latitude) <= 80.0 ? 10.0 : 500.0;
            Assert.True(miss <= tolerance, $"{start} at {azimuth}° for {distance} m: {miss} m off");
            Assert.InRange(destination.Longitude, -180f, 179.99998f);
        }
    }

    private static (LatLong A, LatLong B) RandomPair(Random random, int i)
    {
        var a = new LatLong(RandomLatitude(random), RandomLongitude(random));
        if (i % 4 != 0)
        {
            return (a, new LatLong(RandomLatitude(random), RandomLongitude(random)));
        }
        // Every fourth pair is close (from a metre to a few hundred kilometres), crossing 180° when it happens to.
        float spread = (float)System.Math.Pow(10.0, -random.NextDouble() * 5.0) * 3f;
        float longitude = LatLong.NormalizeLongitude(a.Longitude + (float)(random.NextDouble() * 2.0 - 1.0) * spread);
        return (a, new LatLong(a.Latitude + (float)(random.NextDouble() * 2.0 - 1.0) * spread, longitude));
    }

    // Uniform over the sphere's area.
    private static float RandomLatitude(Random random) => (float)(System.Math.Asin(random.NextDouble() * 2.0 - 1.0) * 180.0 / System.Math.PI);

    private static float RandomLongitude(Random random) => (float)(random.NextDouble() * 360.0 - 180.0);

    private static double AngleBetween(double a, double b)
    {
        double difference = System.Math.Abs(a - b) % 360.0;
        return System.Math.Min(difference, 360.0 - difference);
    }
}
