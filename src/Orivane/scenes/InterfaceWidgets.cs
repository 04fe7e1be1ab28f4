/*
 * Builds a tooltip panel once under the interface root and hands its rectangle, its text and a
 * translation function to the tooltip manager on the same canvas. Build also makes a separate
 * scene object for pointer capture and passes it the mobile flag.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.UI;

namespace Orivane.Scenes;

/// <summary>The player's small helpers: the tooltip panel and the pointer catcher (the coordinates under the pointer are the map scale's).</summary>
public static class InterfaceWidgets
{
    private const int TooltipSortingOrder = 300;
    private static readonly Color TooltipColor = new(0.02f, 0.04f, 0.08f, 0.94f);

    public static void Build(SceneObject interfaceRoot, bool mobileWeb)
    {
        BuildTooltips(interfaceRoot);
        new SceneObject("CaptureEventManager").AddComponent<CaptureEventManager>().isMobileWeb = mobileWeb;
    }

    /// <summary>One panel on top of every panel, sized to its text.</summary>
    private static void BuildTooltips(SceneObject interfaceRoot)
    {
        var canvas = PlayerInterface.CreateCanvas("TooltipCanvas");
        canvas.sortingOrder = TooltipSortingOrder;
        canvas.sceneObject.transform.SetParent(interfaceRoot.transform);

        var panel = ShapeTextures.MakeRounded(UIFactory.CreateImage("Tooltip", canvas.sceneObject, TooltipColor), 6);
        // Neither the panel nor its text takes pointer hits, so a tooltip drawn over a control
        // does not cut it off from the pointer.
        panel.raycastTarget = false;
        var row = panel.sceneObject.AddComponent<HorizontalLayoutGroup>();
        row.padding = new RectOffset(10f, 10f, 5f, 5f);
        var fitter = panel.sceneObject.AddComponent<ContentSizeFitter>();
        // Follows the unwrapped text through the layout group, whose padding adds 20 units across
        // and 10 down.
        fitter.horizontalFit = fitter.verticalFit = FitMode.PreferredSize;
        var text = UIFactory.CreateText("TooltipText", panel.sceneObject, "", 12, TextAnchor.MiddleCenter);
        text.wrap = false;
        text.raycastTarget = false;

        var manager = canvas.sceneObject.AddComponent<UITooltipManager>();
        manager._tooltipPanel = panel.rectTransform;
        manager._tooltipText = text;
        // Falls back to the key itself when there is no language manager or its text is null or
        // empty.
        manager.translate = key => LanguageManager.Instance?.GetElement(key) is { Length: > 0 } shown ? shown : key;
    }
}
