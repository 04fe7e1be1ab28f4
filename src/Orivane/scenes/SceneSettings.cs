using System.Numerics;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Immersive;
using Orivane.Timeline;
using Orivane.Maps;

namespace Orivane.Scenes;

/// <summary>The settings supplied with the scenes: every value the scene builders hand to their objects.</summary>
public static class SceneSettings
{
    public const string RaceTitle = "ORIVANE 2016";

    /// <summary>Where the embedded sample race is generated once and kept.</summary>
    public static string SampleRaceCache => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
        Environment.SpecialFolderOption.Create), "Orivane", "races");

    public static readonly Color RulerColor = new(1f, 0.78f, 0.15f);

    /// <summary>The player's interface canvas: the language manager retranslates the tagged texts under it.</summary>
    public const string PlayerInterfaceRoot = "Interface";

    /// <summary>The canvas of the map's scale and key: below the billboards' (-1), above the title and pictograms (-2).</summary>
    public const string MapCornersRoot = "MapCorners";
    public const int MapCornersSortingOrder = -2;

    /// <summary>The message box's canvas: drawn over everything else of the scene, the ruler's read-out included.</summary>
    public const string MessageRoot = "Message";
    public const int ModalSortingOrder = 1000;

    /// <summary>The immersive scene's interface canvas, retranslated in the same way.</summary>
    public const string ImmersiveInterfaceRoot = "ImmersiveInterface";

    /// <summary>Player scene: the chart and the globe, their zoom laws and their colours.</summary>
    public static readonly MapSettings Maps = new();

    /// <summary>Player scene: the boats' size on screen and the leaders the map frames.</summary>
    public static readonly ActorSettings Actors = new();

    public static readonly Color TitleColor = new(1f, 1f, 1f, 0.9f);
    /// <summary>Title height in pixels at 96 dpi, and its distance from the top of the window.</summary>
    public const float TitleSize = 28f;

    /// <summary>Above the map's labels (−100), below the boats' labels (canvas −1) and the interface (0).</summary>
    public const int TitleDrawOrder = -2;
    public const float TitleMargin = 24f;

    /// <summary>Immersive scene: the boat's cameras, an orbit from astern and abeam and a seat at the helm.</summary>
    public static readonly CameraSettings ImmersiveCameras = new(
        fieldOfView: 55f, near: 0.3f, far: 30000f, background: new Color(0.55f, 0.72f, 0.88f), orbitDistance: 52f,
        orbitDistanceMin: 8f, orbitDistanceMax: 160f, orbitPitchMin: 2f, orbitAngles: new Vector3(14f, -35f, 0f));

    /// <summary>
    /// Immersive scene: the sea meshes near to far as (half size, spacing, distance at which their waves have
    /// faded) in metres; the far one reaches the horizon. The shortest wave is some 60 m long, so the nearest
    /// spacing gives it two dozen vertices and the middle one three or more where it still shows; a finer grid
    /// only costs a software renderer its frame.
    /// </summary>
    public static readonly (float halfSize, float spacing, float detailDistance)[] SeaLevels =
        [(160f, 2.5f, 1400f), (1400f, 20f, 1400f), (24000f, 600f, 1400f)];

    /// <summary>
    /// Immersive scene: how far, in metres, a coarser sea level reaches under a finer one. More than the waves move
    /// the surface sideways (the five together up to 13 m in a 12 m sea), or a seam opens between the two.
    /// </summary>
    public const float SeaLevelOverlap = 16f;

    /// <summary>Immersive scene: the sea's deep colour, the light scattered through its crests, and the haze.</summary>
    public static readonly Color DeepWater = new(0.02f, 0.11f, 0.2f);
    public static readonly Color CrestScatter = new(0.05f, 0.32f, 0.36f);
    public const float SeaHaze = 9000f;

    /// <summary>
    /// Immersive scene: the sea's layer, which its own mirror leaves out; the hulls' occluders' layer, which only
    /// the culling render draws; the mirror's image size in pixels.
    /// </summary>
    public const int WaterLayer = 4;
    public const int OccluderLayer = 5;
    public static readonly (int width, int height) SeaReflectionSize = (256, 256);

    /// <summary>Immersive scene: the folders of the sound and livery packages on the media server (the race server's layout).</summary>
    public const string SoundFolder = "bundles/sounds";
    public const string TextureFolder = "bundles/textures";

    /// <summary>
    /// Race clock speed multipliers, increasing. The default, the fifth (x2400), replays a 100-day race in about
    /// an hour; the fastest runs a day a second.
    /// </summary>
    public static readonly int[] ClockSpeedValues = [1, 10, 60, 600, 2400, 7200, 21600, 86400];
    public const int ClockDefaultSpeedId = 4;

    public static readonly Color LoadingBackground = new(0.02f, 0.05f, 0.09f);

    /// <summary>
    /// The download cycle: host labels and domain of the tracking servers (a reserved domain until a deployment
    /// names its own; the command line's base URLs replace them), and the folders of the race server's layout.
    /// </summary>
    public static DataSettings DataDownloads(SceneOptions options) => new()
    {
        urlRoot = "tracking",
        urlNotify = "notify",
        serverDomain = "orivane.example",
        subdirectoryPosition = "positions/",
        subdirectoryWind = "wind/",
        subdirectoryConfig = "config/",
        directoryStream = "stream/",
        frequencyFilesSeconds = 30f,
        dataBaseUrl = options.dataBaseUrl,
        indexBaseUrl = options.indexBaseUrl,
    };

    /// <summary>
    /// The day/night display: the night darkens the map and turns it a little blue, never to black; the twilight
    /// band's 12 columns of half a degree put its edges 6° above and below the horizon, the 12° over which civil
    /// and nautical twilight fade the sky; the chart's night layer lies just above the land, under the boats.
    /// </summary>
    public static DayNightSettings DayNight() => new()
    {
        nightColor = new Color(0.34f, 0.40f, 0.58f),
        twilightColumns = 12f,
        startsOn = true,
        chartLayerHeight = 0.01f,
    };
}
