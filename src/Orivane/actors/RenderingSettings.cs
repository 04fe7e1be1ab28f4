using System.Numerics;

namespace Orivane.Actors;

/// <summary>The local scale of a boat model on the chart at zoom percentage 0 (closest) and 1 (widest).</summary>
public readonly record struct RenderingSettings(Vector3 minScale2D, Vector3 maxScale2D);
