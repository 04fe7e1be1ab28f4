namespace Orivane.Engine;

/// <summary>
/// An on/off control: a left click while interactable flips it. <see cref="graphic"/> (a check mark) is shown only
/// while it is on. In a <see cref="ToggleGroup"/>, switching one on switches the others off; only enabled toggles
/// count as members.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;
    private Graphic? _graphic;
    private ToggleGroup? _group;

    public readonly BoolEvent onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (value is null || !isActiveAndEnabled) return;
            value.Register(this);
            if (_isOn) value.NotifyToggleOn(this, notify: true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) isOn = !_isOn;
    }

    protected internal override void OnEnable()
    {
        _group?.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // The last toggle on in a group that must keep one stays on.
        if (!value && _group is { allowSwitchOff: false } && !_group.AnyOtherToggleOn(this)) return;
        _isOn = value;
        ShowGraphic();
        if (value) _group?.NotifyToggleOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (_graphic is not null) _graphic.enabled = _isOn;
    }
}
