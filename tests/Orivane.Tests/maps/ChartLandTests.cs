/*
 * These tests check which coastline detail the flat chart shows and which land tiles it draws,
 * running the real map scene headless through MapFixture. Build creates the scene with its
 * background and waits for the coarse land. Each test then picks a look, a centre and a zoom,
 * steps frames, and waits for whichever background read or meshing task that view started.
 * ShownTiles reads the result back from the active scene objects, and TileInView works out
 * separately whether such a tile should be on screen. The order matters, because a task property
 * is only looked at after the frames that can start it.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Maps.Land;

namespace Orivane.Tests.Maps;

public class ChartLandTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with a
    /// discarded using variable. The coarse land is awaited here, so every test starts with a coast
    /// that can stand in for finer ones.
    /// </summary>
    private static (MapFixture maps, ChartLand land) Build()
    {
        var maps = new MapFixture();
        MapBackground.Build(maps.manager, new MapSettings(), fieldWidth: 512);
        var land = maps.chart.GetComponent<ChartLand>()!;
        maps.Step(2);
        AwaitRead(maps, land.coarseRead);
        return (maps, land);
    }

    /// <summary>Steps until a land read off the frame is in (at once when none runs).</summary>
    private static void AwaitRead(MapFixture maps, Task? read)
    {
        // The 60 second limit turns a hung read into a failed assertion instead of a stuck run.
        // The two frames afterwards run even without a task, giving the main loop the chance to
        // take up the finished result.
        if (read is not null) Assert.True(SpinWait.SpinUntil(() => read.IsCompleted, TimeSpan.FromSeconds(60)));
        maps.Step(2);
    }

    [Fact]
    public void The_scale_of_the_coast_follows_the_pixels_per_degree()
    {
        var (maps, land) = Build();
        using var _ = maps;
        maps.manager.forceMapVecto();

        maps.chart.SetPercentZoom(1);
        maps.Step();
        // The medium polygons are read and meshed off the frame too; until then the coarse coast stands in.
        if (land.mediumRead is { } medium)
        {
            Assert.Equal(LandScale.Coarse110m, land.shownScale);
            AwaitRead(maps, medium);
        }
        // Taken only after the medium read is in. It may be null, and then the wait below just
        // steps two frames.
        var meshing = land.mediumLargeMeshing;
        if (meshing is not null) Assert.Equal(LandScale.Coarse110m, land.shownScale);
        AwaitRead(maps, meshing);
        Assert.Equal(LandScale.Medium50m, land.shownScale);
        Assert.InRange(land.pixelsPerDegree, ChartLand.MediumFrom, ChartLand.TiledFrom);

        maps.chart.SetCenter(new LatLong(38.7f, -9.4f));
        maps.chart.SetPercentZoom(0.002f);
        maps.Step(20);
        // The fine polygons are read off the frame; until then the medium coast stands in.
        if (land.fineRead is { } read)
        {
            Assert.Equal(LandScale.Medium50m, land.shownScale);
            Assert.True(SpinWait.SpinUntil(() => read.IsCompleted, TimeSpan.FromSeconds(60)));
            maps.Step(20);
        }
        Assert.Equal(LandScale.Fine10m, land.shownScale);
        Assert.True(land.pixelsPerDegree >= ChartLand.FineFrom);
        Assert.Equal("", maps.frameErrors);
    }

    [Fact]
    public void Across_180_the_tiles_in_view_are_shown_on_both_copies()
    {
        var (maps, land) = Build();
        using var _ = maps;
        maps.manager.forceMapVecto();
        // Centring on 180 puts the seam between the two chart copies in the middle of the view, so
        // both have to contribute tiles.
        maps.chart.SetCenter(new LatLong(-17, 180));
        maps.chart.SetPercentZoom(0.2f);
        maps.Step();
        AwaitRead(maps, land.mediumRead);

        var shown = ShownTiles(maps.chart, "VectorLand");

        // Fiji straddles the meridian: its western part is land of the western copy's far east, and the other way.
        Assert.Contains(shown, t => t.copy == "ChartWest" && t.name.StartsWith("Medium50m"));
        Assert.Contains(shown, t => t.copy == "ChartEast" && t.name.StartsWith("Medium50m"));
        Assert.All(shown, t => Assert.True(TileInView(maps, t.copy, t.tile)));
    }

    [Fact]
    public void The_satellite_look_draws_land_meshes_only_closer_than_its_field_can_show()
    {
        var (maps, land) = Build();
        using var _ = maps;
        maps.manager.SetMapMode(MapManager.MapMode.Satellite, true);
        maps.chart.SetCenter(new LatLong(-55.8f, -67.3f));

        maps.chart.SetPercentZoom(0.5f);
        maps.Step();
        // At half zoom the look has no active tile at all; the closer view below must have some.
        Assert.Empty(ShownTiles(maps.chart, "SatelliteLand"));

        maps.chart.SetPercentZoom(0.01f);
        maps.Step(10);
        AwaitRead(maps, land.mediumRead);
        Assert.NotEmpty(ShownTiles(maps.chart, "SatelliteLand"));
    }

    private static List<(string copy, string name, int tile)> ShownTiles(Map2D chart, string look)
    {
        var shown = new List<(string, string, int)>();
        foreach (var copy in chart.chartCopies)
        {
            var root = copy.Find(look)!;
            for (var i = 0; i < root.childCount; i++)
            {
                var tile = root.GetChild(i).sceneObject;
                if (!tile.activeSelf) continue;
                // The object's name holds the scale first and the tile index second, separated by
                // a space, so the index is parsed from the second word. Renaming the tiles breaks
                // this helper.
                var parts = tile.name.Split(' ');
                shown.Add((copy.sceneObject.name, tile.name, int.Parse(parts[1])));
            }
        }
        return shown;
    }

    /// <summary>Whether a 15° tile of a copy overlaps the screen.</summary>
    private static bool TileInView(MapFixture maps, string copy, int tile)
    {
        var offset = copy == "ChartWest" ? Map2D.copyOffsets[0] : Map2D.copyOffsets[1];
        var columns = (int)(360 / ChartLand.TileDegrees);
        // Tiles are numbered along rows of 24 columns, so the remainder gives the column. Tile 47
        // is in column 23 and starts at -180 + 23 * 15 = 165 degrees, before the copy's offset is
        // added.
        var west = -180 + tile % columns * ChartLand.TileDegrees + offset;
        var camera = maps.chart.view.transform.position.X;
        // The zoom is half the view's height, so zoom times aspect is half its width. The extra
        // tenth tolerates tiles shown slightly outside the screen.
        var halfWidth = maps.chart.zoom * maps.chart.view.aspect * 1.1f;
        return west < camera + halfWidth && west + ChartLand.TileDegrees > camera - halfWidth;
    }
}
