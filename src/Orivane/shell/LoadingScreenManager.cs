using System.Collections;
using System.Globalization;
using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>
/// The loading scene's component: shown between the two scenes, it fades in, loads the target with its
/// activation held while the bar fills, fades out and lets the target replace it.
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
    public Text? loadingIconText;
    public Text? loadingText;
    public Text? progressText;
    public Text? titleText;
    public Slider? progressBar;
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
        if (fadeOverlay is { IsAlive: true } overlay)
            ScreenFade.Set(overlay, 1f);
        if (titleText is { IsAlive: true })
            titleText.text = _title;
        if (loadingIconText is { IsAlive: true })
            loadingIconText.text = _logo;
        StartRoutine(LoadAsync(sceneToLoad));
    }

    private IEnumerator LoadAsync(int levelNum)
    {
        if (loadingText is { IsAlive: true })
            loadingText.text = LanguageManager.Instance?.GetElement("LoadingTitle") ?? "";
        yield return null;
        if (_FadeIn && fadeOverlay is { IsAlive: true } overlay)
            StartRoutine(ScreenFade.To(overlay, 0f, fadeDuration));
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

    private void ShowProgress(float progress)
    {
        if (progressBar is { IsAlive: true })
            progressBar.SetValueWithoutNotify(progress);
        if (progressText is { IsAlive: true })
            progressText.text = ((int)(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
