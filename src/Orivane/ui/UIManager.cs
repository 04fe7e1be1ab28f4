using System.Globalization;
using System.Numerics;
using Orivane.Engine;

namespace Orivane.UI;

/// <summary>
/// The interface's layout mode. On the desktop it follows the window: one wide and tall enough for the desktop
/// panels gives <see cref="UIMode.PC"/>, a narrow or short one <see cref="UIMode.RESPONSIVE"/>, whose orientation
/// is the window's. A host (or --mobile-web 1) forces a mode. Each change raises the mode's events, to which the
/// scene binds its layouts. The canvases never scale below the screen's density, so texts stay legible and the
/// panels re-flow instead of shrinking.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>The smallest text the interface draws, in pixels at 96 dpi.</summary>
    public const float LegibleTextPixels = 11f;

    /// <summary>The window, in pixels at 96 dpi, below which the desktop panels do not fit.</summary>
    public static readonly Vector2 DesktopMinimum = new(1024f, 640f);

    public static UIManager? instance;

    public Canvas? _canvas;
    public Canvas? _canvasBillboard;
    public Canvas? _canvasList;
    public Canvas? _canvasMobile;

    /// <summary>Canvases drawn over the others (tooltips, the list of keys), scaled as the main one.</summary>
    public Canvas[] _canvasOverlays = [];

    public UIMode _mode = UIMode.PC;
    public UIMode _lastmode = UIMode.NOTHING;
    public UIReponsive _orientationResp = UIReponsive.PORTRAIT;
    public UIReponsive _lastOrientationResp = UIReponsive.UNKNOWN;
    public UIsize _size = UIsize.NORMAL;

    /// <summary>The page reported a phone's web browser: the layout is the responsive one, with larger billboards.</summary>
    public bool isMobileWeb;

    /// <summary>The mode follows the window until a host sets it.</summary>
    public bool followWindow = true;

    /// <summary>The orientation follows the window until a host announces one.</summary>
    public bool followOrientation = true;

    /// <summary>The list tab of the small layouts is open.</summary>
    public bool _tabDisplayed = true;

    /// <summary>The interface zoom asked for by <see cref="scaleUI"/> and <see cref="ReceiveZoom"/>.</summary>
    public float _scale = 1f;

    public readonly EngineEvent _eventMode_PC = new();
    public readonly EngineEvent _eventMode_MOBILE_ALL = new();
    public readonly EngineEvent _eventMode_MOBILE_PORTRAIT = new();
    public readonly EngineEvent _eventMode_MOBILE_PAYSAGE = new();
    public readonly EngineEvent _eventMode_TABLETTE = new();
    public readonly EngineEvent _eventMode_RESPONSIVE = new();

    /// <summary>Raised when a mode other than the last one applied is set: the interface state is restored for it.</summary>
    public readonly EngineEvent<UIMode> modeChanged = new();

    /// <summary>Raised with true when the list covers the map (boats stop moving), false when the map shows.</summary>
    public readonly BoolEvent listCoversMap = new();

    /// <summary>Screen pixels per pixel at 96 dpi.</summary>
    public static float DpiScale => Screen.dpi / Screen.DefaultDpi;

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref instance, this))
            return;
        _lastmode = UIMode.NOTHING;
        _lastOrientationResp = UIReponsive.UNKNOWN;
        _size = UIsize.NOTHING;
        ApplyScales();
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    /// <summary>The first layout is set once every object of the scene has woken.</summary>
    protected override void Start() => setUIMode((int)(followWindow ? ModeForWindow(Screen.width, Screen.height) : _mode));

    protected override void Update()
    {
        if (followWindow)
            _mode = ModeForWindow(Screen.width, Screen.height);
        if (followOrientation)
            _orientationResp = Screen.height > Screen.width ? UIReponsive.PORTRAIT : UIReponsive.PAYSAGE;
        updateUIDisplay();
    }

    /// <summary>The desktop rule: the layout a window of this size in pixels takes.</summary>
    public UIMode ModeForWindow(int width, int height)
    {
        if (isMobileWeb)
            return UIMode.RESPONSIVE;
        var size = new Vector2(width, height) / DpiScale;
        return size.X >= DesktopMinimum.X && size.Y >= DesktopMinimum.Y ? UIMode.PC : UIMode.RESPONSIVE;
    }

    /// <summary>0 to 3 set that mode, anything else the desktop one.</summary>
    public void setUIMode(int mode)
    {
        UIMode previous = _lastmode;
        _mode = mode is >= 0 and <= 3 ? (UIMode)mode : UIMode.PC;
        updateUIDisplay();
        if (_mode != previous)
            modeChanged.Invoke(_mode);
    }

    /// <summary>Raises the events of a mode, or of an orientation, that changed since the last frame.</summary>
    public void updateUIDisplay()
    {
        UIMode m = _mode;
        bool changed = m != _lastmode;
        switch (m)
        {
            case UIMode.PC when changed:
                _eventMode_PC.Invoke();
                break;
            case UIMode.TABLETTE when changed:
                _eventMode_PC.Invoke();
                _eventMode_TABLETTE.Invoke();
                break;
            case UIMode.MOBILE or UIMode.RESPONSIVE:
                if (changed)
                {
                    _eventMode_MOBILE_ALL.Invoke();
                    if (m == UIMode.RESPONSIVE)
                        _eventMode_RESPONSIVE.Invoke();
                    _lastOrientationResp = UIReponsive.UNKNOWN;
                }
                if (_orientationResp != _lastOrientationResp)
                {
                    // In landscape the list never covers the map; upright, the list tab's last state decides.
                    if (_orientationResp == UIReponsive.PORTRAIT)
                    {
                        ShowBehindList(_tabDisplayed);
                        _eventMode_MOBILE_PORTRAIT.Invoke();
                    }
                    else
                    {
                        ShowBehindList(false);
                        _eventMode_MOBILE_PAYSAGE.Invoke();
                    }
                    _lastOrientationResp = _orientationResp;
                }
                break;
        }
        if (changed)
            ApplyScales();
        _lastmode = m;
    }

    public void ShowBehindList(bool value) => listCoversMap.Invoke(value);

    public void DisplayTab(bool value)
    {
        _tabDisplayed = value;
        ShowBehindList(value);
    }

    /// <summary>Multiplies the interface zoom; a factor of 0, NaN or an infinity is ignored.</summary>
    public void scaleUI(float scale)
    {
        if (!float.IsFinite(scale) || scale <= 0f)
            return;
        _scale *= scale;
        ApplyScales();
    }

    /// <summary>√(width² + height²) in inches, at the screen's density or the default one.</summary>
    public static float DeviceDiagonalSizeInInches()
    {
        float dpi = Screen.dpi;
        return MathF.Sqrt(MathF.Pow(Screen.width / dpi, 2f) + MathF.Pow(Screen.height / dpi, 2f));
    }

    // ---- Entry points for a host that passes text ------------------------------------------------------------

    /// <summary>The host sets the mode; the window no longer decides.</summary>
    public void SetUIMode(string mode)
    {
        if (!int.TryParse(mode, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            Log.Warning($"SetUIMode: \"{mode}\" is not a whole number.");
            return;
        }
        followWindow = false;
        setUIMode(value);
    }

    /// <summary>"0" upright, "1" sideways, anything else unknown (laid out as sideways).</summary>
    public void SetOrientation(string orientation)
    {
        followOrientation = false;
        _orientationResp = orientation switch
        {
            "0" => UIReponsive.PORTRAIT,
            "1" => UIReponsive.PAYSAGE,
            _ => UIReponsive.UNKNOWN,
        };
    }

    public void ScaleUI(string scale)
    {
        if (TryParseFactor(scale, out float value))
            scaleUI(value);
    }

    /// <summary>The host page's zoom becomes the interface zoom; a text that is not a positive number changes nothing.</summary>
    public void ReceiveZoom(string zoom)
    {
        if (!TryParseFactor(zoom, out float value))
            return;
        _scale = value;
        ApplyScales();
    }

    private static bool TryParseFactor(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value > 0f;

    /// <summary>Every canvas at the interface zoom, never below the screen's density; billboards larger on a phone's page.</summary>
    private void ApplyScales()
    {
        float floor = DpiScale;
        foreach (Canvas? canvas in new[] { _canvas, _canvasList, _canvasMobile })
            Scale(canvas, floor, _scale);
        foreach (Canvas canvas in _canvasOverlays)
            Scale(canvas, floor, _scale);
        Scale(_canvasBillboard, floor * (isMobileWeb ? MobileWebBillboardScale : 1f), _scale);
        _size = UIsize.NORMAL;
    }

    /// <summary>Billboards are touched with a finger on a phone's page.</summary>
    public const float MobileWebBillboardScale = 1.5f;

    /// <summary>The factor the billboards' canvas is drawn with beyond the screen's fitting.</summary>
    public float BillboardScale => _canvasBillboard?.minimumScale ?? DpiScale;

    private static void Scale(Canvas? canvas, float floor, float factor)
    {
        if (canvas is null)
            return;
        canvas.minimumScale = floor;
        canvas.scaleFactor = factor;
    }
}
