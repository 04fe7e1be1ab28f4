using System.Numerics;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Overlays;

namespace Orivane.Actors;

/// <summary>
/// A boat on the map, race boat or ghost: its model copies (two on the chart, the first of which moves to the
/// globe in 3D), one billboard per copy and its track. It places them at a position and heading it is given;
/// the actor manager works out that state at the clock's time.
/// </summary>
public abstract class GenericActor
{
    /// <summary>False once the configuration dropped the boat: its scene objects are gone and updates skip it.</summary>
    public bool active = true;

    public bool visible = true;

    protected readonly List<ObjectInstance> _models;
    protected readonly List<GenericBillboard> _billboards;
    protected GeoPolyline? _trail;

    protected LatLong? _position;
    protected float _heading;

    public Vector3 _offsetPosition;
    public Vector3 _offsetRotation;

    /// <summary>The maps the boat is placed on, given by the actor manager.</summary>
    public MapManager? maps { get; init; }

    /// <summary>The position bracket of the last lookup; none until the first, and dropped by a forced update.</summary>
    public GenericData<PositionData>? lastPD;

    /// <summary>The point the position lookups write into, kept so that a frame allocates nothing.</summary>
    internal readonly LatLong lookupPosition = new();

    /// <summary>The boat's series in the store, kept once found: the store never replaces a series.</summary>
    internal ActorDataInfo<PositionData>? positions;
    internal ActorDataInfo<RankingData>? rankings;

    protected GenericActor(List<ObjectInstance> models, List<GenericBillboard> billboards, GeoPolyline? trail)
    {
        _models = models;
        _billboards = billboards;
        _trail = trail;
    }

    public IReadOnlyList<ObjectInstance> Models => _models;

    public IReadOnlyList<GenericBillboard> Billboards => _billboards;

    public GeoPolyline? Trail => _trail;

    public LatLong? Position => _position;

    public float Heading => _heading;

    public void SetVisible(bool isVisible)
    {
        if (isVisible == visible)
            return;
        visible = isVisible;
        for (int i = 0; i < _models.Count && i < 2; i++)
            _models[i].reference.sceneObject.SetActive(isVisible);
        for (int i = 0; i < _billboards.Count && i < 2; i++)
            _billboards[i].SetVisible(isVisible);
        _trail?.SetVisible(isVisible);
    }

    public bool IsVisible() => visible;

    /// <summary>Places every copy; a missing position is ignored.</summary>
    public void SetPosition(LatLong? latlong, float heading)
    {
        if (latlong is null)
            return;
        _position = latlong;
        _heading = heading;
        if (maps is null)
            return;
        // The chart's copies share their local placement: it is worked out once.
        bool chartDone = false;
        Vector3 chartLocal = default;
        Quaternion chartRotation = default;
        for (int i = 0; i < _models.Count; i++)
        {
            ObjectInstance copy = _models[i];
            if (copy.is3D)
            {
                Vector3 local = maps.Map3D.LatLongToCartesian(_position) + _offsetPosition;
                Place(i, local, maps.Map3D.giveOrientationByHeading(local, _heading));
                continue;
            }
            if (!chartDone)
            {
                chartLocal = maps.Map2D.LatLongToCartesian(_position) + _offsetPosition;
                copy.reference.localPosition = chartLocal;
                chartRotation = maps.Map2D.giveOrientationByHeading(copy.reference.position, _heading);
                chartDone = true;
            }
            Place(i, chartLocal, chartRotation);
        }
    }

    private void Place(int index, Vector3 local, Quaternion rotation)
    {
        ObjectInstance copy = _models[index];
        Transform reference = copy.reference;
        reference.localPosition = local;
        if (_offsetRotation != Vector3.Zero)
            rotation *= EulerAngles.ToQuaternion(_offsetRotation);
        if (copy.animation is { } animation)
            rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2f * animation.rollIntensity * Constants.DegToRad);
        reference.localRotation = rotation;
        AnchorBillboard(index);
    }

    /// <summary>The billboard of a copy hangs half a boat above it: up on the globe, north on the chart.</summary>
    private void AnchorBillboard(int index)
    {
        if (index >= _billboards.Count || ActorManager.Instance is { BillboardsShown: false })
            return;
        ObjectInstance copy = _models[index];
        GenericBillboard billboard = _billboards[index];
        float lift = copy.reference.localScale.X * (ActorManager.Instance?.realBoatSize ?? ActorManager.DefaultBoatSize) * 0.5f;
        billboard.Is3D = copy.is3D;
        billboard.SetPosition(copy.reference.position + (copy.is3D ? new Vector3(0f, lift, 0f) : new Vector3(0f, 0f, lift)));
    }

    /// <summary>Recomputes the billboard anchors from the copies.</summary>
    public void UpdateBillboardPosition()
    {
        for (int i = 0; i < _models.Count; i++)
            AnchorBillboard(i);
    }

    /// <summary>The track through the given fixes, each keeping its own sample index so that the end follows the boat.</summary>
    public void SetTrail(IReadOnlyList<TrackPoint> points, bool checkDistances)
    {
        if (_trail is null)
            return;
        var numbered = new GeoPolylinePoint[points.Count];
        for (int i = 0; i < numbered.Length; i++)
            numbered[i] = new GeoPolylinePoint(points[i].Position, points[i].SampleIndex);
        _trail.ComputeFinalPositions(numbered, checkDistances);
        _trail.ApplyBounds();
    }

    public void SetTrailEndIndex(float index) => _trail?.SetEndIndex(index);

    public void SetTrailStartIndex(float index) => _trail?.SetStartIndex(index);

    public void SetTrailZoom(float value) => _trail?.SetTrailZoom(value);

    /// <summary>Scales the chart's copies with its zoom percentage, between the manager's closest and widest scales.</summary>
    public void SetBoatZoom(float value)
    {
        RenderingSettings settings = ActorManager.Instance?.ConfigActorsMobile ?? ActorManager.DefaultRendering;
        for (int i = 0; i < _models.Count; i++)
        {
            ObjectInstance copy = _models[i];
            if (copy.is3D)
                continue;
            copy.reference.localScale = Vector3.Lerp(settings.minScale2D, settings.maxScale2D, value);
            AnchorBillboard(i);
        }
    }

    /// <summary>
    /// The copy on the globe keeps its share of the screen's height wherever it stands (its depth before the camera
    /// sets its scale), lowers its rig towards the limb (<see cref="GlobeScale"/>), and hides once it is beyond the
    /// horizon, where the globe would not cover its sail.
    /// </summary>
    public void PoseOnGlobe(GlobeView globe, float screenFraction, float boatSize)
    {
        Vector3 camera = globe.cameraPosition;
        Vector3 forward = -Vector3.Normalize(camera);
        for (int i = 0; i < _models.Count; i++)
        {
            ObjectInstance copy = _models[i];
            if (!copy.is3D)
                continue;
            Vector3 foot = copy.reference.position;
            bool seen = GlobeView.FacesCamera(foot, camera);
            copy.reference.sceneObject.SetActive(visible && seen);
            if (!seen)
                continue;
            float scale = screenFraction * globe.ViewHeightAt(Vector3.Dot(foot - camera, forward)) / boatSize;
            copy.reference.localScale = GlobeScale(foot, camera, scale);
            AnchorBillboard(i);
        }
    }

    /// <summary>Tallest a rig may look beside the hull's length: seen from above it hardly shows, seen edge-on it would stand as a sail taller than the boat is long.</summary>
    public const float MaxRigToLength = 0.2f;

    /// <summary>Share of its size a boat keeps on the limb, where it is seen edge-on and would otherwise stick out of the globe.</summary>
    public const float LimbSize = 0.6f;

    /// <summary>
    /// A globe copy's scale: <paramref name="uniform"/> straight below the camera, shrinking to <see cref="LimbSize"/>
    /// of it towards the limb, with the model's up axis (its z) lowered just enough that the rig, seen at the
    /// camera's slant to the surface there, stands no taller than <see cref="MaxRigToLength"/> of the boat's length.
    /// </summary>
    public static Vector3 GlobeScale(Vector3 foot, Vector3 camera, float uniform)
    {
        Vector3 normal = Vector3.Normalize(foot);
        float cosine = System.Math.Clamp(Vector3.Dot(normal, Vector3.Normalize(camera - foot)), 0f, 1f);
        float sine = MathF.Sqrt(1f - cosine * cosine);
        float size = uniform * (LimbSize + (1f - LimbSize) * cosine);
        float up = MathF.Min(1f, MaxRigToLength * BoatMesh.Length / (BoatMesh.MastHeight * MathF.Max(sine, 1e-3f)));
        return new Vector3(size, size, size * up);
    }

    /// <summary>Moves copy 0, its billboard and its track copy to the globe (true) or back to the chart.</summary>
    public void set3D(bool value, Transform boatReference, Transform trailReference, Transform canvaReference)
    {
        if (_models.Count == 0)
            return;
        ObjectInstance copy = _models[0];
        copy.is3D = value;
        copy.reference.sceneObject.SetActive(visible);
        _trail?.Set3DMode(0, value);
        copy.reference.SetParent(boatReference, false);
        SetLayer(copy.reference, boatReference.sceneObject.layer);
        copy.animation?.UpdateAnimation(true);
        if (_billboards.Count > 0)
        {
            _billboards[0].Is3D = value;
            _billboards[0].transform.SetParent(canvaReference, false);
        }
        _trail?.SetParent(0, trailReference);
        if (maps?.CurrentMap is { } map)
        {
            SetBoatZoom(map.zoomPercent);
            SetTrailZoom(map.zoomPercent);
        }
    }

    /// <summary>A copy is seen by the camera of the view it is placed in: its objects take that view's layer.</summary>
    private static void SetLayer(Transform transform, int layer)
    {
        transform.sceneObject.layer = layer;
        for (int i = 0; i < transform.childCount; i++)
            SetLayer(transform.GetChild(i), layer);
    }

    /// <summary>Destroys the track, the billboards and the model copies, whatever the argument; the actor is then inactive.</summary>
    public virtual void SetActive(bool value)
    {
        active = false;
        if (_trail is not null)
            PolylineManager.Instance?.DestroyPolyline(_trail);
        _trail = null;
        foreach (GenericBillboard billboard in _billboards)
            billboard.DestroyBillboard();
        _billboards.Clear();
        foreach (ObjectInstance copy in _models)
        {
            copy.material?.Dispose();
            SceneObject.Destroy(copy.reference.sceneObject);
        }
        _models.Clear();
    }

    public void setAllSmallBillboardVisible(bool value)
    {
        foreach (GenericBillboard billboard in _billboards)
            billboard.Visible_all_small = value;
    }

    public void SetBillboardVisible_small(bool value)
    {
        foreach (GenericBillboard billboard in _billboards)
            billboard.SetVisibleSmall(value);
    }

    public virtual void setCategoryVisible(bool value)
    {
        foreach (GenericBillboard billboard in _billboards)
            billboard.VisibleCategory = value;
    }

    public void setScaleBiilboardSmall(float value)
    {
        foreach (GenericBillboard billboard in _billboards)
            billboard.SetScaleSmall(value);
    }

    public abstract void setName(string name);

    public abstract void setColor(Color color);

    /// <summary>
    /// The compass heading of a planar direction (Δlongitude, 0, Δlatitude): 0 north, 90 east, 180 south, −90 west.
    /// Δlongitude is taken the short way round, so a boat crossing 180° eastwards still heads east. False for no
    /// direction (the zero vector).
    /// </summary>
    public static bool TryHeadingOf(Vector3 direction, out float heading)
    {
        if (direction == Vector3.Zero)
        {
            heading = 0f;
            return false;
        }
        float x = direction.X - 360f * MathF.Ceiling((direction.X - 180f) / 360f);
        heading = MathF.Atan2(-direction.Z, x) * Constants.RadToDeg + 90f;
        return true;
    }
}
