using Orivane.Engine;

namespace Orivane.Timeline;

/// <summary>The values the player scene supplies to the day/night display.</summary>
public sealed record DayNightSettings
{
    /// <summary>What the night multiplies the map by.</summary>
    public Color nightColor { get; init; }

    /// <summary>Half-width of the twilight band, in night-map columns.</summary>
    public float twilightColumns { get; init; }

    /// <summary>The display is on when the scene starts.</summary>
    public bool startsOn { get; init; }

    /// <summary>Height of the night layer above the chart.</summary>
    public float chartLayerHeight { get; init; }
}
