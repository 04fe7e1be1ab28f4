/*
 * Answers requests for a race folder's index, configuration, media list, positions and winds as
 * they should look at the clock's present. Two time scales meet here: race time, used in the
 * folder and in comparisons with now, and served time, which is race time plus _shift and appears
 * in the names and contents sent out. Resolve takes the race time once and passes it to the method
 * for the path. Answers that depend on now are rebuilt for each request, while those fixed by
 * their key are kept in _published.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Orivane.RaceServer.Generation;
using Orivane.RaceServer.Simulation;

namespace Orivane.RaceServer.Serving;

/// <summary>
/// Replays a generated race as if it were sailing now: every time moves by a whole number of days (so the
/// ranking hours stay where they are), and each file is published only once its time has come. The day
/// under way is published as a series of files named after their latest block, each holding the day so
/// far, because the viewer fetches every name once.
/// </summary>
internal sealed partial class LiveSchedule
{
    public const int DefaultDayOfRace = 20;
    /// <summary>Forecasts are out two days ahead of their day.</summary>
    private const long WindLead = 2 * 86400;

    private readonly string _root;
    private readonly IClock _clock;
    /// <summary>
    /// The same shift in seconds and in days: seconds move times, days move the dates in file
    /// names. The two must agree, or names and contents would tell different days.
    /// </summary>
    private readonly long _shift;
    private readonly int _shiftDays;
    private readonly FilesIndex _index;
    /// <summary>
    /// Block times in race time, by race day. Days must come in order and each array must ascend,
    /// since the code takes the last element as the day's final block and stops at the first day
    /// not yet begun.
    /// </summary>
    private readonly SortedDictionary<DateOnly, long[]> _blocksByDay;
    /// <summary>
    /// Shared by concurrent requests. Position and wind entries are keyed by served name, the
    /// configuration by path and public URL.
    /// </summary>
    private readonly ConcurrentDictionary<string, SiteContent> _published = new(StringComparer.Ordinal);

    private LiveSchedule(string root, IClock clock, int shiftDays)
    {
        // Must be set before Read is called below, because Read resolves files against it.
        _root = RaceFolder.RealRoot(root);
        _clock = clock;
        _shiftDays = shiftDays;
        _shift = shiftDays * 86400L;
        var info = RaceFolder.ReadInfo(root);
        _index = Json.Deserialize<FilesIndex>(Read(RaceLayout.FilesIndex)
            ?? throw new ArgumentException($"{root} has no {RaceLayout.FilesIndex} inside it"));
        _blocksByDay = new SortedDictionary<DateOnly, long[]>(
            Rankings.BlockTimes(info.start_time, info.end_time).GroupBy(RaceFiles.Day).ToDictionary(g => g.Key, g => g.ToArray()));
    }

    /// <summary>A schedule placing the clock's present on the given day of the race.</summary>
    public static LiveSchedule Under(string root, IClock clock, int dayOfRace)
    {
        var info = RaceFolder.ReadInfo(root);
        var start = DateTimeOffset.FromUnixTimeSeconds(info.start_time);
        // Takes today's UTC date, goes back dayOfRace days and keeps the start's own time of day,
        // so the difference is a whole number of days. For a start on 1 March at 12:00 and a clock
        // on 25 April, day 20 gives 5 April at 12:00, a shift of 35 days.
        var shiftedStart = clock.UtcNow.UtcDateTime.Date.AddDays(-dayOfRace) + start.UtcDateTime.TimeOfDay;
        int shiftDays = (int)System.Math.Round((shiftedStart - start.UtcDateTime).TotalDays);
        return new LiveSchedule(root, clock, shiftDays);
    }

    /// <summary>Seconds added to every time of the generated race.</summary>
    public long Shift => _shift;

    /// <summary>The generated race's time that corresponds to now.</summary>
    private long RaceNow => _clock.UtcNow.ToUnixTimeSeconds() - _shift;

    /// <summary>Whether the path is one the schedule publishes (and so must not be served from disk as it stands).</summary>
    public bool Governs(string relative) =>
        relative == RaceLayout.FilesIndex
        || relative == RaceLayout.ConfigFolder + RaceLayout.ConfigFile
        || relative == RaceLayout.ConfigFolder + RaceLayout.MediaListFile
        || relative.StartsWith(RaceLayout.PositionFolder, StringComparison.Ordinal)
        || relative.StartsWith(RaceLayout.WindFolder, StringComparison.Ordinal);

    /// <summary>
    /// Null means there is nothing to serve: the path is not governed, its name is malformed, its
    /// file is missing or its time has not come.
    /// </summary>
    public SiteContent? Resolve(string relative, string publicUrl, string recordedPublicUrl)
    {
        long now = RaceNow;
        if (relative == RaceLayout.FilesIndex) return FilesIndexAt(now);
        // The URL is part of the key because the text contains it; now is not, because the
        // configuration does not change as the race goes on.
        if (relative == RaceLayout.ConfigFolder + RaceLayout.ConfigFile) return Publish(relative + "|" + publicUrl, () => Config(publicUrl, recordedPublicUrl));
        if (relative == RaceLayout.ConfigFolder + RaceLayout.MediaListFile) return Medias(now, publicUrl, recordedPublicUrl);
        if (relative.StartsWith(RaceLayout.PositionFolder, StringComparison.Ordinal)) return Position(relative[RaceLayout.PositionFolder.Length..], now);
        if (relative.StartsWith(RaceLayout.WindFolder, StringComparison.Ordinal)) return Wind(relative[RaceLayout.WindFolder.Length..], now);
        return null;
    }

    private SiteContent FilesIndexAt(long now)
    {
        var index = new FilesIndex { file_config = _index.file_config };
        // Collects the newest race time among the listed entries, which becomes the modification
        // date. It starts a day before the first block, so an index with no entries has a date
        // too.
        long latest = _blocksByDay.First().Value[0] - 86400;
        foreach (var (day, blocks) in _blocksByDay)
        {
            long? cut = LastBlockAtOrBefore(blocks, now);
            // Days are in order, so once one has no block yet, the later ones have none either.
            if (cut is not { } c) break;
            // A finished day is listed under its plain name, the day under way under the name of
            // its latest block. With blocks at 04:00 and 08:00, a now of 05:00 lists the 04:00
            // partial, and from 08:00 on the full file.
            index.files_data.Add(c == blocks[^1] ? RaceFiles.PositionFile(day.AddDays(_shiftDays)) : PartialName(day, c));
            latest = System.Math.Max(latest, c);
        }
        foreach (string name in _index.files_wind)
        {
            long publishes = RaceFiles.DayStart(WindDay(name)) - WindLead;
            // Stops at the first forecast not yet out, which relies on the index listing wind
            // files in day order. The file for 10 January is listed from the start of 8 January.
            if (publishes > now) break;
            index.files_wind.Add(RaceFiles.WindFile(WindDay(name).AddDays(_shiftDays)));
            latest = System.Math.Max(latest, publishes);
        }
        foreach (var arrival in _index.status)
        {
            long time = Json.ParseIso(arrival.time_status);
            // Skips instead of stopping, so arrivals may stand in any order.
            if (time > now) continue;
            index.status.Add(new ArrivalStatus { actor_id = arrival.actor_id, status = arrival.status, time_status = Json.Iso(time + _shift) });
            latest = System.Math.Max(latest, time);
        }
        return SiteContent.FromBytes(Json.Serialize(index), ContentTypes.Json, DateTimeOffset.FromUnixTimeSeconds(latest + _shift));
    }

    private SiteContent? Position(string name, long now)
    {
        var match = PositionName().Match(name);
        if (!match.Success || TryParseDay(match.Groups[1].Value) is not { } served) return null;
        // Names carry served dates, while the blocks and the files on disk use race dates.
        var day = served.AddDays(-_shiftDays);
        if (!_blocksByDay.TryGetValue(day, out var blocks)) return null;
        long cut;
        if (match.Groups[2].Success)
        {
            if (!TimeOnly.TryParseExact(match.Groups[2].Value, "HHmm", CultureInfo.InvariantCulture, DateTimeStyles.None, out var upTo)) return null;
            cut = RaceFiles.DayStart(day) + (long)upTo.ToTimeSpan().TotalSeconds;
            // A partial name must end on a real block of that day. The last block is refused
            // because the full name covers it.
            if (Array.IndexOf(blocks, cut) < 0 || cut == blocks[^1]) return null;
        }
        else
        {
            cut = blocks[^1];
        }
        // Checked before the cache, so a guessed future name gives null. Earlier partials of a day
        // remain available after the index has moved on.
        if (cut > now) return null;
        // The name fixes both day and cut, so the result can be kept.
        return Publish(name, () => Read(RaceLayout.PositionFolder + RaceFiles.PositionFile(day)) is { } bytes
            ? SiteContent.FromBytes(TimeShift.Positions(bytes, _shift, cut), ContentTypes.Binary, DateTimeOffset.FromUnixTimeSeconds(cut + _shift))
            : null);
    }

    private SiteContent? Wind(string name, long now)
    {
        var match = WindName().Match(name);
        if (!match.Success || TryParseDay(match.Groups[1].Value) is not { } served) return null;
        var day = served.AddDays(-_shiftDays);
        string original = RaceFiles.WindFile(day);
        long publishes = RaceFiles.DayStart(day) - WindLead;
        // Applies the same lead as the index, so a forecast can be fetched from the moment it is
        // listed.
        if (!_index.files_wind.Contains(original) || publishes > now) return null;
        return Publish(name, () => Read(RaceLayout.WindFolder + original) is { } bytes
            ? SiteContent.FromBytes(TimeShift.Wind(bytes, _shift), ContentTypes.Binary, DateTimeOffset.FromUnixTimeSeconds(publishes + _shift))
            : null);
    }

    /// <summary>Made once and kept; nothing is kept when the file behind it cannot be read.</summary>
    private SiteContent? Publish(string key, Func<SiteContent?> make) =>
        _published.TryGetValue(key, out var published) ? published : make() is { } made ? _published.GetOrAdd(key, made) : null;

    private SiteContent? Config(string publicUrl, string recordedPublicUrl)
    {
        // The public URL is replaced in the raw text before parsing, so it changes in whichever
        // field it occurs.
        if (ReadRewritten(RaceLayout.ConfigFolder + RaceLayout.ConfigFile, publicUrl, recordedPublicUrl) is not { } text) return null;
        var config = Json.Deserialize<RaceConfig>(text);
        config.race.available_time = Shifted(config.race.available_time);
        config.race.start_time = Shifted(config.race.start_time);
        config.race.end_time = Shifted(config.race.end_time);
        foreach (var ghost in config.ghosts)
            ghost.points = string.Join(' ', ghost.points.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ShiftGhostPoint));
        return SiteContent.FromBytes(Json.Serialize(config), ContentTypes.Json, DateTimeOffset.FromUnixTimeSeconds(Json.ParseIso(config.race.available_time)));
    }

    private SiteContent? Medias(long now, string publicUrl, string recordedPublicUrl)
    {
        if (ReadRewritten(RaceLayout.ConfigFolder + RaceLayout.MediaListFile, publicUrl, recordedPublicUrl) is not { } text) return null;
        var medias = Json.Deserialize<MediaList>(text);
        long latest = 0;
        foreach (var skipper in medias.skippers)
        {
            // Media times are in minutes, hence the factor 60. The filter and latest need race
            // time, so both must come before ts is shifted.
            skipper.medias = skipper.medias.Where(m => m.ts * 60 <= now).ToList();
            foreach (var media in skipper.medias)
            {
                latest = System.Math.Max(latest, media.ts * 60);
                // Exact, because the shift is whole days: one day adds 1440 minutes.
                media.ts += _shift / 60;
            }
        }
        return SiteContent.FromBytes(Json.Serialize(medias), ContentTypes.Json, DateTimeOffset.FromUnixTimeSeconds(System.Math.Max(latest, 0) + _shift));
    }

    private byte[]? ReadRewritten(string relative, string publicUrl, string recordedPublicUrl) =>
        RaceFolder.FileInside(_root, relative) is { } real
            ? Encoding.UTF8.GetBytes(File.ReadAllText(real, Encoding.UTF8).Replace(recordedPublicUrl, publicUrl, StringComparison.Ordinal))
            : null;

    /// <summary>A file of the race folder, or null when it is missing or its real path leaves the folder.</summary>
    private byte[]? Read(string relative) => RaceFolder.FileInside(_root, relative) is { } real ? File.ReadAllBytes(real) : null;

    /// <summary>
    /// Moves the first of three comma-separated fields: with a shift of 86400, "100,5,6" becomes
    /// "86500,5,6". An entry of another form is passed on unchanged.
    /// </summary>
    private string ShiftGhostPoint(string entry)
    {
        var parts = entry.Split(',');
        return parts.Length == 3 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long t)
            ? (t + _shift).ToString(CultureInfo.InvariantCulture) + "," + parts[1] + "," + parts[2]
            : entry;
    }

    private string Shifted(string iso) => Json.Iso(Json.ParseIso(iso) + _shift);

    /// <summary>
    /// Takes the time of day from the original date, which a whole-day shift leaves alone: a cut
    /// 14400 s into the day gives 04:00.
    /// </summary>
    private string PartialName(DateOnly originalDay, long cut) =>
        RaceFiles.PartialPositionFile(originalDay.AddDays(_shiftDays), TimeOnly.FromTimeSpan(TimeSpan.FromSeconds(cut - RaceFiles.DayStart(originalDay))));

    private static long? LastBlockAtOrBefore(long[] blocks, long now)
    {
        long? last = null;
        // Keeps the last match, which is the latest block only because the array ascends. Null
        // means the day has no block yet.
        foreach (long b in blocks) if (b <= now) last = b;
        return last;
    }

    /// <summary>The day of a wind file of the generated race (whose names are well formed).</summary>
    private static DateOnly WindDay(string name) => TryParseDay(WindName().Match(name).Groups[1].Value)!.Value;

    private static DateOnly? TryParseDay(string text) =>
        DateOnly.TryParseExact(text, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;

    /// <summary>
    /// The second group, the HHmm of a partial file, is optional. Digits that form no real date or
    /// time pass here and are refused by the parsing in Position.
    /// </summary>
    [GeneratedRegex(@"^pos_(\d{8})(?:_(\d{4}))?\.bin$")]
    private static partial Regex PositionName();

    [GeneratedRegex(@"^wind_(\d{8})_00\.bin$")]
    private static partial Regex WindName();
}

internal static class ContentTypes
{
    public const string Json = "application/json; charset=utf-8";
    public const string Binary = "application/octet-stream";
}
