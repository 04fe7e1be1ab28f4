using Orivane.Actors;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Timeline;

namespace Orivane.Scenes;

/// <summary>"Copy this view": the moment on screen, as the command line that opens the viewer on it, to the clipboard.</summary>
public sealed class ViewShare : Component
{
    public MapManager? maps;

    /// <summary>The server and index the viewer was started with; empty for the bundled race.</summary>
    public string server = "";
    public string index = "";

    /// <summary>The layer switches by their command-line names.</summary>
    public readonly List<(string name, Toggle toggle)> layers = [];

    public ViewMoment? Capture()
    {
        if (maps?.CurrentMap is not { } map)
            return null;
        var clock = TimeManager.instance;
        DateTime? at = clock?.raceTimes is { } race ? race.DateAt(System.Math.Floor(clock.currentTime)) : null;
        int? boat = int.TryParse(ActorManager.Instance?._idActorSelected, out int id) ? id : null;
        string? look = maps.onlyVecto ? (maps.mapMode == MapManager.MapMode.Vecto ? "vector" : "satellite") : null;
        return new ViewMoment(server, index, at, boat, map.center, map.zoomPercent, !maps.Is2DCurrentActive,
            [.. layers.Where(l => l.toggle.isOn).Select(l => l.name)], look);
    }

    public void Copy()
    {
        if (Capture() is not { } moment)
            return;
        string line = moment.CommandLine();
        Screen.CopyToClipboard(line);
        Log.Info("View copied to the clipboard: " + line);
    }
}
