using System.Globalization;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Overlays.Decorations;

/// <summary>The coordinate text of a KML line: "longitude,latitude,altitude" tuples separated by white space.</summary>
public static class KmlCoordinates
{
    private static readonly char[] Blanks = [' ', '\t', '\r', '\n'];

    /// <summary>
    /// The points of the text, numbers read with a decimal point whatever the machine's culture. A tuple without
    /// exactly three parts, or whose longitude or latitude is not a number within range, is skipped; the count of
    /// skipped tuples is logged once for the line.
    /// </summary>
    public static List<LatLong> Parse(string name, string? text)
    {
        var points = new List<LatLong>();
        if (string.IsNullOrWhiteSpace(text))
            return points;
        int skipped = 0;
        foreach (string piece in text.Split(Blanks, StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = piece.Split(',');
            if (parts.Length == 3 && Number(parts[0]) is { } longitude && Number(parts[1]) is { } latitude
                && System.Math.Abs(latitude) <= 90f && System.Math.Abs(longitude) <= 360f)
                points.Add(new LatLong(latitude, longitude));
            else
                skipped++;
        }
        if (skipped > 0)
            Log.Warning($"Decoration line \"{name}\": {skipped} malformed coordinate(s) skipped, {points.Count} kept.");
        return points;
    }

    private static float? Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) ? value : null;
}
