namespace Orivane.Geo;

public static class Constants
{
    /// <summary>Mean Earth radius in metres; every distance on the sphere uses it.</summary>
    public const float radius = 6371000f;
}
