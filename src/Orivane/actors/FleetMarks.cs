using System.Numerics;
using Orivane.Engine;

namespace Orivane.Actors;

/// <summary>
/// At fleet scale the boats of one view are drawn as flat darts along their heading, in their colours, all in one
/// mesh: a model costs a draw call for its hull and one for each sail, and thousands of them fill the frame. The
/// darts are placed from the boats' copies, so they stand, turn and scale as the models would; they are written
/// in world space by an object that stays at the origin.
/// </summary>
public sealed class FleetMarks : Component
{
    public const string ShaderName = "Unlit/Color";

    // Model frame (bow +x, starboard +y, up +z, metres): a dart as long and wide as the boat, just above the water.
    private static readonly Vector3[] Dart =
    [
        new(BoatMesh.Length * 0.5f, 0f, BoatMesh.Freeboard),
        new(-BoatMesh.Length * 0.5f, -BoatMesh.HalfBeam * 1.6f, BoatMesh.Freeboard),
        new(-BoatMesh.Length * 0.25f, 0f, BoatMesh.Freeboard),
        new(-BoatMesh.Length * 0.5f, BoatMesh.HalfBeam * 1.6f, BoatMesh.Freeboard),
    ];

    // One winding, drawn without culling so that it shows whatever the view's handedness: a second winding shaded
    // every pixel of every dart twice, and at a start thousands of darts stack on the same pixels.
    private static readonly int[] DartTriangles = [0, 1, 2, 0, 2, 3];

    private readonly Mesh _mesh = new();
    private Vector3[] _vertices = [];
    private Color32[] _colours = [];

    /// <summary>The layer whose copies this object draws, that of its view's camera.</summary>
    public int viewLayer => sceneObject.layer;

    /// <summary>Whether its view is the globe (else the chart): only the view on screen has its darts written.</summary>
    public bool onGlobe { get; private set; }

    public static FleetMarks Create(string name, int layer, bool onGlobe)
    {
        var holder = new SceneObject(name) { layer = layer };
        FleetMarks marks = holder.AddComponent<FleetMarks>();
        marks.onGlobe = onGlobe;
        MeshRenderer renderer = holder.AddComponent<MeshRenderer>();
        renderer.mesh = marks._mesh;
        if (Shader.Find(ShaderName) is { } shader)
        {
            // The darts lie in the water's plane and write depth: a strict test shades each pixel once, for the
            // first dart drawn there, where thousands stack at a start.
            renderer.material = new Material(shader)
            {
                name = "FleetMarks", blendMode = BlendMode.Alpha, strictDepthTest = true, renderQueue = Material.TransparentQueue + 100,
            };
        }
        marks._mesh.MarkDynamic();
        return marks;
    }

    /// <summary>
    /// Shows or hides a boat's model copies; their objects stay, for placing, picking and billboards. Hidden models
    /// stop sampling their pose clips: thousands of them did so every frame for nothing.
    /// </summary>
    public static void ShowModels(GenericActor actor, bool shown)
    {
        foreach (ObjectInstance copy in actor.Models)
        {
            foreach (MeshRenderer renderer in copy.renderers)
                renderer.enabled = shown;
            foreach (Animation clips in copy.reference.sceneObject.GetComponentsInChildren<Animation>(includeInactive: true))
                clips.enabled = shown;
        }
    }

    /// <summary>Writes a dart for every shown copy of <paramref name="actors"/> in this view; null empties the mesh.</summary>
    public void Draw(Dictionary<string, Actor>.ValueCollection? actors, int copiesPerActor)
    {
        if (actors is null)
        {
            if (_vertices.Length > 0)
                Resize(0);
            return;
        }
        int capacity = actors.Count * copiesPerActor * Dart.Length;
        if (capacity != _vertices.Length)
            Resize(capacity);
        int v = 0;
        int layer = viewLayer;
        foreach (Actor actor in actors)
        {
            IReadOnlyList<ObjectInstance> copies = actor.Models;
            // Indexed: a foreach over the interface would box an enumerator per boat and frame.
            for (int c = 0; c < copies.Count; c++)
            {
                ObjectInstance copy = copies[c];
                Transform reference = copy.reference;
                if (v + Dart.Length > _vertices.Length || reference.sceneObject.layer != layer || !reference.sceneObject.activeInHierarchy)
                    continue;
                Matrix4x4 toWorld = reference.localToWorldMatrix;
                Color32 colour = (copy.material?.color ?? Color.white).ToColor32();
                for (int i = 0; i < Dart.Length; i++, v++)
                {
                    _vertices[v] = Vector3.Transform(Dart[i], toWorld);
                    _colours[v] = colour;
                }
            }
        }
        // The darts left over collapse to a point and draw nothing.
        Array.Clear(_vertices, v, _vertices.Length - v);
        _mesh.MarkVerticesChanged();
    }

    private void Resize(int capacity)
    {
        _vertices = new Vector3[capacity];
        _colours = new Color32[capacity];
        // Last dart first: the one drawn first at a pixel is the one seen, as the last written was before.
        var triangles = new int[capacity / Dart.Length * DartTriangles.Length];
        for (int d = capacity - Dart.Length, t = 0; t < triangles.Length; d -= Dart.Length)
            foreach (int corner in DartTriangles)
                triangles[t++] = d + corner;
        _mesh.vertices = _vertices;
        _mesh.colors = _colours;
        _mesh.triangles = triangles;
    }
}
