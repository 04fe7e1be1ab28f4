using System.Numerics;

namespace Orivane.Engine;

/// <summary>
/// A view onto content larger than it: the content moves inside the viewport (which clips it) when dragged with the
/// left button or turned by the wheel, and always stays within bounds: content larger than the viewport covers it,
/// content smaller stays at its top-left. Normalized positions run from 0 (left, bottom) to 1 (right, top).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private bool _dragging;

    /// <summary>Raised with <see cref="normalizedPosition"/> whenever the content moves.</summary>
    public readonly EngineEvent<Vector2> onValueChanged = new();

    public RectTransform? content { get; set; }

    /// <summary>The clipping window onto the content; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value is not null) EnsureClip(value);
        }
    }

    public bool horizontal { get; set; } = true;

    public bool vertical { get; set; } = true;

    /// <summary>Canvas units the content moves per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 30f;

    public RectTransform rectTransform => RectTransform.Of(this);

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || content is not { IsAlive: true } c) return;
        _dragging = true;
        _dragStartPointer = eventData.position;
        _dragStartContent = c.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerButton.Left || content is not { IsAlive: true } c) return;
        var moved = (eventData.position - _dragStartPointer) / (rectTransform.canvas?.scale ?? 1f);
        var target = _dragStartContent + new Vector2(horizontal ? moved.X : 0f, vertical ? moved.Y : 0f);
        Move(c, target - c.anchoredPosition);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content is not { IsAlive: true } c) return;
        // Wheel away from the user shows what is above (or, scrolling sideways only, what is to the left).
        var notches = eventData.scrollDelta * scrollSensitivity;
        var delta = vertical ? new Vector2(0f, -notches) : horizontal ? new Vector2(-notches, 0f) : Vector2.Zero;
        Move(c, delta);
    }

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnDisable() => _dragging = false;

    /// <summary>Moves the content back within bounds; the layout pass runs it once the content has its size.</summary>
    internal void KeepContentInBounds()
    {
        if (_viewport is null) EnsureClip(rectTransform);
        if (content is { IsAlive: true } c) Move(c, Vector2.Zero);
    }

    private Rect viewRect => (_viewport ?? rectTransform).canvasRect;

    private void Move(RectTransform c, Vector2 delta)
    {
        var before = c.anchoredPosition;
        var after = before + delta;
        c.anchoredPosition = after;
        var contentRect = c.canvasRect;
        var view = viewRect;
        after += new Vector2(
            BoundsCorrection(contentRect.xMin, contentRect.xMax, view.xMin, view.xMax, keepMin: true),
            BoundsCorrection(contentRect.yMin, contentRect.yMax, view.yMin, view.yMax, keepMin: false));
        c.anchoredPosition = after;
        if (after != before) onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>
    /// The shift that brings content [min, max] within view [viewMin, viewMax]: covering the view when larger,
    /// otherwise pinned to the view's left (<paramref name="keepMin"/>) or top.
    /// </summary>
    private static float BoundsCorrection(float min, float max, float viewMin, float viewMax, bool keepMin)
    {
        if (max - min <= viewMax - viewMin) return keepMin ? viewMin - min : viewMax - max;
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }

    private float GetNormalized(int axis)
    {
        if (content is not { IsAlive: true } c) return 0f;
        var contentRect = c.canvasRect;
        var view = viewRect;
        var range = RectTransform.Component(contentRect.size, axis) - RectTransform.Component(view.size, axis);
        if (range <= 0f) return axis == 0 ? 0f : 1f;
        var viewMin = axis == 0 ? view.xMin : view.yMin;
        var contentMin = axis == 0 ? contentRect.xMin : contentRect.yMin;
        return System.Math.Clamp((viewMin - contentMin) / range, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is not { IsAlive: true } c) return;
        var contentRect = c.canvasRect;
        var view = viewRect;
        var range = RectTransform.Component(contentRect.size, axis) - RectTransform.Component(view.size, axis);
        if (range <= 0f) return;
        var viewMin = axis == 0 ? view.xMin : view.yMin;
        var contentMin = axis == 0 ? contentRect.xMin : contentRect.yMin;
        var wanted = viewMin - System.Math.Clamp(value, 0f, 1f) * range;
        Move(c, RectTransform.With(Vector2.Zero, axis, wanted - contentMin));
    }

    private static void EnsureClip(RectTransform element)
    {
        if (element.GetComponent<RectMask>() is null) element.sceneObject.AddComponent<RectMask>();
    }
}
