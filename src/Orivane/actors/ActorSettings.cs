using System.Numerics;

namespace Orivane.Actors;

/// <summary>
/// The values the player scene supplies to the actors. Boats are drawn at about the same size on screen at every
/// zoom: a fraction of the screen's height, from the closest to the widest view of each map.
/// </summary>
public sealed record ActorSettings
{
    /// <summary>A boat's length as a fraction of the screen's height.</summary>
    public float boatScreenFraction { get; init; } = 0.05f;

    /// <summary>Half-height of the chart's view at its closest and about its widest, world units.</summary>
    public float chartClosestHalfHeight { get; init; } = 0.05f;
    public float chartWidestHalfHeight { get; init; } = 75f;

    /// <summary>Height of the globe's view at the surface facing the camera, at its closest and widest field of view.</summary>
    public float globeClosestHeight { get; init; } = 0.154f;
    public float globeWidestHeight { get; init; } = 1.82f;

    /// <summary>Leading boats framed by <see cref="TrackingMode.RANK"/> tracking.</summary>
    public int firstActorsToFollow { get; init; } = 10;

    public RenderingSettings Rendering(float boatSize)
    {
        float k = boatScreenFraction / boatSize;
        return new RenderingSettings(
            new Vector3(k * 2f * chartClosestHalfHeight), new Vector3(k * 2f * chartWidestHalfHeight),
            new Vector3(k * globeClosestHeight), new Vector3(k * globeWidestHeight));
    }
}
