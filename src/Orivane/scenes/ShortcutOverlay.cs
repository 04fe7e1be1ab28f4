using System.Numerics;
using Orivane.Engine;
using Orivane.UI;

namespace Orivane.Scenes;

/// <summary>
/// Every key and mouse gesture of the map, in the interface language, over the map: ? or F1 opens and closes it,
/// Esc closes it.
/// </summary>
public static class ShortcutOverlay
{
    /// <summary>
    /// One line: what to press (a language key when it is words, such as "the wheel"; otherwise key names, shown as
    /// they are) and the language key of what it does.
    /// </summary>
    public sealed record Line(string keys, string action, bool keysAreWords = false);

    public static readonly Line[] Lines =
    [
        new("shortcut_wheel", "shortcut_wheel_action", true),
        new("shortcut_drag", "shortcut_drag_action", true),
        new("shortcut_double_click", "shortcut_double_click_action", true),
        new("shortcut_click", "shortcut_click_action", true),
        new("Space", "shortcut_play"),
        new("+  /  -", "shortcut_speed"),
        new("Home  /  End", "shortcut_home_end"),
        new("Ctrl + ← ↑ → ↓", "shortcut_pan"),
        new("Page Up / Page Down,  Ctrl + / -", "shortcut_zoom"),
        new("W  L  O  N", "shortcut_layers"),
        new("G  /  V", "shortcut_globe_look"),
        new("M", "shortcut_ruler"),
        new("F", "shortcut_fit_fleet"),
        new("C", "shortcut_follow"),
        new("Enter", "shortcut_immersive"),
        new("Esc", "shortcut_escape"),
        new("F11  /  F12  /  F3", "shortcut_window"),
        new("?  /  F1", "shortcut_help"),
    ];

    private const int SortingOrder = 200;
    private const float KeysWidth = 250f;
    private const float ActionWidth = 380f;
    private const float LineHeight = 24f;
    private const string StaticTag = "StaticLanguage";
    private static readonly Color PanelColor = new(0.05f, 0.08f, 0.13f, 0.94f);
    private static readonly Color KeysColor = new(0.45f, 0.8f, 1f);

    /// <summary>The panel on its own canvas under <paramref name="interfaceRoot"/>, whose texts follow the language.</summary>
    public static SceneObject Build(SceneObject interfaceRoot)
    {
        var canvas = PlayerInterface.CreateCanvas("ShortcutCanvas");
        canvas.sortingOrder = SortingOrder;
        canvas.sceneObject.transform.SetParent(interfaceRoot.transform);

        var panel = ShapeTextures.MakeRounded(UIFactory.CreateImage("ShortcutOverlay", canvas.sceneObject, PanelColor), 14);
        panel.rectTransform.sizeDelta = new Vector2(KeysWidth + ActionWidth + 56f, (Lines.Length + 2) * LineHeight + 40f);
        var column = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.padding = new RectOffset(28f, 28f, 20f, 20f);
        column.childForceExpandHeight = false;

        var title = Caption("shortcuts_title", panel.sceneObject, KeysWidth + ActionWidth, 16, translated: true);
        title.bold = true;
        title.sceneObject.GetComponent<LayoutElement>()!.preferredHeight = LineHeight * 2f;
        foreach (var line in Lines)
        {
            var row = UIFactory.CreateRect("ShortcutLine", panel.sceneObject);
            row.sceneObject.AddComponent<LayoutElement>().preferredHeight = LineHeight;
            var cells = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
            cells.childForceExpandWidth = false;
            var keys = Caption(line.keys, row.sceneObject, KeysWidth, 13, line.keysAreWords);
            keys.color = KeysColor;
            keys.bold = true;
            Caption(line.action, row.sceneObject, ActionWidth, 13, translated: true);
        }
        canvas.sceneObject.AddComponent<ShortcutKeys>().panel = panel.sceneObject.AddComponent<ToggleActive>();
        panel.sceneObject.SetActive(false);
        return panel.sceneObject;
    }

    /// <summary>A text named after its language key, so that the language manager retranslates it.</summary>
    private static Text Caption(string text, SceneObject parent, float width, int size, bool translated)
    {
        var caption = UIFactory.CreateText(text, parent, text, size, TextAnchor.MiddleLeft);
        caption.wrap = false;
        caption.overflow = TextOverflow.Ellipsis;
        caption.raycastTarget = false;
        if (translated) caption.sceneObject.tag = StaticTag;
        var layout = caption.sceneObject.AddComponent<LayoutElement>();
        layout.preferredWidth = width;
        layout.preferredHeight = LineHeight;
        return caption;
    }

    /// <summary>? (on any keyboard layout) and F1 open and close the list; Esc closes it.</summary>
    private sealed class ShortcutKeys : Component
    {
        public ToggleActive? panel;

        protected override void Update()
        {
            if (panel is null) return;
            if (Input.GetKeyDown(Key.F1) || Input.typedText.Contains('?')) panel.toggleActive();
            else if (panel.sceneObject.activeSelf && Input.GetKeyDown(Key.Escape)) panel.toggleActive();
        }
    }
}
