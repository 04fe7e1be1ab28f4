using System.Globalization;
using System.Numerics;

namespace Orivane.Geo;

/// <summary>
/// Coordinate texts, unit factors, orientation of a direction and the solar model. Within the Orivane namespaces
/// the bare name Geo finds the namespace Orivane.Geo first: import Orivane.Geo inside a file's namespace (after the
/// namespace line) to reach this class as Geo.
/// </summary>
public static partial class Geo
{
    /// <summary>Kilometres to nautical miles.</summary>
    public const float KmToMiles = 0.539957f;

    /// <summary>Metres per second to knots.</summary>
    public const float MsToKn = 1.94384f;

    /// <summary>
    /// Degrees-minutes-seconds text such as 47°15'00". The angle is rounded to the whole second before it is
    /// split, so the text never shows 60 seconds or 60 minutes.
    /// </summary>
    public static string convertDecimalDegreesToDMS(float degree)
    {
        if (!float.IsFinite(degree))
        {
            return degree.ToString(CultureInfo.InvariantCulture);
        }
        string sign = degree < 0f ? "-" : "";
        long totalSeconds = (long)System.Math.Round(System.Math.Abs((double)degree) * 3600.0, MidpointRounding.AwayFromZero);
        long d = totalSeconds / 3600;
        long m = totalSeconds / 60 % 60;
        long s = totalSeconds % 60;
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{d:00}°{m:00}'{s:00}\"");
    }

    /// <summary>
    /// Yaw about up and pitch about forward, in degrees, that turn local +x (a model's bow) to
    /// <paramref name="direction"/>: (yaw, pitch, 0). A zero direction has no orientation and gives (0, 0, 0).
    /// </summary>
    public static Vector3 giveAngleOrientationForThisDirectionTaitBryan(Vector3 direction)
    {
        float horizontalLength = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        float yaw = 0f;
        if (horizontalLength > 0f)
        {
            yaw = AcosClamped(direction.X / horizontalLength) * Constants.RadToDeg;
            // The horizontal direction is read as (x, −z): turning towards +z is a negative yaw.
            if (direction.Z > 0f)
            {
                yaw = -yaw;
            }
        }
        // System.Numerics turns +z towards +x about up for a positive angle: the scene's clockwise seen from above.
        Vector3 inVerticalPlane = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * Constants.DegToRad));
        float length = inVerticalPlane.Length();
        if (length == 0f)
        {
            return Vector3.Zero;
        }
        Vector3 n = inVerticalPlane / length;
        float pitch = AcosClamped(n.X) * Constants.RadToDeg;
        if (n.Y < 0f)
        {
            pitch = -pitch;
        }
        return new Vector3(yaw, pitch, 0f);
    }

    /// <summary>The rotation that turns local +x (a model's bow) to <paramref name="vec3_Direction"/>, without roll.</summary>
    public static Quaternion giveOrientationForThisDirection(Vector3 vec3_Direction)
    {
        Vector3 angles = giveAngleOrientationForThisDirectionTaitBryan(vec3_Direction);
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angles.X * Constants.DegToRad);
        Quaternion pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angles.Y * Constants.DegToRad);
        return yaw * pitch;
    }

    // Rounding can put a normalised component a hair beyond ±1.
    private static float AcosClamped(float cosine) => MathF.Acos(System.Math.Clamp(cosine, -1f, 1f));
}
