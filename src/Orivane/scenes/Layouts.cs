using System.Numerics;
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.Timeline;
using Orivane.UI;

namespace Orivane.Scenes;

/// <summary>
/// The player's layouts, bound to the layout manager's events. The desktop one shows the ranking list and the whole
/// clock bar, the race title, and the selected boat's card above its boat. The responsive one, for a window too small
/// for them, folds the list away (upright, it opens when its tab was left open), keeps only play, the timeline and the clock
/// in the bar, leaves the title out and docks the card at the bottom, above the bar.
/// </summary>
public static class Layouts
{
    /// <summary>Canvas units between the clock bar and the card docked above it.</summary>
    private const float SheetGap = 10f;

    public static UIManager Build(Canvas canvas, RankingList ranking, SceneObject title, StateInterfaceManager state, bool mobileWeb)
    {
        var ui = new SceneObject("UIManager").AddComponent<UIManager>();
        ui._canvas = canvas;
        ui._canvasList = SceneObject.FindIncludingInactive("Ranking")?.GetComponent<Canvas>();
        ui._canvasBillboard = SceneObject.FindIncludingInactive("Billboards")?.GetComponent<Canvas>();
        // Every other canvas fitted to the window (the message, the album, tooltips, the list of keys…) takes the same floor.
        ui._canvasOverlays = [.. SceneObject.FindComponents<Canvas>(includeInactive: true).Where(c =>
            c.sceneObject.scene == canvas.sceneObject.scene && c.scaleMode == CanvasScaleMode.ScaleWithScreenSize
            && c != canvas && c != ui._canvasList && c != ui._canvasBillboard)];
        ui.isMobileWeb = mobileWeb;
        // The map and the selected boat's card first: the list opens from its button.
        ui._tabDisplayed = false;
        var clock = canvas.sceneObject.GetComponentInChildren<ClockControls>(includeInactive: true);
        // The scale's corner stands beside the list, or at the left edge while the list is folded away.
        var corner = SceneObject.FindIncludingInactive(SceneSettings.MapCornersRoot)?.transform.Find("MapScale")?.sceneObject.GetComponent<RectTransform>();
        var besideList = corner?.anchoredPosition ?? Vector2.Zero;

        ui.modeChanged.AddListener(_ => state.InitialiseInterface());
        ui._eventMode_PC.AddListener(() =>
        {
            ranking.Expand(byUser: false);
            CompactClock(clock, false);
            title.SetActive(true);
            if (ActorManager.Instance is { } actors) actors.bottomSheet = null;
            if (corner is not null) corner.anchoredPosition = besideList;
        });
        ui._eventMode_MOBILE_ALL.AddListener(() =>
        {
            CompactClock(clock, true);
            title.SetActive(false);
            if (ActorManager.Instance is { } actors)
                (actors.bottomSheet, actors.sheetTopMargin) = (ClockBar.Top + SheetGap, LayerToggles.TopRowBottom);
            if (corner is not null) corner.anchoredPosition = besideList with { X = RankingList.Margin };
        });
        ui.listCoversMap.AddListener(open =>
        {
            if (open) ranking.Expand(byUser: false);
            else ranking.Collapse(byUser: false);
        });
        return ui;
    }

    /// <summary>The speed controls leave the bar, so that the timeline keeps its room in a small window.</summary>
    private static void CompactClock(ClockControls? clock, bool compact)
    {
        if (clock is null) return;
        foreach (Component? part in new Component?[] { clock.slowerButton, clock.speedLabel, clock.fasterButton })
            part?.sceneObject.SetActive(!compact);
    }
}
