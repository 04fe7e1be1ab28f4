using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The heel and sail trim of a boat from the wind angle off its bow: its animation players hold a "main" clip
/// (<see cref="BoatPoseClip"/>) that is sampled, never played, at a time chosen from the wind. The heel is also
/// read by the map as <see cref="rollIntensity"/>. Directions are in the horizontal plane, (sin a, 0, cos a) for a
/// compass angle a.
/// </summary>
public sealed class BoatAnimation : Component
{
    private const string Clip = BoatPoseClip.Name;

    /// <summary>The players posed; the object's own when none are given.</summary>
    public Animation[] boatAnimations = [];

    /// <summary>The clip holds a light-wind half and a strong-wind half.</summary>
    public bool withVelocityWind = true;

    /// <summary>Length of "main" in the first player, seconds.</summary>
    public float animationLength;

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

    /// <summary>Takes its own players when none were given and poses them as it was told before waking.</summary>
    protected override void Awake()
    {
        SetAnimations(boatAnimations.Length > 0 ? boatAnimations : [.. sceneObject.GetComponents<Animation>()]);
        UpdateAnimation(true);
    }

    /// <summary>The players to pose: each one's "main" stands still where it is put.</summary>
    public void SetAnimations(Animation[] animations)
    {
        boatAnimations = animations;
        foreach (Animation player in animations)
            player.SetSpeed(Clip, 0f);
        animationLength = animations.Length > 0 ? animations[0].GetClip(Clip)?.length ?? 0f : 0f;
    }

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

    /// <summary>Poses the players again when the wind or the heading changed, or when forced.</summary>
    public void UpdateAnimation(bool force)
    {
        if (!force && windDirection == lastWindDirection && windVelocity == lastWindVelocity && directionBoat == lastDirectionBoat)
            return;
        lastWindDirection = windDirection;
        lastWindVelocity = windVelocity;
        lastDirectionBoat = directionBoat;

        float alpha = YawBetween(directionBoat, windDirection);
        if (!realTimeAnimation)
            alpha = InSteps(alpha);
        rollIntensity = RollIntensity(alpha, windVelocity);
        float time = ClipTime(alpha, windVelocity, animationLength, withVelocityWind);
        foreach (Animation player in boatAnimations)
        {
            player.SetTime(Clip, time);
            player.Play(Clip);
        }
    }

    /// <summary>The wind angle to the nearest 10°, halves to the even ten.</summary>
    public static float InSteps(float alpha) => 10f * MathF.Round(alpha / 10f, MidpointRounding.ToEven);

    /// <summary>0 with the wind on the bow or the stern, ±0.5 × wind speed on the beam.</summary>
    public static float RollIntensity(float alpha, float windVelocity)
    {
        float t = System.Math.Clamp(alpha / 360f, 0f, 1f);
        float beam = 1f - 4f * MathF.Abs(t % 0.5f - 0.25f);
        float d = beam * beam * beam;
        return d * 0.5f * (t < 0.5f ? windVelocity : -windVelocity);
    }

    /// <summary>
    /// Where the clip is sampled for a wind angle: over the first quarter of its light-wind half, or of its
    /// strong-wind half above 18 knots; never at 0, which stands for the wind dead ahead at the end of the sweep.
    /// </summary>
    public static float ClipTime(float alpha, float windVelocity, float length, bool withVelocityWind)
    {
        float t = System.Math.Clamp(alpha / 360f, 0f, 1f);
        float time = (withVelocityWind && windVelocity > 18f ? length * 0.5f : 0f) + t * length / (withVelocityWind ? 4f : 2f);
        return time == 0f ? 1f : time;
    }

    /// <summary>The yaw, 0–360 clockwise seen from above, that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static float YawBetween(Vector3 from, Vector3 to)
    {
        float degrees = (MathF.Atan2(to.X, to.Z) - MathF.Atan2(from.X, from.Z)) * Geo.Constants.RadToDeg;
        return degrees < 0f ? degrees + 360f : degrees >= 360f ? degrees - 360f : degrees;
    }
}
