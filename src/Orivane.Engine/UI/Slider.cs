/*
 * Converts pointer positions into a value held within a range, and that value into anchors for the
 * fill and handle. A press or drag becomes a fraction of the track, then goes through
 * normalizedValue and value into Set, the one place that stores the value. Set limits and rounds
 * its input, redraws, and raises the event only when asked to and when the value really changed.
 * Property setters that alter how the value maps to the screen redraw on their own, since Set may
 * find nothing to change.
 */
using System.Numerics;

namespace Orivane.Engine;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill rectangle stretched from the
/// start to the value and a handle at the value (both optional; their anchors are driven). Pressing and dragging
/// set the value from the pointer across the handle's parent rectangle (or the fill's, or the slider's own).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;
    /// <summary>
    /// Distance in screen units, along the slider's axis, from the handle's centre to the point
    /// pressed. Each accepted press sets it again and the drags that follow reuse it.
    /// </summary>
    private float _grabOffset;

    public readonly FloatEvent onValueChanged = new();

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
            // Needed even when Set returns early: with range 0..1 and value 0.5, raising the
            // maximum to 2 keeps the value but moves its fraction from 0.5 to 0.25.
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        // Equal bounds give 0 instead of dividing by zero. Bounds in descending order still work:
        // from 10 to 0, value 2 gives -8 / -10 = 0.8.
        get => _maxValue == _minValue ? 0f : System.Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * value;
    }

    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        eventData.useDragThreshold = false;
        // Grabbing the handle off its centre keeps that offset rather than jumping.
        _grabOffset = 0f;
        if (_handleRect is { IsAlive: true } handle && handle.screenRect.Contains(eventData.position))
            _grabOffset = Along(eventData.position - handle.screenRect.center);
        SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Interactability is checked on each move, so a slider disabled in mid-drag stops
        // following the pointer.
        if (eventData.button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData.position);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    private int axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>
    /// Screen y grows upward, so top-to-bottom is the vertical direction that runs against its
    /// axis.
    /// </summary>
    private bool reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Along(Vector2 v) => RectTransform.Component(v, axis);

    private void SetFromPointer(Vector2 position)
    {
        var area = (ParentOf(_handleRect) ?? ParentOf(_fillRect) ?? rectTransform).screenRect;
        var length = Along(area.size);
        if (length <= 0f) return;
        // With a track starting at 100, 200 long, a grab offset of 10 and the pointer at 160, t is
        // 50 / 200 = 0.25, or 0.75 when reversed.
        var t = System.Math.Clamp((Along(position) - _grabOffset - Along(new Vector2(area.x, area.y))) / length, 0f, 1f);
        normalizedValue = reversed ? 1f - t : t;
    }

    private static RectTransform? ParentOf(RectTransform? element) =>
        element is { IsAlive: true } ? element.transform.parent?.sceneObject.GetComponent<RectTransform>() : null;

    private void Set(float input, bool notify)
    {
        var lo = System.Math.Min(_minValue, _maxValue);
        var hi = System.Math.Max(_minValue, _maxValue);
        // NaN must be replaced first: Clamp would let it through, and as NaN never equals itself
        // the check below would report a change on each call.
        var v = System.Math.Clamp(float.IsNaN(input) ? lo : input, lo, hi);
        // Halves round to the even neighbour: 0.5 becomes 0 and 1.5 becomes 2.
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        // Stored and drawn before the event, so listeners read the new value.
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = normalizedValue;
        if (_fillRect is { IsAlive: true } fill)
        {
            // At t = 0.25 the fill spans 0..0.25, or 0.75..1 when reversed; across the axis its
            // anchors stay 0..1.
            var (start, end) = reversed ? (1f - t, 1f) : (0f, t);
            fill.anchorMin = RectTransform.With(Vector2.Zero, axis, start);
            fill.anchorMax = RectTransform.With(Vector2.One, axis, end);
        }
        if (_handleRect is { IsAlive: true } handle)
        {
            var at = reversed ? 1f - t : t;
            // Both anchors meet at one point along the axis, so the handle moves without
            // stretching that way.
            handle.anchorMin = RectTransform.With(Vector2.Zero, axis, at);
            handle.anchorMax = RectTransform.With(Vector2.One, axis, at);
        }
    }
}
