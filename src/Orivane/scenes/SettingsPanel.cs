/*
 * Builds the settings panel from four calls to Row, which lay out the choice buttons and register
 * each button's image with a test of whether its value is the current one. A click only passes the
 * new value to the units or wind manager; it never recolours a button. The Choices component on
 * the panel reruns those tests in LateUpdate and sets the colours from the answers, so the
 * managers hold the state and the panel keeps no copy.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Overlays.Wind;
using Orivane.Shell;
using Orivane.UI;

namespace Orivane.Scenes;

/// <summary>
/// The small settings panel beside the layer switches: one row of choices each for the speed unit, the distance unit,
/// the zone of the times shown and whether the wind arrows move smoothly in time. A choice goes to the live manager
/// (a rebuilt scene's copy gives way to it), applies at once everywhere and is remembered.
/// </summary>
public static class SettingsPanel
{
    private const float Width = 300f;
    /// <summary>
    /// Must equal the number of Row calls in Build, since the panel's height is computed from it
    /// and not from the rows added.
    /// </summary>
    private const int Rows = 4;
    private const float RowHeight = 30f;
    private const float CaptionWidth = 84f;
    /// <summary>
    /// Marks a text for the language manager, which looks it up by the object's name.
    /// </summary>
    private const string StaticTag = "StaticLanguage";

    private static readonly Color PanelColor = new(0.05f, 0.08f, 0.13f, 0.86f);
    private static readonly Color ChoiceOff = new(1f, 1f, 1f, 0.08f);
    private static readonly Color ChoiceOn = new(0.2f, 0.55f, 0.86f, 0.95f);

    /// <summary>The panel at the top right, left of the switches' column; hidden until its switch shows it.</summary>
    public static SceneObject Build(SceneObject canvas, Vector2 topRightOffset)
    {
        var panel = ShapeTextures.MakeRounded(UIFactory.CreateImage("SettingsPanel", canvas, PanelColor), 12);
        var rect = panel.rectTransform;
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.One;
        rect.anchoredPosition = topRightOffset;
        // Four rows give 4 × 38 + 12 = 164: 120 of rows, three gaps of 8 and 20 of vertical
        // padding. A change to the spacing or padding below has to be carried into this sum.
        rect.sizeDelta = new Vector2(Width, Rows * (RowHeight + 8f) + 12f);
        var column = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(12f, 12f, 10f, 10f);
        column.spacing = 8f;
        column.childForceExpandHeight = false;

        // Added before the rows because each Row call appends its options to this component's
        // list.
        var choices = panel.sceneObject.AddComponent<Choices>();
        // The lambdas look up the manager at each click instead of capturing it now, so they reach
        // whichever instance is live then; with none, the click does nothing.
        Row(panel.sceneObject, choices, "settings_speed",
        [
            ("speed_suffix", () => UnitsManager.Instance?.SetSpeed(SpeedUnit.Knots), () => Units.Speed == SpeedUnit.Knots),
            ("speed_suffix_kmh", () => UnitsManager.Instance?.SetSpeed(SpeedUnit.KilometresPerHour), () => Units.Speed == SpeedUnit.KilometresPerHour),
            ("speed_suffix_ms", () => UnitsManager.Instance?.SetSpeed(SpeedUnit.MetresPerSecond), () => Units.Speed == SpeedUnit.MetresPerSecond),
        ]);
        Row(panel.sceneObject, choices, "settings_distance",
        [
            ("distance_suffix", () => UnitsManager.Instance?.SetDistance(DistanceUnit.NauticalMiles), () => Units.Distance == DistanceUnit.NauticalMiles),
            ("distance_suffix_km", () => UnitsManager.Instance?.SetDistance(DistanceUnit.Kilometres), () => Units.Distance == DistanceUnit.Kilometres),
        ]);
        Row(panel.sceneObject, choices, "settings_time",
        [
            ("settings_utc", () => UnitsManager.Instance?.SetZone(ClockZone.Utc), () => Units.Zone == ClockZone.Utc),
            ("settings_local", () => UnitsManager.Instance?.SetZone(ClockZone.Local), () => Units.Zone == ClockZone.Local),
        ]);
        // The two tests are exact opposites, so one choice is lit at a time; without a wind
        // manager that is the steps.
        Row(panel.sceneObject, choices, "settings_wind",
        [
            ("settings_wind_steps", () => SetBlend(false), () => !(WindManager.Instance?.BlendInTime ?? false)),
            ("settings_wind_blend", () => SetBlend(true), () => WindManager.Instance?.BlendInTime ?? false),
        ]);
        // Matches the false that the player scene gives the "layer_settings" switch as its
        // starting state.
        panel.sceneObject.SetActive(false);
        return panel.sceneObject;
    }

    private static void SetBlend(bool on)
    {
        if (WindManager.Instance is { } wind)
            wind.BlendInTime = on;
    }

    private static void Row(SceneObject panel, Choices choices, string captionKey,
        (string key, Action choose, Func<bool> isChosen)[] options)
    {
        var row = UIFactory.CreateRect("Row_" + captionKey, panel);
        row.sceneObject.AddComponent<LayoutElement>().preferredHeight = RowHeight;
        var caption = Label(captionKey, row.sceneObject, TextAnchor.MiddleLeft);
        caption.rectTransform.Stretch();
        // Set after Stretch, to pull the right edge in by 84 − 276 = −192 and leave that width to
        // the choices.
        caption.rectTransform.offsetMax = new Vector2(CaptionWidth - (Width - 24f), 0f);

        float inner = Width - 24f - CaptionWidth;
        // The choices share 192 equally: 64 each for three, 96 each for two. Each is drawn 4
        // narrower and shifted by 2, which leaves a gap of 4 between neighbours.
        float width = inner / options.Length;
        for (int i = 0; i < options.Length; i++)
        {
            var (key, choose, isChosen) = options[i];
            var choice = ShapeTextures.MakeRounded(UIFactory.CreateImage("Choice_" + key, row.sceneObject, ChoiceOff), 8);
            var place = choice.rectTransform;
            place.anchorMin = place.anchorMax = place.pivot = new Vector2(0f, 0.5f);
            place.anchoredPosition = new Vector2(CaptionWidth + i * width + 2f, 0f);
            place.sizeDelta = new Vector2(width - 4f, RowHeight - 4f);
            Label(key, choice.sceneObject, TextAnchor.MiddleCenter).rectTransform.Stretch();
            var button = choice.sceneObject.AddComponent<Button>();
            button.targetGraphic = choice;
            button.onClick.AddListener(choose);
            // Keyed by the row's caption, so the choices of a row share one tooltip.
            UITooltip.Add(choice.sceneObject, "tip_" + captionKey, TooltipPosition.TOP);
            choices.options.Add((choice, isChosen));
        }
    }

    /// <summary>A text retranslated from the language table's entry for <paramref name="key"/>.</summary>
    private static Text Label(string key, SceneObject parent, TextAnchor alignment)
    {
        // The key serves as both object name and first text, so it shows as is until a translation
        // replaces it.
        var text = UIFactory.CreateText(key, parent, key, 13, alignment);
        text.sceneObject.tag = StaticTag;
        text.wrap = false;
        text.overflow = TextOverflow.Ellipsis;
        // Lets the pointer through to the choice's image beneath, which carries the button.
        text.raycastTarget = false;
        return text;
    }

    /// <summary>Lights the chosen option of every row, whoever changed it.</summary>
    private sealed class Choices : Component
    {
        public readonly List<(Image image, Func<bool> isChosen)> options = [];

        protected override void LateUpdate()
        {
            foreach (var (image, isChosen) in options)
                image.color = isChosen() ? ChoiceOn : ChoiceOff;
        }
    }
}
