using System.Numerics;
using System.Runtime.CompilerServices;
using Orivane.Engine;

namespace Orivane.Overlays;

/// <summary>
/// The vertices of a line mesh, four and two triangles per segment or joint, in the arrays the engine mesh takes
/// as they are. Segment vertices lie on the line itself; the line material widens them along their side normal,
/// so zoom, width and trimming never need a rebuild.
/// <para>
/// Per vertex the line material receives channel 0 (running length before the segment, segment length on the
/// far side else 0, 0 start side / 1 end side, 0 left / 1 right), channel 1 (sample index, kind 0 segment /
/// 1 joint, side normal) and channel 2 (the plane position of the line point the vertex belongs to), packed
/// into the engine's streams: normal = (side normal x, side normal y, sample index), uv = (running length,
/// segment length), uv2 = the plane position, colour = (end side, right side, kind, round start). A segment
/// with a round start reaches back over its start point to draw the round joint with the segment before; where
/// the line goes on straight there is nothing to join and the segment starts square, overlapping the one before
/// by a pixel only, saving most of its overdraw.
/// </para>
/// </summary>
public sealed class PolylineMesh
{
    public const int VerticesPerQuad = 4;
    public const int IndicesPerQuad = 6;
    public const float KindSegment = 0f;
    public const float KindJoint = 1f;

    private static readonly Color32 StartLeft = new(0, 0, 0);
    private static readonly Color32 StartRight = new(0, 255, 0);
    private static readonly Color32 EndLeft = new(255, 0, 0);
    private static readonly Color32 EndRight = new(255, 255, 0);

    public PolylineMesh(int quadCount)
    {
        this.quadCount = quadCount;
        int vertexCount = quadCount * VerticesPerQuad;
        vertices = new Vector3[vertexCount];
        normals = new Vector3[vertexCount];
        uv = new Vector2[vertexCount];
        root = new Vector2[vertexCount];
        flags = new Color32[vertexCount];
        triangles = new int[quadCount * IndicesPerQuad];
    }

    public int quadCount { get; }

    public int vertexCount => vertices.Length;

    public Vector3[] vertices { get; }

    /// <summary>(side normal x, side normal y, sample index).</summary>
    public Vector3[] normals { get; }

    /// <summary>(running length before the segment, segment length on the far side else 0).</summary>
    public Vector2[] uv { get; }

    /// <summary>Channel 2: the drawing-plane position of the line point the vertex belongs to.</summary>
    public Vector2[] root { get; }

    /// <summary>(end side, right side, kind, round start) as bytes 0 or 255.</summary>
    public Color32[] flags { get; }

    public int[] triangles { get; }

    /// <summary>Channel 0 of a vertex.</summary>
    public Vector4 Channel0(int vertex)
    {
        Color32 f = flags[vertex];
        return new Vector4(uv[vertex].X, uv[vertex].Y, f.r / 255f, f.g / 255f);
    }

    /// <summary>Whether the segment of a vertex starts with a round joint.</summary>
    public bool RoundStart(int vertex) => flags[vertex].a != 0;

    /// <summary>Channel 1 of a vertex.</summary>
    public Vector4 Channel1(int vertex) =>
        new(normals[vertex].Z, flags[vertex].b / 255f, normals[vertex].X, normals[vertex].Y);

    /// <summary>An engine mesh over these arrays (not copied).</summary>
    public Mesh ToMesh(Bounds bounds)
    {
        var mesh = new Mesh
        {
            name = "Polyline",
            vertices = vertices,
            normals = normals,
            uv = uv,
            uv2 = root,
            colors = flags,
            triangles = triangles,
        };
        mesh.bounds = bounds;
        return mesh;
    }

    /// <summary>
    /// Writes quad <paramref name="quad"/>: corners p0, p1 on the start side (left, right), p2, p3 on the end side,
    /// and its two triangles (v, v+1, v+3), (v, v+3, v+2). The right-side vertices carry the negated normal.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Write(
        int quad,
        Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        Vector2 rootStart, Vector2 rootEnd, Vector2 normal,
        float oldDistance, float length, float startIndex, float endIndex, float kind, bool roundStart)
    {
        int v = quad * VerticesPerQuad;
        vertices[v] = p0;
        vertices[v + 1] = p1;
        vertices[v + 2] = p2;
        vertices[v + 3] = p3;
        normals[v] = new Vector3(normal, startIndex);
        normals[v + 1] = new Vector3(-normal, startIndex);
        normals[v + 2] = new Vector3(normal, endIndex);
        normals[v + 3] = new Vector3(-normal, endIndex);
        uv[v] = new Vector2(oldDistance, 0f);
        uv[v + 1] = new Vector2(oldDistance, 0f);
        uv[v + 2] = new Vector2(oldDistance, length);
        uv[v + 3] = new Vector2(oldDistance, length);
        root[v] = rootStart;
        root[v + 1] = rootStart;
        root[v + 2] = rootEnd;
        root[v + 3] = rootEnd;
        byte kindByte = kind == KindJoint ? (byte)255 : (byte)0;
        byte roundByte = roundStart ? (byte)255 : (byte)0;
        flags[v] = StartLeft with { b = kindByte, a = roundByte };
        flags[v + 1] = StartRight with { b = kindByte, a = roundByte };
        flags[v + 2] = EndLeft with { b = kindByte, a = roundByte };
        flags[v + 3] = EndRight with { b = kindByte, a = roundByte };
        int t = quad * IndicesPerQuad;
        triangles[t] = v;
        triangles[t + 1] = v + 1;
        triangles[t + 2] = v + 3;
        triangles[t + 3] = v;
        triangles[t + 4] = v + 3;
        triangles[t + 5] = v + 2;
    }
}
