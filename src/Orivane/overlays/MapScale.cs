using System.Globalization;
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Shell;
using Orivane.UI;

namespace Orivane.Overlays;

/// <summary>
/// The chart plotter's corner: a scale bar of a round distance, true at the middle of the view, and the position
/// under the pointer in degrees and minutes. Where the middle of the view misses the globe there is no scale to
/// give; off the map (over the interface, or past the globe's limb) the position line is empty.
/// </summary>
public sealed class MapScale : Component
{
    /// <summary>Longest the bar may grow, canvas units; it shows the largest 1, 2 or 5 × 10ⁿ nm that fits.</summary>
    public const float MaxBarLength = 140f;

    private static readonly Color PanelColour = new(0.05f, 0.08f, 0.13f, 0.86f);
    private static readonly Color SecondaryColour = new(1f, 1f, 1f, 0.72f);

    public MapManager? maps;
    public Canvas? canvas;
    public RectTransform? bar;
    public Text? barLabel;
    public LatLongUIText? pointer;

    public Text? position => pointer?.LatLongText;

    /// <summary>The distance the bar shows, nautical miles; 0 while there is no scale.</summary>
    public float barMiles { get; private set; }

    private string _language = "";

    protected override void Start()
    {
        if (maps is not null)
            maps.camerasMoved += Refresh;
    }

    protected override void OnDestroy()
    {
        if (maps is not null)
            maps.camerasMoved -= Refresh;
    }

    private void Refresh()
    {
        if (maps?.CurrentMap is not { } map || canvas is null)
            return;
        LanguageManager? languages = LanguageManager.Instance;
        string language = languages?.ActiveLanguage ?? "";
        CultureInfo culture = languages?.Culture ?? CultureInfo.InvariantCulture;
        string suffix = languages?.GetElement("distance_suffix") ?? "nm";

        float canvasScale = canvas.scale;
        float miles = MilesPerPixel(map) * MaxBarLength * canvasScale;
        float shown = RoundDown(miles);
        if (shown != barMiles || language != _language)
        {
            barMiles = shown;
            if (barLabel is not null)
                barLabel.text = shown > 0f ? shown.ToString("#,0.#", culture) + " " + suffix : "";
        }
        if (bar is not null)
            bar.sizeDelta = new Vector2(miles > 0f ? MaxBarLength * shown / miles : 0f, bar.sizeDelta.Y);

        if (pointer is not null)
        {
            if (language != _language)
            {
                string separator = culture.NumberFormat.NumberDecimalSeparator;
                pointer.format = p => p.ToDegreesMinutes(separator);
            }
            pointer.Refresh(force: language != _language);
        }
        _language = language;
    }

    /// <summary>Nautical miles per pixel across the middle of the view; 0 where it misses the map.</summary>
    private static float MilesPerPixel(GenericMap map)
    {
        const float Half = 50f;
        Vector2 middle = new(Screen.width / 2f, Screen.height / 2f);
        if (map.ScreenToLatLong(middle - new Vector2(Half, 0f)) is not { } west || map.ScreenToLatLong(middle + new Vector2(Half, 0f)) is not { } east)
            return 0f;
        return west.DistanceTo(east) / 1000f * Geo.Geo.KmToMiles / (2f * Half);
    }

    /// <summary>The largest 1, 2 or 5 × 10ⁿ not above <paramref name="miles"/>; 0 for none.</summary>
    public static float RoundDown(float miles)
    {
        if (!(miles > 0f) || !float.IsFinite(miles))
            return 0f;
        float decade = MathF.Pow(10f, MathF.Floor(MathF.Log10(miles)));
        float leading = miles / decade;
        return decade * (leading >= 5f ? 5f : leading >= 2f ? 2f : 1f);
    }

    /// <summary>
    /// The panel, pinned by its bottom-left corner at <paramref name="corner"/> canvas units from the canvas's
    /// bottom-left: the position line over the bar and its distance.
    /// </summary>
    public static MapScale Build(Canvas canvas, MapManager maps, Vector2 corner)
    {
        Image panel = ShapeTextures.MakeRounded(UIFactory.CreateImage("MapScale", canvas.sceneObject, PanelColour), 8);
        panel.raycastTarget = false;
        RectTransform rect = panel.rectTransform;
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = corner;
        rect.sizeDelta = new Vector2(MaxBarLength + 24f, 46f);

        var scale = panel.sceneObject.AddComponent<MapScale>();
        scale.maps = maps;
        scale.canvas = canvas;
        Text position = Label("Position", panel.sceneObject, new Vector2(12f, 25f), new Vector2(MaxBarLength, 16f), 12, Color.white);
        scale.pointer = position.sceneObject.AddComponent<LatLongUIText>();
        scale.pointer.LatLongText = position;
        scale.pointer.screenToLatLong = at => maps.CurrentMap?.ScreenToLatLong(at);
        scale.barLabel = Label("Distance", panel.sceneObject, new Vector2(12f, 11f), new Vector2(MaxBarLength, 13f), 11, SecondaryColour);

        Image line = UIFactory.CreateImage("Bar", panel.sceneObject, Color.white);
        line.raycastTarget = false;
        scale.bar = Pin(line.rectTransform, new Vector2(12f, 6f), new Vector2(MaxBarLength, 2f));
        foreach (float x in (ReadOnlySpan<float>)[0f, 1f])
        {
            Image tick = UIFactory.CreateImage("Tick", line.sceneObject, Color.white);
            tick.raycastTarget = false;
            RectTransform t = tick.rectTransform;
            t.anchorMin = t.anchorMax = new Vector2(x, 0f);
            t.pivot = new Vector2(x, 0f);
            t.anchoredPosition = Vector2.Zero;
            t.sizeDelta = new Vector2(2f, 6f);
        }
        return scale;
    }

    private static Text Label(string name, SceneObject parent, Vector2 position, Vector2 size, int fontSize, Color colour)
    {
        Text text = UIFactory.CreateText(name, parent, "", fontSize, TextAnchor.MiddleLeft);
        text.wrap = false;
        text.color = colour;
        Pin(text.rectTransform, position, size);
        return text;
    }

    private static RectTransform Pin(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }
}
