using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>The map: which view is shown and where it looks.</summary>
public sealed class MapManager : Component
{
    public static MapManager? instance;

    /// <summary>The box the map was last asked to show; none before.</summary>
    public LatLongBounds? centerBounds { get; private set; }

    protected override void Awake() => SingleInstance.TryPublish(ref instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void SetCenterMap(LatLongBounds bounds) => centerBounds = new LatLongBounds(bounds);
}
