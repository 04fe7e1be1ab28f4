using System.Globalization;
using System.Numerics;
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Timeline;

/// <summary>
/// Reads the timeline as a calendar: a tick under the track at each midnight of the zone the times are shown in, the
/// date under every few ticks (as many as fit without crowding), and above the track a mark in the boat's colour
/// where each boat arrived.
/// </summary>
public sealed class TimelineCalendar : Component, IScreenDrawable
{
    /// <summary>Steps between dated ticks, in days; the first whose labels keep apart is used.</summary>
    public static readonly int[] LabelSteps = [1, 2, 3, 7, 14, 28, 56];

    private static readonly Color TickColour = new(1f, 1f, 1f, 0.35f);
    private static readonly Color LabelColour = new(1f, 1f, 1f, 0.6f);

    /// <summary>The timeline's rectangle (scene) and, in its canvas units, how far in from each end its time runs.</summary>
    public RectTransform? track;
    public float inset = 8f;

    /// <summary>Canvas units: the tick's length, the date's size, the room kept between two dates.</summary>
    public float tickLength = 4f;
    public float labelSize = 9f;
    public float labelGap = 10f;

    private readonly List<(double clockTime, string label)> _days = [];
    private (double end, RaceTimes? race, int units, string language) _daysOf;

    public int drawOrder => 10;

    protected override void OnEnable() => ScreenDrawables.Register(this);

    protected override void OnDisable() => ScreenDrawables.Unregister(this);

    /// <summary>
    /// The midnights of the shown zone strictly inside clock times (0, <paramref name="endSeconds"/>), as clock times
    /// with their day.
    /// </summary>
    public static IEnumerable<(double clockTime, DateTime day)> Midnights(RaceTimes race, double endSeconds)
    {
        long start = (long)race.offsetAvailableTime.TotalSeconds;
        for (DateTime day = Units.DayOf(start).AddDays(1); ; day = day.AddDays(1))
        {
            // The zone's offset at that midnight, found from the offset around it.
            long guess = (long)(day - DateTime.UnixEpoch).TotalSeconds;
            long utc = guess - (long)Units.ZoneOffset(guess - (long)Units.ZoneOffset(guess).TotalSeconds).TotalSeconds;
            double clockTime = utc - start;
            if (clockTime >= endSeconds)
                yield break;
            if (clockTime > 0)
                yield return (clockTime, day);
        }
    }

    /// <summary>The first step of <see cref="LabelSteps"/> that keeps dates <paramref name="labelWidth"/> apart; the last when none does.</summary>
    public static int LabelStep(float pixelsPerDay, float labelWidth)
    {
        foreach (int step in LabelSteps)
        {
            if (step * pixelsPerDay >= labelWidth)
                return step;
        }
        return LabelSteps[^1];
    }

    public void Draw(IPainter2D painter)
    {
        if (track is null || TimeManager.instance is not { raceTimes: { } race, endtime: > 0 } clock)
            return;
        float scale = track.canvas?.scale ?? 1f;
        Rect rect = track.screenRect;
        float left = rect.x + inset * scale;
        float width = rect.width - 2f * inset * scale;
        if (width <= 0f)
            return;
        float middle = rect.y + rect.height / 2f;
        double end = clock.endtime;
        float X(double clockTime) => left + (float)(clockTime / end) * width;

        Refresh(race, end);
        float size = labelSize * scale;
        float pixelsPerDay = (float)(width * 86400.0 / end);
        int step = LabelStep(pixelsPerDay, painter.MeasureText("30 Sept.", size).X + labelGap * scale);
        bool everyDay = pixelsPerDay >= 3f * scale;
        float tickTop = middle - 3f * scale;
        for (int i = 0; i < _days.Count; i++)
        {
            bool dated = i % step == 0;
            if (!dated && !everyDay)
                continue;
            float x = X(_days[i].clockTime);
            float length = (dated ? 1.6f : 1f) * tickLength * scale;
            painter.DrawLine(new Vector2(x, tickTop), new Vector2(x, tickTop - length), MathF.Max(1f, scale), TickColour);
            if (dated)
            {
                float labelWidth = painter.MeasureText(_days[i].label, size).X;
                painter.DrawText(_days[i].label, new Vector2(x - labelWidth / 2f, tickTop - length - size - scale), size, LabelColour);
            }
        }

        float radius = 3f * scale;
        float y = middle + 3f * scale + radius + scale;
        // A dot hides every earlier one on its pixel: a fleet's thousands of arrivals draw as a few hundred dots.
        (float x, Color colour)? pending = null;
        foreach (var (utc, colour) in clock.arrivals)
        {
            double clockTime = (utc - race.availableTime).TotalSeconds;
            if (clockTime < 0 || clockTime > end)
                continue;
            float x = X(clockTime);
            if (pending is { } shown && MathF.Round(shown.x) != MathF.Round(x))
                Dot(painter, new Vector2(shown.x, y), radius, scale, shown.colour);
            pending = (x, colour);
        }
        if (pending is { } last)
            Dot(painter, new Vector2(last.x, y), radius, scale, last.colour);
    }

    private static void Dot(IPainter2D painter, Vector2 at, float radius, float scale, Color colour)
    {
        painter.FillCircle(at, radius + scale, TickColour);
        painter.FillCircle(at, radius, colour);
    }

    /// <summary>The dated midnights, worked out again only when the timeline's end, the race, the units or the language change.</summary>
    private void Refresh(RaceTimes race, double end)
    {
        string language = LanguageManager.Instance?.ActiveLanguage ?? "en";
        var of = (end, (RaceTimes?)race, Units.Version, language);
        if (of == _daysOf)
            return;
        _daysOf = of;
        _days.Clear();
        var culture = CultureInfo.GetCultureInfo(language == "fr" ? "fr-FR" : "en-GB");
        foreach (var (clockTime, day) in Midnights(race, end))
            _days.Add((clockTime, day.ToString("d MMM", culture)));
    }
}
