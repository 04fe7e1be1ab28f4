using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// The root of a boat model in the immersive scene. It discovers the model's structure by child names — "Boat"
/// (the hull root) with "Model" and "Bones", and under "Bones/informations" the "probes" (front, back, left,
/// right), the "splash_probes", the "wakes" emitters and "camera_targets" — wires the floating, sailing and posing components to it, and takes the
/// boat's recorded heading, speed and wind.
/// </summary>
public sealed class BoatSimulation : Component
{
    /// <summary>Height of the hull root above the sea surface (model).</summary>
    public float _verticalOffset;

    private Ocean? _ocean;
    private bool _isSetup;
    private float _maxSpeed;
    private float _heading;
    private Transform? _root;
    private CameraSystem? _cameraSystem;
    private Transform[] _cameraTargets = [];
    private SplashProbe[] _splashProbes = [];
    private WakeData[] _wakesData = [];
    private SailForces? _sf;
    private BuoyancyForces? _bf;
    private BoatAnimation? _ba;
    private HideElements? _hideElements;
    private TextureLoader? _textureloader;

    public Ocean? Ocean { get => _ocean; set => _ocean = value; }
    public bool IsSetup => _isSetup;
    public Transform? Boat => _root;
    public CameraSystem? CameraSyst => _cameraSystem;
    public SailForces? SailForce => _sf;
    public BuoyancyForces? Buoyancy => _bf;
    public BoatAnimation? Animation => _ba;
    public float VerticalOffset => _verticalOffset;
    public IReadOnlyList<SplashProbe> SplashProbes => _splashProbes;
    /// <summary>One record per wake emitter, made again at each set-up.</summary>
    public WakeData[] WakesData => _wakesData;

    /// <summary>Yaw, degrees: compass heading − 90.</summary>
    public float Heading
    {
        get => _heading;
        set
        {
            _heading = value;
            _bf?.SetHeading(value);
            _ba?.SetHeading(value, true);
        }
    }

    /// <summary>Boat speed, scene units per second; also the length the sea draws the wakes with.</summary>
    public float MaxSpeed
    {
        get => _maxSpeed;
        set
        {
            _maxSpeed = value;
            if (_sf is not null) _sf.maxSpeed = value;
            if (_ocean is not null) _ocean.speedboat = value;
        }
    }

    /// <summary>Discovers the structure and wires the components; <see cref="IsSetup"/> tells whether it could.</summary>
    public void Setup()
    {
        _isSetup = false;
        _root = transform.Find("Boat");
        Transform? bones = _root?.Find("Bones");
        if (_root is null || bones is null) return;
        Transform? informations = bones.Find("informations");
        Transform? probes = informations?.Find("probes");
        _cameraTargets = Descendants(informations?.Find("camera_targets"));
        _splashProbes = informations?.Find("splash_probes") is { } splash
            ? [.. splash.sceneObject.GetComponentsInChildren<SplashProbe>(includeInactive: true)]
            : [];
        foreach (SplashProbe probe in _splashProbes)
            probe.Ocean = _ocean;
        _wakesData = [.. Descendants(informations?.Find("wakes")).Select(emitter => new WakeData { transform = emitter, scale = 1f })];
        _cameraSystem = sceneObject.GetComponentInChildren<CameraSystem>(includeInactive: true);

        _sf = Take<SailForces>(_root);
        _bf = Take<BuoyancyForces>(_root);
        _ba = Take<BoatAnimation>(_root);
        _hideElements = _root.sceneObject.GetComponent<HideElements>();
        _textureloader = _root.Find("Model")?.sceneObject.GetComponent<TextureLoader>();

        _root.position = Vector3.Zero;
        _root.rotation = Quaternion.Identity;
        if (probes is null || _ocean is null || SetupProbes(probes) is not { } offsets) return;
        _bf.Setup(offsets, _verticalOffset, _ba, _ocean);
        _cameraSystem?.SetTarget(_cameraTargets, 0);
        MaxSpeed = _maxSpeed;
        Heading = _heading;
        _isSetup = _bf.isSetup();
    }

    /// <summary>
    /// The buoyancy probes' offsets from the boat, one slot each by name and the container itself at the centre;
    /// null unless the four are there.
    /// </summary>
    private Vector3[]? SetupProbes(Transform probes)
    {
        var offsets = new Vector3[(int)ProbePos.Center + 1];
        int found = 0;
        for (int i = 0; i < probes.childCount; i++)
        {
            Transform probe = probes.GetChild(i);
            ProbePos? slot = probe.sceneObject.name switch
            {
                "front" => ProbePos.Front,
                "back" => ProbePos.Back,
                "left" => ProbePos.Left,
                "right" => ProbePos.Right,
                _ => null,
            };
            if (slot is not { } s) continue;
            offsets[(int)s] = Offset(probe);
            found |= 1 << (int)s;
        }
        offsets[(int)ProbePos.Center] = Offset(probes);
        return found == 0b1111 ? offsets : null;
    }

    private Vector3 Offset(Transform t) => Vector3.Transform(t.position, transform.rotation) - transform.position;

    /// <summary>The pose for the wind: <paramref name="windAngle"/> is the direction the wind blows to − 90, as the heading is.</summary>
    public void UpdateContidions(float windAngle, float windVelocity)
    {
        float a = (windAngle + 180f) * 0.017453292f;
        _ba?.UpdateConditions(new Vector2(MathF.Sin(a), MathF.Cos(a)), windVelocity, true);
    }

    public void activeObject(int id) => _hideElements?.activeObject(id);

    /// <summary>Puts livery <paramref name="name"/> on the model, when it has a loader (an empty name keeps its look).</summary>
    public void LoadTexture(string name) => _textureloader?.LoadTexture(name);

    private static T Take<T>(Transform holder) where T : Component, new() =>
        holder.sceneObject.GetComponent<T>() ?? holder.sceneObject.AddComponent<T>();

    /// <summary>Every transform under <paramref name="container"/>, depth first, the container left out.</summary>
    private static Transform[] Descendants(Transform? container)
    {
        var found = new List<Transform>();
        if (container is not null) Collect(container, found);
        return [.. found];

        static void Collect(Transform parent, List<Transform> into)
        {
            for (int i = 0; i < parent.childCount; i++)
            {
                into.Add(parent.GetChild(i));
                Collect(parent.GetChild(i), into);
            }
        }
    }
}
