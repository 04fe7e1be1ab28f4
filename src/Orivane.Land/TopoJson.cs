/*
 * Turns the UTF-8 bytes of a TopoJSON topology into polygons of longitude and latitude.
 * ReadPolygons walks the top-level properties once, in whatever order they come, setting aside raw
 * arcs and two small documents. Only after that walk does it decode the arcs, because the
 * transform may come after them, and then it collects the geometry recursively. Rings copy their
 * points out of the decoded arcs, so neighbouring polygons can use the same arc. Nothing is kept
 * between calls.
 */
using System.Text.Json;

namespace Orivane.Land;

/// <summary>
/// Reads the polygons of one object of a TopoJSON topology: arcs are shared runs of points, quantised and
/// delta-encoded when the topology has a transform; a ring lists arc indices, ~i meaning arc i walked backwards.
/// </summary>
public static class TopoJson
{
    /// <summary>The polygons of <paramref name="objectName"/>. Throws <see cref="FormatException"/> on a malformed topology.</summary>
    public static List<TopoPolygon> ReadPolygons(ReadOnlySpan<byte> utf8Json, string objectName)
    {
        // The outer try turns parsing errors into FormatException; the inner one only releases the
        // documents.
        try
        {
            // The arcs hold nearly all of the bytes: they are streamed, the rest is read as small documents.
            var reader = new Utf8JsonReader(utf8Json);
            Expect(ref reader, JsonTokenType.StartObject);
            string? type = null;
            JsonDocument? objects = null, transform = null;
            List<double[]>? arcs = null;
            try
            {
                // Each case must leave the reader on the last token of its value, so that the next
                // Read lands on a property name or on the closing brace, which ends the loop.
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var property = reader.GetString();
                    reader.Read();
                    switch (property)
                    {
                        case "type": type = reader.GetString(); break;
                        case "objects": objects = JsonDocument.ParseValue(ref reader); break;
                        case "transform": transform = JsonDocument.ParseValue(ref reader); break;
                        case "arcs": arcs = ReadArcs(ref reader); break;
                        // Skip passes over a whole nested object or array, such as a bounding box,
                        // and does nothing on a plain value.
                        default: reader.Skip(); break;
                    }
                }
                // These checks wait for the end of the walk, since a property not seen yet might
                // still have followed.
                if (type != "Topology") throw new FormatException("Not a TopoJSON topology.");
                if (arcs is null) throw new FormatException("The topology has no arcs.");
                if (objects is null || !objects.RootElement.TryGetProperty(objectName, out var target))
                    throw new FormatException($"The topology has no object \"{objectName}\".");
                var polygons = new List<TopoPolygon>();
                AddGeometry(target, Decode(arcs, transform?.RootElement), polygons);
                return polygons;
            }
            finally
            {
                // Elements can't be read once their document is disposed, so this must come after
                // decoding and assembly; the polygons hold only copied numbers.
                objects?.Dispose();
                transform?.Dispose();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IndexOutOfRangeException
                                       or ArgumentOutOfRangeException or KeyNotFoundException)
        {
            // Covers wrong value types, missing properties and arc indices out of range. A
            // FormatException thrown above is not in the filter and passes through unchanged.
            throw new FormatException("Malformed TopoJSON: " + e.Message, e);
        }
    }

    /// <summary>Each arc as its positions' x and y, still quantised and delta-encoded when the topology has a transform.</summary>
    private static List<double[]> ReadArcs(ref Utf8JsonReader reader)
    {
        // The caller has already moved the reader onto the value, so the current token is tested
        // without another Read.
        if (reader.TokenType != JsonTokenType.StartArray) throw new FormatException("The arcs are not a list.");
        var arcs = new List<double[]>();
        var values = new List<double>();
        while (reader.Read() && reader.TokenType == JsonTokenType.StartArray)
        {
            // One buffer serves all arcs; its contents are copied out when the arc ends. The arc
            // [[0,0],[5,3]] becomes 0, 0, 5, 3.
            values.Clear();
            while (reader.Read() && reader.TokenType == JsonTokenType.StartArray)
            {
                Expect(ref reader, JsonTokenType.Number);
                values.Add(reader.GetDouble());
                Expect(ref reader, JsonTokenType.Number);
                values.Add(reader.GetDouble());
                // Positions may carry more dimensions; only longitude and latitude matter here.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) reader.Skip();
            }
            // The inner loop stops on the first token that doesn't open a position; only the arc's
            // own closing bracket is acceptable there.
            if (reader.TokenType != JsonTokenType.EndArray) throw new FormatException("An arc is not a list of positions.");
            arcs.Add([.. values]);
        }
        if (reader.TokenType != JsonTokenType.EndArray) throw new FormatException("The arcs are not a list of arcs.");
        return arcs;
    }

    /// <summary>
    /// Turns raw pairs into degrees. With scale 0.5 and translation -180, the x values 10 and 4 sum
    /// to 10 and 14 and give longitudes -175 and -173.
    /// </summary>
    private static LonLat[][] Decode(List<double[]> raw, JsonElement? transform)
    {
        // These defaults leave positions unchanged when there is no transform.
        double sx = 1, sy = 1, tx = 0, ty = 0;
        // A transform switches on both delta decoding and scaling; without one the values are
        // absolute positions.
        var quantised = transform is not null;
        if (transform is { } t)
        {
            var scale = t.GetProperty("scale");
            var translate = t.GetProperty("translate");
            (sx, sy) = (scale[0].GetDouble(), scale[1].GetDouble());
            (tx, ty) = (translate[0].GetDouble(), translate[1].GetDouble());
        }
        var arcs = new LonLat[raw.Count][];
        for (var a = 0; a < raw.Count; a++)
        {
            var values = raw[a];
            var points = new LonLat[values.Length / 2];
            // The running sums restart for each arc, so its first position is absolute and arcs
            // decode independently.
            double x = 0, y = 0;
            for (var i = 0; i < points.Length; i++)
            {
                // Quantised positions after the first are offsets from the previous one, in quantisation steps.
                x = quantised ? x + values[2 * i] : values[2 * i];
                y = quantised ? y + values[2 * i + 1] : values[2 * i + 1];
                points[i] = new LonLat(longitude: x * sx + tx, latitude: y * sy + ty);
            }
            arcs[a] = points;
        }
        return arcs;
    }

    /// <summary>
    /// Advances before testing, so the caller must be on the token just before the expected one.
    /// </summary>
    private static void Expect(ref Utf8JsonReader reader, JsonTokenType token)
    {
        if (!reader.Read() || reader.TokenType != token)
            throw new FormatException($"Expected {token} in the topology, found {reader.TokenType}.");
    }

    /// <summary>
    /// Collections recurse and may nest. A geometry without a type raises KeyNotFoundException,
    /// which ReadPolygons reports as a FormatException.
    /// </summary>
    private static void AddGeometry(JsonElement geometry, LonLat[][] arcs, List<TopoPolygon> polygons)
    {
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

    /// <summary>
    /// The first ring is the outer one and the rest are holes. An outer ring of 5 points and a hole
    /// of 4 give 9 points and hole starts [5].
    /// </summary>
    private static void AddPolygon(JsonElement rings, LonLat[][] arcs, List<TopoPolygon> polygons)
    {
        var points = new List<LonLat>();
        var holeStarts = new List<int>();
        foreach (var ring in rings.EnumerateArray())
        {
            var start = points.Count;
            AppendRing(ring, arcs, points);
            if (points.Count - start < 3)
            {
                // A ring of fewer than three points encloses nothing.
                points.RemoveRange(start, points.Count - start);
                // Start is 0 only for the outer ring, since a kept one leaves at least three
                // points. Without an outer ring the holes mean nothing, so the whole polygon is
                // dropped.
                if (start == 0) return;
                continue;
            }
            if (start > 0) holeStarts.Add(start);
        }
        // Also keeps out a polygon whose list of rings is empty.
        if (points.Count >= 3) polygons.Add(new TopoPolygon([.. points], [.. holeStarts]));
    }

    private static void AppendRing(JsonElement ring, LonLat[][] arcs, List<LonLat> points)
    {
        // The list may already hold earlier rings, so joining and closing are judged from this
        // ring's own start.
        var start = points.Count;
        foreach (var reference in ring.EnumerateArray())
        {
            var index = reference.GetInt32();
            // A negative reference is the complement of the index: -1 means arc 0 and -3 means arc
            // 2, so arc 0 can be reversed too.
            var arc = arcs[index >= 0 ? index : ~index];
            // Consecutive arcs share their joining point: keep it once.
            var skipFirst = points.Count > start;
            if (index >= 0)
            {
                for (var i = skipFirst ? 1 : 0; i < arc.Length; i++) points.Add(arc[i]);
            }
            else
            {
                // A reversed arc of 4 points starts at index 3, or at 2 when its last point is
                // already in the ring.
                for (var i = arc.Length - (skipFirst ? 2 : 1); i >= 0; i--) points.Add(arc[i]);
            }
        }
        // Stores the ring open, as TopoPolygon expects. The comparison is exact, so a last point
        // that differs at all from the first is kept.
        if (points.Count - start > 1 && points[^1] == points[start]) points.RemoveAt(points.Count - 1);
    }
}
