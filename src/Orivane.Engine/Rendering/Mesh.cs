using System.Numerics;

namespace Orivane.Engine;

public enum MeshTopology
{
    Triangles,
    Lines,
}

/// <summary>The vertex arrays of a mesh, each uploaded to its own buffer.</summary>
internal enum MeshStream
{
    Positions,
    Normals,
    Uv,
    Uv2,
    Colors,
    Indices,
}

/// <summary>
/// Geometry: positions with optional normals, two texture-coordinate channels and colours, and 32-bit indices
/// forming triangles or line segments. The mesh keeps the arrays it is given (no copy): to change vertices,
/// write into the array and assign it again; an array of the same length is re-uploaded in place, so meshes
/// that move every frame are not rebuilt. Optional arrays are either empty or as long as the positions. A large
/// mesh written in a few places marks just those (<see cref="MarkVerticesChanged(int, int)"/>,
/// <see cref="MarkIndicesChanged"/>), and only they are uploaded.
/// </summary>
public sealed class Mesh : BackendResource
{
    private const int StreamCount = 6;

    private static readonly (int from, int to) Whole = (0, int.MaxValue);
    private static readonly (int from, int to) Nothing = (int.MaxValue, 0);

    private readonly int[] _versions = new int[StreamCount];
    private (int from, int to) _changedVertices = Whole;
    private (int from, int to) _changedIndices = Whole;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color32[] _colors = [];
    private int[] _indices = [];

    public Vector3[] vertices { get => _vertices; set => Assign(ref _vertices, value, MeshStream.Positions); }

    public Vector3[] normals { get => _normals; set => Assign(ref _normals, value, MeshStream.Normals); }

    /// <summary>Texture coordinates of channel 0.</summary>
    public Vector2[] uv { get => _uv; set => Assign(ref _uv, value, MeshStream.Uv); }

    /// <summary>Texture coordinates of channel 1.</summary>
    public Vector2[] uv2 { get => _uv2; set => Assign(ref _uv2, value, MeshStream.Uv2); }

    public Color32[] colors { get => _colors; set => Assign(ref _colors, value, MeshStream.Colors); }

    public int vertexCount => _vertices.Length;

    public MeshTopology topology { get; private set; } = MeshTopology.Triangles;

    /// <summary>Indices in groups of three (triangles) or two (lines).</summary>
    public int[] indices => _indices;

    /// <summary>
    /// How many of <see cref="indices"/> are drawn, from the first: all of them, unless <see cref="SetIndexCount"/>
    /// asked for fewer.
    /// </summary>
    public int indexCount { get; private set; }

    /// <summary>Triangle indices; assigning sets the topology to triangles and recomputes the bounds.</summary>
    public int[] triangles
    {
        get => topology == MeshTopology.Triangles ? _indices : [];
        set => SetIndices(value, MeshTopology.Triangles);
    }

    public Bounds bounds { get; set; }

    /// <summary>Hints the backend that the vertex arrays change often.</summary>
    public bool isDynamic { get; private set; }

    public void MarkDynamic() => isDynamic = true;

    public void SetIndices(int[] indices, MeshTopology topology)
    {
        this.topology = topology;
        Assign(ref _indices, indices, MeshStream.Indices);
        indexCount = _indices.Length;
        RecalculateBounds();
    }

    /// <summary>
    /// Draws only the first <paramref name="count"/> indices (clamped to the array). The array is kept, so a list
    /// that shrinks and grows within it is re-uploaded in place rather than rebuilt.
    /// </summary>
    public void SetIndexCount(int count)
    {
        indexCount = System.Math.Clamp(count, 0, _indices.Length);
        _changedIndices = Whole;
        _versions[(int)MeshStream.Indices]++;
    }

    /// <summary>
    /// Re-uploads indices <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/>, written in
    /// place, and draws the first <paramref name="drawn"/> indices.
    /// </summary>
    public void MarkIndicesChanged(int first, int count, int drawn)
    {
        indexCount = System.Math.Clamp(drawn, 0, _indices.Length);
        _changedIndices = Widen(_changedIndices, first, count);
        _versions[(int)MeshStream.Indices]++;
    }

    /// <summary>Re-uploads the arrays after they were written in place.</summary>
    public void MarkVerticesChanged()
    {
        _changedVertices = Whole;
        for (var s = 0; s < (int)MeshStream.Indices; s++) _versions[s]++;
    }

    /// <summary>Re-uploads vertices <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of every stream, written in place.</summary>
    public void MarkVerticesChanged(int first, int count)
    {
        _changedVertices = Widen(_changedVertices, first, count);
        for (var s = 0; s < (int)MeshStream.Indices; s++) _versions[s]++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _uv2 = [];
        _colors = [];
        _indices = [];
        indexCount = 0;
        _changedVertices = Whole;
        _changedIndices = Whole;
        for (var s = 0; s < StreamCount; s++) _versions[s]++;
        bounds = default;
    }

    /// <summary>
    /// Why the mesh cannot be drawn (arrays of different lengths, an index out of range, an incomplete
    /// primitive), or null when it can. The backend checks before every upload so a bad mesh never reaches the GPU.
    /// </summary>
    public string? Validate()
    {
        var count = _vertices.Length;
        if (_normals.Length != 0 && _normals.Length != count) return $"{_normals.Length} normals for {count} vertices";
        if (_uv.Length != 0 && _uv.Length != count) return $"{_uv.Length} uv for {count} vertices";
        if (_uv2.Length != 0 && _uv2.Length != count) return $"{_uv2.Length} uv2 for {count} vertices";
        if (_colors.Length != 0 && _colors.Length != count) return $"{_colors.Length} colours for {count} vertices";
        var perPrimitive = topology == MeshTopology.Triangles ? 3 : 2;
        if (indexCount % perPrimitive != 0) return $"{indexCount} indices do not make whole {topology.ToString().ToLowerInvariant()}";
        for (var k = 0; k < indexCount; k++)
            if ((uint)_indices[k] >= (uint)count) return $"index {_indices[k]} out of range for {count} vertices";
        return null;
    }

    internal int StreamVersion(MeshStream stream) => _versions[(int)stream];

    /// <summary>The vertices and the indices written since the backend last uploaded them, as [from, to) ranges.</summary>
    internal (int from, int to) changedVertices => _changedVertices;

    internal (int from, int to) changedIndices => _changedIndices;

    /// <summary>The backend holds every array as it is now.</summary>
    internal void Uploaded()
    {
        _changedVertices = Nothing;
        _changedIndices = Nothing;
    }

    private static (int from, int to) Widen((int from, int to) range, int first, int count) =>
        count <= 0 ? range : (System.Math.Min(range.from, first), System.Math.Max(range.to, first + count));

    private void Assign<T>(ref T[] field, T[]? value, MeshStream stream)
    {
        field = value ?? [];
        if (stream == MeshStream.Indices) _changedIndices = Whole;
        else _changedVertices = Whole;
        _versions[(int)stream]++;
    }
}
