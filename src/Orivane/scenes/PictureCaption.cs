using System.Numerics;
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Overlays.Wind;
using Orivane.Shell;
using Orivane.Timeline;

namespace Orivane.Scenes;

/// <summary>
/// Saves a PNG of the window with a caption strip along its bottom: the race, the clock's UTC time, the selected
/// boat and, while the wind is shown, its colour scale. The strip is drawn on the saved frame only.
/// </summary>
public sealed class PictureCaption : Component, IScreenDrawable
{
    public const float StripHeight = 22f;

    private static readonly Color StripColour = new(0.03f, 0.05f, 0.09f, 0.94f);
    private static readonly Color TextColour = Color.white;
    private static readonly Color ScaleTextColour = new(1f, 1f, 1f, 0.7f);

    private bool _pending;
    private string? _path;
    private string? _written;

    /// <summary>Over every panel of the interface.</summary>
    public int drawOrder => 1000;

    protected override void OnEnable() => ScreenDrawables.Register(this);

    protected override void OnDisable() => ScreenDrawables.Unregister(this);

    /// <summary>Saves the next frame, with its caption, to <paramref name="path"/>; false when the window cannot.</summary>
    public bool Save(string path)
    {
        _pending = Screen.SaveScreenshot(path);
        _path = path;
        return _pending;
    }

    /// <summary>The frame after the saved one: say where the picture went.</summary>
    protected override void Update()
    {
        if (_written is null)
            return;
        ScreenNotice.ShowSaved(_written);
        _written = null;
    }

    public void SaveInPictures() => Save(SavedFiles.Picture());

    /// <summary>"ORIVANE 2016 · 2016/12/20 at 12:00pm UTC · Skipper — BOAT": what the strip says.</summary>
    public static string CaptionText()
    {
        string language = LanguageManager.Instance?.ActiveLanguage ?? "en";
        string text = SceneSettings.RaceTitle;
        if (TimeManager.instance is { raceTimes: { } race } clock)
            text += " · " + Units.DateText((long)(race.DateAt(clock.currentTime) - DateTime.UnixEpoch).TotalSeconds, language, withSeconds: false, inUtc: true);
        if (ActorManager.Instance?.GetSelectedActor() is { } boat)
            text += " · " + boat._json.name + " — " + boat._json.short_name;
        return text;
    }

    public void Draw(IPainter2D painter)
    {
        if (!_pending)
            return;
        _pending = false;
        _written = _path;
        float scale = Screen.dpi / 96f;
        float height = StripHeight * scale;
        float size = 12f * scale;
        painter.FillRect(new Rect(0f, 0f, Screen.width, height), StripColour);
        painter.DrawText(CaptionText(), new Vector2(12f * scale, (height - size) / 2f), size, TextColour, bold: true);
        if (WindManager.Instance is not { UpdateWind: true })
            return;
        // The wind's colour scale at the right end, as in its legend.
        float barWidth = 160f * scale, barHeight = 8f * scale;
        float right = Screen.width - 12f * scale;
        var bar = new Rect(right - barWidth, (height - barHeight) / 2f, barWidth, barHeight);
        const int Steps = 32;
        for (int i = 0; i < Steps; i++)
        {
            float knots = WindColorScale.maxKnots * (i + 0.5f) / Steps;
            painter.FillRect(new Rect(bar.x + bar.width * i / Steps, bar.y, bar.width / Steps + 1f, bar.height), WindColorScale.Evaluate(knots));
        }
        string legend = (LanguageManager.Instance?.GetElement("wind_legend") ?? "Wind (kts)") + "  0 – " + WindColorScale.maxKnots.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        float width = painter.MeasureText(legend, 11f * scale).X;
        painter.DrawText(legend, new Vector2(bar.x - width - 8f * scale, (height - 11f * scale) / 2f), 11f * scale, ScaleTextColour);
    }
}
