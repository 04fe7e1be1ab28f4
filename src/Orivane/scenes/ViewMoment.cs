using System.Globalization;
using Orivane.Geo;

namespace Orivane.Scenes;

/// <summary>
/// A moment of the viewer that can be handed to someone else: the race server, the clock's time, the selected boat,
/// the map's centre, zoom and kind, the layers shown and a kept look, written as the viewer's own command line.
/// </summary>
public sealed record ViewMoment(
    string server, string index, DateTime? at, int? boat, LatLong center, float zoom, bool globe, IReadOnlyList<string> layers, string? look)
{
    public const string Program = "Orivane";

    /// <summary>The options that open the viewer on this moment; none for the bundled race's server, which each run serves anew.</summary>
    public IReadOnlyList<string> Arguments()
    {
        var invariant = CultureInfo.InvariantCulture;
        var arguments = new List<string>();
        if (server.Length > 0)
            arguments.AddRange(["--server", server]);
        if (index.Length > 0 && index != server)
            arguments.AddRange(["--index", index]);
        if (at is { } moment)
            arguments.AddRange(["--at", moment.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", invariant)]);
        if (boat is { } id)
            arguments.AddRange(["--boat", id.ToString(invariant)]);
        arguments.AddRange(["--center", center.Latitude.ToString("0.####", invariant) + "," + center.Longitude.ToString("0.####", invariant)]);
        arguments.AddRange(["--zoom", System.Math.Clamp(zoom, 0f, 1f).ToString("0.####", invariant)]);
        arguments.AddRange(["--view", globe ? "3d" : "2d"]);
        arguments.AddRange(["--layers", string.Join(",", layers)]);
        if (look is not null)
            arguments.AddRange(["--look", look]);
        return arguments;
    }

    /// <summary>"Orivane --at 2016-11-20T12:00:00Z …", each argument quoted when it holds a space or a quote.</summary>
    public string CommandLine() => string.Join(" ", Arguments().Select(Quoted).Prepend(Program));

    private static string Quoted(string argument) =>
        argument.Length > 0 && !argument.Any(c => char.IsWhiteSpace(c) || c is '"' or '\'') ? argument : "'" + argument.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
}
