using Orivane.Engine;

namespace Orivane.Overlays.Decorations;

/// <summary>
/// The screen room the place labels of one map took this frame. Larger names are drawn first (their draw order),
/// so of two labels that would overlap the one drawn second is the lesser, and it is left out.
/// </summary>
public sealed class PlaceLabelSpace
{
    private readonly List<Rect> _taken = [];
    private int _frame = -1;

    /// <summary>Takes the room for a label; false when a label drawn before it this frame holds part of it.</summary>
    public bool TryTake(Rect rect)
    {
        if (_frame != GameTime.frameCount)
        {
            _taken.Clear();
            _frame = GameTime.frameCount;
        }
        foreach (Rect taken in _taken)
        {
            if (taken.Overlaps(rect))
                return false;
        }
        _taken.Add(rect);
        return true;
    }
}
