using System.Numerics;
using Orivane.Actors;
using Actor = Orivane.Actors.Actor;
using Orivane.Engine;
using Orivane.RaceServer.Formats;
using Orivane.Shell;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Actors;

/// <summary>Selecting a boat by a click on its model, its billboard or its label; favourites.</summary>
public sealed class SelectionTests : IDisposable
{
    private readonly ActorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Three boats spread across the middle of the chart, the map framing them.</summary>
    private void Spread()
    {
        _scene.Create(Boat(1), Boat(2), Boat(3));
        ActorReport[] Reports(long time) =>
        [
            Report(1, Ranked(1), Fix(time, -20, -40)),
            Report(2, Ranked(2), Fix(time, -26, -30)),
            Report(3, Ranked(3), Fix(time, -20, -20)),
        ];
        _scene.Load(Block(1000, Reports(1000)), Block(1600, Reports(1600)));
        _scene.At(1300);
        _scene.host.Step(10);
    }

    private static Vector2 Centre(RectTransform rect) => rect.screenRect.center;

    [Fact]
    public void A_click_on_a_boat_selects_it_shows_its_big_billboard_and_a_second_click_unselects_it()
    {
        Spread();
        Actor boat = _scene.Actor(2);
        Vector2 screen = _scene.ScreenOf(boat);
        Assert.InRange(screen.X, 400f, 1280f);
        // A card is built only when its boat is first selected.
        Assert.All(_scene.actors.Actors.Values, a => Assert.All(a.Billboards, b => Assert.Null(((ActorBillboard)b)._childBig)));

        _scene.Click(screen);

        Assert.Equal("2", _scene.actors._idActorSelected);
        Assert.Equal([TrackingMode.SELECTION], _scene.actors._listTrackingModeSpecial);
        _scene.host.Step(8);
        // The copy on screen shows its big part, the other copy nothing.
        var billboard = (ActorBillboard)boat.Billboards.Single(b => ((ActorBillboard)b).BigShown);
        Assert.All(boat.Billboards, b => Assert.False(b.SmallShown));
        Assert.Equal("Skipper 2", billboard.skipper!.text);
        Assert.Equal("1 234.5 nm", billboard.distanceToFinish!.text);
        Assert.Equal("2", billboard.ranking!.text);
        Assert.True(billboard.foilIcone!.activeSelf);
        Assert.Equal("2", KeyValueStore.Instance.GetString(DatasStorage.SelectedKey));

        _scene.host.Step(20); // not a double click
        _scene.Click(_scene.ScreenOf(boat));
        Assert.Equal("", _scene.actors._idActorSelected);
        Assert.Equal(TrackingMode.NOTHING, _scene.actors._trackingmodespecial);
    }

    [Fact]
    public void A_double_click_on_a_boat_selects_it_and_opens_its_immersive_view_and_a_single_one_does_not()
    {
        Spread();
        var level = new SceneObject("LevelManager").AddComponent<LevelManager>();
        // The map stays still, so that a selection does not move the boat from under the pointer, and the list is
        // folded away, so that the clicks land on the boats rather than on the rows in front of them.
        _scene.maps.UseCenterMap = false;
        SceneObject.Find("RankingPanel")!.GetComponent<RankingList>()!.Collapse(byUser: true);
        _scene.host.Step();

        _scene.Click(_scene.ScreenOf(_scene.Actor(1)));
        _scene.host.Step(30);
        Assert.False(level.SceneIsChanching);

        Vector2 boat = _scene.ScreenOf(_scene.Actor(2));
        float zoom = _scene.maps.CurrentMap.zoomPercent;
        _scene.Click(boat);
        Assert.Equal("2", _scene.actors._idActorSelected);
        _scene.Click(boat);
        Assert.Equal("2", _scene.actors._idActorSelected);
        Assert.True(level.SceneIsChanching);
        // The double click was the boat's: the map did not zoom in as well.
        _scene.host.Step(60);
        Assert.Equal(zoom, _scene.maps.CurrentMap.zoomPercent, 4);
    }

    [Fact]
    public void A_click_on_the_teams_logo_selects_the_teams_boat_and_opens_its_immersive_view()
    {
        Spread();
        var level = new SceneObject("LevelManager").AddComponent<LevelManager>();
        _scene.actors.setTeamID(ActorManager.Id(3));
        _scene.actors.CreateLabelSponsor();
        _scene.host.Step();

        _scene.Click(SceneObject.Find("SponsorLogo")!.GetComponent<RectTransform>()!.screenRect.center);

        Assert.Equal(ActorManager.Id(3), _scene.actors._idActorSelected);
        Assert.True(level.SceneIsChanching);
    }

    [Fact]
    public void A_double_click_on_empty_sea_zooms_the_map_in()
    {
        Spread();
        _scene.maps.UseCenterMap = false;
        _scene.host.Step();
        float zoom = _scene.maps.CurrentMap.zoomPercent;

        var sea = new Vector2(1500f, 800f);
        Assert.Null(ActorClick.Pick(sea));
        _scene.Click(sea);
        _scene.Click(sea);
        _scene.host.Step(60);

        Assert.True(_scene.maps.CurrentMap.zoomPercent < zoom - 0.01f);
    }

    [Fact]
    public void The_selected_boats_card_has_a_button_into_the_immersive_view_while_the_rights_allow_it()
    {
        Spread();
        var level = new SceneObject("LevelManager").AddComponent<LevelManager>();
        var rights = new SceneObject("RightsManager").AddComponent<RightsManager>();
        _scene.Click(_scene.ScreenOf(_scene.Actor(2)));
        _scene.host.Step(8);
        var card = (ActorBillboard)_scene.Actor(2).Billboards.Single(b => ((ActorBillboard)b).BigShown);
        Assert.True(card.immersiveButton!.activeInHierarchy);

        // Rights read after the boats exist hide it at once.
        rights.ApplyRights((uint)BuildMode.TWO);
        _scene.host.Step(8);
        Assert.False(card.immersiveButton.activeSelf);

        rights.immersiveAvailable = true;
        _scene.host.Step(8);
        _scene.Click(Centre(card.immersiveButton.GetComponent<RectTransform>()!));
        Assert.True(level.SceneIsChanching);
        Assert.Equal("2", _scene.actors._idActorSelected);
    }

    [Fact]
    public void A_click_on_the_sea_or_a_drag_over_a_boat_selects_nothing()
    {
        Spread();
        _scene.Click(new Vector2(1200f, 60f));
        Assert.Equal("", _scene.actors._idActorSelected);

        Vector2 boat = _scene.ScreenOf(_scene.Actor(1));
        _scene.backend.MovePointer(boat);
        _scene.host.Step();
        _scene.backend.SetButton(0, true);
        _scene.host.Step();
        _scene.backend.MovePointer(boat + new Vector2(40f, 0f));
        _scene.host.Step();
        _scene.backend.MovePointer(boat);
        _scene.backend.SetButton(0, false);
        _scene.host.Step();
        Assert.Equal("", _scene.actors._idActorSelected);
    }

    [Fact]
    public void A_click_on_a_label_selects_its_boat_and_a_click_on_a_billboard_unselects_it()
    {
        Spread();
        ActorLabel label = _scene.Actor(3)._label!;
        _scene.Click(Centre(label._rect!) - new Vector2(60f, 0f));

        Assert.Equal("3", _scene.actors._idActorSelected);
        Assert.Equal(ActorLabel.SelectedBackground, label.background!.color);

        _scene.host.Step(8);
        var billboard = (ActorBillboard)_scene.Actor(3).Billboards.First(b => ((ActorBillboard)b).BigShown);
        _scene.Click(Centre(billboard._childBig!));
        Assert.Equal("", _scene.actors._idActorSelected);
        Assert.Equal(ActorLabel.NormalBackground, label.background.color);
    }

    // The card closes by its own button or a click on the empty sea, and hangs on the side of its boat where it
    // covers no other boat: here two boats sail just above the selected one, where the card hangs by default.
    [Fact]
    public void The_card_closes_by_its_button_or_a_click_on_the_sea_and_hangs_where_it_covers_no_other_boat()
    {
        _scene.Create(Boat(1), Boat(2), Boat(3));
        ActorReport[] Reports(long time) =>
        [
            Report(1, Ranked(1), Fix(time, -25, -30)),
            Report(2, Ranked(2), Fix(time, -24.6, -30)),
            Report(3, Ranked(3), Fix(time, -24.2, -30.1)),
        ];
        _scene.Load(Block(1000, Reports(1000)), Block(1600, Reports(1600)));
        _scene.At(1300);
        _scene.actors.SelectActor("1", false, false);
        _scene.host.Step(20);

        var card = (ActorBillboard)_scene.Actor(1).Billboards.Single(b => ((ActorBillboard)b).BigShown);
        Rect rect = card._childBig!.screenRect;
        Assert.True(rect.xMin >= 0f && rect.xMax <= 1280f && rect.yMin >= 0f && rect.yMax <= 720f, $"the card {rect} is on screen");
        foreach (int other in new[] { 2, 3 })
        {
            Vector2 boat = _scene.ScreenOf(_scene.Actor(other));
            Assert.InRange(boat.Y - _scene.ScreenOf(_scene.Actor(1)).Y, 1f, 300f); // above, where the card would hang
            Assert.False(rect.Contains(boat), $"the card {rect} covers boat {other} at {boat}");
        }

        _scene.Click(Centre(card.closeButton!.GetComponent<RectTransform>()!));
        Assert.Equal("", _scene.actors._idActorSelected);

        _scene.actors.SelectActor("1", false, false);
        _scene.host.Step(8);
        _scene.Click(new Vector2(1200f, 60f));
        Assert.Equal("", _scene.actors._idActorSelected);
    }

    // Panels down the right, along the top and along the bottom. Wherever the selected boat sails by them, its card
    // and buttons find the free chart nearest the boat (along its side, or further round it) and stay put there.
    [Theory]
    [InlineData(1050f, 200f)] // every side under the column or the bottom bar but the left, whose card slides up
    [InlineData(1000f, 560f)] // in the top corner: the left side slides down
    [InlineData(1100f, 400f)] // under the column itself: the card leaves its sides for the free chart beside it
    [InlineData(640f, 560f)] // under the top bar the card simply hangs below
    public void The_card_finds_the_free_chart_nearest_its_boat_beside_the_panels(float x, float y)
    {
        Canvas panels = UIFactory.CreateCanvas("Panels", sortingOrder: 5);
        Panel(980f, 0f, 300f, 720f);
        Panel(0f, 640f, 1280f, 80f);
        Panel(0f, 0f, 980f, 100f);
        Spread();
        _scene.clock.Pause();
        _scene.actors.SelectActor("2", false, false);
        _scene.host.Step(20);
        _scene.maps.SetUseCenterMap(false);
        Actor boat = _scene.Actor(2);
        MoveBoatTo(boat, new Vector2(x, y));
        _scene.host.Step(10);

        var card = (ActorBillboard)boat.Billboards.Single(b => ((ActorBillboard)b).BigShown);
        Vector2 at = _scene.ScreenOf(boat);
        Rect room = Room(card);
        Assert.True(room.xMin >= 0f && room.xMax <= 1280f && room.yMin >= 0f && room.yMax <= 720f, $"the card {room} is on screen");
        float covered = EventSystem.CoveredShare(room, c => c == panels);
        Assert.True(covered <= 0.02f, $"the panels cover {covered:P0} of the card {room} of the boat at {at}");
        Assert.False(room.Contains(at), $"the card {room} covers its boat at {at}");
        Vector2 nearest = Vector2.Clamp(at, new(room.xMin, room.yMin), new(room.xMax, room.yMax));
        Assert.InRange(Vector2.Distance(nearest, at), 1f, 160f);

        // A boat sailing on a few pixels takes its card along unchanged.
        Vector2 offset = room.center - at;
        MoveBoatTo(boat, at + new Vector2(3f, -2f));
        _scene.host.Step(10);
        Assert.True(Vector2.Distance(Room(card).center - _scene.ScreenOf(boat), offset) < 0.5f, $"the card stays put beside its boat");

        void Panel(float left, float bottom, float width, float height)
        {
            RectTransform rect = UIFactory.CreateImage("Panel", panels.sceneObject, Color.white).rectTransform;
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
            rect.anchoredPosition = new Vector2(left, bottom) / panels.scale;
            rect.sizeDelta = new Vector2(width, height) / panels.scale;
        }
    }

    private static Rect Room(ActorBillboard card)
    {
        Rect panel = card._childBig!.screenRect, bounds = card.CardBounds();
        return new(panel.x + bounds.x, panel.y + bounds.y, bounds.width, bounds.height);
    }

    /// <summary>Pans the chart until the boat is at that screen point.</summary>
    private void MoveBoatTo(Actor boat, Vector2 screen)
    {
        Vector2 centre = new(640f, 360f);
        _scene.maps.Map2D.SetCenter(_scene.maps.Map2D.ScreenToLatLong(centre + _scene.ScreenOf(boat) - screen)!);
        _scene.host.Step();
    }

    // The buttons above the card belong to its room: another boat's label never lies over them.
    [Fact]
    public void Other_boats_labels_keep_clear_of_the_card_and_the_buttons_above_it()
    {
        _scene.Create(Boat(1), Boat(2));
        ActorReport[] Reports(long time) => [Report(1, Ranked(1), Fix(time, -25, -30)), Report(2, Ranked(2), Fix(time, -23.7, -29.7))];
        _scene.Load(Block(1000, Reports(1000)), Block(1600, Reports(1600)));
        _scene.At(1300);
        _scene.actors.SelectActor("1", false, false);
        _scene.host.Step(20);

        var card = (ActorBillboard)_scene.Actor(1).Billboards.Single(b => ((ActorBillboard)b).BigShown);
        Rect panel = card._childBig!.screenRect, bounds = card.CardBounds();
        Rect room = new(panel.x + bounds.x, panel.y + bounds.y, bounds.width, bounds.height);
        Rect export = card.immersiveButton!.transform.parent!.Find("ExportButton")!.sceneObject.GetComponent<RectTransform>()!.screenRect;
        Assert.True(room.yMax >= export.yMax && room.height > panel.height, $"the room {room} holds the buttons above the card {panel}");
        var label = _scene.Actor(2).Billboards.Single(b => b.SmallShown)._childSmall!.screenRect;
        Assert.False(label.Overlaps(room), $"boat 2's label {label} lies over the card's room {room}");
    }

    // In a small window the card docks above the clock bar, over the middle of the map: the boat it follows is framed
    // above it, and in the whole view again once it closes.
    [Fact]
    public void A_docked_card_leaves_the_boat_it_follows_in_view_above_it()
    {
        Spread();
        _scene.actors.bottomSheet = 90f;
        _scene.actors.sheetTopMargin = 46f;
        _scene.clock.Pause();
        _scene.actors.SelectActor("2", false, false);
        _scene.host.Step(20);

        var card = (ActorBillboard)_scene.Actor(2).Billboards.Single(b => ((ActorBillboard)b).BigShown);
        float top = card._childBig!.screenRect.y + card.CardBounds().yMax;
        Vector2 boat = _scene.ScreenOf(_scene.Actor(2));
        Assert.InRange(boat.Y, top + 1f, 720f - 46f);

        _scene.actors.UnselectActor();
        _scene.actors.SelectActor("2", false, false);
        _scene.actors.bottomSheet = null;
        _scene.host.Step(20);
        Assert.Equal(360f, _scene.ScreenOf(_scene.Actor(2)).Y, 1f);
    }

    // After a pan the card offers to follow its boat again, and does so at once.
    [Fact]
    public void The_cards_follow_button_shows_after_a_pan_and_frames_the_boat_again()
    {
        Spread();
        _scene.actors.SelectActor("3", false, false);
        _scene.host.Step(8);
        var card = (ActorBillboard)_scene.Actor(3).Billboards.Single(b => ((ActorBillboard)b).BigShown);
        Assert.False(card.followButton!.activeSelf);
        Vector2 framed = _scene.ScreenOf(_scene.Actor(3));

        _scene.maps.SetUseCenterMap(false);
        _scene.maps.Map2D.PanBy(new Vector2(750f, 450f), _scene.maps.Map2D.ScreenToLatLong(new Vector2(600f, 300f))!);
        _scene.host.Step(8);
        Assert.True(card.followButton.activeSelf);
        Assert.True(Vector2.Distance(framed, _scene.ScreenOf(_scene.Actor(3))) > 100f);

        _scene.Click(Centre(card.followButton.GetComponent<RectTransform>()!));
        _scene.host.Step(8);
        Assert.True(_scene.maps.UseCenterMap);
        Assert.False(card.followButton.activeSelf);
        Assert.True(Vector2.Distance(framed, _scene.ScreenOf(_scene.Actor(3))) < 20f);
    }

    // Boat labels and the card follow the map: the wheel over them zooms it. The ranking list keeps its wheel.
    [Fact]
    public void The_wheel_over_a_card_or_a_label_zooms_the_map_and_over_the_ranking_list_does_not()
    {
        Spread();
        var label = (ActorBillboard)_scene.Actor(3).Billboards.First(b => b.SmallShown);
        Assert.InRange(label.screenPosition.X, 500f, 1280f); // clear of the ranking list
        var list = _scene.Actor(1)._label!._rect!;
        Wheel(Centre(label._childSmall!), zooms: true);
        Wheel(Centre(list), zooms: false);

        _scene.actors.SelectActor("2", false, false);
        _scene.host.Step(20);
        var card = (ActorBillboard)_scene.Actor(2).Billboards.Single(b => ((ActorBillboard)b).BigShown);
        Wheel(Centre(card._childBig!), zooms: true);
    }

    private void Wheel(Vector2 where, bool zooms)
    {
        Assert.NotNull(EventSystem.Raycast(where));
        _scene.backend.MovePointer(where);
        _scene.host.Step(60); // an earlier zoom has settled
        float before = _scene.maps.CurrentMap.zoomPercent;
        _scene.backend.Scroll(2f);
        _scene.host.Step(10);
        Assert.True(zooms == (_scene.maps.CurrentMap.zoomPercent != before), $"the wheel at {where} zooms the map: {zooms}");
    }

    [Fact]
    public void A_click_on_the_row_of_a_boat_off_screen_centres_the_map_on_it()
    {
        Spread();
        _scene.maps.UseCenterMap = false;
        _scene.maps.map2D.SetCenter(new Orivane.Geo.LatLong(40, 120));
        _scene.host.Step();
        Actor boat = _scene.Actor(2);
        Vector2 before = _scene.ScreenOf(boat);
        Assert.False(before.X is > 0f and < 1280f && before.Y is > 0f and < 720f);

        _scene.Click(Centre(boat._label!._rect!) - new Vector2(60f, 0f));

        Assert.Equal("2", _scene.actors._idActorSelected);
        Assert.True(Vector2.Distance(_scene.ScreenOf(boat), new Vector2(640f, 360f)) < 2f);
    }

    // With the ranking list open the fleet is framed in the part of the chart beside it, not under it.
    [Theory]
    [InlineData(0.02f, 20f, -30f, true)]
    [InlineData(1f, -60f, 150f, true)]
    [InlineData(0.02f, 20f, -30f, false)]
    [InlineData(1f, -60f, 150f, false)]
    public void Fitting_the_fleet_frames_every_boat_on_show_wherever_the_map_was(float zoomPercent, float lat, float lon, bool listOpen)
    {
        Spread();
        var list = SceneObject.Find("RankingPanel")!.GetComponent<RankingList>()!;
        if (!listOpen)
            list.Collapse(byUser: true);
        _scene.maps.UseCenterMap = false;
        _scene.maps.map2D.SetCenter(new Orivane.Geo.LatLong(lat, lon));
        _scene.maps.map2D.SetPercentZoom(zoomPercent);
        _scene.Actor(1).SetVisible(false);
        _scene.host.Step();

        _scene.actors.FitFleet();
        _scene.host.Step(3);

        Assert.False(_scene.maps.UseCenterMap);
        float left = listOpen ? list.panel!.GetComponent<RectTransform>()!.screenRect.xMax : 0f;
        Assert.True(left is 0f or > 200f, $"the list ends at {left}");
        foreach (int id in new[] { 2, 3 })
        {
            Vector2 screen = _scene.ScreenOf(_scene.Actor(id));
            Assert.InRange(screen.X, left + 1f, 1279f);
            Assert.InRange(screen.Y, 1f, 719f);
        }
        // Framed, not merely shown: the two boats span a good part of the free chart, the fleet about its middle.
        Vector2 two = _scene.ScreenOf(_scene.Actor(2)), three = _scene.ScreenOf(_scene.Actor(3));
        Assert.True(Vector2.Distance(two, three) > 200f);
        float[] xs = [.. new[] { 1, 2, 3 }.Select(id => _scene.ScreenOf(_scene.Actor(id)).X)];
        Assert.InRange((xs.Min() + xs.Max()) / 2f, (left + 1280f) / 2f - 20f, (left + 1280f) / 2f + 20f);
    }

    [Fact]
    public void An_unknown_boat_clears_the_selection()
    {
        Spread();
        _scene.actors.SelectActor("1", false, false);
        _scene.actors.SelectActor("77", false, false);
        Assert.Equal("", _scene.actors._idActorSelected);
    }

    [Fact]
    public void Favourites_keep_the_order_they_were_marked_in_and_come_back_with_the_next_session()
    {
        Spread();
        foreach (int id in new[] { 3, 1, 2 })
            _scene.Click(Centre(_scene.Actor(id)._label!.favorite_button!.GetComponent<RectTransform>()!));

        Assert.Equal(["3", "1", "2"], _scene.actors._favorisList);
        Assert.Equal("", _scene.actors._idActorSelected);
        _scene.Actor(1)._label!.toggleFavorite();
        Assert.Equal(["3", "2"], _scene.actors._favorisList);
        Assert.Equal("3,2", KeyValueStore.Instance.GetString(DatasStorage.FavouritesKey));
        Assert.Equal("★", _scene.Actor(3)._label!.favorite_star!.text);

        // Only favourites listed: the others' labels hide.
        _scene.actors.DisplayFavoriteLabelActor(true);
        Assert.False(_scene.Actor(1)._label!.sceneObject.activeSelf);
        Assert.True(_scene.Actor(2)._label!.sceneObject.activeSelf);

        // The next session's manager restores them.
        SceneObject.Destroy(_scene.actors.sceneObject);
        _scene.host.Step();
        var restored = new SceneObject("Restored").AddComponent<ActorManager>();
        Assert.Equal(["3", "2"], restored._favorisList);
    }
}
