namespace Orivane.Engine;

/// <summary>The window's size and density, as the current backend reports them, and its clipboard.</summary>
public static class Screen
{
    public static int width => EngineHost.Current?.Backend.screenWidth ?? 0;

    public static int height => EngineHost.Current?.Backend.screenHeight ?? 0;

    public static float dpi => EngineHost.Current?.Backend.dpi ?? 96f;

    public static bool fullScreen
    {
        get => EngineHost.Current?.Backend.isFullscreen ?? false;
        set => EngineHost.Current?.Backend.SetFullscreen(value);
    }

    /// <summary>Puts a text on the system clipboard.</summary>
    public static void CopyToClipboard(string text) => EngineHost.Current?.Backend.SetClipboardText(text);
}
