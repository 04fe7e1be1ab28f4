using System.Numerics;

namespace Orivane.Geo;

/// <summary>A projection between geographic coordinates and a plane.</summary>
public abstract class GenericProjection
{
    public abstract Vector2 Project(LatLong latLng);

    public abstract LatLong Unproject(Vector2 point);
}
