namespace Orivane.Engine;

/// <summary>
/// Draws a mesh with its materials, each material drawing the whole mesh in turn. Its layer is its object's.
/// Within a render queue, renderers draw by ascending <see cref="sortingOrder"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    private static readonly List<MeshRenderer> Enabled = [];
    private Material[] _materials = [];

    public Mesh? mesh { get; set; }

    /// <summary>The first material; setting it replaces all of them.</summary>
    public Material? material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => _materials = value is null ? [] : [value];
    }

    public Material[] materials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    public int sortingOrder { get; set; }

    /// <summary>
    /// The mesh's bounds hold everything its materials draw, so that a camera may skip it where the box lies
    /// wholly beside its view (<see cref="Camera.MaySee"/>). Off by default: some materials move their vertices.
    /// </summary>
    public bool culledOutOfView { get; set; }

    public int layer => sceneObject.layer;

    /// <summary>Enabled renderers of active objects, in the order they were enabled.</summary>
    internal static IReadOnlyList<MeshRenderer> all => Enabled;

    protected internal override void OnEnable() => Enabled.Add(this);

    protected internal override void OnDisable() => Enabled.Remove(this);

    internal static void Reset() => Enabled.Clear();
}
