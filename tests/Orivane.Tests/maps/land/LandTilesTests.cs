/*
 * Checks that LandTiles cuts land polygons into tiles without losing or inventing land or coast,
 * and that it meshes a tile only when Get asks for it. Tiles are numbered row by row, and Get
 * returns land triangles together with coast quads of four vertices, where a segment's two ends
 * sit at offsets 0 and 2. Measure turns such a geometry into an area and a coast length, so that a
 * tiled world can be compared with one held in a single tile.
 */
using System.Numerics;
using Orivane.Geo;
using Orivane.Maps.Land;

namespace Orivane.Tests.Maps.Land;

public class LandTilesTests
{
    [Fact]
    public void Cutting_into_tiles_keeps_every_piece_of_land_and_of_coast()
    {
        var polygons = LandData.Load(LandScale.Medium50m);
        // A 360° tile holds the whole world, so tile 0 is the uncut reference. A gap between the
        // small tiles would lower their sums, and an overlap or a coast drawn along a cut would
        // raise them.
        var whole = new LandTiles(polygons, 360f);
        var tiled = new LandTiles(polygons, 15f);

        var (wholeArea, wholeCoast) = Measure(whole.Get(0));
        double area = 0, coast = 0;
        for (var t = 0; t < tiled.count; t++)
        {
            var (a, c) = Measure(tiled.Get(t));
            area += a;
            coast += c;
        }

        Assert.Equal(wholeArea, area, wholeArea * 1e-3);
        Assert.Equal(wholeCoast, coast, wholeCoast * 1e-3);
    }

    [Fact]
    public void No_coast_is_drawn_along_the_sides_of_tiles_even_with_a_coarse_coastline()
    {
        var tiles = new LandTiles(LandData.Load(LandScale.Medium50m), 90f, coastToleranceDegrees: 0.05f);

        for (var t = 0; t < tiles.count; t++)
        {
            var (min, max) = tiles.TileBounds(t);
            var geometry = tiles.Get(t);
            for (var v = 0; v < geometry.coastVertices.Length; v += 4)
            {
                var a = ChartCoordinates.CartesianToLatLong(geometry.coastVertices[v]);
                var b = ChartCoordinates.CartesianToLatLong(geometry.coastVertices[v + 2]);
                // A segment of a degree or more along a side would be a clipping edge drawn as coast.
                static bool Near(float v, float side) => MathF.Abs(v - side) < 0.1f;
                // Both ends must lie near the same side. The 0.1° margin is wider than the 0.05°
                // coast tolerance, so a point moved by simplifying still counts as on the side.
                var alongMeridian = (Near(a.Longitude, min.X) && Near(b.Longitude, min.X)) || (Near(a.Longitude, max.X) && Near(b.Longitude, max.X));
                var alongParallel = (Near(a.Latitude, min.Y) && Near(b.Latitude, min.Y)) || (Near(a.Latitude, max.Y) && Near(b.Latitude, max.Y));
                Assert.False(alongMeridian && MathF.Abs(a.Latitude - b.Latitude) > 1f, $"tile {t}: {a} to {b}");
                Assert.False(alongParallel && MathF.Abs(a.Longitude - b.Longitude) > 1f, $"tile {t}: {a} to {b}");
            }
        }
    }

    [Fact]
    public void Tiles_mesh_on_demand_and_the_open_sea_has_none()
    {
        var tiles = new LandTiles(LandData.Load(LandScale.Coarse110m), 15f);
        // 0–15° N, 150–135° W: open Pacific.
        var pacific = tiles.TileAt(new Vector2(-140, 5));
        // Get and IsBuilt take one index, which is the row times the number of columns plus the
        // column.
        var pacificTile = pacific.row * tiles.columns + pacific.column;
        var iberia = tiles.TileAt(new Vector2(-8, 40));
        var iberiaTile = iberia.row * tiles.columns + iberia.column;

        // This has to come before the first Get, as that call builds the tile. It also shows that
        // TileAt builds nothing.
        Assert.False(tiles.IsBuilt(iberiaTile));
        Assert.False(tiles.Get(iberiaTile).isEmpty);
        Assert.True(tiles.IsBuilt(iberiaTile));
        Assert.True(tiles.Get(pacificTile).isEmpty);
    }

    [Fact]
    public void Coast_quads_carry_their_segment_and_its_sides()
    {
        var tiles = new LandTiles([new LandPolygon([new(1, 1), new(4, 1), new(4, 3), new(1, 3)], [])], 360f);

        var geometry = tiles.Get(0);

        // Four sides at four vertices each make 16, and two triangles of three indices for each
        // side make 24.
        Assert.Equal(16, geometry.coastVertices.Length);
        Assert.Equal(24, geometry.coastTriangles.Length);
        Assert.Equal(2, geometry.landTriangles.Length / 3);
        // The second segment runs east along the south side: its normal points north, its ends outwards.
        Assert.Equal(geometry.coastVertices[4], geometry.coastVertices[5]);
        // In chart space z points north and x points east. The two vertices at one end share a
        // position and differ only in their side, -1 or 1, so the quad has no width of its own.
        Assert.Equal(Vector3.UnitZ, geometry.coastNormals[4]);
        Assert.Equal(-Vector2.UnitX, geometry.coastAlong[4]);
        Assert.Equal(Vector2.UnitX, geometry.coastAlong[6]);
        Assert.Equal([-1f, 1f, -1f, 1f], geometry.coastSides.Skip(4).Take(4).Select(s => s.X));
    }

    /// <summary>Land area in square degrees of longitude and latitude, and coast length in chart units.</summary>
    private static (double area, double coast) Measure(LandTileGeometry geometry)
    {
        // Area is summed in plain degrees, where pieces cut along meridians and parallels add up
        // to the uncut area.
        var lonLat = geometry.landVertices
            .Select(v => ChartCoordinates.CartesianToLatLong(v))
            .Select(p => new Vector2(p.Longitude, p.Latitude)).ToArray();
        double area = 0;
        for (var t = 0; t < geometry.landTriangles.Length; t += 3)
        {
            var (a, b, c) = (lonLat[geometry.landTriangles[t]], lonLat[geometry.landTriangles[t + 1]], lonLat[geometry.landTriangles[t + 2]]);
            // This is twice the signed area, halved on return: (0,0), (3,0), (0,2) gives 6, then
            // 3. A triangle wound clockwise would subtract.
            area += ((double)b.X - a.X) * (c.Y - a.Y) - ((double)b.Y - a.Y) * (c.X - a.X);
        }
        double coast = 0;
        for (var v = 0; v < geometry.coastVertices.Length; v += 4)
            coast += Vector3.Distance(geometry.coastVertices[v], geometry.coastVertices[v + 2]);
        return (area / 2, coast);
    }
}
