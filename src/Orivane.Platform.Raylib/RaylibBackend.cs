using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// What the window opens with. Multisampling is asked for only when <paramref name="antialiased"/>: lines
/// smooth their own edges, and on a software renderer a multisampled window costs most of the frame.
/// </summary>
public sealed record WindowSettings(
    int width,
    int height,
    bool fullscreen,
    string regularFontPath,
    string boldFontPath,
    bool antialiased = false,
    string title = "ORIVANE 2016");

/// <summary>
/// The desktop window: a resizable, high-dpi OpenGL 3.3 window, multisampled if asked, paced to the display (60 frames a
/// second at most), with mouse, wheel, keyboard and typed text. Screen pixels are framebuffer pixels with the
/// origin at the bottom-left, so that a high-dpi screen has more of them and reports its density.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private const double FrameSeconds = 1.0 / 60;

    private readonly DeviceCopies _copies = new();
    private readonly RaylibRenderer _renderer;
    private readonly RaylibPainter _painter;
    private readonly RaylibAudio _audio;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly StringBuilder _typed = new();
    private double _lastFrameStart = -1;
    private int _seenUnloadRequests;
    private bool _drawing;
    private string? _screenshotPath;
    private bool _disposed;

    public RaylibBackend(WindowSettings settings)
    {
        Gl.Resolve();
        RaylibLog.Attach();
        const ConfigFlags baseFlags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(settings.antialiased ? baseFlags | ConfigFlags.Msaa4xHint : baseFlags);
        Raylib.InitWindow(settings.width, settings.height, settings.title);
        if (settings.antialiased && !Raylib.IsWindowReady())
        {
            Log.Warning("No multisampled window available; opening one without antialiasing.");
            Raylib.SetConfigFlags(baseFlags);
            Raylib.InitWindow(settings.width, settings.height, settings.title);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No OpenGL 3.3 window could be opened.");

        // Escape belongs to the viewer (it cancels tools), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowEvents.Attach();
        // The 60 Hz cap is kept in EndFrame, not by raylib, so that its wait is measured apart from the swap.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(480, 320);
        if (settings.fullscreen) Raylib.ToggleBorderlessWindowed();

        _renderer = new RaylibRenderer(_copies);
        _painter = new RaylibPainter(_copies, settings.regularFontPath, settings.boldFontPath);
        _audio = new RaylibAudio(_copies);
    }

    public int screenWidth => Raylib.GetRenderWidth();

    public int screenHeight => Raylib.GetRenderHeight();

    public float dpi => Raylib.GetWindowScaleDPI().X * 96f;

    public bool isFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public bool shouldClose => Raylib.WindowShouldClose();

    public DateTime utcNow => DateTime.UtcNow;

    public IPainter2D painter => _painter;

    public IAudioOutput audio => _audio;

    public float BeginFrame(InputState input)
    {
        var now = _clock.Elapsed.TotalSeconds;
        var delta = _lastFrameStart < 0 ? 1f / 60f : (float)(now - _lastFrameStart);
        _lastFrameStart = now;

        ReadInput(input);
        _audio.Update();
        if (Assets.unloadRequests != _seenUnloadRequests)
        {
            _seenUnloadRequests = Assets.unloadRequests;
            _copies.FreeOrphans();
        }
        return delta;
    }

    public void Render()
    {
        Raylib.BeginDrawing();
        _drawing = true;
        var (width, height) = (screenWidth, screenHeight);
        _renderer.RenderCameras(width, height);
        _painter.Begin(width, height);
        ScreenDrawables.DrawAll(_painter);
        _painter.End();
    }

    public void RenderCamera(Camera camera) => _renderer.Render(camera, screenWidth, screenHeight);

    public bool ReadPixels(RenderTexture source, Texture2D destination)
    {
        RaylibImages.ReadInto(GpuRenderTarget.Prepare(source, _copies).target, destination);
        return true;
    }

    public bool IsShaderSupported(Shader shader) => GpuShader.Prepare(shader, _copies).program != 0;

    public Texture2D? DecodeImage(byte[] data) => RaylibImages.Decode(data);

    public void EndFrame()
    {
        if (!_drawing) Raylib.BeginDrawing();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            Capture(path);
        }
        Raylib.EndDrawing();
        _drawing = false;
        var wait = _lastFrameStart + FrameSeconds - _clock.Elapsed.TotalSeconds;
        if (wait > 0)
        {
            var waitStart = Stopwatch.GetTimestamp();
            Raylib.WaitTime(wait);
            FrameProfile.AddPacing(waitStart);
        }
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != isFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    public void SetClipboardText(string text) => Raylib.SetClipboardText(text);

    /// <summary>Queues a PNG of the frame being drawn; it is written when the frame is complete, before it is shown.</summary>
    public bool SaveScreenshot(string path)
    {
        _screenshotPath = Path.GetFullPath(path);
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _copies.FreeAll();
        _audio.Dispose();
        _painter.Dispose();
        Raylib.CloseWindow();
    }

    private void ReadInput(InputState input)
    {
        // Mouse positions come in window units, which high-dpi screens scale to more framebuffer pixels.
        var scale = Raylib.GetScreenWidth() > 0 ? (float)screenWidth / Raylib.GetScreenWidth() : 1f;
        var mouse = Raylib.GetMousePosition() * scale;
        input.mousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        input.mouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.mouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        input.mouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        for (var b = 0; b < InputState.MouseButtons; b++) input.mouseButtonPresses[b] = WindowEvents.TakeButtonPresses(b);
        input.wheel = Raylib.GetMouseWheelMove();

        input.keysHeld.Clear();
        foreach (var (key, raylibKey) in RaylibKeys.Map)
            if (Raylib.IsKeyDown(raylibKey)) input.keysHeld.Add(key);
        if (input.keysHeld.Contains(Key.Equal) && (input.keysHeld.Contains(Key.LeftShift) || input.keysHeld.Contains(Key.RightShift)))
            input.keysHeld.Add(Key.Plus);
        ReadKeyPresses(input);

        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        input.typedText = _typed.Length == 0 ? "" : _typed.ToString();
        input.touches.Clear();
    }

    /// <summary>Every key press since the previous frame, even one released again before it.</summary>
    private static void ReadKeyPresses(InputState input)
    {
        input.keyPresses.Clear();
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!RaylibKeys.ByCode.TryGetValue(code, out var key)) continue;
            input.keyPresses.Add(key);
            if (key == Key.Equal && shift) input.keyPresses.Add(Key.Plus);
        }
        if (!WindowEvents.attached) return;
        // F12 never reaches raylib (see WindowEvents), so its state and presses come from there.
        if (WindowEvents.f12Held) input.keysHeld.Add(Key.F12);
        for (var n = WindowEvents.TakeF12Presses(); n > 0; n--) input.keyPresses.Add(Key.F12);
    }

    private static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path)) Log.Info($"Screenshot saved to {path}");
            else Log.Error($"Screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
