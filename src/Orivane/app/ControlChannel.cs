using Orivane.Engine;
using Orivane.Shell.Startup;

namespace Orivane.App;

/// <summary>
/// Entry points read from standard input, one a line, each answered on standard output. The console is read on
/// a pool thread, since its reads block; the lines are run in the frame loop, at most one a frame.
/// </summary>
public sealed class ControlChannel(TextReader input, TextWriter output)
{
    private Task<string?>? _read;
    private bool _ended;

    /// <summary>Runs the line that has arrived, if any, and asks for the next one.</summary>
    public void Poll()
    {
        if (_ended)
            return;
        _read ??= Task.Run(input.ReadLine);
        if (!_read.IsCompleted)
            return;
        var finished = _read;
        _read = null;
        if (finished.IsFaulted || finished.ResultOfFinished() is not { } line)
        {
            _ended = true;
            return;
        }
        if (line.Trim().Length == 0)
            return;
        output.WriteLine(EntryPoints.Execute(line));
        output.Flush();
    }
}
