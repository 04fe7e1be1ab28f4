using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

using Orivane.Geo;

/// <summary>
/// The immersive scene's sun clock: a simulated date-time that starts at the handed-over moment and runs at
/// <see cref="timeScale"/>, the observer's position, and the sun's elevation and azimuth for them (double precision).
/// The sky dome takes its sun orientation from <see cref="GetSunEuler"/> and its clock from <see cref="skyTimeOfDay"/>,
/// <see cref="skyDayCycleLength"/> and <see cref="skyTimePassStep"/>, all refreshed every frame.
/// </summary>
public sealed class Geolocalisation : Component
{
    public const double SECONDS_PER_DAY = 86400.0;

    // The model's constants here: the single-precision degree factor both ways and a single-precision obliquity.
    private const double DegToRad = 0.01745328f;
    private const double Obliquity = 23.45f;

    /// <summary>Raised once per frame with the simulated date-time.</summary>
    public readonly DateTimeEvent updateDate = new();

    /// <summary>The observer, degrees east and north.</summary>
    public float longitude;
    public float latitude;

    /// <summary>Simulated seconds per real second; 1 from start.</summary>
    public float timeScale;

    public double sunAzimuth;
    public double sunElevation;
    public DateTime currentDate = DateTime.UnixEpoch;
    public double elapsedSeconds;
    public double startTimeTS;

    /// <summary>Local mean solar time at the observer, hours in [0, 24).</summary>
    public float skyTimeOfDay { get; private set; }

    /// <summary>The sky's day-cycle length: <see cref="timeScale"/> × 24.</summary>
    public float skyDayCycleLength { get; private set; }

    /// <summary>The sky's time-pass step: 0.4 ÷ day-cycle length, 0 when that length is not positive.</summary>
    public float skyTimePassStep { get; private set; }

    protected override void Start() => timeScale = 1f;

    protected override void Update()
    {
        elapsedSeconds += GameTime.deltaTime * timeScale;
        if (!TryUnixToDateTime(startTimeTS + elapsedSeconds, out var date)) return;

        float hours = date.Hour + date.Minute / 60f;
        skyTimeOfDay = WrapHours(longitude * 24f / 360f + hours + 24f);
        skyDayCycleLength = timeScale * 24f;
        skyTimePassStep = skyDayCycleLength > 0f ? 0.4f / skyDayCycleLength : 0f;
        updateDate.Invoke(date);
    }

    /// <summary>Restarts the simulated clock at the given UTC date-time; an impossible date is logged and ignored.</summary>
    public void SetDate(int day, int month, int year, int hour, int minute, int second)
    {
        DateTime date;
        try
        {
            date = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc);
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warning($"Sun clock: no such date {year:D4}-{month:D2}-{day:D2} {hour:D2}:{minute:D2}:{second:D2}; the clock keeps {currentDate:u}.");
            return;
        }
        currentDate = date;
        elapsedSeconds = 0;
        startTimeTS = DateTimeToUnix(currentDate);
    }

    public void SetGeolocalisation(float longitude, float latitude)
    {
        this.longitude = longitude;
        this.latitude = latitude;
    }

    /// <summary>Keeps the date, minute and second and sets the hour; a negative hour is midnight.</summary>
    public void SetTimeOfDay(int hour) =>
        SetDate(currentDate.Day, currentDate.Month, currentDate.Year, System.Math.Max(hour, 0), currentDate.Minute, currentDate.Second);

    public void IncreaseTimeScale() => timeScale = timeScale switch
    {
        10000f or 5000f => 10000f,
        1000f => 5000f,
        500f => 1000f,
        _ => 500f,
    };

    public void DecreaseTimeScale() => timeScale = timeScale switch
    {
        10000f => 5000f,
        5000f => 1000f,
        1000f => 500f,
        _ => 1f,
    };

    /// <summary>
    /// Euler angles in degrees of a light shining from the sun: pitched down by the elevation, turned to face
    /// away from the sun's azimuth.
    /// </summary>
    public Vector3 GetSunEuler()
    {
        ComputeSunData();
        return new Vector3((float)sunElevation, (float)(sunAzimuth + 180.0), 0f);
    }

    /// <summary>
    /// The sun at the simulated moment for the observer. A moment that is not a representable date leaves the
    /// date and the angles as they were.
    /// </summary>
    public void ComputeSunData()
    {
        double timestamp = startTimeTS + elapsedSeconds;
        if (!TryUnixToDateTime(timestamp, out var date)) return;
        currentDate = date;

        // The day of the year from the whole second, the fraction of the second added back to the hours.
        double wholeSecond = System.Math.Floor(timestamp);
        Geo.GetTimeInfoForSunElevationAndAzimut((long)wholeSecond, out _, out double dayInYear, out double hoursInDay);
        double day = System.Math.Floor(dayInYear);
        double hours = hoursInDay + (timestamp - wholeSecond) / 3600.0;

        double b = (day - 81.0) * 0.9863013698630136 * DegToRad;
        double declination = Obliquity * System.Math.Sin(b) * DegToRad;
        double equationOfTime = 9.87 * System.Math.Sin(2.0 * b) - 7.53 * System.Math.Cos(b) - 1.5 * System.Math.Sin(b);
        double localSolarTime = hours + (4.0 * longitude + equationOfTime) / 60.0;
        double hourAngle = 15.0 * (localSolarTime - 12.0) * DegToRad;
        double observerLatitude = latitude * (float)DegToRad;

        double sinElevation = System.Math.Sin(declination) * System.Math.Sin(observerLatitude)
            + System.Math.Cos(declination) * System.Math.Cos(observerLatitude) * System.Math.Cos(hourAngle);
        double elevation = System.Math.Asin(System.Math.Clamp(sinElevation, -1.0, 1.0));
        double cosAzimuth = (System.Math.Sin(declination) * System.Math.Cos(observerLatitude)
            - System.Math.Cos(declination) * System.Math.Sin(observerLatitude) * System.Math.Cos(hourAngle))
            / System.Math.Cos(elevation);
        // At the zenith or the nadir the azimuth has no meaning; clamping keeps it finite.
        double azimuth = System.Math.Acos(System.Math.Clamp(cosAzimuth, -1.0, 1.0)) / DegToRad;
        if ((localSolarTime > 12.0 && localSolarTime < 24.0) || (localSolarTime > -12.0 && localSolarTime < 0.0))
            azimuth = 360.0 - azimuth;

        sunElevation = elevation / DegToRad;
        sunAzimuth = azimuth;
    }

    /// <summary>Whole seconds, rounded down, from 1970-01-01 00:00:00 UTC; a local date is converted to UTC first.</summary>
    public static double DateTimeToUnix(DateTime date)
    {
        var utc = date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : date;
        return System.Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);
    }

    /// <summary>1970-01-01 00:00:00 UTC plus <paramref name="seconds"/>, as a UTC date-time.</summary>
    public static DateTime UnixToDateTime(double seconds) => DateTime.UnixEpoch.AddSeconds(seconds);

    private static bool TryUnixToDateTime(double seconds, out DateTime date)
    {
        // The range DateTime holds: years 1 to 9999.
        if (double.IsFinite(seconds) && seconds >= -62135596800.0 && seconds < 253402300800.0)
        {
            date = UnixToDateTime(seconds);
            return true;
        }
        date = default;
        return false;
    }

    private static float WrapHours(float hours)
    {
        float wrapped = hours - 24f * MathF.Floor(hours / 24f);
        return wrapped >= 24f ? 0f : wrapped;
    }
}
