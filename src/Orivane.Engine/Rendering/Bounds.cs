/*
 * Stores centre and size; the corners are derived on each access, and growing builds a new box
 * from them.
 */
using System.Numerics;

namespace Orivane.Engine;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size * 0.5f;

    public Vector3 min => center - extents;

    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>
    /// Points on the faces count as inside; a negative size contains nothing.
    /// </summary>
    public bool Contains(Vector3 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;

    /// <summary>
    /// An axis spanning -1..1 that takes in 3 becomes centre 1, size 4.
    /// </summary>
    public Bounds Encapsulate(Vector3 point) => FromMinMax(Vector3.Min(min, point), Vector3.Max(max, point));
}
