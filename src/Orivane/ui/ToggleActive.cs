using Orivane.Engine;

namespace Orivane.UI;

/// <summary>Shows or hides its own element, for a key or a button that opens and closes it.</summary>
public sealed class ToggleActive : Component
{
    public void toggleActive() => sceneObject.SetActive(!sceneObject.activeSelf);
}
