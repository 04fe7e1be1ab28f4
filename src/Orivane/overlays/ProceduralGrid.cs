/*
 * Builds a flat grid mesh from the public size and step fields and hands it to the mesh renderer
 * on the same object. Awake builds it, and OnEnable builds only while isGenerate is still false.
 * Generate fills the vertices row by row, then takes its indices from GridLines or CellTriangles,
 * which both rely on that row order. The component owns the mesh and disposes it on a rebuild and
 * on destruction.
 */
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Overlays;

/// <summary>A flat rectangular grid mesh in the x–z plane, centred on its object, filled or as lines, built once.</summary>
public sealed class ProceduralGrid : Component
{
    /// <summary>World size.</summary>
    public int xSize;
    /// <summary>
    /// Measured along z, as are yStep and yDiffStep; the grid's height is always 0.
    /// </summary>
    public int ySize;

    /// <summary>Number of cells along each side.</summary>
    public int xStep;
    public int yStep;

    public bool isWireframe;

    public Mesh? mesh;
    /// <summary>
    /// Row by row along x: the vertex at a row and column has index row * (xStep + 1) + column.
    /// </summary>
    public Vector3[] vertices = [];

    /// <summary>Cell size.</summary>
    public float xDiffStep;
    public float yDiffStep;

    /// <summary>
    /// Set only when Generate reaches its end, so a build refused for its sizes is tried again at
    /// the next OnEnable.
    /// </summary>
    public bool isGenerate;

    protected override void Awake() => Generate();

    protected override void OnEnable()
    {
        if (!isGenerate)
        {
            Generate();
        }
    }

    protected override void OnDestroy() => mesh?.Dispose();

    private void Generate()
    {
        if (xSize <= 0 || ySize <= 0 || xStep <= 0 || yStep <= 0)
        {
            Log.Warning($"ProceduralGrid \"{name}\": sizes and steps must be positive, no grid built.");
            return;
        }
        xDiffStep = (float)xSize / xStep;
        yDiffStep = (float)ySize / yStep;
        // One more vertex than cells on each side: 4 by 2 cells need 5 * 3 = 15 vertices.
        int columns = xStep + 1;
        vertices = new Vector3[columns * (yStep + 1)];
        var uv = new Vector2[vertices.Length];
        // Counted steps rather than summed ones, so that rounding never drops the last row or column.
        for (int row = 0, v = 0; row <= yStep; row++)
        {
            float s = row * yDiffStep;
            for (int column = 0; column <= xStep; column++, v++)
            {
                float t = column * xDiffStep;
                vertices[v] = new Vector3(t - xSize / 2, 0f, s - ySize / 2);
                // Both coordinates run backwards, from 1 at the first column or row to 0 at the
                // last.
                uv[v] = new Vector2(1f - t / xSize, 1f - s / ySize);
            }
        }
        mesh?.Dispose();
        mesh = new Mesh { name = "Procedural Grid", vertices = vertices, uv = uv };
        if (isWireframe)
        {
            mesh.SetIndices(GridLines(columns), MeshTopology.Lines);
        }
        else
        {
            mesh.normals = Enumerable.Repeat(Vector3.UnitY, vertices.Length).ToArray();
            mesh.triangles = CellTriangles(columns);
        }
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            Log.Warning($"ProceduralGrid \"{name}\" has no mesh renderer to show its grid.");
        }
        else
        {
            renderer.mesh = mesh;
        }
        isGenerate = true;
    }

    private int[] CellTriangles(int columns)
    {
        var triangles = new int[xStep * yStep * 6];
        int i = 0;
        for (int row = 0; row < yStep; row++)
        {
            for (int column = 0; column < xStep; column++)
            {
                // The cell's corner of lowest x and z; with 3 columns, cell 1 of row 0 gives 1, 4,
                // 2 and 2, 4, 5. This order makes the right-handed normal of both triangles point
                // to +y, like the normals set in Generate.
                int v = row * columns + column;
                triangles[i++] = v;
                triangles[i++] = v + columns;
                triangles[i++] = v + 1;
                triangles[i++] = v + 1;
                triangles[i++] = v + columns;
                triangles[i++] = v + columns + 1;
            }
        }
        return triangles;
    }

    /// <summary>Every edge of every cell once: the rows of horizontal edges, then the columns of vertical ones.</summary>
    private int[] GridLines(int columns)
    {
        // Two indices per edge: 2 by 1 cells have 4 horizontal and 3 vertical edges, so 14
        // indices. The loops below must fill exactly this many.
        var lines = new int[2 * ((yStep + 1) * xStep + (xStep + 1) * yStep)];
        int i = 0;
        for (int row = 0; row <= yStep; row++)
        {
            for (int column = 0; column < xStep; column++)
            {
                lines[i++] = row * columns + column;
                lines[i++] = row * columns + column + 1;
            }
        }
        for (int column = 0; column <= xStep; column++)
        {
            for (int row = 0; row < yStep; row++)
            {
                lines[i++] = row * columns + column;
                lines[i++] = (row + 1) * columns + column;
            }
        }
        return lines;
    }
}
