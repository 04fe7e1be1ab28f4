/*
 * Sets up a repeatable map scene from seeded tracks and the coarse land polygons. Register stores
 * a builder for one view; when the scene loads, Build makes the maps, the polyline manager, the
 * globe's sea and the chart's land, then adds a Director. The Director's Start frames the view and
 * creates its lines, Update advances the replayed tracks and LateUpdate keeps the ruler's label in
 * place. Where lines go on both maps, the reference array holds the chart copies first and the
 * globe last, and the line builders rely on that order to pick the globe's instance.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Maps.Land;
using Orivane.Overlays;

namespace Orivane.Scenes;

/// <summary>
/// A scripted scene for captures of the map lines (--demo-lines): land and coastlines, three boat tracks and an
/// ice limit across 180° in the Southern Pacific (view "chart" or "globe"), or a ruler from Lisbon to Cape Horn
/// (view "ruler"), or 30 or 300 long tracks whose ends move every frame, for frame timings ("tracks-30",
/// "tracks-300" at the widest zoom, "tracks-30-close" close in on the tracks' ends after about 250 frames).
/// Input is off so that a capture shows the same picture every time.
/// </summary>
public static class LinesDemoScene
{
    public const int Index = 10;
    /// <summary>
    /// Start tells the views apart by name: "ruler" is matched whole, names beginning with
    /// "tracks-" are split at the hyphens, and any other name gets the boat tracks. Only "globe"
    /// starts on the globe.
    /// </summary>
    public static readonly string[] Views = ["chart", "globe", "ruler", "tracks-30", "tracks-300", "tracks-30-close"];

    private static readonly Color Land = new(0.80f, 0.76f, 0.62f);
    private static readonly Color Coast = new(0.36f, 0.33f, 0.26f);
    private static readonly Color GlobeCoast = new(0.92f, 0.89f, 0.78f);
    private static readonly Color GlobeSea = new(0.13f, 0.27f, 0.45f);
    private static readonly Color Space = new(0.02f, 0.03f, 0.06f);

    public static void Register(string view) => SceneManager.Register(Index, "lines demo", _ => Build(view));

    private static void Build(string view)
    {
        MapManager maps = MapSceneBuilder.Build(new MapSettings { startOnGlobe = view == "globe" });
        maps.map3D.view.backgroundColor = Space;
        new SceneObject("Polylines").AddComponent<PolylineManager>().maps = maps;
        SceneObject earth = SceneObject.FindIncludingInactive("Earth")!;
        AddGlobeSea(earth);
        AddChartLand(maps.map2D.chartCopies);
        SceneObject director = new("LinesDemo");
        // Start reads the view, so it is set as soon as the component is added.
        director.AddComponent<Director>().view = view;
    }

    /// <summary>Builds the lines once every manager is awake, then holds the view still.</summary>
    private sealed class Director : Component
    {
        public string view = "chart";
        private Ruler? _ruler;
        /// <summary>
        /// Stays empty except in the "tracks-" views, which is how Update knows whether there is
        /// anything to move.
        /// </summary>
        private List<GeoPolyline> _replay = [];
        private float _replayIndex;

        /// <summary>A replay: every track's end moves on by one fix a frame.</summary>
        protected override void Update()
        {
            if (_replay.Count == 0)
            {
                return;
            }
            // Wraps after the last fix: 3599 + 1 gives 0, so the replay starts over instead of
            // running past the tracks.
            _replayIndex = (_replayIndex + 1f) % ReplayFixes;
            foreach (GeoPolyline line in _replay)
            {
                line.SetEndIndex(_replayIndex);
            }
        }

        protected override void Start()
        {
            MapManager maps = MapManager.instance!;
            maps.InteractionAllowed = false;
            SceneObject template = PolylineManager.CreateTemplate("LineTemplate", sceneObject)!;
            Transform earth = SceneObject.FindIncludingInactive("Earth")!.transform;
            // The globe must stay last: the line builders treat the index Length - 1 as the 3D
            // one.
            Transform[] everywhere = [.. maps.map2D.chartCopies, earth];
            AddCoastlines(template, everywhere);
            if (view == "ruler")
            {
                var lisbon = new LatLong(38.7f, -9.2f);
                var capeHorn = new LatLong(-56.0f, -67.3f);
                maps.SetCenterMap(new LatLongBounds(new LatLong(-56f, -70f), new LatLong(39f, -9f)));
                var holder = new SceneObject("Ruler");
                // Kept inactive until the maps, model, instances and color are assigned, so the
                // ruler does not become active half configured. The two ends follow once it is
                // active, and the path is computed only after both are known.
                holder.SetActive(false);
                _ruler = holder.AddComponent<Ruler>();
                _ruler.maps = maps;
                _ruler.model = template;
                _ruler.instances = everywhere;
                _ruler.color = new Color(1f, 0.78f, 0.15f);
                holder.SetActive(true);
                _ruler.start = lisbon;
                _ruler.end = capeHorn;
                _ruler.ComputePath();
                _ruler.panelVisible = true;
                return;
            }
            if (view.StartsWith("tracks-", StringComparison.Ordinal))
            {
                // "tracks-30-close" splits into "tracks", "30" and "close": the second part is the
                // number of tracks and must be an integer, the optional third picks the close
                // zoom.
                string[] parts = view.Split('-');
                bool close = parts.Length > 2 && parts[2] == "close";
                maps.map2D.SetPercentZoom(close ? 0.05f : 1f);
                if (close)
                {
                    // 170° W is 190° counted eastwards. Tracks start between 163° and 169° and
                    // advance about 0.1° a fix, so their ends pass this centre some 210 to 270
                    // frames into the replay.
                    maps.map2D.SetCenter(new LatLong(-42f, -170f));
                }
                // Only the chart copies are passed, so the replayed tracks are not drawn on the
                // globe and need no 3D instance.
                _replay = AddReplay(template, maps.map2D.chartCopies, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
            // The first longitude is greater than the second because the box crosses 180°: from
            // 160° E to 140° W, 60° wide.
            maps.SetCenterMap(new LatLongBounds(new LatLong(-62f, 160f), new LatLong(-40f, -140f)));
            // The globe opens out far enough to show its curve and the tracks on both sides of 180°.
            maps.map3D.SetPercentZoom(0.8f);
            AddTracks(template, everywhere);
        }

        /// <summary>The ruler's label follows the end of the measure, where the pointer would be.</summary>
        protected override void LateUpdate()
        {
            if (_ruler is not null && MapManager.instance is { } maps)
            {
                GenericMap map = maps.CurrentMap;
                // Projected again each frame through whichever map is current, so the label keeps
                // to the end of the measure if the view changes; the depth is dropped.
                Vector3 screen = map.WorldToScreen(map.LatLongToCartesian(_ruler.end));
                _ruler.panelPosition = new Vector2(screen.X, screen.Y);
            }
        }
    }

    private static void AddTracks(SceneObject template, Transform[] references)
    {
        PolylineManager lines = PolylineManager.Instance!;
        (string id, Color color, float progress, float latitude, int seed)[] boats =
        [
            ("1", new Color(0.95f, 0.26f, 0.21f), 0.86f, -49f, 1),
            ("2", new Color(0.13f, 0.59f, 0.95f), 0.78f, -51f, 2),
            ("3", new Color(0.30f, 0.69f, 0.31f), 0.70f, -47.5f, 3),
        ];
        foreach (var (id, color, progress, latitude, seed) in boats)
        {
            // 432 half-hourly fixes make nine days, and 0.15° a fix takes each boat about 65°
            // eastwards, across 180°.
            List<GeoPolylinePoint> track = DemoTrack(432, 0.15f, latitude, seed);
            GeoPolyline line = lines.CreateGeoPolyline(id, references, template, true, false);
            line.SetAutomaticEndIndex(false);
            line.Set3DMode(references.Length - 1, true);
            line.SetColor(color);
            line.SetSelected(id == "1");
            line.ComputeFinalPositions(track, false);
            line.ApplyBounds();
            // Progress is a share of the last fix's index, not of the list's length: 431 * 0.86 =
            // 370.66 for the first boat. The same value ends the line and places the dot, so the
            // two meet.
            float boatIndex = track[^1].index * progress;
            line.SetEndIndex(boatIndex);

            // The boat: one joint dot at the end of its visible track.
            GeoPolyline boat = lines.CreateGeoPolyline(id + " boat", references, template, false, true);
            boat.Set3DMode(references.Length - 1, true);
            boat.SetColor(color);
            boat.SetMaxStroke(2.2f);
            boat.SetPositions(new List<IReadOnlyList<PolylinePoint>> { new[] { new PolylinePoint(At(track, boatIndex), 0f) } });
        }
        GeoPolyline ice = lines.CreateGeoPolyline("ice limit", references, template, true, false);
        ice.Set3DMode(references.Length - 1, true);
        ice.SetColor(new Color(0.55f, 0.86f, 1f));
        ice.SetType(1);
        ice.SetMaxStroke(0.7f);
        ice.SetPositions([new LatLong(-57f, 140f), new LatLong(-58.5f, 170f), new LatLong(-59f, -165f), new LatLong(-58f, -130f)], true);
        GeoPolyline route = lines.CreateGeoPolyline("orthodromie", references, template, true, false);
        route.Set3DMode(references.Length - 1, true);
        route.SetColor(new Color(1f, 0.92f, 0.55f));
        route.SetType(2);
        route.SetPositions([new LatLong(-43.5f, 172.7f), new LatLong(-56f, -67.3f)], true);
    }

    /// <summary>Fixes of 75 days of a round-the-world race: every half hour, eastwards round the Southern Ocean.</summary>
    private const int ReplayFixes = 3600;

    private static List<GeoPolyline> AddReplay(SceneObject template, Transform[] references, int count)
    {
        var tracks = new List<GeoPolyline>(count);
        for (int i = 0; i < count; i++)
        {
            GeoPolyline line = PolylineManager.Instance!.CreateGeoPolyline("track " + i, references, template, true, false);
            line.SetAutomaticEndIndex(false);
            // Multiplying by 37, 61 and 83 modulo 100 scatters the channels between 0.3 and 1, so
            // neighbouring tracks differ and none is too dark. Track 1 gets about 0.56, 0.73 and
            // 0.88; the colors repeat after 100 tracks.
            line.SetColor(new Color(0.3f + 0.7f * (i * 37 % 100) / 100f, 0.3f + 0.7f * (i * 61 % 100) / 100f, 0.3f + 0.7f * (i * 83 % 100) / 100f));
            // A step of 360 / 3600 = 0.1° makes about one lap. Base latitudes run from -45 to
            // -37.4 and repeat every 20 tracks; the seed i + 1 keeps tracks with the same base
            // apart.
            line.ComputeFinalPositions(DemoTrack(ReplayFixes, 360f / ReplayFixes, -45f + i % 20 * 0.4f, i + 1), false);
            line.ApplyBounds();
            tracks.Add(line);
        }
        return tracks;
    }

    /// <summary>
    /// Fixes every half hour eastwards from 163° E, <paramref name="step"/> degrees of longitude apart on average,
    /// weaving about <paramref name="latitude"/>; the 200th is lost (left out, the others keep their indices).
    /// </summary>
    internal static List<GeoPolylinePoint> DemoTrack(int fixes, float step, float latitude, int seed)
    {
        // A fixed seed gives the same track on every run, which captures and timings need in order
        // to be comparable.
        var random = new Random(seed);
        var track = new List<GeoPolylinePoint>(fixes);
        float lon = 163f + seed % 7;
        for (int i = 0; i < fixes; i++)
        {
            // The two waves together stray at most 3.1° from the base latitude.
            float lat = latitude + 2.5f * MathF.Sin(i / 70f + seed) + 0.6f * MathF.Sin(i / 13f * (1 + seed % 3));
            // The factor lies between 0.85 and 1.15 and averages 1. The longitude advances for the
            // lost fix too, so the gap is as wide as two ordinary steps.
            lon += step * (0.85f + 0.3f * (float)random.NextDouble());
            if (i != 200)
            {
                // The running longitude may grow past 180 and is normalized only here. After the
                // gap a fix's index is one more than its place in the list: place 200 holds index
                // 201.
                track.Add(new GeoPolylinePoint(new LatLong(lat, LatLong.NormalizeLongitude(lon)), i));
            }
        }
        return track;
    }

    /// <summary>
    /// Interpolates between the fixes on either side of a fractional index, and returns longitude
    /// in X and latitude in Z. It needs at least two fixes and an index within the track's range.
    /// For 370.66 it goes 0.66 of the way from fix 370 to 371; across the gap, 200.5 lies 0.75 of
    /// the way from 199 to 201.
    /// </summary>
    private static Vector3 At(List<GeoPolylinePoint> track, float index)
    {
        int next = track.FindIndex(p => p.index >= index);
        GeoPolylinePoint b = track[System.Math.Max(next, 1)];
        GeoPolylinePoint a = track[System.Math.Max(next, 1) - 1];
        LatLong p = LatLong.Lerp(a.point, b.point, (index - a.index) / (b.index - a.index));
        return new Vector3(p.Longitude, 0f, p.Latitude);
    }

    /// <summary>Every coastline of the coarse land polygons as the runs of one line, without the edges where the polygons were cut at 180° or close at the pole.</summary>
    internal static void AddCoastlines(SceneObject template, Transform[] references)
    {
        var runs = new List<IReadOnlyList<PolylinePoint>>();
        foreach (LandPolygon polygon in LandData.Load(LandScale.Coarse110m))
        {
            for (int ring = 0; ring < polygon.ringCount; ring++)
            {
                var run = new List<PolylinePoint>();
                // Starting from the ring's last point makes the closing edge the first one tested,
                // so the outline closes without a special case: four uncut points give a run of
                // five.
                Vector2 previous = polygon.points[polygon.RingEnd(ring) - 1];
                for (int i = polygon.RingStart(ring); i < polygon.RingEnd(ring); i++)
                {
                    Vector2 p = polygon.points[i];
                    if (IsCutEdge(previous, p))
                    {
                        // A cut edge ends the current run, and the next edge that is kept opens a
                        // new one.
                        if (run.Count > 0)
                        {
                            runs.Add(run);
                            run = [];
                        }
                    }
                    else
                    {
                        if (run.Count == 0)
                        {
                            // A new run needs the point before the edge as well, or its first edge
                            // would be missing.
                            run.Add(new PolylinePoint(new Vector3(previous.X, 0f, previous.Y), 0f));
                        }
                        run.Add(new PolylinePoint(new Vector3(p.X, 0f, p.Y), 0f));
                    }
                    previous = p;
                }
                runs.Add(run);
            }
        }
        GeoPolyline coast = PolylineManager.Instance!.CreateGeoPolyline("coastlines", references, template, true, false);
        coast.SetPositions(runs);
        coast.SetMaxStroke(0.45f);
        for (int i = 0; i < references.Length; i++)
        {
            // Each instance gets its own mode and color: the last reference is the globe, with a
            // lighter coast, the others are chart copies.
            coast.Set3DMode(i, i == references.Length - 1);
            coast.PolylineInstances[i].renderer.material!.SetColor("_Color", i == references.Length - 1 ? GlobeCoast : Coast);
        }
    }

    /// <summary>
    /// An edge is dropped if either end is at the south pole, or if both ends are on the 180°
    /// meridian, whatever their signs. One end there is not enough: (179, 66) to (180, 66) is real
    /// coast and stays, while (180, 66) to (180, 68) goes.
    /// </summary>
    private static bool IsCutEdge(Vector2 a, Vector2 b) =>
        a.Y <= -89.9f || b.Y <= -89.9f || (MathF.Abs(a.X) >= 179.999f && MathF.Abs(b.X) >= 179.999f);

    internal static void AddChartLand(Transform[] copies)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        foreach (LandPolygon polygon in LandData.Load(LandScale.Coarse110m))
        {
            // All polygons share one vertex list, so each polygon's triangle indices are shifted
            // by the vertices already there.
            int offset = vertices.Count;
            foreach (Vector2 p in polygon.points)
            {
                // Latitudes are clamped, so a point at -90 lands at -85.05, and the land is
                // lowered slightly to keep it out of the plane of what is drawn at chart height.
                vertices.Add(ChartCoordinates.LatLongToCartesian(new LatLong(latitude: System.Math.Clamp(p.Y, -85.05f, 85.05f), longitude: p.X)) - new Vector3(0f, 0.005f, 0f));
            }
            // Triangulation works on the points in degrees, while the vertices are projected. The
            // indices match only because each point adds exactly one vertex, in the same order.
            EarClipper.Triangulate(polygon.points, polygon.holeStarts, triangles, offset);
        }
        var mesh = new Mesh { name = "Demo land", vertices = [.. vertices], colors = Enumerable.Repeat(Land.ToColor32(), vertices.Count).ToArray(), triangles = [.. triangles] };
        var material = new Material(Shader.Find("Unlit/Color")!);
        foreach (Transform copy in copies)
        {
            MeshRenderer renderer = new SceneObject("Land", copy.sceneObject).AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.material = material;
        }
    }

    internal static void AddGlobeSea(SceneObject earth)
    {
        const int Rings = 48;
        const int Segments = 96;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int r = 0; r <= Rings; r++)
        {
            // Both loops include their upper bound: 48 by 96 cells of 3.75° need 49 by 97
            // vertices. The column at 180° repeats the one at -180° so that the sphere closes.
            for (int s = 0; s <= Segments; s++)
            {
                vertices.Add(GlobeCoordinates.LatLongToCartesian(new LatLong(-90f + 180f * r / Rings, -180f + 360f * s / Segments)));
            }
        }
        for (int r = 0; r < Rings; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                // Index of the cell's south-west corner; a row holds Segments + 1 vertices, so row
                // 1 starts at 97. That cell's triangles are 97, 194, 98 and 98, 194, 195, both
                // wound the same way so that they face the same side.
                int v = r * (Segments + 1) + s;
                triangles.AddRange([v, v + Segments + 1, v + 1, v + 1, v + Segments + 1, v + Segments + 2]);
            }
        }
        MeshRenderer renderer = earth.AddComponent<MeshRenderer>();
        renderer.mesh = new Mesh { name = "Demo sea", vertices = [.. vertices], colors = Enumerable.Repeat(GlobeSea.ToColor32(), vertices.Count).ToArray(), triangles = [.. triangles] };
        renderer.material = new Material(Shader.Find("Unlit/Color")!);
    }
}
