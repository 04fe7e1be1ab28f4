/*
 * Tests the path of a boat's medias from the received list to the screen. AffectMedias sorts
 * entries into groups keyed by their time in seconds; SelectActorMedia opens one boat's medias;
 * the pictogram manager shows the groups that fall in a window around the clock; a click on a
 * pictogram opens the album on its group. The managers are reached through their static Instance,
 * and the constructor prepares the interface and two boats before each case.
 */
using System.Globalization;
using System.Numerics;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Overlays.Medias;
using Orivane.Scenes;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Actors;

/// <summary>The boats' media lists: grouping, the boat whose medias are open, the window of the pictograms and their clicks.</summary>
public sealed class MediaTests : IDisposable
{
    private readonly ActorScene _scene = new();

    public MediaTests()
    {
        // The interface comes before the boats and the data, and it provides the managers that
        // Pictos and Album read. The reports run from 1000 s to 864000 s, ten days, so the clock
        // times used below fall inside them. Both boats stay where they are.
        MediaInterface.Build(_scene.maps, new SceneObject("MediaTemplates"));
        _scene.Create(Boat(1), Boat(2));
        _scene.Load(Block(1000, Report(1, Ranked(1), Fix(1000, -20, -40)), Report(2, Ranked(2), Fix(1000, -20, -20))),
            Block(864000, Report(1, Ranked(1), Fix(864000, -20, -40)), Report(2, Ranked(2), Fix(864000, -20, -20))));
        _scene.host.Step(2);
    }

    public void Dispose() => _scene.Dispose();

    private MediaPictoManager Pictos => MediaPictoManager.Instance!;

    private AlbumMediasManager Album => AlbumMediasManager.Instance!;

    /// <summary>An entry of the list: k, minutes since 1970, type text, and where.</summary>
    private static MediaObject Entry(int k, long minutes, string type, string la = "-20", string lo = "-30", string url = "http://x/m") =>
        new() { k = k, ts = minutes, t = type, la = la, lo = lo, url = url, lib = new MediaLib { fr = "fr " + minutes, en = "en " + minutes } };

    /// <summary>
    /// Writes each group as its time in seconds, its main type and the types of its entries, with
    /// groups in the order of the boat's list.
    /// </summary>
    private static string Groups(Orivane.Actors.Actor boat) =>
        string.Join(" | ", boat.GetMediasList().Select(g => $"{g.timestamp} {g.mainType} {string.Join(",", g.submedias.Select(s => s.type))}"));

    /// <summary>
    /// An entry with k above zero opens a group at its own time, or joins the one that already has
    /// that time; k at zero joins the entry before it. Minutes become seconds, so 100 gives 6000.
    /// Entries of one type give the group that type, mixed ones give SEVERAL, and groups come out
    /// in order of time.
    /// </summary>
    public static TheoryData<string, MediaObject[], string> Groupings => new()
    {
        { "same time, both opening", [Entry(1, 100, "vid"), Entry(1, 100, "vid")], "6000 VIDEO VIDEO,VIDEO" },
        { "two times", [Entry(1, 100, "aud"), Entry(1, 101, "aud")], "6000 AUDIO AUDIO | 6060 AUDIO AUDIO" },
        { "a follower joins whatever its time", [Entry(1, 100, "vid"), Entry(0, 250, "dia")], "6000 SEVERAL VIDEO,DIAPO" },
        { "unknown after the first", [Entry(1, 100, "dia"), Entry(0, 100, "pdf")], "6000 SEVERAL DIAPO,UNKNOWN" },
        { "unknown first", [Entry(1, 100, "txt")], "6000 UNKNOWN UNKNOWN" },
        { "a follower first opens a group", [Entry(0, 100, "aud"), Entry(2, 100, "aud")], "6000 AUDIO AUDIO,AUDIO" },
        // 40 million minutes are 2.4 billion seconds: past a 32-bit count.
        { "64-bit seconds", [Entry(1, 40_000_000, "dia")], "2400000000 DIAPO DIAPO" },
        { "listed out of order", [Entry(1, 300, "dia"), Entry(1, 200, "vid")], "12000 VIDEO VIDEO | 18000 DIAPO DIAPO" },
    };

    /// <summary>
    /// The first argument only names the case in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Groupings))]
    public void Entries_group_by_the_k_flag_and_their_minutes(string _, MediaObject[] entries, string expected)
    {
        Orivane.Actors.Actor boat = _scene.Actor(1);
        boat.AffectMedias(entries);
        Assert.Equal(expected, Groups(boat));
        // Indexes follow the sorted order from zero without gaps, whatever the order of the
        // entries received.
        Assert.Equal(Enumerable.Range(0, boat.MediaGroupCount), boat.GetMediasList().Select(g => g.index));
    }

    [Fact]
    public void A_later_list_replaces_groups_of_the_same_time_and_the_card_counts_the_groups()
    {
        Orivane.Actors.Actor boat = _scene.Actor(1);
        boat.AffectMedias([Entry(1, 100, "vid"), Entry(0, 100, "dia"), Entry(1, 200, "aud")]);
        // The second list has one group, at 6000 s. It takes the place of the old one with both
        // its entries, and the group at 12000 s stays, so the card counts 2.
        boat.AffectMedias([Entry(1, 100, "aud")]);
        Assert.Equal("6000 AUDIO AUDIO | 12000 AUDIO AUDIO", Groups(boat));
        // Each card is built when its boat is first selected, after the medias came.
        _scene.actors.SelectActor("1", false, false);
        var card = (ActorBillboard)boat.Billboards[0];
        Assert.Equal("2", card.mediaCount!.text);
        Assert.True(card.mediaButton!.interactable);
        _scene.actors.SelectActor("2", false, false);
        // A boat without medias shows a zero and a button that cannot be pressed.
        Assert.Equal("0", ((ActorBillboard)_scene.Actor(2).Billboards[0]).mediaCount!.text);
        Assert.False(((ActorBillboard)_scene.Actor(2).Billboards[0]).mediaButton!.interactable);
    }

    [Fact]
    public void A_boat_made_while_the_globe_shows_colours_the_media_button_of_every_card()
    {
        _scene.maps.ToggleMap();
        _scene.host.Step(2);
        _scene.Create(Boat(3));
        _scene.actors.SelectActor("3", false, false);
        // Here the medias come after the card is built, so the colour has to reach cards that
        // already exist, including those of the view that is not on screen.
        _scene.actors.AffectMedias(new Medias { skippers = [new ActorMedia { id = "3", medias = [Entry(1, 100, "dia")] }] });
        Assert.All(_scene.Actor(3).Billboards, b => Assert.Equal(ActorBillboard.MediaColour, ((ActorBillboard)b).mediaButton!.GetComponent<Image>()!.color));
    }

    [Fact]
    public void Places_read_with_a_point_in_any_culture_and_an_unreadable_entry_costs_only_itself()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // French uses a decimal comma, so reading "47.5" by the current culture would fail. The
        // finally block puts the culture back, because it belongs to the thread and would carry
        // over to other tests.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try
        {
            using var log = Log.Capture();
            // Three entries of boat 1 cannot be placed: a latitude of "45,5N", a longitude of 200
            // and an empty latitude. Boat 77 does not exist, and its list is passed over with its
            // own message.
            _scene.actors.AffectMedias(new Medias
            {
                skippers =
                [
                    new ActorMedia { id = "1", medias = [Entry(1, 100, "dia", "47.5", "-3.25"), Entry(1, 200, "dia", "45,5N"), Entry(0, 200, "aud"),
                        Entry(1, 300, "vid", lo: "200"), Entry(1, 400, "vid", la: "")] },
                    new ActorMedia { id = "77", medias = [Entry(1, 100, "dia")] },
                ],
            });
            Orivane.Actors.Actor boat = _scene.Actor(1);
            // The follower of the skipped entry starts its own group at its own time and place.
            Assert.Equal("6000 DIAPO DIAPO | 12000 AUDIO AUDIO", Groups(boat));
            Assert.Equal((47.5f, -3.25f), (boat._medias[6000].position.Latitude, boat._medias[6000].position.Longitude));
            Assert.Equal(3, log.Messages.Count(m => m.Text.StartsWith("Média du bateau 1 ignoré", StringComparison.Ordinal)));
            Assert.Contains(log.Messages, m => m.Text == "Actor 77 not present in player. We ignore media.");
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The time of a pictogram's group is read from its first copy, in the order the manager holds
    /// the pictograms.
    /// </summary>
    private long[] PictoTimes() => [.. Pictos.mediaPictos.Select(p => p.actions[0].actorMediaObject!.timestamp)];

    [Fact]
    public void Pictograms_show_the_open_boats_groups_from_two_days_before_the_clock_to_a_minute_after()
    {
        // Clock at 431 970 s: the window runs from 259 230 s to 432 030 s.
        _scene.actors.AffectMedias(new Medias
        {
            skippers =
            [
                new ActorMedia { id = "1", medias = [Entry(1, 255540 / 60, "dia"), Entry(1, 262740 / 60, "aud"), Entry(1, 432000 / 60, "vid"), Entry(1, 432060 / 60, "vid")] },
                new ActorMedia { id = "2", medias = [Entry(1, 300000 / 60, "dia")] },
            ],
        });
        _scene.At(431970);
        // The clock alone shows nothing: no boat's medias are open yet.
        Assert.Empty(Pictos.mediaPictos);

        _scene.actors.SelectActorMedia("1");
        // Of boat 1's four groups, 255540 is before the window and 432060 is 30 s past its end,
        // which leaves two.
        Assert.Equal([262740, 432000], PictoTimes());
        // One object for each of the two copies of the chart.
        Assert.All(Pictos.mediaPictos, p => Assert.Equal(2, p.pictoObjects.Length));

        // The window slides with the clock, but not while the time slider is dragged.
        _scene.clock.isSliding = true;
        // At this time the window would reach 432090 and take in the group at 432060, so the
        // unchanged list shows that dragging holds it. Once the drag is over, setting the same
        // time again brings that group in.
        _scene.At(432030);
        Assert.Equal([262740, 432000], PictoTimes());
        _scene.clock.isSliding = false;
        _scene.At(432030);
        Assert.Equal([262740, 432000, 432060], PictoTimes());

        // Opening another boat replaces the first one's pictograms; the two are not shown
        // together.
        _scene.actors.SelectActorMedia("2");
        Assert.Equal([300000], PictoTimes());
        // The media button of the boat whose medias are open closes them.
        _scene.actors.SelectActorMedia("2");
        Assert.Equal("", _scene.actors._idActorsMedias);
        Assert.Empty(Pictos.mediaPictos);
    }

    [Fact]
    public void A_click_on_a_pictogram_opens_the_album_on_its_group_and_the_globe_takes_the_first_copy()
    {
        // The first group, at 6000 s, is far outside the window at 420000 s and gets no pictogram,
        // but the album still counts it. The clicked group is therefore number 1, not 0.
        _scene.actors.AffectMedias(new Medias
        {
            skippers = [new ActorMedia { id = "1", medias = [Entry(1, 100, "dia", "-10", "-45"), Entry(1, 7000, "vid", "-20", "-30"), Entry(0, 7000, "aud")] }],
        });
        _scene.At(7000 * 60);
        _scene.actors.SelectActorMedia("1");
        _scene.host.Step(2);
        MediaPicto video = Pictos.mediaPictos.Single(p => p.actions[0].actorMediaObject!.timestamp == 7000 * 60);
        // One chart copy is on screen; its badge shows and the other copy's does not.
        Assert.Single(video.actions, a => a.button!.activeSelf);
        MediaAction shown = video.actions.Single(a => a.button!.activeSelf);
        Assert.Same(shown.standardSprite, shown.pictoText!.sprite); // a video and a sound: several kinds
        // The centre of the badge is read after the frames above, when it has its place on screen,
        // and serves as the point to click.
        Vector2 at = shown.button!.GetComponent<RectTransform>()!.screenRect.center;
        Assert.False(Album.IsOpen);

        _scene.Click(at);

        Assert.True(Album.IsOpen);
        // Group 1, first entry: that entry is the video, so the video player is the current one.
        Assert.Equal((1, 0), (Album.mediaIndex, Album.subIndex));
        Assert.Same(Album.videoPlayerManager, Album.currentPlayer);

        _scene.maps.ToggleMap();
        _scene.host.Step(3);
        // On the globe the first copy of each pictogram becomes the 3D one and hangs under the
        // globe's own parent, while the second remains a chart copy.
        Assert.All(Pictos.mediaPictos, p => Assert.True(p.actions[0].is3D));
        Assert.All(Pictos.mediaPictos, p => Assert.Same(Pictos.picto3D, p.pictoObjects[0].transform.parent));
        Assert.All(Pictos.mediaPictos, p => Assert.False(p.actions[1].is3D));
    }
}
