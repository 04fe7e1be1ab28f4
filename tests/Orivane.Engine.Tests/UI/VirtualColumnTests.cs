using System.Numerics;
using Orivane.Engine;

namespace Orivane.Engine.Tests.UI;

/// <summary>A scroll view 200 wide and 100 high over a column of fifty rows 20 high, one of them hidden.</summary>
public sealed class VirtualColumnTests : UiTest
{
    private readonly RecordingPainter _painter = new();
    private readonly ScrollRect _scroll;
    private readonly VirtualColumn _column;

    public VirtualColumnTests()
    {
        _scroll = Place(UIFactory.CreateScrollView("List", canvas.sceneObject), 0, 0, 200, 100);
        _scroll.GetComponent<Image>()!.raycastTarget = false;
        _column = _scroll.content!.sceneObject.AddComponent<VirtualColumn>();
        _column.rowHeight = 20f;
        for (var i = 0; i < 51; i++)
        {
            var row = UIFactory.CreateImage($"Row{i}", _scroll.content.sceneObject, Color.white);
            UIFactory.CreateText("Name", row.sceneObject, $"row {i}").rectTransform.Stretch();
            row.sceneObject.SetActive(i != 1);
        }
        host.Step();
    }

    private string[] DrawnTexts()
    {
        _painter.calls.Clear();
        _painter.texts.Clear();
        ((IScreenDrawable)canvas).Draw(_painter);
        return [.. _painter.texts.Select(t => t.text)];
    }

    // Listed rows skip the hidden one: "row 2" is the second row. A row partly in view is drawn whole (clipped).
    [Theory]
    [InlineData(0f, new[] { "row 0", "row 2", "row 3", "row 4", "row 5" })]
    [InlineData(-1f, new[] { "row 2", "row 3", "row 4", "row 5", "row 6", "row 7" })]
    [InlineData(-100f, new[] { "row 46", "row 47", "row 48", "row 49", "row 50" })]
    public void Only_the_rows_in_view_are_placed_and_drawn(float notches, string[] expected)
    {
        _scroll.scrollSensitivity = 30f;
        backend.MovePointer(100, 50);
        backend.Scroll(notches);
        host.Step();

        Assert.Equal(1000f, _scroll.content!.size.Y);
        Assert.Equal(expected, DrawnTexts());
    }

    [Fact]
    public void Dragging_over_the_rows_scrolls_the_column()
    {
        Press(100, 50);
        MoveTo(100, 70);
        MoveTo(100, 110);
        Release(100, 110);

        // The content follows the pointer from where the drag began (past the threshold): 40 up, the third row on top.
        Assert.Equal(40f, _scroll.content!.anchoredPosition.Y, 3);
        Assert.Equal(["row 3", "row 4", "row 5", "row 6"], DrawnTexts()[..4]);
    }

    [Fact]
    public void A_click_reaches_the_row_under_the_pointer_after_scrolling_and_hiding()
    {
        var clicked = new List<string>();
        var rows = _scroll.content!.transform;
        for (var i = 0; i < rows.childCount; i++)
        {
            var row = rows.GetChild(i).sceneObject;
            row.AddComponent<Button>().onClick.AddListener(() => clicked.Add(row.name));
        }

        _scroll.verticalNormalizedPosition = 0.5f; // content 1000 high, view 100: 450 scrolled
        host.Step();
        Click(100, 95); // 5 below the view's top: 455 down the column, the 23rd row
        rows.GetChild(0).sceneObject.SetActive(false);
        host.Step();
        Click(100, 95);

        Assert.Equal(["Row23", "Row24"], clicked);
    }

    [Fact]
    public void Under_a_mask_an_element_wholly_outside_the_clip_is_skipped_with_its_children()
    {
        var window = Box("Window", 300, 300, 50, 50);
        window.sceneObject.AddComponent<RectMask>();
        var outside = Box("Outside", 60, 0, 20, 20, window.sceneObject);
        UIFactory.CreateText("Spilling", outside.sceneObject, "spilling").rectTransform.anchoredPosition = new Vector2(-40f, 0f);
        var inside = Box("Inside", 40, 0, 20, 20, window.sceneObject);
        UIFactory.CreateText("Caption", inside.sceneObject, "in").rectTransform.Stretch();

        Assert.DoesNotContain("spilling", DrawnTexts());
        Assert.Contains("in", DrawnTexts());
    }

    [Fact]
    public void A_scrolled_frame_allocates_nothing()
    {
        // A first sweep lets each row's text lay out its lines once; the second is the steady state.
        var painter = new HeadlessPainter();
        void Sweep()
        {
            for (var i = 0; i <= 30; i++)
            {
                _scroll.verticalNormalizedPosition = i / 30f;
                ((IScreenDrawable)canvas).Draw(painter);
                EventSystem.Raycast(new Vector2(100, 50));
            }
        }
        Sweep();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Sweep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
