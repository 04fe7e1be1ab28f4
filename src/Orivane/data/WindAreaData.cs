namespace Orivane.Data;

/// <summary>
/// One wind grid at one forecast time: 2 bytes per cell (speed code, direction code), rows one after the
/// other from the northern edge, columns running fastest from the western edge.
/// </summary>
public sealed class WindAreaData
{
    public readonly int _width;
    public readonly int _height;
    public readonly byte[] _elements;

    public WindAreaData(int w, int h)
    {
        _width = w;
        _height = h;
        _elements = new byte[w * h * 2];
    }

    public WindData? Get(int row, int col)
    {
        if (row < 0 || col < 0 || row >= _height || col >= _width)
            return null;
        int i = 2 * (col + row * _width);
        return new WindData { Speed = _elements[i], Direction = _elements[i + 1] };
    }

    /// <summary>The caller keeps the indices in range.</summary>
    public void AddElementAtIndex(int row, int col, WindData wd)
    {
        int i = 2 * (col + row * _width);
        _elements[i] = wd.Speed;
        _elements[i + 1] = wd.Direction;
    }
}
