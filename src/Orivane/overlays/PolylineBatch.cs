using System.Numerics;
using Orivane.Engine;

namespace Orivane.Overlays;

/// <summary>
/// The tracks of a large fleet shown in one display (a chart copy or the globe), drawn in one mesh per level of
/// detail: a draw call per track piece cost more than drawing the fleet's lines. Each batched line instance
/// under the display has a slot; the pieces it shows are copied into the mesh of the level they show, each
/// vertex carrying its slot, and the slot's colour and index window are read from a small texture, so that moving
/// the race clock rewrites a few texels and no geometry. A piece joining a mesh is written after its last quad
/// and a piece leaving it leaves a hole of empty triangles, and only those quads are uploaded; the mesh is written
/// again without its holes once they are a quarter of it, or at the first flush that changes nothing in it.
/// </summary>
public sealed class PolylineBatch : Component
{
    /// <summary>Slots per texture row; each slot has three texels: colour, start index, end index.</summary>
    private const int SlotsPerRow = 256;
    private const int TexelsPerSlot = 3;

    /// <summary>The line styles every batched line shares, read from the first slot's material.</summary>
    private static readonly string[] SharedStyle = ["_MinStroke", "_MaxStroke", "_ZoomPercent", "_WorldSpace", "_PointMode", "_DrawMode", "_Mode"];

    private readonly List<Slot?> _slots = [];
    private readonly Stack<int> _freeSlots = new();
    private readonly List<int> _changed = [];
    private readonly Level[] _levels = new Level[1 + PolylinePieceBuilder.Tolerances.Length];
    private Material? _material;
    private Texture2D? _texture;

    /// <summary>A line instance drawn here, and what of it the meshes hold.</summary>
    private sealed class Slot(Polyline line, PolylineRenderer instance)
    {
        public readonly Polyline line = line;
        public readonly PolylineRenderer instance = instance;
        public bool changed;

        /// <summary>Whether the instance's object was active when its pieces were last placed.</summary>
        public bool active;

        /// <summary>The pieces the regions below were copied from.</summary>
        public IReadOnlyList<PolylinePiece> pieces = [];

        /// <summary>Per piece: the level whose mesh holds it (−1: none) and its first quad there.</summary>
        public int[] level = [];
        public int[] first = [];

        /// <summary>Per piece: its quads from…to (exclusive) drawn, those within the index window.</summary>
        public int[] from = [];
        public int[] to = [];
    }

    /// <summary>
    /// One level's mesh: quads written up to <see cref="end"/>, of which <see cref="holes"/> were left by pieces
    /// gone and <see cref="hidden"/> lie outside their line's index window.
    /// </summary>
    private sealed class Level
    {
        public PolylineMesh data = new(0);
        public Mesh mesh = new();
        public MeshRenderer renderer = null!;
        public int end;
        public int holes;
        public int hidden;

        /// <summary>Whether a piece joined or left the mesh in this flush.</summary>
        public bool touched;
    }

    /// <summary>A batch under <paramref name="display"/>, drawn with <paramref name="shader"/> (the line shader's batched variant).</summary>
    public static PolylineBatch Create(Transform display, Shader shader)
    {
        var holder = new SceneObject("Tracks", display.sceneObject) { layer = display.sceneObject.layer };
        PolylineBatch batch = holder.AddComponent<PolylineBatch>();
        batch._material = new Material(shader) { name = "Tracks", blendMode = BlendMode.Alpha, depthWrite = false };
        for (int l = 0; l < batch._levels.Length; l++)
        {
            var level = new Level { renderer = holder.AddComponent<MeshRenderer>() };
            level.renderer.material = batch._material;
            level.mesh.MarkDynamic();
            batch._levels[l] = level;
        }
        batch.GrowTexture(SlotsPerRow);
        return batch;
    }

    /// <summary>How many quads the level meshes hold for drawing, holes left out.</summary>
    public int drawnQuads
    {
        get
        {
            int quads = 0;
            foreach (Level level in _levels)
                quads += level.end - level.holes - level.hidden;
            return quads;
        }
    }

    /// <summary>The mesh of one level of detail (0: full detail).</summary>
    internal Mesh LevelMesh(int level) => _levels[level].mesh;

    /// <summary>Three texels a slot, <see cref="SlotsPerRow"/> slots a row: colour, then the start and end index as a float's bytes.</summary>
    internal Texture2D slotTexture => _texture!;

    /// <summary>Takes an instance in, or tells the batch that what it shows changed; returns its slot.</summary>
    public int Show(Polyline line, PolylineRenderer instance, int slot)
    {
        if (slot < 0)
        {
            slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slots.Count;
            if (slot == _slots.Count)
                _slots.Add(null);
            _slots[slot] = new Slot(line, instance);
            if (slot >= _texture!.height * SlotsPerRow)
                GrowTexture(_texture.height * SlotsPerRow * 2);
        }
        Slot s = _slots[slot]!;
        if (!s.changed)
        {
            s.changed = true;
            _changed.Add(slot);
        }
        return slot;
    }

    /// <summary>Lets the slot go, with its pieces.</summary>
    public void Remove(int slot)
    {
        if (slot < 0 || slot >= _slots.Count || _slots[slot] is not { } s)
            return;
        FreeAll(s);
        _slots[slot] = null;
        _freeSlots.Push(slot);
    }

    /// <summary>
    /// Brings the meshes and the slot texture up to date with what the instances show, before the cameras draw.
    /// An instance whose object was switched off since is taken out of the meshes too.
    /// </summary>
    public void Flush()
    {
        for (int slot = 0; slot < _slots.Count; slot++)
        {
            if (_slots[slot] is { } s && !s.changed && s.instance.renderer.sceneObject.activeInHierarchy != s.active)
            {
                s.changed = true;
                _changed.Add(slot);
            }
        }
        bool texels = false;
        foreach (int slot in _changed)
        {
            if (_slots[slot] is not { } s)
                continue;
            s.changed = false;
            Place(s, slot);
            WriteTexels(s, slot);
            texels = true;
        }
        _changed.Clear();
        if (texels)
            _texture!.Apply();
        for (int l = 0; l < _levels.Length; l++)
        {
            Level level = _levels[l];
            if (level.holes > 0 && (!level.touched || level.holes * 4 >= level.end))
                Compact(l);
            level.touched = false;
            level.renderer.mesh = level.end > level.holes + level.hidden ? level.mesh : null;
        }
        CopyStyle();
    }

    protected override void OnDestroy()
    {
        _material?.Dispose();
        foreach (Level level in _levels)
            level.mesh.Dispose();
        _texture?.Dispose();
    }

    /// <summary>Moves each piece of the slot into the mesh of the level it shows now, or out of the meshes.</summary>
    private void Place(Slot s, int slot)
    {
        IReadOnlyList<PolylinePiece> pieces = s.line.pieces;
        if (!ReferenceEquals(pieces, s.pieces))
        {
            FreeAll(s);
            s.pieces = pieces;
            s.level = new int[pieces.Count];
            s.first = new int[pieces.Count];
            s.from = new int[pieces.Count];
            s.to = new int[pieces.Count];
            Array.Fill(s.level, -1);
        }
        bool active = s.active = s.instance.renderer.sceneObject.activeInHierarchy;
        for (int p = 0; p < pieces.Count; p++)
        {
            int wanted = active ? s.line.ShownLevel(s.instance, p) : -1;
            if (wanted != s.level[p])
            {
                Free(s, p);
                if (wanted >= 0)
                {
                    PolylineMesh data = pieces[p].levels[wanted].data;
                    s.first[p] = Append(wanted, data, slot);
                    s.from[p] = 0;
                    s.to[p] = data.quadCount;
                }
                s.level[p] = wanted;
            }
            if (wanted >= 0)
                DrawWithin(s, p, s.instance.sentStart, s.instance.sentEnd);
        }
    }

    /// <summary>
    /// Draws only the piece's quads that reach into the index window: the future of a track beyond its boat, most
    /// of the piece the boat is in, costs nothing. Only the quads that come in or go out are written.
    /// </summary>
    private void DrawWithin(Slot s, int p, float start, float end)
    {
        Level level = _levels[s.level[p]];
        PolylinePiece piece = s.pieces[p];
        PolylineMesh data = piece.levels[s.level[p]].data;
        bool whole = piece.firstIndex >= start && piece.lastIndex <= end;
        int from = whole ? 0 : PolylinePiece.FirstEndingFrom(data, start);
        int to = whole ? data.quadCount : System.Math.Max(from, FirstStartingAfter(data, end));
        int oldFrom = s.from[p];
        int oldTo = s.to[p];
        if (from == oldFrom && to == oldTo)
            return;
        WriteQuads(level, s.first[p], data, System.Math.Min(from, oldFrom), System.Math.Max(from, oldFrom), from, to);
        WriteQuads(level, s.first[p], data, System.Math.Min(to, oldTo), System.Math.Max(to, oldTo), from, to);
        level.hidden += oldTo - oldFrom - (to - from);
        s.from[p] = from;
        s.to[p] = to;
    }

    /// <summary>Writes quads first…last (exclusive) of a piece's region: their triangles where within from…to, else collapsed.</summary>
    private static void WriteQuads(Level level, int region, PolylineMesh data, int first, int last, int from, int to)
    {
        if (first >= last)
            return;
        int[] triangles = level.data.triangles;
        int offset = region * PolylineMesh.VerticesPerQuad;
        for (int q = first; q < last; q++)
        {
            int t = q * PolylineMesh.IndicesPerQuad;
            int at = region * PolylineMesh.IndicesPerQuad + t;
            bool drawn = q >= from && q < to;
            for (int i = 0; i < PolylineMesh.IndicesPerQuad; i++)
                triangles[at + i] = drawn ? data.triangles[t + i] + offset : 0;
        }
        int changed = (region + first) * PolylineMesh.IndicesPerQuad;
        level.mesh.MarkIndicesChanged(changed, (last - first) * PolylineMesh.IndicesPerQuad, level.mesh.indexCount);
    }

    /// <summary>The first quad whose start index lies beyond <paramref name="index"/>.</summary>
    private static int FirstStartingAfter(PolylineMesh data, float index)
    {
        int low = 0;
        int high = data.quadCount;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (data.normals[middle * PolylineMesh.VerticesPerQuad].Z <= index)
                low = middle + 1;
            else
                high = middle;
        }
        return low;
    }

    private void FreeAll(Slot s)
    {
        for (int p = 0; p < s.level.Length; p++)
            Free(s, p);
    }

    /// <summary>Empties the piece's quads in its level's mesh: their triangles collapse onto one vertex.</summary>
    private void Free(Slot s, int p)
    {
        if (s.level[p] < 0)
            return;
        Level level = _levels[s.level[p]];
        int quads = s.pieces[p].levels[s.level[p]].data.quadCount;
        int first = s.first[p] * PolylineMesh.IndicesPerQuad;
        Array.Clear(level.data.triangles, first, quads * PolylineMesh.IndicesPerQuad);
        level.mesh.MarkIndicesChanged(first, quads * PolylineMesh.IndicesPerQuad, level.mesh.indexCount);
        level.holes += quads;
        level.hidden -= quads - (s.to[p] - s.from[p]);
        level.touched = true;
        s.level[p] = -1;
    }

    /// <summary>Copies a piece's quads after the last ones of a level's mesh, growing it as needed; returns the first quad.</summary>
    private int Append(int l, PolylineMesh piece, int slot)
    {
        Level level = _levels[l];
        int quads = piece.quadCount;
        if (level.end + quads > level.data.quadCount)
            Grow(level, level.end + quads);
        int first = level.end;
        Copy(piece, level.data, first, slot);
        level.end += quads;
        level.touched = true;
        level.mesh.MarkVerticesChanged(first * PolylineMesh.VerticesPerQuad, quads * PolylineMesh.VerticesPerQuad);
        level.mesh.MarkIndicesChanged(first * PolylineMesh.IndicesPerQuad, quads * PolylineMesh.IndicesPerQuad, level.end * PolylineMesh.IndicesPerQuad);
        return first;
    }

    private static void Copy(PolylineMesh piece, PolylineMesh target, int firstQuad, int slot)
    {
        int v = firstQuad * PolylineMesh.VerticesPerQuad;
        int count = piece.vertexCount;
        Array.Copy(piece.vertices, 0, target.vertices, v, count);
        Array.Copy(piece.normals, 0, target.normals, v, count);
        Array.Copy(piece.uv, 0, target.uv, v, count);
        Array.Copy(piece.flags, 0, target.flags, v, count);
        // A batched line has no joints, whose vertices alone read their root: channel 2 holds the slot instead.
        target.root.AsSpan(v, count).Fill(new Vector2(slot, 0f));
        int t = firstQuad * PolylineMesh.IndicesPerQuad;
        int[] source = piece.triangles;
        int[] triangles = target.triangles;
        for (int i = 0; i < source.Length; i++)
            triangles[t + i] = source[i] + v;
    }

    /// <summary>Room for at least <paramref name="quads"/> quads, keeping what is written.</summary>
    private static void Grow(Level level, int quads)
    {
        PolylineMesh old = level.data;
        var grown = new PolylineMesh(System.Math.Max(quads, old.quadCount * 2));
        int vertices = level.end * PolylineMesh.VerticesPerQuad;
        Array.Copy(old.vertices, grown.vertices, vertices);
        Array.Copy(old.normals, grown.normals, vertices);
        Array.Copy(old.uv, grown.uv, vertices);
        Array.Copy(old.root, grown.root, vertices);
        Array.Copy(old.flags, grown.flags, vertices);
        Array.Copy(old.triangles, grown.triangles, level.end * PolylineMesh.IndicesPerQuad);
        level.data = grown;
        level.mesh.Dispose();
        // Raw degrees on the chart and its copies, or on the globe: the box only orders the batch among the blended.
        level.mesh = grown.ToMesh(Bounds.FromMinMax(new Vector3(-540f, -1f, -90f), new Vector3(540f, 1f, 90f)));
        level.mesh.MarkDynamic();
    }

    /// <summary>Writes the pieces a level holds again from their first quad on, without the holes.</summary>
    private void Compact(int l)
    {
        Level level = _levels[l];
        level.end = 0;
        level.holes = 0;
        for (int slot = 0; slot < _slots.Count; slot++)
        {
            if (_slots[slot] is not { } s)
                continue;
            for (int p = 0; p < s.level.Length; p++)
            {
                if (s.level[p] != l)
                    continue;
                PolylineMesh piece = s.pieces[p].levels[l].data;
                s.first[p] = level.end;
                Copy(piece, level.data, level.end, slot);
                WriteQuads(level, level.end, piece, 0, piece.quadCount, s.from[p], s.to[p]);
                level.end += piece.quadCount;
            }
        }
        level.mesh.MarkVerticesChanged(0, level.end * PolylineMesh.VerticesPerQuad);
        level.mesh.MarkIndicesChanged(0, level.end * PolylineMesh.IndicesPerQuad, level.end * PolylineMesh.IndicesPerQuad);
    }

    /// <summary>The slot's colour and its index window (a float's bytes in each texel).</summary>
    private void WriteTexels(Slot s, int slot)
    {
        Span<Color32> texels = _texture!.texels;
        int at = slot / SlotsPerRow * _texture.width + slot % SlotsPerRow * TexelsPerSlot;
        texels[at] = s.line.color.ToColor32();
        texels[at + 1] = Bytes(s.instance.sentStart);
        texels[at + 2] = Bytes(s.instance.sentEnd);
    }

    private static Color32 Bytes(float value)
    {
        int bits = BitConverter.SingleToInt32Bits(value);
        return new Color32((byte)bits, (byte)(bits >> 8), (byte)(bits >> 16), (byte)(bits >>> 24));
    }

    private void GrowTexture(int slots)
    {
        Texture2D? old = _texture;
        _texture = new Texture2D(SlotsPerRow * TexelsPerSlot, (slots + SlotsPerRow - 1) / SlotsPerRow) { filterMode = FilterMode.Point };
        old?.texels.CopyTo(_texture.texels);
        old?.Dispose();
        _material!.SetTexture("_Slots", _texture);
    }

    /// <summary>Widths, zoom, draw mode and placement are the same for every line drawn here: the first slot's.</summary>
    private void CopyStyle()
    {
        foreach (Slot? s in _slots)
        {
            if (s?.instance.renderer.material is { } style)
            {
                foreach (string property in SharedStyle)
                    _material!.SetFloat(property, style.GetFloat(property));
                return;
            }
        }
    }
}
