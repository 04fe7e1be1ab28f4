using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>
/// A button with several faces, one shown at a time: a click runs the shown face's action and shows the next. The
/// face shown is kept under the name of the group's scene object.
/// </summary>
public sealed class ButtonGroup : Component
{
    public bool _useLocalStorage = true;
    public Button[] _buttons = [];
    public int _currentID;

    /// <summary>Cleared while a restore runs a face's action without advancing.</summary>
    public bool useListener = true;

    public int CurrentID => _currentID;

    /// <summary>Binds each face's click to <see cref="SetNextButton"/> and shows the current face only.</summary>
    public void Bind()
    {
        for (int i = 0; i < _buttons.Length; i++)
        {
            _buttons[i].onClick.AddListener(SetNextButton);
            _buttons[i].sceneObject.SetActive(i == _currentID);
        }
    }

    public void SetNextButton()
    {
        if (_buttons.Length == 0 || !useListener)
            return;
        Show((_currentID + 1) % _buttons.Length);
        if (_useLocalStorage)
            StateInterfaceManager.Instance?.SetValueButtonGroup(sceneObject.name);
    }

    /// <summary>Restoring: the current face's action runs once, then face <paramref name="id"/> shows.</summary>
    public void SetButtonWithClick(int id)
    {
        if (_buttons.Length == 0 || id == _currentID)
            return;
        if (id >= _buttons.Length)
            id = 0;
        else if (id < 0)
            id = _buttons.Length - 1;
        useListener = false;
        try
        {
            _buttons[_currentID].onClick.Invoke();
            Show(id);
        }
        finally
        {
            useListener = true;
        }
    }

    private void Show(int id)
    {
        _buttons[_currentID].sceneObject.SetActive(false);
        _currentID = id;
        _buttons[id].sceneObject.SetActive(true);
    }
}
