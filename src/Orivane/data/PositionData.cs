using System.Numerics;
using Orivane.Geo;

namespace Orivane.Data;

/// <summary>
/// One position sample in degrees, stored by value in its series. (0, 0) marks a missing fix: stored, never drawn
/// nor interpolated from.
/// </summary>
public readonly struct PositionData
{
    public readonly float longitude;
    public readonly float latitude;

    /// <summary>Longitude first.</summary>
    public PositionData(float lon, float lat)
    {
        longitude = lon;
        latitude = lat;
    }

    /// <summary>The same point latitude first, as the maps take it.</summary>
    public LatLong ToLatLong() => new(latitude: latitude, longitude: longitude);

    public bool IsValid => longitude != 0f || latitude != 0f;

    public static bool CheckData(PositionData? pd) => pd is { IsValid: true };

    /// <summary>Planar direction of travel towards <paramref name="pd"/>: longitude on x, latitude on z.</summary>
    public Vector3 GetDirectionWith(PositionData pd) => new(pd.longitude - longitude, 0f, pd.latitude - latitude);
}
