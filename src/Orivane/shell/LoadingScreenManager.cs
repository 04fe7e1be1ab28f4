using System.Collections;
using Orivane.Engine;
using Orivane.UI;

namespace Orivane.Shell;

/// <summary>
/// The loading scene's component: shown between the two scenes, it brings up the loading overlay, fades in,
/// loads the target with its activation held while the overlay's bar fills, fades out and lets the target replace it.
/// </summary>
public sealed class LoadingScreenManager : Component
{
    public static int sceneToLoad = -1;
    public static string _title = "";
    public static string _logo = "";
    public static int loadingSceneIndex = 2;

    /// <summary>Handlers run when the target scene has loaded.</summary>
    private static readonly List<Action<Scene, LoadSceneMode>> funcCallOnLoad = [];

    // Supplied with the scene.
    public bool _FadeIn = true;
    public bool _FadeOut = true;
    public Loading? loading;
    public Image? fadeOverlay;
    public float waitOnLoadEnd = 0.25f;
    public float fadeDuration = 0.25f;

    private SceneLoadOperation? _operation;

    /// <summary>The load under way; none before the scene has started one.</summary>
    public SceneLoadOperation? Operation => _operation;

    /// <summary>Loads the loading scene at once; it then loads <paramref name="levelNum"/> under the given title and logo glyph.</summary>
    public static void LoadScene(int levelNum, string title, string logo)
    {
        _title = title;
        _logo = logo;
        sceneToLoad = levelNum;
        SceneManager.LoadScene(loadingSceneIndex);
    }

    public static void AddLoadedCall(Action<Scene, LoadSceneMode> handler) => funcCallOnLoad.Add(handler);

    public static void SubLoadedCall(Action<Scene, LoadSceneMode> handler)
    {
        funcCallOnLoad.Remove(handler);
        SceneManager.sceneLoaded -= handler;
    }

    protected override void Start()
    {
        if (sceneToLoad < 0)
            return;
        foreach (var handler in funcCallOnLoad)
            SceneManager.sceneLoaded += handler;
        if (fadeOverlay is { IsAlive: true } fade)
            ScreenFade.Set(fade, 1f);
        if (loading is { IsAlive: true } overlay)
        {
            overlay.Show(false);
            if (overlay.title is { } title)
                title.text = _title;
        }
        StartRoutine(LoadAsync(sceneToLoad));
    }

    private IEnumerator LoadAsync(int levelNum)
    {
        if (loading is { IsAlive: true } overlay)
            overlay.setStep(LanguageManager.Instance?.GetElement("LoadingTitle") ?? "");
        yield return null;
        if (_FadeIn && fadeOverlay is { IsAlive: true } fade)
            StartRoutine(ScreenFade.To(fade, 0f, fadeDuration));
        // The target replaces every scene, this one included, once its activation is allowed.
        _operation = SceneManager.LoadSceneAsync(levelNum);
        _operation.allowSceneActivation = false;
        float shown = -1f;
        while (_operation.progress < 0.9f)
        {
            if (_operation.progress != shown)
            {
                shown = _operation.progress;
                ShowProgress(shown);
            }
            yield return null;
        }
        ShowProgress(1f);
        yield return new WaitForSecondsRealtime(waitOnLoadEnd);
        if (_FadeOut && fadeOverlay is { IsAlive: true } closing)
        {
            StartRoutine(ScreenFade.To(closing, 1f, fadeDuration));
            yield return new WaitForSecondsRealtime(fadeDuration);
        }
        sceneToLoad = -1;
        _operation.allowSceneActivation = true;
    }

    /// <summary>The load's progress (0 to 1) in whole percent: the overlay rounds, so a part-done load never reads 100%.</summary>
    private void ShowProgress(float progress)
    {
        if (loading is { IsAlive: true } overlay)
            overlay.setPercent(MathF.Floor(progress * 100f));
    }
}
