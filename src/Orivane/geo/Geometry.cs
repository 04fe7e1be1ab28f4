using System.Numerics;

namespace Orivane.Geo;

/// <summary>Mesh bounds housekeeping.</summary>
public static class Geometry
{
    /// <summary>
    /// Bounds with the same centre and <paramref name="extremBound"/> on all three axes, for a mesh whose vertices
    /// a shader moves, so that it is never culled. Callers pass a large value.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) DisableFrustumCulling(Vector3 center, float extremBound) =>
        (center, new Vector3(extremBound));
}
