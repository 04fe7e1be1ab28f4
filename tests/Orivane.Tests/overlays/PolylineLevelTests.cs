/*
 * Checks the coarser copies of a long track from geometry up to what is drawn. The first tests
 * build the line without a scene and compare each level with level 0, the full detail: kept
 * points, distance, trimmed ends and rounded starts. The later ones put the same track under the
 * maps, step the scene and read which level's mesh each piece renderer holds. Indices tie the two
 * halves together, since a level keeps the fixes' own indices and an end index must be translated
 * for the level shown.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Overlays;
using Orivane.Scenes;
using Orivane.Tests.Maps;

namespace Orivane.Tests.Overlays;

/// <summary>The levels of detail of a long track: what they keep, how far they stray, where they end, which one a view shows.</summary>
public class PolylineLevelTests
{
    /// <summary>1,500 fixes eastwards from 164° E, 0.3° apart: twice across 180°, so three runs.</summary>
    private static readonly List<GeoPolylinePoint> Track = LinesDemoScene.DemoTrack(1500, 0.3f, -45f, 1);

    /// <summary>
    /// Builds the line's pieces and levels with no manager, instance or material, for the tests
    /// that look at geometry alone.
    /// </summary>
    private static GeoPolylineSimple BuildTrack()
    {
        var line = new GeoPolylineSimple([], true, false);
        line.SetAutomaticEndIndex(false);
        line.ComputeFinalPositions(Track, false);
        return line;
    }

    /// <summary>
    /// Lists the two ends of each quad in drawing order, start first, with the index stored in the
    /// normal's Z. A point inside a piece therefore comes twice, as the end of one quad and the
    /// start of the next.
    /// </summary>
    private static IEnumerable<(int quad, float index, Vector3 point)> Ends(PolylineMesh mesh)
    {
        for (int q = 0; q < mesh.quadCount; q++)
        {
            int v = q * PolylineMesh.VerticesPerQuad;
            yield return (q, mesh.normals[v].Z, mesh.vertices[v]);
            yield return (q, mesh.normals[v + 2].Z, mesh.vertices[v + 2]);
        }
    }

    [Fact]
    public void Every_level_keeps_the_run_ends_the_cut_points_and_each_kept_point_with_its_own_index()
    {
        GeoPolylineSimple line = BuildTrack();
        // The runs are split again here to give the expected points. Comparison is exact, float
        // for float, so a level may drop points but must not move or blend them.
        List<List<GeoPolylinePoint>> runs = GeoPolylineSimple.BuildRuns(Track, false);
        var points = runs.SelectMany(r => r).Select(p => (p.index, new Vector3(p.point.Longitude, 0f, p.point.Latitude))).ToHashSet();
        var runEnds = runs.SelectMany(r => new[] { r[0], r[^1] }).Select(p => (p.index, new Vector3(p.point.Longitude, 0f, p.point.Latitude))).ToHashSet();
        Assert.Equal(3, runs.Count);
        Assert.Contains(runEnds, e => e.Item2.X == 180f);
        // More pieces than runs means at least one run is cut, so the checks below also meet cut
        // points that are not run ends.
        Assert.True(line.pieces.Count > 3);

        foreach (PolylinePiece piece in line.pieces)
        {
            Assert.True(piece.levels.Count > 2, "a long wavy track has coarser levels");
            // Most pieces hold few run ends or none, so the expected set is narrowed to those
            // found in this piece's full detail.
            var endsHere = Ends(piece.levels[0].data).Select(e => (e.index, e.point)).Where(runEnds.Contains).ToHashSet();
            var first = Ends(piece.levels[0].data).First();
            var last = Ends(piece.levels[0].data).Last();
            for (int level = 1; level < piece.levels.Count; level++)
            {
                PolylineMesh mesh = piece.levels[level].data;
                // A level that saved no quads, or allowed no more error than the one before, would
                // be no use as a coarser choice.
                Assert.True(mesh.quadCount < piece.levels[level - 1].data.quadCount);
                Assert.True(piece.levels[level].tolerance > piece.levels[level - 1].tolerance);
                var ends = Ends(mesh).ToList();
                Assert.All(ends, e => Assert.Contains((e.index, e.point), points));
                Assert.Superset(endsHere, ends.Select(e => (e.index, e.point)).ToHashSet());
                // Both ends of a piece stay at every level. Neighbouring pieces can then show
                // different levels and still meet at the cut point without a gap.
                Assert.Equal((first.index, first.point), (ends[0].index, ends[0].point));
                Assert.Equal((last.index, last.point), (ends[^1].index, ends[^1].point));
            }
        }
        // Indices must not fall from piece to piece at any level, since trimming relies on their
        // order. Each level is checked against the last index of the piece before, so that value
        // moves on only after all levels of a piece are done.
        float previous = float.MinValue;
        foreach (PolylinePiece piece in line.pieces)
        {
            foreach (PolylineLevel level in piece.levels)
            {
                float before = previous;
                foreach (var (_, index, _) in Ends(level.data))
                {
                    Assert.True(index >= before, $"index {index} after {before}");
                    before = index;
                }
            }
            previous = Ends(piece.levels[0].data).Last().index;
        }
    }

    [Theory]
    [InlineData(PolylinePlacement.Chart, 1f)]
    [InlineData(PolylinePlacement.Globe, 180f / MathF.PI)]
    public void Every_point_lies_within_its_levels_tolerance_on_the_chart_and_on_the_globe(PolylinePlacement placement, float degreesPerUnit)
    {
        // Tolerances are in degrees. Chart units are degrees already, while a distance on the
        // globe is in radii and is multiplied by 180/π: 0.01 becomes about 0.57°.
        GeoPolylineSimple line = BuildTrack();

        foreach (PolylinePiece piece in line.pieces)
        {
            PolylineMesh full = piece.levels[0].data;
            for (int level = 1; level < piece.levels.Count; level++)
            {
                PolylineMesh coarse = piece.levels[level].data;
                float tolerance = piece.levels[level].tolerance;
                foreach (var (quad, index, point) in Ends(full))
                {
                    // A cut point's index is on both sides of the cut: the nearest segment holding the index counts.
                    float distance = Enumerable.Range(0, coarse.quadCount)
                        .Where(q => coarse.normals[q * 4].Z <= index && index <= coarse.normals[q * 4 + 2].Z)
                        .Select(q => MathF.Sqrt(PolylineSimplifier.SquaredDistanceToSegment(
                            PolylinePlacements.Place(point, placement),
                            PolylinePlacements.Place(coarse.vertices[q * 4], placement),
                            PolylinePlacements.Place(coarse.vertices[q * 4 + 2], placement))) * degreesPerUnit)
                        .DefaultIfEmpty(float.PositiveInfinity)
                        .Min();
                    // An index that no coarse segment covers gives an infinite distance and fails
                    // here. The extra 1% leaves room for float rounding.
                    Assert.True(distance <= tolerance * 1.01f, $"{distance} from level {level} at index {index} of quad {quad}");
                }
            }
        }
    }

    [Theory]
    [InlineData(100.37f)]
    [InlineData(637.5f)]
    [InlineData(1023.91f)]
    [InlineData(1401.02f)]
    public void Trimming_at_a_fractional_index_ends_at_the_same_point_at_every_level(float index)
    {
        GeoPolylineSimple line = BuildTrack();
        // The range includes its first index and leaves out its last, so an index on a cut belongs
        // to one piece and Single finds exactly one.
        PolylinePiece piece = line.pieces.Single(p => p.firstIndex <= index && index < p.lastIndex);

        foreach (PolylinePlacement placement in new[] { PolylinePlacement.Chart, PolylinePlacement.Globe })
        {
            // Turns the level's tolerance from degrees into the units of the placement, in which
            // the points below are compared.
            float unit = PolylinePlacements.UnitsPerMeasure(placement);
            PolylineMesh full = piece.levels[0].data;
            Vector3 end = PolylinePiece.PointAt(full, PolylinePiece.SegmentAt(full, index), index, placement);
            // Full detail has a segment for each step between fixes, so the index needs no
            // translation there.
            Assert.Equal(index, piece.TrimIndex(0, index, placement));
            for (int level = 1; level < piece.levels.Count; level++)
            {
                PolylineMesh coarse = piece.levels[level].data;
                // A coarse segment skips fixes, so the same index would fall at another place
                // along its chord. The trim is the index at which the chord passes nearest the
                // true end.
                float trim = piece.TrimIndex(level, index, placement);
                // The material cuts the level's segment where its index, running evenly along the chord, passes the trim.
                int segment = PolylinePiece.SegmentAt(coarse, trim);
                Vector3 cut = PolylinePiece.PointAt(coarse, segment, trim, placement);
                Assert.True(Vector3.Distance(cut, end) <= piece.levels[level].tolerance * unit * 1.01f,
                    $"level {level} ends {Vector3.Distance(cut, end) / unit} from the full line's end");
                int v = segment * PolylineMesh.VerticesPerQuad;
                // The trim must stay inside the segment it was found on. Past either end it would
                // cut a neighbouring segment instead.
                Assert.InRange(trim, coarse.normals[v].Z, coarse.normals[v + 2].Z);
            }
        }
    }

    [Fact]
    public void A_segment_starts_round_only_where_the_line_turns()
    {
        var line = new Polyline([], true, false);
        float turn = 10f * MathF.PI / 180f;
        // Segment q starts at point q. The line bends by about 0.57° at point 1, goes straight on
        // at point 2, turns by about 9.4° at point 3 and runs back on itself at point 4.
        line.SetPositions([[
            new PolylinePoint(new Vector3(0, 0, 0), 0),
            new PolylinePoint(new Vector3(1, 0, 0), 1),
            new PolylinePoint(new Vector3(2, 0, 0.01f), 2),
            new PolylinePoint(new Vector3(3, 0, 0.02f), 3),
            new PolylinePoint(new Vector3(3 + MathF.Cos(turn), 0, 0.02f + MathF.Sin(turn)), 4),
            new PolylinePoint(new Vector3(3, 0, 0.02f), 5),
        ]]);

        PolylineMesh mesh = line.FullDetail();
        // The line's start, a turn of 10° and doubling back start round; turns under a degree do not.
        Assert.Equal(new[] { true, false, false, true, true }, Enumerable.Range(0, mesh.quadCount).Select(q => mesh.RoundStart(q * 4)));
    }

    /// <summary>A track under both chart copies of the player scene's maps, kept up to date by the polyline manager.</summary>
    private sealed class TrackOnChart : IDisposable
    {
        public readonly MapFixture maps = new(1280, 720);
        public readonly GeoPolyline line;

        public TrackOnChart()
        {
            var manager = new SceneObject("Polylines").AddComponent<PolylineManager>();
            manager.maps = maps.manager;
            maps.Step();
            // One instance hangs under each chart copy, and they share the line's pieces. Each
            // instance chooses the level it shows for itself.
            line = manager.CreateGeoPolyline("1", maps.chart.chartCopies, PolylineManager.CreateTemplate("Track", null)!, true, false);
            line.SetAutomaticEndIndex(false);
            line.ComputeFinalPositions(Track, false);
            // The automatic end is off, so the end is set by hand to the last fix to have the
            // whole track drawn.
            line.SetEndIndex(Track[^1].index);
        }

        /// <summary>
        /// Sets the view, then steps the scene so that the manager picks levels for it. Without the
        /// step the renderers would still hold the meshes of the view before.
        /// </summary>
        public void Show(float percent, LatLong center)
        {
            maps.chart.SetPercentZoom(percent);
            maps.chart.SetCenter(center);
            maps.Step();
        }

        /// <summary>The level of every piece drawn by any chart copy, −1 for a piece neither draws.</summary>
        public int[] DrawnLevels() => [.. Enumerable.Range(0, line.pieces.Count).Select(p =>
        {
            // Starts below level 0, so a piece that no copy draws keeps −1. If two copies draw the
            // piece, the coarser level is returned.
            int level = -1;
            foreach (PolylineRenderer instance in line.PolylineInstances)
            {
                Mesh? mesh = instance.pieceRenderers[p].mesh;
                if (mesh is not null)
                {
                    // The level an instance reports must be the one whose mesh it really holds.
                    Assert.Same(line.pieces[p].levels[instance.LevelOf(p)].mesh, mesh);
                    level = System.Math.Max(level, instance.LevelOf(p));
                }
            }
            return level;
        })];

        public void Dispose() => maps.Dispose();
    }

    [Fact]
    public void The_level_a_piece_shows_grows_as_the_chart_opens_out()
    {
        using var track = new TrackOnChart();
        // The track starts at 164° E and heads east, so this centre is some 46° along it and the
        // closest view still has a piece to show.
        var center = new LatLong(-45f, -150f);
        var levels = new List<int>();

        foreach (float percent in new[] { 0.02f, 0.1f, 0.25f, 0.5f, 0.75f, 1f })
        {
            track.Show(percent, center);
            levels.Add(track.DrawnLevels().Max());
        }

        Assert.Equal(0, levels[0]);
        Assert.True(levels[^1] >= 2, $"levels {string.Join(", ", levels)}");
        // Equal to its own sorted copy means the level never drops as the view widens. Staying the
        // same from one zoom to the next is allowed.
        Assert.Equal(levels.Order(), levels);
    }

    [Fact]
    public void Pieces_off_screen_or_beyond_the_end_index_are_not_drawn_and_the_end_index_follows_the_level()
    {
        using var track = new TrackOnChart();
        // A fractional index that lies between two fixes, so a coarse level has to translate it.
        float boat = 400.4f;
        int boatPiece = Enumerable.Range(0, track.line.pieces.Count).Single(p => track.line.pieces[p].firstIndex <= boat && boat < track.line.pieces[p].lastIndex);

        track.Show(0.05f, new LatLong(-45f, -150f));
        int[] close = track.DrawnLevels();
        track.line.SetEndIndex(boat);
        // Read without a step in between: a new end index takes pieces away at once, not at the
        // next update.
        int[] trimmed = track.DrawnLevels();
        track.Show(1f, new LatLong(-45f, -150f));
        int[] wide = track.DrawnLevels();

        // The close view covers a small part of the track, so few pieces pass the test against the
        // screen.
        Assert.InRange(close.Count(l => l >= 0), 1, 3);
        Assert.All(trimmed.Skip(boatPiece + 1), l => Assert.Equal(-1, l));
        // The wide view brings in the pieces up to the boat, at coarse levels, while those past
        // the end stay undrawn.
        Assert.All(wide.Take(boatPiece + 1), l => Assert.True(l > 0));
        Assert.All(wide.Skip(boatPiece + 1), l => Assert.Equal(-1, l));
        PolylineRenderer shown = track.line.PolylineInstances.First(i => i.pieceRenderers[boatPiece].mesh is not null);
        float sent = shown.renderer.material!.GetFloat("_EndIndex");
        // The material gets the boat's index translated for the level on screen. The next check
        // makes sure the translation changed something, as sending the raw index would trim the
        // coarse line in the wrong place.
        Assert.Equal(track.line.pieces[boatPiece].TrimIndex(shown.LevelOf(boatPiece), boat, PolylinePlacement.Chart), sent);
        Assert.NotEqual(boat, sent);
    }

    [Theory]
    [InlineData(-45f, -150f, true)]
    [InlineData(45f, 30f, false)]
    public void On_the_globe_pieces_beyond_the_horizon_are_not_drawn(float latitude, float longitude, bool facing)
    {
        using var maps = new MapFixture(1280, 720);
        var manager = new SceneObject("Polylines").AddComponent<PolylineManager>();
        manager.maps = maps.manager;
        // The globe is shown before its object is looked up and the line placed under it.
        maps.ShowGlobe();
        Transform earth = SceneObject.FindIncludingInactive("Earth")!.transform;
        GeoPolyline line = manager.CreateGeoPolyline("1", [earth], PolylineManager.CreateTemplate("Track", null)!, true, false);
        line.Set3DMode(0, true);
        // The first 300 fixes span about 90° of longitude, roughly 164° E to 106° W. The first
        // view looks at the middle of them and the second at the exact opposite point of the
        // Earth, where all of them are below the horizon.
        line.ComputeFinalPositions(Track[..300], false);

        maps.globe.SetCenter(new LatLong(latitude, longitude));
        maps.Step();

        PolylineRenderer globe = line.PolylineInstances[0];
        // One drawn piece is enough when the track faces the view, but on the far side not a
        // single one may be drawn.
        Assert.Equal(facing, globe.pieceRenderers.Any(r => r.mesh is not null));
    }
}
