namespace Orivane.Engine;

/// <summary>A multicast event carrying one value; listeners run in the order they were added.</summary>
public class EngineEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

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
public class EngineEvent
{
    private readonly List<Action> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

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
