using System.Numerics;
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Scenes;

/// <summary>The way back from the immersive view: a button at the top left, and Esc.</summary>
public static class ImmersiveExit
{
    private static readonly Color ButtonColor = new(0.05f, 0.08f, 0.13f, 0.78f);

    public static void Build()
    {
        var canvas = PlayerInterface.CreateCanvas(SceneSettings.ImmersiveInterfaceRoot);
        var back = UIFactory.CreateButton("BackToMap", canvas.sceneObject, "");
        ShapeTextures.MakeRounded(back.GetComponent<Image>()!, 15).color = ButtonColor;
        var rect = back.GetComponent<Image>()!.rectTransform;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        rect.anchoredPosition = new Vector2(16f, -16f);
        rect.sizeDelta = new Vector2(170f, 30f);
        // Named after its language key, so the languages of the immersive scene translate it.
        var label = back.sceneObject.GetComponentInChildren<Text>()!;
        label.sceneObject.name = "back_to_map";
        label.sceneObject.tag = "StaticLanguage";
        label.text = LanguageManager.Instance?.GetElement("back_to_map") ?? "";
        back.onClick.AddListener(back.sceneObject.AddComponent<LaunchLevel>().LoadLevel);
        canvas.sceneObject.AddComponent<EscapeToMap>();
    }

    private sealed class EscapeToMap : Component
    {
        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Escape))
                LevelManager.Instance?.SwapLevel();
        }
    }
}
