using System.Numerics;

namespace Orivane.Actors;

/// <summary>The local scale of a boat model at zoom percentage 0 (closest) and 1 (widest), on the chart and on the globe.</summary>
public readonly record struct RenderingSettings(Vector3 minScale2D, Vector3 maxScale2D, Vector3 minScale3D, Vector3 maxScale3D);
