using System.Diagnostics;

namespace Orivane.Engine;

/// <summary>
/// Where the last frame's time went: the phases of <see cref="EngineHost.Tick"/>, and every camera the backend
/// drew with its draw calls and triangles. Read between frames; recording allocates nothing.
/// </summary>
public static class FrameProfile
{
    public enum Phase
    {
        Input,
        Updates,
        /// <summary>The cameras drawn by the frame's render (a camera drawn during the updates counts there).</summary>
        Cameras,
        /// <summary>The screen drawables, the rest of the render.</summary>
        Interface,
        /// <summary>End-of-frame routines, destruction and handing the frame to the display (software GL draws here).</summary>
        Present,
        /// <summary>Waiting for the next frame of the 60 Hz cap.</summary>
        Pacing,
    }

    public const int PhaseCount = (int)Phase.Pacing + 1;

    public readonly record struct CameraFigures(string name, double milliseconds, int drawCalls, long triangles);

    private static readonly double[] Phases = new double[PhaseCount];
    private static CameraFigures[] _cameras = new CameraFigures[8];
    private static long _renderCameraTicks;
    private static long _pacingTicks;
    private static bool _inRender;

    public static int cameraCount { get; private set; }

    public static double Milliseconds(Phase phase) => Phases[(int)phase];

    public static CameraFigures Camera(int index) => _cameras[index];

    /// <summary>A backend drew a camera that it started drawing at <paramref name="startTimestamp"/>.</summary>
    public static void AddCamera(string name, long startTimestamp, int drawCalls, long triangles)
    {
        var ticks = Stopwatch.GetTimestamp() - startTimestamp;
        if (_inRender) _renderCameraTicks += ticks;
        if (cameraCount == _cameras.Length) Array.Resize(ref _cameras, _cameras.Length * 2);
        _cameras[cameraCount++] = new CameraFigures(name, ToMilliseconds(ticks), drawCalls, triangles);
    }

    /// <summary>A backend waited for the frame cap from <paramref name="startTimestamp"/> until now.</summary>
    public static void AddPacing(long startTimestamp) => _pacingTicks += Stopwatch.GetTimestamp() - startTimestamp;

    internal static void BeginFrame()
    {
        cameraCount = 0;
        _renderCameraTicks = 0;
        _pacingTicks = 0;
    }

    internal static void BeginRender() => _inRender = true;

    /// <summary>The frame's phase boundaries: its start, input read, updates done, render done, presented.</summary>
    internal static void EndFrame(long start, long input, long updates, long render, long presented)
    {
        _inRender = false;
        Phases[(int)Phase.Input] = ToMilliseconds(input - start);
        Phases[(int)Phase.Updates] = ToMilliseconds(updates - input);
        Phases[(int)Phase.Cameras] = ToMilliseconds(_renderCameraTicks);
        Phases[(int)Phase.Interface] = ToMilliseconds(render - updates - _renderCameraTicks);
        Phases[(int)Phase.Present] = ToMilliseconds(presented - render - _pacingTicks);
        Phases[(int)Phase.Pacing] = ToMilliseconds(_pacingTicks);
    }

    private static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
