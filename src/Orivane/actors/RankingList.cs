/*
 * Builds the ranking panel in code, then keeps its tabs in step with the actor manager. Build is
 * the entry point: it makes the panel on the canvas, puts this component on it, adds the rows from
 * top to bottom through the private helpers, and stores the parts in fields of ActorManager and
 * CategoryManager. Tab clicks run from the toggle group through ShowAll or ShowFavourites to
 * ActorManager.Instance, and LateUpdate carries the manager's state back to the tabs. Collapse and
 * Expand swap the panel with a button that sits on the canvas outside it.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.UI;

namespace Orivane.Actors;

/// <summary>
/// The ranking list on the left of the map: a header with the ranking's date, the team's boat, tabs for every boat
/// or the favourites, the category bar and the scrolling list of entries. It folds away to a small button.
/// </summary>
public sealed class RankingList : Component
{
    /// <summary>
    /// The widths inside the panel derive from this one: Build takes off 16 for the column's side
    /// padding and hands the remaining 384 to the rows.
    /// </summary>
    public const float Width = 400f;
    public const float Margin = 16f;

    /// <summary>Room left below the list for the clock's bar.</summary>
    public const float BottomMargin = 96f;

    /// <summary>The tabs' scene object name, which is the key their choice is kept under.</summary>
    public const string TabsKey = "ranking_tab";

    /// <summary>
    /// The object that carries this component, so folding the list deactivates the component's own
    /// object. The show button hangs on the canvas instead and stays reachable while the panel is
    /// off.
    /// </summary>
    public SceneObject? panel;
    public SceneObject? showButton;

    /// <summary>Every boat (0) or the favourites (1).</summary>
    public ToggleGroupCustom? tabs;

    /// <summary>
    /// The same blue and faint white that the category button uses, here swapped by
    /// SwapColorToggle. A tab's image is created in TabOff.
    /// </summary>
    private static readonly Color TabOn = new(0.33f, 0.74f, 1f, 0.32f);
    private static readonly Color TabOff = new(1f, 1f, 1f, 0.08f);

    /// <summary>Folds the list away; <paramref name="byUser"/>: the small layouts keep it folded.</summary>
    public void Collapse(bool byUser)
    {
        panel?.SetActive(false);
        showButton?.SetActive(true);
        // A fold that the user did not ask for leaves _tabDisplayed alone, so an automatic change
        // of layout does not overwrite the user's own choice.
        if (byUser && UIManager.instance is { } ui)
            ui._tabDisplayed = false;
    }

    public void Expand(bool byUser)
    {
        panel?.SetActive(true);
        showButton?.SetActive(false);
        if (byUser && UIManager.instance is { } ui)
            ui._tabDisplayed = true;
    }

    /// <summary>
    /// Called by the first tab's click event. Without a manager the click does nothing.
    /// </summary>
    public void ShowAll() => ActorManager.Instance?.DisplayAllLabelActor(true);

    public void ShowFavourites() => ActorManager.Instance?.DisplayFavoriteLabelActor(true);

    /// <summary>The manager leaves the favourites by itself when a boat is selected from the map: the tabs, and the kept tab, follow.</summary>
    protected override void LateUpdate()
    {
        // A missing manager reads as "not favourites", but the test for Instance below then leaves
        // the tabs untouched.
        bool favourites = ActorManager.Instance?.FavoriteDisplayed ?? false;
        int shown = favourites ? 1 : 0;
        // The id is compared first, so the toggle is written just in frames where tab and manager
        // disagree. If the manager drops the favourites while tab 1 is on, shown is 0 and
        // CurrentIdToggle is 1, so _toggles[0] is switched on. This relies on the order of
        // _toggles set in Build.
        if (tabs is { } group && ActorManager.Instance is not null && group.CurrentIdToggle != shown)
            group._toggles[shown].isOn = true;
    }

    /// <summary>Builds the list on its canvas and hands its parts to the managers.</summary>
    public static RankingList Build(SceneObject canvas, ActorManager actors, CategoryManager categories)
    {
        Image background = ShapeTextures.MakeRounded(UIFactory.CreateImage("RankingPanel", canvas, ActorTemplates.ListColour), 14);
        RectTransform rect = background.rectTransform;
        // Anchored to the canvas's left edge over its full height, so the offsets give a fixed
        // width and a height that follows the canvas. The panel spans x 16 to 416; on a canvas 720
        // high it is 720 - 96 - 16 = 608 high.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        rect.offsetMin = new Vector2(Margin, BottomMargin);
        rect.offsetMax = new Vector2(Margin + Width, -Margin);
        SceneObject panel = background.sceneObject;
        var column = panel.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(8f, 8f, 10f, 10f);
        column.spacing = 6f;
        // Rows keep their preferred heights. The height left over goes to the scroll view, which
        // asks for it with flexibleHeight.
        column.childForceExpandHeight = false;

        // Added before the rows, because the listeners below capture this instance.
        var list = panel.AddComponent<RankingList>();
        list.panel = panel;
        actors.rankingList = list;
        // 400 less the column's padding of 8 on the left and 8 on the right: 384.
        float inner = Width - 16f;

        SceneObject header = Row(panel, "Header", 44f);
        ActorTemplates.Label("Title", header, new(4f, 22f), new(inner - 40f, 20f), 16, bold: true, key: "ranking_title");
        actors.dateRanking = ActorTemplates.Label("RankingDate", header, new(4f, 4f), new(inner - 40f, 14f), 11,
            colour: ActorTemplates.SecondaryColour);
        // The title and date run from x 4 to 348, and this button from 354 to 382, so they do not
        // overlap within the 384 of the row.
        Button hide = Glyph("Hide", header, "◀", new(inner - 30f, 10f), new(28f, 28f));
        hide.onClick.AddListener(() => list.Collapse(byUser: true));
        UITooltip.Add(hide.sceneObject, "tip_hide_ranking", TooltipPosition.RIGHT);

        // The rows stand in the column in the order they are created, so moving one of these calls
        // moves its row on screen.
        BuildSponsor(panel, actors, inner);

        // The row takes its name from TabsKey. Renaming it loses the link to the tab choice kept
        // under that key.
        SceneObject tabs = Row(panel, TabsKey, 26f);
        var group = tabs.AddComponent<ToggleGroupCustom>();
        // Two tabs of 384 / 2 - 3 = 189 with a gap of 6: the first covers 0 to 189, the second 195
        // to 384.
        Toggle all = Tab(tabs, "AllTab", "all_categories", new(0f, 0f), inner / 2f - 3f);
        Toggle favourites = Tab(tabs, "FavouritesTab", "favorites", new(inner / 2f + 3f, 0f), inner / 2f - 3f);
        // Starts with the first tab chosen. Because this call skips the colour listener added in
        // Tab, the _isOn of SwapColorToggle has to be set by hand on the next line to agree with
        // the toggle.
        favourites.SetIsOnWithoutNotify(false);
        favourites.GetComponent<SwapColorToggle>()!._isOn = false;
        UITooltip.Add(all.sceneObject, "tip_tab_all", TooltipPosition.BOTTOM);
        UITooltip.Add(favourites.sceneObject, "tip_tab_favourites", TooltipPosition.BOTTOM);
        // Index 0 is every boat and index 1 the favourites, here, in _eventsOnClick and in
        // LateUpdate; the three must keep the same order.
        group._toggles = [all, favourites];
        group._eventsOnClick = [new EngineEvent(), new EngineEvent()];
        group._eventsOnClick[0].AddListener(list.ShowAll);
        group._eventsOnClick[1].AddListener(list.ShowFavourites);
        // Bound last, once the toggles, their events and the listeners are all in place.
        group.Bind();
        list.tabs = group;

        BuildSearch(panel, actors, inner);
        BuildCategories(panel, categories);

        Text empty = UIFactory.CreateText("NoFavourite", panel, "", 12, TextAnchor.MiddleCenter);
        empty.color = ActorTemplates.SecondaryColour;
        empty.sceneObject.AddComponent<LanguageText>().key = "no_favorite";
        empty.sceneObject.AddComponent<LayoutElement>().preferredHeight = 40f;
        empty.sceneObject.SetActive(false);
        actors._noFavoriteMessage = empty.sceneObject;

        // Unlike the message above, this one gets no language key and is handed over as a Text,
        // not as a scene object, so the manager can write its words.
        Text noMatch = UIFactory.CreateText("NoMatch", panel, "", 12, TextAnchor.MiddleCenter);
        noMatch.color = ActorTemplates.SecondaryColour;
        noMatch.sceneObject.AddComponent<LayoutElement>().preferredHeight = 40f;
        noMatch.sceneObject.SetActive(false);
        actors._noMatchMessage = noMatch;

        ScrollRect scroll = UIFactory.CreateScrollView("RankingScroll", panel);
        // Transparent, so the panel's own colour shows behind the entries.
        scroll.GetComponent<Image>()!.color = Color.clear;
        scroll.sceneObject.AddComponent<LayoutElement>().flexibleHeight = 1f;
        scroll.sceneObject.AddComponent<RectMask>();
        RectTransform content = scroll.content!;
        // Thousands of boats: only the entries in view are laid out and drawn.
        var entries = content.sceneObject.AddComponent<VirtualColumn>();
        // One height serves for the whole column, so the entries must keep to
        // ActorTemplates.LabelHeight.
        entries.rowHeight = ActorTemplates.LabelHeight;
        entries.spacing = 1f;
        actors._scrollRect = scroll;
        actors.referenceLabel = content.transform;

        Button show = Glyph("ShowRanking", canvas, "▶", Vector2.Zero, new(40f, 40f));
        RectTransform showRect = show.GetComponent<RectTransform>()!;
        // Replaces the placement Glyph made. The button is pinned to the canvas's top left corner
        // with the panel's margins, so it appears where the panel's corner was.
        showRect.anchorMin = showRect.anchorMax = showRect.pivot = new Vector2(0f, 1f);
        showRect.anchoredPosition = new Vector2(Margin, -Margin);
        ShapeTextures.MakeRounded(show.GetComponent<Image>()!, 10).color = ActorTemplates.PanelColour;
        show.onClick.AddListener(() => list.Expand(byUser: true));
        UITooltip.Add(show.sceneObject, "tip_show_ranking", TooltipPosition.RIGHT);
        // The panel starts open, so its counterpart starts hidden.
        show.sceneObject.SetActive(false);
        list.showButton = show.sceneObject;
        return list;
    }

    /// <summary>The team's boat above the list, with the team's logo; hidden until a team's boat is given.</summary>
    private static void BuildSponsor(SceneObject panel, ActorManager actors, float inner)
    {
        RectTransform block = UIFactory.CreateRect("Sponsor", panel);
        // A strip of 16 for the caption and logo above one label's height. The caption, 13 high
        // and starting 2 above the label, fits inside that strip.
        block.sceneObject.AddComponent<LayoutElement>().preferredHeight = 16f + ActorTemplates.LabelHeight;
        block.sceneObject.SetActive(false);
        ActorTemplates.Label("TeamCaption", block.sceneObject, new(4f, ActorTemplates.LabelHeight + 2f), new(inner - 70f, 13f), 11,
            colour: ActorTemplates.CaptionColour, key: "team_boat");
        // The team's logo reads as a button: it is the way into the team's boat's immersive view.
        Image logo = UIFactory.CreateImage("SponsorLogo", block.sceneObject, Color.white);
        logo.preserveAspect = true;
        ActorTemplates.Place(logo.rectTransform, new(inner - 64f, ActorTemplates.LabelHeight), new(64f, 16f));
        var enter = logo.sceneObject.AddComponent<Button>();
        enter.targetGraphic = logo;
        enter.onClick.AddListener(actors.OpenTeamBoatImmersive);
        UITooltip.Add(logo.sceneObject, "tip_team_immersive", TooltipPosition.RIGHT);
        // Fills the lower part of the block and is given to the manager as referenceLabel_sponsor,
        // the place for the team's label.
        RectTransform slot = UIFactory.CreateRect("SponsorSlot", block.sceneObject);
        ActorTemplates.Place(slot, Vector2.Zero, new(inner, ActorTemplates.LabelHeight));
        var slotColumn = slot.sceneObject.AddComponent<VerticalLayoutGroup>();
        slotColumn.childForceExpandHeight = false;
        actors._sponsorLabel = block.sceneObject;
        actors.image_sponsor = logo;
        actors.referenceLabel_sponsor = slot.transform;
    }

    /// <summary>The field that finds a boat, under the tabs.</summary>
    private static void BuildSearch(SceneObject panel, ActorManager actors, float inner)
    {
        SceneObject row = Row(panel, "Search", 28f);
        Image frame = ShapeTextures.MakeRounded(UIFactory.CreateImage("SearchField", row, BoatSearchField.Idle), 8);
        ActorTemplates.Place(frame.rectTransform, Vector2.Zero, new(inner, 28f));
        Text text = ActorTemplates.Label("SearchText", frame.sceneObject, new(10f, 0f), new(inner - 20f, 28f), 12);
        // The component sits on the frame itself and needs the manager, the text and the frame
        // given to it here.
        var field = frame.sceneObject.AddComponent<BoatSearchField>();
        field.actors = actors;
        field.shown = text;
        field.frame = frame;
    }

    /// <summary>The category bar: one toggle per category, added when the configuration arrives.</summary>
    private static void BuildCategories(SceneObject panel, CategoryManager categories)
    {
        RectTransform bar = UIFactory.CreateRect("Categories", panel);
        var barSize = bar.sceneObject.AddComponent<LayoutElement>();
        barSize.preferredHeight = 24f;
        // Holds the bar at 24 while the scroll view takes the free height.
        barSize.flexibleHeight = 0f;
        var row = bar.sceneObject.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 6f;
        row.childForceExpandWidth = false;
        row.childForceExpandHeight = false;
        bar.sceneObject.SetActive(false);
        categories._blockCategories = bar.sceneObject;
        categories._listCategoryReference = bar.transform;

        Image button = ShapeTextures.MakeRounded(UIFactory.CreateImage("CategoryButton", bar.sceneObject, new Color(1f, 1f, 1f, 0.08f)), 8);
        // Inactive, so the unfilled button with its empty caption does not show in the bar.
        button.sceneObject.SetActive(false);
        Image on = ShapeTextures.MakeRounded(UIFactory.CreateImage("On", button.sceneObject, new Color(0.33f, 0.74f, 1f, 0.4f)), 8);
        on.rectTransform.Stretch();
        // The overlay covers the whole button; without this it could take the clicks meant for the
        // toggle beneath.
        on.raycastTarget = false;
        Text caption = UIFactory.CreateText("Caption", button.sceneObject, "", 11, TextAnchor.MiddleCenter);
        caption.rectTransform.Stretch();
        caption.wrap = false;
        button.sceneObject.AddComponent<LayoutElement>().preferredHeight = 24f;
        var toggle = button.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = button;
        toggle.graphic = on;
        toggle.isOn = false;
        UITooltip.Add(button.sceneObject, "tip_category", TooltipPosition.BOTTOM);
        categories._buttonCategory = button.sceneObject;
    }

    /// <summary>
    /// Adds an empty row of fixed height to the column; its children are placed by hand at
    /// positions inside it.
    /// </summary>
    private static SceneObject Row(SceneObject panel, string name, float height)
    {
        RectTransform row = UIFactory.CreateRect(name, panel);
        row.sceneObject.AddComponent<LayoutElement>().preferredHeight = height;
        return row.sceneObject;
    }

    /// <summary>A tab: its colour follows the manager's list, its toggle belongs to the tabs' group.</summary>
    private static Toggle Tab(SceneObject parent, string name, string key, Vector2 position, float width)
    {
        Image tab = ShapeTextures.MakeRounded(UIFactory.CreateImage(name, parent, TabOff), 8);
        ActorTemplates.Place(tab.rectTransform, position, new(width, 26f));
        Text caption = ActorTemplates.Label("Caption", tab.sceneObject, Vector2.Zero, new(width, 26f), 12, bold: true,
            alignment: TextAnchor.MiddleCenter, key: key);
        caption.rectTransform.Stretch();
        var toggle = tab.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = tab;
        // The image and its two colours are given as arrays with one element each, matched by
        // index.
        var colours = tab.sceneObject.AddComponent<SwapColorToggle>();
        colours._images = [tab];
        colours._color_On = [TabOn];
        colours._color_Off = [TabOff];
        colours._setOnStart = true;
        // Recolours the tab when its toggle notifies a change; a silent change, as in Build, needs
        // the colour state set separately.
        toggle.onValueChanged.AddListener(colours.setValueButton);
        return toggle;
    }

    /// <summary>
    /// A button showing one character, stretched over a faint white image that also serves as its
    /// target graphic. The caller adds the listener and may replace the colour and the placement.
    /// </summary>
    private static Button Glyph(string name, SceneObject parent, string glyph, Vector2 position, Vector2 size)
    {
        Image image = UIFactory.CreateImage(name, parent, new Color(1f, 1f, 1f, 0.08f));
        ActorTemplates.Place(image.rectTransform, position, size);
        Text text = UIFactory.CreateText("Glyph", image.sceneObject, glyph, 18, TextAnchor.MiddleCenter);
        text.rectTransform.Stretch();
        var button = image.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        return button;
    }
}
