using System.Numerics;

namespace Orivane.Geo;

/// <summary>Plate carrée: x is the longitude and y the latitude, both in degrees.</summary>
public sealed class LatLongProjection : GenericProjection
{
    public override Vector2 Project(LatLong latLng) => new(latLng.Longitude, latLng.Latitude);

    public override LatLong Unproject(Vector2 point) => new(latitude: point.Y, longitude: point.X);
}
