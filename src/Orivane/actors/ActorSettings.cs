using System.Numerics;
using Orivane.Maps;

namespace Orivane.Actors;

/// <summary>
/// The values the player scene supplies to the actors. Boats are drawn at about the same size on screen at every
/// zoom: a fraction of the screen's height, from the closest to the widest view of the chart and wherever they stand on the globe.
/// </summary>
public sealed record ActorSettings
{
    /// <summary>A boat's length as a fraction of the screen's height.</summary>
    public float boatScreenFraction { get; init; } = 0.08f;

    /// <summary>Leading boats framed by <see cref="TrackingMode.RANK"/> tracking.</summary>
    public int firstActorsToFollow { get; init; } = 10;

    /// <summary>Boats from which the fleet is drawn as one mesh of marks: beyond a few hundred models the draw calls fill the frame.</summary>
    public int fleetMarksFrom { get; init; } = 400;

    /// <summary>
    /// The boats' scales at the closest and widest zoom of each map: the height the view shows there, in world units,
    /// times the fraction a boat of <paramref name="boatSize"/> units should take of it. The chart's widest view is
    /// the one its pixels allow.
    /// </summary>
    public RenderingSettings Rendering(float boatSize, ChartView chart)
    {
        float k = boatScreenFraction / boatSize;
        return new RenderingSettings(new Vector3(k * chart.WithZoom(chart.minZoom).viewHeight), new Vector3(k * 2f * chart.outerZoom));
    }
}
