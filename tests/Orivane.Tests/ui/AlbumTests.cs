/*
 * Drives the media album through the interface that MediaInterface builds on an actor scene,
 * without real downloads. Helpers make groups of medias, SetMedias hands them over and
 * SetCurrentMediaIndex opens the album; the tests then browse by method or key and read the
 * position, captions and current player. The audio tests put a clip into the player by hand and
 * advance playback by stepping the host. The album is reached through a static instance, so the
 * scene must be built before a test touches it and disposed after it.
 */
using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Overlays.Medias;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Tests.Actors;
using Orivane.UI;

namespace Orivane.Tests.UI;

/// <summary>The album as the player scene builds it: browsing, captions, the player of each kind, and the three players.</summary>
public sealed class AlbumTests : IDisposable
{
    private readonly ActorScene _scene = new();

    public AlbumTests()
    {
        MediaInterface.Build(_scene.maps, new SceneObject("MediaTemplates"));
        // One step lets the components just built start before a test uses them.
        _scene.host.Step();
    }

    public void Dispose() => _scene.Dispose();

    private AlbumMediasManager Album => AlbumMediasManager.Instance!;

    /// <summary>Groups of these many medias, an hour apart from 2016-11-14 00:00 UTC; all pictures unless kinds are given.</summary>
    private static ActorMediaObject[] Groups(params int[] sizes) =>
    [
        .. sizes.Select((size, g) =>
        {
            // The index is the group's place in the list, and the hour added per group gives each
            // one its own date: group 2 is dated 02:00.
            var group = new ActorMediaObject(1479081600 + g * 3600, MediaType.DIAPO, new LatLong(0, 0)) { index = g };
            // A size of 0 would leave a group without medias. Address and captions carry group and
            // place, so a wrong move shows up in the text.
            for (int s = 0; s < size; s++)
                group.AddSubMedia(MediaType.DIAPO, $"http://127.0.0.1:9/{g}-{s}.png", new MediaLib { fr = $"photo {g}.{s}", en = $"picture {g}.{s}" });
            return group;
        }),
    ];

    private static ActorMediaObject Group(params (MediaType type, string url)[] medias)
    {
        // The group takes the kind of its first media, so at least one must be given; an empty
        // call would fail on this index.
        var group = new ActorMediaObject(1479081600, medias[0].type, new LatLong(0, 0));
        foreach (var (type, url) in medias)
            group.AddSubMedia(type, url, new MediaLib { fr = "fr", en = "en" });
        return group;
    }

    /// <summary>
    /// Position as group and place within the group, both counted from 0, so one comparison checks
    /// both.
    /// </summary>
    private (int, int) At => (Album.mediaIndex, Album.subIndex);

    [Theory]
    [InlineData(new[] { 1 }, false)]
    [InlineData(new[] { 2 }, true)]
    [InlineData(new[] { 1, 1 }, true)]
    public void Previous_and_next_show_only_with_more_than_one_media(int[] sizes, bool shown)
    {
        // What counts is the total over the groups: two groups of one media show the buttons just
        // as one group of two does.
        Album.SetMedias(Groups(sizes));
        Assert.Equal(shown, Album.prevMedia!.activeSelf);
        Assert.Equal(shown, Album.nextMedia!.activeSelf);
    }

    [Fact]
    public void Next_and_previous_walk_every_media_and_go_round_the_ends()
    {
        Album.SetMedias(Groups(2, 1, 3));
        Album.SetCurrentMediaIndex(0);
        var forward = new List<(int, int)>();
        for (int i = 0; i < 6; i++)
        {
            Album.NextMedia();
            forward.Add(At);
        }
        // Six medias in groups of 2, 1 and 3: a step goes through the group before moving to the
        // next, and the sixth comes back to the start.
        Assert.Equal([(0, 1), (1, 0), (2, 0), (2, 1), (2, 2), (0, 0)], forward);

        // Going back from the very first media lands on the last media of the last group, not on
        // that group's first.
        Album.PrevMedia();
        Assert.Equal((2, 2), At);
        Album.PrevMedia();
        Album.PrevMedia();
        Album.PrevMedia();
        // Three more steps back pass (2, 1) and (2, 0) and reach the single media of group 1.
        Assert.Equal((1, 0), At);
        Album.PrevMedia();
        // Entering a group backwards lands on its last media, here the second of group 0.
        Assert.Equal((0, 1), At);
        Assert.Equal("picture 0.1", Album.libelleMedia!.text);
    }

    [Fact]
    public void Arrow_keys_browse_the_open_album_and_Esc_closes_it_and_stops_its_player()
    {
        Album.SetMedias(Groups(1, 1, 1));
        Album.SetCurrentMediaIndex(2);
        Assert.True(Album.IsOpen);
        // The album was opened on the last group, so Right has to go round to the first.
        Press(Key.Right);
        Assert.Equal((0, 0), At);
        Press(Key.Left);
        Press(Key.Left);
        // The first Left goes round from group 0 to group 2, the second goes on to group 1.
        Assert.Equal((1, 0), At);
        Assert.True(Album.diapoPlayerManager!.playerObject!.activeSelf);

        Press(Key.Escape);
        Assert.False(Album.IsOpen);
        Assert.Null(Album.currentPlayer);
        Assert.False(Album.diapoPlayerManager.playerObject.activeSelf);
        // Closed, the keys are the map's and the clock's again.
        Press(Key.Right);
        // Closing has put the position back from (1, 0) to the start, and the key pressed
        // afterwards did not move it.
        Assert.Equal((0, 0), At);
    }

    /// <summary>
    /// Holds the key for one step and releases it for another. Without the released step, two
    /// presses in a row would look like one long hold, and the second would not count.
    /// </summary>
    private void Press(Key key)
    {
        _scene.backend.SetKey(key, true);
        _scene.host.Step();
        _scene.backend.SetKey(key, false);
        _scene.host.Step();
    }

    [Fact]
    public void An_index_outside_the_list_leaves_the_album_closed()
    {
        Album.SetMedias(Groups(1));
        // With one group the only valid index is 0, so 1 is just past the end and -1 just before
        // the start.
        Album.SetCurrentMediaIndex(1);
        Album.SetCurrentMediaIndex(-1);
        Assert.False(Album.IsOpen);
        Album.SetMedias([]);
        Album.SetCurrentMediaIndex(0);
        // On an empty list neither opening nor moving on may fail or open anything.
        Album.NextMedia();
        Assert.False(Album.IsOpen);
    }

    [Fact]
    public void The_caption_and_date_follow_the_language_and_another_language_keeps_the_date()
    {
        Album.SetMedias(Groups(2));
        Album.SetCurrentMediaIndex(0);
        Assert.Equal("picture 0.0", Album.libelleMedia!.text);
        Assert.Equal("Posted on 2016/11/14 at 12:00am UTC", Album.libelleDate!.text);

        LanguageManager.Instance!.ActiveLanguage = "fr";
        // The caption is checked after a move, which writes the texts again in the language now
        // active.
        Album.NextMedia();
        Assert.Equal("photo 0.1", Album.libelleMedia.text);
        Assert.Equal("Publié le 14/11/2016 à 00:00 UTC", Album.libelleDate.text);

        LanguageManager.Instance.ActiveLanguage = "de";
        // The move goes round to the first media. The captions given have only French and English,
        // so German leaves the text empty, while the date keeps the French form it had.
        Album.NextMedia();
        Assert.Equal("", Album.libelleMedia.text);
        Assert.Equal("Publié le 14/11/2016 à 00:00 UTC", Album.libelleDate.text);
    }

    [Fact]
    public void Each_kind_goes_to_its_player_and_a_media_of_an_unknown_kind_to_none()
    {
        // The unknown kinds stand at both ends, so the test covers opening without a player as
        // well as leaving a player for none.
        Album.SetMedias([Group((MediaType.UNKNOWN, "http://x/a.txt"), (MediaType.VIDEO, "https://x/v"), (MediaType.AUDIO, ""), (MediaType.UNKNOWN, "http://x/b.txt"))]);
        Album.SetCurrentMediaIndex(0);
        Assert.Null(Album.currentPlayer);
        Album.NextMedia();
        Assert.Same(Album.videoPlayerManager, Album.currentPlayer);
        Assert.Equal("https://x/v", Album.videoPlayerManager!.url);
        Album.NextMedia();
        // The audio media has an empty address and still gets its player: the kind alone decides.
        Assert.Same(Album.audioPlayerManager, Album.currentPlayer);
        Assert.False(Album.videoPlayerManager.playerObject!.activeSelf);
        // Moving on stops the player left behind, which hides its object and forgets its address.
        Assert.Equal("", Album.videoPlayerManager.url);
        Album.NextMedia();
        Assert.Null(Album.currentPlayer);
        Assert.False(Album.audioPlayerManager!.playerObject!.activeSelf);
    }

    [Theory]
    [InlineData("ftp://race.invalid/medias/video_1.mp4")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("medias/video_1.html")]
    public void The_video_player_hands_only_http_and_https_addresses_to_the_browser(string url)
    {
        VideoPlayerManager video = Album.videoPlayerManager!;
        using var log = Log.Capture();
        video.InitWithURL(url);
        // The click reports that nothing was opened, and the refusal must also be logged. The last
        // case has no scheme at all and is refused like the others.
        Assert.False(video.OnClick());
        Assert.Contains(log.Messages, m => m.Text.StartsWith("Refused to open", StringComparison.Ordinal));

        video.Stop();
        // After Stop there is no address left to open, so a click still returns false.
        Assert.False(video.OnClick());
    }

    [Fact]
    public void The_time_text_reads_whole_minutes_and_seconds()
    {
        // Fractions of a second are dropped, not rounded: 65.5 s is 1 minute and 5 seconds, and
        // 59.99 s stays at 00:59. Minutes run on past 60 because there is no hour field.
        Assert.Equal("01:05 / 03:05", AudioPlayerManager.TimingText(65.5f, 185f));
        Assert.Equal("00:00 / 00:59", AudioPlayerManager.TimingText(0f, 59.99f));
        Assert.Equal("61:00 / 61:01", AudioPlayerManager.TimingText(3660f, 3661f));
    }

    /// <summary>The audio player holding a clip of <paramref name="length"/> seconds, as once its download arrived.</summary>
    private AudioPlayerManager Loaded(float length)
    {
        Album.SetMedias([Group((MediaType.AUDIO, "http://127.0.0.1:9/message.wav"))]);
        Album.SetCurrentMediaIndex(0);
        AudioPlayerManager audio = Album.audioPlayerManager!;
        _scene.host.Step();
        // The button stays locked while no clip is there, so playing cannot start before the
        // download.
        Assert.False(audio.playPauseBtn!.interactable);
        audio.audioSource!.clip = new AudioClip("message", length, 1, 8000);
        // Set by hand along with the clip, so that the next play counts as one from the beginning;
        // the player returns to this same value when a clip ends.
        audio.firstPlay = true;
        return audio;
    }

    [Fact]
    public void A_clip_just_started_is_not_taken_for_one_that_ended()
    {
        AudioPlayerManager audio = Loaded(10f);
        audio.InteractAudio();
        // The physics step of the same frame: the source has not moved yet and its time still reads 0.
        audio.UpdatePlayback();
        Assert.True(audio.isPlaying);
        Assert.True(audio.audioSource!.isPlaying);
        // The button names what a click will do, so it offers the pause while the clip plays.
        Assert.Equal(audio.pauseStr, audio.playPauseTxt!.text);
    }

    [Fact]
    public void Play_pauses_resumes_and_after_the_end_plays_again_from_the_start()
    {
        AudioPlayerManager audio = Loaded(3f);
        _scene.backend.frameTime = 0.25f;
        audio.InteractAudio();
        // Six frames of 0.25 s make 1.5 s, shown as 00:01. The slider is then at 1.5 / 3 = 0.5,
        // and the lower bound leaves room for a reading one frame behind, 1.25 / 3 = 0.42.
        _scene.host.Step(6);
        Assert.Equal("00:01 / 00:03", audio.timingInfoTxt!.text);
        Assert.InRange(audio.musicSlider!.value, 0.4f, 0.5f);

        audio.InteractAudio();
        Assert.Equal(audio.playStr, audio.playPauseTxt!.text);
        // Eight frames are 2 s, enough to pass the end of the clip if the pause did not hold.
        _scene.host.Step(8);
        Assert.Equal("00:01 / 00:03", audio.timingInfoTxt.text);
        audio.InteractAudio();
        // Only about 1.5 s were left, so these 2 s run over the end and the player must notice it
        // by itself.
        _scene.host.Step(8);
        Assert.False(audio.isPlaying);
        Assert.True(audio.firstPlay);
        Assert.Equal(audio.playStr, audio.playPauseTxt.text);

        audio.InteractAudio();
        _scene.host.Step();
        Assert.True(audio.audioSource!.isPlaying);
        // One frame into the replay the time is still under a second; a resumed clip would show
        // more.
        Assert.Equal("00:00 / 00:03", audio.timingInfoTxt.text);
    }

    [Fact]
    public void The_mute_mark_follows_the_volume_through_zero_and_stop_clears_the_player()
    {
        AudioPlayerManager audio = Loaded(3f);
        audio.SetVolume(0.5f);
        Assert.Equal(audio.unmutedStr, audio.muteTxt!.text);
        audio.SetVolume(0f);
        Assert.Equal(audio.mutedStr, audio.muteTxt.text);
        // Leaving zero again must bring back the other mark, not only arriving at zero set it.
        audio.SetVolume(0.2f);
        Assert.Equal((audio.unmutedStr, 0.2f), (audio.muteTxt.text, audio.audioSource!.volume));

        audio.InteractAudio();
        _scene.host.Step();
        // Stopped while playing, the player must drop the clip and put time, slider and button
        // text back to their resting state.
        audio.Stop();
        Assert.Null(audio.audioSource.clip);
        Assert.False(audio.audioSource.isPlaying);
        Assert.Equal((AudioPlayerManager.NoTime, 0f, audio.playStr), (audio.timingInfoTxt!.text, audio.musicSlider!.value, audio.playPauseTxt!.text));
    }
}
