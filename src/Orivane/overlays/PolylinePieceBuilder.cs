using System.Numerics;
using System.Runtime.CompilerServices;
using Orivane.Engine;

namespace Orivane.Overlays;

/// <summary>
/// Meshes the runs of a line into pieces of at most <see cref="PieceSegments"/> segments, each at every level of
/// detail. A level keeps every run end (so every cut point) and every piece end, and each kept point keeps its own
/// sample index; the running length of a kept point stays the full line's, so dashes do not slide between levels.
/// The full detail of each piece is meshed only when first asked for (<see cref="PolylineLevel"/>); the builder
/// stays with the pieces, holding the points, and answers where the full detail passes at an index meanwhile.
/// <para>
/// The meshing loops here and in the simplifier, the mesh and the line are compiled optimised from their first
/// call: every track is built in the frames right after loading, before tiered compilation has optimised them,
/// and it took two to four times as long unoptimised.
/// </para>
/// </summary>
internal sealed class PolylinePieceBuilder
{
    /// <summary>Segments per piece: small enough to leave most of a long track out of a close view, large enough to keep draws few.</summary>
    public const int PieceSegments = 256;

    /// <summary>
    /// Tolerances of the levels after the first, in the line's measure (degrees for geographic lines). A view uses
    /// the coarsest one under <see cref="Polyline.MaxErrorPixels"/>: on a 720-pixel-high chart the first from a
    /// zoom percentage of about 0.15, the third from about 0.6. Closer in, a view sees a few pieces of each track,
    /// which full detail draws cheaply. The largest keeps a chord on the globe within the line's lift above it.
    /// </summary>
    public static readonly float[] Tolerances = [0.016f, 0.032f, 0.064f, 0.128f];

    /// <summary>A level is only worth its memory when it has at most this share of the segments of the last level kept.</summary>
    private const float LevelSaving = 0.75f;

    /// <summary>Below this turn (its sine) a segment goes on from the one before without a round joint: the gap is a sliver of a pixel.</summary>
    private static readonly float StraightSine = MathF.Sin(3f * MathF.PI / 180f);

    private readonly Polyline _line;
    private readonly bool _mainrect;
    private readonly bool _join;
    private readonly bool _geographic;

    private readonly List<Span> _spans = [];
    private readonly List<float[]> _lengths = [];
    private readonly List<Vector3[]> _flat = [];
    private readonly List<Vector3[]> _round = [];
    private readonly Stack<(int first, int last, float bound)> _work = new();
    private IReadOnlyList<IReadOnlyList<PolylinePoint>> _runs = [];

    /// <summary>Consecutive points first…last of run <see cref="run"/>; its joints are those of points from <see cref="firstJoint"/> on.</summary>
    private readonly record struct Span(int run, int first, int last, int firstJoint);

    public PolylinePieceBuilder(Polyline line, bool mainrect, bool join, bool geographic)
    {
        _line = line;
        _mainrect = mainrect;
        _join = join;
        _geographic = geographic;
    }

    /// <summary>Levels beyond the first: a line of dots (joints) keeps them all.</summary>
    private bool simplifies => _mainrect && !_join;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<PolylinePiece> Build(IReadOnlyList<IReadOnlyList<PolylinePoint>> runs)
    {
        _runs = runs;
        Measure(runs);
        var pieces = new List<PolylinePiece>();
        int pieceStart = 0;
        int segments = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            int count = runs[r].Count;
            if (count == 0 || (count == 1 && !_join))
            {
                continue;
            }
            if (!_mainrect || count == 1)
            {
                _spans.Add(new Span(r, 0, count - 1, 0));
                continue;
            }
            for (int first = 0; first < count - 1;)
            {
                if (segments >= PieceSegments)
                {
                    pieces.Add(BuildPiece(runs, pieceStart));
                    pieceStart = _spans.Count;
                    segments = 0;
                }
                int last = System.Math.Min(count - 1, first + PieceSegments - segments);
                _spans.Add(new Span(r, first, last, first == 0 ? 0 : first + 1));
                segments += last - first;
                first = last;
            }
        }
        if (_spans.Count > pieceStart)
        {
            pieces.Add(BuildPiece(runs, pieceStart));
        }
        // The full details are meshed later, and their points found, from the runs, the lengths and the flat
        // positions; not from these.
        _round.Clear();
        return pieces;
    }

    /// <summary>Running lengths (continued across runs, in the drawing plane) and the measures that simplify and join the points.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Measure(IReadOnlyList<IReadOnlyList<PolylinePoint>> runs)
    {
        float length = 0f;
        foreach (IReadOnlyList<PolylinePoint> run in runs)
        {
            var lengths = new float[run.Count];
            var flat = new Vector3[run.Count];
            var round = _geographic ? new Vector3[run.Count] : [];
            for (int i = 0; i < run.Count; i++)
            {
                if (i > 0)
                {
                    length += Vector2.Distance(_line._WorldToPoint(run[i - 1].point).point, _line._WorldToPoint(run[i].point).point);
                }
                lengths[i] = length;
                Vector3 p = run[i].point;
                flat[i] = PolylinePlacements.Place(p, _geographic ? PolylinePlacement.Chart : PolylinePlacement.World);
                if (_geographic)
                {
                    // On the globe a degree of arc is 180/π of its radius.
                    round[i] = PolylinePlacements.Place(p, PolylinePlacement.Globe) * (180f / MathF.PI);
                }
            }
            _lengths.Add(lengths);
            _flat.Add(flat);
            _round.Add(round);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private PolylinePiece BuildPiece(IReadOnlyList<IReadOnlyList<PolylinePoint>> runs, int spanStart)
    {
        int spanCount = _spans.Count - spanStart;
        int spanEnd = _spans.Count;
        bool[][] kept = AllKept(spanStart, spanEnd);
        var levels = new List<PolylineLevel> { new(0f, () => BuildLevel(runs, spanStart, AllKept(spanStart, spanEnd))) };
        var full = new PolylineFullDetail(this, spanStart, spanEnd);
        if (simplifies)
        {
            var ranks = new float[spanCount][];
            for (int s = 0; s < spanCount; s++)
            {
                Span span = _spans[spanStart + s];
                int length = span.last - span.first + 1;
                ranks[s] = new float[length];
                PolylineSimplifier.Rank(
                    _flat[span.run].AsSpan(span.first, length),
                    _geographic ? _round[span.run].AsSpan(span.first, length) : [],
                    ranks[s], _work);
            }
            int lastCount = CountQuads(spanStart, kept);
            foreach (float tolerance in Tolerances)
            {
                int count = 0;
                for (int s = 0; s < spanCount; s++)
                {
                    count += PolylineSimplifier.Keep(ranks[s], tolerance, kept[s]) - 1;
                }
                if (count <= lastCount * LevelSaving)
                {
                    levels.Add(new PolylineLevel(tolerance, BuildLevel(runs, spanStart, kept)));
                    lastCount = count;
                }
            }
        }
        return new PolylinePiece(FirstIndex(runs, spanStart), LastIndex(runs, spanStart), Boxes(runs, spanStart), levels, full);
    }

    /// <summary>Every point of spans <paramref name="spanStart"/>…<paramref name="spanEnd"/> kept: the full detail.</summary>
    private bool[][] AllKept(int spanStart, int spanEnd)
    {
        var kept = new bool[spanEnd - spanStart][];
        for (int s = 0; s < kept.Length; s++)
        {
            Span span = _spans[spanStart + s];
            kept[s] = new bool[span.last - span.first + 1];
            Array.Fill(kept[s], true);
        }
        return kept;
    }

    /// <summary>The quads of a level keeping <paramref name="kept"/> points of the spans from <paramref name="spanStart"/> on.</summary>
    private int CountQuads(int spanStart, bool[][] kept)
    {
        int quads = 0;
        for (int s = 0; s < kept.Length; s++)
        {
            Span span = _spans[spanStart + s];
            quads += (_mainrect ? CountKept(kept[s]) - 1 : 0) + (_join ? span.last - span.firstJoint + 1 : 0);
        }
        return quads;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private PolylineMesh BuildLevel(IReadOnlyList<IReadOnlyList<PolylinePoint>> runs, int spanStart, bool[][] kept)
    {
        int quads = CountQuads(spanStart, kept);
        var data = new PolylineMesh(quads);
        int quad = 0;
        for (int s = 0; s < kept.Length; s++)
        {
            Span span = _spans[spanStart + s];
            IReadOnlyList<PolylinePoint> run = runs[span.run];
            if (_mainrect)
            {
                Vector3[] flat = _flat[span.run];
                // The first segment of a span joins a segment of another piece, which may show another level.
                int before = -1;
                int start = span.first;
                for (int i = span.first + 1; i <= span.last; i++)
                {
                    if (!kept[s][i - span.first])
                    {
                        continue;
                    }
                    bool round = before < 0 || !Straight(flat[before], flat[start], flat[i]);
                    _line.BuildIndependentQuad(data, quad++, run[start], run[i], _lengths[span.run][start], round);
                    before = start;
                    start = i;
                }
            }
            if (_join)
            {
                for (int i = span.firstJoint; i <= span.last; i++)
                {
                    _line.BuildIndependentJoint(data, quad++, run[i]);
                }
            }
        }
        return data;
    }

    /// <summary>
    /// The full detail's point at a sample index, as the material places it, among spans
    /// <paramref name="spanStart"/>…<paramref name="spanEnd"/>: the first segment ending at or after the index, if
    /// it starts at or before it; its far end taken to its start's height, as the mesh does.
    /// </summary>
    internal bool TryPointAt(int spanStart, int spanEnd, float index, PolylinePlacement placement, out Vector3 point)
    {
        point = default;
        for (int s = spanStart; s < spanEnd; s++)
        {
            Span span = _spans[s];
            IReadOnlyList<PolylinePoint> run = _runs[span.run];
            if (!_mainrect || span.last == span.first || run[span.last].index < index)
            {
                continue;
            }
            int low = span.first;
            int high = span.last - 1;
            while (low < high)
            {
                int middle = (low + high) >>> 1;
                if (run[middle + 1].index < index)
                {
                    low = middle + 1;
                }
                else
                {
                    high = middle;
                }
            }
            PolylinePoint start = run[low];
            PolylinePoint end = run[low + 1];
            if (start.index > index)
            {
                return false;
            }
            PlanePoint startPlane = _line._WorldToPoint(start.point);
            Vector3 a = _line._PointToWorld(startPlane.point, startPlane.thirdComponent);
            Vector3 b = _line._PointToWorld(_line._WorldToPoint(end.point).point, startPlane.thirdComponent);
            float fraction = end.index > start.index ? (index - start.index) / (end.index - start.index) : 0f;
            point = Vector3.Lerp(PolylinePlacements.Place(a, placement), PolylinePlacements.Place(b, placement), fraction);
            return true;
        }
        return false;
    }

    private static bool Straight(Vector3 before, Vector3 at, Vector3 after)
    {
        Vector3 a = at - before;
        Vector3 b = after - at;
        float scale = a.LengthSquared() * b.LengthSquared();
        return scale > 0f && Vector3.Dot(a, b) > 0f && Vector3.Cross(a, b).LengthSquared() <= StraightSine * StraightSine * scale;
    }

    private static int CountKept(bool[] kept)
    {
        int count = 0;
        foreach (bool k in kept)
        {
            if (k)
            {
                count++;
            }
        }
        return count;
    }

    private float FirstIndex(IReadOnlyList<IReadOnlyList<PolylinePoint>> runs, int spanStart)
    {
        float index = float.MaxValue;
        for (int s = spanStart; s < _spans.Count; s++)
        {
            Span span = _spans[s];
            for (int i = span.first; i <= span.last; i++)
            {
                index = MathF.Min(index, runs[span.run][i].index);
            }
        }
        return index;
    }

    private float LastIndex(IReadOnlyList<IReadOnlyList<PolylinePoint>> runs, int spanStart)
    {
        float index = float.MinValue;
        for (int s = spanStart; s < _spans.Count; s++)
        {
            Span span = _spans[s];
            for (int i = span.first; i <= span.last; i++)
            {
                index = MathF.Max(index, runs[span.run][i].index);
            }
        }
        return index;
    }

    /// <summary>The piece's box as the material places it on the chart, on the globe and as it is.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Bounds[] Boxes(IReadOnlyList<IReadOnlyList<PolylinePoint>> runs, int spanStart)
    {
        var min = new Vector3[3];
        var max = new Vector3[3];
        Array.Fill(min, new Vector3(float.MaxValue));
        Array.Fill(max, new Vector3(float.MinValue));
        for (int s = spanStart; s < _spans.Count; s++)
        {
            Span span = _spans[s];
            for (int i = span.first; i <= span.last; i++)
            {
                Grow(min, max, PolylinePlacement.World, runs[span.run][i].point);
                if (_geographic)
                {
                    Grow(min, max, PolylinePlacement.Chart, _flat[span.run][i]);
                    Grow(min, max, PolylinePlacement.Globe, _round[span.run][i] * (MathF.PI / 180f));
                }
            }
        }
        var boxes = new Bounds[3];
        for (int placement = 0; placement < boxes.Length; placement++)
        {
            // A plain line is only drawn as it is.
            int from = _geographic ? placement : (int)PolylinePlacement.World;
            boxes[placement] = Bounds.FromMinMax(min[from], max[from]);
        }
        return boxes;
    }

    private static void Grow(Vector3[] min, Vector3[] max, PolylinePlacement placement, Vector3 point)
    {
        min[(int)placement] = Vector3.Min(min[(int)placement], point);
        max[(int)placement] = Vector3.Max(max[(int)placement], point);
    }
}

/// <summary>The full detail of one piece as its builder holds it: spans <see cref="spanStart"/>…<see cref="spanEnd"/>.</summary>
internal readonly record struct PolylineFullDetail(PolylinePieceBuilder builder, int spanStart, int spanEnd)
{
    public bool TryPointAt(float index, PolylinePlacement placement, out Vector3 point) =>
        builder.TryPointAt(spanStart, spanEnd, index, placement, out point);
}
