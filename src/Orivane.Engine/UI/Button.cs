namespace Orivane.Engine;

/// <summary>Raises <see cref="onClick"/> when pressed and released over it with the left button, while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly EngineEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) onClick.Invoke();
    }
}
