using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Immersive;

/// <summary>
/// Gives its mesh bounds too large to leave any view, for a mesh whose vertices a shader moves beyond the bounds
/// of its flat form. 100 suits a boat's parts; the larger helpers elsewhere use 1000.
/// </summary>
public sealed class DisableFrustumCulling : Component
{
    public float extremBound = 100f;

    protected override void Start()
    {
        if (sceneObject.GetComponent<MeshRenderer>()?.mesh is not { } mesh) return;
        (var center, var size) = Geometry.DisableFrustumCulling(mesh.bounds.center, extremBound);
        mesh.bounds = new Bounds(center, size);
    }
}
