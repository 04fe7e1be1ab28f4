/*
 * Turns TopoJSON bytes into land polygons in two passes: the topology's arcs are first decoded
 * into absolute points, then the named object's geometries are walked and their rings stitched
 * together from those arcs. The decoded arcs are only read after that, so neighbouring polygons
 * can use the same one in either direction. Polygons collect in one list passed down through the
 * recursion, in document order. Each polygon comes out as a flat run of points, outer ring first,
 * with open rings as LandPolygon expects.
 */
using System.Numerics;
using System.Text.Json;

namespace Orivane.Maps.Land;

/// <summary>
/// Reads the polygons of one object of a TopoJSON topology: arcs are shared runs of points, quantised and
/// delta-encoded when the topology has a transform; a ring lists arc indices, ~i meaning arc i walked backwards.
/// </summary>
public static class TopoJson
{
    /// <summary>The polygons of <paramref name="objectName"/>. Throws <see cref="FormatException"/> on a malformed topology.</summary>
    public static List<LandPolygon> ReadPolygons(ReadOnlySpan<byte> utf8Json, string objectName)
    {
        try
        {
            using var document = JsonDocument.Parse(utf8Json.ToArray());
            var root = document.RootElement;
            if (!root.TryGetProperty("type", out var type) || type.GetString() != "Topology")
                throw new FormatException("Not a TopoJSON topology.");
            var arcs = DecodeArcs(root);
            if (!root.TryGetProperty("objects", out var objects) || !objects.TryGetProperty(objectName, out var target))
                throw new FormatException($"The topology has no object \"{objectName}\".");
            var polygons = new List<LandPolygon>();
            AddGeometry(target, arcs, polygons);
            return polygons;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IndexOutOfRangeException
                                       or ArgumentOutOfRangeException or KeyNotFoundException)
        {
            // A missing property, a value of the wrong kind or an arc index out of range surfaces
            // as one of the filtered types, so callers need to handle only FormatException. Those
            // thrown inside the try are not in the filter and pass through with their own message.
            throw new FormatException("Malformed TopoJSON: " + e.Message, e);
        }
    }

    private static Vector2[][] DecodeArcs(JsonElement root)
    {
        var scale = Vector2.One;
        var translate = Vector2.Zero;
        var quantised = root.TryGetProperty("transform", out var transform);
        if (quantised)
        {
            scale = ReadPair(transform.GetProperty("scale"));
            translate = ReadPair(transform.GetProperty("translate"));
        }

        var source = root.GetProperty("arcs");
        var arcs = new Vector2[source.GetArrayLength()][];
        var a = 0;
        foreach (var arc in source.EnumerateArray())
        {
            var points = new Vector2[arc.GetArrayLength()];
            // The sums restart at zero for each arc, so its first position is absolute. They stay
            // in double and are narrowed only after scaling, so rounding does not build up along
            // an arc. With scale 0.01 and translate -180, x steps 100 and 5 give sums 100 and 105,
            // hence -179 and -178.95.
            double x = 0, y = 0;
            var i = 0;
            foreach (var position in arc.EnumerateArray())
            {
                if (quantised)
                {
                    // Positions after the first are offsets from the previous one, in quantisation steps.
                    x += position[0].GetDouble();
                    y += position[1].GetDouble();
                    points[i++] = new Vector2((float)(x * scale.X + translate.X), (float)(y * scale.Y + translate.Y));
                }
                else
                {
                    points[i++] = new Vector2((float)position[0].GetDouble(), (float)position[1].GetDouble());
                }
            }
            arcs[a++] = points;
        }
        return arcs;
    }

    private static void AddGeometry(JsonElement geometry, Vector2[][] arcs, List<LandPolygon> polygons)
    {
        // A type without a case adds nothing and raises no error; a geometry lacking the property
        // altogether fails the read.
        switch (geometry.GetProperty("type").GetString())
        {
            case "GeometryCollection":
                foreach (var child in geometry.GetProperty("geometries").EnumerateArray())
                    AddGeometry(child, arcs, polygons);
                break;
            case "Polygon":
                AddPolygon(geometry.GetProperty("arcs"), arcs, polygons);
                break;
            case "MultiPolygon":
                foreach (var polygon in geometry.GetProperty("arcs").EnumerateArray())
                    AddPolygon(polygon, arcs, polygons);
                break;
            // Points and lines carry no land.
        }
    }

    private static void AddPolygon(JsonElement rings, Vector2[][] arcs, List<LandPolygon> polygons)
    {
        var points = new List<Vector2>();
        var holeStarts = new List<int>();
        foreach (var ring in rings.EnumerateArray())
        {
            var start = points.Count;
            AppendRing(ring, arcs, points);
            if (points.Count - start < 3)
            {
                // A ring of fewer than three points encloses nothing.
                points.RemoveRange(start, points.Count - start);
                // Without its outer ring the polygon is dropped whole; otherwise its first hole
                // would be taken for land.
                if (start == 0) return;
                continue;
            }
            // The outer ring starts at 0, so a later start marks a hole.
            if (start > 0) holeStarts.Add(start);
        }
        if (points.Count >= 3) polygons.Add(new LandPolygon([.. points], [.. holeStarts]));
    }

    private static void AppendRing(JsonElement ring, Vector2[][] arcs, List<Vector2> points)
    {
        var start = points.Count;
        foreach (var reference in ring.EnumerateArray())
        {
            var index = reference.GetInt32();
            // The complement lets arc 0 be reversed too: -1 gives 0, -3 gives 2.
            var arc = arcs[index >= 0 ? index : ~index];
            // Consecutive arcs share their joining point: keep it once.
            var skipFirst = points.Count > start;
            if (index >= 0)
            {
                for (var i = skipFirst ? 1 : 0; i < arc.Length; i++) points.Add(arc[i]);
            }
            else
            {
                // Walking backwards, the shared point is the arc's last: with four points, i runs
                // from 2 to 0 when it is skipped, else from 3.
                for (var i = arc.Length - (skipFirst ? 2 : 1); i >= 0; i--) points.Add(arc[i]);
            }
        }
        // Exact equality suffices because ends on the same quantised position decode to identical
        // floats.
        if (points.Count - start > 1 && points[^1] == points[start]) points.RemoveAt(points.Count - 1);
    }

    private static Vector2 ReadPair(JsonElement pair) => new((float)pair[0].GetDouble(), (float)pair[1].GetDouble());
}
