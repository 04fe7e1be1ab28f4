namespace Orivane.Engine;

/// <summary>An event that a cloned scene object gets its own copy of (see <see cref="SceneObjectCloner"/>).</summary>
internal interface ICopiedOnClone
{
    object CopyForClone(Func<Delegate, Delegate> remap);
}

/// <summary>A multicast event carrying one value; listeners run in the order they were added.</summary>
public class EngineEvent<T> : ICopiedOnClone
{
    private List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    object ICopiedOnClone.CopyForClone(Func<Delegate, Delegate> remap)
    {
        var copy = (EngineEvent<T>)MemberwiseClone();
        copy._listeners = _listeners.ConvertAll(l => (Action<T>)remap(l));
        return copy;
    }

    public void Invoke(T value)
    {
        // A listener may remove itself while the event runs.
        for (var i = 0; i < _listeners.Count; i++)
        {
            var listener = _listeners[i];
            listener(value);
            if (i < _listeners.Count && !ReferenceEquals(_listeners[i], listener)) i--;
        }
    }
}

/// <summary>An event without a value, for buttons and similar triggers.</summary>
public class EngineEvent : ICopiedOnClone
{
    private List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    object ICopiedOnClone.CopyForClone(Func<Delegate, Delegate> remap)
    {
        var copy = (EngineEvent)MemberwiseClone();
        copy._listeners = _listeners.ConvertAll(l => (Action)remap(l));
        return copy;
    }

    public void Invoke()
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            var listener = _listeners[i];
            listener();
            if (i < _listeners.Count && !ReferenceEquals(_listeners[i], listener)) i--;
        }
    }
}

public sealed class TransformEvent : EngineEvent<Transform>;

public sealed class DateTimeEvent : EngineEvent<DateTime>;

public sealed class StringEvent : EngineEvent<string>;

public sealed class FloatEvent : EngineEvent<float>;

public sealed class BoolEvent : EngineEvent<bool>;
