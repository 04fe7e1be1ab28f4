/*
 * Checks the moon's lit fraction against known phases, its place in the sky against the sun's at
 * full moon, and the rate at which local sidereal time advances. The tolerances are wide where two
 * approximate models are compared and tight where the result is nearly exact.
 */
namespace Orivane.Tests.Geo;

using Orivane.Geo;

public class MoonTests
{
    /// <summary>
    /// The zero offset makes the calendar time UTC, whatever the time zone of the machine.
    /// </summary>
    private static double Unix(int year, int month, int day, int hour, int minute) =>
        new DateTimeOffset(year, month, day, hour, minute, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    [Theory]
    // The full moon of 14 November 2016 at 13:52 UTC and the new moon of 29 November at 12:18; a first quarter between.
    [InlineData(2016, 11, 14, 13, 52, 1.0, 0.01)]
    [InlineData(2016, 11, 29, 12, 18, 0.0, 0.01)]
    [InlineData(2016, 12, 7, 9, 3, 0.5, 0.05)]
    public void Lit_fraction_follows_the_phases(int year, int month, int day, int hour, int minute, double lit, double tolerance)
    {
        Geo.GetMoonPosition(Unix(year, month, day, hour, minute), 0, 0, out _, out _, out double illuminated);

        Assert.Equal(lit, illuminated, tolerance);
    }

    [Theory]
    [InlineData(45.0, 0.0)]
    [InlineData(-50.0, 120.0)]
    [InlineData(10.0, -30.0)]
    public void A_full_moon_stands_opposite_the_sun(double latitude, double longitude)
    {
        // The samples run from nine hours before the full moon at 13:52 to nine hours after it.
        for (int hour = 0; hour <= 18; hour += 3)
        {
            double unix = Unix(2016, 11, 14, 4, 52) + hour * 3600.0;
            Geo.GetMoonPosition(unix, latitude, longitude, out double moonElevation, out double moonAzimuth, out _);
            Geo.GetTimeInfoForSunElevationAndAzimut((long)unix, out _, out double dayInYear, out double hours);
            Geo.GetSunElevationAndAzimut(System.Math.Floor(dayInYear), hours, latitude, longitude, 0, out double sunElevation,
                out double sunAzimuth, out _, out _, out _, out _);

            // That moon stood 5° south of the ecliptic; the rest is the two models' own errors.
            Assert.InRange(moonElevation + sunElevation, -9.0, 9.0);
            // Adding 540, taking the remainder and subtracting 180 folds the difference into ±180.
            // Moon at 10 and sun at 200 give -190, folded to 170, which is 10° from opposite.
            double fromOpposite = 180.0 - System.Math.Abs((moonAzimuth - sunAzimuth + 540.0) % 360.0 - 180.0);
            // Close to the zenith or nadir a small shift in the sky swings the azimuth widely, so
            // it is compared only below 60° of elevation.
            if (System.Math.Abs(moonElevation) < 60.0) Assert.InRange(fromOpposite, 0.0, 12.0);
        }
    }

    [Fact]
    public void The_stars_turn_once_a_sidereal_day()
    {
        double start = Unix(2016, 11, 14, 0, 0);
        double turned = Geo.LocalSiderealDegrees(start + 86164.09, 30.0) - Geo.LocalSiderealDegrees(start, 30.0);

        // A turn that falls just short, such as 359.995, is read as -0.005 so that it can be
        // compared with zero.
        Assert.Equal(0.0, (turned + 360.0) % 360.0 is var t && t > 180.0 ? t - 360.0 : t, 0.01);
        Assert.Equal(30.0, Geo.LocalSiderealDegrees(start, 30.0) - Geo.LocalSiderealDegrees(start, 0.0), 1e-9);
    }
}
