using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>Slots of the buoyancy probes, offsets in the boat's frame.</summary>
public enum ProbePos
{
    Back = 0,
    Front = 1,
    Left = 2,
    Right = 3,
    Center = 4,
}

/// <summary>
/// Floats the hull on the sea: its height from the centre probe, its pitch and roll nudged every frame by the
/// height differences at the four side probes (a relaxation toward the wave slope), its yaw the heading.
/// A boat that sailed too far from the origin is brought back, where the sea meshes are precise.
/// </summary>
public sealed class BuoyancyForces : Component
{
    public const float MAX_DISTANCE_ORIGIN = 4000f;

    public Ocean? ocean;
    public Vector3[]? depthProbes;
    public float verticalOffset;
    /// <summary>Yaw, degrees: compass heading − 90, the bow being along local +x.</summary>
    public float headingBoat;
    public BoatAnimation? animationController;

    /// <summary>Raised when the boat is brought back to the origin.</summary>
    public readonly EngineEvent OnLoop = new();

    public void Setup(Vector3[] probes, float verticalOffset, BoatAnimation animation, Ocean ocean)
    {
        depthProbes = probes;
        this.verticalOffset = verticalOffset;
        animationController = animation;
        this.ocean = ocean;
    }

    public bool isSetup() => ocean is not null && animationController is not null && depthProbes is { Length: > (int)ProbePos.Center };

    public void SetHeading(float heading) => headingBoat = heading;

    public float GetWaveHeight(Vector3 position) => ocean?.WaveHeight(position) ?? 0f;

    protected override void Update()
    {
        if (!isSetup()) return;
        Transform t = transform;
        Vector3 centre = t.position + Vector3.Transform(depthProbes![(int)ProbePos.Center], t.rotation);
        float h = GetWaveHeight(centre);
        t.position = new Vector3(t.position.X, h + verticalOffset, t.position.Z);

        var slope = new Vector3(
            LocalDeltaH(depthProbes[(int)ProbePos.Right]) - LocalDeltaH(depthProbes[(int)ProbePos.Left]),
            0f,
            LocalDeltaH(depthProbes[(int)ProbePos.Front]) - LocalDeltaH(depthProbes[(int)ProbePos.Back]));
        Vector3 euler = t.eulerAngles + slope;
        t.eulerAngles = new Vector3(euler.X, headingBoat, euler.Z);

        if (t.position.Length() > MAX_DISTANCE_ORIGIN)
            GoBackToStart();
    }

    /// <summary>How far the water stands above a probe (boat frame offset), metres.</summary>
    public float LocalDeltaH(Vector3 local)
    {
        Vector3 q = transform.position + Vector3.Transform(local, transform.rotation);
        return GetWaveHeight(q) - q.Y;
    }

    public void GoBackToStart()
    {
        transform.rotation = Quaternion.Identity;
        transform.position = new Vector3(0f, GetWaveHeight(Vector3.Zero) + verticalOffset, 0f);
        OnLoop.Invoke();
    }
}
