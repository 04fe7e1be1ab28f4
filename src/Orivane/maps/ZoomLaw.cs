namespace Orivane.Maps;

/// <summary>
/// The zoom law both maps share: the zoom percentage runs linearly from the closest view (0) to the widest (1), and
/// the zoom follows its target by an exponential ease that lands on the target once close.
/// </summary>
public static class ZoomLaw
{
    /// <summary>Closer than this fraction of the target, the ease lands on it rather than creeping on for ever.</summary>
    private const float Landing = 1e-3f;

    /// <summary>Where <paramref name="zoom"/> lies between the limits; 1 when they are equal.</summary>
    public static float Percent(float zoom, float minZoom, float maxZoom) =>
        maxZoom > minZoom ? (zoom - minZoom) / (maxZoom - minZoom) : 1f;

    /// <summary>The zoom of a percentage, clamped to [0, 1] first: the inverse of <see cref="Percent"/>.</summary>
    public static float ZoomOfPercent(float percent, float minZoom, float maxZoom) =>
        minZoom + System.Math.Clamp(percent, 0f, 1f) * (maxZoom - minZoom);

    /// <summary>The zoom one frame of <paramref name="deltaTime"/> seconds later, moving at <paramref name="rate"/> per second.</summary>
    public static float Eased(float zoom, float target, float rate, float deltaTime)
    {
        var eased = zoom + (target - zoom) * System.Math.Clamp(rate * deltaTime, 0f, 1f);
        return MathF.Abs(eased - target) <= MathF.Abs(target) * Landing ? target : eased;
    }
}
