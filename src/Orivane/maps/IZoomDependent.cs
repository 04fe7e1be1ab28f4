using System.Numerics;

namespace Orivane.Maps;

/// <summary>What the map manager tells zoom-dependent overlays after every frame's updates.</summary>
/// <param name="percent">The current map's zoom percentage: 0 closest, 1 widest.</param>
/// <param name="cameraPosition">World position of the current map's camera.</param>
/// <param name="is2D">The flat chart is the current map.</param>
/// <param name="changed">The percentage differs from the previous frame's, or the receiver has just registered:
/// work that depends on the zoom alone (rebuilding widths, scales) need only run then.</param>
public readonly record struct MapZoom(float percent, Vector3 cameraPosition, bool is2D, bool changed);

/// <summary>
/// An overlay whose drawing follows the map's zoom (tracks, boats, decorations, wind, ruler, the chart background).
/// It registers with <see cref="MapManager.AddZoomDependent"/> from its Start and leaves in its OnDestroy.
/// </summary>
public interface IZoomDependent
{
    void OnMapZoom(in MapZoom zoom);
}
