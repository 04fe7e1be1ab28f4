using System.Numerics;
using Orivane.Immersive;
using Orivane.Scenes;

namespace Orivane.Tests.Scenes;

public sealed class SeaLevelTests
{
    /// <summary>Each coarser level's cells against the finer level's square, at every pair of snapped centres on a sweep.</summary>
    [Fact]
    public void A_coarser_sea_level_has_no_cell_where_the_finer_one_always_lies_and_leaves_no_gap_beyond_it()
    {
        var levels = SceneSettings.SeaLevels;
        for (int i = 1; i < levels.Length; i++)
        {
            var (finer, coarse) = (levels[i - 1], levels[i]);
            var mesh = SeaGrid.Build("sea", coarse.halfSize, coarse.spacing,
                SeaGrid.CoveredHalfSize(finer.halfSize, finer.spacing, coarse.spacing), waveReach: 30f);
            var cells = Cells(mesh).ToArray();
            for (float camera = 0f; camera < 2f * coarse.spacing; camera += coarse.spacing / 7.3f)
            {
                float finerCentre = SeaGrid.Centre(camera, finer.spacing), coarseCentre = SeaGrid.Centre(camera, coarse.spacing);
                // Under the camera, where only the finer level may draw, the coarse one keeps no cell.
                Assert.DoesNotContain(cells, c => Contains(c, camera - coarseCentre));
                // Just inside the finer square's edge, where its last cell meets the coarse level, a coarse cell is there.
                float edge = finerCentre + finer.halfSize - 1.2f * finer.spacing - coarseCentre;
                Assert.Contains(cells, c => Contains(c, edge));
            }
        }
    }

    private static bool Contains((float low, float high, float lowZ, float highZ) cell, float x) =>
        cell.low <= x && x <= cell.high && cell.lowZ <= 0f && 0f <= cell.highZ;

    private static IEnumerable<(float low, float high, float lowZ, float highZ)> Cells(Orivane.Engine.Mesh mesh)
    {
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            yield return (MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Max(a.X, MathF.Max(b.X, c.X)),
                MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
        }
    }
}
