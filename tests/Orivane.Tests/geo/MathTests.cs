/*
 * Checks the plane geometry and angle helpers of the geographic Math class. Points are Vector2
 * values, with longitude on X in the meridian cases and allowed to run past ±180. Rows holding
 * vectors come from static TheoryData properties, because attribute arguments cannot be Vector2.
 * The two crossing methods differ on degenerate input: GetIntersectionLines throws, while
 * GetMeridianCrossing always answers with a point.
 */
using System.Numerics;

namespace Orivane.Tests.Geo;

// Inside the namespace, so that Math names the geographic helper; .NET's is System.Math here.
using Orivane.Geo.Maths;

public class MathTests
{
    /// <summary>
    /// The last row shows that the lines are unbounded: y = 0 and x + y = 10 meet at (10, 0),
    /// outside both given segments.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> Intersections => new()
    {
        { new(0f, 0f), new(1f, 1f), new(0f, 1f), new(1f, 0f), new(0.5f, 0.5f) },
        { new(180f, -85f), new(180f, 85f), new(179f, 10f), new(181f, 12f), new(180f, 11f) },
        { new(-180f, -85f), new(-180f, 85f), new(-170f, -40f), new(-190f, -50f), new(-180f, -45f) },
        { new(0f, 0f), new(2f, 0f), new(5f, 5f), new(6f, 4f), new(10f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Intersections))]
    public void Intersection_of_two_infinite_lines(Vector2 start1, Vector2 end1, Vector2 start2, Vector2 end2, Vector2 expected)
    {
        Vector2 point = Math.GetIntersectionLines(start1, end1, start2, end2);

        Assert.True(Vector2.Distance(expected, point) < 0.0001f, $"expected {expected}, got {point}");
    }

    /// <summary>
    /// Coincident lines and a second line of zero length have no single crossing either, so they
    /// raise the same error as separate parallels.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2> ParallelLines => new()
    {
        { new(0f, 0f), new(1f, 0f), new(0f, 1f), new(5f, 1f) },
        { new(0f, 0f), new(1f, 1f), new(2f, 2f), new(3f, 3f) },
        { new(180f, -85f), new(180f, 85f), new(180f, 10f), new(180f, 12f) },
        { new(180f, -85f), new(180f, 85f), new(180f, 10f), new(180f, 10f) },
    };

    [Theory]
    [MemberData(nameof(ParallelLines))]
    public void Parallel_or_degenerate_lines_raise(Vector2 start1, Vector2 end1, Vector2 start2, Vector2 end2)
    {
        var error = Assert.Throws<InvalidOperationException>(() => Math.GetIntersectionLines(start1, end1, start2, end2));

        Assert.Equal("Lines are parallel", error.Message);
    }

    /// <summary>
    /// The latitude is interpolated along the segment: 180 is (180 - 179) / 2 = 0.5 of the way, so
    /// 10 + 0.5 × 2 = 11. A segment with no change of longitude would divide by zero, so its start
    /// is returned.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, Vector2> MeridianCrossings => new()
    {
        { new(179f, 10f), new(181f, 12f), 180f, new(180f, 11f) },
        { new(-179f, 10f), new(-181f, 12f), -180f, new(-180f, 11f) },
        // +180 then -180 unwrapped to +180: both on the meridian, taken as the first of them.
        { new(180f, 10f), new(180f, 12f), 180f, new(180f, 10f) },
        { new(-180f, -5f), new(-180f, -5f), -180f, new(-180f, -5f) },
    };

    [Theory]
    [MemberData(nameof(MeridianCrossings))]
    public void Meridian_crossing_of_a_segment_never_raises(Vector2 start, Vector2 end, float meridian, Vector2 expected)
    {
        Vector2 point = Math.GetMeridianCrossing(start, end, meridian);

        Assert.True(Vector2.Distance(expected, point) < 0.0001f, $"expected {expected}, got {point}");
    }

    /// <summary>
    /// From 350 to 10 the difference is -340, so the end becomes 370 and the travel +20. The result
    /// may thus leave the 0 to 360 range. Exactly half a turn is left alone.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 360f, 370f)]
    [InlineData(10f, 350f, 360f, -10f)]
    [InlineData(10f, 20f, 360f, 20f)]
    [InlineData(20f, 10f, 360f, 10f)]
    [InlineData(0f, 180f, 360f, 180f)]
    [InlineData(0f, 190f, 360f, -170f)]
    [InlineData(5f, 5f, 360f, 5f)]
    public void Short_path_moves_the_end_by_one_modulo_when_shorter(float start, float end, float modulo, float expected)
    {
        Assert.Equal(expected, Math.AngleForShortPath(start, end, modulo));
    }

    /// <summary>
    /// At most one turn is taken off before clamping: -720 becomes -360, still below the minimum,
    /// and so ends at -90. Unwinding fully would have given 0.
    /// </summary>
    [Theory]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-720f, -90f, 90f, -90f)]
    [InlineData(45f, 0f, 30f, 30f)]
    [InlineData(-45f, -30f, 30f, -30f)]
    [InlineData(20f, -30f, 30f, 20f)]
    public void Clamp_angle_unwinds_once_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, Math.ClampAngle(angle, min, max));
    }

    /// <summary>
    /// An int, a double and a string go through the same generic method, covering a value above the
    /// range, one below and one inside.
    /// </summary>
    [Fact]
    public void Clamp_works_for_any_comparable()
    {
        Assert.Equal(3, Math.Clamp(7, 1, 3));
        Assert.Equal(-1.5, Math.Clamp(-4.0, -1.5, 2.0));
        Assert.Equal("b", Math.Clamp("b", "a", "c"));
    }
}
