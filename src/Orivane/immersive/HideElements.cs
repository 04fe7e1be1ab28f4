using Orivane.Engine;

namespace Orivane.Immersive;

/// <summary>Switches the optional parts of a boat model: its variants.</summary>
public sealed class HideElements : Component
{
    public List<SceneObject> _objectList = [];

    /// <summary>Shows part <paramref name="id"/> alone; an id outside the list hides every part.</summary>
    public void activeObject(int id)
    {
        ShowAll(false);
        if ((uint)id < (uint)_objectList.Count) _objectList[id].SetActive(true);
    }

    /// <summary>Shows the listed parts alone; −1 and ids outside the list are skipped.</summary>
    public void activeObjects(int[] ids)
    {
        ShowAll(false);
        foreach (int id in ids)
            if ((uint)id < (uint)_objectList.Count) _objectList[id].SetActive(true);
    }

    /// <summary>Hides part <paramref name="id"/> alone; an id outside the list shows every part.</summary>
    public void hideObject(int id)
    {
        ShowAll(true);
        if ((uint)id < (uint)_objectList.Count) _objectList[id].SetActive(false);
    }

    public void hideObjects(int[] ids)
    {
        ShowAll(true);
        foreach (int id in ids)
            if ((uint)id < (uint)_objectList.Count) _objectList[id].SetActive(false);
    }

    private void ShowAll(bool value)
    {
        foreach (var part in _objectList) part.SetActive(value);
    }
}
