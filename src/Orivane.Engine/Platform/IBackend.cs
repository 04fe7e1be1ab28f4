namespace Orivane.Engine;

/// <summary>What the frame loop needs from a platform: a screen, input, a wall clock, drawing and presentation.</summary>
public interface IBackend : IDisposable
{
    int screenWidth { get; }

    int screenHeight { get; }

    /// <summary>Dots per inch of the screen; 96 on an ordinary desktop monitor.</summary>
    float dpi { get; }

    bool isFullscreen { get; }

    /// <summary>The user asked to close the window.</summary>
    bool shouldClose { get; }

    /// <summary>The wall clock; the headless backend advances it by its fixed frame time.</summary>
    DateTime utcNow { get; }

    /// <summary>Fills this frame's input and returns the real seconds since the previous frame.</summary>
    float BeginFrame(InputState input);

    /// <summary>Flat drawing in screen pixels, valid while <see cref="ScreenDrawables"/> draw.</summary>
    IPainter2D painter { get; }

    /// <summary>Draws the frame: cameras in depth order, then the screen drawables in draw order.</summary>
    void Render();

    /// <summary>Presents the frame and paces the loop.</summary>
    void EndFrame();

    void SetFullscreen(bool fullscreen);

    /// <summary>Writes what was last drawn to a PNG file. Returns false when the backend cannot (headless).</summary>
    bool SaveScreenshot(string path);
}
