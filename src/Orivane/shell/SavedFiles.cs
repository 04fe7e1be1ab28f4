using System.Globalization;
using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>Where the files the spectator saves from the window go.</summary>
public static class SavedFiles
{
    /// <summary>A picture in ~/Pictures when it exists, else in the working directory; named after the UTC time.</summary>
    public static string Picture() =>
        Path.Combine(Folder(Environment.SpecialFolder.MyPictures), $"orivane-{Stamp()}Z.png");

    /// <summary>~/Documents when it exists, else the working directory.</summary>
    public static string DocumentsFolder() => Folder(Environment.SpecialFolder.MyDocuments);

    public static string Stamp() => GameTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static string Folder(Environment.SpecialFolder kind)
    {
        var folder = Environment.GetFolderPath(kind);
        return folder.Length > 0 && Directory.Exists(folder) ? folder : Directory.GetCurrentDirectory();
    }
}
