using System.Numerics;
using Orivane.Geo;

namespace Orivane.Overlays.Wind;

/// <summary>
/// The ground one display of the wind can show, in the display's own raw degrees and widened by the reach of an
/// arrow: longitudes west to east, latitudes south to north and, on the globe, the cap of the sphere in view (its
/// centre and angular radius), beyond which an arrow is behind the horizon or beside the screen. On the globe the
/// longitudes are taken modulo a turn, so that a view across the area's edge keeps both sides.
/// </summary>
public readonly record struct WindWindow(float west, float east, float south, float north, bool wraps, Vector3 capCentre, float capRadius)
{
    /// <summary>No ground: the display lists no arrow.</summary>
    public static readonly WindWindow None = new(0f, -1f, 0f, -1f, false, Vector3.UnitY, 180f);

    /// <summary>All the ground: every arrow may be listed.</summary>
    public static readonly WindWindow Everything = new(-1e9f, 1e9f, -90f, 90f, false, Vector3.UnitY, 180f);

    public bool isEmpty => east < west || north < south;

    /// <summary>
    /// What an orthographic camera looking straight down at a chart copy shows: <paramref name="cameraLocal"/> is the
    /// camera in the copy's frame (x longitude, z Mercator northing), <paramref name="halfHeight"/> half the view's
    /// height in world units; the margin is in world units (degrees of longitude). A view over the chart's edge
    /// keeps the rows beyond it, which the material draws on the edge.
    /// </summary>
    public static WindWindow OfChart(Vector3 cameraLocal, float halfHeight, float aspect, float margin)
    {
        float halfWidth = halfHeight * aspect + margin;
        float top = cameraLocal.Z + halfHeight + margin;
        float bottom = cameraLocal.Z - halfHeight - margin;
        float north = top >= ChartCoordinates.demi_width ? 90f : Latitude(top);
        float south = bottom <= -ChartCoordinates.demi_width ? -90f : Latitude(bottom);
        return new WindWindow(cameraLocal.X - halfWidth, cameraLocal.X + halfWidth, south, north, false, Vector3.UnitY, 180f);
    }

    /// <summary>
    /// What a perspective camera aimed at the centre of the unit sphere shows: the cap its view's corners reach, or
    /// up to the horizon when they pass beside the sphere, widened by <paramref name="marginDegrees"/> of arc.
    /// </summary>
    public static WindWindow OfGlobe(Vector3 cameraLocal, float fieldOfView, float aspect, float marginDegrees)
    {
        float distance = MathF.Max(cameraLocal.Length(), 1.0001f);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * Constants.DegToRad);
        float corner = MathF.Atan(tanHalf * MathF.Sqrt(1f + aspect * aspect));
        float sine = distance * MathF.Sin(corner);
        float reach = sine >= 1f ? MathF.Acos(1f / distance) : MathF.Asin(sine) - corner;
        float radius = MathF.Min(reach * Constants.RadToDeg + marginDegrees, 180f);

        Vector3 centre = cameraLocal / distance;
        var window = new WindWindow(0f, 0f, 0f, 0f, true, centre, radius);
        (float latitude, float longitude) = window.capMiddle;
        float south = latitude - radius;
        float north = latitude + radius;
        float halfSpan = 180f;
        if (north < 90f && south > -90f)
        {
            // The widest longitude span of a cap that stays off the poles.
            float ratio = MathF.Sin(radius * Constants.DegToRad) / MathF.Cos(latitude * Constants.DegToRad);
            if (ratio < 1f)
                halfSpan = MathF.Asin(ratio) * Constants.RadToDeg;
        }
        return window with { west = longitude - halfSpan, east = longitude + halfSpan, south = MathF.Max(south, -90f), north = MathF.Min(north, 90f) };
    }

    /// <summary>The latitude and longitude of the cap's centre, degrees.</summary>
    public (float latitude, float longitude) capMiddle => (
        MathF.Atan2(capCentre.Y, MathF.Sqrt(capCentre.X * capCentre.X + capCentre.Z * capCentre.Z)) * Constants.RadToDeg,
        MathF.Atan2(capCentre.Z, capCentre.X) * Constants.RadToDeg);

    /// <summary>The latitude of a chart northing (the inverse of the chart's Mercator), degrees.</summary>
    private static float Latitude(float northing) =>
        (MathF.Atan(MathF.Exp(northing / ChartCoordinates.ratio)) - MathF.PI * 0.25f) * 2f * Constants.RadToDeg;
}
