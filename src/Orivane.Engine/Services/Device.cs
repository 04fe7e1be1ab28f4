using System.Globalization;
using System.Net.NetworkInformation;

namespace Orivane.Engine;

public enum DevicePlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// What the viewer needs to know about the machine. Each value is read from the system once (the
/// reachability is refreshed when the network changes) and can be overridden, for tests or for a
/// command-line choice; <see cref="ResetOverrides"/> returns to the system's values.
/// </summary>
public static class Device
{
    private static DevicePlatform? _platformOverride;
    private static int? _systemMemoryOverride;
    private static bool? _reachableOverride;
    private static string? _languageOverride;
    private static TimeZoneInfo? _timeZoneOverride;

    private static readonly Lazy<int> _systemMemoryMB = new(ReadSystemMemoryMB);
    private static readonly Lazy<bool> _watchingNetwork = new(WatchNetwork);
    private static bool _networkReachable = true;

    public static DevicePlatform Platform
    {
        get => _platformOverride ?? DetectPlatform();
        set => _platformOverride = value;
    }

    /// <summary>Physical memory available to the process in MB (container limits included), 0 when unknown.</summary>
    public static int SystemMemoryMB
    {
        get => _systemMemoryOverride ?? _systemMemoryMB.Value;
        set => _systemMemoryOverride = value;
    }

    /// <summary>
    /// True while any network interface is up. A machine with only its loopback interface counts as
    /// reachable: the embedded race server is served there. Cheap enough to read every frame.
    /// </summary>
    public static bool IsNetworkReachable
    {
        get => _reachableOverride ?? (_watchingNetwork.Value && Volatile.Read(ref _networkReachable));
        set => _reachableOverride = value;
    }

    /// <summary>The user interface language as a two-letter ISO 639-1 code ("fr", "en"); "en" when the culture is invariant.</summary>
    public static string SystemLanguage
    {
        get => _languageOverride ?? DetectLanguage();
        set => _languageOverride = value;
    }

    public static TimeZoneInfo TimeZone
    {
        get => _timeZoneOverride ?? TimeZoneInfo.Local;
        set => _timeZoneOverride = value;
    }

    public static void ResetOverrides()
    {
        _platformOverride = null;
        _systemMemoryOverride = null;
        _reachableOverride = null;
        _languageOverride = null;
        _timeZoneOverride = null;
    }

    private static DevicePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? DevicePlatform.Windows
        : OperatingSystem.IsMacOS() ? DevicePlatform.MacOS
        : DevicePlatform.Linux;

    private static string DetectLanguage()
    {
        string code = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return code == CultureInfo.InvariantCulture.TwoLetterISOLanguageName ? "en" : code;
    }

    private static int ReadSystemMemoryMB()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        if (bytes > 0)
            return (int)(bytes / (1024 * 1024));
        return OperatingSystem.IsLinux() ? ReadMemTotalMB() : 0;
    }

    private static int ReadMemTotalMB()
    {
        try
        {
            // "MemTotal:       16314248 kB"
            foreach (string line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    continue;
                string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb)
                    ? (int)(kb / 1024)
                    : 0;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read /proc/meminfo: {exception.Message}");
        }
        return 0;
    }

    private static bool WatchNetwork()
    {
        Volatile.Write(ref _networkReachable, AnyInterfaceUp());
        try
        {
            // The change notification arrives on a pool thread; it only refreshes the flag the frame loop reads.
            NetworkChange.NetworkAddressChanged += (_, _) => Volatile.Write(ref _networkReachable, AnyInterfaceUp());
        }
        catch (Exception exception) when (exception is NetworkInformationException or PlatformNotSupportedException)
        {
            Log.Warning($"Network changes cannot be followed ({exception.Message}); the first reading stays.");
        }
        return true;
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            foreach (NetworkInterface networkInterface in NetworkInterface.GetAllNetworkInterfaces())
            {
                // Linux reports its loopback interface's state as Unknown rather than Up.
                OperationalStatus status = networkInterface.OperationalStatus;
                if (status == OperationalStatus.Up
                    || (networkInterface.NetworkInterfaceType == NetworkInterfaceType.Loopback && status != OperationalStatus.Down))
                    return true;
            }
            return false;
        }
        catch (NetworkInformationException)
        {
            return true;
        }
    }
}
