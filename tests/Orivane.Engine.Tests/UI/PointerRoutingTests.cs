/*
 * Checks which element the pointer reaches and which handler calls follow, for mouse, touch, wheel
 * and drag. Raycast and CoveredShare are asked directly after building elements, while event tests
 * change the backend's input and step the host, as the UiTest helpers do. EventLog components of
 * one test write to the shared _events list, so the order of entries across elements is part of
 * what is asserted. Tests clear that list between phases to look only at the newest events.
 */
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Engine.Tests.UI;

public sealed class PointerRoutingTests : UiTest
{
    private readonly List<string> _events = [];

    [Fact]
    public void The_later_sibling_drawn_on_top_takes_the_pointer_then_a_higher_order_canvas()
    {
        // Under covers 100 to 300 and Over 150 to 350 on both axes: (200, 200) lies in both, (120,
        // 120) only in Under.
        var under = Box("Under", 100, 100, 200, 200);
        var over = Box("Over", 150, 150, 200, 200);
        Assert.Same(over, EventSystem.Raycast(new Vector2(200, 200)));
        Assert.Same(under, EventSystem.Raycast(new Vector2(120, 120)));

        under.transform.SetAsLastSibling();
        Assert.Same(under, EventSystem.Raycast(new Vector2(200, 200)));

        // A canvas enabled later but with a lower order stays behind; raising its order brings it in front.
        var popup = UIFactory.CreateCanvas("Popup", sortingOrder: -1);
        var dialog = Box("Dialog", 0, 0, 400, 400, popup.sceneObject);
        Assert.Same(under, EventSystem.Raycast(new Vector2(200, 200)));
        popup.sortingOrder = 5;
        Assert.Same(dialog, EventSystem.Raycast(new Vector2(200, 200)));

        // With equal orders, the canvas drawn last (enabled last) wins.
        popup.sortingOrder = 0;
        Assert.Same(dialog, EventSystem.Raycast(new Vector2(200, 200)));
        // Enabling again puts this canvas behind no other of the same order: it now counts as the
        // last enabled, so it overtakes the popup.
        canvas.enabled = false;
        canvas.enabled = true;
        Assert.Same(under, EventSystem.Raycast(new Vector2(200, 200)));
    }

    [Fact]
    public void Groups_that_do_not_block_raycasts_masks_and_non_targets_let_the_pointer_through()
    {
        var back = Box("Back", 0, 0, 800, 800);
        var overlay = Box("Overlay", 0, 0, 800, 800);
        var group = overlay.sceneObject.AddComponent<CanvasGroup>();
        var button = Box("Button", 10, 10, 50, 50, overlay.sceneObject);
        Assert.Same(button, EventSystem.Raycast(new Vector2(20, 20)));

        // The setting reaches the group's descendants too: both Overlay and the button inside it
        // are skipped, leaving Back.
        group.blocksRaycasts = false;
        Assert.Same(back, EventSystem.Raycast(new Vector2(20, 20)));
        group.blocksRaycasts = true;

        // Only the button itself steps aside; its parent Overlay is still a target under the same
        // point.
        button.raycastTarget = false;
        Assert.Same(overlay, EventSystem.Raycast(new Vector2(20, 20)));

        // A masked child is hit only inside its mask.
        var window = Box("Window", 400, 400, 100, 100);
        window.sceneObject.AddComponent<RectMask>();
        // Spill covers 400 to 700 on screen, but its mask ends at 500. The point (550, 550) is
        // therefore inside Spill's rectangle and outside what can be hit.
        var spill = Box("Spill", 0, 0, 300, 300, window.sceneObject);
        Assert.Same(spill, EventSystem.Raycast(new Vector2(450, 450)));
        Assert.Same(overlay, EventSystem.Raycast(new Vector2(550, 550)));

        window.sceneObject.SetActive(false);
        Assert.Same(overlay, EventSystem.Raycast(new Vector2(450, 450)));
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_the_hierarchy()
    {
        var panel = Box("Panel", 100, 100, 400, 400);
        var left = Box("Left", 0, 0, 100, 100, panel.sceneObject);
        // Positions are relative to the panel, so on screen Left spans x 100 to 200 and Right 300
        // to 400, both at y 100 to 200.
        var right = Box("Right", 200, 0, 100, 100, panel.sceneObject);
        EventLog.On(panel, _events);
        EventLog.On(left, _events);
        EventLog.On(right, _events);

        MoveTo(150, 150);
        // Entering a child also enters its ancestors, innermost first.
        Assert.Equal(["Left:Enter", "Panel:Enter"], _events);
        _events.Clear();

        MoveTo(350, 150); // over the panel, between the two
        MoveTo(350, 150); // still: nothing new
        MoveTo(320, 150);
        // Both x 350 and x 320 lie in Right, so one exit and one enter cover all three moves.
        // Panel is an ancestor of both elements and hears nothing.
        Assert.Equal(["Left:Exit", "Right:Enter"], _events);
        _events.Clear();

        // The deactivated element gets no Exit of its own; after the step only Panel is left to be
        // exited.
        right.sceneObject.SetActive(false);
        host.Step();
        MoveTo(900, 900);
        Assert.Equal(["Panel:Exit"], _events);
        Assert.Null(EventSystem.hoveredObject);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_pressed_element()
    {
        var first = Box("First", 0, 0, 100, 100);
        var second = Box("Second", 200, 0, 100, 100);
        EventLog.On(first, _events);
        EventLog.On(second, _events);

        Click(50, 50);
        Assert.Equal(["First:Enter", "First:Down", "First:Up", "First:Click"], _events);
        _events.Clear();

        Press(50, 50);
        // The membership checks leave out the Enter and Exit entries that this move also produces.
        Release(250, 50); // released elsewhere: up goes to the pressed one, and no click
        Assert.Contains("First:Up", _events);
        Assert.DoesNotContain("First:Click", _events);
        Assert.DoesNotContain("Second:Click", _events);
        _events.Clear();

        // Leaving and coming back before release still clicks.
        Press(250, 50);
        MoveTo(600, 600);
        Release(250, 50);
        Assert.Contains("Second:Click", _events);
    }

    [Fact]
    public void A_drag_keeps_its_target_when_the_pointer_leaves_it()
    {
        var handle = Box("Handle", 0, 0, 100, 100);
        var other = Box("Other", 500, 0, 100, 100);
        EventLog.On(handle, _events);
        EventLog.On(other, _events);

        Press(50, 50);
        MoveTo(55, 50); // under the drag threshold
        Assert.DoesNotContain("Handle:BeginDrag", _events);
        MoveTo(300, 50);
        MoveTo(550, 50); // over the other element
        Release(550, 50);

        // Within a step, hover changes come before drag events: Exit precedes BeginDrag, and
        // Other:Enter precedes the next Drag. BeginDrag is followed by a Drag in the same step.
        // The release sends Up before EndDrag, both to Handle, and no Click because the pointer is
        // over Other.
        Assert.Equal(
            ["Handle:Enter", "Handle:Down", "Handle:Exit", "Handle:BeginDrag", "Handle:Drag",
             "Other:Enter", "Handle:Drag", "Handle:Up", "Handle:EndDrag"],
            _events);
    }

    [Fact]
    public void A_drag_taken_by_a_scroll_view_cancels_the_press_of_the_button_it_began_on()
    {
        var scroll = Place(UIFactory.CreateScrollView("Scroll", canvas.sceneObject), 0, 0, 200, 200);
        var button = UIFactory.CreateButton("Row", scroll.content!.sceneObject, "Row");
        Place(button, 0, -100, 200, 100);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // This click proves that the button is under (100, 150), so the missing second click can
        // only come from the drag.
        Click(100, 150);
        Assert.Equal(1, clicks);

        Press(100, 150);
        // A move of 20 px passes the drag threshold, which the 5 px move in the test above does
        // not reach. The button handles no drag, so the scroll view above it takes over.
        MoveTo(100, 130);
        Release(100, 130);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_above_the_element_under_the_pointer()
    {
        var list = Box("List", 0, 0, 400, 400);
        // Row has no recorder and is the element hit, so the scroll has to climb to List to be
        // logged.
        var row = Box("Row", 0, 0, 400, 50, list.sceneObject);
        EventLog.On(list, _events);
        backend.MovePointer(10, 10);
        backend.Scroll(-2f);
        host.Step();
        Assert.Equal(["List:Enter", "List:Scroll-2"], _events);
        Assert.NotNull(row);
    }

    [Fact]
    public void Pointer_over_interface_is_set_over_elements_and_kept_by_a_press_until_release()
    {
        Box("Panel", 0, 0, 400, 400);
        MoveTo(100, 100);
        Assert.True(Input.pointerOverInterface);
        MoveTo(1000, 500);
        Assert.False(Input.pointerOverInterface);

        // A press that began on the map keeps the map while passing over the panel.
        Press(1000, 500);
        MoveTo(100, 100);
        Assert.False(Input.pointerOverInterface);
        // The flag is worked out anew in the step of the release, from the release position, so it
        // turns true without a further move.
        Release(100, 100);
        Assert.True(Input.pointerOverInterface);

        // A press that began on the panel keeps the interface when leaving it.
        Press(100, 100);
        MoveTo(1000, 500);
        Assert.True(Input.pointerOverInterface);
        Release(1000, 500);
        Assert.False(Input.pointerOverInterface);
    }

    [Fact]
    public void The_first_finger_acts_as_the_pointer_and_hovers_nothing_once_lifted()
    {
        var target = Box("Target", 0, 0, 100, 100);
        EventLog.On(target, _events);
        backend.MovePointer(50, 50); // a stale mouse position under the finger must not count

        // Finger 7 comes first and becomes the pointer; finger 8 must not affect the events.
        backend.SetTouches(new Touch(7, new Vector2(50, 50), Vector2.Zero, TouchPhase.Began),
            new Touch(8, new Vector2(900, 900), Vector2.Zero, TouchPhase.Began));
        host.Step();
        Assert.True(Input.pointerOverInterface);
        // The array order is swapped, so the pointer has to be followed by finger id, not by
        // index. The 2 px move is too short to become a drag, and the click still happens.
        backend.SetTouches(new Touch(8, new Vector2(900, 900), Vector2.Zero, TouchPhase.Stationary),
            new Touch(7, new Vector2(52, 50), Vector2.Zero, TouchPhase.Ended));
        host.Step();
        backend.SetTouches();
        // The mouse still rests at (50, 50), yet these steps bring no second Enter.
        host.Step(2);

        Assert.Equal(["Target:Enter", "Target:Down", "Target:Up", "Target:Click", "Target:Exit"], _events);
        Assert.False(Input.pointerOverInterface);

        // A cancelled touch releases without a click.
        _events.Clear();
        backend.SetTouches(new Touch(1, new Vector2(50, 50), Vector2.Zero, TouchPhase.Began));
        host.Step();
        backend.SetTouches(new Touch(1, new Vector2(50, 50), Vector2.Zero, TouchPhase.Canceled));
        host.Step();
        // The exit comes in the same step as the cancellation, since no further step runs here.
        Assert.Equal(["Target:Enter", "Target:Down", "Target:Up", "Target:Exit"], _events);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_frame_goes_on()
    {
        var box = Box("Box", 0, 0, 100, 100);
        // Added ahead of the recorder on the same object, so the exception must not keep the
        // recorder from getting its Click.
        box.sceneObject.AddComponent<ThrowingHandler>();
        EventLog.On(box, _events);
        using var capture = Log.Capture();
        Click(50, 50);
        Assert.Contains("Box:Click", _events);
        Assert.Contains(capture.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("ThrowingHandler"));
    }

    private sealed class ThrowingHandler : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("broken handler");
    }

    /// <summary>
    /// The share is the covered area divided by the probe's area. Targets are first cut to the
    /// probe and to their masks: the 400 wide bar counts 100 × 40, the 400 high content 100 × 100.
    /// </summary>
    [Fact]
    public void The_covered_share_counts_each_outermost_target_once_within_masks_and_the_canvases_asked_for()
    {
        var bar = Box("Bar", 0, 0, 400, 40);
        Box("Button", 10, 10, 20, 20, bar.sceneObject); // inside the bar: not counted again
        var window = Box("Window", 0, 100, 100, 100);
        // With Window no target, Content becomes the outermost one and is the element counted.
        window.raycastTarget = false;
        window.sceneObject.AddComponent<RectMask>();
        Box("Content", 0, 0, 100, 400, window.sceneObject); // reaches past its mask
        var label = Box("Label", 300, 100, 50, 50);
        label.raycastTarget = false;
        var other = UIFactory.CreateCanvas("Other", sortingOrder: 1);
        Box("Over", 0, 300, 100, 100, other.sceneObject);

        Rect probe = new(0, 0, 100, 400);
        // The bar's 100 × 40, the window's 100 × 100 of content, the other canvas's 100 × 100.
        Assert.Equal((4000f + 10000f + 10000f) / 40000f, EventSystem.CoveredShare(probe), 4);
        // The predicate keeps only the main canvas, which drops Over's 10000.
        Assert.Equal(14000f / 40000f, EventSystem.CoveredShare(probe, c => c == canvas), 4);
        // The probe is exactly Label's rectangle, and an element that is no raycast target covers
        // nothing.
        Assert.Equal(0f, EventSystem.CoveredShare(new Rect(300, 100, 50, 50)));
        // The probe holds the 20 × 20 button as well; counting it again would give 4400 / 4000 =
        // 1.1.
        Assert.Equal(1f, EventSystem.CoveredShare(new Rect(0, 0, 100, 40)));
    }
}
