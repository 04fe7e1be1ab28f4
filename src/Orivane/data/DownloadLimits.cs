namespace Orivane.Data;

/// <summary>
/// How much each kind of download may bring and how long it may take. The caps stand far above the real files
/// (beside each, the biggest of its kind in the generated sample race), so that they stop only a runaway or hostile
/// body. The deadline lets a body as large as its cap arrive at a slow link's rate, and no slower: a server that
/// trickles a byte now and then never trips the stall limit, but cannot hold a download past it.
/// </summary>
public static class DownloadLimits
{
    private const long KiB = 1024;
    private const long MiB = 1024 * KiB;

    /// <summary>The slowest rate a body at its cap may arrive at: about 2 Mbit/s.</summary>
    public const float SlowestBytesPerSecond = 256 * KiB;

    /// <summary>Added to every deadline: connecting, and the first bytes on a poor link.</summary>
    public const float BaseSeconds = 30f;

    /// <summary>For a download of no stated kind: the largest cap, which no real file of any kind comes near.</summary>
    private static readonly long s_largest = Enum.GetValues<DownloadKind>().Max(Cap);

    /// <summary>The most bytes, decompressed, a download of the kind may bring; null: the largest of every kind.</summary>
    public static long MaxBytes(DownloadKind? kind) => kind is { } known ? Cap(known) : s_largest;

    /// <summary>Engine-clock seconds after its start by which a download of the kind must be done.</summary>
    public static float DeadlineSeconds(DownloadKind? kind) => BaseSeconds + MaxBytes(kind) / SlowestBytesPerSecond;

    private static long Cap(DownloadKind kind) => kind switch
    {
        DownloadKind.FilesIndex => 1 * MiB, // 6 KB
        DownloadKind.Configuration => 4 * MiB, // 27 KB
        DownloadKind.Team => 256 * KiB, // 75 bytes
        DownloadKind.MediaList => 8 * MiB, // 80 KB
        DownloadKind.PositionFile => 16 * MiB, // 22 KB
        DownloadKind.WindFile => 64 * MiB, // 521 KB
        DownloadKind.Picture => 16 * MiB, // 27 KB
        DownloadKind.Sound => 32 * MiB, // 529 KB
        DownloadKind.SoundPackage => 32 * MiB, // 505 KB
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no cap for this kind of download"),
    };
}
