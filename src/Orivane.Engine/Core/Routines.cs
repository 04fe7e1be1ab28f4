using System.Collections;

namespace Orivane.Engine;

/// <summary>Suspends a routine for a number of seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Suspends a routine for a number of seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Resumes the routine after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Suspends a routine until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>A running resumable routine. Yielding another enumerator runs it to its end before continuing.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal float resumeAt;
    internal bool resumeOnRealTime;
    internal bool atEndOfFrame;
    internal Routine? waitingFor;
    internal Func<bool>? waitingUntil;
    internal int yieldedOnFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    public Component owner { get; }

    public bool isDone { get; private set; }

    public void Stop()
    {
        if (isDone) return;
        isDone = true;
        stack.Clear();
    }

    /// <summary>Advances until the next yield; returns false when the routine has finished.</summary>
    internal bool Step()
    {
        while (stack.Count > 0 && !isDone)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                FrameLoop.ErrorHandler(owner, "routine", e);
                Stop();
                return false;
            }
            if (isDone) return false;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            yieldedOnFrame = GameTime.frameCount;
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    resumeAt = GameTime.time + w.seconds;
                    resumeOnRealTime = false;
                    return true;
                case WaitForSecondsRealtime w:
                    resumeAt = GameTime.unscaledTime + w.seconds;
                    resumeOnRealTime = true;
                    return true;
                case WaitForEndOfFrame:
                    atEndOfFrame = true;
                    return true;
                case WaitUntil w:
                    if (w.condition()) continue;
                    waitingUntil = w.condition;
                    return true;
                case Routine other:
                    if (other.isDone) continue;
                    waitingFor = other;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    // Anything else means "next frame", as null does.
                    return true;
            }
        }
        isDone = true;
        return false;
    }

    internal bool ReadyThisFrame()
    {
        // Never twice in the frame it yielded in, wherever it was started.
        if (yieldedOnFrame == GameTime.frameCount) return false;
        if (waitingFor is not null)
        {
            if (!waitingFor.isDone) return false;
            waitingFor = null;
        }
        if (waitingUntil is not null)
        {
            if (!waitingUntil()) return false;
            waitingUntil = null;
        }
        var now = resumeOnRealTime ? GameTime.unscaledTime : GameTime.time;
        return now >= resumeAt;
    }
}

/// <summary>The scheduler of routines; resumed once per frame after Update, and again after rendering.</summary>
internal static class Routines
{
    private static readonly List<Routine> Running = [];
    private static readonly List<Routine> EndOfFrame = [];

    public static void Reset()
    {
        Running.Clear();
        EndOfFrame.Clear();
    }

    public static Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsAlive || !owner.sceneObject.activeInHierarchy)
        {
            routine.Stop();
            return routine;
        }
        // Like a plain call up to the first yield.
        if (routine.Step()) Schedule(routine);
        return routine;
    }

    public static void StopAll(Component owner)
    {
        foreach (var r in Running)
            if (ReferenceEquals(r.owner, owner)) r.Stop();
        foreach (var r in EndOfFrame)
            if (ReferenceEquals(r.owner, owner)) r.Stop();
    }

    public static void ResumeFrameRoutines()
    {
        var count = Running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = Running[i];
            if (r.isDone || !r.ReadyThisFrame()) continue;
            r.resumeAt = 0;
            if (r.Step() && r.atEndOfFrame) EndOfFrame.Add(r);
        }
        Running.RemoveAll(static r => r.isDone || r.atEndOfFrame);
    }

    public static void ResumeEndOfFrameRoutines()
    {
        if (EndOfFrame.Count == 0) return;
        var batch = EndOfFrame.ToArray();
        EndOfFrame.Clear();
        foreach (var r in batch)
        {
            if (r.isDone) continue;
            r.atEndOfFrame = false;
            if (r.Step()) Schedule(r);
        }
    }

    public static int Count => Running.Count + EndOfFrame.Count;

    private static void Schedule(Routine r)
    {
        if (r.atEndOfFrame) EndOfFrame.Add(r);
        else Running.Add(r);
    }
}
