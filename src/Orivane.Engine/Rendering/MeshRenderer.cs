namespace Orivane.Engine;

/// <summary>
/// Draws a mesh with its materials, each material drawing the whole mesh in turn. Its layer is its object's.
/// Within a render queue, renderers draw by ascending <see cref="sortingOrder"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    // Disabling leaves a hole that the next read of the list closes: removing from the middle of a list of
    // thousands of track pieces, once per renderer, cost milliseconds a frame while a fleet's tracks were built.
    private static readonly List<MeshRenderer?> Enabled = [];
    private static int _holes;
    private int _index = -1;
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
    internal static IReadOnlyList<MeshRenderer> all
    {
        get
        {
            if (_holes > 0)
                CloseHoles();
            return Enabled!;
        }
    }

    protected internal override void OnEnable()
    {
        _index = Enabled.Count;
        Enabled.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (_index < 0)
            return;
        Enabled[_index] = null;
        _index = -1;
        _holes++;
    }

    private static void CloseHoles()
    {
        int kept = 0;
        for (int i = 0; i < Enabled.Count; i++)
        {
            if (Enabled[i] is not { } renderer)
                continue;
            renderer._index = kept;
            Enabled[kept++] = renderer;
        }
        Enabled.RemoveRange(kept, Enabled.Count - kept);
        _holes = 0;
    }

    internal static void Reset()
    {
        foreach (MeshRenderer? renderer in Enabled)
            renderer?._index = -1;
        Enabled.Clear();
        _holes = 0;
    }
}
