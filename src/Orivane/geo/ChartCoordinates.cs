using System.Numerics;

namespace Orivane.Geo;

/// <summary>
/// World coordinates of the flat chart, which lies in the x–z plane: x is the longitude in degrees and z the
/// Mercator northing scaled so that one world unit is one degree of longitude everywhere (z = ±180 at ±85.0511°).
/// </summary>
public static class ChartCoordinates
{
    public const float ratio = 57.2957763671875f;
    public const float width = 360f;
    public const float demi_width = 180f;

    private static readonly MercatorProjection Projection = new();

    public static Vector3 LatLongToCartesian(LatLong latLng) => LatLongToCartesian(latLng.Latitude, latLng.Longitude);

    public static Vector3 LatLongToCartesian(float latitude, float longitude)
    {
        Vector2 projected = MercatorProjection.Project(latitude, longitude);
        return new Vector3(projected.X, 0f, projected.Y * ratio);
    }

    /// <summary>The height y above the chart is ignored.</summary>
    public static LatLong CartesianToLatLong(Vector3 position) =>
        Projection.Unproject(new Vector2(position.X, position.Z / ratio));

    /// <summary>
    /// The chart camera works half a turn away from the chart: the camera x of a view centred on a longitude, and
    /// back from a camera-space x to a chart x, are both this shift.
    /// </summary>
    public static float ShiftHalfTurn(float x) => x < 0f ? x + demi_width : x - demi_width;
}
