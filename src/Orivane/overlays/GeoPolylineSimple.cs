using System.Numerics;
using System.Runtime.CompilerServices;
using Orivane.Engine;

namespace Orivane.Overlays;

using Orivane.Geo;
using Orivane.Geo.Maths;

/// <summary>
/// The geographic line used everywhere: optionally densified along great circles, cut where it crosses the 180°
/// meridian or passes over a pole so that no segment sweeps across the chart, every point numbered with its
/// sample index.
/// </summary>
public sealed class GeoPolylineSimple : GeoPolyline
{
    /// <summary>Spacing of the points added along a great circle when distances are checked.</summary>
    public const float DensifySpacing = 100000f;

    /// <summary>Latitude of the flat chart's top and bottom edges (Mercator northing ±180 world units).</summary>
    private const float ChartEdgeLatitude = 85.0511f;

    /// <summary>Half size of the box that holds the globe (a unit sphere) and a line drawn just above it.</summary>
    private const float GlobeExtent = 1.1f;

    public GeoPolylineSimple(List<PolylineRenderer> instances, bool mainrect, bool join)
        : base(instances, mainrect, join)
    {
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void ComputeFinalPositions(IReadOnlyList<GeoPolylinePoint> points, bool checkDistances)
    {
        if (points.Count < 2)
        {
            return;
        }
        try
        {
            List<List<GeoPolylinePoint>> geoRuns = BuildRuns(points, checkDistances);
            var runs = new List<IReadOnlyList<PolylinePoint>>(geoRuns.Count);
            // Culling box: the chart-space box of the line, grown from an empty box at the origin, and the
            // globe, since the same mesh is shown by the chart and the globe instances.
            Vector3 min = new(-GlobeExtent);
            Vector3 max = new(GlobeExtent);
            foreach (List<GeoPolylinePoint> geoRun in geoRuns)
            {
                var run = new PolylinePoint[geoRun.Count];
                for (int i = 0; i < run.Length; i++)
                {
                    LatLong p = geoRun[i].point;
                    run[i] = new PolylinePoint(new Vector3(p.Longitude, altitude, p.Latitude), geoRun[i].index);
                    Vector3 onChart = ChartCoordinates.LatLongToCartesian(
                        new LatLong(System.Math.Clamp(p.Latitude, -ChartEdgeLatitude, ChartEdgeLatitude), p.Longitude));
                    min = Vector3.Min(min, onChart);
                    max = Vector3.Max(max, onChart);
                }
                runs.Add(run);
            }
            SetPositions(runs);
            bounds = Bounds.FromMinMax(min, max);
        }
        catch (Exception e)
        {
            // A bad point must not stop the tracks of the boats meshed after this one.
            Log.Warning("GeoPolyline: line kept as it was, its points could not be cut: " + e.Message);
        }
    }

    /// <summary>
    /// The runs of points to mesh: each run stays on one side of the 180° meridian and every segment spans less
    /// than half a turn of longitude. A point between two source points (added along the great circle, or where
    /// the line is cut) gets the index of the earlier one plus the fraction of the great-circle distance, kept
    /// between its neighbours' indices so that indices never decrease along a run.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static List<List<GeoPolylinePoint>> BuildRuns(IReadOnlyList<GeoPolylinePoint> points, bool checkDistance)
    {
        var runs = new List<List<GeoPolylinePoint>>();
        int first = NextUsable(points, 0);
        if (first < 0)
        {
            return runs;
        }
        LatLong a = OnOneTurn(points[first].point);
        float indexA = points[first].index;
        var run = new List<GeoPolylinePoint> { new(a, indexA) };
        runs.Add(run);
        var single = new List<LatLong>(1);
        for (int j = NextUsable(points, first + 1); j >= 0; j = NextUsable(points, j + 1))
        {
            LatLong b = OnOneTurn(points[j].point);
            float indexB = points[j].index;
            float c = a.DistanceTo(b);
            List<LatLong> subPoints;
            if (checkDistance)
            {
                subPoints = a.GetDestinationsTo(b, DensifySpacing, true);
            }
            else
            {
                single.Clear();
                single.Add(b);
                subPoints = single;
            }
            LatLong prev = a;
            float prevIndex = indexA;
            foreach (LatLong s in subPoints)
            {
                float index = IndexAlong(a, s, b, c, indexA, indexB);
                float step = prev.Longitude - s.Longitude;
                if (OppositeSigns(prev.Longitude, s.Longitude) && MathF.Abs(step) > 181f)
                {
                    // Westward over 180° the line leaves at −180 and comes back at +180; eastward the reverse.
                    float meridian = step < 0f ? -180f : 180f;
                    float unwrapped = step < 0f ? s.Longitude - 360f : s.Longitude + 360f;
                    Vector2 crossing = Math.GetMeridianCrossing(prev.ToVector2(), new Vector2(unwrapped, s.Latitude), meridian);
                    var leaving = new LatLong(latitude: crossing.Y, longitude: meridian);
                    float crossingIndex = Between(IndexAlong(a, leaving, b, c, indexA, indexB), prevIndex, index);
                    run.Add(new GeoPolylinePoint(leaving, crossingIndex));
                    run = [new GeoPolylinePoint(new LatLong(latitude: crossing.Y, longitude: -meridian), crossingIndex)];
                    runs.Add(run);
                }
                else if (MathF.Abs(180f - MathF.Abs(step)) <= 0.1f)
                {
                    // Half a turn of longitude: the great circle goes over the pole on the side of the two points.
                    float poleLatitude = prev.Latitude + s.Latitude > 0f || (prev.Latitude + s.Latitude == 0f && prev.Latitude > 0f) ? 90f : -90f;
                    var pole = new LatLong(poleLatitude, prev.Longitude);
                    float poleIndex = Between(IndexAlong(a, pole, b, c, indexA, indexB), prevIndex, index);
                    run.Add(new GeoPolylinePoint(pole, poleIndex));
                    run = [new GeoPolylinePoint(new LatLong(poleLatitude, s.Longitude), poleIndex)];
                    runs.Add(run);
                }
                run.Add(new GeoPolylinePoint(s, index));
                prev = s;
                prevIndex = index;
            }
            a = b;
            indexA = indexB;
        }
        return runs;
    }

    /// <summary>
    /// The index of <paramref name="s"/> on the leg a–b of great-circle length <paramref name="c"/>: a's index plus
    /// the fraction of the distance (b itself is the whole leg, without measuring it again).
    /// </summary>
    private static float IndexAlong(LatLong a, LatLong s, LatLong b, float c, float indexA, float indexB)
    {
        float fraction = c <= 0.00001f ? 0f : ReferenceEquals(s, b) ? 1f : a.DistanceTo(s) / c;
        return indexA + fraction * (indexB - indexA);
    }

    private static float Between(float value, float low, float high) => MathF.Max(low, MathF.Min(value, high));

    private static bool OppositeSigns(float x, float y) => (x > 0f && y < 0f) || (x < 0f && y > 0f);

    /// <summary>The point itself when its longitude lies in [-180, 180], otherwise a copy brought onto that turn.</summary>
    private static LatLong OnOneTurn(LatLong p) =>
        p.Longitude >= -180f && p.Longitude <= 180f ? p : new LatLong(p.Latitude, LatLong.NormalizeLongitude(p.Longitude));

    /// <summary>The first point from <paramref name="start"/> on with finite coordinates, or −1.</summary>
    private static int NextUsable(IReadOnlyList<GeoPolylinePoint> points, int start)
    {
        for (int i = start; i < points.Count; i++)
        {
            GeoPolylinePoint p = points[i];
            if (float.IsFinite(p.point.Latitude) && float.IsFinite(p.point.Longitude) && float.IsFinite(p.index))
            {
                return i;
            }
            Log.Warning("GeoPolyline: a point with a non-finite coordinate or index is left out of the line.");
        }
        return -1;
    }
}
