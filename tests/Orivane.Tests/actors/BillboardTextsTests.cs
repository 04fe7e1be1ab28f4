/*
 * Runs a ranked boat through the headless scene and checks when its billboard texts are rewritten:
 * not while the small part is hidden or off screen, and at once with current figures when it shows
 * again.
 */
using Orivane.Actors;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Actors;

/// <summary>A billboard's figures are written into the parts that show, and a part that comes into view takes them then.</summary>
public sealed class BillboardTextsTests : IDisposable
{
    private readonly ActorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_hidden_small_part_keeps_its_figures_until_it_shows_again_and_one_off_screen_is_not_rewritten()
    {
        _scene.Create(Boat(1));
        _scene.Load(Block(1000, Report(1, Ranked(1), Fix(1000, -20, -30), Fix(1600, -20, -29))),
            Block(1600, Report(1, Ranked(3), Fix(1600, -20, -29), Fix(2200, -20, -28))));
        _scene.At(1300);
        _scene.host.Step(10);
        Actor boat = _scene.Actor(1);
        // Single also asserts the setup: one billboard shows its small part and exactly one other
        // does not.
        var shown = (ActorBillboard)boat.Billboards.Single(b => b.SmallShown);
        var offScreen = (ActorBillboard)boat.Billboards.Single(b => b != shown);
        Assert.Equal(("1", "12.5 kts"), (shown.ranking_small!.text, shown.instantSpeed_small!.text));

        boat.setAllSmallBillboardVisible(false);
        _scene.host.Step(10);
        // The clock passes the record at 1600 while the part is hidden, so the current rank is 3
        // but the text must still read 1.
        _scene.At(1900);
        _scene.host.Step(10);
        Assert.False(shown.SmallShown);
        Assert.Equal("1", shown.ranking_small.text);

        boat.setAllSmallBillboardVisible(true);
        _scene.host.Step(10);
        Assert.True(shown.SmallShown);
        Assert.Equal("3", shown.ranking_small.text);
        Assert.NotEqual("3", offScreen.ranking_small!.text);
    }
}
