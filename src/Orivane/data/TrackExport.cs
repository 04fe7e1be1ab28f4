using System.Globalization;
using System.Xml.Linq;

namespace Orivane.Data;

/// <summary>
/// The boats' tracks as files other programs read: GPX 1.1 (one track per boat, each fix with its UTC time) and
/// KML 2.2 (one line per boat in the boat's colour). A track holds the valid fixes up to a time, in time order;
/// missing (0, 0) fixes are left out.
/// </summary>
public static class TrackExport
{
    public static readonly XNamespace Gpx = "http://www.topografix.com/GPX/1/1";
    public static readonly XNamespace Kml = "http://www.opengis.net/kml/2.2";

    /// <summary>"Skipper - Boat", or whichever of the two the configuration gives.</summary>
    public static string TrackName(Actor boat) =>
        string.Join(" - ", new[] { boat.name, boat.team }.Where(s => !string.IsNullOrWhiteSpace(s)));

    /// <summary>The boat's valid fixes at or before <paramref name="until"/> (seconds since 1970 UTC), oldest first.</summary>
    public static IEnumerable<ActorDataTimestamp<PositionData>> Fixes(RaceStore store, Actor boat, long until)
    {
        if (!store.ActorsPositions.TryGetValue(boat.id.ToString(CultureInfo.InvariantCulture), out ActorDataInfo<PositionData>? series))
            yield break;
        foreach (ActorDataTimestamp<PositionData> sample in series._dataList)
        {
            if (sample._timestamp > until)
                yield break;
            if (sample._data.IsValid)
                yield return sample;
        }
    }

    public static XDocument ToGpx(RaceStore store, IEnumerable<Actor> boats, long until, string raceName) =>
        new(new XDeclaration("1.0", "utf-8", null),
            new XElement(Gpx + "gpx",
                new XAttribute("version", "1.1"),
                new XAttribute("creator", "Orivane"),
                new XElement(Gpx + "metadata", new XElement(Gpx + "name", raceName), new XElement(Gpx + "time", Utc(until))),
                boats.Select(boat => new XElement(Gpx + "trk",
                    new XElement(Gpx + "name", TrackName(boat)),
                    new XElement(Gpx + "trkseg", Fixes(store, boat, until).Select(fix => new XElement(Gpx + "trkpt",
                        new XAttribute("lat", Degrees(fix._data.latitude)),
                        new XAttribute("lon", Degrees(Longitude(fix._data.longitude))),
                        new XElement(Gpx + "time", Utc(fix._timestamp)))))))));

    public static XDocument ToKml(RaceStore store, IEnumerable<Actor> boats, long until, string raceName) =>
        new(new XDeclaration("1.0", "utf-8", null),
            new XElement(Kml + "kml",
                new XElement(Kml + "Document",
                    new XElement(Kml + "name", raceName),
                    boats.Select(boat => new XElement(Kml + "Placemark",
                        new XElement(Kml + "name", TrackName(boat)),
                        new XElement(Kml + "Style", new XElement(Kml + "LineStyle",
                            new XElement(Kml + "color", KmlColour(boat.color)),
                            new XElement(Kml + "width", "2"))),
                        new XElement(Kml + "LineString",
                            new XElement(Kml + "tessellate", "1"),
                            new XElement(Kml + "coordinates", string.Join(" ", Fixes(store, boat, until).Select(fix =>
                                Degrees(Longitude(fix._data.longitude)) + "," + Degrees(fix._data.latitude) + ",0")))))))));

    /// <summary>The document as a file holds it: its declaration, then the elements indented (UTF-8, no byte-order mark, when written as text).</summary>
    public static string Text(XDocument document) => document.Declaration + "\n" + document + "\n";

    /// <summary>A configuration colour "#rrggbb" as KML writes it, opaque, alpha first and the channels reversed ("ffbbggrr"); white when unreadable.</summary>
    public static string KmlColour(string? hex)
    {
        if (hex is not { Length: 7 } || hex[0] != '#' || !int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            return "ffffffff";
        return ("ff" + hex.Substring(5, 2) + hex.Substring(3, 2) + hex.Substring(1, 2)).ToLowerInvariant();
    }

    /// <summary>ISO 8601 in UTC to the second, as both formats take it.</summary>
    public static string Utc(long timestamp) =>
        DateTime.UnixEpoch.AddSeconds(System.Math.Clamp(timestamp, 0L, 253_402_300_799L)).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    private static string Degrees(float value) => value.ToString("0.######", CultureInfo.InvariantCulture);

    /// <summary>Longitudes in [−180, 180): tracks may carry them unwrapped past the meridian.</summary>
    private static float Longitude(float lon) => ((lon + 180f) % 360f + 360f) % 360f - 180f;
}
