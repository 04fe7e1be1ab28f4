namespace Orivane.Engine;

/// <summary>The window's size and density, as the current backend reports them, its pictures and its clipboard.</summary>
public static class Screen
{
    public static int width => EngineHost.Current?.Backend.screenWidth ?? 0;

    public static int height => EngineHost.Current?.Backend.screenHeight ?? 0;

    /// <summary>The density assumed when the screen reports none (0) or nonsense.</summary>
    public const float DefaultDpi = 96f;

    public static float dpi => EngineHost.Current?.Backend.dpi is { } reported && float.IsFinite(reported) && reported > 0f ? reported : DefaultDpi;

    public static bool fullScreen
    {
        get => EngineHost.Current?.Backend.isFullscreen ?? false;
        set => EngineHost.Current?.Backend.SetFullscreen(value);
    }

    /// <summary>Saves the frame being drawn to a PNG once it is complete; false when the backend cannot.</summary>
    public static bool SaveScreenshot(string path) => EngineHost.Current?.Backend.SaveScreenshot(path) ?? false;

    /// <summary>Puts a text on the system clipboard.</summary>
    public static void CopyToClipboard(string text) => EngineHost.Current?.Backend.SetClipboardText(text);
}
