namespace Orivane.Engine;

/// <summary>Tints of a control's target graphic, multiplied with the graphic's own colour.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color disabledColor)
{
    public static readonly ColorBlock defaultColors = new(
        Color.white, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// A control the pointer works: it tracks hover and press and tints its target graphic normal, highlighted,
/// pressed or disabled. A control is interactable when <see cref="interactable"/> is set and no enclosing
/// <see cref="CanvasGroup"/> forbids it.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;

    public bool interactable { get; set; } = true;

    public ColorBlock colors { get; set; } = ColorBlock.defaultColors;

    /// <summary>The graphic tinted by the control's state; by default the graphic on the control's own object.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic is not null && ReferenceEquals(_targetGraphic.tintedBy, this)) _targetGraphic.tintedBy = null;
            _targetGraphic = value;
            if (value is not null) value.tintedBy = this;
        }
    }

    public RectTransform rectTransform => RectTransform.Of(this);

    protected bool isPointerInside { get; private set; }

    protected bool isPointerDown { get; private set; }

    public bool IsInteractable() => interactable && CanvasGroup.AllowInteraction(sceneObject);

    internal Color currentTint =>
        !IsInteractable() ? colors.disabledColor
        : isPointerDown ? colors.pressedColor
        : isPointerInside ? colors.highlightedColor
        : colors.normalColor;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left) isPointerDown = false;
    }

    protected internal override void Awake()
    {
        _ = rectTransform;
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
    }
}
