using System.Globalization;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Actors;

/// <summary>
/// The figures a billboard or a label shows, from a ranking record: each value out of range reads "-". Numbers use
/// the interface language's culture; distances use a space as thousands separator.
/// </summary>
public static class ActorTexts
{
    public const string Missing = Units.Missing;

    public static readonly Color EvolutionNone = new(0.29f, 0.30f, 0.33f);
    public static readonly Color EvolutionGain = new(0f, 0.40f, 0.21f);
    public static readonly Color EvolutionLoss = new(0.89f, 0.05f, 0.15f);

    /// <summary>Status codes that take a boat out of the race: greyed, no rank.</summary>
    public static bool IsOutOfRace(int status) => status is 1 or 3 or 7 or 8 or 10;

    public static bool IsUnranked(RankingData bin) => bin.rank == 255;

    private static CultureInfo Culture => LanguageManager.Instance?.Culture ?? CultureInfo.CurrentCulture;

    private static string Element(string key) => LanguageManager.Instance?.GetElement(key) ?? key;

    public static string Rank(RankingData bin) =>
        IsOutOfRace(bin.status) || IsUnranked(bin) ? Missing : bin.rank.ToString("0", Culture);

    /// <summary>A record's knots as <see cref="Units.SpeedText"/>; 100 knots or more is no value.</summary>
    public static string Speed(float speed) => speed >= 100f ? Missing : Units.SpeedText(speed);

    /// <summary>A record's nautical miles as <see cref="Units.DistanceText"/>; negative is no value.</summary>
    public static string Distance(float distance) =>
        distance < 0f || distance >= float.MaxValue ? Missing : Units.DistanceText(distance);

    /// <summary>
    /// "Distance to finish" for a ranked boat, nothing for an unranked one. The record's distance is the distance to
    /// finish for every boat, the leader's and the others', so no boat's caption calls it a distance to the leader.
    /// </summary>
    public static string DistanceCaption(RankingData bin) => bin.rank == 255 ? "" : Element("dtf");

    /// <summary>Degrees true, three digits (000–359); above 360 is no value.</summary>
    public static string Heading(int heading) =>
        heading > 360 ? Missing : (heading % 360).ToString("000", CultureInfo.InvariantCulture) + "°";

    /// <summary>"+3" for a gain, "-3" for a loss; no change and no value read "-".</summary>
    public static string Evolution(int evolution) => evolution switch
    {
        0 or 127 => Missing,
        > 0 => "+" + evolution.ToString(CultureInfo.InvariantCulture),
        _ => evolution.ToString(CultureInfo.InvariantCulture),
    };

    public static Color EvolutionColor(int evolution) => evolution switch
    {
        0 or 127 => EvolutionNone,
        > 0 => EvolutionGain,
        _ => EvolutionLoss,
    };

    /// <summary>The angle of the change-of-rank arrow: up 45° for a gain, down for a loss, flat otherwise.</summary>
    public static float EvolutionAngle(int evolution) => evolution switch
    {
        0 or 127 => 0f,
        > 0 => 45f,
        _ => -45f,
    };

    /// <summary>The arrow drawn for that angle: the interface draws glyphs, not turned images.</summary>
    public static string EvolutionArrow(int evolution) => EvolutionAngle(evolution) switch
    {
        > 0f => "▲",
        < 0f => "▼",
        _ => "",
    };

    /// <summary>The true wind's speed (as <see cref="Speed"/>); none outside every wind area.</summary>
    public static string WindSpeed(TrueWind? wind) => wind is { } w ? Speed(Units.KnotsOf(w.SpeedMs)) : Missing;

    /// <summary>The true wind as <see cref="Units.WindText"/>; none outside every wind area.</summary>
    public static string Wind(TrueWind? wind) => wind is { } w ? Units.WindText(w) : Missing;

    /// <summary>"+120°" over starboard, "-120°" over port, "180°" dead astern.</summary>
    public static string WindAngle(TrueWind? wind, float angle)
    {
        if (wind is null)
            return Missing;
        int degrees = (int)MathF.Round(angle);
        string sign = degrees is > 0 and < 180 ? "+" : degrees < 0 ? "-" : "";
        return sign + System.Math.Abs(degrees).ToString(CultureInfo.InvariantCulture) + "°";
    }

    public static string Vmg(float vmg) => vmg >= 1000000f ? Missing : Units.SpeedText(vmg);
}
