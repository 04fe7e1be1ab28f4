using System.Numerics;

namespace Orivane.Engine;

/// <summary>
/// Builds the standard controls with their usual inner structure, so scenes assemble an interface in a few lines.
/// Every created object has a rectangle (100 × 100, centred, by default); callers then place and style it.
/// </summary>
public static class UIFactory
{
    public static readonly Color ControlColor = new(0.22f, 0.24f, 0.28f);
    public static readonly Color AccentColor = new(0.16f, 0.55f, 0.95f);

    public static Canvas CreateCanvas(string name, int sortingOrder = 0, SceneObject? parent = null)
    {
        var canvas = new SceneObject(name, parent).AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty element: a rectangle for grouping and layout.</summary>
    public static RectTransform CreateRect(string name, SceneObject parent) =>
        new SceneObject(name, parent).AddComponent<RectTransform>();

    public static Image CreateImage(string name, SceneObject parent, Color color)
    {
        var image = new SceneObject(name, parent).AddComponent<Image>();
        image.color = color;
        return image;
    }

    public static Text CreateText(string name, SceneObject parent, string text, int fontSize = 14,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = new SceneObject(name, parent).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A coloured button with a centred label child named "Text".</summary>
    public static Button CreateButton(string name, SceneObject parent, string label)
    {
        var background = CreateImage(name, parent, ControlColor);
        background.rectTransform.sizeDelta = new Vector2(160f, 30f);
        var text = CreateText("Text", background.sceneObject, label, alignment: TextAnchor.MiddleCenter);
        text.rectTransform.Stretch();
        return background.sceneObject.AddComponent<Button>();
    }

    /// <summary>A check box ("Background" with a "Checkmark") and a "Label" to its right.</summary>
    public static Toggle CreateToggle(string name, SceneObject parent, string label)
    {
        var root = CreateRect(name, parent);
        root.sizeDelta = new Vector2(160f, 20f);
        var box = CreateImage("Background", root.sceneObject, ControlColor);
        AnchorLeft(box.rectTransform, 20f);
        var check = CreateImage("Checkmark", box.sceneObject, AccentColor);
        check.rectTransform.Stretch(4f);
        check.raycastTarget = false;
        var text = CreateText("Label", root.sceneObject, label);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(26f, 0f);
        var toggle = root.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        return toggle;
    }

    /// <summary>
    /// A horizontal slider: "Background", a "Fill Area" holding the "Fill", and a "Handle Slide Area" holding the
    /// "Handle"; without a handle it is a progress bar.
    /// </summary>
    public static Slider CreateSlider(string name, SceneObject parent, bool withHandle = true)
    {
        var root = CreateRect(name, parent);
        root.sizeDelta = new Vector2(160f, 20f);
        var background = CreateImage("Background", root.sceneObject, ControlColor);
        background.rectTransform.Stretch();
        var fillArea = CreateRect("Fill Area", root.sceneObject);
        fillArea.Stretch();
        var fill = CreateImage("Fill", fillArea.sceneObject, AccentColor);
        fill.raycastTarget = false;
        fill.rectTransform.sizeDelta = Vector2.Zero;
        var slider = root.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        if (withHandle)
        {
            var handleArea = CreateRect("Handle Slide Area", root.sceneObject);
            handleArea.Stretch();
            handleArea.offsetMin = new Vector2(10f, 0f);
            handleArea.offsetMax = new Vector2(-10f, 0f);
            var handle = CreateImage("Handle", handleArea.sceneObject, Color.white);
            handle.rectTransform.sizeDelta = new Vector2(20f, 0f);
            slider.handleRect = handle.rectTransform;
            slider.targetGraphic = handle;
        }
        else
        {
            slider.interactable = false;
            background.raycastTarget = false;
        }
        return slider;
    }

    /// <summary>A vertical scroll view: a clipping "Viewport" over the scroll view and a "Content" pinned to its top.</summary>
    public static ScrollRect CreateScrollView(string name, SceneObject parent)
    {
        var background = CreateImage(name, parent, ControlColor.WithAlpha(0.5f));
        background.rectTransform.sizeDelta = new Vector2(200f, 200f);
        var viewport = CreateRect("Viewport", background.sceneObject);
        viewport.Stretch();
        var content = CreateRect("Content", viewport.sceneObject);
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var scroll = background.sceneObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        return scroll;
    }

    private static void AnchorLeft(RectTransform element, float size)
    {
        element.anchorMin = new Vector2(0f, 0.5f);
        element.anchorMax = new Vector2(0f, 0.5f);
        element.pivot = new Vector2(0f, 0.5f);
        element.anchoredPosition = Vector2.Zero;
        element.sizeDelta = new Vector2(size, size);
    }
}
