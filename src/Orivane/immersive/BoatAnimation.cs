using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The heel and sail trim of a boat from the wind angle off its bow. The heel is read by the map as
/// <see cref="rollIntensity"/>; the sails (children of the model turning about their mast) are swung to leeward.
/// Directions are in the horizontal plane, (sin a, 0, cos a) for a compass angle a.
/// </summary>
public sealed class BoatAnimation : Component
{
    /// <summary>Sails turned by the pose, each about its local up (+z) axis, their belly modelled to port (scene).</summary>
    public Transform[] sails = [];

    /// <summary>When false the wind angle is used in steps of 10°.</summary>
    public bool realTimeAnimation;

    /// <summary>Unit vector the wind comes from, and its speed in knots.</summary>
    public Vector3 windDirection;
    public float windVelocity;

    /// <summary>Unit vector of the boat's heading.</summary>
    public Vector3 directionBoat = new(-1f, 0f, 0f);

    public Vector3 lastWindDirection;
    public float lastWindVelocity;
    public Vector3 lastDirectionBoat = new(-1f, 0f, 0f);

    /// <summary>Signed heel amount: positive with the wind on the starboard side.</summary>
    public float rollIntensity { get; set; }

    /// <summary>The wind angle off the bow the pose was made for, degrees 0–360, clockwise.</summary>
    public float windAngle { get; private set; }

    public void SetHeading(float heading, bool needupdate)
    {
        float radians = heading * Geo.Constants.DegToRad;
        directionBoat = Vector3.Normalize(new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians)));
        if (needupdate)
            UpdateAnimation(true);
    }

    public void UpdateConditions(Vector2 windDirection, float windVelocity, bool needupdate)
    {
        this.windDirection = new Vector3(windDirection.X, 0f, windDirection.Y);
        this.windVelocity = windVelocity;
        if (needupdate)
            UpdateAnimation(true);
    }

    /// <summary>Recomputes the pose when the wind or the heading changed, or when forced.</summary>
    public void UpdateAnimation(bool force)
    {
        if (!force && windDirection == lastWindDirection && windVelocity == lastWindVelocity && directionBoat == lastDirectionBoat)
            return;
        lastWindDirection = windDirection;
        lastWindVelocity = windVelocity;
        lastDirectionBoat = directionBoat;

        float alpha = YawBetween(directionBoat, windDirection);
        if (!realTimeAnimation)
            alpha = 10f * MathF.Round(alpha / 10f, MidpointRounding.ToEven);
        windAngle = alpha;
        rollIntensity = RollIntensity(alpha, windVelocity);
        float trim = SailTrim(alpha);
        // The sails' belly is modelled to port: mirrored when they are out to starboard.
        var belly = new Vector3(1f, trim >= 0f ? 1f : -1f, 1f);
        for (int i = 0; i < sails.Length; i++)
        {
            sails[i].localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, trim * Geo.Constants.DegToRad);
            sails[i].localScale = belly;
        }
    }

    /// <summary>0 with the wind on the bow or the stern, ±0.5 × wind speed on the beam.</summary>
    public static float RollIntensity(float alpha, float windVelocity)
    {
        float t = System.Math.Clamp(alpha / 360f, 0f, 1f);
        float beam = 1f - 4f * MathF.Abs(t % 0.5f - 0.25f);
        float d = beam * beam * beam;
        return d * 0.5f * (t < 0.5f ? windVelocity : -windVelocity);
    }

    /// <summary>
    /// The sails' angle off the centre line, degrees, towards port (positive) with the wind from starboard: close
    /// in when the wind is ahead, eased out to 80° running before it.
    /// </summary>
    public static float SailTrim(float alpha)
    {
        float offBow = alpha <= 180f ? alpha : 360f - alpha;
        float eased = 8f + 72f * System.Math.Clamp((offBow - 35f) / 145f, 0f, 1f);
        return alpha <= 180f ? eased : -eased;
    }

    /// <summary>The yaw, 0–360 clockwise seen from above, that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static float YawBetween(Vector3 from, Vector3 to)
    {
        float degrees = (MathF.Atan2(to.X, to.Z) - MathF.Atan2(from.X, from.Z)) * Geo.Constants.RadToDeg;
        return degrees < 0f ? degrees + 360f : degrees >= 360f ? degrees - 360f : degrees;
    }
}
