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
    public const string Usage = """
        Usage: Orivane [options]
          --server URL          data base URL of a tracking server (http or https)
          --index URL           files-index base URL (http or https)
          --team NAME           team to show
          --lang fr|en          interface language
          --live                follow the race live
          --size WxH            window size in pixels (default 1280x720)
          --fullscreen          start full screen
          --screenshot FILE     save a PNG of the window, then quit; with
            --after SECONDS     after this much time (default 1), or
            --frames N          after N frames
          --report-frames N     print frame-time statistics of N frames and where their time went, then quit
          --report-frames-from start|loaded  count them from the first frame (default) or once the race is loaded
          --time UTC            show day and night at this moment (such as 2016-12-21T12:00Z)
          --demo-lines VIEW     a scripted scene of the map lines: chart, globe or ruler
          --demo-wind VIEW      a scripted scene of the wind and decorations: atlantic, southern,
                                southern+24h, globe, capehorn or world
          --view 2d|3d          start on the chart or the globe
          --center LAT,LON      start centred on this point, in decimal degrees
          --zoom P              start at this zoom, 0 (closest) to 1 (widest)
          --look vector|satellite  keep the map in this look
          --help                this text
        """;

    /// <summary>Data base URL of an outside tracking server, ending with "/"; none: the embedded race.</summary>
    public string? server { get; init; }
    /// <summary>Files-index base URL, ending with "/"; none: the data base URL.</summary>
    public string? index { get; init; }
    public string? team { get; init; }
    public string? lang { get; init; }
    public bool live { get; init; }
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public bool fullscreen { get; init; }
    public string? screenshot { get; init; }
    public float? after { get; init; }
    public int? frames { get; init; }
    public int? reportFrames { get; init; }
    /// <summary>The frames reported are counted once the race is loaded, not from the start.</summary>
    public bool reportFromLoaded { get; init; }
    /// <summary>The moment the day/night display shows, switched on, instead of the clock's; for captures.</summary>
    public DateTime? time { get; init; }
    public string? demoLines { get; init; }
    public string? demoWind { get; init; }
    public bool help { get; init; }
    public bool? globe { get; init; }
    public LatLong? center { get; init; }
    public float? zoom { get; init; }
    public string? look { get; init; }

    /// <summary>What the scenes are built with.</summary>
    public SceneOptions ForScenes() => new()
    {
        dataBaseUrl = server ?? "",
        indexBaseUrl = index ?? "",
        team = team ?? "",
        language = lang,
        globe = globe,
        center = center,
        zoom = zoom,
        look = look,
        time = time,
    };

    /// <summary>The options of <paramref name="args"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new AppOptions();
        string? problem = null;
        for (var i = 0; i < args.Count && problem is null; i++)
        {
            var name = args[i];
            string Value()
            {
                if (i + 1 < args.Count) return args[++i];
                problem = $"{name} needs a value.";
                return "";
            }
            switch (name)
            {
                case "--server": options = options with { server = WebAddress(name, Value(), ref problem) }; break;
                case "--index": options = options with { index = WebAddress(name, Value(), ref problem) }; break;
                case "--team": options = options with { team = Value() }; break;
                case "--lang":
                    var lang = Value();
                    if (lang is "fr" or "en") options = options with { lang = lang };
                    else problem ??= $"--lang is fr or en, not \"{lang}\".";
                    break;
                case "--live": options = options with { live = true }; break;
                case "--fullscreen": options = options with { fullscreen = true }; break;
                case "--size":
                    var size = Value().Split('x', 'X');
                    if (size.Length == 2 && PositiveInt(size[0], 16384) is { } w && PositiveInt(size[1], 16384) is { } h)
                        options = options with { width = w, height = h };
                    else problem ??= "--size is WIDTHxHEIGHT in pixels, such as 1600x900.";
                    break;
                case "--screenshot":
                    var file = Value();
                    if (file.Length > 0) options = options with { screenshot = file };
                    else problem ??= "--screenshot needs a file name.";
                    break;
                case "--after":
                    var text = Value();
                    if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 && float.IsFinite(seconds))
                        options = options with { after = seconds };
                    else problem ??= $"--after takes seconds, not \"{text}\".";
                    break;
                case "--frames": options = options with { frames = Count(name, Value(), ref problem) }; break;
                case "--report-frames": options = options with { reportFrames = Count(name, Value(), ref problem) }; break;
                case "--report-frames-from":
                    var from = Value();
                    if (from is "start" or "loaded") options = options with { reportFromLoaded = from == "loaded" };
                    else problem ??= $"--report-frames-from is start or loaded, not \"{from}\".";
                    break;
                case "--time":
                    var moment = Value();
                    if (DateTime.TryParse(moment, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
                        options = options with { time = utc };
                    else problem ??= $"--time takes a UTC date and time such as 2016-12-21T12:00Z, not \"{moment}\".";
                    break;
                case "--demo-lines":
                    var lineView = Value();
                    if (LinesDemoScene.Views.Contains(lineView)) options = options with { demoLines = lineView };
                    else problem ??= $"--demo-lines is {string.Join(", ", LinesDemoScene.Views)}, not \"{lineView}\".";
                    break;
                case "--demo-wind":
                    var windView = Value();
                    if (WindDemoScene.Views.Contains(windView)) options = options with { demoWind = windView };
                    else problem ??= $"--demo-wind is {string.Join(", ", WindDemoScene.Views)}, not \"{windView}\".";
                    break;
                case "--view":
                    var view = Value();
                    if (view is "2d" or "3d") options = options with { globe = view == "3d" };
                    else problem ??= $"--view is 2d or 3d, not \"{view}\".";
                    break;
                case "--center":
                    var point = Value().Split(',');
                    if (point.Length == 2 && Number(point[0]) is { } lat and >= -90 and <= 90 && Number(point[1]) is { } lon and >= -180 and <= 180)
                        options = options with { center = new LatLong(lat, lon) };
                    else problem ??= "--center is LATITUDE,LONGITUDE in decimal degrees, such as 38.7,-9.4.";
                    break;
                case "--zoom":
                    var zoomText = Value();
                    if (Number(zoomText) is { } zoom and >= 0 and <= 1) options = options with { zoom = zoom };
                    else problem ??= $"--zoom is between 0 and 1, not \"{zoomText}\".";
                    break;
                case "--look":
                    var look = Value();
                    if (look is "vector" or "satellite") options = options with { look = look };
                    else problem ??= $"--look is vector or satellite, not \"{look}\".";
                    break;
                case "--help" or "-h": options = options with { help = true }; break;
                default: problem = $"Unknown option \"{name}\"."; break;
            }
        }
        if (problem is null && options.screenshot is null && (options.after is not null || options.frames is not null))
            problem = "--after and --frames go with --screenshot.";
        if (problem is null && options.after is not null && options.frames is not null)
            problem = "Give --after or --frames, not both.";
        error = problem;
        return problem is null ? options : null;
    }

    private static string? WebAddress(string option, string text, ref string? error)
    {
        if (DataSettings.TryBaseUrl(text, out var baseUrl, out var reason)) return baseUrl;
        error ??= $"{option} {text}: {reason}.";
        return null;
    }

    private static int? Count(string option, string text, ref string? error)
    {
        if (PositiveInt(text, 10_000_000) is { } n) return n;
        error ??= $"{option} takes a number of frames, not \"{text}\".";
        return null;
    }

    private static float? Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) ? value : null;

    private static int? PositiveInt(string text, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= max ? n : null;
}
