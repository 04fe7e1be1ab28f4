/*
 * Schedule appends entries to one shared list, and RunDue walks it by index and invokes those
 * whose time has come. Cancelling only flags an entry, and RunDue removes flagged ones after its
 * walk, so an action may schedule or cancel timers meanwhile.
 */
namespace Orivane.Engine;

/// <summary>Delayed and repeating calls, in scaled time, run once per frame after the routines.</summary>
internal static class Timers
{
    private sealed class Entry
    {
        public required Component owner;
        public required Action action;
        public float dueAt;
        /// <summary>
        /// Zero or less means a single call.
        /// </summary>
        public float period;
        public bool cancelled;
    }

    private static readonly List<Entry> Entries = [];

    public static void Reset() => Entries.Clear();

    public static void Schedule(Component owner, Action action, float delay, float period)
    {
        Entries.Add(new Entry { owner = owner, action = action, dueAt = GameTime.time + System.Math.Max(0f, delay), period = period });
    }

    public static void Cancel(Component owner, Action action)
    {
        foreach (var e in Entries)
            if (ReferenceEquals(e.owner, owner) && e.action == action) e.cancelled = true;
    }

    public static void CancelAll(Component owner)
    {
        foreach (var e in Entries)
            if (ReferenceEquals(e.owner, owner)) e.cancelled = true;
    }

    /// <summary>
    /// A null action matches any live entry of the owner.
    /// </summary>
    public static bool IsScheduled(Component owner, Action? action)
    {
        foreach (var e in Entries)
            if (!e.cancelled && ReferenceEquals(e.owner, owner) && (action is null || e.action == action)) return true;
        return false;
    }

    public static void RunDue()
    {
        var now = GameTime.time;
        // Entries added by an action during the walk wait for the next run.
        var count = Entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = Entries[i];
            if (e.cancelled || now < e.dueAt) continue;
            if (!e.owner.IsAlive) { e.cancelled = true; continue; }
            // Calls on an inactive object are skipped, as their owner does not run; the schedule goes on.
            var run = e.owner.sceneObject.activeInHierarchy;
            if (e.period > 0)
            {
                // One call per frame at most, even after a long frame.
                e.dueAt += e.period * MathF.Max(1f, MathF.Ceiling((now - e.dueAt) / e.period));
                // A lateness of whole periods lands exactly on now: due 1, period 0.5, now 2 gives
                // 2, so this moves it to 2.5.
                if (e.dueAt <= now) e.dueAt = now + e.period;
            }
            else
            {
                // Flagged before the call, so the action can schedule itself again; a single call
                // due while its object is inactive is used up unrun.
                e.cancelled = true;
            }
            if (run) FrameLoop.Guard(e.owner, "timer", _ => e.action());
        }
        Entries.RemoveAll(static e => e.cancelled);
    }
}
