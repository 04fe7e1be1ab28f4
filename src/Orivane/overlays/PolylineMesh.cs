using System.Numerics;

namespace Orivane.Overlays;

/// <summary>
/// The vertex channels of a line mesh in plain arrays: four vertices and two triangles per segment or joint.
/// Segment vertices lie on the line itself; the line material widens them along their side normal, so zoom,
/// width and trimming never need a rebuild.
/// </summary>
public sealed class PolylineMesh
{
    public const int VerticesPerQuad = 4;
    public const int IndicesPerQuad = 6;
    public const float KindSegment = 0f;
    public const float KindJoint = 1f;

    public PolylineMesh(int quadCount)
    {
        this.quadCount = quadCount;
        int vertexCount = quadCount * VerticesPerQuad;
        vertices = new Vector3[vertexCount];
        uv = new Vector4[vertexCount];
        info = new Vector4[vertexCount];
        root = new Vector2[vertexCount];
        triangles = new int[quadCount * IndicesPerQuad];
    }

    public int quadCount { get; }

    public int vertexCount => vertices.Length;

    public Vector3[] vertices { get; }

    /// <summary>Channel 0: (running length before the segment, segment length on the far side else 0, 0 start side / 1 end side, 0 left / 1 right).</summary>
    public Vector4[] uv { get; }

    /// <summary>Channel 1: (sample index, kind: 0 segment / 1 joint, side normal x, side normal y).</summary>
    public Vector4[] info { get; }

    /// <summary>Channel 2: the drawing-plane position of the line point the vertex belongs to.</summary>
    public Vector2[] root { get; }

    public int[] triangles { get; }

    /// <summary>
    /// Writes quad <paramref name="quad"/>: corners p0, p1 on the start side (left, right), p2, p3 on the end side,
    /// and its two triangles (v, v+1, v+3), (v, v+3, v+2). The right-side vertices carry the negated normal.
    /// </summary>
    public void Write(
        int quad,
        Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3,
        Vector2 rootStart, Vector2 rootEnd, Vector2 normal,
        float oldDistance, float length, float startIndex, float endIndex, float kind)
    {
        int v = quad * VerticesPerQuad;
        vertices[v] = p0;
        vertices[v + 1] = p1;
        vertices[v + 2] = p2;
        vertices[v + 3] = p3;
        uv[v] = new Vector4(oldDistance, 0f, 0f, 0f);
        uv[v + 1] = new Vector4(oldDistance, 0f, 0f, 1f);
        uv[v + 2] = new Vector4(oldDistance, length, 1f, 0f);
        uv[v + 3] = new Vector4(oldDistance, length, 1f, 1f);
        info[v] = new Vector4(startIndex, kind, normal.X, normal.Y);
        info[v + 1] = new Vector4(startIndex, kind, -normal.X, -normal.Y);
        info[v + 2] = new Vector4(endIndex, kind, normal.X, normal.Y);
        info[v + 3] = new Vector4(endIndex, kind, -normal.X, -normal.Y);
        root[v] = rootStart;
        root[v + 1] = rootStart;
        root[v + 2] = rootEnd;
        root[v + 3] = rootEnd;
        int t = quad * IndicesPerQuad;
        triangles[t] = v;
        triangles[t + 1] = v + 1;
        triangles[t + 2] = v + 3;
        triangles[t + 3] = v;
        triangles[t + 4] = v + 3;
        triangles[t + 5] = v + 2;
    }
}
