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

    /// <summary>Draws one camera now, outside the frame's own drawing (mirror and culling renders).</summary>
    void RenderCamera(Camera camera);

    /// <summary>Copies a render target's colour into a texture of its size; false when the backend cannot.</summary>
    bool ReadPixels(RenderTexture source, Texture2D destination);

    /// <summary>Whether the device compiles and links <paramref name="shader"/>; one that does not draws nothing.</summary>
    bool IsShaderSupported(Shader shader);

    /// <summary>A texture from PNG or JPEG bytes, or null (logged) when they cannot be decoded.</summary>
    Texture2D? DecodeImage(byte[] data);

    IAudioOutput audio { get; }

    /// <summary>Presents the frame and paces the loop.</summary>
    void EndFrame();

    void SetFullscreen(bool fullscreen);

    /// <summary>Puts a text on the system clipboard; the headless backend keeps it for tests.</summary>
    void SetClipboardText(string text);

    /// <summary>
    /// Saves the frame being drawn to a PNG file once it is complete (before it is shown). Returns false when the
    /// backend cannot (headless); a failure to write is logged.
    /// </summary>
    bool SaveScreenshot(string path);
}
