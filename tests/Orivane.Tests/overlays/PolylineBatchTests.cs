/*
 * Checks how tracks share one mesh per display, with a texture that holds each track's colour and
 * index window in a slot. Tests build tracks under a chart and a globe reference, change them,
 * call FlushBatches and then read the batch's mesh, slot texture and quad count. The flush is what
 * carries a change into the batch, so it stands between each change and its checks. Expected
 * counts come from the full-detail pieces, independently of the batch. The last test leaves the
 * batches aside and checks when a piece builder meshes its pieces.
 */
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Overlays;
using Orivane.Scenes;

namespace Orivane.Tests.Overlays;

public sealed class PolylineBatchTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly PolylineManager _manager;
    private readonly SceneObject _template;
    private readonly Transform[] _references;

    public PolylineBatchTests()
    {
        _manager = new SceneObject("Polylines").AddComponent<PolylineManager>();
        _template = PolylineManager.CreateTemplate("TrackTemplate", null)!;
        _references = [new SceneObject("Chart").transform, new SceneObject("Globe").transform];
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A batched track of <paramref name="fixes"/> fixes (256 segments a piece), its end at its last fix.</summary>
    private GeoPolyline Track(string name, int fixes, int seed)
    {
        GeoPolyline line = _manager.CreateGeoPolyline(name, _references, _template, true, false);
        // With the automatic end off, the end stays where the tests put it with SetEndIndex.
        line.SetAutomaticEndIndex(false);
        line.ComputeFinalPositions(LinesDemoScene.DemoTrack(fixes, 0.1f, -45f + seed, seed), false);
        line.SetEndIndex(fixes);
        line.SetBatched(true);
        return line;
    }

    /// <summary>
    /// Index 0 is the chart's batch and 1 the globe's, in the order of the references.
    /// </summary>
    private PolylineBatch Batch(int reference) => _manager.BatchFor(_references[reference])!;

    /// <summary>Quads of the full detail that start at or before <paramref name="end"/>.</summary>
    private static int QuadsUpTo(Polyline line, float end) =>
        line.pieces.Sum(p => Enumerable.Range(0, p.levels[0].data.quadCount).Count(q => p.levels[0].data.Channel1(q * PolylineMesh.VerticesPerQuad).X <= end));

    /// <summary>The triangles among the drawn indices that are not collapsed onto one vertex.</summary>
    private static int DrawnTriangles(Mesh mesh) =>
        Enumerable.Range(0, mesh.indexCount / 3).Count(t => mesh.indices[3 * t] != mesh.indices[3 * t + 1] || mesh.indices[3 * t] != mesh.indices[3 * t + 2]);

    /// <summary>
    /// Puts a float back together from a texel's four bytes, red lowest. 10 has the bits
    /// 0x41200000, so its texel reads r 0, g 0, b 0x20, a 0x41.
    /// </summary>
    private static float FloatOf(Color32 texel) =>
        BitConverter.Int32BitsToSingle(texel.r | texel.g << 8 | texel.b << 16 | texel.a << 24);

    [Fact]
    public void Batched_tracks_draw_through_one_mesh_per_display_each_vertex_naming_its_slot()
    {
        GeoPolyline a = Track("1", 600, 1);
        GeoPolyline b = Track("2", 300, 2);

        _manager.FlushBatches();

        foreach (PolylineRenderer instance in a.PolylineInstances.Concat(b.PolylineInstances))
        {
            // The batch draws these tracks, so a mesh left on an instance's own renderers would
            // draw them twice.
            Assert.All(instance.pieceRenderers, r => Assert.Null(r.mesh));
            Assert.True(instance.slot >= 0);
        }
        for (int reference = 0; reference < 2; reference++)
        {
            PolylineBatch batch = Batch(reference);
            Assert.Equal(QuadsUpTo(a, 600f) + QuadsUpTo(b, 300f), batch.drawnQuads);
            Mesh mesh = batch.LevelMesh(0);
            Assert.Null(mesh.Validate());
            Assert.Equal(batch.drawnQuads * PolylineMesh.IndicesPerQuad, mesh.indexCount);
            // Slots are read through the indices, so a vertex that no triangle uses cannot add its
            // slot to the set.
            var slots = Enumerable.Range(0, mesh.indexCount).Select(i => (int)mesh.uv2[mesh.indices[i]].X).Distinct().Order();
            Assert.Equal(new[] { a.PolylineInstances[reference].slot, b.PolylineInstances[reference].slot }.Order(), slots);
        }
    }

    [Fact]
    public void A_slot_carries_its_line_colour_and_index_window()
    {
        GeoPolyline line = Track("1", 400, 1);
        line.SetColor(new Color(1f, 0.5f, 0f, 0.75f));
        line.SetStartIndex(10f);
        line.SetEndIndex(123.5f);

        _manager.FlushBatches();

        PolylineRenderer instance = line.PolylineInstances[0];
        Texture2D texture = Batch(0).slotTexture;
        // A slot takes three texels side by side, for colour, start and end, with 256 slots to a
        // row. Slot 257 would begin at x = 3, y = 1.
        int x = instance.slot % 256 * 3;
        int y = instance.slot / 256;
        Assert.Equal(line.color.ToColor32(), texture.GetPixel(x, y));
        // The floats travel as raw bits, so they come back exactly and need no tolerance.
        Assert.Equal(10f, FloatOf(texture.GetPixel(x + 1, y)));
        Assert.Equal(123.5f, FloatOf(texture.GetPixel(x + 2, y)));
    }

    [Fact]
    public void Pieces_join_and_leave_the_mesh_as_the_end_moves_and_the_holes_are_closed()
    {
        // The 2,000 fixes make eight pieces. The ends below go down, up and down again, so pieces
        // leave the mesh and have to join it once more.
        GeoPolyline line = Track("1", 2000, 1);
        PolylineBatch batch = Batch(0);
        // Leaving one piece of eight leaves a hole; leaving most closes them. Within a piece, only the quads
        // that start before the end are drawn.
        foreach (float end in new[] { 2000f, 1800f, 100f, 1200f, 1000.5f, 900f })
        {
            line.SetEndIndex(end);
            _manager.FlushBatches();

            Assert.Equal(QuadsUpTo(line, end), batch.drawnQuads);
            // Two triangles remain for each drawn quad. The other indices in the buffer, for holes
            // and for quads past the end, are collapsed onto one vertex and draw nothing.
            Assert.Equal(2 * batch.drawnQuads, DrawnTriangles(batch.LevelMesh(0)));
            // A piece that starts before the end holds room for all its quads, even those past the
            // end. Holes may add a third to that at most: with 768 quads held, the buffer stays
            // within 1,024 quads' worth of indices.
            int held = line.pieces.Where(p => p.firstIndex <= end).Sum(p => p.levels[0].data.quadCount);
            Assert.InRange(batch.LevelMesh(0).indexCount, held * PolylineMesh.IndicesPerQuad, held * PolylineMesh.IndicesPerQuad * 4 / 3);
        }
    }

    [Fact]
    public void The_selected_track_hidden_tracks_and_destroyed_tracks_leave_the_batch()
    {
        GeoPolyline kept = Track("1", 300, 1);
        GeoPolyline other = Track("2", 300, 2);
        _manager.FlushBatches();
        int keptQuads = QuadsUpTo(kept, 300f);

        // A selected track leaves the batch but is still drawn, so its instances must get meshes
        // of their own.
        other.SetSelected(true);
        _manager.FlushBatches();
        Assert.Equal(keptQuads, Batch(0).drawnQuads);
        Assert.All(other.PolylineInstances, i => Assert.NotNull(i.renderer.mesh));

        other.SetSelected(false);
        // A hidden track is in neither place: it adds no quads to the batch and its instances hold
        // no mesh.
        other.SetVisible(false);
        _manager.FlushBatches();
        Assert.Equal(keptQuads, Batch(0).drawnQuads);
        Assert.All(other.PolylineInstances, i => Assert.Null(i.renderer.mesh));

        other.SetVisible(true);
        _manager.FlushBatches();
        Assert.Equal(keptQuads + QuadsUpTo(other, 300f), Batch(0).drawnQuads);

        // The two tracks leave by different ways, one destroyed and one no longer batched, and the
        // batch must end up empty. The second is still visible, so it goes back to its own meshes.
        _manager.DestroyPolyline(other);
        kept.SetBatched(false);
        _manager.FlushBatches();
        Assert.Equal(0, Batch(0).drawnQuads);
        Assert.All(kept.PolylineInstances, i => Assert.NotNull(i.renderer.mesh));
    }

    [Fact]
    public void A_track_leaving_the_batch_trims_its_own_material_where_the_batch_trimmed_it()
    {
        GeoPolyline track = Track("1", 300, 1);
        _manager.FlushBatches();
        // The end moves while the batch draws the track, so this value first reaches the slot and
        // not the track's own drawing.
        track.SetEndIndex(150.5f);
        _manager.FlushBatches();

        track.SetSelected(true);
        _manager.FlushBatches();
        // The material has to carry the window the instance last sent. Otherwise the track's end
        // would jump at the moment it is selected.
        Assert.All(track.PolylineInstances, i =>
            Assert.Equal((i.sentStart, i.sentEnd), (i.renderer.material!.GetFloat("_StartIndex"), i.renderer.material!.GetFloat("_EndIndex"))));
        // The sent end may differ a little from 150.5, because a coarser level trims at an index
        // of its own near the requested one.
        Assert.All(track.PolylineInstances, i => Assert.InRange(i.sentEnd, 150f, 151f));
    }

    [Fact]
    public void An_instance_moved_to_the_globe_changes_batch()
    {
        GeoPolyline line = Track("1", 300, 1);
        _manager.FlushBatches();

        // Parent and mode change together: the new parent names the globe's batch, and the mode
        // has the points placed on the sphere.
        line.SetParent(0, _references[1]);
        line.Set3DMode(0, true);
        _manager.FlushBatches();

        Assert.Same(Batch(1), line.PolylineInstances[0].batch);
        // The line's second instance was on the globe from the start, so the globe's batch now
        // holds the line twice and the chart's holds nothing.
        Assert.Equal(2 * QuadsUpTo(line, 300f), Batch(1).drawnQuads);
        Assert.Equal(0, Batch(0).drawnQuads);
    }

    [Fact]
    public void A_piece_meshes_its_full_detail_only_when_asked_and_trims_without_it()
    {
        GeoPolyline line = _manager.CreateGeoPolyline("1", _references, _template, true, false);
        List<GeoPolylinePoint> fixes = LinesDemoScene.DemoTrack(700, 0.1f, -45f, 1);
        // The builder takes points laid flat, with longitude in X and latitude in Z, each with the
        // index of its fix.
        PolylinePoint[] run = [.. fixes.Select(f => new PolylinePoint(new System.Numerics.Vector3(f.point.Longitude, 0f, f.point.Latitude), f.index))];

        List<PolylinePiece> pieces = new PolylinePieceBuilder(line, true, false, true).Build([run]);

        Assert.True(pieces[0].levels.Count > 1);
        // The trim is asked of the coarsest level, and the checks after it show that finding it
        // did not mesh the full detail. They must come before the loop, where reading the data of
        // level 0 builds it.
        float trim = pieces[0].TrimIndex(pieces[0].levels.Count - 1, 100.5f, PolylinePlacement.Chart);
        Assert.InRange(trim, 99f, 102f);
        Assert.All(pieces, p => Assert.False(p.levels[0].built));
        Assert.All(pieces, p => Assert.True(p.levels[^1].built));
        for (int p = 0; p < pieces.Count; p++)
        {
            PolylineMesh full = pieces[p].levels[0].data;
            Assert.True(pieces[p].levels[0].built);
            // Neighbouring pieces share their cut point, so piece p starts at point 256p. The 700
            // fixes have 699 segments, which gives pieces of 256, 256 and 187 quads.
            int first = p * PolylinePieceBuilder.PieceSegments;
            Assert.Equal(System.Math.Min(run.Length - 1 - first, PolylinePieceBuilder.PieceSegments), full.quadCount);
            for (int q = 0; q < full.quadCount; q++)
            {
                // A quad's first two vertices sit at the segment's start and its last two at the
                // end, so v and v + 2 are the two ends.
                int v = q * PolylineMesh.VerticesPerQuad;
                Assert.Equal(run[first + q].point, full.vertices[v]);
                Assert.Equal(run[first + q + 1].point, full.vertices[v + 2]);
                Assert.Equal(run[first + q].index, full.Channel1(v).X);
            }
        }
    }
}
