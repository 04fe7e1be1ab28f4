using System.Numerics;

namespace Orivane.Engine;

/// <summary>A local pose of one transform at a moment of a clip.</summary>
public readonly record struct PoseKey(float time, Quaternion localRotation, Vector3 localScale);

/// <summary>
/// The keys of one transform, found by its path of names from the animated object ("" is the object itself), in
/// time order. Two keys at the same time make a jump: from that time on the later one holds.
/// </summary>
public sealed record TransformCurve(string path, PoseKey[] keys)
{
    /// <summary>The pose at <paramref name="time"/>: rotations turn the short way between keys, scales go straight; held before the first key and after the last.</summary>
    public PoseKey Evaluate(float time)
    {
        if (time <= keys[0].time) return keys[0];
        for (int i = 1; i < keys.Length; i++)
        {
            PoseKey next = keys[i];
            if (time >= next.time) continue;
            PoseKey from = keys[i - 1];
            float u = (time - from.time) / (next.time - from.time);
            return new PoseKey(time, Quaternion.Slerp(from.localRotation, next.localRotation, u), Vector3.Lerp(from.localScale, next.localScale, u));
        }
        return keys[^1];
    }
}

/// <summary>A named timeline of transform poses, shared by every player that holds it.</summary>
public sealed class AnimationClip(string name, float length, TransformCurve[] curves)
{
    public string name { get; } = name;

    /// <summary>Seconds.</summary>
    public float length { get; } = length;

    public IReadOnlyList<TransformCurve> curves { get; } = curves;

    /// <summary>Poses the transforms under <paramref name="root"/> as the clip stands at <paramref name="time"/>; paths not found are skipped.</summary>
    public void Sample(Transform root, float time)
    {
        foreach (TransformCurve curve in curves)
        {
            Transform? target = curve.path.Length == 0 ? root : root.Find(curve.path);
            if (target is null) continue;
            PoseKey pose = curve.Evaluate(time);
            target.localRotation = pose.localRotation;
            target.localScale = pose.localScale;
        }
    }
}
