using System.Numerics;

// Its own namespace keeps this class from hiding System.Math: import it inside a file's namespace
// (after the namespace line) and reach .NET's as System.Math.
namespace Orivane.Geo.Maths;

/// <summary>Line intersection and angle helpers.</summary>
public static class Math
{
    /// <summary>The intersection of the infinite lines through start1–end1 and start2–end2.</summary>
    /// <exception cref="InvalidOperationException">"Lines are parallel" (a zero-length line counts as parallel).</exception>
    public static Vector2 GetIntersectionLines(Vector2 start1, Vector2 end1, Vector2 start2, Vector2 end2)
    {
        float a1 = end1.Y - start1.Y;
        float b1 = start1.X - end1.X;
        float c1 = a1 * start1.X + b1 * start1.Y;
        float a2 = end2.Y - start2.Y;
        float b2 = start2.X - end2.X;
        float c2 = a2 * start2.X + b2 * start2.Y;
        float det = a1 * b2 - a2 * b1;
        if (det == 0f)
        {
            throw new InvalidOperationException("Lines are parallel");
        }
        return new Vector2((b2 * c1 - b1 * c2) / det, (a1 * c2 - a2 * c1) / det);
    }

    /// <summary>
    /// Where the segment start–end, in (longitude, latitude), meets the meridian x = <paramref name="meridian"/>.
    /// A segment that keeps one longitude (two points on the meridian, such as +180 and −180 unwrapped) has no
    /// single crossing: it is taken as its start point moved onto the meridian.
    /// </summary>
    public static Vector2 GetMeridianCrossing(Vector2 start, Vector2 end, float meridian)
    {
        if (start.X == end.X)
        {
            return new Vector2(meridian, start.Y);
        }
        return GetIntersectionLines(new Vector2(meridian, -85f), new Vector2(meridian, 85f), start, end);
    }

    /// <summary><paramref name="endValue"/> moved by one <paramref name="modulo"/> when that makes the way from <paramref name="startValue"/> shorter.</summary>
    public static float AngleForShortPath(float startValue, float endValue, float modulo)
    {
        if (startValue < endValue && endValue - startValue > startValue - (endValue - modulo))
        {
            return endValue - modulo;
        }
        if (endValue < startValue && startValue - endValue > endValue + modulo - startValue)
        {
            return endValue + modulo;
        }
        return endValue;
    }

    /// <summary>The angle brought once into [-360, 360], then clamped to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }
        if (angle > 360f)
        {
            angle -= 360f;
        }
        return Clamp(angle, min, max);
    }

    public static T Clamp<T>(T val, T min, T max) where T : IComparable<T>
    {
        if (val.CompareTo(min) < 0)
        {
            return min;
        }
        return val.CompareTo(max) > 0 ? max : val;
    }
}
