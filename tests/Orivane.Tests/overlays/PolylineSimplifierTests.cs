/*
 * Checks that one ranking of a line's points serves different tolerances: Rank scores the points,
 * Keep then selects by tolerance, and the result must match a plain recursive Douglas–Peucker run
 * on the same random walk. Both sides use the simplifier's own distance function, so the
 * comparison covers which points are kept, not how distance is measured.
 */
using System.Numerics;
using Orivane.Overlays;

namespace Orivane.Tests.Overlays;

public class PolylineSimplifierTests
{
    /// <summary>Douglas–Peucker as written in the books: split at the farthest point while it lies beyond the tolerance.</summary>
    private static void Reference(Vector3[] points, int first, int last, float tolerance, bool[] keep)
    {
        keep[first] = keep[last] = true;
        // Stays −1 when no point lies between the ends, which stops the recursion.
        int farthest = -1;
        float distance = -1f;
        for (int i = first + 1; i < last; i++)
        {
            float d = PolylineSimplifier.SquaredDistanceToSegment(points[i], points[first], points[last]);
            // The strict comparison picks the first of several equally distant points, which
            // decides where the line is split.
            if (d > distance)
            {
                distance = d;
                farthest = i;
            }
        }
        // The distance is squared, so the tolerance is squared as well.
        if (farthest >= 0 && distance > tolerance * tolerance)
        {
            Reference(points, first, farthest, tolerance, keep);
            Reference(points, farthest, last, tolerance, keep);
        }
    }

    [Theory]
    [InlineData(1, 0.01f)]
    [InlineData(2, 0.05f)]
    [InlineData(3, 0.2f)]
    [InlineData(4, 1f)]
    public void One_ranking_keeps_at_each_tolerance_what_douglas_peucker_keeps(int seed, float tolerance)
    {
        // A fixed seed repeats the same walk on each run.
        var random = new Random(seed);
        var points = new Vector3[300];
        var p = Vector3.Zero;
        for (int i = 0; i < points.Length; i++)
        {
            // A wandering walk with straight stretches and a few returns on itself.
            p += new Vector3((float)random.NextDouble() - 0.3f, 0f, (float)random.NextDouble() - 0.5f) * (i % 50 < 10 ? 0.01f : 0.3f);
            points[i] = p;
        }
        var rank = new float[points.Length];
        var keep = new bool[points.Length];
        var expected = new bool[points.Length];

        // Rank takes no tolerance; it fills the array that Keep reads next, so the order matters.
        PolylineSimplifier.Rank(points, [], rank, new Stack<(int, int, float)>());
        int kept = PolylineSimplifier.Keep(rank, tolerance, keep);
        Reference(points, 0, points.Length - 1, tolerance, expected);

        Assert.Equal(expected, keep);
        Assert.Equal(expected.Count(k => k), kept);
        Assert.True(keep[0] && keep[^1]);
    }
}
