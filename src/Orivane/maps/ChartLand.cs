using System.Diagnostics;
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps.Land;

namespace Orivane.Maps;

/// <summary>
/// The land meshes of the chart. After every frame it picks the scale of the polygons from the chart's pixels per
/// degree, shows the tiles in view on both chart copies (in the vector look, with their coastline; in the
/// satellite look, only once the view is closer than the land field's texels can show), sets the coastline width
/// for the zoom, and meshes the finest tiles a few at a time as the spectator reaches them.
/// </summary>
public sealed class ChartLand : Component, IZoomDependent
{
    /// <summary>Tile size of the medium and fine scales, in degrees.</summary>
    public const float TileDegrees = 15f;

    /// <summary>Tile size of the medium scale seen from far away: a few tiles a copy, most of them off screen.</summary>
    public const float LargeTileDegrees = 90f;

    /// <summary>Pixels per degree from which each is drawn: coarse, medium in large tiles, medium in tiles, fine.</summary>
    public const float MediumFrom = 4f;
    public const float TiledFrom = 14f;
    public const float FineFrom = 40f;

    /// <summary>Degrees between the coast points kept in the large medium tiles: under a pixel at their closest.</summary>
    public const float WholeWorldCoastTolerance = 0.05f;

    /// <summary>Closer than this many pixels per degree the land field is too coarse: the satellite look draws meshes.</summary>
    public const float SatelliteMeshesFrom = 30f;

    /// <summary>Milliseconds of meshing allowed per frame once the first tile of the frame is done.</summary>
    public const double BuildBudgetMilliseconds = 6;

    public Map2D chart = null!;

    /// <summary>One root per chart copy, for each look (scene).</summary>
    public Transform[] vectorRoots = [];
    public Transform[] satelliteRoots = [];

    public Material vectorLand = null!;
    public Material coast = null!;
    public Material satelliteLand = null!;

    /// <summary>The satellite look's surface of each copy: land and sea from the field, or sea only under the meshes.</summary>
    public Material satelliteSurface = null!;

    /// <summary>Half the coastline's width in pixels (scene).</summary>
    public float coastHalfPixels = 0.6f;

    /// <summary>Where the land files are; the application's assets by default.</summary>
    public string? landFolder;

    private readonly Dictionary<(LandTiles tiles, int tile), TileObjects?> _objects = [];
    private readonly List<(TileObjects tile, int copy)> _shown = [];
    private readonly List<(TileObjects tile, int copy)> _wanted = [];
    private LandTiles? _coarse;
    private LandTiles? _mediumLarge;
    private LandTiles? _medium;
    private LandTiles? _fine;
    private IReadOnlyList<LandPolygon>? _mediumPolygons;
    private readonly WorkerRead<LandTiles> _coarseRead;
    private readonly WorkerRead<IReadOnlyList<LandPolygon>> _mediumRead;
    private readonly WorkerRead<LandTiles> _mediumLargeMeshing;
    private readonly WorkerRead<LandTiles> _fineRead;

    public ChartLand()
    {
        // The coarse coast is one tile, meshed with its read: until then no coast shows.
        _coarseRead = new(LandScale.Coarse110m, "no coast shows", () =>
        {
            var coarse = new LandTiles(Load(LandScale.Coarse110m), 360f) { name = "Coarse110m" };
            coarse.Get(0);
            return coarse;
        });
        _mediumRead = new(LandScale.Medium50m, "the coarse coast stays", () => Load(LandScale.Medium50m));
        // Meshing the whole world's medium coast takes 100–150 ms: the coarse one stands in meanwhile.
        _mediumLargeMeshing = new(LandScale.Medium50m, "the coarse coast stays", () =>
        {
            var large = new LandTiles(_mediumPolygons!, LargeTileDegrees, WholeWorldCoastTolerance) { name = "Medium50m-large" };
            for (var tile = 0; tile < large.count; tile++) large.Get(tile);
            return large;
        });
        _fineRead = new(LandScale.Fine10m, "the medium coast stays",
            () => new LandTiles(Load(LandScale.Fine10m), TileDegrees) { name = "Fine10m" });
    }

    /// <summary>Pixels per degree of the last frame, for tests and the frame report.</summary>
    public float pixelsPerDegree { get; private set; }

    /// <summary>The reads of each scale's polygons while they run (tests wait for them).</summary>
    internal Task? coarseRead => _coarseRead.running;
    internal Task? mediumRead => _mediumRead.running;
    internal Task? mediumLargeMeshing => _mediumLargeMeshing.running;
    internal Task? fineRead => _fineRead.running;

    /// <summary>The scale drawn in the last frame.</summary>
    public LandScale shownScale { get; private set; }

    /// <summary>Tiles shown, counted once per chart copy.</summary>
    public int shownTiles => _shown.Count;

    /// <summary>The medium polygons, when the caller has read them already (they also make the land field).</summary>
    public void UseMediumPolygons(IReadOnlyList<LandPolygon> polygons) => _mediumPolygons = polygons;

    protected override void Start() => MapManager.instance?.AddZoomDependent(this);

    protected override void OnDestroy()
    {
        MapManager.instance?.RemoveZoomDependent(this);
        foreach (var objects in _objects.Values) objects?.Dispose();
        _objects.Clear();
    }

    public void OnMapZoom(in MapZoom zoom)
    {
        if (!zoom.is2D) return;
        var height = MathF.Max(chart.view.pixelHeight, 1);
        var worldPerPixel = 2f * chart.zoom / height;
        pixelsPerDegree = 1f / worldPerPixel;
        coast.SetFloat("_HalfWidth", (coastHalfPixels + 1f) * worldPerPixel);
        coast.SetFloat("_CapWidth", coastHalfPixels * worldPerPixel);
        coast.SetFloat("_LinePixels", coastHalfPixels);
        var satelliteMeshes = pixelsPerDegree >= SatelliteMeshesFrom;
        satelliteSurface.SetFloat("_Part", satelliteMeshes ? 1f : 0f);

        var tiles = TilesFor(pixelsPerDegree);
        shownScale = tiles == _fine ? LandScale.Fine10m : tiles == _coarse ? LandScale.Coarse110m : LandScale.Medium50m;
        _wanted.Clear();
        if (tiles is not null) CollectVisibleTiles(tiles, Stopwatch.StartNew());

        foreach (var (tile, copy) in _shown)
            if (!_wanted.Contains((tile, copy))) tile.Show(copy, false, false);
        foreach (var (tile, copy) in _wanted) tile.Show(copy, true, satelliteMeshes);
        _shown.Clear();
        _shown.AddRange(_wanted);
    }

    /// <summary>
    /// The tiles for this many pixels per degree, null until the coarse ones are in. Every scale takes 10–130 ms to
    /// read, so each is read on a worker thread while the next coarser one stands in.
    /// </summary>
    private LandTiles? TilesFor(float ppd)
    {
        _mediumPolygons ??= ppd < MediumFrom ? null : _mediumRead.Poll();
        if (_mediumPolygons is null) return _coarse ??= _coarseRead.Poll();
        if (ppd < TiledFrom) return (_mediumLarge ??= _mediumLargeMeshing.Poll()) ?? (_coarse ??= _coarseRead.Poll());
        _medium ??= new LandTiles(_mediumPolygons, TileDegrees) { name = "Medium50m" };
        _fine ??= ppd >= FineFrom ? _fineRead.Poll() : null;
        return ppd >= FineFrom && _fine is { } fine ? fine : _medium;
    }

    /// <summary>
    /// The tiles under each copy's part of the view. A fine tile not meshed yet is meshed now if it is the frame's
    /// first or the frame's budget lasts; otherwise its medium tile stands in until a later frame.
    /// </summary>
    private void CollectVisibleTiles(LandTiles tiles, Stopwatch budget)
    {
        var camera = chart.view.transform.position;
        var halfHeight = chart.zoom * 1.05f;
        var halfWidth = halfHeight * chart.view.aspect;
        var south = ChartCoordinates.CartesianToLatLong(new Vector3(0, 0, camera.Z - halfHeight)).Latitude;
        var north = ChartCoordinates.CartesianToLatLong(new Vector3(0, 0, camera.Z + halfHeight)).Latitude;
        var meshedOne = false;
        for (var copy = 0; copy < Map2D.copyOffsets.Length; copy++)
        {
            var offset = Map2D.copyOffsets[copy];
            var west = System.Math.Max(camera.X - halfWidth - offset, -180f);
            var east = System.Math.Min(camera.X + halfWidth - offset, 180f);
            if (west >= east) continue;
            var (c0, r0) = tiles.TileAt(new Vector2(west, south));
            var (c1, r1) = tiles.TileAt(new Vector2(east, north));
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    var tile = r * tiles.columns + c;
                    var mayMesh = tiles != _fine || !meshedOne || budget.Elapsed.TotalMilliseconds < BuildBudgetMilliseconds;
                    if (!tiles.IsBuilt(tile) && !mayMesh)
                    {
                        // The medium tile of the same place, always meshed quickly, stands in.
                        AddWanted(ObjectsFor(_medium!, tile), copy);
                        continue;
                    }
                    meshedOne |= !tiles.IsBuilt(tile);
                    AddWanted(ObjectsFor(tiles, tile), copy);
                }
            }
        }
    }

    private void AddWanted(TileObjects? objects, int copy)
    {
        if (objects is not null && !_wanted.Contains((objects, copy))) _wanted.Add((objects, copy));
    }

    /// <summary>The scene objects of a tile on both copies, made the first time; null for a tile without land.</summary>
    private TileObjects? ObjectsFor(LandTiles tiles, int tile)
    {
        var key = (tiles, tile);
        if (_objects.TryGetValue(key, out var known)) return known;
        var geometry = tiles.Get(tile);
        var objects = geometry.isEmpty ? null : new TileObjects(this, $"{tiles.name} {tile}", geometry);
        _objects[key] = objects;
        return objects;
    }

    private List<LandPolygon> Load(LandScale scale)
    {
        var watch = Stopwatch.StartNew();
        var polygons = LandData.Load(scale, landFolder);
        Log.Info($"Land {LandData.FileName(scale)}: {polygons.Count} polygons read in {watch.Elapsed.TotalMilliseconds:F0} ms");
        return polygons;
    }

    /// <summary>One tile's land and coastline meshes, and the objects that show them on each copy in each look.</summary>
    private sealed class TileObjects : IDisposable
    {
        private readonly Mesh _land;
        private readonly Mesh _coast;
        private readonly SceneObject[] _vector;
        private readonly SceneObject[] _satellite;

        public TileObjects(ChartLand owner, string name, LandTileGeometry geometry)
        {
            _land = new Mesh { name = name, vertices = geometry.landVertices, triangles = geometry.landTriangles };
            _coast = new Mesh
            {
                name = name + " coast",
                vertices = geometry.coastVertices,
                normals = geometry.coastNormals,
                uv = geometry.coastSides,
                uv2 = geometry.coastAlong,
                triangles = geometry.coastTriangles,
            };
            var copies = owner.vectorRoots.Length;
            _vector = new SceneObject[copies];
            _satellite = new SceneObject[copies];
            for (var i = 0; i < copies; i++)
            {
                _vector[i] = Renderer(name, owner.vectorRoots[i], _land, owner.vectorLand);
                Renderer(name + " coast", _vector[i].transform, _coast, owner.coast).SetActive(true);
                _satellite[i] = Renderer(name, owner.satelliteRoots[i], _land, owner.satelliteLand);
            }
        }

        public void Show(int copy, bool vector, bool satellite)
        {
            _vector[copy].SetActive(vector);
            _satellite[copy].SetActive(satellite);
        }

        public void Dispose()
        {
            _land.Dispose();
            _coast.Dispose();
        }

        /// <summary>An object drawing the mesh, made inactive: tiles are shown when in view.</summary>
        private static SceneObject Renderer(string name, Transform parent, Mesh mesh, Material material)
        {
            var o = new SceneObject(name, parent.sceneObject);
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.material = material;
            o.SetActive(false);
            return o;
        }
    }

    /// <summary>
    /// A land file read on a worker thread, started at the first poll and polled after each frame until it is done;
    /// it touches no scene object. A failure is logged once and the coarser scale stays.
    /// </summary>
    private sealed class WorkerRead<T>(LandScale scale, string fallback, Func<T> read) where T : class
    {
        private Task<T>? _task;
        private bool _failed;

        public Task? running => _task is { IsCompleted: false } ? _task : null;

        public T? Poll()
        {
            _task ??= Task.Run(read);
            if (_task.IsCompletedSuccessfully) return _task.ResultOfFinished();
            if (_task.IsFaulted && !_failed)
            {
                _failed = true;
                Log.Error($"Land {LandData.FileName(scale)}: not read, {fallback}: {_task.Exception?.InnerException?.Message}");
            }
            return null;
        }
    }
}
