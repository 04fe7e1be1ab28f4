using System.Numerics;

namespace Orivane.Overlays;

/// <summary>A line point in world (or raw geographic) coordinates and its sample index along the data, fractional for inserted points.</summary>
public readonly record struct PolylinePoint(Vector3 point, float index);

/// <summary>A point in the drawing plane and its coordinate along the axis normal to that plane.</summary>
public readonly record struct PlanePoint(Vector2 point, float thirdComponent);

/// <summary>The corners around a segment: start − normal, start + normal, end − normal, end + normal.</summary>
public readonly record struct Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d);
