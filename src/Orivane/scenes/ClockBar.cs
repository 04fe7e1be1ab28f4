/*
 * Builds the clock bar once and returns the ClockControls holding its buttons, speed label,
 * timeline and clock, through which the caller reaches them. Build stretches a panel along the
 * bottom of the canvas and gives it a horizontal layout, so the order in which children are
 * created is their order from left to right. Small helpers make the parts and record the wanted
 * sizes in layout elements, where the timeline alone has a flexible width and takes the space left
 * over. The pause and live buttons are built inactive and wait for other code to show them.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.UI;
using Orivane.Timeline;

namespace Orivane.Scenes;

/// <summary>
/// The race clock's bar along the bottom of the player's interface, left to right: play or pause, slower, the
/// speed, faster, the timeline, the live marker (live races only) and the clock display (race time over the UTC
/// date of that moment).
/// </summary>
public static class ClockBar
{
    private const float Margin = 16f;

    /// <summary>The bar's upper edge, in canvas units from the bottom of the window.</summary>
    public const float Top = Margin + Height;
    /// <summary>
    /// Less the padding of 12 above and below, 44 remains for the row: exactly the clock display's
    /// height, and 2 more than the play button's.
    /// </summary>
    private const float Height = 68f;
    private const int PanelRadius = 14;
    private const float PlaySize = 42f;
    private const float SpeedButtonSize = 30f;
    /// <summary>
    /// Fixed, so that a longer or shorter speed text does not push the buttons and the timeline
    /// about.
    /// </summary>
    private const float SpeedLabelWidth = 74f;
    private const float TimelineHeight = 28f;
    private const float TrackHeight = 6f;
    /// <summary>
    /// Half of it, 8, is also the inset at both ends of the timeline, so a change here moves the
    /// fill and the handle's travel together.
    /// </summary>
    private const float HandleSize = 16f;
    private const float DisplayWidth = 270f;
    private const float LiveWidth = 74f;
    private const float LiveHeight = 28f;

    private static readonly Color PanelColor = new(0.05f, 0.08f, 0.13f, 0.94f);
    private static readonly Color AccentColor = new(0.33f, 0.74f, 1f);
    private static readonly Color ButtonColor = new(1f, 1f, 1f, 0.12f);
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.16f);
    private static readonly Color UnitColor = new(1f, 1f, 1f, 0.55f);
    private static readonly Color DateColor = new(1f, 1f, 1f, 0.68f);
    private static readonly Color PlayGlyphColor = new(0.03f, 0.06f, 0.1f);

    /// <summary>
    /// The language is passed on to the clock element; the tooltips and the live label carry
    /// language keys instead.
    /// </summary>
    public static ClockControls Build(SceneObject canvas, string language)
    {
        var bar = ShapeTextures.MakeRounded(UIFactory.CreateImage("ClockBar", canvas, PanelColor), PanelRadius);
        var rect = bar.rectTransform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.offsetMin = new Vector2(Margin, Margin);
        // Both anchors lie on the canvas's bottom edge, so the vertical offsets count from there:
        // the bar runs from 16 to 84 above it and keeps 16 free on either side.
        rect.offsetMax = new Vector2(-Margin, Margin + Height);
        var row = bar.sceneObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(14f, 18f, 12f, 12f);
        row.spacing = 10f;
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;

        var controls = bar.sceneObject.AddComponent<ClockControls>();
        controls.playButton = RoundButton("PlayButton", bar.sceneObject, "\u25B6", PlaySize, AccentColor, PlayGlyphColor, 18);
        // The triangle's weight sits left of its box: nudge it to look centred.
        controls.playButton.transform.Find("Text")!.sceneObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(2f, 0f);
        controls.pauseButton = RoundButton("PauseButton", bar.sceneObject, "\u275A\u275A", PlaySize, AccentColor, PlayGlyphColor, 13);
        // Pause follows play in the row and has the same size, so showing one in place of the
        // other leaves the rest where it was.
        controls.pauseButton.sceneObject.SetActive(false);
        // The row's spacing applies on both sides of a gap: 10 + 4 + 10 puts 24 before the slower
        // button, against 10 between it and the speed label.
        Gap(bar.sceneObject, 4f);
        controls.slowerButton = RoundButton("SlowerButton", bar.sceneObject, "\u2013", SpeedButtonSize, ButtonColor, Color.white, 20);
        controls.speedLabel = UIFactory.CreateText("SpeedLabel", bar.sceneObject, "", 15, TextAnchor.MiddleCenter);
        controls.speedLabel.bold = true;
        controls.speedLabel.wrap = false;
        Size(controls.speedLabel, SpeedLabelWidth, 24f);
        controls.fasterButton = RoundButton("FasterButton", bar.sceneObject, "+", SpeedButtonSize, ButtonColor, Color.white, 20);
        foreach (var (button, key) in new[] { (controls.playButton, "tip_play"), (controls.pauseButton, "tip_pause"),
                     (controls.slowerButton, "tip_slower"), (controls.fasterButton, "tip_faster") })
            UITooltip.Add(button.sceneObject, key, TooltipPosition.TOP);
        Gap(bar.sceneObject, 6f);
        controls.timeline = Timeline(bar.sceneObject);
        Gap(bar.sceneObject, 6f);
        controls.liveButton = LiveButton(bar.sceneObject);
        controls.clockelement = Display(bar.sceneObject, language);
        return controls;
    }

    /// <summary>A thin rounded track with a round handle; the whole bar height takes the pointer.</summary>
    private static Slider Timeline(SceneObject parent)
    {
        // The factory's slider is restyled here. The lookups below rely on its children's names,
        // "Background" and "Fill Area", and end in a null reference if one is missing.
        var slider = UIFactory.CreateSlider("Timeline", parent);
        var element = slider.sceneObject.AddComponent<LayoutElement>();
        element.flexibleWidth = 1f;
        element.preferredHeight = TimelineHeight;
        // An invisible surface, so a press near the thin track still lands on the slider.
        slider.sceneObject.AddComponent<Image>().color = Color.clear;

        var track = slider.transform.Find("Background")!.sceneObject.GetComponent<Image>()!;
        Band(ShapeTextures.MakeRounded(track, (int)(TrackHeight / 2f)).rectTransform, TrackHeight);
        track.color = TrackColor;
        // Leaves the pointer to the invisible image on the slider, which covers the full height
        // and not just these 6 units.
        track.raycastTarget = false;

        var fillArea = slider.transform.Find("Fill Area")!.sceneObject.GetComponent<RectTransform>()!;
        Band(fillArea, TrackHeight);
        // Band sets the horizontal offsets to 0, so the insets must come after it; a later call
        // would wipe them out. With a handle of 16 the area runs from 8 to the width less 8.
        fillArea.offsetMin = fillArea.offsetMin with { X = HandleSize / 2f };
        fillArea.offsetMax = fillArea.offsetMax with { X = -HandleSize / 2f };
        var fill = ShapeTextures.MakeRounded(slider.fillRect!.sceneObject.GetComponent<Image>()!, (int)(TrackHeight / 2f));
        fill.color = AccentColor;
        // The fill ends under the handle's centre; it starts where the track does.
        fill.rectTransform.offsetMin = new Vector2(-HandleSize / 2f, 0f);

        var handleArea = slider.handleRect!.transform.parent!.sceneObject.GetComponent<RectTransform>()!;
        // The same inset as the fill's: at either end the handle's centre stops 8 short of the
        // slider's edge, so the handle does not hang over it.
        handleArea.offsetMin = handleArea.offsetMin with { X = HandleSize / 2f };
        handleArea.offsetMax = handleArea.offsetMax with { X = -HandleSize / 2f };
        var handle = ShapeTextures.MakeRounded(slider.handleRect.sceneObject.GetComponent<Image>()!, (int)(HandleSize / 2f));
        handle.color = Color.white;
        // The height counts relative to the span of the anchors: over the slider's 28, 16 - 28 =
        // -12 leaves 16, as high as the handle is wide.
        slider.handleRect.sizeDelta = new Vector2(HandleSize, HandleSize - TimelineHeight);

        slider.sceneObject.AddComponent<TimelineSlide>();
        slider.sceneObject.AddComponent<TimelineCalendar>().track = slider.GetComponent<RectTransform>();
        UITooltip.Add(slider.sceneObject, "tip_timeline", TooltipPosition.TOP);
        slider.sceneObject.AddComponent<TimelineHover>();
        return slider;
    }

    /// <summary>
    /// "● LIVE": lit while the clock follows the race in real time; from a replay position a click goes back there.
    /// Its text is the language table's "live".
    /// </summary>
    private static Button LiveButton(SceneObject parent)
    {
        var button = UIFactory.CreateButton("LiveButton", parent, "Live");
        // A white image lets the state colours set next show as given when they tint it; the round
        // buttons put their colour on the image instead.
        ShapeTextures.MakeRounded(button.GetComponent<Image>()!, (int)(LiveHeight / 2f)).color = Color.white;
        button.colors = new ColorBlock(ButtonColor, ButtonColor.WithAlpha(0.24f), ButtonColor.WithAlpha(0.32f), ClockControls.LiveColor);
        var label = button.transform.Find("Text")!.sceneObject.GetComponent<Text>()!;
        // The lookup of "Text" has to come before this rename. The name becomes the key by which
        // the tagged label is translated.
        label.sceneObject.name = "live";
        label.sceneObject.tag = "StaticLanguage";
        label.fontSize = 13;
        label.bold = true;
        label.wrap = false;
        Size(button, LiveWidth, LiveHeight);
        UITooltip.Add(button.sceneObject, "tip_live", TooltipPosition.TOP);
        button.sceneObject.SetActive(false);
        return button;
    }

    /// <summary>Race time in four fields with their units, and below it the UTC date of that moment.</summary>
    private static ClockElement Display(SceneObject parent, string language)
    {
        var display = UIFactory.CreateRect("ClockDisplay", parent);
        // The height holds 24 for the fields, 2 of spacing and 16 for the date, with 2 to spare.
        Size(display, DisplayWidth, 44f);
        var column = display.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.MiddleRight;
        column.spacing = 2f;
        column.childForceExpandHeight = false;

        var fields = UIFactory.CreateRect("ClockFields", display.sceneObject);
        Size(fields, DisplayWidth, 24f);
        var row = fields.sceneObject.AddComponent<HorizontalLayoutGroup>();
        // Aligned right within a fixed width, so that a growing day count extends to the left and
        // does not resize the timeline.
        row.childAlignment = TextAnchor.LowerRight;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        row.spacing = 1f;

        var clock = display.sceneObject.AddComponent<ClockElement>();
        clock.language = language;
        clock.Day = Field("Day", fields.sceneObject, "0");
        // The day's unit is handed to the clock element with its number; the units of hours,
        // minutes and seconds are not kept and stay as built.
        clock.DayUnit = Unit(fields.sceneObject, "d");
        clock.Hour = Field("Hour", fields.sceneObject, "00");
        Unit(fields.sceneObject, "h");
        clock.Minute = Field("Minute", fields.sceneObject, "00");
        Unit(fields.sceneObject, "m");
        clock.Second = Field("Second", fields.sceneObject, "00");
        Unit(fields.sceneObject, "s");

        clock.Date = UIFactory.CreateText("ClockDate", display.sceneObject, "", 13, TextAnchor.MiddleRight);
        clock.Date.color = DateColor;
        clock.Date.wrap = false;
        Size(clock.Date, DisplayWidth, 16f);
        return clock;
    }

    /// <summary>
    /// Sets a height but no width, so the row goes by the width of the text itself.
    /// </summary>
    private static Text Field(string name, SceneObject parent, string text)
    {
        var field = UIFactory.CreateText(name, parent, text, 20, TextAnchor.LowerRight);
        field.bold = true;
        field.wrap = false;
        field.sceneObject.AddComponent<LayoutElement>().preferredHeight = 24f;
        return field;
    }

    /// <summary>
    /// The trailing space parts the unit from the next number, as the row's spacing is just 1. The
    /// box is 20 high against the number's 24, and the row's lower alignment sets both on one
    /// bottom line.
    /// </summary>
    private static Text Unit(SceneObject parent, string unit)
    {
        var text = UIFactory.CreateText(unit + "Unit", parent, unit + " ", 13, TextAnchor.LowerLeft);
        text.color = UnitColor;
        text.wrap = false;
        text.sceneObject.AddComponent<LayoutElement>().preferredHeight = 20f;
        return text;
    }

    /// <summary>
    /// A corner radius of half the size turns the square into a circle: 42 gives 21 and 30 gives
    /// 15.
    /// </summary>
    private static Button RoundButton(string name, SceneObject parent, string glyph, float size, Color color, Color glyphColor, int glyphSize)
    {
        var button = UIFactory.CreateButton(name, parent, glyph);
        ShapeTextures.MakeRounded(button.GetComponent<Image>()!, (int)(size / 2f)).color = color;
        var label = button.transform.Find("Text")!.sceneObject.GetComponent<Text>()!;
        label.fontSize = glyphSize;
        label.color = glyphColor;
        label.wrap = false;
        Size(button, size, size);
        return button;
    }

    private static void Gap(SceneObject parent, float width) => Size(UIFactory.CreateRect("Gap", parent), width, 1f);

    /// <summary>
    /// Adds a new layout element at each call, so call it once per element. The timeline, which has
    /// to grow, sets up its own.
    /// </summary>
    private static void Size(Component element, float width, float height)
    {
        var layout = element.sceneObject.AddComponent<LayoutElement>();
        layout.preferredWidth = width;
        layout.preferredHeight = height;
        layout.flexibleWidth = 0f; // only the timeline grows
    }

    /// <summary>A horizontal band of the given height across the middle of the parent.</summary>
    private static void Band(RectTransform rect, float height)
    {
        // The anchors span the parent's width but meet at mid-height, so in sizeDelta the 0 means
        // full width while the height is absolute.
        rect.anchorMin = new Vector2(0f, 0.5f);
        rect.anchorMax = new Vector2(1f, 0.5f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(0f, height);
    }
}
