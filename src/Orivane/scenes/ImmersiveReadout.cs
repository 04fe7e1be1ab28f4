/*
 * Builds the read-out panel and hands each value text to the Reader component, which the caller
 * gets back. One loop makes a caption and a value per language key, and the position in that list
 * alone ties a value to its Reader field. The panel's height follows from the number of captions,
 * and the two buttons act on the simulation of the game manager passed in.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Shell;

namespace Orivane.Scenes;

/// <summary>
/// The read-out panel of the immersive view at the top right: a row per figure, its caption on the left (translated
/// with the scene's language) and its value on the right, and the sun clock's speed with its − and + buttons.
/// </summary>
public static class ImmersiveReadout
{
    private static readonly Color PanelColor = new(0.05f, 0.08f, 0.13f, 0.72f);
    private static readonly Color CaptionColor = new(0.7f, 0.76f, 0.84f);
    private const float Width = 330f, Row = 19f, Padding = 10f;

    public static Reader Build(GameManager game, string boatName)
    {
        // Shares the canvas that the exit button has already created under this name, and creates
        // one if there is none.
        var canvas = SceneObject.Find(SceneSettings.ImmersiveInterfaceRoot) ?? PlayerInterface.CreateCanvas(SceneSettings.ImmersiveInterfaceRoot).sceneObject;
        var panel = ShapeTextures.MakeRounded(UIFactory.CreateImage("Reader", canvas, PanelColor), 10);
        var reader = panel.sceneObject.AddComponent<Reader>();
        reader._gameManager = game;
        reader.boatName = boatName;

        // The order is a contract with the assignments after the loop, which pick values by index
        // 0 to 15: a key inserted in the middle shifts the figures after it.
        string[] captions = ["reader_boat", "reader_position", "reader_date", "reader_time", "reader_speed", "heading", "reader_true_wind",
            "reader_wind_from", "true_wind_angle", "reader_waves", "reader_waves_from", "reader_air", "reader_water",
            "reader_pressure", "reader_weather", "reader_time_scale"];
        var values = new Text[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // Rows count downwards from the panel's top: row 0 starts at -10, row 15 at -295 and
            // ends at -314, which leaves the padding of 10 in a panel 324 high.
            float y = -Padding - i * Row;
            var caption = Cell(panel.sceneObject, captions[i], y, TextAnchor.MiddleLeft);
            caption.sceneObject.tag = "StaticLanguage";
            caption.color = CaptionColor;
            // Falls back to the key itself when there is no language manager or no entry.
            caption.text = LanguageManager.Instance?.GetElement(captions[i]) ?? captions[i];
            values[i] = Cell(panel.sceneObject, captions[i] + " value", y, TextAnchor.MiddleRight);
        }
        (reader._boat, reader._position, reader._date, reader._hour, reader._speed, reader._cap, reader._speed_wind) =
            (values[0], values[1], values[2], values[3], values[4], values[5], values[6]);
        (reader._direction_wind, reader._wind_angle, reader._hauteurWave, reader._waterDirection, reader._temperature) =
            (values[7], values[8], values[9], values[10], values[11]);
        (reader._temperature_water, reader._pression, reader._weather, reader._timeScale) = (values[12], values[13], values[14], values[15]);
        // The clock's speed sits left of its buttons.
        values[15].rectTransform.offsetMax = new Vector2(-Padding - 56f, values[15].rectTransform.offsetMax.Y);
        // With a width of 24 the buttons span -62 to -38 and -34 to -10, clear of the value that
        // ends at -66. The simulation is read at the click, and without one the click does
        // nothing.
        ScaleButton(panel.sceneObject, "-", -Padding - 28f, () => game.Simulation?.DecreaseTimeScale());
        ScaleButton(panel.sceneObject, "+", -Padding, () => game.Simulation?.IncreaseTimeScale());

        var rect = panel.rectTransform;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 1f);
        rect.anchoredPosition = new Vector2(-16f, -16f);
        rect.sizeDelta = new Vector2(Width, 2f * Padding + captions.Length * Row);
        return reader;
    }

    /// <summary>
    /// Caption and value cells cover the same full row; their alignment alone keeps them apart.
    /// </summary>
    private static Text Cell(SceneObject panel, string name, float y, TextAnchor alignment)
    {
        var text = UIFactory.CreateText(name, panel, "", fontSize: 13, alignment);
        text.wrap = false;
        var rect = text.rectTransform;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.offsetMin = new Vector2(Padding, y - Row);
        rect.offsetMax = new Vector2(-Padding, y);
        return text;
    }

    private static void ScaleButton(SceneObject panel, string label, float right, Action click)
    {
        var button = UIFactory.CreateButton("Time scale " + label, panel, label);
        ShapeTextures.MakeRounded(button.GetComponent<Image>()!, 8);
        var rect = button.GetComponent<Image>()!.rectTransform;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 0f);
        rect.anchoredPosition = new Vector2(right, Padding - 1f);
        rect.sizeDelta = new Vector2(24f, Row);
        button.onClick.AddListener(() => click());
    }
}
