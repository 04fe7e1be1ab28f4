using System.Globalization;
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>
/// The frame-rate overlay, a development aid shown and hidden with its key: the smoothed frame time and rate,
/// the screen's size and density, and the build's date, in red at the top left above everything.
/// </summary>
public sealed class FPSDisplay : Component, IScreenDrawable
{
    public const Key ToggleKey = Key.F3;

    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>The smoothed frame duration, seconds.</summary>
    public float deltaTime;

    public bool shown;

    public int drawOrder => int.MaxValue;

    /// <summary>The overlay's first line.</summary>
    public string Line => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps) WORK IN PROGRESS - ({2,4};{3,4})",
        deltaTime * 1000f, 1f / deltaTime, Screen.width, Screen.height) + " DPI:" + Screen.dpi.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable() => ScreenDrawables.Register(this);

    protected override void OnDisable() => ScreenDrawables.Unregister(this);

    protected override void Update()
    {
        deltaTime += (GameTime.unscaledDeltaTime - deltaTime) * 0.1f;
        if (Input.GetKeyDown(ToggleKey))
            shown = !shown;
    }

    public void Draw(IPainter2D painter)
    {
        if (!shown || deltaTime <= 0f)
            return;
        float size = Screen.height * 0.02f;
        painter.DrawText(Line, new Vector2(size * 0.5f, Screen.height - size * 1.5f), size, Red);
        painter.DrawText(Version.Label, new Vector2(size * 0.5f, Screen.height - size * 3f), size, Red);
    }
}
