namespace Orivane.RaceServer;

/// <summary>
/// Where a race folder keeps each kind of file; the folders are also the URL paths, relative to the
/// server's base URL, that the viewer's download settings must produce.
/// </summary>
public static class RaceLayout
{
    public const string FilesIndex = "files.json";
    /// <summary>The viewer's "player mode" folder, then its data folder.</summary>
    public const string PlayerMode = "carto/";
    public const string DataDirectory = "datas/";
    public const string ConfigSubdirectory = "config/";
    public const string PositionSubdirectory = "positions/";
    public const string WindSubdirectory = "wind/";
    /// <summary>Pictures and sounds given by relative paths in the configuration, under the player mode folder.</summary>
    public const string StreamDirectory = "stream/";
    /// <summary>Sound and livery packages: base URL + this folder + "/" + package name.</summary>
    public const string SoundPackages = "bundles/sounds";
    public const string LiveryPackages = "bundles/textures";

    public const string ConfigFile = "orivane2016.json";
    public const string MediaListFile = "medias.json";
    public const string TeamName = "orivane";

    public const string ConfigFolder = PlayerMode + DataDirectory + ConfigSubdirectory;
    public const string PositionFolder = PlayerMode + DataDirectory + PositionSubdirectory;
    public const string WindFolder = PlayerMode + DataDirectory + WindSubdirectory;
    public const string TeamFolder = DataDirectory + ConfigSubdirectory;
    public const string StreamFolder = PlayerMode + StreamDirectory;

    /// <summary>Generation facts kept beside the served files (never served).</summary>
    public const string InfoFile = "race.info.json";
}
