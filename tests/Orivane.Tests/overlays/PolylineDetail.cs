using Orivane.Overlays;

namespace Orivane.Tests.Overlays;

internal static class PolylineDetail
{
    /// <summary>The full-detail vertices of a line short enough to be one piece; empty when it has none.</summary>
    public static PolylineMesh FullDetail(this Polyline line) =>
        line.pieces.Count == 0 ? new PolylineMesh(0) : line.pieces.Single().levels[0].data;
}
