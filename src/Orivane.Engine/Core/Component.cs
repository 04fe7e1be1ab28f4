using System.Collections;

namespace Orivane.Engine;

/// <summary>
/// Behaviour attached to a scene object. The frame loop calls, in this order over a component's life:
/// Awake (once, when its object first becomes active), OnEnable, Start (before its first Update),
/// then every frame FixedUpdate (per fixed step), Update, LateUpdate; OnDisable when disabled or deactivated;
/// OnDestroy once, when destroyed after having woken.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform transform => sceneObject.transform;

    public string name => sceneObject.name;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            FrameLoop.OnEnabledChanged(this);
        }
    }

    public bool isDestroyed { get; private set; }

    /// <summary>Attached, not destroyed: the test for "this instance still exists".</summary>
    public bool IsAlive => _sceneObject is not null && !isDestroyed;

    public bool isActiveAndEnabled => _enabled && IsAlive && sceneObject.activeInHierarchy;

    internal bool awoken;
    internal bool started;
    internal bool enableDelivered;
    internal bool pendingStart;
    internal bool awakeQueued;

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        sceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Runs the routine at once up to its first yield, then once per frame. It stops with this object.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls the action once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float delay) => Timers.Schedule(this, action, delay, period: -1f);

    /// <summary>Calls the action after <paramref name="delay"/> seconds, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float period) =>
        Timers.Schedule(this, action, delay, System.Math.Max(period, 0.0001f));

    public void CancelInvoke(Action action) => Timers.Cancel(this, action);

    public void CancelInvoke() => Timers.CancelAll(this);

    public bool IsInvoking(Action action) => Timers.IsScheduled(this, action);

    public bool IsInvoking() => Timers.IsScheduled(this, null);

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    internal void MarkDestroyed() => isDestroyed = true;

    internal void Unbind() => _sceneObject = null;

    /// <summary>A shallow copy used by <see cref="SceneObject.Instantiate"/>; lifecycle state starts fresh.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy.isDestroyed = false;
        copy.awoken = copy.started = copy.enableDelivered = copy.pendingStart = copy.awakeQueued = false;
        return copy;
    }
}
