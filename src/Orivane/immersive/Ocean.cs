using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The sea's wave model: five Gerstner waves shaped by the boat's wind and sea state, sent to the three sea
/// materials, and the same sum on the CPU (<see cref="WaveHeight"/>) so that the boat floats on the surface drawn.
/// Wind directions are unit vectors of where the wind blows to, x east and y north.
/// </summary>
public sealed partial class Ocean : Component
{
    public const int WAVE_NBR = 5;

    /// <summary>The sea meshes, near to far (scene).</summary>
    public MeshRenderer? MeshOcean_LOD0;
    public MeshRenderer? MeshOcean_LOD1;
    public MeshRenderer? MeshOcean_LOD2;

    /// <summary>Their own material instances, taken when the ocean wakes.</summary>
    public Material? Ocean_LOD0 { get; private set; }
    public Material? Ocean_LOD1 { get; private set; }
    public Material? Ocean_LOD2 { get; private set; }

    public readonly WaveManager[] waves =
    [
        new(0.98f, 0.45f, 0.75f, 0.5f, 0.25f),
        new(0.7f, 0.45f, 0.6f, 1f, -0.25f),
        new(0.95f, 0.2f, 0.2f, 2f, 4.5f),
        new(0.7f, 0.1f, 0.1f, 3f, 1.3f),
        new(0.5f, 0.05f, 0.1f, 3.5f, 2f),
    ];

    /// <summary>The shown boat's root (given by the simulation); its pose goes to the sea shaders.</summary>
    public Transform? Target;

    /// <summary>The boat's speed, scene units per second.</summary>
    public float speedboat;

    /// <summary>The sky's sun and moon (scene); their lights light the sea.</summary>
    public Transform? sun;
    public Transform? moon;

    public Vector2 windDirection { get; private set; }
    public float windVelocity { get; private set; }

    private Vector2 _waveDirection;
    private float _waveHeight;
    private Light? _sunlight;
    private Light? _moonlight;
    private float _startTime;
    private static int _oceansMade;
    private readonly int _instance = ++_oceansMade;
    private readonly Vector4[] _parameters = new Vector4[WAVE_NBR];
    private readonly Vector4[] _directions = new Vector4[WAVE_NBR];

    /// <summary>Seconds since the ocean woke with its scene: the time base of the waves here and in the shader.</summary>
    public float time => GameTime.time - _startTime;

    public float waveHeight => _waveHeight;
    public Vector2 waveDirection => _waveDirection;

    protected override void Awake()
    {
        _startTime = GameTime.time;
        Ocean_LOD0 = OwnMaterial(MeshOcean_LOD0);
        Ocean_LOD1 = OwnMaterial(MeshOcean_LOD1);
        Ocean_LOD2 = OwnMaterial(MeshOcean_LOD2);
        InitWake();
        windDirection = Vector2.Normalize(new Vector2(0.9f, 0.01f));
        foreach (var wave in waves)
            wave.ModifyDirection(windDirection);
        WriteWaves();
    }

    protected override void Start()
    {
        _sunlight = sun?.sceneObject.GetComponent<Light>();
        _moonlight = moon?.sceneObject.GetComponent<Light>();
    }

    protected override void LateUpdate()
    {
        UpdateMaterial(Ocean_LOD0);
        UpdateMaterial(Ocean_LOD1);
        UpdateMaterial(Ocean_LOD2);
        UpdateWakeMaterials();
        if (renderReflection) RenderReflection();
        FollowMainCamera();
    }

    protected override void OnDestroy() => _ReflectionTexture?.Dispose();

    /// <summary>New conditions with the waves running with the wind, as high as that wind raises them.</summary>
    public void UpdateConditions(Vector2 windDirection, float windVelocity) =>
        UpdateConditions(windDirection, windVelocity, windDirection, PlayerData.WaveHeightFromWind(windVelocity));

    /// <summary>New conditions with waves from their own direction, as high as the wind raises them.</summary>
    public void UpdateConditions(Vector2 windDirection, float windVelocity, Vector2 waveDirection) =>
        UpdateConditions(windDirection, windVelocity, waveDirection, PlayerData.WaveHeightFromWind(windVelocity));

    /// <summary>New conditions with the waves running with the wind.</summary>
    public void UpdateConditions(Vector2 windDirection, float windVelocity, float waveAmplitude) =>
        UpdateConditions(windDirection, windVelocity, windDirection, waveAmplitude);

    /// <summary>
    /// New conditions: wave 0 is re-aimed along <paramref name="waveDirection"/> (the others keep the direction
    /// they woke with) and every wave is re-shaped for the wind, clamped to 1–20, and the amplitude in metres.
    /// </summary>
    public void UpdateConditions(Vector2 windDirection, float windVelocity, Vector2 waveDirection, float waveAmplitude)
    {
        this.windDirection = windDirection;
        this.windVelocity = windVelocity;
        _waveHeight = waveAmplitude;
        _waveDirection = waveDirection;
        waves[0].ModifyDirection(waveDirection);
        float v = SeaSpeed(windVelocity);
        foreach (var wave in waves)
            wave.ModifyVelocity(v, waveAmplitude);
        WriteWaves();
    }

    /// <summary>The wind speed the waves and the shaders work with.</summary>
    public static float SeaSpeed(float windVelocity) => System.Math.Clamp(windVelocity, 1f, 20f);

    /// <summary>Share of the wave height above which crests break into foam: less in stronger wind.</summary>
    public static float PercentFoam(float seaSpeed) => 0.6f - 0.5f * MathF.Min(seaSpeed, 40f) / 40f;

    /// <summary>
    /// The sea's height under the horizontal position (pos.x, pos.z) now. The Gerstner sum moves points
    /// sideways too, so the point whose displaced image lies at pos is first estimated with one damped step back.
    /// </summary>
    public float WaveHeight(Vector3 pos) => WaveHeight(pos.X, pos.Z, time);

    public float WaveHeight(float x, float z, float t)
    {
        float qx = x, qz = z;
        foreach (var manager in waves)
        {
            ref readonly Wave w = ref manager.current;
            float theta = w.weight * (w.direction.X * x + w.direction.Y * z) + w.phi * t;
            float shift = w.steepness * w.amplitude * MathF.Cos(theta);
            qx += w.direction.X * shift;
            qz += w.direction.Y * shift;
        }
        float px = x - 0.9f * (qx - x), pz = z - 0.9f * (qz - z);
        float height = 0f;
        foreach (var manager in waves)
        {
            ref readonly Wave w = ref manager.current;
            height += w.amplitude * MathF.Sin(w.weight * (w.direction.X * px + w.direction.Y * pz) + w.phi * t);
        }
        return height;
    }

    /// <summary>The per-frame values: the time, the lights and the boat's pose.</summary>
    public void UpdateMaterial(Material? m)
    {
        if (m is null) return;
        m.SetFloat("sea_time", time);
        SetLight(m, SunlightProperties, sun, _sunlight);
        SetLight(m, MoonlightProperties, moon, _moonlight);
        if (Target is null) return;
        m.SetVector("boat_position", new Vector4(Target.position, 0f));
        m.SetVector("boat_forward", new Vector4(Target.right, 0f));
        m.SetVector("boat_euler", new Vector4(Target.eulerAngles, 0f));
        m.SetFloat("_WakeOpacityLength", MathF.Min(300f, speedboat * 20f));
    }

    /// <summary>A light's three shader properties, named once: the material is written every frame.</summary>
    private readonly record struct LightProperties(string color, string direction, string intensity)
    {
        public LightProperties(string light) : this(light + "_color", light + "_direction", light + "_intensity") { }
    }

    private static readonly LightProperties SunlightProperties = new("sunlight");
    private static readonly LightProperties MoonlightProperties = new("moonlight");

    private static void SetLight(Material m, in LightProperties names, Transform? holder, Light? light)
    {
        if (holder is null || light is null) return;
        m.SetColor(names.color, light.color);
        m.SetVector(names.direction, new Vector4(holder.forward, 0f));
        m.SetFloat(names.intensity, light.isActiveAndEnabled ? light.intensity : 0f);
    }

    private void WriteWaves()
    {
        for (int i = 0; i < WAVE_NBR; i++)
        {
            Wave w = waves[i].current;
            _parameters[i] = new Vector4(w.steepness, w.amplitude, w.weight, w.phi);
            _directions[i] = new Vector4(w.direction.X, w.direction.Y, 0f, 0f);
        }
        float v = SeaSpeed(windVelocity);
        foreach (var m in (ReadOnlySpan<Material?>)[Ocean_LOD0, Ocean_LOD1, Ocean_LOD2])
        {
            if (m is null) continue;
            m.SetFloat("sea_speed", v);
            m.SetVector("wind_direction", new Vector4(windDirection.X, windDirection.Y, 0f, 0f));
            m.SetVectorArray("parameters", _parameters);
            m.SetVectorArray("directions", _directions);
            m.SetFloat("percent_foam", PercentFoam(v));
            m.SetFloat("wind_speed", v);
        }
    }

    private static Material? OwnMaterial(MeshRenderer? renderer)
    {
        if (renderer?.material is not { } shared) return null;
        var own = new Material(shared);
        renderer.material = own;
        return own;
    }
}
