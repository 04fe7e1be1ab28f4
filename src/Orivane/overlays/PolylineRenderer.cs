using Orivane.Engine;

namespace Orivane.Overlays;

/// <summary>One scene object showing a line: its mesh renderer holds the shared mesh and the instance's own material.</summary>
public sealed record PolylineRenderer(MeshRenderer renderer);
