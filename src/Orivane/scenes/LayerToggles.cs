using System.Numerics;
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Overlays.Medias;
using Orivane.Shell.Startup;
using Orivane.Shell;
using Orivane.UI;

namespace Orivane.Scenes;

/// <summary>
/// The map's layer switches, a column of pills at the top right of the player's interface, and below them the
/// map's commands. Each pill is a toggle (or, for a command, a button) with a keyboard shortcut; its label is the
/// language table's text for its key.
/// </summary>
public static class LayerToggles
{
    /// <summary>
    /// One switch: its language key (also the key its state is kept under), shortcut, state as built and what it
    /// switches; a tool also goes off with Esc. <paramref name="startOn"/> is the command line's choice, which the
    /// first map scene starts with whatever was kept. A switch with a <paramref name="state"/> shows it every frame,
    /// for what changes by other means too; tools and such switches are not kept.
    /// </summary>
    public sealed record Layer(string key, Key shortcut, bool isOn, Action<bool> apply, bool isTool = false, bool? startOn = null,
        Func<bool>? state = null);

    /// <summary>One command: its language key, shortcut and what it does.</summary>
    public sealed record Command(string key, Key shortcut, Action run);

    private const float Margin = 16f;
    private const float TopMargin = 72f;
    private const float PillWidth = 150f;
    private const float PillHeight = 30f;
    private const float RowPillWidth = 124f;
    private const int PillRadius = 15;
    private const string StaticTag = "StaticLanguage";

    /// <summary>The lower edge of the top row, in canvas units from the top of the window.</summary>
    public const float TopRowBottom = Margin + PillHeight;

    /// <summary>Where a panel opened by a switch of the row stands, at the top right just left of the column.</summary>
    public static readonly Vector2 BesideColumn = new(-(Margin + PillWidth + 10f), -TopMargin);

    private static readonly Color OffColor = new(0.05f, 0.08f, 0.13f, 0.92f);
    private static readonly Color OnColor = new(0.2f, 0.55f, 0.86f, 0.95f);
    private static readonly Color ShortcutColor = new(1f, 1f, 1f, 0.5f);

    /// <summary>
    /// The column of <paramref name="layers"/> then <paramref name="commands"/>, and the panels and tools of
    /// <paramref name="rowLayers"/> and <paramref name="rowCommands"/> in a row along the top right, above it.
    /// </summary>
    public static SceneObject Build(SceneObject canvas, IReadOnlyList<Layer> layers, IReadOnlyList<Command> commands,
        IReadOnlyList<Layer> rowLayers, IReadOnlyList<Command> rowCommands)
    {
        var column = UIFactory.CreateRect("LayerToggles", canvas);
        column.anchorMin = column.anchorMax = column.pivot = Vector2.One;
        column.anchoredPosition = new Vector2(-Margin, -TopMargin);
        column.sizeDelta = new Vector2(PillWidth, (layers.Count + commands.Count) * (PillHeight + 6f));
        var list = column.sceneObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 6f;
        list.childForceExpandHeight = false;

        var row = UIFactory.CreateRect("TopRow", canvas);
        row.anchorMin = row.anchorMax = row.pivot = Vector2.One;
        row.anchoredPosition = new Vector2(-Margin, -Margin);
        row.sizeDelta = new Vector2((rowLayers.Count + rowCommands.Count) * (RowPillWidth + 6f), PillHeight);
        var across = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        across.spacing = 6f;
        across.childAlignment = TextAnchor.MiddleRight;
        across.childForceExpandWidth = false;
        across.childForceExpandHeight = false;

        var keys = column.sceneObject.AddComponent<LayerShortcuts>();
        Add(column.sceneObject, keys, layers, commands);
        Add(row.sceneObject, keys, rowLayers, rowCommands);
        foreach (var element in row.sceneObject.GetComponentsInChildren<LayoutElement>())
            element.preferredWidth = RowPillWidth;
        return column.sceneObject;
    }

    private static void Add(SceneObject parent, LayerShortcuts keys, IReadOnlyList<Layer> layers, IReadOnlyList<Command> commands)
    {
        foreach (var layer in layers)
        {
            var toggle = Pill(parent, layer);
            keys.toggles.Add((layer.shortcut, toggle, layer.isTool, layer.state));
        }
        foreach (var command in commands)
        {
            var button = Background(parent, "Command_" + command.key, command.key, command.shortcut).AddComponent<Button>();
            button.targetGraphic = button.GetComponent<Image>();
            button.onClick.AddListener(command.run);
            keys.commands.Add((command.shortcut, command.run));
        }
    }

    /// <summary>The switch of the layer <paramref name="key"/> in a column built here.</summary>
    public static Toggle Switch(SceneObject column, string key) =>
        column.transform.Find("Layer_" + key)?.sceneObject.GetComponent<Toggle>()
        ?? throw new ArgumentException($"No layer switch \"{key}\".", nameof(key));

    private static Toggle Pill(SceneObject parent, Layer layer)
    {
        var background = Background(parent, "Layer_" + layer.key, layer.key, layer.shortcut);
        var on = ShapeTextures.MakeRounded(UIFactory.CreateImage("On", background, OnColor), PillRadius);
        on.rectTransform.Stretch();
        on.raycastTarget = false;
        on.sceneObject.transform.SetAsFirstSibling();

        var toggle = background.AddComponent<Toggle>();
        toggle.targetGraphic = background.GetComponent<Image>();
        toggle.graphic = on;
        toggle.SetIsOnWithoutNotify(layer.isOn);
        toggle.onValueChanged.AddListener(layer.apply);
        if (IsKept(layer))
            toggle.onValueChanged.AddListener(_ => StateInterfaceManager.Instance?.SetValueToggle(layer.key));
        return toggle;
    }

    /// <summary>A pill with its label and its shortcut.</summary>
    private static SceneObject Background(SceneObject parent, string name, string key, Key shortcutKey)
    {
        var background = ShapeTextures.MakeRounded(UIFactory.CreateImage(name, parent, OffColor), PillRadius);
        background.sceneObject.AddComponent<LayoutElement>().preferredHeight = PillHeight;
        UITooltip.Add(background.sceneObject, "tip_" + key, TooltipPosition.LEFT);

        var label = UIFactory.CreateText(key, background.sceneObject, key, 13, TextAnchor.MiddleLeft);
        label.sceneObject.tag = StaticTag;
        label.wrap = false;
        label.overflow = TextOverflow.Ellipsis;
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(14f, 0f);
        label.rectTransform.offsetMax = new Vector2(-30f, 0f);

        var shortcut = UIFactory.CreateText("Shortcut", background.sceneObject, shortcutKey.ToString(), 11, TextAnchor.MiddleRight);
        shortcut.color = ShortcutColor;
        shortcut.rectTransform.Stretch();
        shortcut.rectTransform.offsetMax = new Vector2(-12f, 0f);
        return background.sceneObject;
    }

    private static bool IsKept(Layer layer) => !layer.isTool && layer.state is null;

    /// <summary>The kept state of the switches that are kept; the command line's choices are written first, in the first map scene.</summary>
    public static StateToggle[] StateItems(SceneObject column, IReadOnlyList<Layer> layers, bool firstScene)
    {
        var items = new List<StateToggle>();
        foreach (var layer in layers)
        {
            if (!IsKept(layer)) continue;
            if (firstScene && layer.startOn is { } on) StateInterfaceManager.Write(layer.key, on ? 1 : 0);
            items.Add(new StateToggle
            {
                key = layer.key,
                default_value = layer.isOn,
                toggle = column.transform.Find("Layer_" + layer.key)?.sceneObject.GetComponent<Toggle>(),
            });
        }
        return [.. items];
    }

    /// <summary>
    /// Flips a layer's toggle or runs a command when its key goes down (not with Ctrl, which belongs to the map, nor
    /// while a text field takes the keys). Esc ends a tool, or else unselects the selected boat; while the message box
    /// is open the keys are its own.
    /// </summary>
    private sealed class LayerShortcuts : Component
    {
        public readonly List<(Key key, Toggle toggle, bool isTool, Func<bool>? state)> toggles = [];
        public readonly List<(Key key, Action run)> commands = [];

        // After the frame's updates, so that a pan of this frame shows at once.
        protected override void LateUpdate()
        {
            foreach (var (_, toggle, _, state) in toggles)
                if (state is not null && state() != toggle.isOn) toggle.SetIsOnWithoutNotify(!toggle.isOn);
        }

        protected override void Update()
        {
            if (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl) || Input.textCaptured) return;
            if (GeoManager.Instance is { isModalThisFrame: true } || AlbumMediasManager.Instance is { isModalThisFrame: true }) return;
            var escape = Input.GetKeyDown(Key.Escape);
            foreach (var (key, toggle, isTool, _) in toggles)
            {
                // A switch greyed out (its look is not supported here) ignores its key as it ignores clicks.
                if (!toggle.IsInteractable()) continue;
                if (Input.GetKeyDown(key)) toggle.isOn = !toggle.isOn;
                else if (escape && isTool && toggle.isOn)
                {
                    toggle.isOn = false;
                    escape = false;
                }
            }
            foreach (var (key, run) in commands)
                if (Input.GetKeyDown(key)) run();
            if (escape && ActorManager.Instance is { } actors && actors.GetSelectedActor() is not null) actors.UnselectActor();
        }
    }
}
