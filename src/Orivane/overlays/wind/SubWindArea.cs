using System.Numerics;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Overlays.Wind;

/// <summary>
/// One block of a wind area's arrows, shown by one display per map view. Each display meshes only the arrows its
/// view can show: those within its <see cref="WindWindow"/> that pass the thinning at the view's closest point, so
/// that arrows off screen, behind the globe or thinned out cost the device nothing. Each arrow is four vertices in
/// raw degrees (x longitude, z latitude): notch, left wing, tip and right wing of an arrowhead pointing south,
/// which the wind material turns by the wind direction about its root.
/// <para>
/// Streams: positions = the corners; normals = the arrow's root (longitude, altitude, latitude); uv = the centre
/// of the cell's texel in the area texture; uv2 = the cell's grid column and row (rows counted from the south),
/// with which the material thins the arrows as the view widens.
/// </para>
/// </summary>
public sealed class SubWindArea
{
    public const float nominalLength = 0.25f;
    public const float nominalAngle = 0.3926991f;

    /// <summary>Smallest array a display grows to, arrows.</summary>
    private const int FirstCapacity = 64;

    /// <summary>Grid steps a globe view may move or widen by before its listing is redone; its cap is widened by as many more.</summary>
    private const float GlobeSlackCells = 2f;

    public readonly float offsetY = MathF.Cos(nominalAngle) * nominalLength;
    public readonly float offsetX = MathF.Sin(nominalAngle) * nominalLength;

    public readonly WindSlice slice;
    public readonly List<MeshRenderer> renderers;
    public readonly float altitude;

    /// <summary>Half a texel of the area texture.</summary>
    public Vector2 UVDecal;

    private WindAreaProperty _area;
    private Display[] _displays = [];
    private Bounds _bounds;

    // The thinning the listings follow, and a count that moves when it changes.
    private float _pixelsPerDegree = float.PositiveInfinity;
    private bool _globe;
    private float? _viewLatitude;
    private int _thinning;

    public SubWindArea(WindSlice slice, List<MeshRenderer> renderers)
    {
        this.slice = slice;
        this.renderers = renderers;
    }

    public int rowLat => slice.firstRow;

    public int colLong => slice.firstCol;

    /// <summary>Arrows the displays list, all views together.</summary>
    public int listedArrows
    {
        get
        {
            int sum = 0;
            foreach (Display display in _displays)
                sum += display.listed;
            return sum;
        }
    }

    /// <summary>The mesh of display <paramref name="display"/>, whatever it lists.</summary>
    public Mesh MeshOf(int display) => _displays[display].mesh;

    /// <summary>Gives every display an empty mesh and the area's origin and steps; the arrows come with <see cref="List"/>.</summary>
    public void BuildMesh(in WindAreaProperty area)
    {
        _area = area;
        UVDecal = new Vector2(1f / (2f * area.nbLongitude), 1f / (2f * area.nbLatitude));
        // The box of every arrow of the block, as if all were meshed: it orders the displays among the translucent
        // layers, and the material moves every vertex, so it only has to be large enough never to be culled.
        Vector2 southWest = Root(slice.firstCol, slice.firstRow);
        Vector2 northEast = Root(slice.firstCol + slice.colCount - 1, slice.firstRow + slice.rowCount - 1);
        var min = new Vector3(southWest.X - offsetX, altitude, southWest.Y - nominalLength);
        var max = new Vector3(northEast.X + offsetX, altitude, northEast.Y + offsetY);
        _bounds = new Bounds((min + max) * 0.5f, new Vector3(1000f));

        ReleaseMeshes();
        _displays = new Display[renderers.Count];
        var nbData = new Vector4(area.minLongitude, area.minLatitude, MathF.Floor(4f / area.stepLongitude), MathF.Floor(4f / area.stepLatitude));
        for (int i = 0; i < _displays.Length; i++)
        {
            _displays[i] = new Display(new Mesh { name = "Wind arrows" });
            _displays[i].mesh.MarkDynamic();
            renderers[i].mesh = null;
            foreach (Material material in renderers[i].materials)
                material.SetVector("nbData", nbData);
        }
        _thinning++;
    }

    /// <summary>
    /// Sets the thinning of a view of this density: only arrows whose column and row are multiples of their row's
    /// strides are listed from then on. A close globe view hands its strides to the material as well.
    /// </summary>
    public void ApplyThinning(float pixelsPerDegree, bool globe, float? viewLatitude)
    {
        (_pixelsPerDegree, _globe, _viewLatitude) = (pixelsPerDegree, globe, viewLatitude);
        _thinning++;
        (int viewColumns, int viewRows) = WindThinning.Strides(_area, 0, pixelsPerDegree, globe, viewLatitude);
        var viewStrides = viewLatitude is not null ? new Vector4(viewColumns, viewRows, 0f, 0f) : Vector4.Zero;
        foreach (MeshRenderer renderer in renderers)
        {
            foreach (Material material in renderer.materials)
                material.SetVector("_ViewStrides", viewStrides);
        }
    }

    /// <summary>
    /// Meshes, for each display, the arrows of its window (<paramref name="windows"/>, one per display in order),
    /// when the cells in the window or the thinning changed since its last listing. A display with nothing to show
    /// draws nothing.
    /// </summary>
    public void List(ReadOnlySpan<WindWindow> windows)
    {
        for (int i = 0; i < _displays.Length && i < windows.Length; i++)
        {
            Display display = _displays[i];
            Listing listing = ListingOf(windows[i]);
            if (listing == display.listing)
                continue;
            display.listing = listing;
            Write(display, windows[i], listing);
            renderers[i].mesh = display.listed > 0 ? display.mesh : null;
        }
    }

    public void SetTexture(Texture texture)
    {
        foreach (MeshRenderer renderer in renderers)
        {
            foreach (Material material in renderer.materials)
                material.SetTexture("_MainTex", texture);
        }
    }

    public void SetZoom(float value)
    {
        foreach (MeshRenderer renderer in renderers)
        {
            foreach (Material material in renderer.materials)
                material.SetFloat("zoomPercent", value);
        }
    }

    public void SetCameraPosition(Vector3 position)
    {
        var camPos = new Vector4(position, 0f);
        foreach (MeshRenderer renderer in renderers)
        {
            foreach (Material material in renderer.materials)
                material.SetVector("_camPos", camPos);
        }
    }

    public void SetVisible(bool value)
    {
        foreach (MeshRenderer renderer in renderers)
            renderer.enabled = value;
    }

    /// <summary>Destroys the displays and releases the meshes and the displays' own materials.</summary>
    public void Release()
    {
        foreach (MeshRenderer renderer in renderers)
        {
            foreach (Material material in renderer.materials)
                material.Dispose();
            // At shutdown the displays may already be gone with their scene.
            if (renderer.IsAlive)
                SceneObject.Destroy(renderer.sceneObject);
        }
        ReleaseMeshes();
        _displays = [];
    }

    private void ReleaseMeshes()
    {
        foreach (Display display in _displays)
            display.mesh.Dispose();
    }

    /// <summary>The root of the arrow of grid column <paramref name="col"/> and row <paramref name="row"/> (from the south): longitude, latitude.</summary>
    private Vector2 Root(int col, int row) => new(
        _area.minLongitude + col * _area.stepLongitude,
        // The grid's rows run from its northern edge: the row counted from the south is nbLatitude − 1 − row.
        _area.maxLatitude - (_area.nbLatitude - 1 - row) * _area.stepLatitude);

    /// <summary>The block's rows and columns within a window, and what else the listing depends on.</summary>
    private Listing ListingOf(in WindWindow window)
    {
        if (window.isEmpty || _displays.Length == 0 || float.IsInfinity(_pixelsPerDegree))
            return new Listing(_thinning, 0, -1, Span2.Empty, Span2.Empty, Span2.Empty, 0, 0, 0);
        float southRow = _area.maxLatitude - (_area.nbLatitude - 1) * _area.stepLatitude;
        int firstRow = System.Math.Max(slice.firstRow, (int)MathF.Ceiling((window.south - southRow) / _area.stepLatitude));
        int lastRow = System.Math.Min(slice.firstRow + slice.rowCount - 1, (int)MathF.Floor((window.north - southRow) / _area.stepLatitude));
        if (!window.wraps)
            return new Listing(_thinning, firstRow, lastRow, Columns(window.west, window.east), Span2.Empty, Span2.Empty, 0, 0, 0);
        if (window.east - window.west >= 360f)
            return new Listing(_thinning, firstRow, lastRow, Columns(float.MinValue, float.MaxValue), Span2.Empty, Span2.Empty, 0, 0, 0);
        // Longitudes modulo a turn: the window's interval one turn west and east may meet the block too.
        (float latitude, float longitude) = window.capMiddle;
        return new Listing(_thinning, firstRow, lastRow,
            Columns(window.west - 360f, window.east - 360f), Columns(window.west, window.east), Columns(window.west + 360f, window.east + 360f),
            (int)MathF.Floor(latitude / _area.stepLatitude), (int)MathF.Floor(longitude / _area.stepLongitude),
            (int)MathF.Floor(window.capRadius / MathF.Max(_area.stepLatitude, _area.stepLongitude)));
    }

    /// <summary>The block's columns whose longitudes lie within [west, east].</summary>
    private Span2 Columns(float west, float east)
    {
        int first = slice.firstCol;
        int last = slice.firstCol + slice.colCount - 1;
        if (west > float.MinValue)
            first = (int)System.Math.Max(first, System.Math.Ceiling((west - _area.minLongitude) / (double)_area.stepLongitude));
        if (east < float.MaxValue)
            last = (int)System.Math.Min(last, System.Math.Floor((east - _area.minLongitude) / (double)_area.stepLongitude));
        return first <= last ? new Span2(first, last) : Span2.Empty;
    }

    private void Write(Display display, in WindWindow window, in Listing listing)
    {
        display.listed = 0;
        float minDot = -2f;
        if (window.wraps && window.capRadius < 180f)
            minDot = MathF.Cos(MathF.Min(window.capRadius + GlobeSlackCells * MathF.Max(_area.stepLatitude, _area.stepLongitude), 180f) * Constants.DegToRad);
        for (int row = listing.firstRow; row <= listing.lastRow; row++)
        {
            (int columns, int rows) = WindThinning.Strides(_area, row, _pixelsPerDegree, _globe, _viewLatitude);
            if (row % rows != 0)
                continue;
            WriteRun(display, listing.west, row, columns, window.capCentre, minDot);
            WriteRun(display, listing.middle, row, columns, window.capCentre, minDot);
            WriteRun(display, listing.east, row, columns, window.capCentre, minDot);
        }
        display.mesh.MarkVerticesChanged();
        display.mesh.SetIndexCount(display.listed * 6);
    }

    private void WriteRun(Display display, Span2 run, int row, int columns, Vector3 capCentre, float minDot)
    {
        if (run.isEmpty)
            return;
        float v = row / (float)_area.nbLatitude + UVDecal.Y;
        for (int col = run.first + (columns - run.first % columns) % columns; col <= run.last; col += columns)
        {
            Vector2 root = Root(col, row);
            if (minDot > -2f && Vector3.Dot(OnSphere(root), capCentre) < minDot)
                continue;
            if (display.listed == display.capacity)
                Grow(display);
            var texel = new Vector2(col / (float)_area.nbLongitude + UVDecal.X, v);
            InstantiateArrow(display, display.listed++, new Vector3(root.X, altitude, root.Y), texel, new Vector2(col, row));
        }
    }

    /// <summary>Doubles a display's arrays, up to every arrow of the block; the index list is fixed, four vertices an arrow.</summary>
    private void Grow(Display display)
    {
        int capacity = System.Math.Min(System.Math.Max(display.capacity * 2, FirstCapacity), slice.arrowCount);
        int vertices = capacity * WindVar.NUM_VERTICES_PER_ARROW;
        Array.Resize(ref display.corners, vertices);
        Array.Resize(ref display.roots, vertices);
        Array.Resize(ref display.uv, vertices);
        Array.Resize(ref display.cells, vertices);
        var triangles = new int[capacity * 6];
        // Notch, tip, left wing; notch, right wing, tip.
        ReadOnlySpan<int> arrow = [0, 2, 1, 0, 3, 2];
        for (int t = 0; t < triangles.Length; t++)
            triangles[t] = t / 6 * WindVar.NUM_VERTICES_PER_ARROW + arrow[t % 6];
        Mesh mesh = display.mesh;
        mesh.vertices = display.corners;
        mesh.normals = display.roots;
        mesh.uv = display.uv;
        mesh.uv2 = display.cells;
        mesh.triangles = triangles;
        mesh.bounds = _bounds;
        display.capacity = capacity;
    }

    /// <summary>The point of the unit sphere at a root (longitude, latitude), as the globe places it.</summary>
    private static Vector3 OnSphere(Vector2 root)
    {
        (float sinLat, float cosLat) = MathF.SinCos(root.Y * Constants.DegToRad);
        (float sinLon, float cosLon) = MathF.SinCos(root.X * Constants.DegToRad);
        return new Vector3(cosLat * cosLon, sinLat, cosLat * sinLon);
    }

    private void InstantiateArrow(Display display, int index, Vector3 root, Vector2 texel, Vector2 cell)
    {
        int v = index * WindVar.NUM_VERTICES_PER_ARROW;
        Vector3[] corners = display.corners;
        corners[v] = root + new Vector3(0f, 0f, offsetY * 0.5f);
        corners[v + 1] = root + new Vector3(-offsetX, 0f, offsetY);
        corners[v + 2] = root + new Vector3(0f, 0f, -nominalLength);
        corners[v + 3] = root + new Vector3(offsetX, 0f, offsetY);
        for (int k = 0; k < WindVar.NUM_VERTICES_PER_ARROW; k++)
        {
            display.roots[v + k] = root;
            display.uv[v + k] = texel;
            display.cells[v + k] = cell;
        }
    }

    /// <summary>An inclusive run of columns; empty when <see cref="last"/> is before <see cref="first"/>.</summary>
    private readonly record struct Span2(int first, int last)
    {
        public static readonly Span2 Empty = new(0, -1);

        public bool isEmpty => last < first;
    }

    /// <summary>What a display's arrows were listed from: the thinning, rows, runs of columns and, on the globe, the cap in grid steps.</summary>
    private readonly record struct Listing(int thinning, int firstRow, int lastRow, Span2 west, Span2 middle, Span2 east, int capRow, int capCol, int capRadius);

    /// <summary>One display's mesh, its arrays and what it lists.</summary>
    private sealed class Display(Mesh mesh)
    {
        public readonly Mesh mesh = mesh;
        public Vector3[] corners = [];
        public Vector3[] roots = [];
        public Vector2[] uv = [];
        public Vector2[] cells = [];
        public int capacity;
        public int listed;
        public Listing listing = new(-1, 0, -1, Span2.Empty, Span2.Empty, Span2.Empty, 0, 0, 0);
    }
}
