/*
 * Assembles, entirely in code, the object trees for the media pictograms and the album, and wires
 * them to the components that run them. Build makes two independent halves: a canvas with two
 * layers and an inactive pictogram model, and a modal panel holding three players on one shared
 * stage. Nothing is returned to the caller; the parts reach the managers and players through the
 * fields set here, and user input reaches them through the listeners. The pictogram model, the
 * players and the album are all left inactive, so building them shows nothing by itself.
 */
using System.Numerics;
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Overlays.Medias;
using Orivane.UI;

namespace Orivane.Scenes;

/// <summary>
/// The boats' medias in the player scene: the pictograms over the map (under the boats' cards) and the album
/// with its three players, centred over the whole interface.
/// </summary>
public static class MediaInterface
{
    /// <summary>
    /// The caption, the close button and the arrows are placed from this size, so changing it moves
    /// them along.
    /// </summary>
    private static readonly Vector2 AlbumSize = new(600f, 440f);
    /// <summary>
    /// Centred in the album's width, the stage leaves (600 - 520) / 2 = 40 on each side, just
    /// enough for the 36-wide arrow buttons. Widening it makes them overlap the players.
    /// </summary>
    private static readonly Vector2 StageSize = new(520f, 300f);
    private static readonly Color StageColour = new(0f, 0f, 0f, 0.35f);
    private static readonly Color PlaceholderColour = new(1f, 1f, 1f, 0.08f);
    private static readonly Color DimColour = new(0f, 0f, 0f, 0.45f);

    /// <summary>Pictograms draw below the boats' cards, the album above every panel.</summary>
    private const int PictogramOrder = -2;
    private const int AlbumOrder = 20;

    /// <summary>
    /// The pictogram model is created under templates, not under the canvas.
    /// </summary>
    public static void Build(MapManager maps, SceneObject templates)
    {
        BuildPictograms(maps, templates);
        BuildAlbum();
    }

    private static void BuildPictograms(MapManager maps, SceneObject templates)
    {
        // Two full-size layers share this canvas, so the manager can treat the 2D and 3D
        // pictograms as separate groups.
        Canvas canvas = ActorSceneBuilder.Canvas("MediaPictos", PictogramOrder);
        var manager = canvas.sceneObject.AddComponent<MediaPictoManager>();
        manager.maps = maps;
        manager.picto2D = ActorSceneBuilder.Stretched("Pictos2D", canvas.sceneObject).transform;
        manager.picto3D = ActorSceneBuilder.Stretched("Pictos3D", canvas.sceneObject).transform;
        // The spread fills a new collection, so replacing or editing Map2D.copyOffsets afterwards
        // does not reach this manager.
        manager.offset = [.. Map2D.copyOffsets];
        manager.model = Pictogram(templates);
    }

    /// <summary>A round badge centred on its place, with the icon of the group's kind.</summary>
    private static SceneObject Pictogram(SceneObject templates)
    {
        RectTransform root = UIFactory.CreateRect("MediaPicto", templates);
        // The model is made inactive before its parts are added and stays so on return.
        root.sceneObject.SetActive(false);
        // Equal anchors and a zero size reduce the root to a point; the badge gets its own 26 by
        // 26 size and spreads around it.
        root.anchorMin = root.anchorMax = Vector2.Zero;
        root.sizeDelta = Vector2.Zero;
        var action = root.sceneObject.AddComponent<MediaAction>();

        Button badge = UIFactory.CreateButton("Badge", root.sceneObject, "");
        // The radius of 13 is half the badge's 26, which turns the square into a disc; change the
        // two together.
        Image background = ShapeTextures.MakeRounded(badge.GetComponent<Image>()!, 13);
        background.color = ActorBillboard.MediaColour;
        background.rectTransform.sizeDelta = new Vector2(26f, 26f);
        // CreateButton supplies a "Text" child even for an empty label. The badge shows an icon
        // instead, so the child is removed; the lookup relies on that exact name.
        SceneObject.Destroy(badge.transform.Find("Text")!.sceneObject);
        Image icon = UIFactory.CreateImage("Icon", badge.sceneObject, Color.white);
        // The icon lies over the button, so it must let the pointer through for the badge to
        // receive the click.
        icon.raycastTarget = false;
        icon.rectTransform.sizeDelta = new Vector2(16f, 16f);
        badge.onClick.AddListener(action.OpenMedia);
        UITooltip.Add(badge.sceneObject, "tip_media_picto", TooltipPosition.TOP);

        action.button = badge.sceneObject;
        action.pictoText = icon;
        // Each MediaSprites call draws a new texture, so the four are made once here and kept on
        // the action. The icon starts with the one for several kinds.
        action.standardSprite = MediaSprites.Several();
        icon.sprite = action.standardSprite;
        action.videoSprite = MediaSprites.Video();
        action.audioSprite = MediaSprites.Audio();
        action.diapoSprite = MediaSprites.Picture();
        return root.sceneObject;
    }

    private static void BuildAlbum()
    {
        Canvas canvas = ActorSceneBuilder.Canvas("Album", AlbumOrder);
        var album = canvas.sceneObject.AddComponent<AlbumMediasManager>();
        // The album is modal: the map behind is dimmed and takes no pointer.
        Image dim = UIFactory.CreateImage("AlbumPanel", canvas.sceneObject, DimColour);
        dim.rectTransform.Stretch();
        // The manager is given the dimmed backdrop, not the rounded panel. Everything else in the
        // album is its descendant, so switching this one object shows or hides the whole album.
        album.albumPanel = dim.sceneObject;
        Image panel = ShapeTextures.MakeRounded(UIFactory.CreateImage("Album", dim.sceneObject, ActorTemplates.PanelColour.WithAlpha(1f)), 14);
        panel.rectTransform.sizeDelta = AlbumSize;
        SceneObject p = panel.sceneObject;

        RectTransform caption = UIFactory.CreateRect("Caption", p);
        // The caption runs from 24 to 544 across, which stops 12 short of the close button at 556.
        ActorTemplates.Place(caption, new(24f, AlbumSize.Y - 70f), new(AlbumSize.X - 80f, 52f));
        album.libelleObject = caption.sceneObject;
        album.libelleMedia = ActorTemplates.Label("CaptionText", caption.sceneObject, new(0f, 24f), new(AlbumSize.X - 80f, 24f), 17, bold: true);
        album.libelleDate = ActorTemplates.Label("CaptionDate", caption.sceneObject, Vector2.Zero, new(AlbumSize.X - 80f, 18f), 12,
            colour: ActorTemplates.SecondaryColour);

        Button close = RoundButton("Close", p, "\u2715", new(AlbumSize.X - 44f, AlbumSize.Y - 44f), 28f, Color.white.WithAlpha(0.12f));
        // The lambda is there because CloseAlbum takes an argument and the click supplies none.
        close.onClick.AddListener(() => album.CloseAlbum(true));
        UITooltip.Add(close.sceneObject, "tip_album_close", TooltipPosition.LEFT);

        Image stage = ShapeTextures.MakeRounded(UIFactory.CreateImage("Stage", p, StageColour), 8);
        stage.raycastTarget = false;
        ActorTemplates.Place(stage.rectTransform, new((AlbumSize.X - StageSize.X) / 2f, 50f), StageSize);
        // The three players fill the same stage and would overlap if shown together; each one
        // comes back inactive from Player.
        album.diapoPlayerManager = Diapo(stage.sceneObject);
        album.audioPlayerManager = Audio(stage.sceneObject);
        album.videoPlayerManager = Video(stage.sceneObject);

        // Half the button's height is taken off the stage's centre: 50 + 150 - 18 = 182, so a
        // 36-high arrow is centred on 200. The 18 must follow the size passed to RoundButton.
        float middle = 50f + StageSize.Y / 2f - 18f;
        Button previous = RoundButton("Previous", p, "\u25C0", new(4f, middle), 36f, ActorTemplates.AccentColour.WithAlpha(0.35f));
        previous.onClick.AddListener(album.PrevMedia);
        UITooltip.Add(previous.sceneObject, "tip_album_previous", TooltipPosition.RIGHT);
        // The mirror of the previous arrow: it spans 560 to 596, starting where the stage ends,
        // while the other spans 4 to 40.
        Button next = RoundButton("Next", p, "\u25B6", new(AlbumSize.X - 40f, middle), 36f, ActorTemplates.AccentColour.WithAlpha(0.35f));
        next.onClick.AddListener(album.NextMedia);
        UITooltip.Add(next.sceneObject, "tip_album_next", TooltipPosition.LEFT);
        album.prevMedia = previous.sceneObject;
        album.nextMedia = next.sceneObject;
        // Only the backdrop is switched off; the canvas carrying AlbumMediasManager stays active.
        dim.sceneObject.SetActive(false);
    }

    /// <summary>The picture, fitted in the stage; the placeholder frame shows while there is none.</summary>
    private static DiapoPlayerManager Diapo(SceneObject stage)
    {
        // The placeholder is created before the picture and has the same margin of 8, so a loaded
        // picture is drawn over it.
        var player = Player<DiapoPlayerManager>("DiapoPlayer", stage);
        SceneObject root = player.playerObject!;
        Image placeholder = ShapeTextures.MakeRounded(UIFactory.CreateImage("Placeholder", root, PlaceholderColour), 8);
        placeholder.raycastTarget = false;
        placeholder.rectTransform.Stretch(8f);
        Image frame = UIFactory.CreateImage("PlaceholderIcon", placeholder.sceneObject, Color.white.WithAlpha(0.35f));
        frame.sprite = MediaSprites.Picture();
        frame.raycastTarget = false;
        frame.rectTransform.sizeDelta = new Vector2(96f, 96f);
        player.placeholder = placeholder.sceneObject;
        Image picture = UIFactory.CreateImage("Picture", root, Color.white);
        // The picture's area is stretched to the stage, whatever the image's proportions; this
        // keeps the image from being distorted.
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        picture.rectTransform.Stretch(8f);
        player.imageDiapo = picture;
        return player;
    }

    /// <summary>Play/pause, the progress and the time, and the volume with its mute mark.</summary>
    private static AudioPlayerManager Audio(SceneObject stage)
    {
        var player = Player<AudioPlayerManager>("AudioPlayer", stage);
        SceneObject root = player.playerObject!;
        player.audioSource = root.AddComponent<AudioSource>();
        // Both texts must be set before the mute label below reads unmutedStr for its first state.
        player.mutedStr = "Volume \u2715";
        player.unmutedStr = "Volume";

        Icon("Note", root, MediaSprites.Audio(), new(StageSize.X / 2f - 40f, 170f), 80f);

        Button play = RoundButton("PlayPause", root, "", new(24f, 88f), 52f, ActorTemplates.AccentColour.WithAlpha(0.85f));
        player.playPauseBtn = play;
        // Unlike the pictogram's badge, this button keeps its "Text" child: the player holds it to
        // change the glyph, which begins as playStr.
        player.playPauseTxt = play.transform.Find("Text")!.sceneObject.GetComponent<Text>();
        player.playPauseTxt!.fontSize = 20;
        player.playPauseTxt.text = player.playStr;
        play.onClick.AddListener(player.InteractAudio);
        UITooltip.Add(play.sceneObject, "tip_audio_play", TooltipPosition.TOP);

        Slider progress = Rounded(UIFactory.CreateSlider("Progress", root, withHandle: false), 3);
        // The bar starts 16 past the play button's right edge (24 + 52 = 76) and ends at 92 + 404
        // = 496, leaving the same margin of 24 as on the left.
        ActorTemplates.Place(progress.rectTransform, new(92f, 116f), new(StageSize.X - 116f, 6f));
        player.musicSlider = progress;
        UITooltip.Add(progress.sceneObject, "tip_audio_progress", TooltipPosition.TOP);
        player.timingInfoTxt = ActorTemplates.Label("Timing", root, new(92f, 88f), new(StageSize.X - 116f, 18f), 13,
            colour: ActorTemplates.SecondaryColour);
        player.timingInfoTxt.text = AudioPlayerManager.NoTime;

        player.muteTxt = ActorTemplates.Label("Mute", root, new(24f, 34f), new(110f, 18f), 12, colour: ActorTemplates.SecondaryColour);
        player.muteTxt.text = player.unmutedStr;
        Slider volume = Rounded(UIFactory.CreateSlider("Volume", root), 3);
        ActorTemplates.Place(volume.rectTransform, new(140f, 40f), new(200f, 6f));
        ShapeTextures.MakeRounded(volume.handleRect!.sceneObject.GetComponent<Image>()!, 8);
        volume.handleRect.sizeDelta = new Vector2(16f, 10f);
        // Full volume is set before the listener is attached, so this assignment does not call
        // SetVolume.
        volume.value = 1f;
        volume.onValueChanged.AddListener(player.SetVolume);
        player.volumeSlider = volume;
        UITooltip.Add(volume.sceneObject, "tip_audio_volume", TooltipPosition.TOP);
        return player;
    }

    /// <summary>The video's icon, the button to the browser and the address it opens.</summary>
    private static VideoPlayerManager Video(SceneObject stage)
    {
        var player = Player<VideoPlayerManager>("VideoPlayer", stage);
        SceneObject root = player.playerObject!;
        Icon("Icon", root, MediaSprites.Video(), new(StageSize.X / 2f - 48f, 150f), 96f);
        Button open = UIFactory.CreateButton("OpenVideo", root, "");
        ShapeTextures.MakeRounded(open.GetComponent<Image>()!, 8).color = ActorTemplates.AccentColour.WithAlpha(0.85f);
        ActorTemplates.Place(open.rectTransform, new(StageSize.X / 2f - 150f, 90f), new(300f, 36f));
        Text caption = open.transform.Find("Text")!.sceneObject.GetComponent<Text>()!;
        caption.bold = true;
        // The button is created with an empty label; its caption comes from the language key.
        caption.sceneObject.AddComponent<LanguageText>().key = "media_video";
        open.onClick.AddListener(() => player.OnClick());
        UITooltip.Add(open.sceneObject, "tip_video_open", TooltipPosition.BOTTOM);
        player.addressText = ActorTemplates.Label("Address", root, new(20f, 56f), new(StageSize.X - 40f, 18f), 11,
            colour: ActorTemplates.CaptionColour, alignment: TextAnchor.MiddleCenter);
        return player;
    }

    /// <summary>A faint icon marking a player's kind.</summary>
    private static void Icon(string name, SceneObject parent, Texture2D sprite, Vector2 position, float size)
    {
        Image icon = UIFactory.CreateImage(name, parent, Color.white.WithAlpha(0.3f));
        icon.sprite = sprite;
        icon.raycastTarget = false;
        ActorTemplates.Place(icon.rectTransform, position, new(size, size));
    }

    /// <summary>A slider drawn as a thin rounded track with its fill in the accent colour.</summary>
    private static Slider Rounded(Slider slider, int radius)
    {
        // MakeRounded returns the image it was given, so the colour is set in the same statement.
        // The slider must have a "Background" child and a fill, or this throws.
        ShapeTextures.MakeRounded(slider.transform.Find("Background")!.sceneObject.GetComponent<Image>()!, radius).color = Color.white.WithAlpha(0.16f);
        ShapeTextures.MakeRounded(slider.fillRect!.sceneObject.GetComponent<Image>()!, radius).color = ActorTemplates.AccentColour;
        return slider;
    }

    /// <summary>A player on its own panel over the whole stage, hidden until the album hands it a media.</summary>
    private static T Player<T>(string name, SceneObject stage) where T : GenericPlayer, new()
    {
        // The panel is inactive before the component is added. playerObject is set before
        // returning, which is why the three builders can use it without a null check.
        RectTransform root = ActorSceneBuilder.Stretched(name, stage);
        root.sceneObject.SetActive(false);
        var player = root.sceneObject.AddComponent<T>();
        player.playerObject = root.sceneObject;
        return player;
    }

    private static Button RoundButton(string name, SceneObject parent, string glyph, Vector2 position, float size, Color colour)
    {
        Button button = UIFactory.CreateButton(name, parent, glyph);
        // Half the size as radius makes the button a circle: 52 gives 26. The cast drops any
        // fraction, so even sizes keep it exact.
        ShapeTextures.MakeRounded(button.GetComponent<Image>()!, (int)(size / 2f)).color = colour;
        ActorTemplates.Place(button.rectTransform, position, new(size, size));
        return button;
    }
}
