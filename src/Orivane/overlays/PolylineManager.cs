using System.Numerics;
using Orivane.Engine;
using Orivane.Maps;

namespace Orivane.Overlays;

/// <summary>
/// Creates and destroys the scene objects that display lines (one clone of a line template per reference), and
/// every frame tells the lines it made what the cameras see, so that they draw only what shows, in the detail it needs.
/// </summary>
public sealed class PolylineManager : Component, IZoomDependent
{
    /// <summary>The line material's shader (assets/shaders/polyline.vs and .fs).</summary>
    public const string ShaderName = "polyline";

    public static PolylineManager? Instance;

    /// <summary>The maps this overlay draws on (scene).</summary>
    public MapManager? maps;

    /// <summary>The lines this manager made, told every frame what their views see.</summary>
    private readonly List<Polyline> _lines = [];

    private PolylineView[] _views = [];

    /// <summary>The batches of the batched lines, one per display they are placed in.</summary>
    private readonly Dictionary<Transform, PolylineBatch> _batches = [];

    /// <summary>The line shader compiled to read each batched line's colour and index window from its slot.</summary>
    private Shader? _batchShader;

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void Start()
    {
        if (maps is null)
        {
            return;
        }
        maps.AddZoomDependent(this);
        maps.camerasMoved += FlushBatches;
    }

    protected override void OnDestroy()
    {
        if (maps is not null)
        {
            maps.RemoveZoomDependent(this);
            maps.camerasMoved -= FlushBatches;
        }
        _batchShader?.Dispose();
        SingleInstance.Release(ref Instance, this);
    }

    /// <summary>The batch of the display <paramref name="display"/>, made at its first line; null without the line shader.</summary>
    public PolylineBatch? BatchFor(Transform? display)
    {
        if (display is null)
        {
            return null;
        }
        if (_batches.TryGetValue(display, out PolylineBatch? batch))
        {
            return batch;
        }
        if (Shader.Find(ShaderName) is not { } shader)
        {
            return null;
        }
        _batchShader ??= shader.WithDefines("BATCHED");
        batch = PolylineBatch.Create(display, _batchShader);
        _batches.Add(display, batch);
        return batch;
    }

    /// <summary>Once the cameras have moved and every line was told what they see: the batches take in what changed.</summary>
    public void FlushBatches()
    {
        foreach (PolylineBatch batch in _batches.Values)
        {
            batch.Flush();
        }
    }

    /// <summary>
    /// After the maps have moved their cameras for the frame: every line culls its pieces and picks their levels
    /// of detail for the cameras as they will draw.
    /// </summary>
    public void OnMapZoom(in MapZoom zoom)
    {
        IReadOnlyList<Camera> cameras = Camera.allCameras;
        if (_views.Length < cameras.Count)
        {
            _views = new PolylineView[cameras.Count];
        }
        for (int i = 0; i < cameras.Count; i++)
        {
            _views[i] = new PolylineView(cameras[i]);
        }
        ReadOnlySpan<PolylineView> views = _views.AsSpan(0, cameras.Count);
        foreach (Polyline line in _lines)
        {
            line.UpdateView(views);
        }
    }

    /// <summary>A plain line in world space ("_Mode" 2: positions drawn as they are), one instance per reference.</summary>
    public Polyline CreatePolyline(IReadOnlyList<Transform> references, SceneObject model) =>
        Manage(new Polyline(CreateInstances(references, model, null), true, false));

    /// <summary>A geographic line, one instance per reference, each named <paramref name="name"/>.</summary>
    public GeoPolyline CreateGeoPolyline(string name, IReadOnlyList<Transform> references, SceneObject model, bool mainrect, bool join) =>
        Manage(new GeoPolylineSimple(CreateInstances(references, model, name), mainrect, join));

    /// <summary>Destroys the scene objects of every instance and releases the line's mesh and materials.</summary>
    public void DestroyPolyline(Polyline p)
    {
        _lines.Remove(p);
        p.Release();
        foreach (PolylineRenderer instance in p.PolylineInstances)
        {
            SceneObject.Destroy(instance.renderer.sceneObject);
        }
    }

    /// <summary>
    /// A line display template: an inactive object with a mesh renderer and a blended line material, to be cloned
    /// by <see cref="CreatePolyline"/> and <see cref="CreateGeoPolyline"/>. Null (logged) when the shader is missing.
    /// </summary>
    public static SceneObject? CreateTemplate(string name, SceneObject? parent)
    {
        Shader? shader = Shader.Find(ShaderName);
        if (shader is null)
        {
            return null;
        }
        var template = new SceneObject(name, parent);
        template.SetActive(false);
        MeshRenderer renderer = template.AddComponent<MeshRenderer>();
        // Lines blend over the map and the globe, hidden behind the globe by the depth test but never hiding
        // each other through the depth buffer.
        renderer.material = new Material(shader) { name = name, blendMode = BlendMode.Alpha, depthWrite = false };
        return template;
    }

    private T Manage<T>(T line) where T : Polyline
    {
        _lines.Add(line);
        return line;
    }

    private static List<PolylineRenderer> CreateInstances(IReadOnlyList<Transform> references, SceneObject model, string? name)
    {
        var instances = new List<PolylineRenderer>(references.Count);
        foreach (Transform reference in references)
        {
            SceneObject clone = SceneObject.Instantiate(model, reference.sceneObject);
            MeshRenderer? renderer = clone.GetComponent<MeshRenderer>();
            if (renderer is null)
            {
                Log.Error($"PolylineManager: the line template \"{model.name}\" has no mesh renderer.");
                SceneObject.Destroy(clone);
                continue;
            }
            if (name is not null)
            {
                clone.name = name;
                clone.transform.localRotation = Quaternion.Identity;
            }
            clone.transform.localPosition = Vector3.Zero;
            // Each view's camera draws its own layer: the line is seen by the view it is placed in.
            clone.layer = reference.sceneObject.layer;
            // Each instance styles its line on its own: the template's material is shared by every clone.
            if (renderer.material is not null)
            {
                renderer.material = new Material(renderer.material);
            }
            clone.SetActive(true);
            instances.Add(new PolylineRenderer(renderer));
        }
        return instances;
    }
}
