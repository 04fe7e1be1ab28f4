using System.Numerics;

namespace Orivane.Geo;

/// <summary>
/// World coordinates of the globe, a unit sphere at the origin: the north pole is +y, longitude 0 on the equator
/// is +x and longitude 90° E is +z.
/// </summary>
public static class GlobeCoordinates
{
    public static Vector3 LatLongToCartesian(LatLong latLng) => LatLongToCartesian(latLng.Latitude, latLng.Longitude);

    public static Vector3 LatLongToCartesian(float latitudeDegrees, float longitudeDegrees)
    {
        float latitude = latitudeDegrees * Constants.DegToRad;
        float longitude = longitudeDegrees * Constants.DegToRad;
        float cosLatitude = MathF.Cos(latitude);
        return new Vector3(cosLatitude * MathF.Cos(longitude), MathF.Sin(latitude), cosLatitude * MathF.Sin(longitude));
    }

    /// <summary>
    /// The geographic point under <paramref name="position"/>, longitude in [-180, 180]. The latitude is taken from
    /// the direction (the height over the equator's plane against the distance from the axis), which stays exact
    /// near the poles and for a ray hit that rounding left just off the sphere, where an arcsine of y would not.
    /// </summary>
    public static LatLong CartesianToLatLong(Vector3 position)
    {
        float distanceFromAxis = MathF.Sqrt(position.X * position.X + position.Z * position.Z);
        return new LatLong(
            MathF.Atan2(position.Y, distanceFromAxis) * Constants.RadToDeg,
            MathF.Atan2(position.Z, position.X) * Constants.RadToDeg);
    }
}
