/*
 * Gives UI tests a headless engine with one canvas, helpers to place elements and drive the
 * pointer, and two recorders for events and drawing. xUnit creates the test class anew for each
 * test case and disposes it afterwards, so no test inherits another's host or elements. The
 * pointer helpers set the backend's input and then run one frame, because handlers are called
 * during host.Step. EventLog and RecordingPainter turn calls into lists that tests compare with
 * the expected order.
 */
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Engine.Tests.UI;

/// <summary>A headless host with one canvas at one pixel per unit, and pointer helpers.</summary>
public abstract class UiTest : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists when CreateCanvas is
    /// called. Expected values in the layout tests depend on this 1600 × 900 size.
    /// </summary>
    protected readonly EngineHost host = EngineHost.CreateHeadless(1600, 900);
    protected readonly Canvas canvas;

    protected UiTest() => canvas = UIFactory.CreateCanvas("Canvas");

    public void Dispose() => host.Dispose();

    protected HeadlessBackend backend => host.Headless;

    /// <summary>An element of the given size whose lower-left corner is at (x, y) of its parent.</summary>
    protected static T Place<T>(T component, float x, float y, float width, float height) where T : Component
    {
        // The argument may be the RectTransform itself or another component beside it. Its object
        // must have a RectTransform, or the next line throws.
        var rect = component as RectTransform ?? component.GetComponent<RectTransform>()!;
        // With anchors and pivot at zero, the position runs from the parent's lower-left corner to
        // the element's, and sizeDelta is the full size.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(width, height);
        return component;
    }

    /// <summary>
    /// Without a parent the box goes directly under the canvas, after the siblings already there,
    /// and so is drawn above them.
    /// </summary>
    protected Image Box(string name, float x, float y, float width, float height, SceneObject? parent = null) =>
        Place(UIFactory.CreateImage(name, parent ?? canvas.sceneObject, Color.white), x, y, width, height);

    protected void MoveTo(float x, float y)
    {
        backend.MovePointer(x, y);
        host.Step();
    }

    protected void Press(float x, float y)
    {
        // Position and button change in the same frame, so an element reached by this press gets
        // Enter and then Down in one step.
        backend.MovePointer(x, y);
        backend.SetButton(0, true);
        host.Step();
    }

    protected void Release(float x, float y)
    {
        // The pointer moves before the button goes up, without a frame between, so the release is
        // judged at the new position.
        backend.MovePointer(x, y);
        backend.SetButton(0, false);
        host.Step();
    }

    protected void Click(float x, float y)
    {
        // Two frames, one with the button down and one with it up.
        Press(x, y);
        Release(x, y);
    }
}

/// <summary>Records which handler calls reached a component, as "object:Event".</summary>
public sealed class EventLog : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Each recorder starts with a list of its own, which On replaces with the shared one.
    /// </summary>
    public List<string> events = [];

    public void OnPointerEnter(PointerEventData e) => events.Add($"{name}:Enter");

    public void OnPointerExit(PointerEventData e) => events.Add($"{name}:Exit");

    public void OnPointerDown(PointerEventData e) => events.Add($"{name}:Down");

    public void OnPointerUp(PointerEventData e) => events.Add($"{name}:Up");

    public void OnPointerClick(PointerEventData e) => events.Add($"{name}:Click");

    public void OnBeginDrag(PointerEventData e) => events.Add($"{name}:BeginDrag");

    public void OnDrag(PointerEventData e) => events.Add($"{name}:Drag");

    public void OnEndDrag(PointerEventData e) => events.Add($"{name}:EndDrag");

    /// <summary>
    /// The wheel amount is part of the entry, for example "List:Scroll-2".
    /// </summary>
    public void OnScroll(PointerEventData e) => events.Add($"{name}:Scroll{e.scrollDelta}");

    /// <summary>Adds a recorder to the element, sharing one list with the others of a test.</summary>
    public static EventLog On(Component element, List<string> shared)
    {
        var log = element.sceneObject.AddComponent<EventLog>();
        log.events = shared;
        return log;
    }
}

/// <summary>A painter that measures like the headless one and records what is drawn.</summary>
public sealed class RecordingPainter : IPainter2D
{
    public readonly List<string> calls = [];
    public readonly List<(string text, Vector2 at, float size, Color color, bool bold)> texts = [];
    public readonly List<(Rect rect, Color color)> fills = [];
    public readonly List<(Rect dest, Rect uv)> textures = [];
    /// <summary>
    /// Goes up with each PushClip and down with each PopClip: zero means balanced, and a negative
    /// value means more pops than pushes.
    /// </summary>
    public int clipDepth;

    public void FillRect(Rect rect, Color color)
    {
        fills.Add((rect, color));
        calls.Add("fill");
    }

    public void StrokeRect(Rect rect, float thickness, Color color) => calls.Add("stroke");

    public void DrawTexture(Texture texture, Rect dest, Rect uv, Color tint)
    {
        // The texture and tint are not recorded, so tests can compare only the target and texture
        // coordinates.
        textures.Add((dest, uv));
        calls.Add("texture");
    }

    public void DrawText(string text, Vector2 baselineLeft, float size, Color color, bool bold = false)
    {
        texts.Add((text, baselineLeft, size, color, bold));
        calls.Add("text:" + text);
    }

    /// <summary>
    /// Width depends on the character count alone: "ab" at 20 is 2 × 0.55 × 20 = 22. Bold makes no
    /// difference, and line breaks are not treated specially.
    /// </summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) =>
        new(text.Length * HeadlessPainter.CharacterAdvance * size, size);

    public void FillCircle(Vector2 center, float radius, Color color) => calls.Add("circle");

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => calls.Add("line");

    public void PushClip(Rect rect)
    {
        clipDepth++;
        calls.Add($"clip({rect.x},{rect.y},{rect.width},{rect.height})");
    }

    public void PopClip()
    {
        clipDepth--;
        calls.Add("unclip");
    }
}
