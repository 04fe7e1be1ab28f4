/*
 * Checks what a Polyline builds from runs of points: the segment quads, the joint squares, the
 * values packed into each vertex, the end index and the mapping between world and drawing plane.
 * Most tests build their own line, hand it runs through SetPositions and read the result back from
 * FullDetail; the quad and plane tests call the line's own methods directly. The constructor flags
 * decide what is made: with join off there are only segments, and with it on each point also gets
 * a square.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Overlays;

namespace Orivane.Tests.Overlays;

public class PolylineMeshTests
{
    /// <summary>
    /// The second argument is the world z, not y: every point lies on the ground at height 0. The
    /// index is a float, so samples may fall between whole numbers.
    /// </summary>
    private static PolylinePoint P(float x, float z, float index) => new(new Vector3(x, 0f, z), index);

    private static List<IReadOnlyList<PolylinePoint>> Runs(params PolylinePoint[][] runs) => [.. runs];

    [Fact]
    public void Two_runs_of_three_points_give_four_segments_with_running_length_across_runs()
    {
        // Joints are off, so the vertex and triangle counts below come from segments alone.
        var line = new Polyline([], mainrect: true, join: false);

        line.SetPositions(Runs(
            [P(0, 0, 0), P(3, 4, 1), P(3, 10, 2)],
            [P(20, 0, 3), P(20, 1, 4), P(21, 1, 5)]));

        PolylineMesh mesh = line.FullDetail();
        // Four segments of 4 vertices make 16, and two triangles of 3 indices for each make 24. A
        // quad bridging the two runs would push these to 20 and 30.
        Assert.Equal(16, mesh.vertexCount);
        Assert.Equal(24, mesh.triangles.Length);
        // Running length before each segment: 0, 5, then the second run starts at the first run's total of 11.
        float[] before = [0f, 5f, 11f, 12f];
        // From the points: (0,0) to (3,4) is 5, (3,4) to (3,10) is 6, and both segments of the
        // second run are 1. The jump from (3,10) to (20,0) adds nothing to the running length.
        float[] lengths = [5f, 6f, 1f, 1f];
        for (int s = 0; s < 4; s++)
        {
            // Quads are stored in drawing order with four vertices each: the first two at the
            // segment's start, the last two at its end.
            int v = s * 4;
            for (int k = 0; k < 4; k++)
            {
                Assert.Equal(before[s], mesh.Channel0(v + k).X, 5);
            }
            // The four components are the running length before the segment, the distance along
            // the segment (0 at the start, its full length at the end), 0 or 1 for start or end,
            // and 0 or 1 for the side.
            Assert.Equal(new Vector4(before[s], 0f, 0f, 0f), mesh.Channel0(v));
            Assert.Equal(new Vector4(before[s], 0f, 0f, 1f), mesh.Channel0(v + 1));
            Assert.Equal(lengths[s], mesh.Channel0(v + 2).Y, 5);
            Assert.Equal(new Vector2(1f, 0f), new Vector2(mesh.Channel0(v + 2).Z, mesh.Channel0(v + 2).W));
            Assert.Equal(new Vector2(1f, 1f), new Vector2(mesh.Channel0(v + 3).Z, mesh.Channel0(v + 3).W));
        }
        // The segment from the second run's first point never joins the first run's last point.
        Assert.Equal(new Vector3(20, 0, 0), mesh.vertices[8]);
        // Both triangles share the diagonal from vertex 0 to vertex 3. The last quad repeats the
        // pattern shifted by 3 × 4 = 12, from index 3 × 6 = 18 on.
        Assert.Equal(new[] { 0, 1, 3, 0, 3, 2 }, mesh.triangles[..6]);
        Assert.Equal(new[] { 12, 13, 15, 12, 15, 14 }, mesh.triangles[18..]);
    }

    [Fact]
    public void Segment_vertices_lie_on_the_line_with_opposite_unit_normals_and_their_sample_indices()
    {
        var line = new Polyline([], true, false);

        line.SetPositions(Runs([P(1, 1, 7f), P(4, 5, 7.5f)]));

        PolylineMesh mesh = line.FullDetail();
        // The two vertices at each end coincide, so the quad has no width of its own; only the
        // opposite normals tell its sides apart.
        Assert.Equal(new[] { new Vector3(1, 0, 1), new Vector3(1, 0, 1), new Vector3(4, 0, 5), new Vector3(4, 0, 5) }, mesh.vertices);
        // Direction (3, 4) / 5: its left normal is (−0.8, 0.6); the right-hand vertices carry the opposite.
        Vector4[] info = [.. Enumerable.Range(0, 4).Select(mesh.Channel1)];
        // Packed as sample index, kind, then the normal's x and z. A segment's kind is 0, and the
        // fractional index 7.5 comes through unrounded.
        Assert.Equal(new Vector4(7f, 0f, -0.8f, 0.6f), info[0]);
        Assert.Equal(new Vector4(7f, 0f, 0.8f, -0.6f), info[1]);
        Assert.Equal(new Vector4(7.5f, 0f, -0.8f, 0.6f), info[2]);
        Assert.Equal(new Vector4(7.5f, 0f, 0.8f, -0.6f), info[3]);
        Assert.Equal(new[] { new Vector2(1, 1), new Vector2(1, 1), new Vector2(4, 5), new Vector2(4, 5) }, mesh.root);
    }

    [Fact]
    public void Joint_squares_are_unit_squares_rooted_at_their_point()
    {
        var line = new Polyline([], mainrect: true, join: true);

        // A lone point has no segment, so the four vertices checked below belong to its joint
        // square alone.
        line.SetPositions(Runs([P(10, 20, 3f)]));

        PolylineMesh mesh = line.FullDetail();
        Assert.Equal(4, mesh.vertexCount);
        // The square reaches half a unit each way from (10, 20). Unlike segment vertices these are
        // real corners, so the centre has to be read from root.
        Assert.Equal(new[] { new Vector3(9.5f, 0, 19.5f), new Vector3(9.5f, 0, 20.5f), new Vector3(10.5f, 0, 19.5f), new Vector3(10.5f, 0, 20.5f) }, mesh.vertices);
        Assert.All(mesh.root, r => Assert.Equal(new Vector2(10, 20), r));
        Assert.All(Enumerable.Range(0, mesh.vertexCount).Select(mesh.Channel1), i => Assert.Equal(new Vector2(3f, PolylineMesh.KindJoint), new Vector2(i.X, i.Y)));
        Assert.Equal(new Vector4(0f, 1f, 1f, 1f), mesh.Channel0(3));
    }

    [Fact]
    public void A_run_of_one_point_has_no_segment()
    {
        var line = new Polyline([], true, false);

        line.SetPositions(Runs([P(1, 1, 0)]));

        Assert.Equal(0, line.FullDetail().vertexCount);
        // The automatic end index is the last point's index plus one, here 0 + 1, even though
        // nothing is drawn.
        Assert.Equal(1f, line.endIndex);
    }

    [Fact]
    public void A_zero_length_segment_has_a_zero_normal_rather_than_nan()
    {
        var line = new Polyline([], true, false);

        // Equal points give the direction no length to divide by, which would make the normal NaN
        // if it were not handled.
        line.SetPositions(Runs([P(2, 2, 0), P(2, 2, 0)]));

        // Sample index and kind are 0 here too, so comparing with the zero vector tests just the
        // normal.
        Assert.All(Enumerable.Range(0, line.FullDetail().vertexCount).Select(line.FullDetail().Channel1), i => Assert.Equal(new Vector4(0, 0, 0, 0), i));
        Assert.Equal(0f, line.FullDetail().Channel0(2).Y);
    }

    [Fact]
    public void The_end_index_follows_the_last_point_only_when_automatic()
    {
        var automatic = new Polyline([], true, false);
        var manual = new Polyline([], true, false);
        // A new line follows its points by default, so this must be switched off before the
        // positions are set for 2.5 to survive.
        manual.SetAutomaticEndIndex(false);
        manual.SetEndIndex(2.5f);

        automatic.SetPositions(Runs([P(0, 0, 0), P(1, 0, 1)], [P(2, 0, 1.5f), P(3, 0, 4f)]));
        manual.SetPositions(Runs([P(0, 0, 0), P(1, 0, 1)]));

        // The last point of the last run has index 4, giving 4 + 1 = 5. Counting the points would
        // give 4 instead.
        Assert.Equal(5f, automatic.endIndex);
        Assert.Equal(2.5f, manual.endIndex);
    }

    [Fact]
    public void An_empty_list_empties_a_manual_line_but_keeps_the_mesh_of_an_automatic_one()
    {
        var manual = new Polyline([], true, false);
        manual.SetAutomaticEndIndex(false);
        var automatic = new Polyline([], true, false);
        manual.SetPositions(Runs([P(0, 0, 0), P(1, 0, 1)]));
        automatic.SetPositions(Runs([P(0, 0, 0), P(1, 0, 1)]));
        // Held before the empty list arrives, so that Assert.Same can tell an untouched mesh from
        // one rebuilt with equal content.
        PolylineMesh kept = automatic.FullDetail();

        using LogCapture log = Log.Capture();
        manual.SetPositions(Runs());
        automatic.SetPositions(Runs());

        Assert.Equal(0, manual.FullDetail().vertexCount);
        Assert.Same(kept, automatic.FullDetail());
        // Still 1 + 1 from the earlier points: the empty list leaves the index alone as well as
        // the mesh.
        Assert.Equal(2f, automatic.endIndex);
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains("Polyline"));
    }

    /// <summary>
    /// The plane's y axis is the world z here. A sideways difference of 0.01 in either direction
    /// still counts as along the axis, while 0.02 gets the true perpendicular.
    /// </summary>
    [Theory]
    [InlineData(0.01f, true)]
    [InlineData(-0.01f, true)]
    [InlineData(0.02f, false)]
    public void A_segment_nearly_along_the_plane_y_axis_is_offset_along_x(float dx, bool offsetAlongX)
    {
        var line = new Polyline([], true, false);

        Quad q = line.ComputeQuad(new Vector3(0, 0, 0), new Vector3(dx, 0, 10), 0.5f);

        // Corners a and b lie on opposite sides of the start, so their midpoint is the start and
        // the difference is b's offset.
        Vector3 n = q.b - (q.a + q.b) * 0.5f;
        if (offsetAlongX)
        {
            Assert.Equal(new Vector3(0.5f, 0, 0), n);
        }
        else
        {
            // For (0.02, 10) the perpendicular of length 0.5 has a z part of about 0.001 and an x
            // part just under 0.5. The absolute values accept it on either side.
            Assert.Equal(0.5f, n.Length(), 4);
            Assert.True(MathF.Abs(n.Z) < 0.01f && MathF.Abs(n.X) > 0.49f, $"normal {n}");
        }
    }

    [Fact]
    public void Quad_corners_are_at_the_offset_perpendicular_to_the_segment()
    {
        var line = new Polyline([], true, false);

        Quad q = line.ComputeQuad(new Vector3(0, 2, 0), new Vector3(4, 7, 4), 1f);

        // The segment runs along (1, 1) in the plane, so an offset of 1 splits into equal x and z
        // parts of 1/√2. The end's height of 7 must not show in any corner.
        float h = 1f / MathF.Sqrt(2f);
        Assert.Equal(new Vector3(h, 2, -h), q.a);
        Assert.Equal(new Vector3(-h, 2, h), q.b);
        // Every corner takes the start's height.
        Assert.Equal(new Vector3(4 + h, 2, 4 - h), q.c);
        Assert.Equal(new Vector3(4 - h, 2, 4 + h), q.d);
    }

    /// <summary>
    /// The fixed axis becomes the third component and the other two keep their order: with X fixed,
    /// (1, 2, 3) becomes the plane point (2, 3) and the third value 1.
    /// </summary>
    [Theory]
    [InlineData(Polyline.AxisFixed.X, 2f, 3f, 1f)]
    [InlineData(Polyline.AxisFixed.Y, 1f, 3f, 2f)]
    [InlineData(Polyline.AxisFixed.Z, 1f, 2f, 3f)]
    public void The_drawing_plane_mapping_and_its_inverse(Polyline.AxisFixed axis, float u, float v, float third)
    {
        var line = new Polyline([], true, false) { axisFixed = axis };

        PlanePoint p = line._WorldToPoint(new Vector3(1, 2, 3));

        Assert.Equal(new PlanePoint(new Vector2(u, v), third), p);
        Assert.Equal(new Vector3(1, 2, 3), line._PointToWorld(p.point, p.thirdComponent));
    }

    [Fact]
    public void An_unknown_axis_maps_to_zero()
    {
        // A cast can hold a value outside the enum. Both directions then answer with zeros instead
        // of throwing.
        var line = new Polyline([], true, false) { axisFixed = (Polyline.AxisFixed)7 };

        Assert.Equal(new PlanePoint(Vector2.Zero, 0f), line._WorldToPoint(new Vector3(1, 2, 3)));
        Assert.Equal(Vector3.Zero, line._PointToWorld(new Vector2(1, 2), 3));
    }
}
