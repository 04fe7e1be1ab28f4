using System.Numerics;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.UI;

namespace Orivane.Scenes;

/// <summary>
/// The player scene's interface canvas and the loading panel on it. The data manager finds the panel, its title and
/// its progress bar by their names ("LoadingPanel", "LoadingTitle", "LoadingProgress") and shows or hides the panel.
/// </summary>
public static class PlayerInterface
{
    public const string Title = "Chargement de la course…";
    public const string Caption = "Téléchargement des données";

    // The interface is laid out for this screen and scaled to the window, between its width and height.
    private static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    private static readonly Vector2 PanelSize = new(440f, 128f);
    private static readonly Vector2 MessageSize = new(520f, 190f);
    private static readonly Color PanelColor = new(0.05f, 0.08f, 0.13f, 0.94f);
    private static readonly Color ModalColor = new(0.05f, 0.08f, 0.13f, 0.97f);
    private static readonly Color DimColor = new(0f, 0f, 0f, 0.45f);
    public static readonly Color CaptionColor = new(1f, 1f, 1f, 0.68f);
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.16f);
    private static readonly Color BarColor = new(0.33f, 0.74f, 1f);
    private const int PanelRadius = 14;
    public const float BarHeight = 6f;

    public static Canvas Build(string language)
    {
        var canvas = CreateCanvas();
        ClockBar.Build(canvas.sceneObject, language);
        BuildLoadingPanel(canvas.sceneObject);
        BuildMenuButton(canvas.sceneObject);
        return canvas;
    }

    /// <summary>The hosting application's menu, at the top right corner; hidden where there is no such application.</summary>
    private static void BuildMenuButton(SceneObject canvas)
    {
        var menu = UIFactory.CreateButton("MenuButton", canvas, "≡");
        var rect = ShapeTextures.MakeRounded(menu.GetComponent<Image>()!, 10).rectTransform;
        rect.GetComponent<Image>()!.color = PanelColor;
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.One;
        rect.anchoredPosition = new Vector2(-16f, -16f);
        rect.sizeDelta = new Vector2(40f, 40f);
        menu.onClick.AddListener(menu.sceneObject.AddComponent<OpenMenuApp>().OpenMenu);
        UITooltip.Add(menu.sceneObject, "tip_menu", TooltipPosition.LEFT);
    }

    /// <summary>An interface canvas, laid out for the reference screen and scaled to the window.</summary>
    public static Canvas CreateCanvas(string name = SceneSettings.PlayerInterfaceRoot, int sortingOrder = 0)
    {
        var canvas = UIFactory.CreateCanvas(name, sortingOrder);
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.referenceResolution = ReferenceResolution;
        canvas.matchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>The panel with its title, caption and progress bar, centred on <paramref name="parent"/>.</summary>
    public static void BuildLoadingPanel(SceneObject parent)
    {
        var panel = CreatePanel("LoadingPanel", parent, PanelSize);
        var column = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(32f, 32f, 26f, 26f);
        column.spacing = 10f;
        column.childAlignment = TextAnchor.MiddleCenter;
        column.childForceExpandHeight = false;

        var title = UIFactory.CreateText("LoadingTitle", panel.sceneObject, Title, fontSize: 20, TextAnchor.MiddleCenter);
        title.bold = true;
        title.wrap = false;
        title.overflow = TextOverflow.Ellipsis;
        Height(title, 28f);

        var caption = UIFactory.CreateText("LoadingCaption", panel.sceneObject, Caption, fontSize: 15, TextAnchor.MiddleCenter);
        caption.sceneObject.tag = "StaticLanguage"; // retranslated from the language table's "LoadingCaption"
        caption.color = CaptionColor;
        caption.wrap = false;
        caption.overflow = TextOverflow.Ellipsis;
        Height(caption, 20f);

        Height(CreateBar("LoadingProgress", panel.sceneObject), BarHeight);
    }

    /// <summary>A rounded panel of the interface's dark blue.</summary>
    public static Image CreatePanel(string name, SceneObject parent, Vector2 size)
    {
        var panel = ShapeTextures.MakeRounded(UIFactory.CreateImage(name, parent, PanelColor), PanelRadius);
        panel.rectTransform.sizeDelta = size;
        return panel;
    }

    /// <summary>A thin rounded progress bar with no handle.</summary>
    public static Slider CreateBar(string name, SceneObject parent)
    {
        var bar = UIFactory.CreateSlider(name, parent, withHandle: false);
        var radius = (int)(BarHeight / 2f);
        ShapeTextures.MakeRounded(bar.transform.Find("Background")!.sceneObject.GetComponent<Image>()!, radius).color = TrackColor;
        ShapeTextures.MakeRounded(bar.fillRect!.sceneObject.GetComponent<Image>()!, radius).color = BarColor;
        return bar;
    }

    /// <summary>
    /// The message box, centred over a dimmed map on a canvas of its own above every panel, with its text and a
    /// close button; hidden until the shell shows a message. While it shows, the map and the panels take no pointer.
    /// </summary>
    public static void BuildMessageBox(GeoManager shell)
    {
        var canvas = CreateCanvas(SceneSettings.MessageRoot, SceneSettings.ModalSortingOrder);
        UIFactory.CreateImage("MessageDim", canvas.sceneObject, DimColor).rectTransform.Stretch();
        var box = ShapeTextures.MakeRounded(UIFactory.CreateImage("MessageBox", canvas.sceneObject, ModalColor), PanelRadius);
        box.rectTransform.sizeDelta = MessageSize;
        var column = box.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(28f, 28f, 22f, 18f);
        column.spacing = 14f;
        column.childAlignment = TextAnchor.MiddleCenter;
        column.childForceExpandHeight = false;
        var text = UIFactory.CreateText("MessageText", box.sceneObject, "", fontSize: 15, TextAnchor.MiddleCenter);
        text.sceneObject.AddComponent<LayoutElement>().flexibleHeight = 1f;
        var close = UIFactory.CreateButton("MessageClose", box.sceneObject, "OK");
        ShapeTextures.MakeRounded(close.GetComponent<Image>()!, 8).color = BarColor.WithAlpha(0.35f);
        var closeSize = close.sceneObject.AddComponent<LayoutElement>();
        closeSize.preferredHeight = 30f;
        closeSize.preferredWidth = 120f;
        close.onClick.AddListener(shell.CloseMessageBox);
        UITooltip.Add(close.sceneObject, "tip_message_close", TooltipPosition.BOTTOM);
        canvas.sceneObject.SetActive(false);
        shell.messageBox = canvas.sceneObject;
        shell.messageLabel = text;
    }

    private static void Height(Component element, float height) =>
        element.sceneObject.AddComponent<LayoutElement>().preferredHeight = height;
}
