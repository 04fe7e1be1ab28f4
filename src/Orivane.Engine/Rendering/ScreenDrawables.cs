namespace Orivane.Engine;

/// <summary>Something drawn flat over the 3D view each frame: interface canvases, screen-space labels.</summary>
public interface IScreenDrawable
{
    /// <summary>Lower orders draw first (further back); equal orders keep their registration order.</summary>
    int drawOrder { get; }

    void Draw(IPainter2D painter);
}

/// <summary>
/// The drawables the backend paints after the cameras, in ascending draw order. A drawable that throws is logged
/// and skipped for that frame; the others still draw.
/// </summary>
public static class ScreenDrawables
{
    private static readonly List<IScreenDrawable> Registered = [];
    private static readonly List<IScreenDrawable> Sorted = [];

    public static int count => Registered.Count;

    public static void Register(IScreenDrawable drawable)
    {
        if (!Registered.Contains(drawable)) Registered.Add(drawable);
    }

    public static void Unregister(IScreenDrawable drawable) => Registered.Remove(drawable);

    public static bool IsRegistered(IScreenDrawable drawable) => Registered.Contains(drawable);

    internal static void Reset() => Registered.Clear();

    /// <summary>Draws every registered drawable; they may register or unregister others while drawing.</summary>
    internal static void DrawAll(IPainter2D painter)
    {
        Sorted.Clear();
        Sorted.AddRange(Registered);
        // Insertion sort: stable, allocation-free and linear when the order did not change since last frame.
        for (var i = 1; i < Sorted.Count; i++)
        {
            var item = Sorted[i];
            var order = item.drawOrder;
            var j = i - 1;
            while (j >= 0 && Sorted[j].drawOrder > order)
            {
                Sorted[j + 1] = Sorted[j];
                j--;
            }
            Sorted[j + 1] = item;
        }
        foreach (var drawable in Sorted)
        {
            try { drawable.Draw(painter); }
            catch (Exception e) { Log.Error($"{drawable.GetType().Name}.Draw: {e}"); }
        }
        Sorted.Clear();
    }
}
