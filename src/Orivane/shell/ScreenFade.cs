using System.Collections;
using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>The full-screen fades of a scene switch: an overlay's opacity moved in real time, so a paused or sped-up clock does not change them.</summary>
public static class ScreenFade
{
    /// <summary>Shows the overlay at <paramref name="alpha"/>: hidden when transparent, and blocking the pointer otherwise.</summary>
    public static void Set(Image overlay, float alpha)
    {
        overlay.color = overlay.color.WithAlpha(alpha);
        overlay.raycastTarget = alpha > 0f;
        overlay.sceneObject.SetActive(alpha > 0f);
    }

    /// <summary>Moves the overlay's opacity from where it stands to <paramref name="target"/> over <paramref name="seconds"/>.</summary>
    public static IEnumerator To(Image overlay, float target, float seconds)
    {
        float from = overlay.sceneObject.activeSelf ? overlay.color.a : 0f;
        // Shown (and blocking) from the first frame of a fade out; hidden only at the end of a fade in.
        Set(overlay, MathF.Max(from, float.Epsilon));
        for (float elapsed = 0f; elapsed < seconds; elapsed += GameTime.unscaledDeltaTime)
        {
            if (!overlay.IsAlive)
                yield break;
            Set(overlay, MathF.Max(from + (target - from) * (elapsed / seconds), float.Epsilon));
            yield return null;
        }
        if (overlay.IsAlive)
            Set(overlay, target);
    }
}
