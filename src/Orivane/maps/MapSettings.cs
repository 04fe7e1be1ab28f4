using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>
/// The values the player scene supplies to the maps. The defaults are the player scene's: a chart that closes in
/// to a bay and opens to the whole world, a globe seen from 3.2 radii, and zoom and turning rates that move
/// the view by about a fifth per wheel notch and follow the pointer when dragged.
/// </summary>
public sealed record MapSettings
{
    /// <summary>Closest chart view: half-height in world units (degrees of longitude).</summary>
    public float chartMinZoom { get; init; } = 0.05f;

    public float chartZoomSpeed { get; init; } = 200f;

    public float chartSmoothSpeed { get; init; } = 8f;

    /// <summary>Field of view of the globe at its closest and widest, in degrees.</summary>
    public float globeMinZoom { get; init; } = 4f;

    public float globeMaxZoom { get; init; } = 45f;

    public float globeZoomSpeed { get; init; } = 80f;

    public float globeSmoothSpeed { get; init; } = 8f;

    /// <summary>Distance from the globe's centre to its camera, in globe radii.</summary>
    public float globeCameraDistance { get; init; } = 3.2f;

    public float globeRotationSpeed { get; init; } = 1.6f;

    public float globeSmoothTime { get; init; } = 5f;

    /// <summary>Latitudes the globe's view centre may reach.</summary>
    public float globePitchMin { get; init; } = -80f;

    public float globePitchMax { get; init; } = 80f;

    public float swapPercentZoom { get; init; } = 0.3f;

    public Vector4 clampValuesZoom { get; init; } = new(-0.3f, 0.3f, -0.3f, 0.3f);

    public LatLong startCenter { get; init; } = new(20, -20);

    public float startZoomPercent { get; init; } = 1f;

    /// <summary>The globe is the map shown at start.</summary>
    public bool startOnGlobe { get; init; }

    /// <summary>The vector look: a chart's pale sea, warm land and a fine dark coastline.</summary>
    public Color chartSea { get; init; } = Color.FromBytes(164, 202, 224);

    public Color chartLand { get; init; } = Color.FromBytes(243, 238, 224);

    public Color chartCoast { get; init; } = Color.FromBytes(62, 92, 118);

    /// <summary>Half the coastline's width in pixels.</summary>
    public float coastHalfPixels { get; init; } = 0.6f;

    /// <summary>Behind the globe, and the glow of its air (alpha: strength).</summary>
    public Color space { get; init; } = Color.FromBytes(6, 10, 20);

    public Color halo { get; init; } = new(0.35f, 0.6f, 1f, 0.8f);
}
