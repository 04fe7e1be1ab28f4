using System.Numerics;

namespace Orivane.Overlays;

/// <summary>
/// Drops the points of a run that a coarser view cannot tell apart: between two points that must stay (the run's
/// ends, its cut points, the ends of each mesh piece), a point is kept only when the line would move by more than
/// the tolerance without it (Douglas–Peucker, measured against the segment, not the infinite line, so that a
/// track doubling back keeps its turn). A line shown on both the chart and the globe is measured in both.
/// </summary>
public static class PolylineSimplifier
{
    /// <summary>
    /// Marks in <paramref name="keep"/> the points kept at <paramref name="tolerance"/>. Points already marked stay
    /// and split the run; the first and last are always kept. <paramref name="round"/> is empty or a second
    /// measure of the same points, and the larger of the two distances counts.
    /// </summary>
    public static void Simplify(ReadOnlySpan<Vector3> flat, ReadOnlySpan<Vector3> round, float tolerance, Span<bool> keep, Stack<(int first, int last)> spans)
    {
        int count = flat.Length;
        if (count == 0)
        {
            return;
        }
        keep[0] = true;
        keep[count - 1] = true;
        spans.Clear();
        int previous = 0;
        for (int i = 1; i < count; i++)
        {
            if (keep[i])
            {
                spans.Push((previous, i));
                previous = i;
            }
        }
        float limit = tolerance * tolerance;
        while (spans.Count > 0)
        {
            (int first, int last) = spans.Pop();
            int farthest = -1;
            float distance = limit;
            for (int i = first + 1; i < last; i++)
            {
                float d = SquaredDistanceToSegment(flat[i], flat[first], flat[last]);
                if (!round.IsEmpty)
                {
                    d = MathF.Max(d, SquaredDistanceToSegment(round[i], round[first], round[last]));
                }
                if (d > distance)
                {
                    distance = d;
                    farthest = i;
                }
            }
            if (farthest >= 0)
            {
                keep[farthest] = true;
                spans.Push((first, farthest));
                spans.Push((farthest, last));
            }
        }
    }

    public static float SquaredDistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float squaredLength = ab.LengthSquared();
        float t = squaredLength > 0f ? System.Math.Clamp(Vector3.Dot(p - a, ab) / squaredLength, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }
}
