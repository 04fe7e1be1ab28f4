using System.Numerics;

namespace Orivane.Engine;

/// <summary>A sphere that rays hit: <see cref="center"/> and <see cref="radius"/> in its object's local space.</summary>
public sealed class SphereCollider : Component
{
    private static readonly List<SphereCollider> Enabled = [];

    public Vector3 center { get; set; }

    public float radius { get; set; } = 0.5f;

    public Vector3 worldCenter => transform.TransformPoint(center);

    /// <summary>The radius scaled by the largest axis of the object's scale.</summary>
    public float worldRadius
    {
        get
        {
            var s = Vector3.Abs(transform.lossyScale);
            return radius * System.Math.Max(s.X, System.Math.Max(s.Y, s.Z));
        }
    }

    internal static IReadOnlyList<SphereCollider> all => Enabled;

    protected internal override void OnEnable() => Enabled.Add(this);

    protected internal override void OnDisable() => Enabled.Remove(this);

    internal static void Reset() => Enabled.Clear();
}
