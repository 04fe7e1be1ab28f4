/*
 * Turns a TopoJSON document into plain coordinate rings. ReadRings first decodes the shared arcs
 * into one list, then AddGeometry walks the named object and its nested collections, and JoinRing
 * builds each ring by looking arcs up in that list by index. The arc list must therefore keep the
 * document's order. The result holds only numbers, so it outlives the parsed document.
 */
using System.Text.Json;

namespace Orivane.RaceServer.Geo;

/// <summary>Decodes the polygons of a TopoJSON topology: quantized, delta-encoded arcs joined into rings.</summary>
internal static class TopoJson
{
    /// <summary>Every ring (outer or hole) of every polygon of the named object, as closed lists of (lon, lat).</summary>
    public static List<(double Lon, double Lat)[]> ReadRings(Stream json, string objectName)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var arcs = DecodeArcs(root);
        var rings = new List<(double Lon, double Lat)[]>();
        // GetProperty throws when the name is absent, so an unknown object is an error and not an
        // empty list.
        var obj = root.GetProperty("objects").GetProperty(objectName);
        AddGeometry(obj, arcs, rings);
        return rings;
    }

    private static List<(double Lon, double Lat)[]> DecodeArcs(JsonElement root)
    {
        double sx = 1, sy = 1, tx = 0, ty = 0;
        bool quantized = root.TryGetProperty("transform", out var transform);
        if (quantized)
        {
            var scale = transform.GetProperty("scale");
            var translate = transform.GetProperty("translate");
            sx = scale[0].GetDouble(); sy = scale[1].GetDouble();
            tx = translate[0].GetDouble(); ty = translate[1].GetDouble();
        }
        var arcs = new List<(double, double)[]>();
        foreach (var arc in root.GetProperty("arcs").EnumerateArray())
        {
            var points = new (double, double)[arc.GetArrayLength()];
            // The running sums restart at zero for each arc, because the first position of a
            // quantized arc is absolute and the later ones are steps from it. With scale 0.5 and
            // translate 10, x values 4 and -1 sum to 4 and 3 and decode to 12 and 11.5.
            double x = 0, y = 0;
            int i = 0;
            foreach (var position in arc.EnumerateArray())
            {
                double px = position[0].GetDouble(), py = position[1].GetDouble();
                if (quantized)
                {
                    x += px; y += py;
                    points[i++] = (x * sx + tx, y * sy + ty);
                }
                else
                {
                    points[i++] = (px, py);
                }
            }
            arcs.Add(points);
        }
        return arcs;
    }

    private static void AddGeometry(JsonElement geometry, List<(double, double)[]> arcs, List<(double, double)[]> rings)
    {
        // Outer rings and holes go into the same flat list, and geometry of other types adds
        // nothing.
        switch (geometry.GetProperty("type").GetString())
        {
            case "GeometryCollection":
                foreach (var child in geometry.GetProperty("geometries").EnumerateArray()) AddGeometry(child, arcs, rings);
                break;
            case "Polygon":
                foreach (var ring in geometry.GetProperty("arcs").EnumerateArray()) rings.Add(JoinRing(ring, arcs));
                break;
            case "MultiPolygon":
                foreach (var polygon in geometry.GetProperty("arcs").EnumerateArray())
                    foreach (var ring in polygon.EnumerateArray()) rings.Add(JoinRing(ring, arcs));
                break;
        }
    }

    /// <summary>Concatenates arcs; index ~i is arc i reversed; consecutive arcs share their joining point.</summary>
    private static (double, double)[] JoinRing(JsonElement ring, List<(double, double)[]> arcs)
    {
        var points = new List<(double, double)>();
        foreach (var index in ring.EnumerateArray())
        {
            int i = index.GetInt32();
            var arc = arcs[i < 0 ? ~i : i];
            // The first point of a later arc repeats the last point already added, so it is
            // skipped. Index -1 means arc 0 backwards (~-1 is 0): as a later arc of three points
            // it adds arc[1], then arc[0].
            int start = points.Count == 0 ? 0 : 1;
            for (int k = start; k < arc.Length; k++) points.Add(i < 0 ? arc[arc.Length - 1 - k] : arc[k]);
        }
        return points.ToArray();
    }
}
