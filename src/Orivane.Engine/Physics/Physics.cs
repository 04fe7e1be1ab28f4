using System.Numerics;

namespace Orivane.Engine;

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public SphereCollider collider;

    public readonly Transform transform => collider.transform;
}

/// <summary>Ray casts against the enabled colliders, in pure math (no physics simulation).</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/> among the layers of
    /// <paramref name="layerMask"/>. A ray that starts inside a collider does not hit that collider.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        var found = false;
        var nearest = maxDistance;
        foreach (var collider in SphereCollider.all)
        {
            if ((layerMask & (1 << collider.sceneObject.layer)) == 0) continue;
            var center = collider.worldCenter;
            var radius = collider.worldRadius;
            if (!EntryDistance(ray, center, radius, out var distance) || distance > nearest) continue;
            nearest = distance;
            var point = ray.GetPoint(distance);
            hit = new RaycastHit
            {
                point = point,
                normal = Vector3.Normalize(point - center),
                distance = distance,
                collider = collider,
            };
            found = true;
        }
        return found;
    }

    /// <summary>Where the ray enters the sphere, when it starts outside it and enters it going forward.</summary>
    private static bool EntryDistance(Ray ray, Vector3 center, float radius, out float distance)
    {
        distance = 0;
        var toOrigin = ray.origin - center;
        var c = toOrigin.LengthSquared() - radius * radius;
        if (c <= 0f) return false;
        var b = Vector3.Dot(toOrigin, ray.direction);
        if (b >= 0f) return false;
        var discriminant = b * b - c;
        if (discriminant < 0f) return false;
        distance = -b - MathF.Sqrt(discriminant);
        return true;
    }
}
