using System.Runtime.InteropServices;

namespace Orivane.Data;

/// <summary>One actor's samples of one kind, strictly ascending by time, no two at the same time.</summary>
public sealed class ActorDataInfo<T> : IComparer<ActorDataTimestamp<T>> where T : class
{
    public readonly List<ActorDataTimestamp<T>> _dataList = new();

    public bool HasData => _dataList.Count > 0;

    public int GetLastIndex() => _dataList.Count - 1;

    public ActorDataTimestamp<T>? GetFirstData() => _dataList.Count > 0 ? _dataList[0] : null;

    public ActorDataTimestamp<T>? GetLastData() => _dataList.Count > 0 ? _dataList[^1] : null;

    public ActorDataTimestamp<T>? GetDataAtIndex(int index) =>
        index >= 0 && index < _dataList.Count ? _dataList[index] : null;

    /// <summary>
    /// Orders samples by time. The comparison is done on the 64-bit values: narrowing the difference to
    /// 32 bits would flip its sign for times more than 68 years apart, which one corrupt timestamp is enough
    /// to produce, and would then break every binary search of the series.
    /// </summary>
    public int Compare(ActorDataTimestamp<T>? x, ActorDataTimestamp<T>? y)
    {
        if (ReferenceEquals(x, y))
            return 0;
        if (x is null)
            return -1;
        if (y is null)
            return 1;
        return x._timestamp.CompareTo(y._timestamp);
    }

    /// <summary>
    /// Index of the latest sample at or before <paramref name="timestamp"/>: −1 before the first sample,
    /// the count after the last one (and 0 for an empty series). <paramref name="found"/> tells an exact hit.
    /// </summary>
    public int GetIndexAtTimestamp(long timestamp, out bool found)
    {
        found = false;
        int count = _dataList.Count;
        if (count == 0)
            return 0;
        if (timestamp > _dataList[count - 1]._timestamp)
            return count;
        if (timestamp < _dataList[0]._timestamp)
            return -1;

        // A key struct instead of a probe sample keeps the search free of allocations.
        int i = CollectionsMarshal.AsSpan(_dataList).BinarySearch(new TimestampKey(timestamp));
        if (i >= 0)
        {
            found = true;
            return i;
        }
        return ~i - 1;
    }

    /// <summary>Inserts a sample in time order, or replaces the value of the sample already at that time.</summary>
    public void AddDataAtTimestamp(long timestamp, T data)
    {
        int i = GetIndexAtTimestamp(timestamp, out bool found);
        if (found)
        {
            _dataList[i]._data = data;
            return;
        }
        var sample = new ActorDataTimestamp<T>(timestamp, data);
        if (_dataList.Count < i + 1)
            _dataList.Add(sample);
        else
            _dataList.Insert(i + 1, sample);
    }

    /// <summary>The latest sample at or before <paramref name="timestamp"/> and the one after it.</summary>
    public GenericData<T> GetData(long timestamp)
    {
        var gd = new GenericData<T>();
        int n = _dataList.Count;
        if (n == 0)
            return gd;

        if (timestamp < _dataList[0]._timestamp)
        {
            gd.next_data = _dataList[0]._data;
            gd.next_time = _dataList[0]._timestamp;
            return gd;
        }

        if (timestamp >= _dataList[n - 1]._timestamp)
        {
            SetPrevious(gd, n - 1);
            return gd;
        }

        int i = GetIndexAtTimestamp(timestamp, out _);
        SetPrevious(gd, i);
        gd.next_data = _dataList[i + 1]._data;
        gd.next_time = _dataList[i + 1]._timestamp;
        return gd;
    }

    private void SetPrevious(GenericData<T> gd, int index)
    {
        gd.prev_data = _dataList[index]._data;
        gd.prev_time = _dataList[index]._timestamp;
        gd.prev_index = index;
    }

    private readonly struct TimestampKey(long timestamp) : IComparable<ActorDataTimestamp<T>>
    {
        // Same ordering as Compare, on 64 bits: the searched time against the sample's.
        public int CompareTo(ActorDataTimestamp<T>? other) => other is null ? 1 : timestamp.CompareTo(other._timestamp);
    }
}
