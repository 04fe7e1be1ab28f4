namespace Orivane.Actors;

/// <summary>Which boats the map frames. Stored and compared as integers.</summary>
public enum TrackingMode
{
    SELECTION = 0,
    FAVORIS = 1,
    RANK = 2,
    NOTHING = 999,
}
