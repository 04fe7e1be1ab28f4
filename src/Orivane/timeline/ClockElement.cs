using System.Globalization;
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Timeline;

/// <summary>
/// The clock display: the race's elapsed time in four fields (days, then hours, minutes and seconds on two digits)
/// and the UTC date of that moment, in the interface language. Texts change only when the shown second or the
/// language does.
/// </summary>
public sealed class ClockElement : Component
{
    private static readonly string[] TwoDigits = Enumerable.Range(0, 60).Select(i => i.ToString("00", CultureInfo.InvariantCulture)).ToArray();

    public Text? Day;
    public Text? DayUnit;
    public Text? Hour;
    public Text? Minute;
    public Text? Second;
    public Text? Date;

    /// <summary>The language, "fr" or "en", while no language manager gives it.</summary>
    public string language = "en";

    private long _shownSecond = long.MinValue;
    private long _shownDay = long.MinValue;
    private bool _shownDate;
    private string _shownLanguage = "";

    /// <summary>Shows <paramref name="raceSeconds"/> of race time, and its date when the race's times are known.</summary>
    public void Show(double raceSeconds, RaceTimes? race)
    {
        var whole = (long)System.Math.Floor(System.Math.Max(raceSeconds, 0));
        var lang = LanguageManager.Instance?.ActiveLanguage ?? language;
        if (whole == _shownSecond && race.HasValue == _shownDate && lang == _shownLanguage) return;
        _shownSecond = whole;
        _shownDate = race.HasValue;
        if (lang != _shownLanguage && DayUnit is not null) DayUnit.text = lang == "fr" ? "j " : "d ";
        _shownLanguage = lang;

        var day = whole / 86400;
        if (day != _shownDay && Day is not null)
        {
            Day.text = day.ToString("n0", CultureInfo.CurrentCulture);
            _shownDay = day;
        }
        if (Hour is not null) Hour.text = TwoDigits[whole / 3600 % 24];
        if (Minute is not null) Minute.text = TwoDigits[whole / 60 % 60];
        if (Second is not null) Second.text = TwoDigits[whole % 60];
        if (Date is not null)
            Date.text = race is { } r ? Time.FormatDate_second((long)r.offsetAvailableTime.TotalSeconds + whole, lang) : "";
    }
}
