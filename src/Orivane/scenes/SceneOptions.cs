using Orivane.Geo;
using Orivane.Shell;

namespace Orivane.Scenes;

/// <summary>
/// The start-up values the scenes are built with: Program makes them from the command line, and the builders
/// hand them to their components as plain fields, so nothing below the builders reads the command line.
/// </summary>
public sealed record SceneOptions
{
    /// <summary>Data base URL of the tracking server, ending with "/"; empty: the scene's host labels.</summary>
    public string dataBaseUrl { get; init; } = "";
    /// <summary>Files-index base URL, ending with "/"; empty: the data base URL.</summary>
    public string indexBaseUrl { get; init; } = "";
    /// <summary>Base URL of the media server holding the immersive scene's sound and livery packages; empty: none are fetched.</summary>
    public string mediaBaseUrl { get; init; } = "";
    /// <summary>The team the first load starts with; empty for none.</summary>
    public string team { get; init; } = "";
    /// <summary>"fr" or "en"; none: the device's language.</summary>
    public string? language { get; init; }
    /// <summary>Start on the globe (true) or the chart (false); none: the map settings' choice.</summary>
    public bool? globe { get; init; }
    public LatLong? center { get; init; }
    public float? zoom { get; init; }
    /// <summary>"vector" or "satellite" keeps the map in that look; none: the map chooses.</summary>
    public string? look { get; init; }
    /// <summary>The moment the day/night display shows, switched on, instead of the clock's; for captures.</summary>
    public DateTime? time { get; init; }
    /// <summary>The first map scene's moment (the clock paused there), its selected boat and whether it goes on to the immersive view, once the race is loaded.</summary>
    public DateTime? at { get; init; }
    public int? boat { get; init; }
    public bool openImmersive { get; init; }

    /// <summary>The layers a command line can name, each the switch "layer_" + name.</summary>
    public static readonly string[] LayerNames = ["wind", "labels", "route", "daynight"];

    /// <summary>The map layers shown at the start; none: each layer's default.</summary>
    public IReadOnlySet<string>? layers { get; init; }
    /// <summary>The interface is laid out as for a phone's web browser.</summary>
    public bool mobileWeb { get; init; }
    /// <summary>A scripted capture: the look stays as built, whatever the frame time, so that pictures repeat.</summary>
    public bool steadyLook { get; init; }

    /// <summary>The language the interface starts in.</summary>
    public string interfaceLanguage => language ?? LanguageManager.SystemLanguage;
}
