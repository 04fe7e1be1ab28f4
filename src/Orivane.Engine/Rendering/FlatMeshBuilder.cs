using System.Numerics;

namespace Orivane.Engine;

/// <summary>
/// Flat-shaded triangles for models built in code: every face gets its own vertices and normal. Faces given texture
/// coordinates keep them; the mesh has coordinates only when some face was given them (the others at (0, 0)).
/// </summary>
public sealed class FlatMeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Color32> _colours = [];
    private readonly List<Vector2> _uvs = [];
    private bool _textured;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 colour) => Triangle(a, b, c, colour, default, default, default);

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color32 colour, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        Vector3 normal = Vector3.Cross(b - a, c - a);
        normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitZ;
        foreach (Vector3 p in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            _vertices.Add(p);
            _normals.Add(normal);
            _colours.Add(colour);
        }
        _uvs.AddRange([uvA, uvB, uvC]);
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 colour)
    {
        Triangle(a, b, c, colour);
        Triangle(a, c, d, colour);
    }

    /// <summary>A quad whose corners take texture coordinates <paramref name="uvA"/> to <paramref name="uvD"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 colour, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        _textured = true;
        Triangle(a, b, c, colour, uvA, uvB, uvC);
        Triangle(a, c, d, colour, uvA, uvC, uvD);
    }

    /// <summary>An axis-aligned box between two corners.</summary>
    public void Box(Vector3 min, Vector3 max, Color32 colour)
    {
        Vector3 p000 = min, p111 = max;
        Vector3 p100 = new(max.X, min.Y, min.Z), p010 = new(min.X, max.Y, min.Z), p001 = new(min.X, min.Y, max.Z);
        Vector3 p110 = new(max.X, max.Y, min.Z), p101 = new(max.X, min.Y, max.Z), p011 = new(min.X, max.Y, max.Z);
        Quad(p001, p101, p111, p011, colour);
        Quad(p000, p010, p110, p100, colour);
        Quad(p000, p100, p101, p001, colour);
        Quad(p010, p011, p111, p110, colour);
        Quad(p000, p001, p011, p010, colour);
        Quad(p100, p110, p111, p101, colour);
    }

    /// <summary>
    /// A sail through its corners (luff first, a triangle's head given twice), its belly pushed to −y by up to
    /// <paramref name="camber"/> between the luff and the leech, so that it shows as a crescent from above.
    /// </summary>
    public void Sail(Vector3 luffFoot, Vector3 luffHead, Vector3 leechHead, Vector3 leechFoot, float camber, int rows, Color32 colour)
    {
        for (int r = 0; r < rows; r++)
        {
            float v0 = r / (float)rows, v1 = (r + 1) / (float)rows;
            Vector3 l0 = Vector3.Lerp(luffFoot, luffHead, v0), l1 = Vector3.Lerp(luffFoot, luffHead, v1);
            Vector3 e0 = Vector3.Lerp(leechFoot, leechHead, v0), e1 = Vector3.Lerp(leechFoot, leechHead, v1);
            Vector3 m0 = Vector3.Lerp(l0, e0, 0.4f) - new Vector3(0f, camber * (1f - v0 * 0.6f), 0f);
            Vector3 m1 = Vector3.Lerp(l1, e1, 0.4f) - new Vector3(0f, camber * (1f - v1 * 0.6f), 0f);
            Quad(l0, m0, m1, l1, colour);
            Quad(m0, e0, e1, m1, colour);
        }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = [.. _vertices],
            normals = [.. _normals],
            colors = [.. _colours],
        };
        if (_textured) mesh.uv = [.. _uvs];
        mesh.triangles = [.. Enumerable.Range(0, _vertices.Count)];
        mesh.RecalculateBounds();
        return mesh;
    }
}
