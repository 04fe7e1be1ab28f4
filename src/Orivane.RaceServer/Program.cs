/*
 * Command line entry point that either generates a race folder or serves one until it is told to
 * stop. Main turns the arguments after the command into a dictionary and hands it to Generate or
 * Serve, which read their values through Required and Int. These helpers report bad input by
 * throwing ArgumentException, which Main turns into a message, the usage text and exit code 2.
 * Exit code 0 means success, and 1 means the server could not listen.
 */
using System.Globalization;
using Orivane.RaceServer.Generation;
using Orivane.RaceServer.Serving;

namespace Orivane.RaceServer;

public static class Program
{
    private const string Usage = """
        usage:
          Orivane.RaceServer generate --out DIR [--seed S] [--boats N] [--days D] [--wind-resolution DEG] [--public-url URL]
          Orivane.RaceServer serve --dir DIR [--port P] [--live] [--live-day N]
        """;

    public static async Task<int> Main(string[] args)
    {
        try
        {
            if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }
            // The command itself is left out, so the parser sees only options and their values.
            var options = ParseOptions(args.AsSpan(1));
            switch (args[0])
            {
                case "generate":
                    return Generate(options);
                case "serve":
                    return await Serve(options);
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    private static int Generate(Dictionary<string, string?> options)
    {
        string dir = Required(options, "--out");
        // Missing options fall back to the defaults here, except Days, which stays null and is
        // left to the generator.
        var generatorOptions = new GeneratorOptions
        {
            Seed = Int(options, "--seed") ?? 2016,
            Boats = Int(options, "--boats") ?? 24,
            Days = Int(options, "--days"),
            WindResolution = options.TryGetValue("--wind-resolution", out var w) && w is not null ? double.Parse(w, CultureInfo.InvariantCulture) : 1,
            PublicUrl = options.GetValueOrDefault("--public-url") ?? "http://127.0.0.1:8080/",
        };
        var report = RaceGenerator.Generate(dir, generatorOptions);
        // Boats without an arrival time are left out. Times are in seconds, so an arrival 1209600
        // s after the start counts as 14.0 days.
        var arrivals = report.Race.Tracks.Where(t => t.ArrivalTime.HasValue).Select(t => (t.ArrivalTime!.Value - report.Race.StartTime) / 86400.0).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"generated {report.Files} files, {report.Bytes / 1e6:F1} MB in {report.Elapsed.TotalSeconds:F1} s into {dir}"));
        // Min and Max throw on an empty list, so this line is printed only when a boat has
        // finished.
        if (arrivals.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{report.Race.Tracks.Count} boats, {arrivals.Count} finished: first after {arrivals.Min():F1} days, last after {arrivals.Max():F1} days"));
        return 0;
    }

    private static async Task<int> Serve(Dictionary<string, string?> options)
    {
        string dir = Required(options, "--dir");
        int port = Int(options, "--port") ?? 8080;
        // Without --live the schedule is null and --live-day has no effect.
        LiveSchedule? live = options.ContainsKey("--live")
            ? LiveSchedule.Under(dir, SystemClock.Instance, Int(options, "--live-day") ?? LiveSchedule.DefaultDayOfRace)
            : null;
        RaceHttpServer server;
        try
        {
            server = await RaceHttpServer.StartAsync(dir, port, live);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"cannot listen on 127.0.0.1:{port}: {e.Message}");
            return 1;
        }
        // Declared before the signal registrations, so it is disposed after them: the handlers
        // stay in place while the method waits, then the server shuts down.
        await using var running = server;
        Console.WriteLine($"serving {dir} at {server.BaseUrl}{(live is null ? "" : " (live)")}; Ctrl+C stops");
        var stop = new TaskCompletionSource();
        // Cancel suppresses the default ending of the process, so Serve can return and dispose the
        // server. TrySetResult tolerates a second signal, where SetResult would throw.
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGINT, context => { context.Cancel = true; stop.TrySetResult(); });
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, context => { context.Cancel = true; stop.TrySetResult(); });
        await stop.Task;
        return 0;
    }

    private static Dictionary<string, string?> ParseOptions(ReadOnlySpan<string> args)
    {
        var options = new Dictionary<string, string?>();
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument {args[i]}");
            bool flag = args[i] == "--live";
            // Every option but --live takes the next argument as its value, whatever it looks
            // like, and ++i steps over it. A repeated option keeps its last value. Names are not
            // checked here, so an unknown one is stored and then ignored.
            options[args[i]] = flag ? null : i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        }
        return options;
    }

    private static string Required(Dictionary<string, string?> options, string name) =>
        options.GetValueOrDefault(name) ?? throw new ArgumentException($"{name} is required");

    /// <summary>
    /// Null means the option is absent, which lets callers supply a default with ??; text that is
    /// not a whole number throws instead.
    /// </summary>
    private static int? Int(Dictionary<string, string?> options, string name) =>
        options.TryGetValue(name, out var v) && v is not null
            ? int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : throw new ArgumentException($"{name} needs a whole number")
            : null;
}
