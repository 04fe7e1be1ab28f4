using System.Numerics;
using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>
/// What a boat model is made of. Each part flagged <c>_auto</c> is found by name at set-up; one not flagged is
/// supplied by the scene. A scene-supplied part is not remapped when the boat is cloned: templates leave them to
/// discovery.
/// </summary>
public record struct Architecture()
{
    /// <summary>The hull root, child "Boat" of the boat object.</summary>
    public bool root_auto = true;
    public Transform? root;
    /// <summary>The hull's drawing, child "Model" of the root.</summary>
    public bool model_auto = true;
    public Transform? model;
    /// <summary>Child "Bones" of the root.</summary>
    public bool bones_auto = true;
    public Transform? bones;
    /// <summary>Child "informations" of the bones, holding the containers below.</summary>
    public bool informations_auto = true;
    public Transform? informations;
    public SplashProbe[] splash_probes = [];
    public Transform[] camera_targets = [];
    /// <summary>The container of the buoyancy probes "front", "back", "left" and "right".</summary>
    public Transform? probes;
    /// <summary>The wake emitters.</summary>
    public Transform[] wakes = [];
    /// <summary>The hulls' footprint for the culling render.</summary>
    public Transform? occluder;
    public bool camera_auto = true;
    public CameraSystem? cameraSystem;
}

/// <summary>
/// The root of a boat model in the immersive scene. It discovers the model's structure (<see cref="Architecture"/>),
/// wires the floating, sailing and posing components to it, and takes the boat's recorded heading, speed and wind.
/// </summary>
public sealed class BoatSimulation : Component
{
    /// <summary>Height of the hull root above the sea surface (model).</summary>
    public float _verticalOffset;

    /// <summary>Players of the pose clip: the scene's, else the root's.</summary>
    public List<Animation> _boatAnimations = [];

    public Architecture _boatArchitecture = new();

    private Ocean? _ocean;
    private bool _isSetup;
    private float _maxSpeed;
    private float _heading;
    private WakeData[] _wakesData = [];
    private SailForces? _sf;
    private BuoyancyForces? _bf;
    private BoatAnimation? _ba;
    private HideElements? _hideElements;
    private TextureLoader? _textureloader;

    public Ocean? Ocean { get => _ocean; set => _ocean = value; }
    public bool IsSetup => _isSetup;
    public Transform? Boat => _boatArchitecture.root;
    public CameraSystem? CameraSyst => _boatArchitecture.cameraSystem;
    public SailForces? SailForce { get => _sf; set => _sf = value; }
    public BuoyancyForces? Buoyancy { get => _bf; set => _bf = value; }
    public BoatAnimation? Animation { get => _ba; set => _ba = value; }
    public float VerticalOffset => _verticalOffset;
    public IReadOnlyList<SplashProbe> SplashProbes => _boatArchitecture.splash_probes;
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
        if (!SetupArchitecture()) return;
        Transform root = _boatArchitecture.root!;
        _sf = Take<SailForces>(root);
        _bf = Take<BuoyancyForces>(root);
        _ba = Take<BoatAnimation>(root);
        if (_boatAnimations.Count == 0) _boatAnimations.AddRange(root.sceneObject.GetComponents<Engine.Animation>());
        _hideElements = root.sceneObject.GetComponent<HideElements>();
        _textureloader = _boatArchitecture.model?.sceneObject.GetComponent<TextureLoader>();
        _ba.SetAnimations([.. _boatAnimations]);

        root.position = Vector3.Zero;
        root.rotation = Quaternion.Identity;
        if (SetupProbes() is not { } offsets || _ocean is null) return;
        _bf.Setup(offsets, _verticalOffset, _ba, _ocean);
        SetupWakeData();
        SetupCameraSystem();
        MaxSpeed = _maxSpeed;
        Heading = _heading;
        _isSetup = _bf.isSetup();
    }

    /// <summary>Finds the parts flagged for discovery; false without a root or bones.</summary>
    public bool SetupArchitecture()
    {
        ref Architecture a = ref _boatArchitecture;
        if (a.root_auto) a.root = transform.Find("Boat");
        if (a.root is null) return false;
        if (a.model_auto) a.model = a.root.Find("Model");
        if (a.bones_auto) a.bones = a.root.Find("Bones");
        if (a.bones is null) return false;
        if (a.informations_auto && a.bones.Find("informations") is { } informations)
        {
            a.informations = informations;
            a.probes = informations.Find("probes");
            a.occluder = informations.Find("occluder");
            SetupSplashProbes();
            SetupCameraTargets();
            SetupWakes();
        }
        if (a.camera_auto) a.cameraSystem = sceneObject.GetComponentInChildren<CameraSystem>(includeInactive: true);
        foreach (SplashProbe probe in a.splash_probes)
            probe.Ocean = _ocean;
        return true;
    }

    /// <summary>Every splash probe under "splash_probes".</summary>
    public void SetupSplashProbes() =>
        _boatArchitecture.splash_probes = _boatArchitecture.informations?.Find("splash_probes") is { } splash
            ? [.. splash.sceneObject.GetComponentsInChildren<SplashProbe>(includeInactive: true)]
            : [];

    public void SetupCameraTargets() => _boatArchitecture.camera_targets = Descendants(_boatArchitecture.informations?.Find("camera_targets"));

    public void SetupWakes() => _boatArchitecture.wakes = Descendants(_boatArchitecture.informations?.Find("wakes"));

    /// <summary>
    /// The buoyancy probes' offsets from the boat, one slot each by name and the container itself at the centre;
    /// null unless the four are there.
    /// </summary>
    public Vector3[]? SetupProbes()
    {
        if (_boatArchitecture.probes is not { } probes) return null;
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

    /// <summary>One record per wake emitter.</summary>
    public void SetupWakeData() =>
        _wakesData = [.. _boatArchitecture.wakes.Select(emitter => new WakeData { transform = emitter, scale = 1f })];

    public void SetupCameraSystem() => _boatArchitecture.cameraSystem?.SetTarget(_boatArchitecture.camera_targets, 0);

    private Vector3 Offset(Transform t) => Vector3.Transform(t.position, transform.rotation) - transform.position;

    /// <summary>The pose for the wind: <paramref name="windAngle"/> is the direction the wind blows to − 90, as the heading is.</summary>
    public void UpdateContidions(float windAngle, float windVelocity)
    {
        float a = (windAngle + 180f) * 0.017453292f;
        _ba?.UpdateConditions(new Vector2(MathF.Sin(a), MathF.Cos(a)), windVelocity, true);
    }

    /// <summary>One more player posed with the boat (after the root's own); it takes the pose at once once set up.</summary>
    public void AddAnimation(Engine.Animation anim)
    {
        if (_boatAnimations.Count == 0 && _boatArchitecture.root is { } root)
            _boatAnimations.AddRange(root.sceneObject.GetComponents<Engine.Animation>());
        _boatAnimations.Add(anim);
        if (_ba is null) return;
        _ba.SetAnimations([.. _boatAnimations]);
        _ba.UpdateAnimation(true);
    }

    public void activeObject(int id) => _hideElements?.activeObject(id);

    public void activeObjects(int[] ids) => _hideElements?.activeObjects(ids);

    public void hideObject(int id) => _hideElements?.hideObject(id);

    public void hideObjects(int[] ids) => _hideElements?.hideObjects(ids);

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
