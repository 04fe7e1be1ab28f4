using System.Globalization;
using System.Numerics;

namespace Orivane.Geo;

/// <summary>
/// A mutable latitude/longitude pair in decimal degrees on a spherical Earth, shared by reference.
/// The latitude is clamped to [-90, 90] on every write; the longitude is stored as given (tracks keep
/// unwrapped longitudes beyond ±180), only the operations that compute a new point normalise it.
/// </summary>
public sealed class LatLong
{
    private float _latitude;

    public LatLong()
    {
    }

    public LatLong(float latitude, float longitude)
    {
        Latitude = latitude;
        Longitude = longitude;
    }

    public LatLong(LatLong latLng)
    {
        _latitude = latLng._latitude;
        Longitude = latLng.Longitude;
    }

    public float Latitude
    {
        get => _latitude;
        set => _latitude = System.Math.Clamp(value, -90f, 90f);
    }

    public float Longitude { get; set; }

    /// <summary>Great-circle (haversine) distance in metres.</summary>
    public float DistanceTo(LatLong pointToReached)
    {
        float phi1 = _latitude * Constants.DegToRad;
        float phi2 = pointToReached._latitude * Constants.DegToRad;
        // Differences taken in degrees first: subtracting the radians would cost close points their precision.
        float halfDeltaPhi = (pointToReached._latitude - _latitude) * Constants.DegToRad * 0.5f;
        float halfDeltaLambda = LongitudeStep(Longitude, pointToReached.Longitude) * Constants.DegToRad * 0.5f;
        float sinPhi = MathF.Sin(halfDeltaPhi);
        float sinLambda = MathF.Sin(halfDeltaLambda);
        // Rounding can push a just above 1 near the antipode, where the square root of 1 − a would be NaN.
        float a = MathF.Min(sinPhi * sinPhi + MathF.Cos(phi1) * MathF.Cos(phi2) * sinLambda * sinLambda, 1f);
        return 2f * MathF.Atan2(MathF.Sqrt(a), MathF.Sqrt(1f - a)) * Constants.radius;
    }

    /// <summary>Initial great-circle bearing in degrees, clockwise from north, in [0, 360).</summary>
    public float BearingTo(LatLong pointToReached)
    {
        float phi1 = _latitude * Constants.DegToRad;
        float phi2 = pointToReached._latitude * Constants.DegToRad;
        float deltaLambda = LongitudeStep(Longitude, pointToReached.Longitude) * Constants.DegToRad;
        float y = MathF.Sin(deltaLambda) * MathF.Cos(phi2);
        float x = MathF.Cos(phi1) * MathF.Sin(phi2) - MathF.Sin(phi1) * MathF.Cos(phi2) * MathF.Cos(deltaLambda);
        float bearing = (MathF.Atan2(y, x) * Constants.RadToDeg + 360f) % 360f;
        // A tiny negative angle rounds to exactly 360 before the remainder; keep the result below 360.
        return bearing >= 360f ? 0f : bearing;
    }

    /// <summary>The point reached after <paramref name="distance"/> metres on the great circle leaving at <paramref name="azimuth"/> degrees.</summary>
    public LatLong GetDestinationTo(float azimuth, float distance)
    {
        float delta = distance / 1000f / (Constants.radius / 1000f);
        float theta = azimuth * Constants.DegToRad;
        float phi1 = _latitude * Constants.DegToRad;
        float lambda1 = Longitude * Constants.DegToRad;
        float sinPhi1 = MathF.Sin(phi1);
        float cosPhi1 = MathF.Cos(phi1);
        float sinDelta = MathF.Sin(delta);
        float cosDelta = MathF.Cos(delta);
        float sinPhi2 = System.Math.Clamp(sinPhi1 * cosDelta + cosPhi1 * sinDelta * MathF.Cos(theta), -1f, 1f);
        float phi2 = MathF.Asin(sinPhi2);
        float deltaLambda = MathF.Atan2(MathF.Sin(theta) * sinDelta * cosPhi1, cosDelta - sinPhi1 * sinPhi2);
        return new LatLong(phi2 * Constants.RadToDeg, NormalizeLongitude((lambda1 + deltaLambda) * Constants.RadToDeg));
    }

    /// <summary>
    /// Points every <paramref name="distanceMaxBetweenPoints"/> metres along the great circle to <paramref name="end"/>,
    /// this point excluded, <paramref name="end"/> itself (not a copy) appended when <paramref name="includeEnd"/>.
    /// </summary>
    public List<LatLong> GetDestinationsTo(LatLong end, float distanceMaxBetweenPoints, bool includeEnd)
    {
        var points = new List<LatLong>();
        float total = DistanceTo(end);
        // A step that is not positive would never reach the end.
        if (distanceMaxBetweenPoints > 0f && distanceMaxBetweenPoints < total)
        {
            float azimuth = BearingTo(end);
            // Multiplying the step (rather than summing it) keeps long lines free of accumulated rounding.
            for (int i = 1; i * distanceMaxBetweenPoints < total; i++)
            {
                points.Add(GetDestinationTo(azimuth, i * distanceMaxBetweenPoints));
            }
        }
        if (includeEnd)
        {
            points.Add(end);
        }
        return points;
    }

    /// <summary>The point between <paramref name="a"/> and <paramref name="b"/> at <paramref name="t"/> (clamped to [0, 1]), the short way round in longitude.</summary>
    public static LatLong Lerp(LatLong a, LatLong b, float t)
    {
        var result = new LatLong();
        Lerp(a._latitude, a.Longitude, b._latitude, b.Longitude, t, result);
        return result;
    }

    /// <summary>As <see cref="Lerp(LatLong, LatLong, float)"/>, written into <paramref name="result"/>: per-frame callers keep one point.</summary>
    public static void Lerp(float latitudeA, float longitudeA, float latitudeB, float longitudeB, float t, LatLong result)
    {
        t = System.Math.Clamp(t, 0f, 1f);
        result.Latitude = latitudeA + (latitudeB - latitudeA) * t;
        result.Longitude = NormalizeLongitude(longitudeA + LongitudeStep(longitudeA, longitudeB) * t);
    }

    /// <summary>
    /// The step from one longitude to another the short way round, in [-180, 180], whatever turn either is stored
    /// on. Trigonometry of the short step also keeps its precision where a step of nearly 360° across 180° would not.
    /// </summary>
    private static float LongitudeStep(float from, float to)
    {
        float delta = to - from;
        return delta - 360f * MathF.Round(delta / 360f);
    }

    /// <summary>The longitude brought into [-180, 180); a longitude already inside keeps its full precision.</summary>
    public static float NormalizeLongitude(float longitude) =>
        longitude >= -180f && longitude < 180f ? longitude : PositiveRemainder(longitude + 180f, 360f) - 180f;

    private static float PositiveRemainder(float value, float modulo)
    {
        float remainder = value % modulo;
        if (remainder < 0f)
        {
            remainder += modulo;
        }
        // A tiny negative remainder plus the modulo rounds to the modulo itself.
        return remainder >= modulo ? 0f : remainder;
    }

    /// <summary>Exact equality of both coordinates, no tolerance.</summary>
    public bool Equals(LatLong? other) => other is not null && _latitude == other._latitude && Longitude == other.Longitude;

    public Vector2 ToVector2() => new(Longitude, _latitude);

    public override string ToString() =>
        "LatLong(" + _latitude.ToString(CultureInfo.InvariantCulture) + ", " + Longitude.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>
    /// A chart plotter's position text, degrees and minutes to the tenth: 38°42.3'N 009°08.5'W. Minutes are rounded
    /// before the split, so they never read 60.0.
    /// </summary>
    public string ToDegreesMinutes(string decimalSeparator) =>
        DegreesMinutes(_latitude, 2, decimalSeparator) + (_latitude >= 0f ? "N" : "S") + " "
        + DegreesMinutes(Longitude, 3, decimalSeparator) + (Longitude >= 0f ? "E" : "W");

    private static string DegreesMinutes(float degrees, int digits, string decimalSeparator)
    {
        long tenths = (long)System.Math.Round(System.Math.Abs((double)degrees) * 600.0, MidpointRounding.AwayFromZero);
        string whole = (tenths / 600).ToString(new string('0', digits), CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"{whole}°{tenths % 600 / 10:00}{decimalSeparator}{tenths % 10}'");
    }

    /// <summary>Degrees-minutes-seconds text of both coordinates, e.g. 33°30'00"S | 00°00'00"W.</summary>
    public string ToDMS() =>
        Geo.convertDecimalDegreesToDMS(MathF.Abs(_latitude)) + (_latitude > 0f ? "N" : "S") + " | "
        + Geo.convertDecimalDegreesToDMS(MathF.Abs(Longitude)) + (Longitude > 0f ? "E" : "W");
}
