namespace Orivane.Geo;

public static class Constants
{
    /// <summary>Mean Earth radius in metres; every distance on the sphere uses it.</summary>
    public const float radius = 6371000f;

    /// <summary>Degrees to radians and back, in single precision, for all geographic arithmetic.</summary>
    public const float DegToRad = 0.017453292f;
    public const float RadToDeg = 57.29578f;
}
