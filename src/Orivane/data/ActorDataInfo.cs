namespace Orivane.Data;

/// <summary>
/// One actor's samples of one kind, strictly ascending by time, no two at the same time. The samples are values
/// in chunked arrays (<see cref="SampleList{T}"/>): no object per sample, and files arriving in time order only
/// ever append.
/// </summary>
public sealed class ActorDataInfo<T> : IComparer<ActorDataTimestamp<T>> where T : struct
{
    public readonly SampleList<T> _dataList = new();

    public bool HasData => _dataList.Count > 0;

    public int GetLastIndex() => _dataList.Count - 1;

    public ActorDataTimestamp<T>? GetFirstData() => _dataList.Count > 0 ? _dataList.At(0) : null;

    public ActorDataTimestamp<T>? GetLastData() => _dataList.Count > 0 ? _dataList.At(_dataList.Count - 1) : null;

    public ActorDataTimestamp<T>? GetDataAtIndex(int index) =>
        index >= 0 && index < _dataList.Count ? _dataList.At(index) : null;

    /// <summary>
    /// Orders samples by time. The comparison is done on the 64-bit values: narrowing the difference to
    /// 32 bits would flip its sign for times more than 68 years apart, which one corrupt timestamp is enough
    /// to produce, and would then break every binary search of the series.
    /// </summary>
    public int Compare(ActorDataTimestamp<T> x, ActorDataTimestamp<T> y) => x._timestamp.CompareTo(y._timestamp);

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
        if (timestamp > _dataList.At(count - 1)._timestamp)
            return count;
        if (timestamp < _dataList.At(0)._timestamp)
            return -1;

        int i = _dataList.BinarySearch(timestamp);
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
        int count = _dataList.Count;
        if (count == 0 || timestamp > _dataList.At(count - 1)._timestamp)
        {
            _dataList.Add(new ActorDataTimestamp<T>(timestamp, data));
            return;
        }
        int i = GetIndexAtTimestamp(timestamp, out bool found);
        if (found)
            _dataList.At(i)._data = data;
        else
            _dataList.Insert(i + 1, new ActorDataTimestamp<T>(timestamp, data));
    }

    /// <summary>The latest sample at or before <paramref name="timestamp"/> and the one after it.</summary>
    public GenericData<T> GetData(long timestamp)
    {
        var gd = new GenericData<T>();
        int n = _dataList.Count;
        if (n == 0)
            return gd;

        ref ActorDataTimestamp<T> first = ref _dataList.At(0);
        if (timestamp < first._timestamp)
        {
            gd.next_data = first._data;
            gd.next_time = first._timestamp;
            return gd;
        }

        if (timestamp >= _dataList.At(n - 1)._timestamp)
        {
            SetPrevious(gd, n - 1);
            return gd;
        }

        int i = GetIndexAtTimestamp(timestamp, out _);
        SetPrevious(gd, i);
        ref ActorDataTimestamp<T> next = ref _dataList.At(i + 1);
        gd.next_data = next._data;
        gd.next_time = next._timestamp;
        return gd;
    }

    private void SetPrevious(GenericData<T> gd, int index)
    {
        ref ActorDataTimestamp<T> previous = ref _dataList.At(index);
        gd.prev_data = previous._data;
        gd.prev_time = previous._timestamp;
        gd.prev_index = index;
    }
}
