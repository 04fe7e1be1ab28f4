using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// A point of the hull that throws spray when it slams into the sea: armed while it is clear of the water, it
/// splashes on the frame it goes in fast enough, as many particles as it went deep (tenths of a metre), and is heard.
/// </summary>
public sealed class SplashProbe : Component
{
    public float probeHeight = 1.5f;
    public float probeWidth = 0.5f;
    public bool splashed;
    public float powerMultiplier = 1f;
    public float powerLimit = 0.3f;

    public event Action? OnSplash;

    public Ocean? Ocean { get; set; }

    private ParticleSystem? _ps;

    protected override void Start() => _ps = sceneObject.GetComponent<ParticleSystem>();

    protected override void Update()
    {
        float dt = GameTime.deltaTime;
        if (Ocean is null || dt <= 0f) return;
        float d = Ocean.WaveHeight(transform.position) - transform.position.Y;
        float half = probeHeight * 0.5f;
        if (d < -half)
        {
            splashed = true;
            return;
        }
        if (!splashed) return;
        float power = powerMultiplier * ((d + half) / dt);
        if (power >= powerLimit && power > 0f) StartSplash(d);
        splashed = false;
    }

    public void StartSplash(float waterHeight)
    {
        _ps?.Emit((int)(MathF.Abs(waterHeight) * 10f));
        OnSplash?.Invoke();
        AudioManager.Instances?.PlayOnceSplash();
    }
}
