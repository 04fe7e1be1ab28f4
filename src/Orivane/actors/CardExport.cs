using System.Text;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Actors;

/// <summary>The card's export: one boat's track up to the clock's time, as a GPX and a KML file named after the boat.</summary>
public static class CardExport
{
    /// <summary>Writes both files into <paramref name="folder"/>; their paths, or none (logged) when they could not be written.</summary>
    public static (string gpx, string kml)? Write(Data.Actor boat, RaceStore store, long until, string raceName, string folder)
    {
        string name = Path.Combine(folder, "orivane-" + FileName(TrackExport.TrackName(boat)) + "-" + SavedFiles.Stamp() + "Z");
        (string gpx, string kml) paths = (name + ".gpx", name + ".kml");
        try
        {
            File.WriteAllText(paths.gpx, TrackExport.Text(TrackExport.ToGpx(store, [boat], until, raceName)));
            File.WriteAllText(paths.kml, TrackExport.Text(TrackExport.ToKml(store, [boat], until, raceName)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The track of {TrackExport.TrackName(boat)} could not be written to {folder}: {e.Message}");
            return null;
        }
        Log.Info($"Track of {TrackExport.TrackName(boat)} written to {paths.gpx} and {paths.kml}");
        return paths;
    }

    /// <summary>The name with what no file system takes replaced, spaces as dashes: "Ana Sousa - Étoile" is "Ana-Sousa---Étoile".</summary>
    public static string FileName(string name)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var text = new StringBuilder(name.Length);
        foreach (char c in name.Trim())
            text.Append(char.IsWhiteSpace(c) || Array.IndexOf(invalid, c) >= 0 || c is '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' ? '-' : c);
        return text.Length > 0 ? text.ToString() : "boat";
    }
}
