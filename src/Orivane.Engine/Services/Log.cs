namespace Orivane.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogMessage(LogLevel Level, string Text);

/// <summary>
/// The engine's and the viewer's log: one line per message on stderr with a level prefix.
/// Tests open a <see cref="LogCapture"/> to collect what was logged while it is open.
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    private static readonly List<LogCapture> _captures = [];

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Collects every message logged until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (_gate)
            _captures.Add(capture);
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (_gate)
            _captures.Remove(capture);
    }

    private static void Write(LogLevel level, string message)
    {
        string prefix = level switch
        {
            LogLevel.Info => "[INFO] ",
            LogLevel.Warning => "[WARN] ",
            _ => "[ERROR] ",
        };
        lock (_gate)
        {
            Console.Error.WriteLine(prefix + message);
            foreach (var capture in _captures)
                capture.Add(new LogMessage(level, message));
        }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogMessage> _messages = [];

    internal LogCapture()
    {
    }

    public IReadOnlyList<LogMessage> Messages => _messages;

    internal void Add(LogMessage message) => _messages.Add(message);

    public void Dispose() => Log.EndCapture(this);
}
