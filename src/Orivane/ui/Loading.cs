using System.Collections;
using System.Globalization;
using System.Numerics;
using Orivane.Engine;

namespace Orivane.UI;

/// <summary>
/// The loading overlay: a splash with the logo and a turning wheel, the title and step texts on
/// a panel, and a bar with its percentage. <see cref="Show"/> brings it up whole or, for a short wait, as the splash
/// and the wheel alone, which leave by themselves. Its times are real time, whatever the clock's speed.
/// </summary>
public sealed class Loading : Component
{
    public const float WheelDegreesPerSecond = -50f;

    /// <summary>How long an instant overlay stays.</summary>
    public const float InstantSeconds = 2f;

    public static Loading? Instance;

    // Supplied with the scene.
    /// <summary>The overlay, a child of this object, which stays active so that the overlay can be shown again.</summary>
    public SceneObject? overlay;
    public Transform? loadingWheel;
    public Image? loadingSplashRaw;
    public Text? loadingSplashLogoRaw;
    public LoadingWheel? loadingWheelRaw;
    public Image? loadingBGFirst;
    public Image? loadingBGSecond;
    public Text? title;
    public Text? percent;
    public Text? step;
    public Slider? loadslider;
    public bool _instant;

    private Routine? _finish;

    /// <summary>The overlay is up: shown and not yet hidden.</summary>
    public bool IsShown => overlay is { activeSelf: true };

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    protected override void Start()
    {
        if (_instant)
            Finish(InstantSeconds);
    }

    protected override void Update() =>
        loadingWheel?.Rotate(new Vector3(0f, 0f, WheelDegreesPerSecond * GameTime.unscaledDeltaTime));

    /// <summary>
    /// Brings the overlay up with its splash, logo and emptied percent and step; an instant one adds the wheel and
    /// leaves after <see cref="InstantSeconds"/>, a full one adds the backgrounds and the title and stays until hidden.
    /// Nothing changes while it is already up.
    /// </summary>
    public void Show(bool instant)
    {
        if (IsShown)
            return;
        _instant = instant;
        SetShown(loadingSplashRaw, true);
        SetShown(loadingSplashLogoRaw, true);
        SetText(percent, "");
        SetText(step, "");
        SetShown(percent, true);
        SetShown(step, true);
        overlay?.SetActive(true);
        if (instant)
        {
            SetShown(loadingWheelRaw, true);
            Finish(InstantSeconds);
            return;
        }
        SetShown(loadingBGFirst, true);
        SetShown(loadingBGSecond, true);
        SetShown(title, true);
    }

    /// <summary>The progress in percent: its whole number beside the bar, the bar at its fraction.</summary>
    public void setPercent(float progress)
    {
        SetText(percent, progress.ToString("n0", CultureInfo.CurrentCulture) + "%");
        if (loadslider is { IsAlive: true } slider)
            slider.SetValueWithoutNotify(progress / 100f);
    }

    public void setStep(string value) => SetText(step, value);

    /// <summary>Hides the overlay after <paramref name="cooldown"/> seconds.</summary>
    public void Finish(float cooldown)
    {
        StopRoutine(_finish);
        _finish = StartRoutine(HideAfter(cooldown));
    }

    /// <summary>Hides every part and the overlay, and forgets a pending <see cref="Finish"/>.</summary>
    public void Hide()
    {
        StopRoutine(_finish);
        _finish = null;
        SetShown(loadingSplashRaw, false);
        SetShown(loadingSplashLogoRaw, false);
        SetShown(loadingWheelRaw, false);
        SetShown(loadingBGFirst, false);
        SetShown(loadingBGSecond, false);
        SetShown(title, false);
        SetShown(percent, false);
        SetShown(step, false);
        overlay?.SetActive(false);
    }

    private IEnumerator HideAfter(float cooldown)
    {
        yield return new WaitForSecondsRealtime(cooldown);
        _finish = null;
        Hide();
    }

    private static void SetShown(Component? part, bool shown)
    {
        if (part is { IsAlive: true })
            part.sceneObject.SetActive(shown);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is { IsAlive: true })
            text.text = value;
    }
}
