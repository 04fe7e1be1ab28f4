using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// A flat sea mesh that the sea shader displaces, kept under the camera in steps of its own spacing so that its
/// vertices always sample the waves at the same places (no shimmer as the camera moves). A coarser level must not
/// show where a finer one lies: its coarse triangles cut straight through the finer waves and stand out of their
/// troughs as flat patches. Its mesh leaves out the cells the finer one always covers, and its shader discards the
/// rest of the finer one's square, found from the camera with <see cref="Centre"/>.
/// </summary>
public sealed class SeaGrid : Component
{
    public float spacing = 1f;

    protected override void LateUpdate()
    {
        if (Camera.main is not { } camera) return;
        Vector3 at = camera.transform.position;
        transform.position = new Vector3(Centre(at.X, spacing), 0f, Centre(at.Z, spacing));
    }

    /// <summary>Where a grid of <paramref name="spacing"/> centres itself for a camera at <paramref name="at"/>; the sea shader rounds the same way.</summary>
    public static float Centre(float at, float spacing) => MathF.Floor(at / spacing + 0.5f) * spacing;

    /// <summary>
    /// The half size of the square around a coarser grid's centre that it may leave out: what its shader discards,
    /// <paramref name="discardedHalfSize"/> around the finer grid's centre, wherever each grid has snapped to.
    /// </summary>
    public static float CoveredHalfSize(float discardedHalfSize, float finerSpacing, float spacing) =>
        discardedHalfSize - 0.5f * (finerSpacing + spacing);

    /// <summary>
    /// A square of cells of <paramref name="spacing"/> out to <paramref name="halfSize"/>, without the cells wholly
    /// inside <paramref name="holeHalfSize"/>.
    /// </summary>
    public static Mesh Build(string name, float halfSize, float spacing, float holeHalfSize, float waveReach)
    {
        int cells = (int)MathF.Ceiling(halfSize / spacing);
        int side = 2 * cells + 1;
        var vertices = new Vector3[side * side];
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
                vertices[j * side + i] = new Vector3((i - cells) * spacing, 0f, (j - cells) * spacing);
        float hole = holeHalfSize;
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
