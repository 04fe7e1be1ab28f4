/*
 * Routes raylib's trace messages into the engine's log: Attach registers Write, which native code
 * then calls. RaylibBackend attaches it before opening the window, so messages about the opening
 * are caught too.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orivane.Platform.Raylib;

using Orivane.Engine;
using Raylib = Raylib_cs.Raylib;

/// <summary>Sends raylib's own messages (warnings and errors only) to the engine's log on standard error.</summary>
internal static unsafe class RaylibLog
{
    public static void Attach()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    /// <summary>
    /// Called from native code only, so no exception may leave it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        var message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
        if (level >= (int)TraceLogLevel.Error) Log.Error(message);
        else if (level == (int)TraceLogLevel.Warning) Log.Warning(message);
        else Log.Info(message);
    }
}
