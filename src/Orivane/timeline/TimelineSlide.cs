using Orivane.Engine;

namespace Orivane.Timeline;

/// <summary>
/// Goes on the timeline's slider: while the user holds it the clock stands still and follows the slider, from the
/// press on (a click jumps there) until release. The scene binds the press and the release.
/// </summary>
public sealed class TimelineSlide : Component
{
    private Slider? _slider;
    private Action<float>? _follow;
    private bool _holding;

    protected override void Awake()
    {
        _slider = GetComponent<Slider>();
        _follow = static value => TimeManager.instance?.ValueChangeCheck(value);
    }

    public void Hold()
    {
        if (_slider is null || !_slider.IsInteractable()) return;
        if (TimeManager.instance is not { } clock) return;
        clock.isSliding = true;
        setActiveEventTimeline(true);
        // The slider may have taken the pressed value before the press reached here.
        clock.ValueChangeCheck(_slider.value);
    }

    public void Release()
    {
        if (!_holding) return;
        setActiveEventTimeline(false);
        if (TimeManager.instance is { } clock) clock.isSliding = false;
    }

    protected override void OnDisable() => Release();

    /// <summary>Follows the slider's value changes (true) or stops following them (false).</summary>
    public void setActiveEventTimeline(bool value)
    {
        if (_slider is null || value == _holding) return;
        _holding = value;
        if (value) _slider.onValueChanged.AddListener(_follow!);
        else _slider.onValueChanged.RemoveListener(_follow!);
    }
}
