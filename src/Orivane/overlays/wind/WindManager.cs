using Orivane.Data;
using Orivane.Engine;

namespace Orivane.Overlays.Wind;

/// <summary>Draws the wind field of the areas the wind files bring.</summary>
public sealed class WindManager : Component
{
    public static WindManager? Instance;

    public readonly Dictionary<byte, WindArea> areas = new();

    protected override void Awake() => SingleInstance.TryPublish(ref Instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>Files a new area under <paramref name="id"/>, with its edges and spans resolved.</summary>
    public void CreateWindArea(byte id, WindAreaProperty wap)
    {
        float west, east, dLon;
        if (wap.minLongitude <= wap.maxLongitude)
        {
            west = wap.minLongitude;
            east = wap.maxLongitude;
            dLon = east - west;
        }
        else
        {
            float d = wap.minLongitude - wap.maxLongitude;
            if (d is > 0f and < 180f)
            {
                // Bounds given in reverse order.
                west = wap.maxLongitude;
                east = wap.minLongitude;
                dLon = d;
            }
            else
            {
                // The area crosses 180°.
                west = wap.minLongitude;
                east = wap.maxLongitude;
                dLon = 360f - d;
            }
        }

        WindAreaProperty p = wap;
        p.minLongitude = west;
        p.maxLongitude = east;
        p.distanceLongitude = dLon;
        p.distanceLatitude = wap.maxLatitude - wap.minLatitude;
        areas[id] = new WindArea(p);
    }

    /// <summary>Forgets every area.</summary>
    public void Reset() => areas.Clear();
}
