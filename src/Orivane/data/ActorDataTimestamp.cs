namespace Orivane.Data;

/// <summary>One sample of an actor's series, held by value in it: a time (seconds since 1970 UTC) and its value.</summary>
public struct ActorDataTimestamp<T> where T : struct
{
    public readonly long _timestamp;

    /// <summary>Replaced in place when a newer file brings a sample at the same time.</summary>
    public T _data;

    public ActorDataTimestamp(long timestamp, T data)
    {
        _timestamp = timestamp;
        _data = data;
    }

    public readonly T GetData() => _data;
}
