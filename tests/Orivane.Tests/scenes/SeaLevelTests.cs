/*
 * Checks the geometry of the nested sea grids, where each coarser level surrounds a finer one. One
 * test compares the overlap between levels with how far the waves can shift the surface sideways;
 * the other sweeps the camera and looks for coarse cells where they must or must not be.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Scenes;

namespace Orivane.Tests.Scenes;

public sealed class SeaLevelTests
{
    [Fact]
    public void Coarser_levels_reach_under_the_finer_ones_further_than_the_waves_move_the_surface_in_a_12_m_sea()
    {
        using var host = EngineHost.CreateHeadless();
        var ocean = new SceneObject("Ocean").AddComponent<Ocean>();
        // Steepness times amplitude is a wave's largest sideways shift, so the sum is the worst
        // case with all of them aligned. The maximum starts from the component's initial waves.
        float sideways = ocean.waves.Sum(w => w.current.steepness * w.current.amplitude);
        foreach (var (height, wind) in (ReadOnlySpan<(float, float)>)[(0.5f, 1f), (4f, 20f), (12f, 50f)])
        {
            ocean.UpdateConditions(new Vector2(1f, 0f), wind, height);
            sideways = MathF.Max(sideways, ocean.waves.Sum(w => w.current.steepness * w.current.amplitude));
        }
        Assert.True(SceneSettings.SeaLevelOverlap > sideways, $"{sideways}");
    }

    /// <summary>Each coarser level's cells against the finer level's square, at every pair of snapped centres on a sweep.</summary>
    [Fact]
    public void A_coarser_sea_level_has_no_cell_where_the_finer_one_always_lies_and_leaves_no_gap_beyond_it()
    {
        var levels = SceneSettings.SeaLevels;
        for (int i = 1; i < levels.Length; i++)
        {
            var (finer, coarse) = (levels[i - 1], levels[i]);
            // Distance from the finer level's centre at which the coarse level starts to be drawn.
            float discarded = finer.halfSize - SceneSettings.SeaLevelOverlap;
            var mesh = SeaGrid.Build("sea", coarse.halfSize, coarse.spacing,
                SeaGrid.CoveredHalfSize(discarded, finer.spacing, coarse.spacing), waveReach: 30f);
            var cells = Cells(mesh).ToArray();
            // Covers two coarse cells in 15 positions. Since 7.3 is not a whole number, no
            // position after the first falls on a cell boundary, so the two centres are tried at
            // many different offsets.
            for (float camera = 0f; camera < 2f * coarse.spacing; camera += coarse.spacing / 7.3f)
            {
                float finerCentre = SeaGrid.Centre(camera, finer.spacing), coarseCentre = SeaGrid.Centre(camera, coarse.spacing);
                // Under the camera, where only the finer level may draw, the coarse one keeps no cell.
                Assert.DoesNotContain(cells, c => Contains(c, camera - coarseCentre));
                // From where its shader stops discarding, under the finer level's edge, a coarse cell is there.
                float edge = finerCentre + discarded - coarseCentre;
                Assert.Contains(cells, c => Contains(c, edge));
            }
        }
    }

    /// <summary>
    /// Looks only along the line z = 0, and counts a point on a cell's border as inside.
    /// </summary>
    private static bool Contains((float low, float high, float lowZ, float highZ) cell, float x) =>
        cell.low <= x && x <= cell.high && cell.lowZ <= 0f && 0f <= cell.highZ;

    /// <summary>
    /// Yields the x and z bounds of each triangle, ignoring height.
    /// </summary>
    private static IEnumerable<(float low, float high, float lowZ, float highZ)> Cells(Mesh mesh)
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
