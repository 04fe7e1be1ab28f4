using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>What both maps' view values tell: the zoom, its limits and the centre.</summary>
public interface IMapView
{
    float zoom { get; }

    float minZoom { get; }

    float maxZoom { get; }

    float zoomPercent { get; }

    LatLong center { get; }
}
