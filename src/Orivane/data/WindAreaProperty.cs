namespace Orivane.Data;

/// <summary>
/// The geometry of one wind area, built by the wind parser when the area first appears and handed to the
/// wind renderer. Cell (row r, column c) lies at latitude maxLatitude − r·stepLatitude and longitude
/// minLongitude + c·stepLongitude once <see cref="Resolved"/> has read the western edge and filled the two distances.
/// </summary>
public struct WindAreaProperty
{
    public float minLongitude;
    public float maxLongitude;
    public float minLatitude;
    public float maxLatitude;
    public float stepLongitude;
    public float stepLatitude;
    public float altitude;
    public int nbLongitude;
    public int nbLatitude;
    public float distanceLongitude;
    public float distanceLatitude;

    /// <summary>
    /// The area's edges as an eastward interval: west, east (≥ west) and the spans. Bounds given west above east
    /// by less than half a turn are read in reverse order; by more, as an area across 180°.
    /// </summary>
    public readonly WindAreaProperty Resolved()
    {
        float west, dLon;
        if (minLongitude <= maxLongitude)
        {
            west = minLongitude;
            dLon = maxLongitude - minLongitude;
        }
        else
        {
            float d = minLongitude - maxLongitude;
            if (d is > 0f and < 180f)
            {
                west = maxLongitude;
                dLon = d;
            }
            else
            {
                west = minLongitude;
                dLon = 360f - d;
            }
        }
        WindAreaProperty p = this;
        p.minLongitude = west;
        p.maxLongitude = west + dLon;
        p.distanceLongitude = dLon;
        p.distanceLatitude = maxLatitude - minLatitude;
        return p;
    }
}
