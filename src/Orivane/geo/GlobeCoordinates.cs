using System.Numerics;

namespace Orivane.Geo;

/// <summary>
/// World coordinates of the globe, a unit sphere at the origin: the north pole is +y, longitude 0 on the equator
/// is +x and longitude 90° E is +z.
/// </summary>
public static class GlobeCoordinates
{
    public static Vector3 LatLongToCartesian(LatLong latLng)
    {
        float latitude = latLng.Latitude * LatLong.DegToRad;
        float longitude = latLng.Longitude * LatLong.DegToRad;
        float cosLatitude = MathF.Cos(latitude);
        return new Vector3(cosLatitude * MathF.Cos(longitude), MathF.Sin(latitude), cosLatitude * MathF.Sin(longitude));
    }

    /// <summary>
    /// The geographic point under <paramref name="position"/>, longitude in [-180, 180]. The position is taken as a
    /// direction, so a ray hit that rounding left just off the sphere still gives a latitude rather than NaN.
    /// </summary>
    public static LatLong CartesianToLatLong(Vector3 position)
    {
        float sinLatitude = System.Math.Clamp(position.Y / position.Length(), -1f, 1f);
        return new LatLong(MathF.Asin(sinLatitude) * LatLong.RadToDeg, MathF.Atan2(position.Z, position.X) * LatLong.RadToDeg);
    }
}
