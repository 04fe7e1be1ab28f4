/*
 * Checks the mesh that ProceduralGrid makes, once as filled triangles and once as lines. Build
 * sets up a grid of two by two cells in a headless engine and steps one frame, after which the
 * tests read the finished mesh.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Overlays;

namespace Orivane.Tests.Overlays;

public sealed class ProceduralGridTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    private ProceduralGrid Build(bool wireframe)
    {
        var holder = new SceneObject("Grid");
        // Kept inactive while the fields are set, so the grid starts with its sizes and mode in
        // place.
        holder.SetActive(false);
        holder.AddComponent<MeshRenderer>();
        ProceduralGrid grid = holder.AddComponent<ProceduralGrid>();
        // The step is a number of cells, not a spacing: size 10 with step 2 gives cells 5 wide and
        // 3 × 3 = 9 vertices.
        grid.xSize = 10;
        grid.ySize = 10;
        grid.xStep = 2;
        grid.yStep = 2;
        grid.isWireframe = wireframe;
        holder.SetActive(true);
        _host.Step();
        return grid;
    }

    [Fact]
    public void A_filled_grid_has_a_vertex_per_corner_and_two_triangles_per_cell()
    {
        ProceduralGrid grid = Build(false);

        Mesh mesh = grid.GetComponent<MeshRenderer>()!.mesh!;
        Assert.Same(grid.mesh, mesh);
        Assert.Equal("Procedural Grid", mesh.name);
        Assert.Equal(9, mesh.vertexCount);
        Assert.Equal(new Vector3(-5, 0, -5), mesh.vertices[0]);
        Assert.Equal(new Vector3(5, 0, 5), mesh.vertices[^1]);
        Assert.Equal(8, mesh.triangles.Length / 3);
        // Rows hold three vertices, so vertex 3 lies one row on from vertex 0, and the first cell
        // uses 0, 1, 3 and 4.
        Assert.Equal(new[] { 0, 3, 1, 1, 3, 4 }, mesh.triangles[..6]);
        Assert.Equal(new Vector2(1, 1), mesh.uv[0]);
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(10, 0, 10)), mesh.bounds);
        Assert.True(grid.isGenerate);
    }

    [Fact]
    public void A_wireframe_grid_draws_every_cell_edge_once()
    {
        ProceduralGrid grid = Build(true);

        Mesh mesh = grid.mesh!;
        Assert.Equal(MeshTopology.Lines, mesh.topology);
        // Each pair is ordered low to high, so an edge drawn backwards counts as the same edge.
        var edges = Enumerable.Range(0, mesh.indices.Length / 2)
            .Select(e => (System.Math.Min(mesh.indices[2 * e], mesh.indices[2 * e + 1]), System.Math.Max(mesh.indices[2 * e], mesh.indices[2 * e + 1])))
            .ToHashSet();
        // Three lines of two edges in each of two directions make 12. The set having 12 as well
        // proves that no edge is repeated.
        Assert.Equal(12, mesh.indices.Length / 2);
        Assert.Equal(12, edges.Count);
        // Vertices 2 and 5 end the first two rows, so this is an edge on the grid's border.
        Assert.Contains((2, 5), edges);
        Assert.Contains((0, 1), edges);
        Assert.Null(mesh.Validate());
    }
}
