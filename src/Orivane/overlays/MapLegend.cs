using System.Numerics;
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Overlays;

/// <summary>
/// The key to the map's lines: each course line of the configuration drawn as it is on the map (solid, dashed or
/// dotted, in its colour) with its name, then the ghosts, the reference runs replayed on the race clock, with the
/// dashes of their tracks. Names that are keys of the language table read in the interface language.
/// </summary>
public sealed class MapLegend : Component
{
    public const float Width = 190f;
    private const float RowHeight = 16f;
    private const float Inset = 10f;
    private const float SampleWidth = 26f;

    private static readonly Color PanelColour = new(0.05f, 0.08f, 0.13f, 0.86f);
    private static readonly Color CaptionColour = new(1f, 1f, 1f, 0.6f);

    public static MapLegend? Instance;

    public RectTransform? panel;

    /// <summary>
    /// Canvas units above the window's bottom the key stays clear of (the clock bar): in a window too low for it
    /// under the switches, it is hidden rather than drawn over the bar.
    /// </summary>
    public float floor;

    private bool _hasRows;

    private readonly List<(string name, Color colour, int type)> _lines = [];
    private readonly List<(string name, Color colour)> _ghosts = [];
    private readonly List<(Text text, string key)> _texts = [];
    private string _language = "";

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>The course lines: name, colour and type (0 solid, 1 dashed, 2 dotted), replacing those held.</summary>
    public void SetLines(IEnumerable<(string name, Color colour, int type)> lines)
    {
        _lines.Clear();
        _lines.AddRange(lines);
        Rebuild();
    }

    /// <summary>The ghosts: short name and colour, replacing those held.</summary>
    public void SetGhosts(IEnumerable<(string name, Color colour)> ghosts)
    {
        _ghosts.Clear();
        _ghosts.AddRange(ghosts);
        Rebuild();
    }

    public IReadOnlyList<string> Captions => [.. _texts.Select(t => t.text.text)];

    protected override void LateUpdate()
    {
        if (LanguageManager.Instance is { } languages && languages.ActiveLanguage != _language)
            Translate();
        ShowWhereItFits();
    }

    private void ShowWhereItFits()
    {
        if (panel is null)
            return;
        bool shown = _hasRows && panel.canvasRect.yMin >= floor;
        if (panel.sceneObject.activeSelf != shown)
            panel.sceneObject.SetActive(shown);
    }

    private void Translate()
    {
        _language = LanguageManager.Instance?.ActiveLanguage ?? "";
        foreach ((Text text, string key) in _texts)
            text.text = LanguageManager.Instance?.GetElement(key) is { Length: > 0 } translated ? translated : key;
    }

    private void Rebuild()
    {
        if (panel is null)
            return;
        Transform content = panel.sceneObject.transform;
        for (int i = content.childCount - 1; i >= 0; i--)
            SceneObject.Destroy(content.GetChild(i).sceneObject);
        _texts.Clear();
        float y = -Inset;
        Caption("legend_title", ref y, 12, bold: true);
        foreach ((string name, Color colour, int type) in _lines)
            Row(name, colour, type, ref y);
        if (_ghosts.Count > 0)
        {
            Caption("legend_ghosts", ref y, 10, bold: false);
            foreach ((string name, Color colour) in _ghosts)
                Row(name, colour, 1, ref y);
        }
        panel.sizeDelta = new Vector2(Width, Inset - y);
        _hasRows = _lines.Count + _ghosts.Count > 0;
        ShowWhereItFits();
        Translate();
    }

    private void Caption(string key, ref float y, int fontSize, bool bold)
    {
        Text text = Label(key, new Vector2(Inset, y), Width - 2f * Inset, fontSize);
        text.bold = bold;
        if (!bold)
            text.color = CaptionColour;
        _texts.Add((text, key));
        y -= RowHeight + 2f;
    }

    private void Row(string name, Color colour, int type, ref float y)
    {
        Sample(colour, type, new Vector2(Inset, y - RowHeight / 2f));
        _texts.Add((Label(name, new Vector2(Inset + SampleWidth + 8f, y), Width - 2f * Inset - SampleWidth - 8f, 11), name));
        y -= RowHeight;
    }

    /// <summary>A short stretch of line, its middle at <paramref name="left"/>: dashes three widths long, dots one width apart.</summary>
    private void Sample(Color colour, int type, Vector2 left)
    {
        const float thickness = 2.5f;
        (float piece, float period) = type switch
        {
            1 => (6f, 10f),
            2 => (thickness, 2f * thickness),
            _ => (SampleWidth, SampleWidth),
        };
        for (float x = 0f; x + piece <= SampleWidth + 0.01f; x += period)
        {
            Image mark = UIFactory.CreateImage("Mark", panel!.sceneObject, colour.WithAlpha(1f));
            mark.raycastTarget = false;
            Pin(mark.rectTransform, left + new Vector2(x, -thickness / 2f), new Vector2(piece, thickness));
        }
    }

    private Text Label(string name, Vector2 topLeft, float width, int fontSize)
    {
        Text text = UIFactory.CreateText(name, panel!.sceneObject, name, fontSize, TextAnchor.MiddleLeft);
        text.wrap = false;
        text.overflow = TextOverflow.Ellipsis;
        Pin(text.rectTransform, topLeft - new Vector2(0f, RowHeight), new Vector2(width, RowHeight));
        return text;
    }

    /// <summary>Pins an element by its bottom-left corner, measured from the panel's top-left.</summary>
    private static void Pin(RectTransform rect, Vector2 bottomLeft, Vector2 size)
    {
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = bottomLeft;
        rect.sizeDelta = size;
    }

    /// <summary>
    /// The panel, hidden until there is something to explain, its top-right corner at <paramref name="topRight"/>
    /// from the canvas's. The legend itself sits on an empty holder that stays active, so that it is found at once.
    /// </summary>
    public static MapLegend Build(SceneObject canvas, Vector2 topRight)
    {
        RectTransform holder = UIFactory.CreateRect("MapLegend", canvas);
        holder.Stretch();
        Image background = ShapeTextures.MakeRounded(UIFactory.CreateImage("LegendPanel", holder.sceneObject, PanelColour), 8);
        background.raycastTarget = false;
        RectTransform rect = background.rectTransform;
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.One;
        rect.anchoredPosition = topRight;
        rect.sizeDelta = new Vector2(Width, 0f);
        background.sceneObject.SetActive(false);
        var legend = holder.sceneObject.AddComponent<MapLegend>();
        legend.panel = rect;
        return legend;
    }
}
