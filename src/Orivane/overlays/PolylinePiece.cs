using System.Numerics;
using Orivane.Engine;

namespace Orivane.Overlays;

/// <summary>
/// A stretch of a line: a few hundred consecutive segments (of one or more runs) meshed at every level of detail,
/// with its boxes for culling and the range of its sample indices. The ends of a piece are kept at every level,
/// so that each level's segments stay within their piece.
/// </summary>
public sealed class PolylinePiece
{
    private readonly Bounds[] _boxes;
    private readonly PolylineFullDetail _full;

    internal PolylinePiece(float firstIndex, float lastIndex, Bounds[] boxes, List<PolylineLevel> levels, PolylineFullDetail full)
    {
        this.firstIndex = firstIndex;
        this.lastIndex = lastIndex;
        _boxes = boxes;
        this.levels = levels;
        _full = full;
    }

    /// <summary>The smallest and largest sample index of the piece's points.</summary>
    public float firstIndex { get; }

    public float lastIndex { get; }

    /// <summary>Level 0 holds every point; each further level has a larger tolerance and fewer segments.</summary>
    public IReadOnlyList<PolylineLevel> levels { get; }

    /// <summary>The box of the piece as the material places it, local to the instance.</summary>
    public Bounds Box(PolylinePlacement placement) => _boxes[(int)placement];

    /// <summary>The coarsest level whose tolerance covers at most <paramref name="maxPixels"/> at <paramref name="pixelsPerMeasure"/>.</summary>
    public int LevelFor(float pixelsPerMeasure, float maxPixels)
    {
        int level = 0;
        while (level + 1 < levels.Count && levels[level + 1].tolerance * pixelsPerMeasure <= maxPixels)
        {
            level++;
        }
        return level;
    }

    /// <summary>
    /// The index at which <paramref name="level"/> must be trimmed so that its visible end lies where the full
    /// line's does at <paramref name="index"/>: the segment of the level spanning the index is cut at the point of
    /// its chord nearest to the full line's point at that index, as the material places both.
    /// </summary>
    public float TrimIndex(int level, float index, PolylinePlacement placement)
    {
        if (level == 0 || index < firstIndex || index > lastIndex)
        {
            return index;
        }
        PolylineMesh coarse = levels[level].data;
        int segment = SegmentAt(coarse, index);
        if (segment < 0)
        {
            return index;
        }
        // The full detail's point comes from the points, so that trimming never meshes a full detail not shown.
        if (!_full.TryPointAt(index, placement, out Vector3 point))
        {
            return index;
        }
        int v = segment * PolylineMesh.VerticesPerQuad;
        Vector3 a = PolylinePlacements.Place(coarse.vertices[v], placement);
        Vector3 b = PolylinePlacements.Place(coarse.vertices[v + 2], placement);
        float startIndex = coarse.normals[v].Z;
        float endIndex = coarse.normals[v + 2].Z;
        Vector3 ab = b - a;
        float squaredLength = ab.LengthSquared();
        float fraction = squaredLength > 0f ? System.Math.Clamp(Vector3.Dot(point - a, ab) / squaredLength, 0f, 1f) : 0f;
        return startIndex + fraction * (endIndex - startIndex);
    }

    /// <summary>The point at a sample index on segment <paramref name="segment"/>, as the material draws it.</summary>
    internal static Vector3 PointAt(PolylineMesh mesh, int segment, float index, PolylinePlacement placement)
    {
        int v = segment * PolylineMesh.VerticesPerQuad;
        float startIndex = mesh.normals[v].Z;
        float endIndex = mesh.normals[v + 2].Z;
        float fraction = endIndex > startIndex ? (index - startIndex) / (endIndex - startIndex) : 0f;
        return Vector3.Lerp(PolylinePlacements.Place(mesh.vertices[v], placement), PolylinePlacements.Place(mesh.vertices[v + 2], placement), fraction);
    }

    /// <summary>The first segment whose index range holds <paramref name="index"/>, or −1 (indices do not decrease along a track).</summary>
    internal static int SegmentAt(PolylineMesh mesh, float index)
    {
        int segment = FirstEndingFrom(mesh, index);
        return segment < mesh.quadCount && mesh.normals[segment * PolylineMesh.VerticesPerQuad].Z <= index ? segment : -1;
    }

    /// <summary>The first segment whose end index is at least <paramref name="index"/>; the segment count when none is.</summary>
    internal static int FirstEndingFrom(PolylineMesh mesh, float index)
    {
        int low = 0;
        int high = mesh.quadCount;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (mesh.normals[middle * PolylineMesh.VerticesPerQuad + 2].Z < index)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        return low;
    }
}

/// <summary>
/// One level of detail of a piece: its tolerance (in the line's measure), its vertices and their engine mesh. The
/// full detail of a long track is rarely drawn and is the largest level by far: it is meshed when first asked
/// for, from the points the builder keeps meanwhile.
/// </summary>
public sealed class PolylineLevel
{
    private PolylineMesh? _data;
    private Mesh? _mesh;
    private Func<PolylineMesh>? _build;
    private Bounds _bounds;

    internal PolylineLevel(float tolerance, PolylineMesh data)
    {
        this.tolerance = tolerance;
        _data = data;
    }

    /// <summary>A level meshed by <paramref name="build"/> when first asked for.</summary>
    internal PolylineLevel(float tolerance, Func<PolylineMesh> build)
    {
        this.tolerance = tolerance;
        _build = build;
    }

    public float tolerance { get; }

    public PolylineMesh data
    {
        get
        {
            if (_data is null)
            {
                _data = _build!();
                _build = null;
            }
            return _data;
        }
    }

    public Mesh mesh => _mesh ??= data.ToMesh(_bounds);

    /// <summary>Whether the vertices exist yet.</summary>
    public bool built => _data is not null;

    /// <summary>The culling box of the engine mesh, now or when it is made.</summary>
    public Bounds bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            _mesh?.bounds = value;
        }
    }

    /// <summary>Releases the engine mesh, if one was made.</summary>
    internal void Release() => _mesh?.Dispose();
}
