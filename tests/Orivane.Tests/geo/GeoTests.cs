/*
 * Pins three conversions of Geo: decimal degrees to a degrees, minutes and seconds text, a
 * direction vector to yaw and pitch in degrees, and a direction to a quaternion. The first two are
 * held to worked values. The quaternion is judged by where it sends the X and Z axes, over random
 * directions from a fixed seed, so a failure can be repeated.
 */
using System.Numerics;

namespace Orivane.Tests.Geo;

// Inside the namespace, so that Geo names the helper class rather than this test namespace.
using Orivane.Geo;

public class GeoTests
{
    /// <summary>
    /// Rounding has to carry upwards: 47.99999° is 47°59'59.96", which must read 48°00'00" and not
    /// show 60 seconds.
    /// </summary>
    [Theory]
    [InlineData(47.25f, "47°15'00\"")]
    [InlineData(0f, "00°00'00\"")]
    [InlineData(5.5f, "05°30'00\"")]
    [InlineData(12.3456f, "12°20'44\"")]
    [InlineData(10.1f, "10°06'00\"")]
    [InlineData(47.99999f, "48°00'00\"")]
    [InlineData(0.0166528f, "00°01'00\"")]
    [InlineData(179.9999f, "180°00'00\"")]
    [InlineData(-12.5f, "-12°30'00\"")]
    [InlineData(float.NaN, "NaN")]
    public void Degrees_minutes_seconds_round_to_the_second_and_never_show_sixty(float degree, string expected)
    {
        Assert.Equal(expected, Geo.convertDecimalDegreesToDMS(degree));
    }

    /// <summary>
    /// Yaw is positive from +X towards -Z, so +Z gives -90. A vertical direction has no heading and
    /// takes yaw 0, as does the zero vector.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, -90f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f, 180f, 0f)]
    [InlineData(0f, 0f, -1f, 90f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, 45f)]
    [InlineData(1f, -1f, 0f, 0f, -45f)]
    [InlineData(0f, 2f, 0f, 0f, 90f)]
    [InlineData(0f, -1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void Yaw_and_pitch_of_a_direction(float x, float y, float z, float yaw, float pitch)
    {
        Vector3 angles = Geo.giveAngleOrientationForThisDirectionTaitBryan(new Vector3(x, y, z));

        Assert.Equal(yaw, angles.X, 0.001f);
        Assert.Equal(pitch, angles.Y, 0.001f);
        Assert.Equal(0f, angles.Z);
    }

    [Fact]
    public void Orientation_turns_the_bow_to_the_direction_without_roll()
    {
        var random = new Random(7);
        for (int i = 0; i < 1000; i++)
        {
            var direction = new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 10f;

            Quaternion rotation = Geo.giveOrientationForThisDirection(direction);

            Vector3 bow = Vector3.Transform(Vector3.UnitX, rotation);
            Vector3 beam = Vector3.Transform(Vector3.UnitZ, rotation);
            Assert.True(Vector3.Distance(Vector3.Normalize(direction), bow) < 0.0001f, $"{direction} gave a bow along {bow}");
            // The rotated Z axis staying level is what proves there is no roll; the bow check
            // alone would accept any roll.
            Assert.Equal(0f, beam.Y, 0.0001f);
        }
    }

    [Fact]
    public void Orientation_of_no_direction_is_the_identity()
    {
        Assert.Equal(Quaternion.Identity, Geo.giveOrientationForThisDirection(Vector3.Zero));
    }
}
