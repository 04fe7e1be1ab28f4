/*
 * Drives the actor manager through a test scene and checks what it lists, frames and labels. Most
 * tests create boats, load ranking blocks, set the clock and step the host before reading rows,
 * billboards or the map centre. The clock time decides which block counts: 1300 lies between the
 * blocks of 1000 and 1600, so the earlier one applies. Some tests jump the clock and others let it
 * play, since a playing clock refreshes only the rows in view. The later tests switch categories,
 * labels and language on the same scene.
 */
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.RaceServer.Formats;
using Orivane.Shell;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Actors;

/// <summary>The ranking list's order and the boats the map frames.</summary>
public sealed class RankingAndTrackingTests : IDisposable
{
    /// <summary>
    /// Selections, favourites and filters change this scene, so the tests rely on xUnit giving each
    /// case its own instance.
    /// </summary>
    private readonly ActorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Boats in creation order with their ranks (null: unranked), each on its own longitude.</summary>
    private void Fleet(params byte?[] ranks)
    {
        // Ids start at 1, so the first rank belongs to boat 1.
        _scene.Create([.. ranks.Select((_, i) => Boat(i + 1))]);
        // Both blocks carry the same ranks and positions, so a clock between them meets no change
        // of order.
        ActorReport[] At(long time) => [.. ranks.Select((rank, i) => Report(i + 1, Ranked(rank), Fix(time, -20 + i * 0.1, -30 + i)))];
        _scene.Load(Block(1000, At(1000)), Block(1600, At(1600)));
    }

    /// <summary>
    /// Reads the order of the rows actually in the list, top first, from the names of their scene
    /// objects, which are the boat ids. OrderList is the manager's own order and is compared
    /// separately.
    /// </summary>
    private string[] ListedIds() =>
        [.. Enumerable.Range(0, _scene.actors.referenceLabel!.childCount).Select(i => _scene.actors.referenceLabel.GetChild(i).sceneObject.name)];

    // Before the first ranking none is shown, not the coming one; once published, its date goes with its figures
    // in the list's header and on the card, and going back before it clears them again.
    [Fact]
    public void A_ranking_shows_from_its_publication_on_with_its_date()
    {
        _scene.Create(Boat(1), Boat(2));
        // The fixes at 400 come before the first ranking at 1000, so at 500 and 700 the boats have
        // a position but no rank. The fix at 1800 keeps boat 1's track going past 1700.
        _scene.Load(Block(1000, Report(1, Ranked(1), Fix(400, -20, -30), Fix(1000, -20, -29)), Report(2, Ranked(2), Fix(400, -20, -28))),
            Block(1600, Report(1, Ranked(2), Fix(1600, -20, -28), Fix(1800, -20, -27)), Report(2, Ranked(1), Fix(1600, -20, -27))));
        // A card is built only once its boat is selected, so this must come before its texts are
        // read.
        _scene.actors.SelectActor("1", false, false);
        var card = (ActorBillboard)_scene.Actor(1).Billboards[0];
        // A local function, so each call reads the texts afresh: rank and speed on the row, the
        // same two on the card, then the date on the card and in the list's header.
        string[] Shown() => [_scene.Actor(1)._label!.ranking!.text, _scene.Actor(1)._label!.speed!.text, card.ranking!.text,
            card.instantSpeed!.text, card.rankingDate!.text, _scene.actors.dateRanking!.text];

        // The date is the ranking's, not the clock's: 1000 seconds is 12:16am and 1600 is 12:26am,
        // while the clock stands at 1300 and 1700. The last case goes back in time, so texts
        // already written have to be cleared.
        foreach (var (time, expected) in new (double, string[])[]
        {
            (700, ["-", "-", "-", "-", "", ""]),
            (1300, ["1", "12.5 kts", "1", "12.5 kts", "Ranking of 1970/01/01 at 12:16am UTC", "Ranking of 1970/01/01 at 12:16am UTC"]),
            (1700, ["2", "12.5 kts", "2", "12.5 kts", "Ranking of 1970/01/01 at 12:26am UTC", "Ranking of 1970/01/01 at 12:26am UTC"]),
            (500, ["-", "-", "-", "-", "", ""]),
        })
        {
            _scene.At(time);
            _scene.host.Step(3);
            Assert.Equal(expected, Shown());
        }
        Assert.Equal(1f, _scene.Actor(1)._alpha); // no ranking yet is no reason to grey a boat
    }

    [Fact]
    public void The_list_follows_the_ranks_ties_keep_creation_order_and_unranked_boats_come_last()
    {
        // Boats 3 and 5 share rank 1 and keep their creation order, then come boat 4 with rank 2
        // and boat 1 with rank 3. Boats 2 and 6 have no rank.
        Fleet(3, null, 1, 2, 1, null);
        _scene.At(1300);
        _scene.host.Step(3);

        string[] expected = ["3", "5", "4", "1", "2", "6"];
        Assert.Equal(expected, _scene.actors.OrderList);
        Assert.Equal(expected, ListedIds());
        // Ranks are bytes, so 999 sorts behind any real one.
        Assert.Equal(999, _scene.Actor(2).rankSort);
        // The leader's billboards are drawn over the others'.
        Transform billboards = _scene.actors.rootBillboard_2d!;
        // Later siblings are drawn on top, so the leader has to be the last child here although it
        // is first in the list.
        Assert.Equal("3", billboards.GetChild(billboards.childCount - 1).sceneObject.name);
    }

    [Fact]
    public void A_new_ranking_reorders_the_list_while_the_clock_plays()
    {
        _scene.Create(Boat(1), Boat(2));
        // The ranks swap at 1600. The block at 50000 leaves the clock room to play on after that.
        _scene.Load(
            Block(1000, Report(1, Ranked(1), Fix(1000, 10, 20)), Report(2, Ranked(2), Fix(1000, 10, 21))),
            Block(1600, Report(1, Ranked(2), Fix(1600, 11, 20)), Report(2, Ranked(1), Fix(1600, 11, 21))),
            Block(50000, Report(1, Ranked(2), Fix(50000, 12, 20)), Report(2, Ranked(1), Fix(50000, 12, 21))));
        _scene.At(1300);
        _scene.host.Step(3);
        Assert.Equal(["1", "2"], ListedIds());

        _scene.clock.Speed = 600;
        _scene.clock.Play();
        // The clock has to reach 1700 by playing, not by a jump, so that the ranking of 1600 is
        // crossed on the way. The limit of 200 makes a clock that does not advance fail here
        // instead of looping on.
        Assert.True(_scene.host.StepUntil(() => _scene.clock.currentTime > 1700, 200));
        _scene.host.Step(3);

        Assert.Equal(["2", "1"], ListedIds());
        Assert.Equal("1", _scene.Actor(2)._label!.ranking!.text);
    }

    // A refresh of the playing clock writes the rows in view; the others get their texts once scrolled to.
    [Fact]
    public void While_the_clock_plays_the_rows_out_of_view_are_written_when_the_list_scrolls_to_them()
    {
        const int boats = 60;
        int[] ids = [.. Enumerable.Range(1, boats)];
        _scene.Create([.. ids.Select(id => Boat(id))]);
        // The second ranking turns the fleet round: boat 60 goes from rank 60 to 61 - 60 = 1, and
        // boat 1 from 1 to 60.
        ActorReport Ranking(int id, int rank, long time) => Report(id, Ranked((byte)rank), Fix(time, 10, 20 + id * 0.01));
        _scene.Load(
            Block(1000, [.. ids.Select(id => Ranking(id, id, 1000))]),
            Block(1600, [.. ids.Select(id => Ranking(id, boats + 1 - id, 1600))]),
            Block(50000, [.. ids.Select(id => Ranking(id, boats + 1 - id, 50000))]));
        _scene.At(1300);
        _scene.host.Step(3);

        _scene.clock.Speed = 600;
        _scene.clock.Play();
        Assert.True(_scene.host.StepUntil(() => _scene.clock.currentTime > 1700, 200));
        _scene.host.Step(3);

        Assert.Equal("60", ListedIds()[0]);
        // Both boats read 1 for now. Boat 60 has moved to the top, in view, and is rewritten; boat
        // 1 has moved to the bottom, out of view, and still holds its text from the first ranking.
        Assert.Equal("1", _scene.Actor(boats)._label!.ranking!.text);
        Assert.Equal("1", _scene.Actor(1)._label!.ranking!.text);

        // Zero is the bottom of the list, which brings boat 1's row into view.
        _scene.actors._scrollRect!.verticalNormalizedPosition = 0f;
        _scene.host.Step(2);

        Assert.Equal("1", ListedIds()[^1]);
        Assert.Equal("60", _scene.Actor(1)._label!.ranking!.text);
        // A row that scrolls out of view keeps the text it was given.
        Assert.Equal("1", _scene.Actor(boats)._label!.ranking!.text);
    }

    // Paused and folded, a crossed sample hides the rows out of sight; unfolding writes and shows every one again.
    [Fact]
    public void Rows_hidden_while_the_list_was_folded_are_written_when_it_unfolds()
    {
        Fleet(2, 1, 3);
        _scene.clock.Pause();
        // 700 lies before the first block, so moving to 1300 crosses the sample at 1000 while the
        // list is folded.
        _scene.At(700);
        _scene.host.Step(3);
        RankingList list = _scene.actors.rankingList!;

        list.Collapse(byUser: true);
        _scene.At(1300);
        _scene.host.Step(3);
        Assert.All([1, 2, 3], id => Assert.False(_scene.Actor(id)._label!._firstchild!.activeSelf));

        list.Expand(byUser: true);
        _scene.host.Step(2);
        Assert.All([1, 2, 3], id => Assert.True(_scene.Actor(id)._label!._firstchild!.activeSelf));
        // The rank comes from the ranking crossed while folded, so unfolding has to write the
        // texts as well as show the rows.
        Assert.Equal("1", _scene.Actor(2)._label!.ranking!.text);
    }

    [Fact]
    public void Rank_tracking_frames_the_leading_boats_only()
    {
        // Ranks 1 to 3 near 30° W; rank 4 far to the east.
        _scene.Create(Boat(1), Boat(2), Boat(3), Boat(4));
        ActorReport[] Reports(long time) =>
        [
            Report(1, Ranked(1), Fix(time, -20, -32)),
            Report(2, Ranked(2), Fix(time, -22, -30)),
            Report(3, Ranked(3), Fix(time, -24, -28)),
            Report(4, Ranked(4), Fix(time, -40, 60)),
        ];
        _scene.Load(Block(1000, Reports(1000)), Block(1600, Reports(1600)));
        // The middle of ranks 1 to 3 is 22° S, 30° W. Taking in rank 4 at 60° E would move the
        // middle longitude to about 14° E.
        _scene.actors.firstActorsToFollow = 3;
        _scene.At(1300);

        LatLong centre = _scene.maps.map2D.center;
        Assert.Equal(-22f, centre.Latitude, 0.01f);
        Assert.Equal(-30f, centre.Longitude, 0.01f);

        // A negative limit frames nobody: the map stays where it is.
        _scene.actors.firstActorsToFollow = -1;
        // The map is first moved away from the fleet, so that any framing at 1400 would show as a
        // changed latitude.
        _scene.maps.map2D.SetCenter(new LatLong(0, 0));
        _scene.At(1400);
        Assert.Equal(0f, _scene.maps.map2D.center.Latitude);
    }

    [Fact]
    public void Overrides_decide_what_the_map_follows_and_unselecting_leaves_the_favourites_followed()
    {
        Fleet(1, 2, 3);
        _scene.At(1300);
        ActorManager actors = _scene.actors;

        // Selection mode alone, without its override, follows nobody.
        actors.trackingmode = TrackingMode.SELECTION;
        // The id is written directly because SelectActor would also add the selection override,
        // which this step needs absent.
        actors._idActorSelected = "2";
        Assert.False(actors.IsFollowed("2", 2));

        actors.SelectActor("2", true, false);
        Assert.True(actors.IsFollowed("2", 2));
        Assert.False(actors.IsFollowed("1", 1));

        // The favourites override is switched on while boat 2 is still selected, so two overrides
        // are in force and unselecting must take away only its own.
        _scene.Actor(3)._label!.toggleFavorite();
        actors.DisplayFavoriteLabelActor(true);
        actors.UnselectActor();
        Assert.Equal([TrackingMode.FAVORIS], actors._listTrackingModeSpecial);
        Assert.True(actors.IsFollowed("3", 3));
        Assert.False(actors.IsFollowed("2", 2));

        // Showing all labels again ends the favourites override, the last one left.
        actors.DisplayAllLabelActor(true);
        Assert.Equal(TrackingMode.NOTHING, actors._trackingmodespecial);
    }

    /// <summary>
    /// Presses at one point, moves to the other and runs the check with the button still down. Each
    /// change of the pointer is followed by a step, so that press, move and release reach the scene
    /// in separate frames.
    /// </summary>
    private void Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to, Action whileDragging)
    {
        _scene.backend.MovePointer(from);
        _scene.host.Step();
        _scene.backend.SetButton(0, true);
        _scene.host.Step();
        _scene.backend.MovePointer(to);
        _scene.host.Step(2);
        whileDragging();
        _scene.backend.SetButton(0, false);
        _scene.host.Step(2);
    }

    [Fact]
    public void Small_billboards_hide_while_the_map_is_dragged_unless_the_spectator_switched_them_off()
    {
        Fleet(1, 2);
        _scene.At(1300);
        Drag(new(900f, 300f), new(1000f, 320f), () => Assert.False(_scene.Actor(1).Billboards[0]._visibleAllSmall));
        Assert.True(_scene.Actor(1).Billboards[0]._visibleAllSmall);

        // The spectator's switch takes effect at once, without a step.
        _scene.actors.SetBillboardVisibleUser(false);
        Assert.False(_scene.Actor(2).Billboards[1]._visibleAllSmall);
        // Nothing is checked during this drag; what matters is that its release does not bring
        // back billboards the spectator switched off.
        Drag(new(900f, 300f), new(1000f, 320f), () => { });
        Assert.False(_scene.Actor(2).Billboards[1]._visibleAllSmall);
        _scene.actors.SetBillboardVisibleUser(true);
        Assert.True(_scene.Actor(2).Billboards[1]._visibleAllSmall);
    }

    [Fact]
    public void Boats_and_ghosts_that_arrive_after_the_labels_went_off_come_without_them()
    {
        // The switch can go off while the race is loading, before the configuration brings the boats.
        _scene.actors.SetBillboardVisibleUser(false);
        Fleet(1, 2);
        // The ghost's two points span 1000 to 1600, so it is under way at 1300 like the boats.
        _scene.setup.CreateGhosts([new Orivane.Data.Ghost { id = 901, short_name = "RECORD", points = "1000,-30,-20 1600,-29,-20" }]);
        _scene.At(1300);

        Assert.All(_scene.actors.Actors.Values.SelectMany(a => a.Billboards), b => Assert.False(b._visibleAllSmall));
        Assert.All(_scene.actors.Ghosts.Values.SelectMany(g => g.Billboards), b => Assert.False(b._visibleAllSmall));
        // Switching on again also reaches boats that were created while the labels were off.
        _scene.actors.SetBillboardVisibleUser(true);
        Assert.True(_scene.Actor(2).Billboards[0]._visibleAllSmall);
    }

    [Fact]
    public void Categories_filter_labels_and_small_billboards_of_boats_but_not_ghosts()
    {
        // Boats 1 and 2 name their category by its index, boat 3 by its name.
        _scene.Create(Boat(1, categories: "0"), Boat(2, categories: "1"), Boat(3, categories: "Foilers"));
        _scene.setup.CreateGhosts([new Orivane.Data.Ghost { id = 901, short_name = "RECORD", points = "1000,-30,-20 1600,-29,-20" }]);
        _scene.setup.CreateCategories(["Foilers", "Dérives"]);
        CategoryManager categories = CategoryManager.Instance!;
        Assert.Equal(2, categories.CategoryList.Count);

        // Setting the toggle applies the filter directly, so the checks below need no step.
        categories.CategoryList[0].toggle.isOn = true;

        // The active category is held as its index in text form, so boat 3 with "Foilers" does not
        // match it and is hidden like boat 2.
        Assert.Equal(["0"], categories.CurrentCategoriesActive);
        Assert.True(_scene.Actor(1)._label!.sceneObject.activeSelf);
        Assert.False(_scene.Actor(2)._label!.sceneObject.activeSelf);
        Assert.False(_scene.Actor(3)._label!.sceneObject.activeSelf);
        Assert.False(_scene.Actor(2).Billboards[0]._visibleCategory);
        Assert.True(_scene.actors.Ghosts["901"].Billboards[0]._visibleCategory);

        // With no category active the filter is off, and every boat passes whatever its category
        // text.
        categories.CategoryList[0].toggle.isOn = false;
        Assert.True(_scene.Actor(3)._label!.sceneObject.activeSelf);
    }

    // A boat's rank within its own category comes from the overall order; out-of-race boats take no place in it.
    [Fact]
    public void A_category_filter_ranks_boats_within_their_category_beside_their_overall_rank()
    {
        _scene.Create(Boat(1, categories: "0"), Boat(2, categories: "1"), Boat(3, categories: "0"), Boat(4, categories: "0"), Boat(5, categories: "1"));
        _scene.setup.CreateCategories(["Foilers", "Dérives"]);
        ActorReport[] At(long time) =>
        [
            Report(1, Ranked(4), Fix(time, -20, -30)), Report(2, Ranked(1), Fix(time, -20, -29)), Report(3, Ranked(2) with { Status = 7 }, Fix(time, -20, -28)),
            Report(4, Ranked(3), Fix(time, -20, -27)), Report(5, Ranked(null), Fix(time, -20, -26)),
        ];
        _scene.Load(Block(1000, At(1000)), Block(1600, At(1600)));
        _scene.At(1300);
        _scene.host.Step(3);
        string[][] Ranks() => [.. Enumerable.Range(1, 5).Select(i => new[] { _scene.Actor(i)._label!.ranking!.text, _scene.Actor(i)._label!.overallRank!.text })];
        // Without a filter the second text stays empty, and boat 3 shows a dash in spite of its
        // rank 2.
        Assert.Equal([["4", ""], ["1", ""], ["-", ""], ["3", ""], ["-", ""]], Ranks());

        CategoryManager.Instance!.CategoryList[0].toggle.isOn = true;
        _scene.host.Step();
        // In category 0, boat 4 with overall rank 3 becomes first and boat 1 with rank 4 second,
        // as boat 3 is passed over. Boat 2 gets its place in category 1 too, although only
        // category 0 is switched on.
        Assert.Equal([["2", "(4)"], ["1", "(1)"], ["-", ""], ["1", "(3)"], ["-", ""]], Ranks());
        // The rank moves up from its usual height while the overall rank is shown with it.
        Assert.True(_scene.Actor(1)._label!.ranking!.rectTransform.anchoredPosition.Y > ActorLabel.RankY);

        CategoryManager.Instance.CategoryList[0].toggle.isOn = false;
        _scene.host.Step();
        Assert.Equal([["4", ""], ["1", ""], ["-", ""], ["3", ""], ["-", ""]], Ranks());
    }

    // Category names are the configuration's; the language table may give them a text in each language.
    [Fact]
    public void Category_buttons_read_in_the_interface_language_where_the_language_table_has_the_name()
    {
        _scene.setup.CreateCategories(["Foilers", "Dérives droites"]);
        var categories = CategoryManager.Instance!.CategoryList;
        _scene.host.Step();
        // Only the second name has an entry in the language table; "Foilers" has none and stays as
        // configured.
        Assert.Equal(["Foilers", "Straight daggerboards"], categories.Select(c => c.text.text));
        float englishWidth = CategoryManager.Instance.widthList;

        LanguageManager.Instance!.ActiveLanguage = "fr";
        // The existing buttons take their new texts on the next step, without the categories being
        // created again.
        _scene.host.Step();
        Assert.Equal(["Foilers", "Dérives droites"], categories.Select(c => c.text.text));
        // The list's width is the sum of its buttons' preferred widths, so it has to be worked out
        // again whenever a change of language alters their texts.
        Assert.Equal(categories.Sum(c => c.layout.preferredWidth), CategoryManager.Instance.widthList);
        Assert.NotEqual(englishWidth, CategoryManager.Instance.widthList);
    }
}
