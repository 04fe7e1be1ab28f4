using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>
/// Tabs: one toggle on at a time, a click on the selected one keeps it selected. The choice is kept under the name
/// of the group's scene object.
/// </summary>
public sealed class ToggleGroupCustom : Component
{
    public bool _useLocalStorage = true;
    public Toggle[] _toggles = [];

    /// <summary>One per toggle, raised when it becomes the selected one; may be shorter than the toggles.</summary>
    public EngineEvent[] _eventsOnClick = [];

    public readonly EngineEvent _eventsCommon = new();
    public int _currentIdToggle;

    public int CurrentIdToggle => _currentIdToggle;

    /// <summary>Binds each toggle's change to <see cref="SelectToggle"/>.</summary>
    public void Bind()
    {
        for (int i = 0; i < _toggles.Length; i++)
        {
            int id = i;
            _toggles[i].onValueChanged.AddListener(_ => SelectToggle(id));
        }
    }

    /// <summary>A toggle changed under a click.</summary>
    public void SelectToggle(int id)
    {
        if (id < 0 || id >= _toggles.Length)
            return;
        if (id == _currentIdToggle)
        {
            _toggles[id].SetIsOnWithoutNotify(true);
            return;
        }
        if (!_toggles[id].isOn)
            return;
        Select(id);
        if (_useLocalStorage)
            StateInterfaceManager.Instance?.SetValueToggleGroup(sceneObject.name);
    }

    /// <summary>Restoring: toggle <paramref name="id"/> selected and its events raised, the store left alone.</summary>
    public void SelectToggleWithClick(int id)
    {
        if (id < 0 || id >= _toggles.Length)
            return;
        _toggles[id].SetIsOnWithoutNotify(true);
        Select(id);
    }

    private void Select(int id)
    {
        if (_currentIdToggle != id && _currentIdToggle >= 0 && _currentIdToggle < _toggles.Length)
            _toggles[_currentIdToggle].SetIsOnWithoutNotify(false);
        _currentIdToggle = id;
        if (id < _eventsOnClick.Length)
            _eventsOnClick[id].Invoke();
        _eventsCommon.Invoke();
    }
}
