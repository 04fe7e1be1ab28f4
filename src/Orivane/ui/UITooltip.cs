using Orivane.Engine;

namespace Orivane.UI;

/// <summary>Asks for its element's tooltip while the pointer is over it.</summary>
public sealed class UITooltip : Component, IPointerEnterHandler, IPointerExitHandler
{
    public string _keyLangTooltip = "";
    public TooltipPosition _tooltipPosition = TooltipPosition.BOTTOM;

    /// <summary>What lies under the pointer, for an element whose tooltip is not a fixed text.</summary>
    public Func<string>? liveText;

    public void OnPointerEnter(PointerEventData eventData) => RequestTooltip();

    public void OnPointerExit(PointerEventData eventData) => HideTooltip();

    public void RequestTooltip() => UITooltipManager.Instance?.RequestTooltip(_keyLangTooltip, sceneObject, _tooltipPosition, liveText);

    public void HideTooltip() => UITooltipManager.Instance?.HideTooltip();

    /// <summary>A hidden element takes its tooltip with it.</summary>
    protected override void OnDisable()
    {
        if (UITooltipManager.Instance is { } manager && ReferenceEquals(manager._goAssociated, sceneObject))
            manager.HideTooltip();
    }

    /// <summary>Adds a tooltip of the language table's <paramref name="key"/> to an element.</summary>
    public static UITooltip Add(SceneObject element, string key, TooltipPosition position)
    {
        var tooltip = element.AddComponent<UITooltip>();
        tooltip._keyLangTooltip = key;
        tooltip._tooltipPosition = position;
        return tooltip;
    }
}
