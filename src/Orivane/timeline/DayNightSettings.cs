using Orivane.Engine;

namespace Orivane.Timeline;

/// <summary>The values the player scene supplies to the day/night display.</summary>
public sealed record DayNightSettings
{
    /// <summary>What the night multiplies the map by: darker and a little bluer, never black.</summary>
    public Color nightColor { get; init; } = new(0.34f, 0.40f, 0.58f);

    /// <summary>
    /// Half-width of the twilight band in night-map columns of half a degree: 12 columns put the band's edges 6°
    /// above and below the horizon, the 12° over which civil and nautical twilight fade the sky.
    /// </summary>
    public float twilightColumns { get; init; } = 12f;

    /// <summary>Height of the night layer above the chart, under the boats and tracks.</summary>
    public float chartLayerHeight { get; init; } = 0.01f;
}
