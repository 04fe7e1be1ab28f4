/*
 * Builds a triangle list by turning each ring of points into a circular doubly linked list of
 * nodes and cutting corners off until two nodes remain. Triangulate makes the outer list
 * counter-clockwise and the hole lists clockwise, splices the holes in through bridges, and hands
 * the single ring to Run. There Clip does the cutting and calls itself with a stronger remedy when
 * a full lap finds no ear. The corner tests rest on the sign of Area, negative at a convex corner,
 * so ring direction must be kept. Nodes are relinked in place; the result is the caller's index
 * list.
 */
using System.Numerics;

namespace Orivane.Maps.Land;

/// <summary>
/// Triangulates a polygon with holes by ear clipping. Holes are first bridged into the outer ring; candidate ears
/// are tested against the vertices near them only, found through a z-order curve, so that rings of tens of
/// thousands of points stay fast. Rings that self-touch, as coastlines do, are handled by a filtering pass, a pass
/// that cuts local self-intersections and, as a last resort, splitting the ring along a valid diagonal.
/// </summary>
public static class EarClipper
{
    /// <summary>
    /// Compared with the points of all rings together: up to 80, an ear test walks the whole ring;
    /// from 81 on it searches the curve.
    /// </summary>
    private const int HashThreshold = 80;

    /// <summary>
    /// One point can have several nodes, because SplitPolygon copies both its ends: i identifies
    /// the point, the reference identifies the node.
    /// </summary>
    private sealed class Node(int index, double x, double y)
    {
        public readonly int i = index;
        public readonly double x = x;
        public readonly double y = y;
        public Node prev = null!;
        public Node next = null!;
        /// <summary>
        /// A second list through the same nodes, ordered by z. It is open, so null marks its ends,
        /// unlike the circular prev and next.
        /// </summary>
        public Node? prevZ;
        public Node? nextZ;
        /// <summary>
        /// 0 also means not yet computed; a node whose true code is 0 merely has it computed again.
        /// </summary>
        public int z;
        /// <summary>
        /// Set for a hole that comes down to a single point, which FilterPoints would otherwise
        /// drop as collinear once it is bridged.
        /// </summary>
        public bool steiner;
    }

    /// <summary>
    /// Appends to <paramref name="triangles"/> the indices (offset by <paramref name="indexOffset"/>) of triangles
    /// covering the polygon whose outer ring is followed by holes starting at <paramref name="holeStarts"/>.
    /// Triangles wind counter-clockwise with y up.
    /// </summary>
    public static void Triangulate(ReadOnlySpan<Vector2> points, ReadOnlySpan<int> holeStarts, List<int> triangles, int indexOffset = 0)
    {
        var outerEnd = holeStarts.Length > 0 ? holeStarts[0] : points.Length;
        var outer = LinkedRing(points, 0, outerEnd, counterClockwise: true);
        // One or two nodes enclose no area, so nothing is appended, whatever the holes.
        if (outer is null || outer.next == outer.prev) return;
        if (holeStarts.Length > 0) outer = EliminateHoles(points, holeStarts, outer);

        double minX = 0, minY = 0, invSize = 0;
        if (points.Length > HashThreshold)
        {
            double maxX = minX = points[0].X, maxY = minY = points[0].Y;
            for (var i = 1; i < outerEnd; i++)
            {
                minX = System.Math.Min(minX, points[i].X);
                minY = System.Math.Min(minY, points[i].Y);
                maxX = System.Math.Max(maxX, points[i].X);
                maxY = System.Math.Max(maxY, points[i].Y);
            }
            invSize = System.Math.Max(maxX - minX, maxY - minY);
            // The longer side scales to 32767, so a coordinate inside the box fits in 15 bits and
            // an interleaved pair in 30, within a non-negative int. A box of zero size gives 0,
            // which switches the curve off.
            invSize = invSize != 0 ? 32767 / invSize : 0;
        }
        new Run(triangles, indexOffset, minX, minY, invSize).Clip(outer, 0);
    }

    private readonly struct Run(List<int> triangles, int offset, double minX, double minY, double invSize)
    {
        private bool hashed => invSize != 0;

        /// <summary>
        /// A simple ring of n vertices gives n - 2 triangles: a square gives 2. The pass selects
        /// the remedy after a lap without an ear: 0 filters, 1 filters and cures crossings, 2
        /// splits. The remedy takes over the remaining ring, so this call ends after it.
        /// </summary>
        public void Clip(Node? ear, int pass)
        {
            if (ear is null) return;
            // Passes 1 and 2 reuse the index, since Remove keeps the z links whole. The two rings
            // of a split return with pass 0, because their old z links run through both.
            if (pass == 0 && hashed) IndexCurve(ear);
            var stop = ear;
            while (ear.prev != ear.next)
            {
                var prev = ear.prev;
                var next = ear.next;
                if (hashed ? IsEarHashed(ear) : IsEar(ear))
                {
                    Emit(prev, ear, next);
                    Remove(ear);
                    // Skipping the next vertex gives fewer sliver triangles.
                    ear = next.next;
                    // The lap starts anew, as a cut changes the corners beside it and a vertex
                    // refused earlier may now be an ear.
                    stop = next.next;
                    continue;
                }
                ear = next;
                if (ear != stop) continue;

                // A full turn without an ear: the ring is not simple here.
                if (pass == 0)
                {
                    Clip(FilterPoints(ear), 1);
                }
                else if (pass == 1)
                {
                    Clip(CureLocalIntersections(FilterPoints(ear)), 2);
                }
                else
                {
                    SplitAndClip(ear);
                }
                break;
            }
        }

        /// <summary>
        /// Corners go out in ring order, which gives the triangles the ring's counter-clockwise
        /// winding.
        /// </summary>
        private void Emit(Node a, Node b, Node c)
        {
            triangles.Add(a.i + offset);
            triangles.Add(b.i + offset);
            triangles.Add(c.i + offset);
        }

        private void IndexCurve(Node start)
        {
            var nodes = new List<Node>();
            var p = start;
            do
            {
                if (p.z == 0) p.z = ZOrder(p.x, p.y);
                nodes.Add(p);
                p = p.next;
            } while (p != start);
            nodes.Sort(static (a, b) => a.z.CompareTo(b.z));
            for (var i = 0; i < nodes.Count; i++)
            {
                nodes[i].prevZ = i > 0 ? nodes[i - 1] : null;
                nodes[i].nextZ = i + 1 < nodes.Count ? nodes[i + 1] : null;
            }
        }

        /// <summary>
        /// Interleaves the scaled coordinates, x in the even bits and y in the odd: x = 3, y = 1
        /// gives 5 | 2 = 7. Inside the box the code never falls when a coordinate grows, which
        /// IsEarHashed relies on.
        /// </summary>
        private int ZOrder(double px, double py)
        {
            var x = (int)((px - minX) * invSize);
            var y = (int)((py - minY) * invSize);
            x = (x | (x << 8)) & 0x00FF00FF;
            x = (x | (x << 4)) & 0x0F0F0F0F;
            x = (x | (x << 2)) & 0x33333333;
            x = (x | (x << 1)) & 0x55555555;
            y = (y | (y << 8)) & 0x00FF00FF;
            y = (y | (y << 4)) & 0x0F0F0F0F;
            y = (y | (y << 2)) & 0x33333333;
            y = (y | (y << 1)) & 0x55555555;
            return x | (y << 1);
        }

        private bool IsEarHashed(Node ear)
        {
            var a = ear.prev;
            var c = ear.next;
            if (Area(a, ear, c) >= 0) return false;

            var x0 = Min(a.x, ear.x, c.x);
            var y0 = Min(a.y, ear.y, c.y);
            var x1 = Max(a.x, ear.x, c.x);
            var y1 = Max(a.y, ear.y, c.y);
            // A vertex within the triangle's box has a code between those of the box's two
            // corners. The converse does not hold, so Blocks still checks the position.
            var minZ = ZOrder(x0, y0);
            var maxZ = ZOrder(x1, y1);

            var p = ear.prevZ;
            var n = ear.nextZ;
            // Walks outwards in both directions by turns, so a blocker close by on either side
            // ends the test early; the loops below finish the side that is left.
            while (p is not null && p.z >= minZ && n is not null && n.z <= maxZ)
            {
                if (Blocks(p, a, ear, c, x0, y0, x1, y1)) return false;
                p = p.prevZ;
                if (Blocks(n, a, ear, c, x0, y0, x1, y1)) return false;
                n = n.nextZ;
            }
            while (p is not null && p.z >= minZ)
            {
                if (Blocks(p, a, ear, c, x0, y0, x1, y1)) return false;
                p = p.prevZ;
            }
            while (n is not null && n.z <= maxZ)
            {
                if (Blocks(n, a, ear, c, x0, y0, x1, y1)) return false;
                n = n.nextZ;
            }
            return true;
        }

        /// <summary>
        /// Tries pairs of non-neighbouring nodes and splits at the first valid diagonal, a search
        /// that grows steeply with ring size. If no pair qualifies, the rest of this ring gets no
        /// triangles.
        /// </summary>
        private void SplitAndClip(Node start)
        {
            var a = start;
            do
            {
                var b = a.next.next;
                while (b != a.prev)
                {
                    if (a.i != b.i && IsValidDiagonal(a, b))
                    {
                        var c = SplitPolygon(a, b);
                        // The node passed in may itself be filtered out, so work must go on from
                        // the returned one.
                        a = FilterPoints(a, a.next)!;
                        c = FilterPoints(c, c.next)!;
                        Clip(a, 0);
                        Clip(c, 0);
                        return;
                    }
                    b = b.next;
                }
                a = a.next;
            } while (a != start);
        }

        /// <summary>
        /// Looks for an edge a-p that crosses the edge p.next-b. Emitting a, p, b and removing p
        /// and p.next joins a straight to b, which takes the small loop out of the ring.
        /// </summary>
        private Node? CureLocalIntersections(Node? start)
        {
            if (start is null) return null;
            var p = start;
            do
            {
                var a = p.prev;
                var b = p.next.next;
                if (!Equal(a, b) && Intersects(a, p, p.next, b) && LocallyInside(a, b) && LocallyInside(b, a))
                {
                    Emit(a, p, b);
                    Remove(p);
                    Remove(p.next);
                    // The old start may be one of the two removed nodes, and the lap would then
                    // never meet it again.
                    p = start = b;
                }
                p = p.next;
            } while (p != start);
            return FilterPoints(p);
        }
    }

    /// <summary>
    /// Returns the last node inserted, or null for an empty range. Points in the wrong direction
    /// are inserted backwards, while i keeps their original index.
    /// </summary>
    private static Node? LinkedRing(ReadOnlySpan<Vector2> points, int start, int end, bool counterClockwise)
    {
        Node? last = null;
        if (counterClockwise == (SignedArea(points, start, end) > 0))
        {
            for (var i = start; i < end; i++) last = Insert(i, points[i], last);
        }
        else
        {
            for (var i = end - 1; i >= start; i--) last = Insert(i, points[i], last);
        }
        // Drops a closing point that repeats the first. The removed node keeps its own links, so
        // last.next still leads into the ring.
        if (last is not null && Equal(last, last.next))
        {
            Remove(last);
            last = last.next;
        }
        return last;
    }

    /// <summary>Twice the area, positive for a counter-clockwise ring with y up.</summary>
    private static double SignedArea(ReadOnlySpan<Vector2> points, int start, int end)
    {
        // The square (0,0), (1,0), (1,1), (0,1) sums to 2.
        double sum = 0;
        for (int i = start, j = end - 1; i < end; j = i, i++)
            sum += ((double)points[j].X - points[i].X) * ((double)points[i].Y + points[j].Y);
        return sum;
    }

    private static Node EliminateHoles(ReadOnlySpan<Vector2> points, ReadOnlySpan<int> holeStarts, Node outer)
    {
        var queue = new List<Node>(holeStarts.Length);
        for (var h = 0; h < holeStarts.Length; h++)
        {
            var end = h + 1 < holeStarts.Length ? holeStarts[h + 1] : points.Length;
            var list = LinkedRing(points, holeStarts[h], end, counterClockwise: false);
            if (list is null) continue;
            if (list == list.next) list.steiner = true;
            queue.Add(Leftmost(list));
        }
        // Bridges run towards -x, so holes are joined from left to right: one further left is then
        // already part of the outer ring and can take the bridge.
        queue.Sort(static (a, b) => a.x != b.x ? a.x.CompareTo(b.x) : a.y.CompareTo(b.y));
        foreach (var hole in queue) outer = EliminateHole(hole, outer);
        return outer;
    }

    /// <summary>
    /// Bridging adds a copy of each bridge end: a square with a square hole becomes 4 + 4 + 2 = 10
    /// nodes, hence 8 triangles if none is filtered out. Without a bridge the ring is returned
    /// unchanged and the hole is left out.
    /// </summary>
    private static Node EliminateHole(Node hole, Node outer)
    {
        var bridge = FindHoleBridge(hole, outer);
        if (bridge is null) return outer;
        var bridgeReverse = SplitPolygon(bridge, hole);
        FilterPoints(bridgeReverse, bridgeReverse.next);
        return FilterPoints(bridge, bridge.next)!;
    }

    /// <summary>The outer-ring vertex the hole's leftmost point can be joined to without crossing an edge.</summary>
    private static Node? FindHoleBridge(Node hole, Node outer)
    {
        var p = outer;
        double hx = hole.x, hy = hole.y, qx = double.NegativeInfinity;
        Node? m = null;
        // The nearest edge crossed by a ray from the hole's leftmost point towards -x.
        do
        {
            // Only descending edges count: on a counter-clockwise ring these have the interior to
            // their right, where the hole lies.
            if (hy <= p.y && hy >= p.next.y && p.next.y != p.y)
            {
                // For an edge from (0,4) to (2,0) and a hole point (5,1), x is 1.5 and m becomes
                // (0,4), the end with the smaller x.
                var x = p.x + (hy - p.y) * (p.next.x - p.x) / (p.next.y - p.y);
                if (x <= hx && x > qx)
                {
                    qx = x;
                    m = p.x < p.next.x ? p : p.next;
                    if (x == hx) return m;
                }
            }
            p = p.next;
        } while (p != outer);
        if (m is null) return null;

        // A reflex vertex inside the triangle (hole point, crossing, m) would block the bridge: take the one
        // making the smallest angle with the ray instead.
        var stop = m;
        double mx = m.x, my = m.y, tanMin = double.PositiveInfinity;
        p = m;
        do
        {
            // The corner order depends on whether m lies above the ray, because PointInTriangle
            // needs counter-clockwise corners. Excluding hx == p.x keeps the divisor below from
            // being zero.
            if (hx >= p.x && p.x >= mx && hx != p.x
                && PointInTriangle(hy < my ? hx : qx, hy, mx, my, hy < my ? qx : hx, hy, p.x, p.y))
            {
                var tan = System.Math.Abs(hy - p.y) / (hx - p.x);
                if (LocallyInside(p, hole)
                    && (tan < tanMin || (tan == tanMin && (p.x > m.x || (p.x == m.x && SectorContainsSector(m, p))))))
                {
                    m = p;
                    tanMin = tan;
                }
            }
            p = p.next;
        } while (p != stop);
        return m;
    }

    /// <summary>
    /// Decides between nodes at the same position, such as the copies left by earlier bridges, by
    /// comparing the directions of their edges.
    /// </summary>
    private static bool SectorContainsSector(Node m, Node p) => Area(m.prev, m, p.prev) < 0 && Area(p.next, m, m.next) < 0;

    private static Node Leftmost(Node start)
    {
        var p = start;
        var leftmost = start;
        do
        {
            if (p.x < leftmost.x || (p.x == leftmost.x && p.y < leftmost.y)) leftmost = p;
            p = p.next;
        } while (p != start);
        return leftmost;
    }

    /// <summary>Removes duplicate and collinear points between <paramref name="start"/> and <paramref name="end"/>.</summary>
    private static Node? FilterPoints(Node? start, Node? end = null)
    {
        if (start is null) return null;
        end ??= start;
        var p = start;
        bool again;
        do
        {
            again = false;
            if (!p.steiner && (Equal(p, p.next) || Area(p.prev, p, p.next) == 0))
            {
                Remove(p);
                // Stepping back retests the predecessor, whose neighbour has changed. Moving end
                // with it keeps end on a linked node and demands a full lap without a removal
                // before the loop stops.
                p = end = p.prev;
                if (p == p.next) break;
                again = true;
            }
            else
            {
                p = p.next;
            }
        } while (again || p != end);
        return end;
    }

    private static bool IsEar(Node ear)
    {
        var a = ear.prev;
        var c = ear.next;
        // Refuses reflex and straight corners before the scan of the remaining ring.
        if (Area(a, ear, c) >= 0) return false;
        var x0 = Min(a.x, ear.x, c.x);
        var y0 = Min(a.y, ear.y, c.y);
        var x1 = Max(a.x, ear.x, c.x);
        var y1 = Max(a.y, ear.y, c.y);
        for (var p = c.next; p != a; p = p.next)
            if (Blocks(p, a, ear, c, x0, y0, x1, y1)) return false;
        return true;
    }

    /// <summary>A reflex vertex inside the candidate ear keeps it from being cut.</summary>
    private static bool Blocks(Node p, Node a, Node b, Node c, double x0, double y0, double x1, double y1) =>
        p != a && p != c && p.x >= x0 && p.x <= x1 && p.y >= y0 && p.y <= y1
        && PointInTriangle(a.x, a.y, b.x, b.y, c.x, c.y, p.x, p.y)
        && Area(p.prev, p, p.next) >= 0;

    /// <summary>
    /// Needs counter-clockwise corners; a point on an edge or corner counts as inside.
    /// </summary>
    private static bool PointInTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py) =>
        (cx - px) * (ay - py) >= (ax - px) * (cy - py)
        && (ax - px) * (by - py) >= (bx - px) * (ay - py)
        && (bx - px) * (cy - py) >= (cx - px) * (by - py);

    /// <summary>
    /// Neighbours are compared by index, since copies share one. The last alternative accepts two
    /// reflex nodes at the same position, which splits a ring where it touches itself.
    /// </summary>
    private static bool IsValidDiagonal(Node a, Node b) =>
        a.next.i != b.i && a.prev.i != b.i && !IntersectsPolygon(a, b)
        && ((LocallyInside(a, b) && LocallyInside(b, a) && MiddleInside(a, b)
             && (Area(a.prev, a, b.prev) != 0 || Area(a, b.prev, b) != 0))
            || (Equal(a, b) && Area(a.prev, a, a.next) > 0 && Area(b.prev, b, b.next) > 0));

    /// <summary>Negative for a left (convex, counter-clockwise) turn p → q → r.</summary>
    private static double Area(Node p, Node q, Node r) => (q.y - p.y) * (r.x - q.x) - (q.x - p.x) * (r.y - q.y);

    private static bool Equal(Node a, Node b) => a.x == b.x && a.y == b.y;

    /// <summary>
    /// Touching counts as intersecting. The first test compares the sides on which each segment's
    /// ends lie; the others handle an end collinear with the other segment.
    /// </summary>
    private static bool Intersects(Node p1, Node q1, Node p2, Node q2)
    {
        var o1 = System.Math.Sign(Area(p1, q1, p2));
        var o2 = System.Math.Sign(Area(p1, q1, q2));
        var o3 = System.Math.Sign(Area(p2, q2, p1));
        var o4 = System.Math.Sign(Area(p2, q2, q1));
        if (o1 != o2 && o3 != o4) return true;
        return (o1 == 0 && OnSegment(p1, p2, q1)) || (o2 == 0 && OnSegment(p1, q2, q1))
            || (o3 == 0 && OnSegment(p2, p1, q2)) || (o4 == 0 && OnSegment(p2, q1, q2));
    }

    /// <summary>
    /// A box test only, so q must already be known to be collinear with p and r.
    /// </summary>
    private static bool OnSegment(Node p, Node q, Node r) =>
        q.x <= System.Math.Max(p.x, r.x) && q.x >= System.Math.Min(p.x, r.x)
        && q.y <= System.Math.Max(p.y, r.y) && q.y >= System.Math.Min(p.y, r.y);

    /// <summary>
    /// Edges ending at a or b, or at a copy of them, are skipped by index; they touch the diagonal
    /// at its end and would reject it.
    /// </summary>
    private static bool IntersectsPolygon(Node a, Node b)
    {
        var p = a;
        do
        {
            if (p.i != a.i && p.next.i != a.i && p.i != b.i && p.next.i != b.i && Intersects(p, p.next, a, b)) return true;
            p = p.next;
        } while (p != a);
        return false;
    }

    /// <summary>
    /// Tests whether the direction to b enters the ring's interior at a. At a convex corner b must
    /// lie between both edges; at a reflex or straight one, being on the inner side of either is
    /// enough.
    /// </summary>
    private static bool LocallyInside(Node a, Node b) =>
        Area(a.prev, a, a.next) < 0
            ? Area(a, b, a.next) >= 0 && Area(a, a.prev, b) >= 0
            : Area(a, b, a.prev) < 0 || Area(a, a.next, b) < 0;

    /// <summary>
    /// Even-odd test with a ray towards +x from the midpoint. The strict comparison on one side
    /// only makes a vertex at the ray's height count once.
    /// </summary>
    private static bool MiddleInside(Node a, Node b)
    {
        var p = a;
        var inside = false;
        double px = (a.x + b.x) / 2, py = (a.y + b.y) / 2;
        do
        {
            if ((p.y > py) != (p.next.y > py) && p.next.y != p.y
                && px < (p.next.x - p.x) * (py - p.y) / (p.next.y - p.y) + p.x)
                inside = !inside;
            p = p.next;
        } while (p != a);
        return inside;
    }

    /// <summary>Joins a and b by two opposite edges, splitting one ring into two; returns b's copy.</summary>
    private static Node SplitPolygon(Node a, Node b)
    {
        // Copies keep i, so triangles still refer to the input points. When a and b are in
        // different rings, as for a hole bridge, the same relinking merges them into one.
        var a2 = new Node(a.i, a.x, a.y);
        var b2 = new Node(b.i, b.x, b.y);
        var an = a.next;
        var bp = b.prev;
        a.next = b;
        b.prev = a;
        a2.next = an;
        an.prev = a2;
        b2.next = a2;
        a2.prev = b2;
        bp.next = b2;
        b2.prev = bp;
        return b2;
    }

    /// <summary>
    /// Inserts after last; the first node links to itself, so the list is circular from the start.
    /// </summary>
    private static Node Insert(int i, Vector2 point, Node? last)
    {
        var p = new Node(i, point.X, point.Y);
        if (last is null)
        {
            p.prev = p;
            p.next = p;
        }
        else
        {
            p.next = last.next;
            p.prev = last;
            last.next.prev = p;
            last.next = p;
        }
        return p;
    }

    /// <summary>
    /// The node's own links stay as they were, and callers use them to step on from it.
    /// </summary>
    private static void Remove(Node p)
    {
        p.next.prev = p.prev;
        p.prev.next = p.next;
        if (p.prevZ is not null) p.prevZ.nextZ = p.nextZ;
        if (p.nextZ is not null) p.nextZ.prevZ = p.prevZ;
    }

    private static double Min(double a, double b, double c) => System.Math.Min(a, System.Math.Min(b, c));

    private static double Max(double a, double b, double c) => System.Math.Max(a, System.Math.Max(b, c));
}
