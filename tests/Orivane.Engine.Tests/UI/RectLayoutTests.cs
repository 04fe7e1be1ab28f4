/*
 * Checks how anchors, offsets, canvas scale and layout components turn into screen rectangles on
 * the 1600 × 900 screen made by UiTest. Rectangles set by anchors and offsets are read straight
 * after a change, without a frame. Positions given by layout groups and fitters are read after
 * canvas.UpdateLayout, which the tests call once the tree is built or changed. Y grows upward, so
 * an expected y is the lower edge and vertical stacks count down from the top of their parent.
 */
using System.Numerics;
using Orivane.Engine;

namespace Orivane.Engine.Tests.UI;

public sealed class RectLayoutTests : UiTest
{
    [Fact]
    public void A_stretched_panel_covers_its_parent_minus_its_offsets()
    {
        var panel = UIFactory.CreateImage("Panel", canvas.sceneObject, Color.black);
        panel.rectTransform.Stretch(20f);
        // 20 is taken off at each side: 1600 - 40 by 900 - 40.
        Assert.Equal(new Rect(20, 20, 1560, 860), panel.rectTransform.screenRect);

        panel.rectTransform.offsetMin = new Vector2(100f, 50f);
        // offsetMax is measured from the parent's upper-right corner, so inward is negative: the
        // right edge is 1590 and the top 900, giving 1490 × 850 from (100, 50).
        panel.rectTransform.offsetMax = new Vector2(-10f, 0f);
        Assert.Equal(new Rect(100, 50, 1490, 850), panel.rectTransform.screenRect);
        Assert.Equal(new Vector2(100f, 50f), panel.rectTransform.offsetMin);
        Assert.Equal(new Vector2(-10f, 0f), panel.rectTransform.offsetMax);

        // A child stretched inside follows its parent's rectangle.
        var inner = UIFactory.CreateRect("Inner", panel.sceneObject);
        inner.Stretch(10f);
        // The margin is taken from the panel's rectangle, not the screen's: 100 + 10, 50 + 10,
        // 1490 - 20, 850 - 20.
        Assert.Equal(new Rect(110, 60, 1470, 830), inner.screenRect);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1600f - 16f - 200f, 900f - 16f - 50f)] // top-right corner
    [InlineData(0f, 0f, 0f, 0f, 16f, 16f)] // bottom-left corner
    [InlineData(0f, 1f, 0f, 1f, 16f, 900f - 16f - 50f)] // top-left corner
    public void A_fixed_size_element_anchored_to_a_corner_keeps_its_size_and_margin(
        float anchorX, float anchorY, float pivotX, float pivotY, float expectedX, float expectedY)
    {
        var badge = UIFactory.CreateRect("Badge", canvas.sceneObject);
        // Equal anchors make a single point, so sizeDelta is the size itself. With the pivot in
        // the same corner, anchoredPosition is the gap between the two corners.
        badge.anchorMin = badge.anchorMax = new Vector2(anchorX, anchorY);
        badge.pivot = new Vector2(pivotX, pivotY);
        badge.sizeDelta = new Vector2(200f, 50f);
        // The margin points inward from the corner.
        badge.anchoredPosition = new Vector2(anchorX == 1f ? -16f : 16f, anchorY == 1f ? -16f : 16f);
        Assert.Equal(new Rect(expectedX, expectedY, 200, 50), badge.screenRect);

        // The new rectangle is read without a step or a layout pass, so it must follow the screen
        // size at once.
        backend.Resize(1000, 600);
        var movedX = anchorX == 1f ? 1000f - 16f - 200f : 16f;
        var movedY = anchorY == 1f ? 600f - 16f - 50f : 16f;
        Assert.Equal(new Rect(movedX, movedY, 200, 50), badge.screenRect);
    }

    /// <summary>
    /// Match 0 uses the width ratio, 1 the height ratio, and values between blend their logarithms.
    /// In the last row the ratios are 1600 / 1600 = 1 and 900 / 225 = 4, so the half-way blend is
    /// 2^((0 + 2) / 2) = 2, where a plain average would give 2.5.
    /// </summary>
    [Theory]
    [InlineData(800f, 600f, 0f, 2f)] // width match: 1600 / 800
    [InlineData(800f, 600f, 1f, 1.5f)] // height match: 900 / 600
    [InlineData(1600f, 225f, 0.5f, 2f)] // log blend of 1 and 4
    public void Scale_with_screen_size_fits_the_reference_resolution(float refWidth, float refHeight, float match, float expected)
    {
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.referenceResolution = new Vector2(refWidth, refHeight);
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.scale, 4);
        // The canvas rectangle is in canvas units, so it shrinks as the scale grows: at scale 2 it
        // is 800 wide.
        Assert.Equal(1600f / expected, canvas.rect.width, 3);

        // A centred 100-unit box grows with the scale; the factor multiplies on top of the fitted scale.
        var box = UIFactory.CreateRect("Box", canvas.sceneObject);
        Assert.Equal(100f * expected, box.screenRect.width, 3);
        Assert.Equal(new Vector2(800f, 450f), box.screenRect.center);
        canvas.scaleFactor = 0.5f;
        Assert.Equal(50f * expected, box.screenRect.width, 3);
    }

    [Fact]
    public void Constant_pixel_size_uses_the_scale_factor_and_ignores_screen_dpi()
    {
        backend.dpi = 192f;
        canvas.scaleFactor = 2f;
        var box = Place(UIFactory.CreateRect("Box", canvas.sceneObject), 10f, 20f, 30f, 40f);
        Assert.Equal(new Rect(20, 40, 60, 80), box.screenRect);
        // Half of 1600 × 900, from the factor 2 alone; the dpi set above must not change it.
        Assert.Equal(new Vector2(800f, 450f), canvas.rect.size);
    }

    [Fact]
    public void A_vertical_layout_stacks_children_from_the_top_with_padding_and_spacing()
    {
        var list = Place(UIFactory.CreateRect("List", canvas.sceneObject), 100f, 100f, 300f, 400f);
        var layout = list.sceneObject.AddComponent<VerticalLayoutGroup>();
        // The sides go left, right, top, bottom, as the results show: x starts at 100 + 10, and
        // the first item's top at 500 - 5.
        layout.padding = new RectOffset(10f, 20f, 5f, 7f);
        layout.spacing = 4f;
        // Rows keep their preferred heights, although the 400 high list has 260 units left over.
        layout.childForceExpandHeight = false;
        var items = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            items[i] = UIFactory.CreateRect($"Item{i}", list.sceneObject);
            items[i].sceneObject.AddComponent<LayoutElement>().preferredHeight = 30f + 10f * i;
        }
        canvas.UpdateLayout();

        // Top of the list is y = 500; padding 5 from the top, items 30, 40, 50 high, 4 apart; width 300 - 10 - 20.
        Assert.Equal(new Rect(110, 465, 270, 30), items[0].screenRect);
        Assert.Equal(new Rect(110, 421, 270, 40), items[1].screenRect);
        Assert.Equal(new Rect(110, 367, 270, 50), items[2].screenRect);
        // Bottom padding moves no item here and shows only in this sum of 140.
        Assert.Equal(5f + 30f + 40f + 50f + 2 * 4f + 7f, LayoutUtility.GetPreferredHeight(list));

        // Sibling order is layout order; an inactive or ignored child takes no slot.
        items[2].transform.SetAsFirstSibling();
        items[1].sceneObject.SetActive(false);
        canvas.UpdateLayout();
        // 500 - 5 - 50 = 445, then 445 - 4 - 30 = 411: the inactive item takes neither its height
        // nor a second gap.
        Assert.Equal(new Rect(110, 445, 270, 50), items[2].screenRect);
        Assert.Equal(new Rect(110, 411, 270, 30), items[0].screenRect);
    }

    [Fact]
    public void A_horizontal_layout_shares_the_free_width_by_flexible_weight_and_aligns_across()
    {
        var row = Place(UIFactory.CreateRect("Row", canvas.sceneObject), 0f, 0f, 400f, 100f);
        var layout = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleCenter;
        var fixedItem = UIFactory.CreateRect("Fixed", row.sceneObject);
        var fixedLayout = fixedItem.sceneObject.AddComponent<LayoutElement>();
        fixedLayout.preferredWidth = 100f;
        fixedLayout.preferredHeight = 20f;
        var one = UIFactory.CreateRect("One", row.sceneObject);
        one.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 1f;
        var three = UIFactory.CreateRect("Three", row.sceneObject);
        three.sceneObject.AddComponent<LayoutElement>().flexibleWidth = 3f;
        var floating = UIFactory.CreateRect("Floating", row.sceneObject);
        floating.sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // Taken before the pass, so that the check at the end shows the ignored child was left
        // where it was.
        var floatingBefore = floating.screenRect;
        canvas.UpdateLayout();

        // The fixed item takes its 100 first, and the other 300 are split 1 to 3 into 75 and 225.
        // Across the row, (100 - 20) / 2 = 40; items without a preferred height get height 0 and
        // sit on the middle line at 50.
        Assert.Equal(new Rect(0, 40, 100, 20), fixedItem.screenRect);
        Assert.Equal(new Rect(100, 50, 75, 0), one.screenRect);
        Assert.Equal(new Rect(175, 50, 225, 0), three.screenRect);
        Assert.Equal(floatingBefore, floating.screenRect);
    }

    [Fact]
    public void A_content_size_fitter_sizes_a_list_content_to_its_items_inside_a_scroll_view()
    {
        var scroll = Place(UIFactory.CreateScrollView("Scroll", canvas.sceneObject), 0f, 0f, 200f, 100f);
        var content = scroll.content!;
        var layout = content.sceneObject.AddComponent<VerticalLayoutGroup>();
        layout.childForceExpandHeight = false;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++)
            UIFactory.CreateRect($"Row{i}", content.sceneObject).sceneObject.AddComponent<LayoutElement>().preferredHeight = 40f;
        canvas.UpdateLayout();

        // Five rows of 40 make 200 in a view 100 high. The content hangs from the top of the view
        // at y = 100, so it reaches down to -100 and the first row begins at 60.
        Assert.Equal(new Rect(0, -100, 200, 200), content.screenRect);
        Assert.Equal(new Rect(0, 60, 200, 40), content.transform.GetChild(0).sceneObject.GetComponent<RectTransform>()!.screenRect);
    }

    /// <summary>
    /// layoutDriversBelow holds the number of layout groups under a transform. It has to stay right
    /// through adding, moving, copying and destroying, since a branch counted as zero has nothing
    /// to lay out.
    /// </summary>
    [Fact]
    public void A_group_is_laid_out_wherever_it_is_added_moved_or_copied_and_plain_branches_count_none()
    {
        // Branches of plain elements, as the billboards are: the pass has nothing to do in them.
        var plain = Place(UIFactory.CreateRect("Plain", canvas.sceneObject), 0f, 0f, 400f, 400f);
        var other = Place(UIFactory.CreateRect("Other", canvas.sceneObject), 400f, 0f, 400f, 400f);
        var middle = UIFactory.CreateRect("Middle", plain.sceneObject);
        middle.Stretch();
        var deep = UIFactory.CreateRect("Deep", middle.sceneObject);
        deep.Stretch();
        Assert.Equal(0, canvas.transform.layoutDriversBelow);

        // A group added deep inside a built branch is laid out.
        var list = Place(UIFactory.CreateRect("List", deep.sceneObject), 0f, 0f, 100f, 100f);
        list.sceneObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        var item = UIFactory.CreateRect("Item", list.sceneObject);
        // A LayoutElement only describes its own size and is not counted: after the move the total
        // is 1, for the list's group alone.
        item.sceneObject.AddComponent<LayoutElement>().preferredHeight = 30f;
        canvas.UpdateLayout();
        Assert.Equal(new Rect(0, 70, 100, 30), item.screenRect);

        // Moved to another branch, it is laid out there and leaves the first one with none.
        list.transform.SetParent(other.transform, false);
        // A new height gives a result that the earlier pass could not have left behind: 100 - 20 =
        // 80.
        item.sceneObject.GetComponent<LayoutElement>()!.preferredHeight = 20f;
        canvas.UpdateLayout();
        Assert.Equal(new Rect(400, 80, 100, 20), item.screenRect);
        Assert.Equal(0, plain.transform.layoutDriversBelow);
        Assert.Equal(1, other.transform.layoutDriversBelow);

        // A copy counts its own group; destroying the original and the copy's group takes them off again.
        var copy = SceneObject.Instantiate(list.sceneObject, plain.sceneObject);
        // Plain has the copy, Other the first list, and the canvas above them both.
        Assert.Equal((1, 1, 2), (plain.transform.layoutDriversBelow, other.transform.layoutDriversBelow, canvas.transform.layoutDriversBelow));
        SceneObject.Destroy(list.sceneObject);
        // Only the group component goes here, while the copied object stays, so the count must
        // react to both kinds of removal.
        SceneObject.Destroy(copy.GetComponent<VerticalLayoutGroup>()!);
        host.Step();
        Assert.Equal(0, canvas.transform.layoutDriversBelow);
    }

    [Fact]
    public void Text_preferred_size_follows_its_lines_and_a_fitted_label_grows_with_its_text()
    {
        var label = UIFactory.CreateText("Label", canvas.sceneObject, "abcd", fontSize: 20);
        label.wrap = false;
        label.sceneObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        canvas.UpdateLayout();
        // Four characters of 0.55 × 20 = 11 units each, 44 in all.
        Assert.Equal(4 * 0.55f * 20f, label.rectTransform.screenRect.width, 3);

        label.text = "abcdefgh\nxy";
        canvas.UpdateLayout();
        // The widest line decides: "abcdefgh" gives 88, while the second line only adds to the
        // height, 2 × 20 = 40.
        Assert.Equal(8 * 0.55f * 20f, label.rectTransform.screenRect.width, 3);
        Assert.Equal(40f, label.preferredHeight, 3);

        // Wrapped at 60 units, "aa bb cc dd" (11 units per letter) makes two-word lines.
        label.wrap = true;
        label.text = "aa bb cc dd";
        // Released first, so that the fitter does not replace the width of 60 set next.
        label.GetComponent<ContentSizeFitter>()!.horizontalFit = FitMode.Unconstrained;
        label.rectTransform.sizeDelta = new Vector2(60f, 10f);
        // "aa bb" is 5 × 11 = 55 wide and fits in 60, while "aa bb cc" would need 88. This makes
        // two lines of 20, worked out from the current width without a layout pass.
        Assert.Equal(40f, label.preferredHeight, 3);
    }
}
