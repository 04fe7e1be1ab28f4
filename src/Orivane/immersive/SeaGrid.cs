using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// A flat sea mesh that the sea shader displaces, kept under the camera in steps of its own spacing so that its
/// vertices always sample the waves at the same places (no shimmer as the camera moves).
/// </summary>
public sealed class SeaGrid : Component
{
    public float spacing = 1f;

    protected override void LateUpdate()
    {
        if (Camera.main is not { } camera) return;
        Vector3 at = camera.transform.position;
        transform.position = new Vector3(MathF.Round(at.X / spacing) * spacing, 0f, MathF.Round(at.Z / spacing) * spacing);
    }

    /// <summary>
    /// A square of cells of <paramref name="spacing"/> out to <paramref name="halfSize"/>, without the cells inside
    /// <paramref name="holeHalfSize"/> (the finer mesh's square, which it overlaps by a cell and a half).
    /// </summary>
    public static Mesh Build(string name, float halfSize, float spacing, float holeHalfSize, float waveReach)
    {
        int cells = (int)MathF.Ceiling(halfSize / spacing);
        int side = 2 * cells + 1;
        var vertices = new Vector3[side * side];
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
                vertices[j * side + i] = new Vector3((i - cells) * spacing, 0f, (j - cells) * spacing);
        float hole = holeHalfSize - 1.5f * spacing;
        var indices = new List<int>();
        for (int j = 0; j < side - 1; j++)
            for (int i = 0; i < side - 1; i++)
            {
                Vector3 low = vertices[j * side + i];
                if (hole > 0f && low.X >= -hole && low.X + spacing <= hole && low.Z >= -hole && low.Z + spacing <= hole) continue;
                int a = j * side + i, b = a + 1, c = a + side, d = c + 1;
                indices.AddRange([a, c, b, b, c, d]);
            }
        var mesh = new Mesh { name = name, vertices = vertices, triangles = [.. indices] };
        float extent = cells * spacing;
        mesh.bounds = new Bounds(Vector3.Zero, new Vector3(2f * extent, 2f * waveReach, 2f * extent));
        return mesh;
    }
}
