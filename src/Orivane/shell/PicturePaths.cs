using System.Globalization;
using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>Where saved pictures of the window go.</summary>
public static class PicturePaths
{
    /// <summary>~/Pictures when it exists, else the working directory; named after the UTC time.</summary>
    public static string Next()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        var folder = pictures.Length > 0 && Directory.Exists(pictures) ? pictures : Directory.GetCurrentDirectory();
        var stamp = GameTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        return Path.Combine(folder, $"orivane-{stamp}Z.png");
    }
}
