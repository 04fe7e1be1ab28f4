using System.Numerics;

namespace Orivane.Engine;

/// <summary>
/// No window: a fixed frame time, a wall clock advanced by it, and input that tests script between frames.
/// Draws nothing, but calls the screen drawables with a measuring painter, so every behaviour runs the real
/// frame loop without a screen.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly InputState _next = new();
    private readonly List<Touch> _touches = [];
    private float _pendingWheel;
    private string _pendingText = "";

    public HeadlessBackend(int width = 1600, int height = 900, float frameTime = 1f / 60f, DateTime? startUtc = null)
    {
        screenWidth = width;
        screenHeight = height;
        this.frameTime = frameTime;
        utcNow = startUtc ?? new DateTime(2016, 11, 6, 12, 0, 0, DateTimeKind.Utc);
    }

    public int screenWidth { get; private set; }

    public int screenHeight { get; private set; }

    public float dpi { get; set; } = 96f;

    public bool isFullscreen { get; private set; }

    public bool shouldClose { get; set; }

    public DateTime utcNow { get; set; }

    /// <summary>Seconds each frame lasts; tests may change it between frames.</summary>
    public float frameTime { get; set; }

    public int renderedFrames { get; private set; }

    public HeadlessPainter headlessPainter { get; } = new();

    public IPainter2D painter => headlessPainter;

    /// <summary>Cameras drawn so far, by the frames and by manual renders.</summary>
    public int cameraRenders { get; private set; }

    public IAudioOutput audio { get; } = new SilentAudio();

    public void Resize(int width, int height)
    {
        screenWidth = width;
        screenHeight = height;
    }

    public void MovePointer(Vector2 position) => _next.mousePosition = position;

    public void MovePointer(float x, float y) => _next.mousePosition = new Vector2(x, y);

    /// <summary>A press and a release before the next frame make a click that falls within one frame.</summary>
    public void SetButton(int button, bool down)
    {
        if (down && !_next.mouseButtons[button]) _next.mouseButtonPresses[button]++;
        _next.mouseButtons[button] = down;
    }

    /// <summary>Wheel notches delivered with the next frame only.</summary>
    public void Scroll(float notches) => _pendingWheel += notches;

    public void SetKey(Key key, bool down)
    {
        if (down && _next.keysHeld.Add(key)) _next.keyPresses.Add(key);
        if (!down) _next.keysHeld.Remove(key);
    }

    public void TypeText(string text) => _pendingText += text;

    /// <summary>Sets the fingers for the following frames; phases are the caller's.</summary>
    public void SetTouches(params Touch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public float BeginFrame(InputState input)
    {
        utcNow = utcNow.AddSeconds(frameTime);
        input.mousePosition = _next.mousePosition;
        Array.Copy(_next.mouseButtons, input.mouseButtons, InputState.MouseButtons);
        Array.Copy(_next.mouseButtonPresses, input.mouseButtonPresses, InputState.MouseButtons);
        Array.Clear(_next.mouseButtonPresses);
        input.wheel = _pendingWheel;
        _pendingWheel = 0;
        input.keysHeld.Clear();
        input.keysHeld.UnionWith(_next.keysHeld);
        input.keyPresses.Clear();
        input.keyPresses.AddRange(_next.keyPresses);
        _next.keyPresses.Clear();
        input.touches.Clear();
        input.touches.AddRange(_touches);
        input.typedText = _pendingText;
        _pendingText = "";
        return frameTime;
    }

    public void Render()
    {
        cameraRenders += Camera.allCameras.Count;
        ScreenDrawables.DrawAll(headlessPainter);
        renderedFrames++;
    }

    public void RenderCamera(Camera camera) => cameraRenders++;

    public bool ReadPixels(RenderTexture source, Texture2D destination) => false;

    /// <summary>Names of the shaders this device is to refuse; every other shader is supported.</summary>
    public HashSet<string> unsupportedShaders { get; } = [];

    public bool IsShaderSupported(Shader shader) => !unsupportedShaders.Contains(shader.name);

    /// <summary>Any bytes give a 1 × 1 white texture: nothing here looks at pixels.</summary>
    public Texture2D? DecodeImage(byte[] data)
    {
        var texture = new Texture2D(1, 1);
        texture.Fill(new Color32(255, 255, 255));
        texture.Apply();
        return texture;
    }

    public void EndFrame() { }

    public void SetFullscreen(bool fullscreen) => isFullscreen = fullscreen;

    /// <summary>What was last put on the clipboard.</summary>
    public string clipboardText { get; private set; } = "";

    public void SetClipboardText(string text) => clipboardText = text;

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}
