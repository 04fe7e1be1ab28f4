using Orivane.Geo;

namespace Orivane.Overlays;

/// <summary>A geographic line point and its sample index along the data, fractional for inserted points.</summary>
public readonly record struct GeoPolylinePoint(LatLong point, float index);
