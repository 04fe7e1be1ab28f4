using System.Numerics;

namespace Orivane.Maps.Land;

/// <summary>
/// Turns polygons drawn on the sphere into plane polygons within longitudes [-180, 180]. A ring that crosses the
/// 180° meridian jumps from one side of the chart to the other; it is unwrapped into one continuous ring, cut at
/// ±180 and the pieces beyond are moved back by a whole turn. A ring that goes once around a pole (Antarctica)
/// never closes in the plane: it is closed along the pole's latitude.
/// </summary>
public static class AntimeridianCut
{
    public const float PoleLatitude = 90f;

    public static void Cut(LandPolygon polygon, List<LandPolygon> output)
    {
        var rings = new List<List<Vector2>>(polygon.ringCount);
        float west = float.MaxValue, east = float.MinValue;
        for (var r = 0; r < polygon.ringCount; r++)
        {
            var ring = Unwrap(polygon.points.AsSpan(polygon.RingStart(r), polygon.RingEnd(r) - polygon.RingStart(r)));
            if (r > 0) MoveToTurnOf(ring, (west + east) * 0.5f);
            foreach (var p in ring)
            {
                west = MathF.Min(west, p.X);
                east = MathF.Max(east, p.X);
            }
            rings.Add(ring);
        }

        if (west >= -180f && east <= 180f)
        {
            output.Add(Build(rings));
            return;
        }

        // One piece per whole turn the unwrapped polygon reaches into.
        var firstTurn = (int)MathF.Floor((west + 180f) / 360f);
        var lastTurn = (int)MathF.Ceiling((east + 180f) / 360f) - 1;
        for (var turn = firstTurn; turn <= lastTurn; turn++)
        {
            var left = -180f + 360f * turn;
            var pieces = new List<List<Vector2>>(rings.Count);
            foreach (var ring in rings)
            {
                var clipped = ClipToStrip(ring, left, left + 360f);
                if (clipped.Count < 3)
                {
                    // Without its outer ring the piece has no land in this turn.
                    if (pieces.Count == 0) break;
                    continue;
                }
                for (var i = 0; i < clipped.Count; i++) clipped[i] = new Vector2(clipped[i].X - 360f * turn, clipped[i].Y);
                pieces.Add(clipped);
            }
            if (pieces.Count > 0) output.Add(Build(pieces));
        }
    }

    /// <summary>Continuous longitudes along the ring; a ring around a pole is closed along the pole's latitude.</summary>
    private static List<Vector2> Unwrap(ReadOnlySpan<Vector2> ring)
    {
        var result = new List<Vector2>(ring.Length + 2);
        var offset = 0f;
        double latitudeSum = 0;
        for (var i = 0; i < ring.Length; i++)
        {
            if (i > 0) offset += TurnStep(ring[i - 1].X, ring[i].X);
            result.Add(new Vector2(ring[i].X + offset, ring[i].Y));
            latitudeSum += ring[i].Y;
        }
        var turns = offset + TurnStep(ring[^1].X, ring[0].X);
        if (turns != 0f)
        {
            var pole = latitudeSum < 0 ? -PoleLatitude : PoleLatitude;
            result.Add(new Vector2(result[^1].X, pole));
            result.Add(new Vector2(result[0].X, pole));
        }
        return result;
    }

    /// <summary>Holes are unwrapped on their own: bring each to the turn of its outer ring.</summary>
    private static void MoveToTurnOf(List<Vector2> hole, float outerCenter)
    {
        float west = float.MaxValue, east = float.MinValue;
        foreach (var p in hole)
        {
            west = MathF.Min(west, p.X);
            east = MathF.Max(east, p.X);
        }
        var shift = 360f * MathF.Round((outerCenter - (west + east) * 0.5f) / 360f);
        if (shift == 0f) return;
        for (var i = 0; i < hole.Count; i++) hole[i] = new Vector2(hole[i].X + shift, hole[i].Y);
    }

    /// <summary>The whole turn to add to <paramref name="to"/> so that the step from <paramref name="from"/> is short.</summary>
    private static float TurnStep(float from, float to) => (to - from) switch
    {
        > 180f => -360f,
        < -180f => 360f,
        _ => 0f,
    };

    /// <summary>Sutherland–Hodgman against the two edges of a vertical strip.</summary>
    private static List<Vector2> ClipToStrip(List<Vector2> ring, float left, float right) =>
        ClipAgainst(ClipAgainst(ring, left, keepGreater: true), right, keepGreater: false);

    private static List<Vector2> ClipAgainst(List<Vector2> ring, float x, bool keepGreater)
    {
        var result = new List<Vector2>(ring.Count + 4);
        if (ring.Count == 0) return result;
        var previous = ring[^1];
        var previousInside = keepGreater ? previous.X >= x : previous.X <= x;
        foreach (var current in ring)
        {
            var inside = keepGreater ? current.X >= x : current.X <= x;
            if (inside != previousInside)
            {
                var t = (x - previous.X) / (current.X - previous.X);
                result.Add(new Vector2(x, previous.Y + (current.Y - previous.Y) * t));
            }
            if (inside) result.Add(current);
            previous = current;
            previousInside = inside;
        }
        return result;
    }

    private static LandPolygon Build(List<List<Vector2>> rings)
    {
        var points = new List<Vector2>();
        var holeStarts = new int[rings.Count - 1];
        for (var r = 0; r < rings.Count; r++)
        {
            if (r > 0) holeStarts[r - 1] = points.Count;
            points.AddRange(rings[r]);
        }
        return new LandPolygon([.. points], holeStarts);
    }
}
