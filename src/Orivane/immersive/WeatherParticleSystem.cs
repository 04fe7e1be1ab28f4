using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The rain (light, and heavy on top of it) and the snow around the viewer, and the wind that blows them. Its object
/// follows the shown camera (<see cref="UHU"/>).
/// </summary>
public sealed class WeatherParticleSystem : Component
{
    /// <summary>Knots to metres a second: the wind comes in knots, the particles move in metres.</summary>
    public const float KnotsToMetres = 0.514f;

    public ParticleSystem? rainSmall;
    public ParticleSystem? rainHeavy;
    public ParticleSystem? snow;
    /// <summary>The air that carries the particles; without it the wind is not kept.</summary>
    public WindZone? wind;

    /// <summary>The last wind, as (east, north, 0), and its speed in knots.</summary>
    public Vector3 windDirection { get; private set; }
    public float windVelocity { get; private set; }
    /// <summary>The precipitation force last set.</summary>
    public int forcePrecipitation { get; private set; } = 1;

    public Transform? Camera { get; set; }

    private Quaternion _rotationByWind;

    /// <summary>The rotation that looks along the wind; all zeros before the first wind.</summary>
    public Quaternion rotationByWind => _rotationByWind;

    protected override void Start()
    {
        _rotationByWind = default;
        windDirection = Vector3.Zero;
    }

    public void Sunny()
    {
        rainSmall?.Stop();
        rainHeavy?.Stop();
        snow?.Stop();
    }

    /// <summary>Force 1 light rain, 2 light and heavy; any other force none.</summary>
    public void Rainy(int force)
    {
        forcePrecipitation = force;
        rainSmall?.Stop();
        rainHeavy?.Stop();
        if (force is 1 or 2) rainSmall?.Play();
        if (force == 2) rainHeavy?.Play();
        snow?.Stop();
    }

    /// <summary>Flakes live 1.5 s per unit of force: force 0 shows none.</summary>
    public void Snowy(int force)
    {
        forcePrecipitation = force;
        if (snow is not null) snow.startLifetime = force * 1.5f;
        rainSmall?.Stop();
        rainHeavy?.Stop();
        snow?.Play();
    }

    /// <summary>The wind toward <paramref name="direction"/> (east, north) at <paramref name="velocity"/> knots.</summary>
    public void UpdateWindData(Vector2 direction, float velocity)
    {
        if (wind is null) return;
        _rotationByWind = LookRotation(new Vector3(direction.X, 0f, direction.Y));
        windVelocity = velocity;
        windDirection = new Vector3(direction.X, direction.Y, 0f);
        wind.transform.rotation = _rotationByWind;
        wind.windMain = velocity * KnotsToMetres;
        // Emitted upwind of the camera, so that what the wind carries on its second of fall passes the eye.
        if (GetComponent<UHU>() is { } follower)
            follower.offset = -new Vector3(direction.X, 0f, direction.Y) * wind.windMain;
    }

    /// <summary>Turns +z (forward) toward <paramref name="forward"/> about the vertical; no turn for no direction.</summary>
    private static Quaternion LookRotation(Vector3 forward) =>
        forward.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
}
