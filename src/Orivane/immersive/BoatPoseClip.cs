using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The "main" clip of a boat model, which <see cref="BoatAnimation"/> samples at a time chosen from the wind: the
/// sails' trim and the hull's heel by the wind angle off the bow. The clip is <see cref="Length"/> seconds long, its
/// first half for light wind and its second for strong wind; each half sweeps the wind angle 0–360° clockwise over
/// its first half (a quarter of the clip), in keys every 10°. Angles are in the boat's model frame (bow +x,
/// starboard +y, up +z): the sails turn about their local up axis, the hull about its bow axis.
/// </summary>
public static class BoatPoseClip
{
    public const string Name = "main";
    public const float Length = 4f;

    /// <summary>Share of the full heel by wind angle off the bow, every 10° from 0 to 180: most on a close reach, little running.</summary>
    private static readonly float[] HeelShare = [0f, 0.2f, 0.45f, 0.7f, 0.9f, 1f, 1f, 1f, 0.95f, 0.85f, 0.72f, 0.6f, 0.47f, 0.35f, 0.25f, 0.16f, 0.08f, 0.03f, 0f];

    /// <summary>The sails' angle off the centre line, degrees, every 10° from 0 to 180: sheeted in upwind, eased out running.</summary>
    private static readonly float[] Trim = [8f, 8f, 8f, 8f, 10f, 14f, 20f, 28f, 36f, 44f, 52f, 59f, 65f, 70f, 74f, 77f, 79f, 80f, 80f];

    /// <summary>
    /// The clip for sails at <paramref name="sails"/> (paths from the animated object) and, when given, a hull at
    /// <paramref name="hull"/> resting at <paramref name="hullRest"/> degrees about its bow axis and heeling up to
    /// <paramref name="lightHeel"/> or <paramref name="strongHeel"/> degrees to leeward.
    /// </summary>
    public static AnimationClip Build(string[] sails, string? hull = null, float hullRest = 0f, float lightHeel = 0f, float strongHeel = 0f)
    {
        var curves = new List<TransformCurve>();
        foreach (string sail in sails)
            curves.Add(new TransformCurve(sail, Keys((angle, _) => SailPose(angle))));
        if (hull is not null)
            curves.Add(new TransformCurve(hull, Keys((angle, strong) => HullPose(angle, hullRest, strong ? strongHeel : lightHeel))));
        return new AnimationClip(Name, Length, [.. curves]);
    }

    /// <summary>
    /// Keys for both halves. At 180° the sails gybe: two keys at that time jump from port to starboard, so that
    /// no pose between them is ever drawn.
    /// </summary>
    private static PoseKey[] Keys(Func<float, bool, (Quaternion rotation, Vector3 scale)> pose)
    {
        var keys = new List<PoseKey>();
        foreach (bool strong in (ReadOnlySpan<bool>)[false, true])
        {
            float start = strong ? Length * 0.5f : 0f;
            for (int step = 0; step <= 36; step++)
            {
                float angle = step * 10f, time = start + angle / 360f * Length * 0.25f;
                if (step == 18) Add(time, 179.999f);
                Add(time, angle);
            }

            void Add(float time, float angle)
            {
                var (rotation, scale) = pose(angle, strong);
                keys.Add(new PoseKey(time, rotation, scale));
            }
        }
        return [.. keys];
    }

    /// <summary>Wind from starboard (angles under 180°) puts the sails out to port, with their belly (modelled to port) mirrored when they are out to starboard.</summary>
    private static (Quaternion, Vector3) SailPose(float angle)
    {
        float trim = Table(Trim, angle) * Side(angle);
        return (Quaternion.CreateFromAxisAngle(Vector3.UnitZ, trim * Geo.Constants.DegToRad), new Vector3(1f, Side(angle), 1f));
    }

    /// <summary>Wind from starboard heels the hull to port.</summary>
    private static (Quaternion, Vector3) HullPose(float angle, float rest, float heel) =>
        (Quaternion.CreateFromAxisAngle(Vector3.UnitX, (rest + heel * Table(HeelShare, angle) * Side(angle)) * Geo.Constants.DegToRad), Vector3.One);

    private static float Side(float angle) => angle < 180f ? 1f : -1f;

    /// <summary>A table every 10° off the bow, read for a wind angle 0–360 (mirrored past 180).</summary>
    private static float Table(float[] table, float angle)
    {
        float offBow = angle <= 180f ? angle : 360f - angle;
        int i = System.Math.Min((int)(offBow / 10f), table.Length - 2);
        return table[i] + (table[i + 1] - table[i]) * (offBow / 10f - i);
    }
}
