/*
 * Checks that scaling a group of interface elements multiplies sizes, positions and font sizes,
 * and that the change can be undone. One test goes through the billboards of a real actor scene
 * and compares snapshots taken before, during and after the enlargement. The other builds a single
 * text by hand, to pin down the factor for each axis and the treatment of layout sizes that were
 * never set.
 */
using System.Numerics;
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Tests.Actors;
using Orivane.UI;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.UI;

/// <summary>Resizing a group of interface elements: the billboards' small part enlarged and returned.</summary>
public sealed class UITransformTests
{
    /// <summary>
    /// Takes a snapshot by element name, with font 0 where there is no text. The tuples compare by
    /// value, so two snapshots can be asserted equal as a whole. Names must be unique within the
    /// group, since ToDictionary throws on a repeated key.
    /// </summary>
    private static Dictionary<string, (Vector2 size, Vector2 position, int font)> Shape(RectTransform group) =>
        group.sceneObject.GetComponentsInChildren<RectTransform>(includeInactive: true).ToDictionary(r => r.sceneObject.name,
            r => (r.sizeDelta, r.anchoredPosition, r.sceneObject.GetComponent<Text>()?.fontSize ?? 0));

    [Fact]
    public void A_boats_small_part_doubles_with_its_contents_and_returns_while_the_template_stays()
    {
        using var scene = new ActorScene();
        scene.Create(Boat(1));
        RectTransform small = scene.Actor(1).Billboards[0]._childSmall!;
        // The template is measured too, because enlarging an actor's billboard must not alter the
        // object that serves as its model.
        RectTransform template = scene.actors.billboardTemplate!.GetComponent<ActorBillboard>()!._childSmall!;
        var before = Shape(small);
        var templateBefore = Shape(template);

        scene.actors.DisplayBigBillboard(true);
        var big = Shape(small);
        Assert.Equal((before["Small"].size * 2f, before["Small"].position), (big["Small"].size, big["Small"].position)); // the layout places the part itself
        var name = before["NameSmall"];
        Assert.Equal((name.size * 2f, name.position * 2f, name.font * 2), big["NameSmall"]);
        Assert.Equal(templateBefore, Shape(template));

        scene.actors.DisplayBigBillboard(false);
        // Compares every element, so a size, position or font that did not come back exactly fails
        // here.
        Assert.Equal(before, Shape(small));
    }

    [Fact]
    public void Each_axis_takes_its_own_factor_and_unset_layout_sizes_stay_unset()
    {
        using var host = EngineHost.CreateHeadless();
        var canvas = UIFactory.CreateCanvas("Canvas", 0);
        Text text = UIFactory.CreateText("Text", canvas.sceneObject, "12");
        text.fontSize = 12;
        text.rectTransform.sizeDelta = new Vector2(100f, 20f);
        text.rectTransform.anchoredPosition = new Vector2(10f, 4f);
        var layout = text.sceneObject.AddComponent<LayoutElement>();
        // Only one size per axis is set; the other two stay at -1, which marks them as unset.
        layout.preferredWidth = 100f;
        layout.minHeight = 20f;
        var group = canvas.sceneObject.AddComponent<UITransform>();
        // The vector weights the scale per axis: with scale 2, x is multiplied by 2 × 1 = 2 and y
        // by 2 × 0.5 = 1. Width thus goes from 100 to 200 while height stays 20, and the position
        // goes from (10, 4) to (20, 4).
        group._UIInfos = [new UIInfos(text.rectTransform, layout, text, new Vector2(1f, 0.5f))];

        group.setScale(2f);

        Assert.Equal((new Vector2(200f, 20f), new Vector2(20f, 4f)), (text.rectTransform.sizeDelta, text.rectTransform.anchoredPosition));
        // A minWidth of -1 multiplied like the others would have become -2, so this shows that
        // unset sizes are skipped.
        Assert.Equal((200f, -1f, 20f, -1f), (layout.preferredWidth, layout.minWidth, layout.minHeight, layout.preferredHeight));
        // The font doubles from 12 to 24, unaffected by the half weight of the y axis.
        Assert.Equal(24, text.fontSize);
    }
}
