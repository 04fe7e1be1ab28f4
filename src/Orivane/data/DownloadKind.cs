namespace Orivane.Data;

/// <summary>What a download fetches; each kind has its own size cap and deadline (<see cref="DownloadLimits"/>).</summary>
public enum DownloadKind
{
    FilesIndex,
    Configuration,
    Team,
    MediaList,
    PositionFile,
    WindFile,
    Picture,
    Sound,
    SoundPackage,
}
