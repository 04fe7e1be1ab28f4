using System.Diagnostics;

namespace Orivane.Engine;

/// <summary>Owns the backend and runs the frame loop. One host exists at a time.</summary>
public sealed class EngineHost : IDisposable
{
    private readonly InputState _input = new();

    public EngineHost(IBackend backend)
    {
        Current?.Dispose();
        Backend = backend;
        Current = this;
        FrameLoop.Reset();
        Routines.Reset();
        Timers.Reset();
        Input.Reset();
        Assets.Reset();
        SceneManager.Reset();
        ScreenDrawables.Reset();
        Camera.Reset();
        MeshRenderer.Reset();
        Light.Reset();
        SphereCollider.Reset();
        Shader.Reset();
        GameTime.Reset(backend.utcNow);
    }

    public static EngineHost? Current { get; private set; }

    public IBackend Backend { get; }

    /// <summary>Runs after input is read and before any component updates (interface pointer routing).</summary>
    internal static event Action? inputRead;

    public static EngineHost CreateHeadless(int width = 1600, int height = 900, DateTime? startUtc = null) =>
        new(new HeadlessBackend(width, height, startUtc: startUtc));

    public HeadlessBackend Headless => Backend as HeadlessBackend
        ?? throw new InvalidOperationException("This host does not run on the headless backend.");

    /// <summary>
    /// One frame, in this order:
    /// input → Start of newly enabled components → fixed steps → Update → routines → timers → LateUpdate
    /// → scene loads → render (enabled cameras by depth, then the screen drawables by draw order) → end-of-frame
    /// routines → destruction of objects destroyed this frame → present.
    /// Routines and timers run after Update so that what Update starts is seen the same frame; scene loads wait
    /// until every update has run so that no component runs half in an unloaded scene; destruction is deferred
    /// to the end so that objects destroyed mid-frame stay valid for the rest of it.
    /// </summary>
    public void Tick()
    {
        var start = Stopwatch.GetTimestamp();
        FrameProfile.BeginFrame();
        var realDelta = Backend.BeginFrame(_input);
        Input.Apply(_input);
        GameTime.Advance(realDelta, Backend.utcNow);
        inputRead?.Invoke();
        var input = Stopwatch.GetTimestamp();

        FrameLoop.RunStarts();
        RunFixedSteps();
        FrameLoop.RunUpdates();
        Routines.ResumeFrameRoutines();
        Timers.RunDue();
        FrameLoop.RunLateUpdates();
        SceneManager.Step();
        var updates = Stopwatch.GetTimestamp();

        FrameProfile.BeginRender();
        Backend.Render();
        var render = Stopwatch.GetTimestamp();
        Routines.ResumeEndOfFrameRoutines();
        FrameLoop.FlushDestroyed();
        Backend.EndFrame();
        GameTime.EndFrame();
        FrameProfile.EndFrame(start, input, updates, render, Stopwatch.GetTimestamp());
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Tick();
    }

    /// <summary>Steps until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Tick();
        }
        return condition();
    }

    public void Dispose()
    {
        if (!ReferenceEquals(Current, this)) return;
        foreach (var scene in SceneManager.loadedScenes.ToArray())
            foreach (var root in scene.roots.ToArray())
                SceneObject.Destroy(root);
        FrameLoop.FlushDestroyed();
        Backend.Dispose();
        inputRead = null;
        Current = null;
    }

    private float _fixedAccumulator;

    private void RunFixedSteps()
    {
        _fixedAccumulator += GameTime.deltaTime;
        var step = GameTime.fixedDeltaTime;
        // At most a few steps per frame so a slow frame cannot snowball.
        var steps = 0;
        GameTime.inFixedTimeStep = true;
        while (_fixedAccumulator >= step && steps < 8)
        {
            FrameLoop.RunFixedUpdates();
            _fixedAccumulator -= step;
            steps++;
        }
        if (steps == 8) _fixedAccumulator = 0;
        GameTime.inFixedTimeStep = false;
    }
}
