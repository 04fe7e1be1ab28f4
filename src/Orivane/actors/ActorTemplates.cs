using System.Numerics;
using Orivane.Engine;
using Orivane.UI;
using Orivane.Immersive;
using Orivane.Shell;

namespace Orivane.Actors;

/// <summary>
/// The templates the actor manager clones: the boat models of each boat type and the ghost's, the billboards of
/// boats and ghosts, and the entry of the ranking list. Templates are inactive; sizes are canvas units of the
/// interface's reference screen.
/// </summary>
public static class ActorTemplates
{
    public const string BoatShader = "boat";

    public static readonly Color PanelColour = new(0.05f, 0.08f, 0.13f, 0.94f);

    /// <summary>The ranking list hides the billboards of the boats behind it.</summary>
    public static readonly Color ListColour = new(0.05f, 0.08f, 0.13f, 0.97f);
    public static readonly Color TextColour = Color.white;
    public static readonly Color SecondaryColour = new(1f, 1f, 1f, 0.66f);
    public static readonly Color CaptionColour = new(1f, 1f, 1f, 0.48f);
    public static readonly Color AccentColour = new(0.33f, 0.74f, 1f);

    public static readonly Vector2 SmallSize = new(136f, 46f);
    public static readonly Vector2 BigSize = new(340f, 240f);
    public const float LabelHeight = 44f;

    /// <summary>Canvas units between the boat's anchor and the bottom of its billboard.</summary>
    public const float BillboardGap = 12f;


    /// <summary>
    /// A boat model of a boat type: the hull with its rig, and the mainsail and jib as children turning about their
    /// mast and tack. It heels and trims with the wind and can be clicked.
    /// </summary>
    public static SceneObject Boat(int boatType, SceneObject parent, Material material)
    {
        var model = new SceneObject("Boat" + boatType, parent);
        model.SetActive(false);
        Renderer(model, BoatMesh.Hull(boatType), material);
        var main = new SceneObject("Mainsail", model);
        main.transform.localPosition = new Vector3(BoatMesh.MastX(boatType), 0f, BoatMesh.Freeboard);
        Renderer(main, BoatMesh.Mainsail(), material);
        var jib = new SceneObject("Jib", model);
        jib.transform.localPosition = new Vector3(BoatMesh.TackX(boatType), 0f, BoatMesh.Freeboard);
        Renderer(jib, BoatMesh.Jib(boatType), material);
        // The map heels the whole model itself (by the roll intensity): the clip trims the sails only.
        model.AddComponent<Animation>().AddClip(BoatPoseClip.Build([main.name, jib.name]));
        model.AddComponent<BoatAnimation>();
        model.AddComponent<ActorClick>();
        return model;
    }

    /// <summary>A ghost: a classic hull without sails, drawn half transparent.</summary>
    public static SceneObject Ghost(SceneObject parent, Material material)
    {
        var model = new SceneObject("Ghost", parent);
        model.SetActive(false);
        Renderer(model, BoatMesh.Hull(0), material);
        return model;
    }

    /// <summary>The boats' material: blended (out-of-race boats fade), drawn after the tracks so that a boat covers its track's end.</summary>
    public static Material? BoatMaterial()
    {
        if (Shader.Find(BoatShader) is not { } shader)
            return null;
        return new Material(shader) { name = "Boat", blendMode = BlendMode.Alpha, renderQueue = Material.TransparentQueue + 100 };
    }

    private static void Renderer(SceneObject holder, Mesh mesh, Material material)
    {
        MeshRenderer renderer = holder.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
        // Each boat exists once per chart copy; the copy away from the view is skipped.
        renderer.culledOutOfView = true;
    }

    // ---- Billboards -----------------------------------------------------------------------------------------

    /// <summary>A boat's billboard: the small part (rank, short name, speed, heading, distance); the big part comes with <see cref="BigPart"/>.</summary>
    public static SceneObject ActorBillboard(SceneObject parent)
    {
        SceneObject root = BillboardRoot("ActorBillboard", parent);
        ActorBillboard billboard = root.AddComponent<ActorBillboard>();
        billboard._transform = root.GetComponent<RectTransform>();

        RectTransform small = Panel("Small", root, SmallSize, 6);
        billboard._childSmall = small;
        billboard.color_small = Bar(small.sceneObject, 4f);
        billboard.ranking_small = Label("RankSmall", small.sceneObject, new(10f, 28f), new(26f, 16f), 12, bold: true);
        billboard.name_small = Label("NameSmall", small.sceneObject, new(34f, 28f), new(SmallSize.X - 40f, 16f), 12, bold: true);
        billboard.line2 = UIFactory.CreateRect("Line2", small.sceneObject).sceneObject;
        Place(billboard.line2.GetComponent<RectTransform>()!, new(10f, 15f), new(SmallSize.X - 16f, 14f));
        billboard.instantSpeed_small = Label("SpeedSmall", billboard.line2, Vector2.Zero, new(70f, 14f), 11, colour: SecondaryColour);
        billboard.heading_small = Label("HeadingSmall", billboard.line2, new(70f, 0f), new(50f, 14f), 11, colour: SecondaryColour,
            alignment: TextAnchor.MiddleRight);
        billboard.line3 = UIFactory.CreateRect("Line3", small.sceneObject).sceneObject;
        Place(billboard.line3.GetComponent<RectTransform>()!, new(10f, 2f), new(SmallSize.X - 16f, 14f));
        billboard.distanceToFinish_small = Label("DistanceSmall", billboard.line3, Vector2.Zero, new(SmallSize.X - 16f, 14f), 11,
            colour: SecondaryColour);
        billboard._uiTransform = small.sceneObject.AddComponent<UITransform>();
        return root;
    }

    /// <summary>
    /// The big part of a boat's billboard, hidden: built on the billboard itself the first time its boat is
    /// selected, since in a fleet most boats never are and the part is two thirds of a boat's interface objects.
    /// </summary>
    public static RectTransform BigPart(ActorBillboard b)
    {
        RectTransform panel = Panel("Big", b.sceneObject, BigSize, 10);
        panel.sceneObject.SetActive(false);
        b._childBig = panel;
        SceneObject big = panel.sceneObject;
        float w = BigSize.X, h = BigSize.Y;
        b.color = UIFactory.CreateImage("Colour", big, Color.white);
        b.color.raycastTarget = false;
        Place(b.color.rectTransform, new(10f, h - 5f), new(w - 20f, 3f));
        b.photo = UIFactory.CreateImage("Photo", big, Color.white);
        b.photo.preserveAspect = true;
        b.photo.raycastTarget = false;
        Place(b.photo.rectTransform, new(12f, h - 78f), new(64f, 64f));
        b.nationality = UIFactory.CreateImage("Flag", big, Color.white);
        b.nationality.raycastTarget = false;
        Place(b.nationality.rectTransform, new(52f, h - 76f), new(24f, 16f));
        b.skipper = Label("Skipper", big, new(86f, h - 34f), new(w - 170f, 20f), 14, bold: true);
        b.team = Label("Team", big, new(86f, h - 52f), new(w - 170f, 16f), 12, colour: SecondaryColour);
        b.foilIcone = Badge("Foils", big, "FOILS", new(86f, h - 72f));
        Label("RankCaption", big, new(w - 106f, h - 26f), new(72f, 12f), 11, colour: CaptionColour, alignment: TextAnchor.MiddleRight, key: "rank");
        b.ranking = Label("Rank", big, new(w - 84f, h - 58f), new(72f, 30f), 26, bold: true, alignment: TextAnchor.MiddleRight);
        b.arrow = Label("Arrow", big, new(w - 84f, h - 76f), new(44f, 16f), 11, alignment: TextAnchor.MiddleRight);
        b.evolution = Label("Evolution", big, new(w - 40f, h - 76f), new(28f, 16f), 12, bold: true, alignment: TextAnchor.MiddleRight);

        b.infosGroup = UIFactory.CreateRect("Figures", big).sceneObject;
        b.infosGroup.GetComponent<RectTransform>()!.Stretch();
        SceneObject figures = b.infosGroup;
        Label("SpeedCaption", figures, new(12f, 96f), new(120f, 12f), 11, colour: CaptionColour, key: "speed");
        b.instantSpeed = Label("Speed", figures, new(12f, 78f), new(120f, 18f), 15, bold: true);
        b.distanceLabel = Label("DistanceCaption", figures, new(136f, 96f), new(w - 148f, 12f), 11, colour: CaptionColour);
        b.distanceToFinish = Label("Distance", figures, new(136f, 78f), new(w - 148f, 18f), 15, bold: true);
        Label("WindCaption", figures, new(12f, 148f), new(120f, 12f), 11, colour: CaptionColour, key: "true_wind");
        b.trueWind = Label("Wind", figures, new(12f, 130f), new(120f, 18f), 13, bold: true);
        Label("WindAngleCaption", figures, new(136f, 148f), new(w - 148f, 12f), 11, colour: CaptionColour, key: "true_wind_angle");
        b.trueWindAngle = Label("WindAngle", figures, new(136f, 130f), new(w - 148f, 18f), 13, bold: true);
        const float column = 104f;
        b.speedLeft = TableRow(figures, "speed", 50f, out b.speedRight, column);
        b.VMGLeft = TableRow(figures, "vmg", 36f, out b.VMGRight, column);
        b.headingLeft = TableRow(figures, "heading", 22f, out b.headingRight, column);
        b.distanceLeft = TableRow(figures, "distance", 8f, out b.distanceRight, column);
        Label("Interval4h", figures, new(82f, 64f), new(column, 12f), 11, colour: CaptionColour, key: "average_4h");
        Label("Interval24h", figures, new(82f + column, 64f), new(column, 12f), 11, colour: CaptionColour, key: "average_24h");
        b.rankingDate = Label("RankingDate", figures, new(12f, 114f), new(w - 24f, 12f), 11, colour: CaptionColour);

        b.infosStatusGroup = UIFactory.CreateRect("Status", big).sceneObject;
        b.infosStatusGroup.GetComponent<RectTransform>()!.Stretch();
        b.infosStatusGroup.SetActive(false);
        b.statusText = Label("StatusText", b.infosStatusGroup, new(12f, 80f), new(w - 24f, 20f), 16, bold: true);
        b.statusDate = Label("StatusDate", b.infosStatusGroup, new(12f, 58f), new(w - 24f, 16f), 12, colour: SecondaryColour);
        b.elapsedTime = Label("Elapsed", b.infosStatusGroup, new(12f, 40f), new(w - 24f, 16f), 12, colour: SecondaryColour);
        // Above the card's top right corner the way into the boat's immersive view, and above it the track as files
        // (the medias take the top left corner).
        b.immersiveButton = AboveCard("ImmersiveButton", big, "immersive_button", new(w - 132f, h + 4f), AccentColour, 0.7f);
        b.immersiveButton.GetComponent<Button>()!.onClick.AddListener(b.immersiveButton.AddComponent<LaunchLevel>().LoadLevel);
        UITooltip.Add(b.immersiveButton, "tip_immersive", TooltipPosition.TOP);
        UITooltip.Add(AboveCard("ExportButton", big, "export_track", new(w - 132f, h + 30f), Color.white, 0.12f, b.ExportTrack),
            "tip_export_track", TooltipPosition.TOP);
        b.closeButton = CloseButton(big, new(w - 30f, h - 32f));
        b.followButton = FollowButton(big, new(140f, h - 76f));
        MediaButton(b, big, h);
        return panel;
    }

    /// <summary>Above the card's top left corner: the boat's medias and how many groups it published.</summary>
    private static void MediaButton(ActorBillboard b, SceneObject big, float h)
    {
        Button button = CardButton("MediaButton", big, "", 11, new(0f, h + 4f), new(112f, 22f), 6, Color.white, 1f);
        // Its own colour says whether there are medias; the tints say whether they are open.
        button.colors = ColorBlock.defaultColors;
        Text caption = button.transform.Find("Text")!.sceneObject.GetComponent<Text>()!;
        caption.alignment = TextAnchor.MiddleLeft;
        caption.rectTransform.offsetMin = new Vector2(10f, 0f);
        caption.sceneObject.AddComponent<LanguageText>().key = "medias";
        b.mediaCount = Label("MediaCount", button.sceneObject, new(74f, 3f), new(30f, 16f), 11, bold: true, alignment: TextAnchor.MiddleRight);
        button.onClick.AddListener(b.OpenMedias);
        UITooltip.Add(button.sceneObject, "tip_media", TooltipPosition.TOP);
        b.mediaButton = button;
        b.SetMediaCount(0);
    }

    /// <summary>A button above the card, its caption the language table's text for <paramref name="key"/>.</summary>
    private static SceneObject AboveCard(string name, SceneObject big, string key, Vector2 position, Color colour, float alpha, Action? click = null)
    {
        Button button = CardButton(name, big, "", 11, position, new(132f, 22f), 6, colour, alpha);
        // Over the map a see-through tint would mix the caption with what lies under it: the tints are solid,
        // mixed with the card's colour.
        Color Solid(float share) => Color.Lerp(PanelColour.WithAlpha(1f), colour, share);
        button.colors = new ColorBlock(Solid(alpha), Solid(alpha + 0.15f), Solid(alpha + 0.3f), Color.clear);
        button.transform.Find("Text")!.sceneObject.AddComponent<LanguageText>().key = key;
        if (click is not null)
            button.onClick.AddListener(click);
        return button.sceneObject;
    }

    /// <summary>"Follow": after a pan, the map follows the boat again; hidden while it does.</summary>
    private static SceneObject FollowButton(SceneObject big, Vector2 position)
    {
        Button follow = CardButton("Follow", big, "follow", 11, position, new(60f, 18f), 9, AccentColour, 0.3f);
        UITooltip.Add(follow.sceneObject, "tip_card_follow", TooltipPosition.TOP);
        follow.transform.Find("Text")!.sceneObject.AddComponent<LanguageText>().key = "follow";
        follow.onClick.AddListener(static () => ActorManager.Instance?.FollowAgain());
        follow.sceneObject.SetActive(false);
        return follow.sceneObject;
    }

    /// <summary>The card's "×" in its top-right corner: it unselects the boat.</summary>
    private static Button CloseButton(SceneObject big, Vector2 position)
    {
        Button close = CardButton("Close", big, "\u00D7", 16, position, new(22f, 22f), 11, Color.white, 0.08f);
        close.onClick.AddListener(static () => ActorManager.Instance?.UnselectActor());
        UITooltip.Add(close.sceneObject, "tip_card_close", TooltipPosition.TOP);
        return close;
    }

    /// <summary>A small rounded button of the card, tinted from <paramref name="alpha"/> of its colour up when pointed at and pressed.</summary>
    private static Button CardButton(string name, SceneObject big, string label, int fontSize, Vector2 position, Vector2 size,
        int radius, Color colour, float alpha)
    {
        Button button = UIFactory.CreateButton(name, big, label);
        ShapeTextures.MakeRounded(button.GetComponent<Image>()!, radius).color = Color.white;
        button.colors = new ColorBlock(colour.WithAlpha(alpha), colour.WithAlpha(alpha + 0.15f), colour.WithAlpha(alpha + 0.3f), Color.clear);
        Text text = button.transform.Find("Text")!.sceneObject.GetComponent<Text>()!;
        text.fontSize = fontSize;
        text.bold = true;
        text.color = TextColour;
        Place(button.GetComponent<RectTransform>()!, position, size);
        return button;
    }

    private static Text TableRow(SceneObject parent, string key, float y, out Text? right, float column)
    {
        Label(key + "Caption", parent, new(12f, y), new(70f, 13f), 11, colour: CaptionColour, key: key);
        right = Label(key + "24h", parent, new(82f + column, y), new(column, 13f), 11);
        return Label(key + "4h", parent, new(82f, y), new(column, 13f), 11);
    }

    /// <summary>A ghost's billboard: its short name and colour only.</summary>
    public static SceneObject GhostBillboard(SceneObject parent)
    {
        SceneObject root = BillboardRoot("GhostBillboard", parent);
        GhostBillboard billboard = root.AddComponent<GhostBillboard>();
        billboard._transform = root.GetComponent<RectTransform>();
        var size = new Vector2(112f, 20f);
        RectTransform small = Panel("Small", root, size, 6);
        small.sceneObject.GetComponent<Image>()!.color = PanelColour.WithAlpha(0.6f);
        billboard._childSmall = small;
        billboard.color_small = Bar(small.sceneObject, 4f);
        billboard.name_small = Label("NameSmall", small.sceneObject, new(10f, 2f), new(size.X - 14f, 16f), 11, colour: SecondaryColour);
        billboard._uiTransform = small.sceneObject.AddComponent<UITransform>();
        return root;
    }

    private static SceneObject BillboardRoot(string name, SceneObject parent)
    {
        RectTransform root = UIFactory.CreateRect(name, parent);
        root.sceneObject.SetActive(false);
        root.anchorMin = root.anchorMax = Vector2.Zero;
        root.pivot = new Vector2(0.5f, 0f);
        root.sizeDelta = Vector2.Zero;
        return root.sceneObject;
    }

    /// <summary>A rounded panel hanging above its billboard's anchor point.</summary>
    private static RectTransform Panel(string name, SceneObject root, Vector2 size, int radius)
    {
        Image panel = ShapeTextures.MakeRounded(UIFactory.CreateImage(name, root, PanelColour), radius);
        RectTransform rect = panel.rectTransform;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = size;
        rect.anchoredPosition = new Vector2(0f, BillboardGap);
        return rect;
    }

    // ---- Ranking list entry ---------------------------------------------------------------------------------

    /// <summary>An entry of the ranking list: rank and its change, colour, flag, names, speed and distance or status, and a favourite star.</summary>
    public static SceneObject Label(SceneObject parent, float width)
    {
        Image background = UIFactory.CreateImage("ActorLabel", parent, ActorLabel.NormalBackground);
        SceneObject root = background.sceneObject;
        root.SetActive(false);
        background.rectTransform.sizeDelta = new Vector2(width, LabelHeight);
        root.AddComponent<LayoutElement>().preferredHeight = LabelHeight;
        ActorLabel label = root.AddComponent<ActorLabel>();
        label.background = background;
        label._rect = background.rectTransform;

        RectTransform content = UIFactory.CreateRect("Content", root);
        content.Stretch();
        label._firstchild = content.sceneObject;
        SceneObject c = content.sceneObject;
        float h = LabelHeight;
        label.ranking = Label("Rank", c, new(2f, ActorLabel.RankY), new(30f, 24f), 15, bold: true, alignment: TextAnchor.MiddleCenter);
        label.overallRank = Label("OverallRank", c, new(2f, 3f), new(30f, 12f), 11, colour: SecondaryColour, alignment: TextAnchor.MiddleCenter);
        label.arrow = Label("Arrow", c, new(32f, 22f), new(22f, 14f), 11, alignment: TextAnchor.MiddleCenter);
        label.evolution = Label("Evolution", c, new(32f, 8f), new(22f, 14f), 11, bold: true, alignment: TextAnchor.MiddleCenter);
        label.color = UIFactory.CreateImage("Colour", c, Color.white);
        label.color.raycastTarget = false;
        Place(label.color.rectTransform, new(56f, 7f), new(4f, h - 14f));
        label.nationality = UIFactory.CreateImage("Flag", c, Color.white);
        label.nationality.raycastTarget = false;
        Place(label.nationality.rectTransform, new(66f, h - 20f), new(18f, 12f));
        // Names take what the figures and the star leave: room for a skipper's 17 letters in bold.
        const float windColumn = 44f, speedColumn = 74f, starColumn = 30f;
        const float figures = windColumn + speedColumn;
        float right = figures + starColumn;
        label.skipper = Label("Skipper", c, new(88f, h - 22f), new(width - 88f - right, 16f), 13, bold: true);
        label.team = Label("Team", c, new(66f, 6f), new(width - 66f - right, 15f), 11, colour: SecondaryColour);

        label.infosGroup = UIFactory.CreateRect("Figures", c).sceneObject;
        Place(label.infosGroup.GetComponent<RectTransform>()!, new(width - right, 0f), new(figures, h));
        label.windSpeed = Label("WindSpeed", label.infosGroup, new(0f, h - 22f), new(windColumn, 16f), 11, colour: SecondaryColour,
            alignment: TextAnchor.MiddleRight);
        label.windAngle = Label("WindAngle", label.infosGroup, new(0f, 6f), new(windColumn, 15f), 11, colour: SecondaryColour,
            alignment: TextAnchor.MiddleRight);
        label.speed = Label("Speed", label.infosGroup, new(windColumn, h - 22f), new(speedColumn - 2f, 16f), 12, alignment: TextAnchor.MiddleRight);
        label.distanceToFinish = Label("Distance", label.infosGroup, new(windColumn, 6f), new(speedColumn - 2f, 15f), 11, colour: SecondaryColour,
            alignment: TextAnchor.MiddleRight);
        // A status takes the figures' place, never the names': the status, then the short date and the race time.
        label.infosStatusGroup = UIFactory.CreateRect("Status", c).sceneObject;
        Place(label.infosStatusGroup.GetComponent<RectTransform>()!, new(width - right, 0f), new(figures - 2f, h));
        label.infosStatusGroup.SetActive(false);
        label.statusText = Label("StatusText", label.infosStatusGroup, new(0f, h - 16f), new(figures - 2f, 14f), 11, bold: true, alignment: TextAnchor.MiddleRight);
        label.statusDate = Label("StatusDate", label.infosStatusGroup, new(0f, 15f), new(figures - 2f, 13f), 11, colour: SecondaryColour, alignment: TextAnchor.MiddleRight);
        label.elapsedTime = Label("Elapsed", label.infosStatusGroup, new(0f, 2f), new(figures - 2f, 13f), 11, colour: SecondaryColour, alignment: TextAnchor.MiddleRight);

        Image star = UIFactory.CreateImage("Favourite", c, Color.clear);
        Place(star.rectTransform, new(width - starColumn, (h - 28f) / 2f), new(28f, 28f));
        label.favorite_button = star.sceneObject.AddComponent<Button>();
        label.favorite_button.targetGraphic = star;
        label.favorite_star = Label("Star", star.sceneObject, Vector2.Zero, new(28f, 28f), 17, alignment: TextAnchor.MiddleCenter);
        label.favorite_star.rectTransform.Stretch();
        label.ShowStar();
        label.favorite_button.onClick.AddListener(label.toggleFavorite);
        UITooltip.Add(star.sceneObject, "tip_favourite", TooltipPosition.LEFT);
        return root;
    }

    // ---- Helpers --------------------------------------------------------------------------------------------

    /// <summary>A text placed by its lower-left corner inside its parent, one line, cut with an ellipsis.</summary>
    public static Text Label(string name, SceneObject parent, Vector2 position, Vector2 size, int fontSize, bool bold = false,
        Color? colour = null, TextAnchor alignment = TextAnchor.MiddleLeft, string? key = null)
    {
        Text text = UIFactory.CreateText(name, parent, "", fontSize, alignment);
        text.bold = bold;
        text.wrap = false;
        text.overflow = TextOverflow.Ellipsis;
        text.color = colour ?? TextColour;
        Place(text.rectTransform, position, size);
        if (key is not null)
            text.sceneObject.AddComponent<LanguageText>().key = key;
        return text;
    }

    /// <summary>Anchors an element by its lower-left corner to its parent's lower-left corner.</summary>
    public static void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
    }

    /// <summary>A colour bar along the left edge of a panel.</summary>
    private static Image Bar(SceneObject panel, float width)
    {
        Image bar = UIFactory.CreateImage("Colour", panel, Color.white);
        bar.raycastTarget = false;
        RectTransform rect = bar.rectTransform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = Vector2.Zero;
        rect.offsetMin = new Vector2(0f, 3f);
        rect.offsetMax = new Vector2(width, -3f);
        return bar;
    }

    private static SceneObject Badge(string name, SceneObject parent, string caption, Vector2 position)
    {
        Image badge = ShapeTextures.MakeRounded(UIFactory.CreateImage(name, parent, AccentColour.WithAlpha(0.25f)), 4);
        badge.raycastTarget = false;
        Place(badge.rectTransform, position, new(48f, 15f));
        Text text = Label("Caption", badge.sceneObject, Vector2.Zero, new(48f, 15f), 11, bold: true, colour: AccentColour,
            alignment: TextAnchor.MiddleCenter);
        text.text = caption;
        return badge.sceneObject;
    }
}
