using Orivane.Geo;

namespace Orivane.Data;

/// <summary>One point of a boat's track and the index of its sample in the boat's position series.</summary>
public readonly record struct TrackPoint(LatLong Position, int SampleIndex);
