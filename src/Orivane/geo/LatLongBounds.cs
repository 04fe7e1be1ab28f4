namespace Orivane.Geo;

/// <summary>
/// A latitude/longitude rectangle. When the south-west longitude is greater than the north-east one the
/// rectangle crosses the 180° meridian: it runs from its western edge eastwards through 180° to its eastern edge.
/// </summary>
public sealed class LatLongBounds
{
    public LatLongBounds()
    {
        SouthWest = new LatLong();
        NorthEast = new LatLong();
    }

    public LatLongBounds(LatLong sw, LatLong ne)
    {
        SouthWest = new LatLong(sw);
        NorthEast = new LatLong(ne);
    }

    /// <summary>Shares the corner objects of <paramref name="bounds"/>: extending either rectangle moves both.</summary>
    public LatLongBounds(LatLongBounds bounds)
    {
        SouthWest = bounds.SouthWest;
        NorthEast = bounds.NorthEast;
    }

    public LatLong SouthWest { get; set; }

    public LatLong NorthEast { get; set; }

    public bool CrossesAntimeridian => SouthWest.Longitude > NorthEast.Longitude;

    /// <summary>Inclusive on every edge.</summary>
    public bool Contains(LatLong point)
    {
        if (point.Latitude < SouthWest.Latitude || point.Latitude > NorthEast.Latitude)
        {
            return false;
        }
        float longitude = point.Longitude;
        if (CrossesAntimeridian)
        {
            return (SouthWest.Longitude <= longitude && longitude <= 180f)
                || (-180f <= longitude && longitude <= NorthEast.Longitude);
        }
        return SouthWest.Longitude <= longitude && longitude <= NorthEast.Longitude;
    }

    /// <summary>Grows this rectangle in place to include <paramref name="point"/>, moving the longitude edge that has least to travel.</summary>
    public LatLongBounds Extend(LatLong point)
    {
        SouthWest.Latitude = MathF.Min(point.Latitude, SouthWest.Latitude);
        NorthEast.Latitude = MathF.Max(point.Latitude, NorthEast.Latitude);
        if (Contains(point))
        {
            return this;
        }
        float longitude = point.Longitude;
        float eastwards = longitude > NorthEast.Longitude
            ? longitude - NorthEast.Longitude
            : longitude + (360f - NorthEast.Longitude);
        float westwards = (longitude < SouthWest.Longitude ? SouthWest.Longitude : SouthWest.Longitude + 360f) - longitude;
        if (eastwards < westwards)
        {
            NorthEast.Longitude = longitude;
        }
        else
        {
            SouthWest.Longitude = longitude;
        }
        return this;
    }

    public LatLongBounds Extend(LatLongBounds bounds)
    {
        Extend(bounds.SouthWest);
        return Extend(bounds.NorthEast);
    }

    /// <summary>Degrees of latitude.</summary>
    public float GetHeight() => NorthEast.Latitude - SouthWest.Latitude;

    /// <summary>Degrees of longitude covered, through 180° when the rectangle crosses it.</summary>
    public float GetWidth() => CrossesAntimeridian
        ? 180f - SouthWest.Longitude + MathF.Abs(NorthEast.Longitude + 180f)
        : NorthEast.Longitude - SouthWest.Longitude;

    public LatLong GetCenter() => new(CenterLatitude, CenterLongitude);

    public float CenterLatitude => SouthWest.Latitude + GetHeight() * 0.5f;

    /// <summary>In [-180, 180), through 180° when the rectangle crosses it.</summary>
    public float CenterLongitude => LatLong.NormalizeLongitude(SouthWest.Longitude + GetWidth() * 0.5f);

    public bool Equals(LatLongBounds? other) =>
        other is not null && SouthWest.Equals(other.SouthWest) && NorthEast.Equals(other.NorthEast);
}
