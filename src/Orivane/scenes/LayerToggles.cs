using System.Numerics;
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Shell.Startup;

namespace Orivane.Scenes;

/// <summary>
/// The map's layer switches, a column of pills at the top right of the player's interface. Each pill is a toggle
/// with a keyboard shortcut; its label is the language table's text for its key.
/// </summary>
public static class LayerToggles
{
    /// <summary>
    /// One switch: its language key, shortcut, starting state and what it switches; a tool also goes off with Esc.
    /// A switch with a <paramref name="state"/> shows it every frame, for what changes by other means too.
    /// </summary>
    public sealed record Layer(string key, Key shortcut, bool isOn, Action<bool> apply, bool isTool = false, Func<bool>? state = null);

    private const float Margin = 16f;
    private const float TopMargin = 72f;
    private const float PillWidth = 150f;
    private const float PillHeight = 30f;
    private const int PillRadius = 15;
    private const string StaticTag = "StaticLanguage";

    private static readonly Color OffColor = new(0.05f, 0.08f, 0.13f, 0.92f);
    private static readonly Color OnColor = new(0.2f, 0.55f, 0.86f, 0.95f);
    private static readonly Color ShortcutColor = new(1f, 1f, 1f, 0.5f);

    public static SceneObject Build(SceneObject canvas, IReadOnlyList<Layer> layers)
    {
        var column = UIFactory.CreateRect("LayerToggles", canvas);
        column.anchorMin = column.anchorMax = column.pivot = Vector2.One;
        column.anchoredPosition = new Vector2(-Margin, -TopMargin);
        column.sizeDelta = new Vector2(PillWidth, layers.Count * (PillHeight + 6f));
        var list = column.sceneObject.AddComponent<VerticalLayoutGroup>();
        list.spacing = 6f;
        list.childForceExpandHeight = false;

        var keys = column.sceneObject.AddComponent<LayerShortcuts>();
        foreach (var layer in layers)
            keys.toggles.Add((layer.shortcut, Pill(column.sceneObject, layer), layer.isTool, layer.state));
        return column.sceneObject;
    }

    private static Toggle Pill(SceneObject parent, Layer layer)
    {
        var background = ShapeTextures.MakeRounded(UIFactory.CreateImage("Layer_" + layer.key, parent, OffColor), PillRadius);
        background.sceneObject.AddComponent<LayoutElement>().preferredHeight = PillHeight;
        var on = ShapeTextures.MakeRounded(UIFactory.CreateImage("On", background.sceneObject, OnColor), PillRadius);
        on.rectTransform.Stretch();
        on.raycastTarget = false;

        var label = UIFactory.CreateText(layer.key, background.sceneObject, layer.key, 13, TextAnchor.MiddleLeft);
        label.sceneObject.tag = StaticTag;
        label.wrap = false;
        label.overflow = TextOverflow.Ellipsis;
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(14f, 0f);
        label.rectTransform.offsetMax = new Vector2(-30f, 0f);

        var shortcut = UIFactory.CreateText("Shortcut", background.sceneObject, layer.shortcut.ToString(), 11, TextAnchor.MiddleRight);
        shortcut.color = ShortcutColor;
        shortcut.rectTransform.Stretch();
        shortcut.rectTransform.offsetMax = new Vector2(-12f, 0f);

        var toggle = background.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = background;
        toggle.graphic = on;
        toggle.SetIsOnWithoutNotify(layer.isOn);
        toggle.onValueChanged.AddListener(layer.apply);
        return toggle;
    }

    /// <summary>
    /// Flips a layer's toggle when its key goes down (not with Ctrl, which belongs to the map). Esc ends a tool, or
    /// else unselects the selected boat. While the message box is open the keys are its own.
    /// </summary>
    private sealed class LayerShortcuts : Component
    {
        public readonly List<(Key key, Toggle toggle, bool isTool, Func<bool>? state)> toggles = [];

        // After the frame's updates, so that a pan of this frame shows at once.
        protected override void LateUpdate()
        {
            foreach (var (_, toggle, _, state) in toggles)
                if (state is not null && state() != toggle.isOn) toggle.SetIsOnWithoutNotify(!toggle.isOn);
        }

        protected override void Update()
        {
            if (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)) return;
            if (GeoManager.Instance is { isModalThisFrame: true }) return;
            var escape = Input.GetKeyDown(Key.Escape);
            foreach (var (key, toggle, isTool, _) in toggles)
            {
                if (Input.GetKeyDown(key)) toggle.isOn = !toggle.isOn;
                else if (escape && isTool && toggle.isOn)
                {
                    toggle.isOn = false;
                    escape = false;
                }
            }
            if (escape && ActorManager.Instance is { } actors && actors.GetSelectedActor() is not null) actors.UnselectActor();
        }
    }
}
