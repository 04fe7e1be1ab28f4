namespace Orivane.Data;

/// <summary>
/// A sorted list of distinct times (seconds since 1970 UTC): the forecast times of a wind area, the
/// times of an actor's medias. A time already listed is not added again: a duplicate would make the
/// neighbours of that time ambiguous to the readers that step from one listed time to the next.
/// </summary>
public sealed class IndexData
{
    public readonly List<long> _indices = new();

    public List<long> Indices => _indices;

    public bool IsEmpty() => _indices.Count == 0;

    public int GetLastIndex() => _indices.Count - 1;

    public long GetFirstData() => _indices.Count > 0 ? _indices[0] : 0;

    public long GetLastData() => _indices.Count > 0 ? _indices[^1] : 0;

    public long GetDataAtIndex(int index) => index >= 0 && index < _indices.Count ? _indices[index] : -1;

    /// <summary>Index of <paramref name="time"/>, else of the first larger time; −1 when every time is smaller.</summary>
    public int GetIndex(long time)
    {
        int i = _indices.BinarySearch(time);
        if (i < 0)
            i = ~i;
        return i == _indices.Count ? -1 : i;
    }

    public void AddData(long time)
    {
        int i = _indices.BinarySearch(time);
        if (i < 0)
            _indices.Insert(~i, time);
    }

    public void RemoveData(long time) => _indices.Remove(time);
}
