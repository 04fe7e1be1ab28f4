using System.Globalization;
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>
/// A short line of confirmation at the bottom centre of the window, over everything, in any scene; it goes by
/// itself after a few seconds, and a new one replaces it.
/// </summary>
public sealed class ScreenNotice : IScreenDrawable
{
    public const float ShownSeconds = 4f;
    private const float TextSize = 15f;
    private const float Padding = 10f;
    private const float BottomMargin = 96f;

    private static readonly Color Background = new(0.05f, 0.08f, 0.13f, 0.94f);
    private static readonly ScreenNotice Instance = new();

    private string _text = "";
    private float _until;

    /// <summary>The text shown now, or null.</summary>
    public static string? current => ScreenDrawables.IsRegistered(Instance) ? Instance._text : null;

    public int drawOrder => int.MaxValue;

    public static void Show(string text)
    {
        Instance._text = text;
        Instance._until = GameTime.realtimeSinceStartup + ShownSeconds;
        ScreenDrawables.Register(Instance);
    }

    /// <summary>The frame after a picture was to be written: where it went, or that it could not be.</summary>
    public static void ShowSaved(string path)
    {
        var languages = LanguageManager.Instance;
        Show(File.Exists(path)
            ? string.Format(CultureInfo.InvariantCulture, languages?.GetElement("screenshot_saved") ?? "Screenshot saved: {0}", path)
            : languages?.GetElement("screenshot_failed") ?? "The screenshot could not be saved");
    }

    public void Draw(IPainter2D painter)
    {
        if (GameTime.realtimeSinceStartup > _until)
        {
            ScreenDrawables.Unregister(this);
            return;
        }
        var scale = Screen.dpi / 96f;
        var size = TextSize * scale;
        var padding = Padding * scale;
        var text = painter.MeasureText(_text, size);
        var box = new Rect((Screen.width - text.X) / 2f - padding, BottomMargin * scale, text.X + 2f * padding, size + 2f * padding);
        painter.FillRect(box, Background);
        painter.DrawText(_text, new Vector2(box.xMin + padding, box.yMin + padding + size * 0.2f), size, Color.white);
    }
}
