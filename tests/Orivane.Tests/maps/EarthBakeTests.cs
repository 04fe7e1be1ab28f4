/*
 * The test follows the satellite look's baked Earth texture from its first band to its use. It
 * steps a headless map scene until the bake is partly done, checks the waiting state, then steps
 * on until it is complete. Only then does it visit chart and globe at several zooms and check
 * which shader each surface has.
 */
using Orivane.Engine;
using Orivane.Maps;

namespace Orivane.Tests.Maps;

public class EarthBakeTests
{
    /// <summary>
    /// The shader variant is recognised by the define in its source text, so the newline is part of
    /// the match.
    /// </summary>
    private static bool ReadsBake(Material material) => material.shader.fragmentSource.Contains("#define BAKED\n");

    [Fact]
    public void The_satellite_look_reads_the_bake_from_afar_and_shades_each_pixel_closer_in()
    {
        using var maps = new MapFixture();
        MapBackground.Build(maps.manager, new MapSettings(), fieldWidth: 512);
        maps.manager.SetMapMode(MapManager.MapMode.Satellite, true);
        var bake = maps.chart.GetComponent<EarthBake>()!;
        maps.manager.currentMap.SetPercentZoom(1f);

        // The second frame makes the target, then one band of latitude a frame, from the south; meanwhile the
        // whole-world chart has the field's plain colours.
        maps.Step(4);
        Assert.False(bake.isBaked);
        // Four frames are one to make ready, one for the target and two for bands, so the camera
        // now stands on the second band from the south.
        Assert.Equal(new Rect(0, 1f / EarthBake.Bands, 1, 1f / EarthBake.Bands), bake.bakeCamera.rect);
        Assert.False(ReadsBake(bake.chartSurface));
        Assert.Same(bake.chartShaders.waiting, bake.chartSurface.shader);
        maps.Step(EarthBake.Bands);
        Assert.True(bake.isBaked);
        Assert.Equal(new Rect(0, 1 - 1f / EarthBake.Bands, 1, 1f / EarthBake.Bands), bake.bakeCamera.rect);
        // A band is 180 / Bands degrees high, so the northernmost one has its middle half a band
        // below the pole, at 90 - 90 / Bands.
        Assert.Equal(90f - 90f / EarthBake.Bands, -bake.bakeSurface.localPosition.Y, 3);
        Assert.Same(bake.baked, bake.chartSurface.GetTexture("_Baked"));

        // (map, zoom percent, whether it reads the bake)
        foreach (var (globe, percent, baked) in new[] { (false, 1f, true), (false, 0.05f, false), (true, 1f, true), (true, 0f, false) })
        {
            if (globe) maps.ShowGlobe();
            maps.manager.currentMap.SetPercentZoom(percent);
            maps.Settle();
            Assert.Equal(baked, ReadsBake(globe ? bake.globeSurface : bake.chartSurface));
        }
        Assert.Equal("", maps.frameErrors);
    }
}
