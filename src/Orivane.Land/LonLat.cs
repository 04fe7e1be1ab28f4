namespace Orivane.Land;

/// <summary>A position as topologies write it: longitude first, then latitude, in decimal degrees.</summary>
public readonly record struct LonLat(double longitude, double latitude);
