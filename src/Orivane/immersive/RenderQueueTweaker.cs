using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>Puts every material of its renderer after the first into one render queue, so that they draw as a later pass.</summary>
public sealed class RenderQueueTweaker : Component
{
    public int queue_value = 3000;

    protected override void Awake()
    {
        if (sceneObject.GetComponent<MeshRenderer>() is not { } renderer) return;
        Material[] materials = renderer.materials;
        for (int i = 1; i < materials.Length; i++)
            materials[i].renderQueue = queue_value;
    }
}
