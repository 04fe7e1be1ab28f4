using Orivane.Engine;

namespace Orivane.UI;

/// <summary>
/// Decides whether the pointer belongs to the interface or to the map: a press that begins over a panel keeps the
/// pointer for the interface until release, a drag that begins on the map keeps moving the map across panels. The
/// map reads <see cref="UIKeepMouse"/>.
/// </summary>
public sealed class CaptureEventManager : Component
{
    public static CaptureEventManager? Instance;

    public bool _mousIsDown;
    public bool _mouseOnUI;
    public bool _UIKeepMouse;

    /// <summary>A phone's web page: its taps hand the pointer back at once.</summary>
    public bool isMobileWeb;

    public bool MouseOnUI => _mouseOnUI;

    public bool MousIsDown => _mousIsDown;

    public bool UIKeepMouse => _UIKeepMouse;

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>
    /// The interface has routed the pointer before any update: entering or leaving a panel is read first, so that a
    /// press landing on a panel in the frame the pointer reached it belongs to the panel.
    /// </summary>
    protected override void Update()
    {
        bool over = EventSystem.hoveredObject is not null;
        if (over != _mouseOnUI)
        {
            if (over) onEnterUI();
            else onExitUI();
        }
        if (Input.GetMouseButtonDown(0))
        {
            _mousIsDown = true;
        }
        else if (Input.GetMouseButtonUp(0))
        {
            // Released, the pointer belongs again to whatever it is over.
            _mousIsDown = false;
            _mouseOnUI = _UIKeepMouse = over;
        }
    }

    public void onEnterUI()
    {
        _mouseOnUI = true;
        if (!_mousIsDown) _UIKeepMouse = true;
    }

    public void onExitUI()
    {
        _mouseOnUI = false;
        if (!_mousIsDown) _UIKeepMouse = false;
    }

    public void DisableMouseOnUIWebgl()
    {
        if (!isMobileWeb) return;
        _mousIsDown = _mouseOnUI = _UIKeepMouse = false;
    }
}
