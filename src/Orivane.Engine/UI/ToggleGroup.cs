namespace Orivane.Engine;

/// <summary>
/// Toggles of which at most one is on. Unless <see cref="allowSwitchOff"/>, the one that is on cannot be switched
/// off by itself, and when the group starts with none on, its first toggle is switched on.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.isOn) return true;
        return false;
    }

    public Toggle? FirstActiveToggle()
    {
        foreach (var t in _toggles)
            if (t.isOn) return t;
        return null;
    }

    /// <summary>Switches every toggle off, whatever <see cref="allowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        var keep = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (notify) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
        }
        finally
        {
            allowSwitchOff = keep;
        }
    }

    protected internal override void Start()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].isOn = true;
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherToggleOn(Toggle toggle)
    {
        foreach (var t in _toggles)
            if (t.isOn && !ReferenceEquals(t, toggle)) return true;
        return false;
    }

    internal void NotifyToggleOn(Toggle toggle, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle) || !t.isOn) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }
}
