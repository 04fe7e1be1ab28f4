/*
 * Checks what a canvas sends to a painter: call order, blended alpha, text placement, image
 * slicing and steady-state allocation. Tests build elements under the canvas inherited from
 * UiTest, call Draw, then read the lists that the recording painter filled. Those lists grow with
 * each Draw, so a test that draws twice clears the list it will index from the start again. The
 * allocation test draws to a HeadlessPainter, because the recorder's own lists would allocate.
 */
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Engine.Tests.UI;

public sealed class DrawingTests : UiTest
{
    private readonly RecordingPainter _painter = new();

    private void Draw() => ((IScreenDrawable)canvas).Draw(_painter);

    [Fact]
    public void Elements_draw_in_sibling_order_parents_first_with_masks_clipping_their_children()
    {
        var back = Box("Back", 0, 0, 100, 100);
        var window = Box("Window", 10, 10, 50, 50);
        window.sceneObject.AddComponent<RectMask>();
        UIFactory.CreateText("Caption", window.sceneObject, "in");
        // The inactive text must leave no "text:gone" entry in the calls below.
        UIFactory.CreateText("Hidden", back.sceneObject, "gone").sceneObject.SetActive(false);
        UIFactory.CreateText("Top", canvas.sceneObject, "top");

        Draw();
        Assert.Equal(["fill", "fill", "clip(10,10,50,50)", "text:in", "unclip", "text:top"], _painter.calls);

        // With Window first, its whole subtree comes before Back: fill, clip, text:in, unclip take
        // indexes 0 to 3, and Back's fill lands at 4.
        window.transform.SetAsFirstSibling();
        _painter.calls.Clear();
        Draw();
        Assert.Equal("fill", _painter.calls[0]);
        Assert.Equal("fill", _painter.calls[4]);
        // A depth of zero after two draws shows that each PushClip was matched by a PopClip.
        Assert.Equal(0, _painter.clipDepth);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_nothing_is_drawn_at_zero()
    {
        var panel = Box("Panel", 0, 0, 100, 100);
        panel.color = new Color(1, 1, 1, 0.8f);
        panel.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Box("Inner", 0, 0, 10, 10, panel.sceneObject);
        inner.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;

        Draw();
        // The panel's own colour alpha times its group: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, _painter.fills[0].color.a, 4);
        // Group alphas multiply down the tree, but the panel's colour does not pass to its child:
        // 1 × 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, _painter.fills[1].color.a, 4);

        panel.GetComponent<CanvasGroup>()!.alpha = 0f;
        _painter.calls.Clear();
        Draw();
        Assert.Empty(_painter.calls);
    }

    /// <summary>
    /// Y grows upward, so the 40 px block of two lines has its top at 100, (100 + 40) / 2 = 70 or
    /// 40. The free width is 200 - 22 = 178, halved to 89 when centred.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 89f, 70f)]
    [InlineData(TextAnchor.LowerRight, 178f, 40f)]
    public void Text_lines_are_placed_by_alignment(TextAnchor alignment, float firstLineX, float firstLineTop)
    {
        // Two lines of 20 px in a 200 × 100 box at the origin; "ab" is 22 px wide.
        var label = Place(UIFactory.CreateText("Label", canvas.sceneObject, "ab\nab", fontSize: 20, alignment: alignment), 0, 0, 200, 100);
        label.wrap = false;
        Draw();
        Assert.Equal(2, _painter.texts.Count);
        Assert.Equal(MathF.Round(firstLineX), _painter.texts[0].at.X);
        // The painter is given the baseline, which for this 20 px font lies 16 px below the top of
        // the line.
        Assert.Equal(MathF.Round(firstLineTop - 16f), _painter.texts[0].at.Y);
        Assert.Equal(_painter.texts[0].at.Y - 20f, _painter.texts[1].at.Y);
        Assert.Equal(20f, _painter.texts[0].size);
    }

    /// <summary>
    /// The ellipsis counts as one of the 8 characters, so "a rathe…" keeps 7. With wrapping, lines
    /// break first and the last one that fits is marked: "three…" gains no part of "four".
    /// </summary>
    [Theory]
    [InlineData("short", false, new[] { "short" })]
    [InlineData("a rather long title", false, new[] { "a rathe…" })]
    [InlineData("one two three four five six", true, new[] { "one two", "three…" })]
    public void Ellipsis_cuts_what_does_not_fit(string content, bool wrap, string[] expected)
    {
        // 10 px font: 5.5 px per character, 44 px wide box (8 characters), two lines high.
        var label = Place(UIFactory.CreateText("Label", canvas.sceneObject, content, fontSize: 10), 0, 0, 44, 20);
        label.wrap = wrap;
        label.overflow = TextOverflow.Ellipsis;
        Draw();
        Assert.Equal(expected, _painter.texts.Select(t => t.text));
    }

    [Fact]
    public void Text_scales_with_its_canvas_and_asks_for_bold()
    {
        canvas.scaleFactor = 2f;
        var label = Place(UIFactory.CreateText("Label", canvas.sceneObject, "x", fontSize: 12), 0, 0, 100, 50);
        label.bold = true;
        Draw();
        Assert.Equal(24f, Assert.Single(_painter.texts).size);
        Assert.True(_painter.texts[0].bold);
    }

    [Fact]
    public void Images_fill_preserve_aspect_and_slice()
    {
        using var texture = new Texture2D(20, 10);
        var image = Box("Picture", 0, 0, 200, 200);
        image.sprite = texture;
        image.preserveAspect = true;
        Draw();
        // The 20 × 10 texture keeps its 2:1 shape in the square box: 200 wide, 100 high, centred
        // with 50 free below and above.
        Assert.Equal((new Rect(0, 50, 200, 100), new Rect(0, 0, 1, 1)), _painter.textures[0]);

        image.preserveAspect = false;
        image.fillAmount = 0.25f;
        _painter.textures.Clear();
        Draw();
        // Filling cuts the target and the texture coordinates by the same share, so the picture is
        // cropped, not squeezed.
        Assert.Equal((new Rect(0, 0, 50, 200), new Rect(0, 0, 0.25f, 1)), _painter.textures[0]);

        // Sliced: nine patches; corners keep their size in canvas units.
        image.type = ImageType.Sliced;
        image.border = new RectOffset(4, 4, 2, 2);
        _painter.textures.Clear();
        Draw();
        Assert.Equal(9, _painter.textures.Count);
        // Texture coordinates of the corner are the border over the texture size: 4 / 20 and 2 /
        // 10, both 0.2.
        Assert.Equal((new Rect(0, 0, 4, 2), new Rect(0, 0, 0.2f, 0.2f)), _painter.textures[0]);
        // Index 4 is the centre of the 3 × 3 patches, 200 - 8 by 200 - 4. It spans the full width
        // although fillAmount is still 0.25, so filling does not affect a sliced image.
        Assert.Equal(new Rect(4, 2, 192, 196), _painter.textures[4].dest);

        // Without a sprite an image is a plain rectangle.
        image.sprite = null;
        Draw();
        Assert.Equal(new Rect(0, 0, 200, 200), _painter.fills[^1].rect);
    }

    [Fact]
    public void A_rounded_rectangle_texture_is_clear_at_its_corners_and_opaque_inside()
    {
        using var texture = ShapeTextures.RoundedRectangle(8);
        // 8 pixels for each rounded end plus 2 between them, which makes 17 the last index.
        Assert.Equal(18, texture.width);
        Assert.Equal(0, texture.GetPixel(0, 0).a);
        Assert.Equal(0, texture.GetPixel(17, 17).a);
        Assert.Equal(255, texture.GetPixel(9, 0).a); // an edge's middle
        Assert.Equal(255, texture.GetPixel(9, 9).a);
        Assert.InRange(texture.GetPixel(2, 2).a, 1, 254); // the smoothed curve
    }

    [Fact]
    public void A_steady_interface_allocates_nothing_per_frame()
    {
        var scroll = Place(UIFactory.CreateScrollView("List", canvas.sceneObject), 0, 0, 300, 400);
        var content = scroll.content!;
        content.sceneObject.AddComponent<VerticalLayoutGroup>().spacing = 2f;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 40; i++)
        {
            var row = UIFactory.CreateButton($"Row{i}", content.sceneObject, $"Boat {i} — 12.5 kn");
            row.sceneObject.AddComponent<LayoutElement>().preferredHeight = 24f;
        }
        UIFactory.CreateSlider("Timeline", canvas.sceneObject);
        var painter = new HeadlessPainter();
        // Warm-up rounds let first-use work, such as JIT compilation and buffer growth, happen
        // before the measurement.
        for (var i = 0; i < 3; i++)
        {
            ((IScreenDrawable)canvas).Draw(painter);
            EventSystem.Raycast(new Vector2(100, 200));
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            ((IScreenDrawable)canvas).Draw(painter);
            EventSystem.Raycast(new Vector2(100, 200 + i));
        }
        // The counter is read before Assert.Equal runs, so the assertion's own allocations are not
        // included.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
