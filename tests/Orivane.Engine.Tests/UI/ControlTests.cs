/*
 * Drives the UI controls through simulated pointer input and checks their values, events and
 * drawing. The UiTest base supplies the canvas, the host, the backend and the pointer helpers; a
 * test builds a control with UIFactory, gives it a rectangle with Place, and then presses, drags
 * or scrolls. host.Step runs a frame, which applies layout and input queued on the backend.
 * Positions are in screen units with y pointing up, so a falling y is a downward drag.
 */
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Engine.Tests.UI;

public sealed class ControlTests : UiTest
{
    [Fact]
    public void Pressing_and_dragging_a_slider_set_its_value_even_past_its_ends()
    {
        var slider = Place(UIFactory.CreateSlider("Timeline", canvas.sceneObject), 100, 100, 420, 20);
        slider.minValue = 0f;
        slider.maxValue = 100f;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);
        host.Step();

        // The handle slides over 110..510 (the slide area is inset by half the handle's width).
        Press(210, 110);
        Assert.Equal(25f, slider.value, 3);
        MoveTo(310, 300); // off the slider, still dragging
        Assert.Equal(50f, slider.value, 3);
        MoveTo(2000, 110);
        Release(2000, 110);
        Assert.Equal(100f, slider.value);
        // The release at the same place adds no event, because the value was already 100.
        Assert.Equal([25f, 50f, 100f], changes);

        // The handle and fill follow the value.
        canvas.UpdateLayout();
        Assert.Equal(510f, slider.handleRect!.screenRect.center.X, 3);
        Assert.Equal(420f, slider.fillRect!.screenRect.width, 3);
    }

    [Fact]
    public void A_slider_clamps_and_rounds_and_can_be_set_without_notifying()
    {
        var slider = UIFactory.CreateSlider("Speed", canvas.sceneObject);
        slider.maxValue = 10f;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        slider.wholeNumbers = true;
        // With whole numbers on, 3.6 is rounded to 4; 42 is clamped to the maximum of 10. The next
        // assignment of 10 changes nothing and stays silent.
        slider.value = 3.6f;
        slider.value = 42f;
        slider.value = 10f; // unchanged: no event
        Assert.Equal([4f, 10f], changes);

        slider.SetValueWithoutNotify(2f);
        Assert.Equal(2f, slider.value);
        // Normalized means the share of the range: 2 of 0..10 is 0.2.
        Assert.Equal(0.2f, slider.normalizedValue, 4);
        slider.maxValue = 1f; // shrinking the range clamps the value, and says so
        Assert.Equal(1f, slider.value);
        Assert.Equal([4f, 10f, 1f], changes);
    }

    [Fact]
    public void A_non_interactable_slider_ignores_the_pointer()
    {
        var slider = Place(UIFactory.CreateSlider("Volume", canvas.sceneObject), 0, 0, 220, 20);
        slider.interactable = false;
        host.Step();
        // On an interactable slider of this size the handle would travel over 10..210, so x = 60
        // would set a quarter of the range and not leave the value at 0.
        Press(60, 10);
        Release(60, 10);
        Assert.Equal(0f, slider.value);
    }

    [Fact]
    public void Toggles_in_a_group_are_exclusive_and_the_last_one_on_stays_on()
    {
        var group = canvas.sceneObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var log = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            toggles[i] = Place(UIFactory.CreateToggle($"Tab{i}", canvas.sceneObject, $"Tab {i}"), 200 * i, 0, 160, 20);
            // Switched off before joining the group, so that no toggle is on when the first frame
            // runs and the group has to choose one.
            toggles[i].isOn = false;
            toggles[i].group = group;
            // A copy for each round, because the lambda captures the variable: using i directly
            // would log 3 for every toggle once the loop has ended.
            var id = i;
            toggles[i].onValueChanged.AddListener(on => log.Add($"{id}:{on}"));
        }
        host.Step();
        Assert.True(toggles[0].isOn); // a group that may not be empty starts with its first toggle on
        log.Clear();

        Click(210, 10);
        Assert.Equal([false, true, false], toggles.Select(t => t.isOn));
        // The toggle that goes off reports before the one that goes on.
        Assert.Equal(["0:False", "1:True"], log);
        Assert.False(toggles[0].graphic!.enabled);
        Assert.True(toggles[1].graphic!.enabled);

        // Clicking the one that is on keeps it on, without an event.
        log.Clear();
        Click(210, 10);
        Assert.True(toggles[1].isOn);
        Assert.Empty(log);

        // The same click that was ignored above now empties the group, since it is no longer
        // required to keep one toggle on.
        group.allowSwitchOff = true;
        Click(210, 10);
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(["1:False"], log);
    }

    [Fact]
    public void A_scroll_view_clamps_its_content_to_the_viewport()
    {
        var scroll = Place(UIFactory.CreateScrollView("List", canvas.sceneObject), 0, 0, 200, 100);
        scroll.scrollSensitivity = 30f;
        var content = scroll.content!;
        content.sizeDelta = new Vector2(0f, 400f); // 400 high in a 100-high view
        host.Step();
        // The normalized position runs from 1 at the top to 0 at the bottom, against the content
        // offset, which runs from 0 to 400 - 100 = 300.
        Assert.Equal(1f, scroll.verticalNormalizedPosition);

        // Wheel toward the user scrolls down, by 30 per notch, and stops at the end.
        backend.MovePointer(100, 50);
        backend.Scroll(-2f);
        host.Step();
        Assert.Equal(60f, content.anchoredPosition.Y, 3);
        // 50 notches would ask for another 1500 units; the offset stops at 300.
        backend.Scroll(-50f);
        host.Step();
        Assert.Equal(300f, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 4);

        // Dragging the content down past its top stops at the top; sideways does nothing in a vertical view.
        Press(100, 50);
        MoveTo(150, 20);
        // From y = 50 to -600 is 650 units down, more than the 300 left above, so the offset ends
        // at 0. The move in x from 100 to 300 has no effect.
        MoveTo(300, -600);
        Release(300, -600);
        Assert.Equal(new Vector2(0f, 0f), content.anchoredPosition);

        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(150f, content.anchoredPosition.Y, 3);

        // Content that shrinks below the view is brought back to the top by the next layout pass.
        content.sizeDelta = new Vector2(0f, 50f);
        host.Step();
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void A_button_clicks_only_while_interactable_and_tints_its_graphic_by_state()
    {
        var button = Place(UIFactory.CreateButton("Play", canvas.sceneObject, "Play"), 0, 0, 100, 40);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var painter = new RecordingPainter();
        // Draws the canvas and returns the colour of its first fill, which is the button's own
        // graphic as nothing else is on the canvas. The list is cleared first, because otherwise
        // the first entry would still be from an earlier draw.
        Color Drawn()
        {
            painter.fills.Clear();
            ((IScreenDrawable)canvas).Draw(painter);
            return painter.fills[0].color;
        }

        Assert.Equal(UIFactory.ControlColor, Drawn());
        MoveTo(50, 20);
        // The state colour multiplies the graphic's base colour and does not replace it.
        Assert.Equal(UIFactory.ControlColor * button.colors.highlightedColor, Drawn());
        Press(50, 20);
        Assert.Equal(UIFactory.ControlColor * button.colors.pressedColor, Drawn());
        Release(50, 20);
        Assert.Equal(1, clicks);

        button.interactable = false;
        Click(50, 20);
        Assert.Equal(UIFactory.ControlColor * button.colors.disabledColor, Drawn());

        // A group that is not interactable disables the controls below it.
        button.interactable = true;
        canvas.sceneObject.AddComponent<CanvasGroup>().interactable = false;
        Click(50, 20);
        // Still 1: this covers both clicks made while disabled, the one by the button's own flag
        // and the one by the group.
        Assert.Equal(1, clicks);
        Assert.Equal(UIFactory.ControlColor * button.colors.disabledColor, Drawn());
    }

    [Fact]
    public void A_cloned_button_has_its_own_click_listeners_bound_to_its_own_components()
    {
        var template = UIFactory.CreateButton("Template", canvas.sceneObject, "Go");
        var counter = template.sceneObject.AddComponent<ClickCounter>();
        // The listener is a method of a component on the template itself, so the clone has to
        // point it at its own copy of that component. A clone that kept the old target would count
        // its clicks on the template.
        template.onClick.AddListener(counter.Count);

        var copy = SceneObject.Instantiate(template.sceneObject, canvas.sceneObject);
        Place(copy.GetComponent<Button>()!, 0, 0, 100, 40);
        var extra = 0;
        copy.GetComponent<Button>()!.onClick.AddListener(() => extra++);
        host.Step();
        Click(50, 20);

        Assert.Equal(0, counter.clicks);
        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.clicks);
        Assert.Equal(1, extra);
        // Adding the extra listener to the copy must not reach the template, so the two buttons
        // cannot share one listener list.
        Assert.Equal(1, template.onClick.ListenerCount);
    }

    private sealed class ClickCounter : Component
    {
        public int clicks;

        public void Count() => clicks++;
    }
}
