namespace Orivane.Geo;

/// <summary>
/// The low-precision solar model behind the day/night shading: declination from a sine of the day of the year,
/// an empirical equation of time, local solar time from the longitude, then elevation and azimuth. Double precision.
/// </summary>
public static partial class Geo
{
    private const double SecondsPerDay = 86400.0;
    // π taken as 3.14159, and the single-precision 57.29578 back: the model's own constants.
    private const double SunDegToRad = 0.017453277777777776;
    private const double SunRadToDeg = 57.295780181884766;
    private const double Obliquity = 23.45;

    /// <summary>
    /// Splits a Unix timestamp into whole years since 1970, the fractional 1-based day of the year and the UTC hour
    /// of the day, on four-year cycles (two common years, a leap year, a common year) from 1970; the Gregorian
    /// century rule is not applied, which holds from 1901 to 2099.
    /// </summary>
    public static void GetTimeInfoForSunElevationAndAzimut(long timestamp, out int nbYears, out double dayInYear, out double hoursInDay)
    {
        double days = timestamp / SecondsPerDay;
        double cycles = System.Math.Floor(days / 1461.0);
        double a = days - cycles * 4.0 * 365.25;
        double yearInCycle;
        if (a < 790.0)
        {
            yearInCycle = System.Math.Floor(a / 365.0);
            a -= 365.0 * yearInCycle;
        }
        else if (a < 1096.0)
        {
            yearInCycle = 2.0;
            a -= 730.0;
        }
        else
        {
            yearInCycle = 3.0;
            a -= 1096.0;
        }
        dayInYear = a + 1.0;
        hoursInDay = (dayInYear - System.Math.Floor(dayInYear)) * 24.0;
        nbYears = (int)System.Math.Floor(4.0 * cycles + yearInCycle);
    }

    /// <summary>
    /// Sun elevation and azimuth (degrees, azimuth clockwise from north) for a whole day of the year
    /// <paramref name="dayInYear_int"/> (1-based), a UTC hour and an observer, with the hour angle, the declination
    /// (<paramref name="axeInclinaison"/>) in degrees and the equation of time and time correction in minutes.
    /// The time-zone offset is subtracted from the longitude's time.
    /// </summary>
    public static void GetSunElevationAndAzimut(
        double dayInYear_int, double hoursInDay_float, double lat, double lng, double currentTimezoneOffset_hours_int,
        out double elevation, out double azimuth, out double HRA, out double axeInclinaison, out double EoT, out double TC)
    {
        double b = (dayInYear_int - 81.0) * 0.9863013698630136 * SunDegToRad;
        axeInclinaison = Obliquity * System.Math.Sin(b);
        EoT = 9.87 * System.Math.Sin(2.0 * b) - 7.53 * System.Math.Cos(b) - 1.5 * System.Math.Sin(b);
        TC = 4.0 * (lng - 15.0 * currentTimezoneOffset_hours_int) + EoT;
        double localSolarTime = hoursInDay_float + TC / 60.0;
        HRA = 15.0 * (localSolarTime - 12.0);

        double declination = axeInclinaison * SunDegToRad;
        double latitude = lat * SunDegToRad;
        double hourAngle = HRA * SunDegToRad;
        double sinElevation = System.Math.Sin(declination) * System.Math.Sin(latitude)
            + System.Math.Cos(declination) * System.Math.Cos(latitude) * System.Math.Cos(hourAngle);
        double elevationRadians = System.Math.Asin(System.Math.Clamp(sinElevation, -1.0, 1.0));
        elevation = elevationRadians * SunRadToDeg;

        double cosAzimuth = (System.Math.Sin(declination) * System.Math.Cos(latitude)
            - System.Math.Cos(declination) * System.Math.Sin(latitude) * System.Math.Cos(hourAngle))
            / System.Math.Cos(elevationRadians);
        // Near the zenith rounding puts the cosine outside [-1, 1]; the azimuth is meaningless there anyway.
        azimuth = System.Math.Acos(System.Math.Clamp(cosAzimuth, -1.0, 1.0)) * SunRadToDeg;
        // Afternoon, on either side of the day the local solar time falls in: the sun lies toward the west.
        if ((localSolarTime > 12.0 && localSolarTime < 24.0) || (localSolarTime > -12.0 && localSolarTime < 0.0))
        {
            azimuth = 360.0 - azimuth;
        }
    }
}
