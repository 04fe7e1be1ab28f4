using System.Globalization;
using System.Numerics;
using Orivane.Engine;
using Orivane.UI;
using Orivane.Timeline;

namespace Orivane.Overlays.Wind;

/// <summary>
/// The wind layer's controls on the interface canvas: the panel at the bottom right with the colour scale in
/// knots, the forecast offset slider ("+6H") with the forecast's UTC date under it, and the read-out shown above
/// the pointer. Titles are named after their language keys so the language manager translates them.
/// </summary>
public static class WindInterface
{
    public const string PanelName = "WindPanel";

    /// <summary>The slider reaches two days ahead, the span of the forecast files loaded.</summary>
    public const int ForecastSteps = 16;

    private const string StaticTag = "StaticLanguage";
    /// <summary>The legend's width: panels beside it keep clear of it.</summary>
    public const float Width = 300f;

    private static readonly Vector2 PanelSize = new(Width, 118f);
    private static readonly Vector2 PanelMargin = new(16f, 84f);
    private static readonly Color PanelColor = new(0.05f, 0.08f, 0.13f, 0.94f);
    private static readonly Color TickColor = new(1f, 1f, 1f, 0.78f);
    private const float BarWidth = 268f;
    private const float BarHeight = 10f;
    private const float Inset = 16f;

    /// <summary>Builds the panel and the read-out under <paramref name="canvasRoot"/> and hands them to <paramref name="wind"/>.</summary>
    public static SceneObject Build(SceneObject canvasRoot, WindManager wind)
    {
        Image panel = UIFactory.CreateImage(PanelName, canvasRoot, PanelColor);
        RectTransform rect = panel.rectTransform;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 0f);
        rect.sizeDelta = PanelSize;
        rect.anchoredPosition = new Vector2(-PanelMargin.X, PanelMargin.Y);

        Text title = Place(UIFactory.CreateText("wind_legend", panel.sceneObject, "Wind (kts)", 14), new Vector2(Inset, -8f), new Vector2(BarWidth, 18f));
        title.bold = true;
        title.sceneObject.tag = StaticTag;

        Image bar = UIFactory.CreateImage("WindScale", panel.sceneObject, Color.white);
        bar.sprite = ScaleTexture();
        bar.raycastTarget = false;
        Place(bar, new Vector2(Inset, -30f), new Vector2(BarWidth, BarHeight));
        foreach (int knots in WindColorScale.ticks)
        {
            float x = Inset + BarWidth * knots / WindColorScale.maxKnots;
            Text tick = Place(UIFactory.CreateText("Tick" + knots.ToString(CultureInfo.InvariantCulture), panel.sceneObject,
                knots.ToString(CultureInfo.InvariantCulture), 11, TextAnchor.UpperCenter), new Vector2(x - 15f, -42f), new Vector2(30f, 14f));
            tick.color = TickColor;
        }

        Text label = Place(UIFactory.CreateText("wind_forecast", panel.sceneObject, "Forecast", 13), new Vector2(Inset, -70f), new Vector2(80f, 22f));
        label.sceneObject.tag = StaticTag;
        Slider slider = Place(UIFactory.CreateSlider("WindForecastSlider", panel.sceneObject), new Vector2(Inset + 84f, -72f), new Vector2(136f, 18f));
        slider.minValue = 0f;
        slider.maxValue = ForecastSteps;
        slider.wholeNumbers = true;
        UITooltip.Add(slider.sceneObject, "tip_wind_forecast", TooltipPosition.BOTTOM);
        Text offset = Place(UIFactory.CreateText("WindForecastValue", panel.sceneObject, "+0H", 13, TextAnchor.MiddleRight), new Vector2(Inset + 224f, -70f), new Vector2(44f, 22f));
        UpdateValue value = offset.sceneObject.AddComponent<UpdateValue>();
        value.text = offset;
        slider.onValueChanged.AddListener(value.UpdateForcast);
        wind.previsionSlider = slider;
        Text date = Place(UIFactory.CreateText("WindForecastDate", panel.sceneObject, "", 11, TextAnchor.MiddleRight), new Vector2(Inset, -94f), new Vector2(BarWidth, 16f));
        date.color = TickColor;
        wind.forecastDate = date;

        wind.windBox = BuildReadout(canvasRoot, out Text info);
        wind.windInfo = info;
        return panel.sceneObject;
    }

    private static RectTransform BuildReadout(SceneObject canvasRoot, out Text info)
    {
        Image box = UIFactory.CreateImage("WindBox", canvasRoot, PanelColor);
        box.raycastTarget = false;
        RectTransform rect = box.rectTransform;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(132f, 24f);
        info = UIFactory.CreateText("WindInfo", box.sceneObject, "", 13, TextAnchor.MiddleCenter);
        info.rectTransform.Stretch();
        box.sceneObject.SetActive(false);
        return rect;
    }

    /// <summary>The colour scale from 0 to its last stop, left to right, for the legend's bar.</summary>
    private static Texture2D ScaleTexture()
    {
        const int Width = 128;
        var texture = new Texture2D(Width, 1) { name = "Wind scale", filterMode = FilterMode.Bilinear };
        for (int x = 0; x < Width; x++)
            texture.SetPixel(x, 0, WindColorScale.Evaluate(WindColorScale.maxKnots * x / (Width - 1)).ToColor32());
        texture.Apply();
        return texture;
    }

    /// <summary>Pins an element by its top-left corner, <paramref name="topLeft"/> from the panel's top-left.</summary>
    private static T Place<T>(T element, Vector2 topLeft, Vector2 size) where T : Component
    {
        RectTransform rect = element.sceneObject.GetComponent<RectTransform>() ?? element.sceneObject.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = size;
        rect.anchoredPosition = topLeft;
        return element;
    }
}
