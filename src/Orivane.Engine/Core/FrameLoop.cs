/*
 * Drives components from wake-up to teardown, keeping its state in static lists and in flags on
 * the component. An added or activated component reaches OnBecameActive, which runs Awake once and
 * passes it to DeliverEnable; that registers it for the phases its type overrides, calls OnEnable
 * and queues Start. RunStarts sets started, without which Run skips the component. Destruction
 * takes two steps: QueueDestroy records a target and FlushDestroyed later takes it apart.
 * Lifecycle callbacks go through Guard, so an exception reaches ErrorHandler instead of ending the
 * pass.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orivane.Engine;

/// <summary>
/// The lifecycle bookkeeping of every component and the phases of one frame. The order of a frame is
/// stated once, in <see cref="EngineHost.Tick"/>.
/// </summary>
internal static class FrameLoop
{
    private static readonly PhaseList Updates = new();
    private static readonly PhaseList FixedUpdates = new();
    private static readonly PhaseList LateUpdates = new();
    private static readonly List<Component> StartQueue = [];
    private static readonly List<Component> AwakeQueue = [];
    private static readonly List<object> DestroyQueue = [];
    /// <summary>
    /// Depends on the type alone, so Reset leaves it filled and reflection is not repeated for
    /// further components of a type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Phases> OverriddenPhases = new();
    private static int _deferAwakeDepth;

    [Flags]
    private enum Phases { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    /// <summary>Errors thrown by components are logged and the frame goes on; tests can read the last ones.</summary>
    public static Action<Component, string, Exception> ErrorHandler { get; set; } = DefaultErrorHandler;

    /// <summary>
    /// Drops queued and registered components without calling OnDisable or OnDestroy; the flags on
    /// the components stay as they were.
    /// </summary>
    public static void Reset()
    {
        Updates.Clear();
        FixedUpdates.Clear();
        LateUpdates.Clear();
        StartQueue.Clear();
        AwakeQueue.Clear();
        DestroyQueue.Clear();
        _deferAwakeDepth = 0;
        ErrorHandler = DefaultErrorHandler;
    }

    /// <summary>While a scene is built, wake-ups wait until every object of the scene exists.</summary>
    public static void BeginDeferredAwake() => _deferAwakeDepth++;

    public static void EndDeferredAwake()
    {
        // Only the outermost End drains the queue: from depth 2 it drops to 1 and returns, from
        // depth 1 it drops to 0 and goes on.
        if (--_deferAwakeDepth > 0) return;
        // Awake may create objects and queue further wake-ups.
        for (var i = 0; i < AwakeQueue.Count; i++)
        {
            var c = AwakeQueue[i];
            c.awakeQueued = false;
            if (c.IsAlive && c.sceneObject.activeInHierarchy) OnBecameActive(c);
        }
        AwakeQueue.Clear();
    }

    public static void OnComponentAdded(Component c)
    {
        // Under an inactive object nothing runs yet; Awake waits until activation leads to
        // OnBecameActive.
        if (!c.sceneObject.activeInHierarchy) return;
        if (_deferAwakeDepth > 0)
        {
            if (!c.awakeQueued) { c.awakeQueued = true; AwakeQueue.Add(c); }
            return;
        }
        OnBecameActive(c);
    }

    public static void OnBecameActive(Component c)
    {
        if (c.isDestroyed) return;
        // An awoken component is not deferred, so reactivating it while a scene is built still
        // delivers OnEnable at once.
        if (_deferAwakeDepth > 0 && !c.awoken)
        {
            if (!c.awakeQueued) { c.awakeQueued = true; AwakeQueue.Add(c); }
            return;
        }
        if (!c.awoken)
        {
            // Set before the call, so an Awake that switches its own object off and on does not
            // run a second time.
            c.awoken = true;
            Guard(c, "Awake", static x => x.Awake());
            if (c.isDestroyed) return;
        }
        DeliverEnable(c);
    }

    /// <summary>
    /// Acts only after a delivered OnEnable, which keeps OnEnable and OnDisable paired. Unlike
    /// setting enabled to false, deactivation also stops the component's routines.
    /// </summary>
    public static void OnBecameInactive(Component c)
    {
        if (!c.enableDelivered) return;
        c.enableDelivered = false;
        Unregister(c);
        Routines.StopAll(c);
        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    public static void OnEnabledChanged(Component c)
    {
        // Before Awake or under an inactive object nothing is delivered; DeliverEnable reads
        // enabled when activation comes.
        if (!c.IsAlive || !c.awoken || !c.sceneObject.activeInHierarchy) return;
        if (c.enabled) DeliverEnable(c);
        else if (c.enableDelivered)
        {
            c.enableDelivered = false;
            Unregister(c);
            Guard(c, "OnDisable", static x => x.OnDisable());
        }
    }

    public static void QueueDestroy(object target) => DestroyQueue.Add(target);

    /// <summary>
    /// Gives a component the OnDisable it is still owed, then OnDestroy if Awake ran. A component
    /// destroyed on its own gets OnDisable here, whereas Destroy on an active object delivers it
    /// straight away.
    /// </summary>
    public static void FinishDestroy(Component c)
    {
        if (c.enableDelivered)
        {
            c.enableDelivered = false;
            Unregister(c);
            Guard(c, "OnDisable", static x => x.OnDisable());
        }
        Routines.StopAll(c);
        Timers.CancelAll(c);
        if (c.awoken) Guard(c, "OnDestroy", static x => x.OnDestroy());
        if (c.pendingStart) { StartQueue.Remove(c); c.pendingStart = false; }
        // Must precede Unbind, since the object is reached through c.sceneObject.
        c.sceneObject.RemoveComponent(c);
        c.Unbind();
    }

    /// <summary>Destroys right away, for scene unloads and host shutdown.</summary>
    public static void DestroyNow(SceneObject obj)
    {
        SceneObject.Destroy(obj);
        // Flushes the whole queue, so targets queued earlier go now too.
        FlushDestroyed();
    }

    public static void RunStarts()
    {
        // A Start may enable more components; they start in this same pass.
        for (var i = 0; i < StartQueue.Count; i++)
        {
            var c = StartQueue[i];
            c.pendingStart = false;
            // A component disabled since it was queued is dropped with pendingStart cleared, so
            // enabling it again queues it anew.
            if (c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            Guard(c, "Start", static x => x.Start());
        }
        StartQueue.Clear();
    }

    public static void RunFixedUpdates() => Run(FixedUpdates, "FixedUpdate", static x => x.FixedUpdate());

    public static void RunUpdates() => Run(Updates, "Update", static x => x.Update());

    public static void RunLateUpdates() => Run(LateUpdates, "LateUpdate", static x => x.LateUpdate());

    public static void FlushDestroyed()
    {
        // Count is read again on each turn, because an OnDestroy may queue further targets, which
        // are then handled in this pass.
        for (var i = 0; i < DestroyQueue.Count; i++)
        {
            switch (DestroyQueue[i])
            {
                // A finished object has neither scene nor parent, so a leftover entry for it
                // matches no case.
                case SceneObject o when o.scene is not null || o.transform.parent is not null:
                    o.FinishDestroy();
                    break;
                case Component c when c.awoken || c.enableDelivered || c.pendingStart || IsBound(c):
                    FinishDestroy(c);
                    break;
            }
        }
        DestroyQueue.Clear();
    }

    public static int ComponentsWithUpdate => Updates.Count;

    public static void Guard(Component c, string phase, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ErrorHandler(c, phase, e); }
    }

    private static bool IsBound(Component c)
    {
        try { return c.sceneObject is not null; }
        catch (InvalidOperationException) { return false; }
    }

    private static void DeliverEnable(Component c)
    {
        if (!c.enabled || c.enableDelivered || c.isDestroyed) return;
        c.enableDelivered = true;
        // Registered before OnEnable, so an OnEnable that disables the component also undoes the
        // registration; enableDelivered is then false and no Start is queued.
        Register(c);
        Guard(c, "OnEnable", static x => x.OnEnable());
        if (!c.started && !c.pendingStart && c.enableDelivered)
        {
            c.pendingStart = true;
            StartQueue.Add(c);
        }
    }

    private static void Register(Component c)
    {
        var phases = OverriddenPhases.GetOrAdd(c.GetType(), FindPhases);
        if ((phases & Phases.Update) != 0) Updates.Add(c);
        if ((phases & Phases.FixedUpdate) != 0) FixedUpdates.Add(c);
        if ((phases & Phases.LateUpdate) != 0) LateUpdates.Add(c);
    }

    private static void Unregister(Component c)
    {
        Updates.Remove(c);
        FixedUpdates.Remove(c);
        LateUpdates.Remove(c);
    }

    private static void Run(PhaseList list, string phase, Action<Component> call)
    {
        list.BeginIteration();
        // Taken once, so components added during the pass land beyond it and wait for the next.
        // One removed and added again moves to the end and is not called again in this pass.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            // Only components not started yet (enabled during this frame) wait for the next frame.
            if (c is null || !c.started || !c.enableDelivered) continue;
            Guard(c, phase, call);
        }
        list.EndIteration();
    }

    private static Phases FindPhases(Type type)
    {
        var phases = Phases.None;
        if (Overrides(type, "Update")) phases |= Phases.Update;
        if (Overrides(type, "FixedUpdate")) phases |= Phases.FixedUpdate;
        if (Overrides(type, "LateUpdate")) phases |= Phases.LateUpdate;
        return phases;
    }

    /// <summary>
    /// GetMethod finds the most derived parameterless method; if Component itself declares it, no
    /// subclass overrides it and the type need not be registered for that phase.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Component);

    private static void DefaultErrorHandler(Component c, string phase, Exception e)
    {
        var owner = c.IsAlive ? c.sceneObject.name : "(destroyed)";
        Console.Error.WriteLine($"[error] {c.GetType().Name}.{phase} on \"{owner}\": {e}");
    }

    /// <summary>
    /// A list that can be added to and removed from while it is iterated: removals leave holes that are
    /// compacted after the pass, so per-frame iteration allocates nothing.
    /// </summary>
    private sealed class PhaseList
    {
        private readonly List<Component?> _items = [];
        /// <summary>
        /// Position of each component in _items, which spares Remove a search; Compact must rewrite
        /// it when items move.
        /// </summary>
        private readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Depth of running passes. Holes are closed only at 0, since moving items would shift
        /// positions under a running loop.
        /// </summary>
        private int _iterating;
        private bool _hasHoles;

        public int Count => _items.Count;

        public Component? this[int i] => _items[i];

        public void Add(Component c)
        {
            if (_index.ContainsKey(c)) return;
            _index[c] = _items.Count;
            _items.Add(c);
        }

        public void Remove(Component c)
        {
            if (!_index.Remove(c, out var i)) return;
            _items[i] = null;
            _hasHoles = true;
            if (_iterating == 0) Compact();
        }

        public void Clear()
        {
            _items.Clear();
            _index.Clear();
            _hasHoles = false;
        }

        public void BeginIteration() => _iterating++;

        public void EndIteration()
        {
            if (--_iterating == 0 && _hasHoles) Compact();
        }

        /// <summary>
        /// Slides the survivors down in order: [A, null, B] becomes [A, B], B's index goes from 2
        /// to 1, and RemoveRange(2, 1) cuts the tail.
        /// </summary>
        private void Compact()
        {
            var write = 0;
            for (var read = 0; read < _items.Count; read++)
            {
                var c = _items[read];
                if (c is null) continue;
                _items[write] = c;
                _index[c] = write;
                write++;
            }
            _items.RemoveRange(write, _items.Count - write);
            _hasHoles = false;
        }
    }
}
