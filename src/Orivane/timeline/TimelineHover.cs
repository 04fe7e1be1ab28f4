using Orivane.Engine;
using Orivane.Shell;
using Orivane.UI;

namespace Orivane.Timeline;

/// <summary>
/// The timeline's tooltip: the UTC date and time the track stands for under the pointer, as a press there would
/// take the clock to.
/// </summary>
public sealed class TimelineHover : Component
{
    private Slider? _slider;

    protected override void Awake()
    {
        _slider = GetComponent<Slider>();
        if (GetComponent<UITooltip>() is { } tooltip)
            tooltip.liveText = PointedText;
    }

    /// <summary>The moment under the pointer; empty before the race's times are known.</summary>
    public string PointedText()
    {
        if (_slider?.handleRect?.transform.parent?.sceneObject.GetComponent<RectTransform>() is not { } track
            || TimeManager.instance is not { raceTimes: { } race } clock)
            return "";
        Rect r = track.screenRect;
        float fraction = r.width > 0f ? System.Math.Clamp((Input.mousePosition.X - r.x) / r.width, 0f, 1f) : 0f;
        double clockSeconds = clock.endtime * fraction;
        string language = LanguageManager.Instance?.ActiveLanguage ?? "en";
        return Time.FormatDate_second((long)race.offsetAvailableTime.TotalSeconds + (long)clockSeconds, language);
    }
}
