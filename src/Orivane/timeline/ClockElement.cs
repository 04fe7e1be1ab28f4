using System.Globalization;
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Timeline;

/// <summary>
/// The clock display: the race's elapsed time since the gun in four fields (days, then hours, minutes and seconds
/// on two digits; a countdown with a minus before the gun) and the UTC date of that moment, in the interface
/// language. Texts change only when the shown second or the language does.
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
    private RaceTimes? _shownRace;
    private string _shownLanguage = "";
    private int _shownUnits;

    /// <summary>
    /// Shows clock time <paramref name="clockSeconds"/> (seconds from the availability time); with the race's
    /// times known, as time since the gun with its date.
    /// </summary>
    public void Show(double clockSeconds, RaceTimes? race)
    {
        var whole = (long)System.Math.Floor(System.Math.Max(clockSeconds, 0));
        var lang = LanguageManager.Instance?.ActiveLanguage ?? language;
        if (whole == _shownSecond && race == _shownRace && lang == _shownLanguage && Units.Version == _shownUnits) return;
        _shownSecond = whole;
        _shownUnits = Units.Version;
        _shownRace = race;
        if (lang != _shownLanguage && DayUnit is not null) DayUnit.text = lang == "fr" ? "j " : "d ";
        _shownLanguage = lang;

        var sinceGun = whole - (long)System.Math.Ceiling(race?.startSeconds ?? 0);
        var shown = System.Math.Abs(sinceGun);
        // A countdown's days are kept as negative keys (−1 for "-0"), apart from the race's.
        var day = sinceGun < 0 ? -1 - shown / 86400 : shown / 86400;
        if (day != _shownDay && Day is not null)
        {
            var days = (shown / 86400).ToString("n0", CultureInfo.CurrentCulture);
            Day.text = sinceGun < 0 ? "-" + days : days;
            _shownDay = day;
        }
        if (Hour is not null) Hour.text = TwoDigits[shown / 3600 % 24];
        if (Minute is not null) Minute.text = TwoDigits[shown / 60 % 60];
        if (Second is not null) Second.text = TwoDigits[shown % 60];
        if (Date is not null)
            Date.text = race is { } r ? Time.FormatDate_second((long)r.offsetAvailableTime.TotalSeconds + whole, lang) : "";
    }
}
