using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>Moves the boat ahead along its bow at its recorded speed, used directly as scene units per second.</summary>
public sealed class SailForces : Component
{
    public float maxSpeed;

    public float speed { get; set; }

    public float MaxSpeed { get => maxSpeed; set => maxSpeed = value; }

    protected override void Update()
    {
        speed = maxSpeed;
        transform.position += transform.right * speed * GameTime.deltaTime;
    }
}
