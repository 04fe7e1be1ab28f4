namespace Orivane.Engine;

/// <summary>Applies to its object and every descendant: fades them, and can make them inert or transparent to the pointer.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the alpha of everything below; nested groups multiply.</summary>
    public float alpha { get; set; } = 1f;

    /// <summary>When false, the controls below ignore the pointer and show their disabled tint.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through everything below to what lies behind.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>False when this object or an ancestor has an enabled group that is not interactable.</summary>
    internal static bool AllowInteraction(SceneObject element)
    {
        for (var t = element.transform; t is not null; t = t.parent)
            if (t.sceneObject.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
        return true;
    }
}
