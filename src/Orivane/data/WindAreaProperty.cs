namespace Orivane.Data;

/// <summary>
/// The geometry of one wind area, built by the wind parser when the area first appears and handed to the
/// wind renderer. Cell (row r, column c) lies at latitude maxLatitude − r·stepLatitude and longitude
/// minLongitude + c·stepLongitude. The renderer fills the two distances.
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
}
