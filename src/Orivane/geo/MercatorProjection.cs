using System.Numerics;

namespace Orivane.Geo;

/// <summary>
/// Mercator projection of a unit sphere: x is the longitude in degrees (never wrapped), y the northing in radians.
/// </summary>
public sealed class MercatorProjection : GenericProjection
{
    private const float QuarterTurn = 0.7853982f;

    public override Vector2 Project(LatLong latLng) => Project(latLng.Latitude, latLng.Longitude);

    public static Vector2 Project(float latitude, float longitude)
    {
        // At the north pole rounding puts tan's argument just past π/2 and the log would be NaN;
        // the pole is at infinity, as the south pole already is.
        float y = latitude >= 90f
            ? float.PositiveInfinity
            : MathF.Log(MathF.Tan(latitude * Constants.DegToRad * 0.5f + QuarterTurn));
        return new Vector2(longitude, y);
    }

    public override LatLong Unproject(Vector2 point) =>
        new(latitude: (MathF.Atan(MathF.Exp(point.Y)) - QuarterTurn) * 2f * Constants.RadToDeg, longitude: point.X);
}
