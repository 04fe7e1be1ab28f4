namespace Orivane.Data;

/// <summary>One sample of an actor's series: a time (seconds since 1970 UTC) and its value.</summary>
public sealed class ActorDataTimestamp<T> where T : class
{
    public readonly long _timestamp;

    /// <summary>Replaced in place when a newer file brings a sample at the same time.</summary>
    public T _data;

    public ActorDataTimestamp(long timestamp, T data)
    {
        _timestamp = timestamp;
        _data = data;
    }

    public T GetData() => _data;
}
