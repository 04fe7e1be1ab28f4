using System.Numerics;
using System.Runtime.CompilerServices;

namespace Orivane.Overlays;

/// <summary>
/// Ranks the points of a run by how far the line would move without them (Douglas–Peucker, measured against the
/// segment, not the infinite line, so that a track doubling back keeps its turn): simplifying at a tolerance
/// keeps the points ranked above it, always the ends. One ranking serves every level of detail, and gives at
/// each tolerance exactly the points that Douglas–Peucker at that tolerance keeps. A line shown on both the
/// chart and the globe is measured in both, and the larger distance counts.
/// </summary>
public static class PolylineSimplifier
{
    /// <summary>
    /// Fills <paramref name="rank"/> with each point's squared distance at the split that keeps it, bounded by the
    /// splits above it: the ends rank infinitely. <paramref name="round"/> is empty or a second measure of the points.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Rank(ReadOnlySpan<Vector3> flat, ReadOnlySpan<Vector3> round, Span<float> rank, Stack<(int first, int last, float bound)> spans)
    {
        int count = flat.Length;
        if (count == 0)
        {
            return;
        }
        rank.Clear();
        rank[0] = float.PositiveInfinity;
        rank[count - 1] = float.PositiveInfinity;
        spans.Clear();
        spans.Push((0, count - 1, float.PositiveInfinity));
        while (spans.Count > 0)
        {
            (int first, int last, float bound) = spans.Pop();
            int farthest = -1;
            float distance = -1f;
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
                float ranked = MathF.Min(distance, bound);
                rank[farthest] = ranked;
                spans.Push((first, farthest, ranked));
                spans.Push((farthest, last, ranked));
            }
        }
    }

    /// <summary>Marks the points kept at <paramref name="tolerance"/>; returns how many there are.</summary>
    public static int Keep(ReadOnlySpan<float> rank, float tolerance, Span<bool> keep)
    {
        float limit = tolerance * tolerance;
        int kept = 0;
        for (int i = 0; i < rank.Length; i++)
        {
            keep[i] = rank[i] > limit;
            kept += keep[i] ? 1 : 0;
        }
        return kept;
    }

    public static float SquaredDistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float squaredLength = ab.LengthSquared();
        float t = squaredLength > 0f ? System.Math.Clamp(Vector3.Dot(p - a, ab) / squaredLength, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * t);
    }
}
