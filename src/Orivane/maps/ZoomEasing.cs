namespace Orivane.Maps;

/// <summary>How both maps' zoom follows its target: an exponential ease that lands on the target once close.</summary>
public static class ZoomEasing
{
    /// <summary>Closer than this fraction of the target, the ease lands on it rather than creeping on for ever.</summary>
    private const float Landing = 1e-3f;

    /// <summary>The zoom one frame of <paramref name="deltaTime"/> seconds later, moving at <paramref name="rate"/> per second.</summary>
    public static float Step(float zoom, float target, float rate, float deltaTime)
    {
        var eased = zoom + (target - zoom) * System.Math.Clamp(rate * deltaTime, 0f, 1f);
        return MathF.Abs(eased - target) <= MathF.Abs(target) * Landing ? target : eased;
    }
}
