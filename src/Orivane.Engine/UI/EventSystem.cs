using System.Numerics;

namespace Orivane.Engine;

/// <summary>
/// Routes the pointer to the interface, once per frame right after input is read and before any component updates.
/// The pointer is the mouse, or the first finger while one touches the screen. It hits the top-most raycast-target
/// graphic of the enabled canvases: the highest <see cref="Canvas.sortingOrder"/> first (equal orders: the canvas
/// drawn last), and within a canvas the element drawn last. Branches under a <see cref="CanvasGroup"/> that does
/// not block raycasts, and the parts of a <see cref="RectMask"/>'s descendants outside its rectangle, are not hit.
/// </summary>
public static class EventSystem
{
    private static readonly PointerEventData[] Data =
        [new(PointerButton.Left), new(PointerButton.Right), new(PointerButton.Middle)];
    private static readonly bool[] Pressed = new bool[3];
    private static readonly bool[] Down = new bool[3];
    private static readonly bool[] Up = new bool[3];

    // The element under the pointer and the ancestors it entered, deepest first.
    private static readonly List<SceneObject> Hovered = [];
    private static EngineHost? _host;
    private static Vector2 _lastPosition;
    private static bool _hadPointer;
    private static int _finger = -1;
    private static bool _fingerJustLifted;
    private static bool _pressBeganOverInterface;

    /// <summary>Pointer travel, in pixels at 96 dpi, before a press becomes a drag.</summary>
    public static float dragThreshold { get; set; } = 10f;

    /// <summary>The element under the pointer (the one that received the last enter), if any.</summary>
    public static SceneObject? hoveredObject => Data[0].pointerEnter;

    /// <summary>The top-most raycast-target graphic at a screen position, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPosition)
    {
        var canvases = Canvas.enabledCanvases;
        Graphic? best = null;
        var bestOrder = int.MinValue;
        // Later canvases draw over earlier ones of the same order, so they are tried first and win ties.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (best is not null && canvas.sortingOrder <= bestOrder) continue;
            var hit = RaycastTree(canvas.sceneObject, new UiParts(canvas.sceneObject), canvas.rect, canvas.scale, screenPosition);
            if (hit is null) continue;
            best = hit;
            bestOrder = canvas.sortingOrder;
        }
        return best;
    }

    /// <summary>
    /// The share (0..1) of a screen rectangle that the raycast-target graphics of the enabled canvases cover, with a
    /// filter of those canvases only. An outermost target counts its overlap once: what it holds is taken as inside it.
    /// </summary>
    public static float CoveredShare(Rect screenRect, Predicate<Canvas>? among = null)
    {
        CoveringRects(Covering, among);
        return CoveredShare(screenRect, Covering);
    }

    /// <summary>The share (0..1) of a screen rectangle that rectangles from <see cref="CoveringRects"/> cover.</summary>
    public static float CoveredShare(Rect screenRect, List<Rect> covering)
    {
        var area = screenRect.width * screenRect.height;
        if (area <= 0f) return 0f;
        var covered = 0f;
        foreach (var rect in covering)
        {
            var common = rect.Intersect(screenRect);
            covered += common.width * common.height;
        }
        return System.Math.Min(covered / area, 1f);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the screen rectangles of the outermost raycast-target graphics of the
    /// enabled canvases (those <paramref name="among"/> accepts), cut to their masks: what they hold is inside them.
    /// </summary>
    public static void CoveringRects(List<Rect> into, Predicate<Canvas>? among = null)
    {
        into.Clear();
        var canvases = Canvas.enabledCanvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (among is not null && !among(canvas)) continue;
            CoveringTree(canvas.sceneObject, new UiParts(canvas.sceneObject), canvas.rect, canvas.scale, null, into);
        }
    }

    private static readonly List<Rect> Covering = [];

    private static void CoveringTree(SceneObject element, in UiParts parts, Rect rect, float scale, Rect? clip, List<Rect> into)
    {
        if (parts.group is { enabled: true, blocksRaycasts: false }) return;
        var screenRect = Canvas.ToScreen(rect, scale);
        if (parts.graphic is { enabled: true, raycastTarget: true })
        {
            var shown = clip is { } mask ? screenRect.Intersect(mask) : screenRect;
            if (shown.width > 0f && shown.height > 0f) into.Add(shown);
            return;
        }
        if (parts.clips)
        {
            clip = clip is { } outer ? outer.Intersect(screenRect) : screenRect;
            if (clip.Value.width <= 0f || clip.Value.height <= 0f) return;
        }
        foreach (var (child, childParts) in parts.ChildrenOf(element))
            CoveringTree(child, childParts, childParts.rect?.Place(rect) ?? rect, scale, clip, into);
    }

    /// <summary>Hooks the routing into the current host; canvases call it when they are enabled.</summary>
    internal static void Attach()
    {
        var host = EngineHost.Current;
        if (host is null || ReferenceEquals(host, _host)) return;
        _host = host;
        foreach (var data in Data)
        {
            EndPress(data);
            data.pointerEnter = null;
        }
        Array.Clear(Pressed);
        Hovered.Clear();
        _hadPointer = false;
        _finger = -1;
        _fingerJustLifted = false;
        _pressBeganOverInterface = false;
        EngineHost.inputRead += Process;
    }

    private static void Process()
    {
        var canvases = Canvas.enabledCanvases;
        for (var i = 0; i < canvases.Count; i++) canvases[i].UpdateLayout();

        var fromTouch = ReadPointer(out var present, out var position);
        var target = present ? Raycast(position)?.sceneObject : null;
        var delta = present && _hadPointer ? position - _lastPosition : Vector2.Zero;
        foreach (var data in Data)
        {
            data.position = position;
            data.delta = delta;
            data.scrollDelta = 0f;
        }
        _lastPosition = position;
        _hadPointer = present;

        var anyHeldBefore = Pressed[0] || Pressed[1] || Pressed[2];
        UpdateHover(target);
        for (var b = 0; b < Data.Length; b++)
        {
            var data = Data[b];
            if (Down[b])
            {
                Press(data, target);
                Pressed[b] = true;
            }
            else if (Pressed[b])
            {
                ProcessDrag(data);
                if (Up[b])
                {
                    Release(data, target);
                    Pressed[b] = false;
                }
            }
        }
        if (fromTouch && !Pressed[0]) UpdateHover(null); // a lifted finger hovers nothing

        var wheel = Input.mouseWheel;
        if (present && wheel != 0f && !fromTouch)
        {
            Data[0].scrollDelta = wheel;
            Execute<IScrollHandler>(HandlerOf<IScrollHandler>(target), Data[0], static (h, d) => h.OnScroll(d));
        }

        // While a press is held, the pointer belongs to whoever it began over: the interface or the map.
        var anyHeld = Pressed[0] || Pressed[1] || Pressed[2];
        if (anyHeld && !anyHeldBefore) _pressBeganOverInterface = target is not null;
        Input.pointerOverInterface = anyHeld ? _pressBeganOverInterface : target is not null;
        Input.wheelOverInterface = target?.GetComponentInParent<Canvas>() is { takesWheel: true };
    }

    /// <summary>Fills the button transitions of this frame; true when the pointer is a finger.</summary>
    private static bool ReadPointer(out bool present, out Vector2 position)
    {
        Array.Clear(Down);
        Array.Clear(Up);
        if (_finger >= 0 || FindBeganTouch() >= 0)
        {
            if (_finger < 0) _finger = Input.GetTouch(FindBeganTouch()).fingerId;
            var index = FindTouch(_finger);
            present = true;
            if (index < 0)
            {
                // The finger vanished without an end phase: release where it last was, without a click.
                position = _lastPosition;
                Up[0] = true;
                Data[0].eligibleForClick = false;
            }
            else
            {
                var touch = Input.GetTouch(index);
                position = touch.position;
                Down[0] = touch.phase == TouchPhase.Began && !Pressed[0];
                Up[0] = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
                if (touch.phase == TouchPhase.Canceled) Data[0].eligibleForClick = false;
            }
            if (Up[0])
            {
                _finger = -1;
                _fingerJustLifted = true;
            }
            return true;
        }

        position = Input.mousePosition;
        var anyButtonDown = false;
        for (var b = 0; b < Down.Length; b++)
        {
            Down[b] = Input.GetMouseButtonDown(b);
            Up[b] = Input.GetMouseButtonUp(b);
            anyButtonDown |= Down[b];
        }
        // After a finger lifts, the mouse position is stale until the mouse itself moves or clicks.
        if (_fingerJustLifted && Input.mouseDelta == Vector2.Zero && !anyButtonDown)
        {
            present = false;
            return false;
        }
        _fingerJustLifted = false;
        present = true;
        return false;
    }

    private static int FindBeganTouch()
    {
        for (var i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).phase == TouchPhase.Began) return i;
        return -1;
    }

    private static int FindTouch(int fingerId)
    {
        for (var i = 0; i < Input.touchCount; i++)
            if (Input.GetTouch(i).fingerId == fingerId) return i;
        return -1;
    }

    private static Graphic? RaycastTree(SceneObject element, in UiParts parts, Rect rect, float scale, Vector2 position)
    {
        if (parts.group is { enabled: true, blocksRaycasts: false }) return null;
        var screenRect = Canvas.ToScreen(rect, scale);
        if (parts.clips && !screenRect.Contains(position)) return null;

        // Topmost first: the last drawn is hit first.
        foreach (var (child, childParts) in parts.ChildrenOf(element, reverse: true))
        {
            var hit = RaycastTree(child, childParts, childParts.rect?.Place(rect) ?? rect, scale, position);
            if (hit is not null) return hit;
        }
        return parts.graphic is { enabled: true, raycastTarget: true } graphic && screenRect.Contains(position) ? graphic : null;
    }

    private static void UpdateHover(SceneObject? target)
    {
        if (ReferenceEquals(Data[0].pointerEnter, target)) return;

        // Leave what is no longer under the pointer, deepest first, up to the first ancestor still entered.
        var common = -1;
        for (var t = target?.transform; t is not null && common < 0; t = t.parent) common = Hovered.IndexOf(t.sceneObject);
        var leaving = common < 0 ? Hovered.Count : common;
        for (var i = 0; i < leaving; i++)
            Execute<IPointerExitHandler>(Hovered[i], Data[0], static (h, d) => h.OnPointerExit(d));
        Hovered.RemoveRange(0, leaving);

        foreach (var data in Data) data.pointerEnter = target;
        var stop = Hovered.Count > 0 ? Hovered[0] : null;
        var inserted = 0;
        for (var t = target?.transform; t is not null && !ReferenceEquals(t.sceneObject, stop); t = t.parent)
        {
            Hovered.Insert(inserted++, t.sceneObject);
            Execute<IPointerEnterHandler>(t.sceneObject, Data[0], static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static void Press(PointerEventData data, SceneObject? target)
    {
        data.pressPosition = data.position;
        data.eligibleForClick = true;
        data.useDragThreshold = true;
        data.dragging = false;
        var downHandler = HandlerOf<IPointerDownHandler>(target);
        data.pointerPress = downHandler ?? HandlerOf<IPointerClickHandler>(target);
        data.pointerDrag = HandlerOf<IDragHandler>(target);
        Execute<IPointerDownHandler>(downHandler, data, static (h, d) => h.OnPointerDown(d));
    }

    private static void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag is null) return;
        if (!data.dragging)
        {
            var threshold = data.useDragThreshold ? dragThreshold * Screen.dpi / 96f : 0f;
            if (data.delta == Vector2.Zero || Vector2.Distance(data.position, data.pressPosition) < threshold) return;
            Execute<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            data.dragging = true;
            // A drag taken by an ancestor (a scroll view) ends the press of the control it began on.
            if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
            {
                Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.eligibleForClick = false;
                data.pointerPress = null;
            }
        }
        if (data.delta != Vector2.Zero) Execute<IDragHandler>(data.pointerDrag, data, static (h, d) => h.OnDrag(d));
    }

    private static void Release(PointerEventData data, SceneObject? target)
    {
        Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = HandlerOf<IPointerClickHandler>(target);
        if (data.eligibleForClick && data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler))
            Execute<IPointerClickHandler>(clickHandler, data, static (h, d) => h.OnPointerClick(d));
        if (data.dragging) Execute<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d));
        EndPress(data);
    }

    private static void EndPress(PointerEventData data)
    {
        data.pointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
    }

    /// <summary>The nearest object from <paramref name="start"/> up with an enabled component implementing T.</summary>
    private static SceneObject? HandlerOf<T>(SceneObject? start) where T : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var components = t.sceneObject.components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].isActiveAndEnabled) return t.sceneObject;
        }
        return null;
    }

    /// <summary>Calls every enabled handler on the object; a handler that throws is logged and the others still run.</summary>
    private static void Execute<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (target is null || !target.activeInHierarchy) return;
        var components = target.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].isActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception e) { Log.Error($"{components[i].GetType().Name} on \"{target.name}\": {e}"); }
        }
    }
}
