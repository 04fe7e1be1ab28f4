/*
 * Turns command-line arguments into an immutable record and passes the part that concerns the
 * scenes on as SceneOptions. Parse reads the arguments from left to right, checks each value as it
 * is read and copies the record with the new value, so a repeated option takes its last value. The
 * first problem ends the reading and is returned as the error in place of the options. Rules that
 * involve several options are checked after the loop, when their order no longer matters.
 * ForScenes then maps the result, turning missing addresses and a missing team into empty strings.
 */
using System.Globalization;
using Orivane.Data;
using Orivane.Geo;
using Orivane.Scenes;

namespace Orivane.App;

/// <summary>
/// The command line. Without options the viewer opens a window on the embedded race; the capture options take a
/// screenshot or time frames and quit, for scripts and CI.
/// </summary>
public sealed record AppOptions
{
    /// <summary>
    /// Written by hand and not derived from Parse, so an option added or changed there must be
    /// changed here too.
    /// </summary>
    public const string Usage = """
        Usage: Orivane [options]
          --server URL          data base URL of a tracking server (http or https)
          --index URL           files-index base URL (http or https)
          --media URL           media server of the sound and livery packages (http or https)
          --team NAME           team to show
          --lang fr|en          interface language
          --live                follow the race live
          --size WxH            window size in pixels (default: as last closed, else 1280x720)
          --mobile-web 1        lay the interface out as for a phone's web browser
          --fullscreen          start full screen
          --screenshot FILE     save a PNG of the window, then quit; with
            --after SECONDS     after this much time (default 1), or
            --frames N          after N frames; both count from the end of loading
                                (the race data and the wind shown are in)
          --report-frames N     print frame-time statistics of N frames and where their time went, then quit
          --report-frames-from start|loaded  count them from the first frame (default) or from the end of loading
          --time UTC            show day and night at this moment
          --demo-lines VIEW     a scripted scene of the map lines: chart, globe or ruler
          --demo-wind VIEW      a scripted scene of the wind and decorations: atlantic, southern,
                                southern+24h, globe, capehorn or world
          --view 2d|3d          start on the chart or the globe
          --center LAT,LON      start centred on this point, in decimal degrees
          --zoom P              start at this zoom, 0 (closest) to 1 (widest)
          --look vector|satellite  keep the map in this look
          --layers LIST         the layers shown, of wind, labels, route and daynight, comma-separated
                                (default labels,route,daynight)
          --scene player|immersive  open this scene; immersive: the map loads the race, then
                                shows the selected boat's immersive view
          --at UTC              the race clock's moment (such as 2016-11-20T12:00Z), paused once the
                                race is loaded; exports stop there
          --boat ID             once the race is loaded, this boat selected
          --control stdin       read entry points from standard input, one a line (such as
                                "SelectActor 7"), each answered "ok" or with an error
          --export-gpx FILE     write every boat's track as GPX up to the clock's moment, then quit
          --export-kml FILE     the same as KML
          --export-ranking FILE.csv  every ranking table up to the clock's moment, as CSV
                                (exports open no window; without --at they reach the newest data)
          --help                this text
        """;

    /// <summary>Data base URL of an outside tracking server, ending with "/"; none: the embedded race.</summary>
    public string? server { get; init; }
    /// <summary>Base URL of the media server; none: the embedded race serves it, an outside server has none (silent, own colours).</summary>
    public string? media { get; init; }
    /// <summary>Files-index base URL, ending with "/"; none: the data base URL.</summary>
    public string? index { get; init; }
    /// <summary>
    /// Null when not given; ForScenes passes it on as an empty string, while lang below stays null.
    /// </summary>
    public string? team { get; init; }
    public string? lang { get; init; }
    /// <summary>
    /// Not copied by ForScenes, so the code that starts the viewer has to read it from this record.
    /// </summary>
    public bool live { get; init; }
    /// <summary>
    /// The defaults also stand when --size is missing, so sizeGiven is what tells a requested
    /// 1280x720 from no request.
    /// </summary>
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    /// <summary>--size was given: it wins over the size the window was last closed at.</summary>
    public bool sizeGiven { get; init; }
    public bool mobileWeb { get; init; }
    public bool fullscreen { get; init; }
    /// <summary>
    /// Besides naming the file, a screenshot switches on steadyLook in ForScenes.
    /// </summary>
    public string? screenshot { get; init; }
    /// <summary>
    /// Null when not given. The default of one second is not filled in here, because Parse must
    /// know whether the option was present to check it against --screenshot and --frames.
    /// </summary>
    public float? after { get; init; }
    public int? frames { get; init; }
    /// <summary>
    /// From 1 to 10,000,000 when given, as Count allows.
    /// </summary>
    public int? reportFrames { get; init; }
    /// <summary>The frames reported are counted once the race is loaded, not from the start.</summary>
    public bool reportFromLoaded { get; init; }
    /// <summary>The moment the day/night display shows, switched on, instead of the clock's; for captures.</summary>
    public DateTime? time { get; init; }
    /// <summary>
    /// One of LinesDemoScene.Views when given; demoWind likewise comes from WindDemoScene.Views.
    /// </summary>
    public string? demoLines { get; init; }
    public string? demoWind { get; init; }
    /// <summary>The scene to show once started: "player" (the default) or "immersive".</summary>
    public string? scene { get; init; }
    /// <summary>The boat selected once the race is loaded.</summary>
    public int? boat { get; init; }
    /// <summary>Where entry points are read from: "stdin", or none.</summary>
    public string? control { get; init; }
    /// <summary>
    /// Parse does not stop at --help: later arguments are still read, and a mistake among them
    /// still gives an error.
    /// </summary>
    public bool help { get; init; }
    /// <summary>The moment the race clock stands at, paused once the race is loaded; exports stop there.</summary>
    public DateTime? at { get; init; }
    /// <summary>
    /// The three export names are independent, so one run may ask for several; a name is never
    /// empty once parsed.
    /// </summary>
    public string? exportGpx { get; init; }
    public string? exportKml { get; init; }
    public string? exportRanking { get; init; }

    /// <summary>Some export is asked for: the run opens no window.</summary>
    public bool exports => exportGpx is not null || exportKml is not null || exportRanking is not null;
    /// <summary>
    /// Three states: null leaves the choice to the scenes, true is the globe and false the chart.
    /// </summary>
    public bool? globe { get; init; }
    public LatLong? center { get; init; }
    /// <summary>
    /// From 0 to 1, both included, when given.
    /// </summary>
    public float? zoom { get; init; }
    public string? look { get; init; }
    /// <summary>The map layers shown at the start, of <see cref="SceneOptions.LayerNames"/>; none: each layer's default.</summary>
    public IReadOnlySet<string>? layers { get; init; }

    /// <summary>What the scenes are built with.</summary>
    public SceneOptions ForScenes() => new()
    {
        dataBaseUrl = server ?? "",
        indexBaseUrl = index ?? "",
        mediaBaseUrl = media ?? "",
        team = team ?? "",
        language = lang,
        globe = globe,
        center = center,
        zoom = zoom,
        look = look,
        time = time,
        at = at,
        layers = layers,
        boat = boat,
        openImmersive = scene == "immersive",
        mobileWeb = mobileWeb,
        steadyLook = screenshot is not null,
    };

    /// <summary>The options of <paramref name="args"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new AppOptions();
        // Holds the first problem found. Setting it ends the loop, and the checks use ??= so that
        // a later message does not replace an earlier one.
        string? problem = null;
        for (var i = 0; i < args.Count && problem is null; i++)
        {
            var name = args[i];
            // Takes the next argument as the current option's value and moves i past it, so the
            // loop does not read it as an option. Whatever stands there is taken, even with a
            // leading dash, which lets "--center -33.9,18.4" work. At the end of the arguments it
            // records the problem and returns an empty string, which the caller's own check may
            // refuse without replacing the message.
            string Value()
            {
                if (i + 1 < args.Count) return args[++i];
                problem = $"{name} needs a value.";
                return "";
            }
            switch (name)
            {
                // Value() runs before the helper is entered, so the helper already sees a "needs a
                // value" problem and keeps it. A failure stores null, but then Parse returns no
                // options at all.
                case "--server": options = options with { server = WebAddress(name, Value(), ref problem) }; break;
                case "--index": options = options with { index = WebAddress(name, Value(), ref problem) }; break;
                case "--media": options = options with { media = WebAddress(name, Value(), ref problem) }; break;
                case "--team": options = options with { team = Value() }; break;
                case "--lang":
                    var lang = Value();
                    // Compared exactly, so "FR" is refused.
                    if (lang is "fr" or "en") options = options with { lang = lang };
                    else problem ??= $"--lang is fr or en, not \"{lang}\".";
                    break;
                case "--live": options = options with { live = true }; break;
                case "--fullscreen": options = options with { fullscreen = true }; break;
                case "--mobile-web":
                    var mobile = Value();
                    // An explicit 0 is accepted and gives the same result as leaving the option
                    // out.
                    if (mobile is "0" or "1") options = options with { mobileWeb = mobile == "1" };
                    else problem ??= $"--mobile-web is 0 or 1, not \"{mobile}\".";
                    break;
                case "--size":
                    // "1600x900" splits into two parts. "1600" gives one and "1600x900x2" three,
                    // and both are refused, as is a side of 0 or above 16384.
                    var size = Value().Split('x', 'X');
                    if (size.Length == 2 && PositiveInt(size[0], 16384) is { } w && PositiveInt(size[1], 16384) is { } h)
                        options = options with { width = w, height = h, sizeGiven = true };
                    else problem ??= "--size is WIDTHxHEIGHT in pixels, such as 1600x900.";
                    break;
                case "--screenshot":
                    var file = Value();
                    if (file.Length > 0) options = options with { screenshot = file };
                    else problem ??= "--screenshot needs a file name.";
                    break;
                case "--after":
                    var text = Value();
                    // Zero is allowed. The comparison rejects NaN and negative numbers, and
                    // IsFinite rejects infinity, which the parser would accept. The invariant
                    // culture makes "1.5" mean the same on every machine.
                    if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 && float.IsFinite(seconds))
                        options = options with { after = seconds };
                    else problem ??= $"--after takes seconds, not \"{text}\".";
                    break;
                case "--frames": options = options with { frames = Count(name, Value(), ref problem) }; break;
                case "--report-frames": options = options with { reportFrames = Count(name, Value(), ref problem) }; break;
                case "--report-frames-from":
                    var from = Value();
                    // Stored as a flag, so "start" and no option at all mean the same.
                    if (from is "start" or "loaded") options = options with { reportFromLoaded = from == "loaded" };
                    else problem ??= $"--report-frames-from is start or loaded, not \"{from}\".";
                    break;
                case "--time": options = options with { time = Moment(name, Value(), ref problem) }; break;
                case "--at": options = options with { at = Moment(name, Value(), ref problem) }; break;
                case "--export-gpx": options = options with { exportGpx = FileName(name, Value(), ref problem) }; break;
                case "--export-kml": options = options with { exportKml = FileName(name, Value(), ref problem) }; break;
                case "--export-ranking": options = options with { exportRanking = FileName(name, Value(), ref problem) }; break;
                case "--demo-lines":
                    var lineView = Value();
                    // The allowed names and the error text come from the scene's own list, so a
                    // view added there is accepted here at once.
                    if (LinesDemoScene.Views.Contains(lineView)) options = options with { demoLines = lineView };
                    else problem ??= $"--demo-lines is {string.Join(", ", LinesDemoScene.Views)}, not \"{lineView}\".";
                    break;
                case "--demo-wind":
                    var windView = Value();
                    if (WindDemoScene.Views.Contains(windView)) options = options with { demoWind = windView };
                    else problem ??= $"--demo-wind is {string.Join(", ", WindDemoScene.Views)}, not \"{windView}\".";
                    break;
                case "--scene":
                    var sceneName = Value();
                    if (sceneName is "player" or "immersive") options = options with { scene = sceneName };
                    else problem ??= $"--scene is player or immersive, not \"{sceneName}\".";
                    break;
                case "--boat":
                    var boat = Value();
                    // NumberStyles.None takes digits alone: "7" and "0" pass, while "-7", "+7",
                    // "7.0" and a number too large for an int are refused.
                    if (int.TryParse(boat, NumberStyles.None, CultureInfo.InvariantCulture, out var boatId)) options = options with { boat = boatId };
                    else problem ??= $"--boat takes a boat's number, not \"{boat}\".";
                    break;
                case "--control":
                    var control = Value();
                    if (control == "stdin") options = options with { control = control };
                    else problem ??= $"--control is stdin, not \"{control}\".";
                    break;
                case "--view":
                    var view = Value();
                    // "2d" stores false, not null, so it counts as a choice made.
                    if (view is "2d" or "3d") options = options with { globe = view == "3d" };
                    else problem ??= $"--view is 2d or 3d, not \"{view}\".";
                    break;
                case "--center":
                    var point = Value().Split(',');
                    // Latitude first, limits included. "38.7,-9.4" gives 38.7 and -9.4; a decimal
                    // comma, as in "38,7,-9,4", makes four parts and is refused. Both numbers must
                    // parse and lie in range, or neither is stored.
                    if (point.Length == 2 && Number(point[0]) is { } lat and >= -90 and <= 90 && Number(point[1]) is { } lon and >= -180 and <= 180)
                        options = options with { center = new LatLong(lat, lon) };
                    else problem ??= "--center is LATITUDE,LONGITUDE in decimal degrees, such as 38.7,-9.4.";
                    break;
                case "--zoom":
                    var zoomText = Value();
                    // The pattern tests for a number and for its range at once: null from Number
                    // fails in the same way as 1.2.
                    if (Number(zoomText) is { } zoom and >= 0 and <= 1) options = options with { zoom = zoom };
                    else problem ??= $"--zoom is between 0 and 1, not \"{zoomText}\".";
                    break;
                case "--look":
                    var look = Value();
                    if (look is "vector" or "satellite") options = options with { look = look };
                    else problem ??= $"--look is vector or satellite, not \"{look}\".";
                    break;
                case "--layers":
                    // Blanks around names and empty parts are dropped, so "wind, ,labels" gives
                    // two names. An empty argument gives an empty set, which differs from null: it
                    // names no layer, where null keeps the defaults.
                    var layers = Value().Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                    // Finds the first name that is not a known layer; null means that they are all
                    // known. Repeated names merge in the set.
                    if (layers.FirstOrDefault(l => !SceneOptions.LayerNames.Contains(l)) is { } unknown)
                        problem ??= $"--layers takes {string.Join(", ", SceneOptions.LayerNames)}, not \"{unknown}\".";
                    else options = options with { layers = layers.ToHashSet() };
                    break;
                case "--help" or "-h": options = options with { help = true }; break;
                // Also reached by a bare word that no option took as its value.
                default: problem = $"Unknown option \"{name}\"."; break;
            }
        }
        // Checked after the loop because --screenshot may stand after --after or --frames. The
        // guard on problem lets the first message stand, here and in the two checks below.
        if (problem is null && options.screenshot is null && (options.after is not null || options.frames is not null))
            problem = "--after and --frames go with --screenshot.";
        // These options draw frames, while a run with exports opens no window.
        if (problem is null && options.exports && (options.screenshot is not null || options.reportFrames is not null || options.demoLines is not null || options.demoWind is not null))
            problem = "Exports open no window: give them without --screenshot, --report-frames or a demo scene.";
        // Reached with both options set only when --screenshot was given too, since the first
        // check has already caught the rest.
        if (problem is null && options.after is not null && options.frames is not null)
            problem = "Give --after or --frames, not both.";
        // Exactly one of the two results is null: the error on success, the options on failure.
        error = problem;
        return problem is null ? options : null;
    }

    /// <summary>
    /// Returns the base URL that TryBaseUrl hands back, not the text as typed. On failure its
    /// reason goes into the message, unless a problem is already recorded.
    /// </summary>
    private static string? WebAddress(string option, string text, ref string? error)
    {
        if (DataSettings.TryBaseUrl(text, out var baseUrl, out var reason)) return baseUrl;
        error ??= $"{option} {text}: {reason}.";
        return null;
    }

    /// <summary>
    /// Reads a moment as UTC whatever the machine's time zone. A text without an offset is taken as
    /// UTC, and one with an offset is converted: "2016-12-21T14:00+02:00" becomes 12:00 UTC.
    /// </summary>
    private static DateTime? Moment(string option, string text, ref string? error)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
            return utc;
        error ??= $"{option} takes a UTC date and time such as 2016-12-21T12:00Z, not \"{text}\".";
        return null;
    }

    /// <summary>
    /// Refuses just an empty name; whether the file can be written is not tested here.
    /// </summary>
    private static string? FileName(string option, string text, ref string? error)
    {
        if (text.Length > 0) return text;
        error ??= $"{option} needs a file name.";
        return null;
    }

    /// <summary>
    /// A frame count from 1 to 10,000,000, or null with the problem recorded.
    /// </summary>
    private static int? Count(string option, string text, ref string? error)
    {
        if (PositiveInt(text, 10_000_000) is { } n) return n;
        error ??= $"{option} takes a number of frames, not \"{text}\".";
        return null;
    }

    /// <summary>
    /// A finite number with a decimal point, or null. "NaN" and infinity give null; the range is
    /// left to the caller, as --center and --zoom have different limits.
    /// </summary>
    private static float? Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : null;

    /// <summary>
    /// A whole number from 1 to max, or null. Signs, blanks, separators and numbers too large for
    /// an int fail in TryParse, and 0 fails the lower limit: with max 16384, "16384" passes and
    /// "16385" does not.
    /// </summary>
    private static int? PositiveInt(string text, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= max ? n : null;
}
