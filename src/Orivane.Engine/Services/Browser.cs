using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Orivane.Engine;

/// <summary>Opens web pages in the user's browser. Only absolute http and https URLs without user information are opened.</summary>
public static class Browser
{
    /// <summary>Returns false (and logs why) when the URL is refused or no browser could be started.</summary>
    public static bool Open(string url)
    {
        if (!TryValidate(url, out Uri? uri, out string reason))
        {
            Log.Warning($"Refused to open \"{url}\" in the browser: {reason}");
            return false;
        }
        try
        {
            using Process? process = Process.Start(StartInfo(uri.AbsoluteUri));
            return true;
        }
        catch (Exception exception) when (exception is Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open \"{uri.AbsoluteUri}\" in the browser: {exception.Message}");
            return false;
        }
    }

    /// <summary>Whether <paramref name="url"/> may be handed to the browser; on refusal, <paramref name="reason"/> says why.</summary>
    public static bool TryValidate(string url, [NotNullWhen(true)] out Uri? uri, out string reason)
    {
        uri = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
            reason = "not an absolute URL";
        else if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            reason = $"the scheme \"{parsed.Scheme}\" is not http or https";
        else if (parsed.UserInfo.Length > 0)
            reason = "user information in a URL is not accepted";
        else if (parsed.Host.Length == 0)
            reason = "no host";
        else
        {
            uri = parsed;
            reason = "";
            return true;
        }
        return false;
    }

    private static ProcessStartInfo StartInfo(string url)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(url) { UseShellExecute = true };
        // The URL goes as one argument, never through a shell.
        var startInfo = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        startInfo.ArgumentList.Add(url);
        return startInfo;
    }
}
