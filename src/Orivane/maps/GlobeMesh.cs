using System.Numerics;
using Orivane.Engine;

namespace Orivane.Maps;

/// <summary>
/// A unit sphere of latitude rings and longitude segments. Its texture coordinates are longitude and latitude
/// scaled to 0..1 (the seam's two columns stand apart), for shaders that read a texture of the whole Earth;
/// others find the geography per pixel. A software renderer shades its vertices on one thread: 96 segments leave
/// the outline of a globe 700 pixels wide within a quarter of a pixel of a circle.
/// </summary>
public static class GlobeMesh
{
    public static Mesh Build(int segments = 96, int rings = 48)
    {
        var vertices = new Vector3[(segments + 1) * (rings + 1)];
        var uv = new Vector2[vertices.Length];
        for (var r = 0; r <= rings; r++)
        {
            var latitude = -MathF.PI / 2f + MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var longitude = -MathF.PI + 2f * MathF.PI * s / segments;
                vertices[r * (segments + 1) + s] = new Vector3(
                    MathF.Cos(latitude) * MathF.Cos(longitude), MathF.Sin(latitude), MathF.Cos(latitude) * MathF.Sin(longitude));
                uv[r * (segments + 1) + s] = new Vector2((float)s / segments, (float)r / rings);
            }
        }
        var triangles = new int[segments * rings * 6];
        var t = 0;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * (segments + 1) + s;
                var b = a + segments + 1;
                triangles[t++] = a;
                triangles[t++] = b;
                triangles[t++] = a + 1;
                triangles[t++] = a + 1;
                triangles[t++] = b;
                triangles[t++] = b + 1;
            }
        }
        return new Mesh { name = "Globe", vertices = vertices, normals = vertices, uv = uv, triangles = triangles };
    }
}
