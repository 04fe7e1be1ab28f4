using System.Numerics;
using Orivane.Engine;

namespace Orivane.UI;

/// <summary>Which side of its element a tooltip opens on.</summary>
public enum TooltipPosition
{
    LEFT = 0,
    TOP = 1,
    RIGHT = 2,
    BOTTOM = 3,
}

/// <summary>
/// The one tooltip panel: an element the pointer rests on for <see cref="_tooltipTimeApparition"/> seconds gets its
/// text beside it; leaving the element first shows nothing. The text is the language table's for the element's key,
/// or, for an element that says what lies under the pointer (the timeline), its live text, followed every frame.
/// </summary>
public sealed class UITooltipManager : Component
{
    public static UITooltipManager? Instance;

    public RectTransform? _tooltipPanel;
    public Text? _tooltipText;
    public float _tooltipTimeApparition = 1.5f;

    /// <summary>Canvas units between the element and the panel.</summary>
    public float _margin = 6f;

    public bool _openRequest;
    public bool _tooltipDisplayed;
    public string _currentKeyLang = "";
    public TooltipPosition _tooltipPosition;
    public SceneObject? _goAssociated;

    /// <summary>The text of a language key (scene).</summary>
    public Func<string, string> translate = key => key;

    private Func<string>? _liveText;
    private readonly Action _show;

    public UITooltipManager() => _show = ShowTooltip;

    protected override void Awake()
    {
        if (SingleInstance.TryPublish(ref Instance, this))
            _tooltipPanel?.sceneObject.SetActive(false);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>A pending request, or a tooltip shown, is withdrawn first; this one shows after the delay unless the pointer leaves.</summary>
    public void RequestTooltip(string keyLang, SceneObject goAssociated, TooltipPosition tp, Func<string>? liveText = null)
    {
        HideTooltip();
        _currentKeyLang = keyLang;
        _tooltipPosition = tp;
        _goAssociated = goAssociated;
        _liveText = liveText;
        _openRequest = true;
        Invoke(_show, _tooltipTimeApparition);
    }

    public void HideTooltip()
    {
        if (_openRequest)
        {
            CancelInvoke(_show);
            _openRequest = false;
        }
        if (!_tooltipDisplayed)
            return;
        _tooltipDisplayed = false;
        if (_tooltipText is not null)
            _tooltipText.text = "";
        _tooltipPanel?.sceneObject.SetActive(false);
    }

    public void ShowTooltip()
    {
        _openRequest = false;
        if (_tooltipPanel is null || _tooltipText is null || _goAssociated is not { activeInHierarchy: true })
            return;
        _tooltipText.text = _liveText?.Invoke() ?? translate(_currentKeyLang);
        Place(_tooltipPanel);
        _tooltipPanel.sceneObject.SetActive(true);
        _tooltipDisplayed = true;
    }

    /// <summary>A live text follows the pointer while it is shown.</summary>
    protected override void LateUpdate()
    {
        if (_tooltipDisplayed && _liveText is not null && _tooltipText is not null && _tooltipPanel is not null)
        {
            _tooltipText.text = _liveText();
            Place(_tooltipPanel);
        }
    }

    /// <summary>Beside the element, on its side, in the panel canvas's units.</summary>
    private void Place(RectTransform panel)
    {
        if (_goAssociated?.GetComponent<RectTransform>() is not { } element)
            return;
        float scale = panel.canvas?.scale ?? 1f;
        Rect r = element.screenRect;
        Rect canvasRect = new(r.x / scale, r.y / scale, r.width / scale, r.height / scale);
        float m = _margin;
        (panel.pivot, Vector2 position) = _tooltipPosition switch
        {
            TooltipPosition.LEFT => (new Vector2(1f, 0.5f), new Vector2(canvasRect.x - m, canvasRect.y + canvasRect.height / 2f)),
            TooltipPosition.TOP => (new Vector2(0.5f, 0f), new Vector2(canvasRect.x + canvasRect.width / 2f, canvasRect.y + canvasRect.height + m)),
            TooltipPosition.RIGHT => (new Vector2(0f, 0.5f), new Vector2(canvasRect.x + canvasRect.width + m, canvasRect.y + canvasRect.height / 2f)),
            _ => (new Vector2(0.5f, 1f), new Vector2(canvasRect.x + canvasRect.width / 2f, canvasRect.y - m)),
        };
        // A text about the point under the pointer stands above or below that point.
        if (_liveText is not null && _tooltipPosition is TooltipPosition.TOP or TooltipPosition.BOTTOM)
            position.X = Input.mousePosition.X / scale;
        panel.anchorMin = panel.anchorMax = Vector2.Zero;
        panel.anchoredPosition = position;
    }
}
