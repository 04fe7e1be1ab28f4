using Orivane.Engine;

namespace Orivane.UI;

/// <summary>
/// Relays the primary button's pointer events on an interface element to the actions bound to it. A phone's web
/// page sends no release after a drag it has taken over, so there a tap (a click) plays the press and the release
/// together, and a bare release is ignored.
/// </summary>
public sealed class UIClick : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly EngineEvent _eventDown = new();
    public readonly EngineEvent _eventUp = new();
    public readonly EngineEvent _eventPointerEnter = new();
    public readonly EngineEvent _eventPointerExit = new();

    private static bool IsMobileWeb => UIManager.instance?.isMobileWeb ?? false;

    public void OnPointerEnter(PointerEventData eventData) => _eventPointerEnter.Invoke();

    public void OnPointerExit(PointerEventData eventData) => _eventPointerExit.Invoke();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left)
            _eventDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && !IsMobileWeb)
            _eventUp.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsMobileWeb)
            return;
        CaptureEventManager.Instance?.DisableMouseOnUIWebgl();
        _eventDown.Invoke();
        _eventUp.Invoke();
    }
}
