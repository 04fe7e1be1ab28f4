using System.Numerics;
using Orivane.Engine;
using Orivane.UI;
using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>
/// Owns the flat chart and the globe: decides which is current, turns mouse, wheel, touch and key input into pan
/// and zoom requests for both, keeps both on the same centre and zoom across a switch, swaps the background
/// between its satellite and vector looks as the zoom changes, and after every frame's updates tells the
/// zoom-dependent overlays the current zoom and camera position.
/// </summary>
public sealed class MapManager : Component
{
    public enum MapMode
    {
        Satellite = 0,
        Vecto = 1,
    }

    /// <summary>Pointer movement below which a press counts as a click and keeps auto-centre on.</summary>
    private const float ClickTolerance = 0.001f;

    /// <summary>A finger must move this far before the drag switches auto-centre off.</summary>
    private const float TouchDragThreshold = 10f;

    /// <summary>Two presses this close in time and space make a double click.</summary>
    private const float DoubleClickSeconds = 0.35f;
    private const float DoubleClickPixels = 6f;

    public static MapManager? instance;

    /// <summary>The flat chart (scene).</summary>
    public Map2D map2D = null!;

    /// <summary>The globe (scene).</summary>
    public Map3D map3D = null!;

    /// <summary>The map shown at start (scene); afterwards changed only by <see cref="ToggleMap"/>.</summary>
    public GenericMap currentMap = null!;

    /// <summary>Background layers of the vector look and of the satellite look (scene).</summary>
    public List<SceneObject> mapVecto = [];
    public List<SceneObject> mapSatellite = [];

    /// <summary>Objects shown only with the chart or only with the globe: their cameras and backgrounds (scene).</summary>
    public List<SceneObject> only2D = [];
    public List<SceneObject> only3D = [];

    /// <summary>Renderers whose materials receive "zoomPercent" and "_camPos" every frame (scene).</summary>
    public List<MeshRenderer> rendererZoomInfluence = [];

    /// <summary>Zoom percentage below which the vector look replaces the satellite look (scene).</summary>
    public float swapPercentZoom = 0.3f;

    /// <summary>(x, y): the range a zoom step of the chart is clamped to; (z, w): the same for the globe (scene).</summary>
    public Vector4 clampValuesZoom = new(-0.3f, 0.3f, -0.3f, 0.3f);

    /// <summary>Where the player starts, or returns to after the immersive view (scene; the level manager keeps them).</summary>
    public LatLong startCenter = new(20, -20);
    public float startZoomPercent = 1f;

    /// <summary>
    /// The start view was asked for (on the command line): auto-centre starts off and framing requests, the race's
    /// initial box among them, are ignored until auto-centre is turned on again (scene).
    /// </summary>
    public bool holdStartView;

    /// <summary>Pointer pixels per second of an arrow-key pan.</summary>
    public float keyPanSpeed = 700f;

    /// <summary>Input is taken only while true; set when the manager is first enabled.</summary>
    public bool interactionAllowed;

    /// <summary>While true the ruler owns the pointer and the map does not pan.</summary>
    public bool rulerActive;

    public LatLong? origin;
    public Vector2 lastMouse;
    public Vector2 originMouse;
    public bool isDrag;
    public bool onlyVecto;
    public bool firstSecondTouch = true;
    public bool zoomOnTouch;
    public MapMode mapMode = MapMode.Satellite;

    /// <summary>Whether something on the map answers a click at a screen point (a boat): a double click there is its own, not a zoom.</summary>
    public Func<Vector2, bool>? clickTakenAt;

    private readonly List<IZoomDependent> _zoomDependents = [];
    private bool _useCenterMap = true;
    private bool _zoomWithCenterMap = true;
    private float _lastZoomPercent = -1f;
    private bool _needBegin = true;
    private bool _newDependents;
    private bool _enabledOnce;
    private bool _touching;
    private float _lastClickTime = float.NegativeInfinity;
    private Vector2 _lastClickPosition;

    /// <summary>Raised when auto-centre changes, so that its interface toggle can follow.</summary>
    public event Action<bool>? useCenterMapChanged;

    /// <summary>Raised with false when a drag starts to move and true when it ends: boat labels hide meanwhile.</summary>
    public event Action<bool>? billboardVisibility;

    /// <summary>Raised after every frame's updates once both maps have moved their cameras: what is placed on screen from the map follows then.</summary>
    public event Action? camerasMoved;

    private bool _billboardsShown = true;

    public Map2D Map2D { get => map2D; set => map2D = value; }

    public Map3D Map3D { get => map3D; set => map3D = value; }

    public GenericMap CurrentMap { get => currentMap; set => currentMap = value; }

    public bool Is2DCurrentActive => ReferenceEquals(currentMap, map2D);

    /// <summary>
    /// The screen point of a world point placed on the globe or on one chart copy, when it can be seen: its map is
    /// the current one and, on the globe, it faces the camera, on the chart it lies on the screen (the top edge
    /// only with <paramref name="withTopEdge"/>). Through the camera, so that each chart copy answers for itself.
    /// </summary>
    public bool TryProject(Vector3 world, bool onGlobe, bool withTopEdge, out Vector2 screen)
    {
        screen = default;
        GenericMap map = onGlobe ? map3D : map2D;
        if (!ReferenceEquals(map, currentMap) || map.view is null)
            return false;
        Vector3 point = map.view.WorldToScreenPoint(world);
        screen = new Vector2(point.X, point.Y);
        if (onGlobe)
            return Vector3.Dot(Vector3.Normalize(world), map.cameraPosition - world) > 0f;
        return point.Z > 0f && screen.X >= 0f && screen.X <= Screen.width && screen.Y >= 0f
            && (withTopEdge ? screen.Y <= Screen.height : screen.Y < Screen.height);
    }

    public bool InteractionAllowed { get => interactionAllowed; set => interactionAllowed = value; }

    public bool RulerActive { get => rulerActive; set => rulerActive = value; }

    public bool IsDrag { get => isDrag; set => isDrag = value; }

    /// <summary>Auto-centre: the actor manager keeps framing the followed boats.</summary>
    public bool UseCenterMap
    {
        get => _useCenterMap;
        set
        {
            if (value) holdStartView = false;
            if (_useCenterMap == value) return;
            _useCenterMap = value;
            useCenterMapChanged?.Invoke(value);
        }
    }

    /// <summary>Auto-zoom: framing the followed boats also changes the zoom.</summary>
    public bool ZoomWithCenterMap { get => _zoomWithCenterMap; set => _zoomWithCenterMap = value; }

    protected override void Awake() => SingleInstance.TryPublish(ref instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        interactionAllowed = true;
        foreach (var map in new GenericMap[] { map2D, map3D })
        {
            map.SetCenter(startCenter);
            map.SetPercentZoom(startZoomPercent);
        }
        ShowViewObjects();
        if (holdStartView) UseCenterMap = false;
        _lastZoomPercent = -1f;
    }

    /// <summary>Registers an overlay for the zoom pushed after every frame; it gets a changed zoom on the next push.</summary>
    public void AddZoomDependent(IZoomDependent dependent)
    {
        if (_zoomDependents.Contains(dependent)) return;
        _zoomDependents.Add(dependent);
        _newDependents = true;
    }

    public void RemoveZoomDependent(IZoomDependent dependent) => _zoomDependents.Remove(dependent);

    /// <summary>
    /// The chart's screen pixels the followed boats are framed in, where a docked card covers the rest of the view;
    /// null frames them in the whole view.
    /// </summary>
    public Rect? followArea;

    /// <summary>Frames a rectangle (a set of boats, the race area) on both maps.</summary>
    public void SetCenterMap(LatLongBounds bounds)
    {
        if (holdStartView) return;
        if (followArea is { } area) map2D.FitBounds(bounds, area, _zoomWithCenterMap);
        else map2D.FitBounds(bounds, _zoomWithCenterMap);
        map3D.FitBounds(bounds, _zoomWithCenterMap);
    }

    /// <summary>Switches between the chart and the globe, carrying the centre and the zoom percentage over.</summary>
    public void ToggleMap()
    {
        GenericMap other = Is2DCurrentActive ? map3D : map2D;
        other.SetCenter(currentMap.center);
        other.SetPercentZoom(currentMap.zoomPercent);
        currentMap = other;
        ShowViewObjects();
    }

    public void Zoom(float delta)
    {
        ZoomWithCenterMap = false;
        map2D.Zoom(System.Math.Clamp(delta, clampValuesZoom.X, clampValuesZoom.Y));
        map3D.Zoom(System.Math.Clamp(delta, clampValuesZoom.Z, clampValuesZoom.W));
    }

    public void ZoomOnTick(float tick)
    {
        ZoomWithCenterMap = false;
        map2D.ZoomOnTick(tick);
        map3D.ZoomOnTick(tick);
    }

    public void SetTarget(Vector2 mouse, LatLong somewhere) => map2D.SetTarget(mouse, somewhere);

    public void ResetTarget() => map2D.ResetTarget();

    public void SetUseCenterMap(bool value)
    {
        ZoomWithCenterMap = true;
        UseCenterMap = value;
    }

    public void SetMapMode(MapMode mode, bool lockLook)
    {
        if (mode == MapMode.Satellite) ShowHideMaps(mapSatellite, mapVecto);
        else ShowHideMaps(mapVecto, mapSatellite);
        mapMode = mode;
        onlyVecto = lockLook;
    }

    public void forceMapVecto() => SetMapMode(MapMode.Vecto, true);

    public void forceMapSat()
    {
        onlyVecto = false;
        ApplyLookRule(currentMap.zoomPercent);
    }

    public static void ShowHideMaps(List<SceneObject> show, List<SceneObject> hide)
    {
        foreach (var o in show) o.SetActive(true);
        foreach (var o in hide) o.SetActive(false);
    }

    /// <summary>Input, then the maps' easing and turning, then the push of the zoom to every overlay.</summary>
    protected override void LateUpdate()
    {
        if (interactionAllowed)
        {
            if (Input.touchCount > 0)
            {
                _touching = true;
                HandleTouches();
            }
            else
            {
                firstSecondTouch = true;
                // Fingers can all lift in one frame, without a one-finger end: the gesture ends here then.
                if (_touching) EndTouchDrag();
                HandleMouse();
                HandleKeys();
            }
        }

        map2D.AfterUpdate();
        map3D.AfterUpdate();
        PushZoom();
        camerasMoved?.Invoke();
    }

    private void PushZoom()
    {
        var percent = currentMap.zoomPercent;
        var cameraPosition = currentMap.cameraPosition;
        var camPos = new Vector4(cameraPosition, 0f);
        foreach (var renderer in rendererZoomInfluence)
        {
            foreach (var material in renderer.materials)
            {
                material.SetFloat("zoomPercent", percent);
                material.SetVector("_camPos", camPos);
            }
        }

        var changed = percent != _lastZoomPercent || _newDependents;
        _newDependents = false;
        if (percent != _lastZoomPercent)
        {
            _lastZoomPercent = percent;
            if (!onlyVecto) ApplyLookRule(percent);
        }
        var zoom = new MapZoom(percent, cameraPosition, Is2DCurrentActive, changed);
        for (var i = 0; i < _zoomDependents.Count; i++) _zoomDependents[i].OnMapZoom(zoom);
    }

    /// <summary>The vector look belongs to close zoom, the satellite look to wide zoom.</summary>
    private void ApplyLookRule(float percent)
    {
        if (percent < swapPercentZoom)
        {
            if (mapMode != MapMode.Vecto)
            {
                ShowHideMaps(mapVecto, mapSatellite);
                mapMode = MapMode.Vecto;
            }
        }
        else if (mapMode != MapMode.Satellite)
        {
            ShowHideMaps(mapSatellite, mapVecto);
            mapMode = MapMode.Satellite;
        }
    }

    private void ShowViewObjects()
    {
        if (Is2DCurrentActive) ShowHideMaps(only2D, only3D);
        else ShowHideMaps(only3D, only2D);
    }

    private void AdaptBillboardVisible(bool visible)
    {
        if (_billboardsShown == visible) return;
        _billboardsShown = visible;
        billboardVisibility?.Invoke(visible);
    }

    private void HandleMouse()
    {
        var p = Input.mousePosition;
        var overInterface = CaptureEventManager.Instance?.UIKeepMouse ?? Input.pointerOverInterface;
        if (!rulerActive)
        {
            var ax = 0f;
            var ay = 0f;
            if (Input.GetMouseButtonDown(0) && !overInterface)
            {
                isDrag = true;
                originMouse = p;
                lastMouse = p;
                origin = map2D.ScreenToLatLong(p);
                if (IsDoubleClick(p) && !(clickTakenAt?.Invoke(p) ?? false)) ZoomInAt(p);
            }
            else if (Input.GetMouseButtonUp(0) && isDrag)
            {
                isDrag = false;
                AdaptBillboardVisible(true);
            }

            if (isDrag)
            {
                if (Vector2.Distance(p, originMouse) >= ClickTolerance)
                {
                    SetUseCenterMap(false);
                    AdaptBillboardVisible(false);
                }
                if (Vector2.Distance(p, lastMouse) >= ClickTolerance)
                {
                    lastMouse = p;
                    if (origin is not null) map2D.PanBy(p, origin);
                    ax = Input.GetAxis("Mouse X");
                    ay = Input.GetAxis("Mouse Y");
                }
            }
            map3D.PanBy(ax, ay);
        }

        var wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f && !Input.wheelOverInterface) ZoomAt(p, wheel);
    }

    /// <summary>
    /// Desktop keys: Ctrl+arrows pan as a drag would (plain ←/→ belong to the race clock), Page Up / Page Down and
    /// Ctrl with + or − zoom about the centre of the view.
    /// </summary>
    private void HandleKeys()
    {
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (ctrl && !isDrag)
        {
            var direction = Vector2.Zero;
            if (Input.GetKey(Key.Left)) direction.X += 1f;
            if (Input.GetKey(Key.Right)) direction.X -= 1f;
            if (Input.GetKey(Key.Up)) direction.Y -= 1f;
            if (Input.GetKey(Key.Down)) direction.Y += 1f;
            if (direction != Vector2.Zero) PanByKeys(direction * keyPanSpeed * GameTime.unscaledDeltaTime);
        }

        var steps = 0;
        if (Input.GetKeyDown(Key.PageUp)) steps++;
        if (Input.GetKeyDown(Key.PageDown)) steps--;
        if (ctrl && (Input.GetKeyDown(Key.Plus) || Input.GetKeyDown(Key.Equal) || Input.GetKeyDown(Key.KeypadAdd))) steps++;
        if (ctrl && (Input.GetKeyDown(Key.Minus) || Input.GetKeyDown(Key.KeypadSubtract))) steps--;
        if (steps != 0)
        {
            ResetTarget();
            Zoom(steps * Input.WheelAxisScale);
        }
    }

    /// <summary>The view moves as if the chart had been dragged by <paramref name="drag"/> pixels.</summary>
    private void PanByKeys(Vector2 drag)
    {
        SetUseCenterMap(false);
        var middle = map2D.view.pixelRect.center;
        if (map2D.ScreenToLatLong(middle) is { } grabbed) map2D.PanBy(middle + drag, grabbed);
        map3D.PanBy(drag.X * Input.MouseAxisScale, drag.Y * Input.MouseAxisScale);
    }

    private void ZoomAt(Vector2 p, float delta)
    {
        if (map2D.ScreenToLatLong(p) is { } under) SetTarget(p, under);
        Zoom(delta);
    }

    private bool IsDoubleClick(Vector2 p)
    {
        var now = GameTime.unscaledTime;
        var isDouble = now - _lastClickTime <= DoubleClickSeconds && Vector2.Distance(p, _lastClickPosition) <= DoubleClickPixels;
        // A third press starts a new pair rather than zooming again.
        _lastClickTime = isDouble ? float.NegativeInfinity : now;
        _lastClickPosition = p;
        return isDouble;
    }

    /// <summary>A double click zooms in on the point under the pointer, as far as the largest zoom step goes.</summary>
    private void ZoomInAt(Vector2 p)
    {
        SetUseCenterMap(false);
        ZoomAt(p, MathF.Min(clampValuesZoom.Y, clampValuesZoom.W));
    }

    private void HandleTouches()
    {
        if (rulerActive) return;
        if (Input.touchCount == 2)
        {
            HandlePinch(Input.GetTouch(0), Input.GetTouch(1));
            return;
        }
        if (Input.touchCount != 1) return;

        var touch = Input.GetTouch(0);
        switch (touch.phase)
        {
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                EndTouchDrag();
                break;
            case TouchPhase.Began:
                BeginTouchDrag(touch.position);
                break;
            case TouchPhase.Moved:
                BeginTouchDrag(touch.position);
                if (zoomOnTouch) break;
                if (isDrag && Vector2.Distance(touch.position, originMouse) >= TouchDragThreshold)
                {
                    SetUseCenterMap(false);
                    AdaptBillboardVisible(false);
                }
                lastMouse = touch.position;
                // A drag that began beside the globe has grabbed no point: the chart has nothing to pull.
                if (origin is not null) map2D.PanBy(touch.position, origin);
                var v = FixTouchDelta(touch);
                map3D.PanBy(0.1f * v.X, 0.1f * v.Y);
                break;
        }
    }

    private void EndTouchDrag()
    {
        _touching = false;
        _needBegin = true;
        zoomOnTouch = false;
        isDrag = false;
        AdaptBillboardVisible(true);
    }

    private void BeginTouchDrag(Vector2 position)
    {
        if (!_needBegin) return;
        _needBegin = false;
        isDrag = true;
        originMouse = position;
        origin = currentMap.ScreenToLatLong(position);
    }

    private void HandlePinch(Touch first, Touch second)
    {
        zoomOnTouch = true;
        if (firstSecondTouch)
        {
            firstSecondTouch = false;
            var middle = (first.position + second.position) * 0.5f;
            if (map2D.ScreenToLatLong(middle) is { } under) SetTarget(middle, under);
            AdaptBillboardVisible(false);
        }
        var current = first.position - second.position;
        var previous = (first.position - FixTouchDelta(first)) - (second.position - FixTouchDelta(second));
        var d = (current.Length() - previous.Length()) * 0.1f;
        if (d != 0f) Zoom(d * 0.1f);
    }

    /// <summary>A finger's movement this frame. Our touches are sampled every frame, so no rate correction applies.</summary>
    private static Vector2 FixTouchDelta(Touch touch) => touch.deltaPosition;
}
