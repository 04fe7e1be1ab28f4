using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Scenes;

/// <summary>The black overlay of every scene that the switcher fades, on a canvas above all others.</summary>
public static class FadeCanvas
{
    private const int SortingOrder = 10_000;

    /// <summary>The overlay, hidden: a switch shows it.</summary>
    public static Image Build()
    {
        var canvas = UIFactory.CreateCanvas("FadeCanvas", SortingOrder);
        var overlay = UIFactory.CreateImage(LevelManager.FadeOverlayName, canvas.sceneObject, Color.black);
        overlay.rectTransform.Stretch();
        ScreenFade.Set(overlay, 0f);
        return overlay;
    }
}
