using Orivane.Engine;

namespace Orivane.UI;

/// <summary>
/// Where the boats' labels and the selected boat's card lay on screen at their last placement, so that the map's
/// own labels (place names) give way to them rather than being read through them. Kept for the running host only.
/// </summary>
public static class BoatLabelSpace
{
    private static readonly List<Rect> Rects = [];
    private static EngineHost? _host;

    public static void Clear()
    {
        Rects.Clear();
        _host = EngineHost.Current;
    }

    public static void Add(Rect rect) => Rects.Add(rect);

    public static bool Overlaps(Rect rect)
    {
        if (!ReferenceEquals(_host, EngineHost.Current))
            return false;
        foreach (Rect taken in Rects)
        {
            if (taken.Overlaps(rect))
                return true;
        }
        return false;
    }
}
