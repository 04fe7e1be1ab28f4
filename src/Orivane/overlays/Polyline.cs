using System.Numerics;
using System.Runtime.CompilerServices;
using Orivane.Engine;

namespace Orivane.Overlays;

/// <summary>
/// A line over the map: runs of points meshed once into four vertices per segment (and per joint square), shown
/// by one or more display instances sharing those meshes. Width, zoom, colour, selection and the visible index
/// window are material properties, so moving the race clock or zooming never rebuilds the geometry.
/// <para>
/// A long line is meshed in pieces, each at several levels of detail. Every frame the polyline manager tells the
/// line what its views see (<see cref="UpdateView"/>): a piece off screen, or wholly outside the visible index
/// window, is not drawn, and a piece shows the coarsest level whose simplification stays under half a pixel
/// there. The index window sent to an instance is moved onto the segments of the level it shows, so that the
/// visible end of a track stays where the full track's end is, at the boat.
/// </para>
/// <para>
/// The tracks of a large fleet are batched: each display draws them all in one mesh per level of detail
/// (<see cref="PolylineBatch"/>), with the same culling and levels, and each line's colour and index window
/// read from its slot there.
/// </para>
/// </summary>
public class Polyline
{
    /// <summary>The world axis normal to the drawing plane; the line material draws lines in the x–z plane (Y).</summary>
    public enum AxisFixed
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    /// <summary>A level of detail may move the line by at most this much on screen.</summary>
    public const float MaxErrorPixels = 0.5f;

    private readonly bool _mainrect;
    private readonly bool _join;
    private readonly bool _geographic;
    private readonly List<PolylineRenderer> polylinesInstances;
    private int _drawMode;
    private bool _selected;

    /// <summary>Counts the changes after which every instance's pieces must be culled and chosen again.</summary>
    private int _viewVersion;

    /// <summary>The meshed pieces; this line owns their engine meshes and releases them when replaced.</summary>
    private List<PolylinePiece> _pieces = [];

    /// <summary>The mesh every instance shows while the line has no piece.</summary>
    private Mesh? _empty;

    public Polyline(List<PolylineRenderer> instances, bool mainrect, bool join)
        : this(instances, mainrect, join, false)
    {
    }

    /// <summary>A line whose vertices are (longitude, altitude, latitude) when <paramref name="geographic"/>, else world positions.</summary>
    protected Polyline(List<PolylineRenderer> instances, bool mainrect, bool join, bool geographic)
    {
        polylinesInstances = instances;
        _mainrect = mainrect;
        _join = join;
        _geographic = geographic;
        for (int i = 0; i < instances.Count; i++)
        {
            SendDefaults(instances[i].renderer.material);
            SetPlacement(i, geographic ? PolylinePlacement.Chart : PolylinePlacement.World);
        }
    }

    /// <summary>Culling box given to the meshes.</summary>
    public Bounds bounds;

    public float minStroke;
    public float maxStroke = 1f;
    public float zoom = 0.5f;
    public float startIndex;
    public float endIndex;

    /// <summary>After each rebuild the end index is set past the last point.</summary>
    public bool automaticEndIndex = true;

    public Color color = Color.white;
    public bool useWorldSpace;
    public bool pointMode;
    public AxisFixed axisFixed = AxisFixed.Y;

    public IReadOnlyList<PolylineRenderer> PolylineInstances => polylinesInstances;

    /// <summary>The pieces of the last successful build, in order along the line; none before the first.</summary>
    public IReadOnlyList<PolylinePiece> pieces => _pieces;

    /// <summary>
    /// Drawn with the other batched lines of its display (<see cref="PolylineBatch"/>) rather than by renderers of
    /// its own, unless selected: the selected line draws on its own, wider, outlined and writing depth.
    /// </summary>
    public bool batched { get; private set; }

    private bool inBatch => batched && !_selected && _geographic;

    /// <summary>Dots on the points, dashes and dots along the line: each would shift on a simplified line.</summary>
    private bool fullDetailOnly => pointMode || _drawMode != 0;

    /// <summary>
    /// Rebuilds the mesh from runs of points. A build that fails (an empty list while the end index follows the
    /// last point) is logged and the previous mesh stays.
    /// </summary>
    public void SetPositions(IReadOnlyList<IReadOnlyList<PolylinePoint>> points)
    {
        try
        {
            BuildMesh(points);
        }
        catch (Exception e)
        {
            Log.Warning("Polyline: mesh kept as it was, the new points could not be built: " + e.Message);
        }
    }

    public void ApplyBounds()
    {
        foreach (PolylinePiece piece in _pieces)
        {
            foreach (PolylineLevel level in piece.levels)
            {
                level.bounds = bounds;
            }
        }
    }

    /// <summary>Every instance gets a new empty mesh.</summary>
    public void Reset() => ReplacePieces([]);

    public void SetVisible(bool value)
    {
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            instance.renderer.sceneObject.SetActive(value);
        }
    }

    public void SetAutomaticEndIndex(bool value) => automaticEndIndex = value;

    public void SetColor(Color value)
    {
        color = value;
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            instance.renderer.material?.SetColor("_Color", value);
            if (instance.batch is { } batch)
            {
                batch.Show(this, instance, instance.slot);
            }
        }
    }

    /// <summary>Joins the batch of each instance's display (large fleets), or leaves it to draw on its own again.</summary>
    public void SetBatched(bool value)
    {
        if (value == batched)
        {
            return;
        }
        batched = value;
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            Show(instance);
        }
    }

    /// <summary>The line type: 0 solid, 1 dashed, 2 dotted. Dashes and dots follow every point, at full detail.</summary>
    public void SetType(int type)
    {
        SetFloat("_DrawMode", type);
        _drawMode = type;
        OnDetailRuleChanged();
    }

    public void SetMinStroke(float value) => SetFloat("_MinStroke", minStroke = value);

    public void SetMaxStroke(float value) => SetFloat("_MaxStroke", maxStroke = value);

    /// <summary>The map's zoom percentage, 0 closest to 1 widest.</summary>
    public void SetTrailZoom(float value) => SetFloat("_ZoomPercent", zoom = value);

    /// <summary>A selected line is drawn wider with a light outline, over the other lines (it writes depth).</summary>
    public void SetSelected(bool value)
    {
        SetFloat("_Selected", value ? 1f : 0f);
        _selected = value;
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            if (instance.renderer.material is { } material)
            {
                material.depthWrite = value;
            }
            Show(instance);
        }
    }

    public void UseWorldSpace(bool value)
    {
        SetFloat("_WorldSpace", (useWorldSpace = value) ? 1f : 0f);
        _viewVersion++;
    }

    /// <summary>Dots on the points: every point is drawn, so every piece shows its full detail.</summary>
    public void SetPointMode(bool value)
    {
        SetFloat("_PointMode", (pointMode = value) ? 1f : 0f);
        OnDetailRuleChanged();
    }

    public void SetStartIndex(float index)
    {
        startIndex = index;
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            Show(instance);
        }
    }

    /// <summary>Moves the visible end of the line to a sample index; the meshes stay as they are.</summary>
    public void SetEndIndex(float index)
    {
        endIndex = index;
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            Show(instance);
        }
    }

    /// <summary>Where the material of instance <paramref name="index"/> places the vertices ("_Mode").</summary>
    public void SetPlacement(int index, PolylinePlacement placement)
    {
        PolylineRenderer instance = polylinesInstances[index];
        instance.placement = placement;
        instance.renderer.material?.SetFloat("_Mode", (float)placement);
        _viewVersion++;
        Show(instance);
    }

    /// <summary>
    /// Culls the pieces of every active instance against the views that draw its layer and gives each piece seen
    /// the coarsest level of detail its view allows. Lines that are never told keep every piece at full detail.
    /// </summary>
    public void UpdateView(ReadOnlySpan<PolylineView> views)
    {
        if (_pieces.Count == 0)
        {
            return;
        }
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            MeshRenderer renderer = instance.renderer;
            if (!renderer.sceneObject.activeInHierarchy)
            {
                continue;
            }
            Matrix4x4 model = renderer.transform.localToWorldMatrix;
            int layer = renderer.layer;
            int drawing = 0;
            PolylineInstanceView only = default;
            foreach (ref readonly PolylineView view in views)
            {
                if (view.Draws(layer))
                {
                    drawing++;
                    only = view.Of(model);
                }
            }
            // Seen as in the last frame by its one camera: every piece would be culled and chosen the same again.
            if (drawing == 1 && instance.viewedVersion == _viewVersion && instance.lastView == only)
            {
                continue;
            }
            instance.viewedVersion = drawing == 1 ? _viewVersion : -1;
            instance.lastView = only;
            See(instance, views, model, layer);
            Show(instance);
        }
    }

    /// <summary>Which pieces the instance's views show, each at the coarsest level its most detailed view allows.</summary>
    private void See(PolylineRenderer instance, ReadOnlySpan<PolylineView> views, in Matrix4x4 model, int layer)
    {
        Array.Clear(instance.inView);
        Array.Clear(instance.pixels);
        foreach (ref readonly PolylineView view in views)
        {
            if (!view.Draws(layer))
            {
                continue;
            }
            PolylineInstanceView seen = view.Of(model);
            for (int p = 0; p < _pieces.Count; p++)
            {
                // Strokes given in degrees may reach any distance beyond the box: such lines are not culled.
                if (seen.Shows(_pieces[p].Box(instance.placement), instance.placement, out float pixelsPerUnit) || useWorldSpace)
                {
                    instance.inView[p] = true;
                    instance.pixels[p] = MathF.Max(instance.pixels[p], pixelsPerUnit);
                }
            }
        }
        float unitsPerMeasure = PolylinePlacements.UnitsPerMeasure(instance.placement);
        for (int p = 0; p < _pieces.Count; p++)
        {
            if (instance.inView[p])
            {
                instance.levels[p] = fullDetailOnly ? 0 : _pieces[p].LevelFor(instance.pixels[p] * unitsPerMeasure, MaxErrorPixels);
            }
        }
    }

    /// <summary>Releases the meshes and the instances' own materials; the scene objects are their owner's to destroy.</summary>
    internal void Release()
    {
        DisposeMeshes(_pieces);
        _pieces = [];
        _empty?.Dispose();
        _empty = null;
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            LeaveBatch(instance);
            instance.renderer.material?.Dispose();
            foreach (MeshRenderer renderer in instance.pieceRenderers)
            {
                renderer.mesh = null;
            }
        }
    }

    private void SetFloat(string property, float value)
    {
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            instance.renderer.material?.SetFloat(property, value);
        }
    }

    private void SendDefaults(Material? material)
    {
        if (material is null)
        {
            return;
        }
        material.SetFloat("_MinStroke", minStroke);
        material.SetFloat("_MaxStroke", maxStroke);
        material.SetFloat("_ZoomPercent", zoom);
        material.SetFloat("_StartIndex", startIndex);
        material.SetFloat("_EndIndex", endIndex);
        material.SetFloat("_WorldSpace", useWorldSpace ? 1f : 0f);
        material.SetFloat("_PointMode", pointMode ? 1f : 0f);
    }

    /// <summary>
    /// Gives every instance the new pieces, at full detail and all drawn until its views say otherwise. The
    /// instance's renderers are enabled again in piece order, so that a line's pieces draw one after another.
    /// </summary>
    private void ReplacePieces(List<PolylinePiece> built)
    {
        List<PolylinePiece> old = _pieces;
        _pieces = built;
        _viewVersion++;
        if (built.Count > 0)
        {
            _empty?.Dispose();
            _empty = null;
        }
        else
        {
            _empty ??= new Mesh { name = "Polyline" };
        }
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            List<MeshRenderer> renderers = instance.pieceRenderers;
            bool added = false;
            while (renderers.Count < built.Count)
            {
                MeshRenderer extra = instance.renderer.sceneObject.AddComponent<MeshRenderer>();
                extra.material = instance.renderer.material;
                extra.sortingOrder = instance.renderer.sortingOrder;
                renderers.Add(extra);
                added = true;
            }
            if (added)
            {
                foreach (MeshRenderer renderer in renderers)
                {
                    renderer.enabled = false;
                    renderer.enabled = true;
                }
            }
            instance.levels = new int[built.Count];
            instance.inView = new bool[built.Count];
            instance.pixels = new float[built.Count];
            Array.Fill(instance.inView, true);
            Show(instance);
        }
        DisposeMeshes(old);
    }

    /// <summary>The views choose the levels again; a line that must show every point shows it now.</summary>
    private void OnDetailRuleChanged()
    {
        _viewVersion++;
        if (!fullDetailOnly)
        {
            return;
        }
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            Array.Clear(instance.levels);
            Show(instance);
        }
    }

    private static void DisposeMeshes(List<PolylinePiece> pieces)
    {
        foreach (PolylinePiece piece in pieces)
        {
            foreach (PolylineLevel level in piece.levels)
            {
                level.Release();
            }
        }
    }

    /// <summary>
    /// Sends the instance its index window, moved onto the segments of the levels it shows, and gives each of its
    /// renderers its piece's mesh at its level, or nothing when the piece is out of view or out of the window.
    /// </summary>
    private void Show(PolylineRenderer instance)
    {
        instance.sentStart = TrimIndex(instance, startIndex, ref instance.startTrim);
        instance.sentEnd = TrimIndex(instance, endIndex, ref instance.endTrim);
        PolylineBatch? batch = inBatch ? PolylineManager.Instance?.BatchFor(instance.renderer.transform.parent) : null;
        if (batch != instance.batch)
        {
            LeaveBatch(instance);
        }
        // A fleet's boats move their track's end every frame: the batch's slot carries it, the material waits.
        if (batch is null && instance.renderer.material is { } material)
        {
            if (instance.sentStart != instance.materialStart)
            {
                material.SetFloat("_StartIndex", instance.materialStart = instance.sentStart);
            }
            if (instance.sentEnd != instance.materialEnd)
            {
                material.SetFloat("_EndIndex", instance.materialEnd = instance.sentEnd);
            }
        }
        if (batch is not null)
        {
            instance.batch = batch;
            instance.slot = batch.Show(this, instance, instance.slot);
        }
        List<MeshRenderer> renderers = instance.pieceRenderers;
        for (int p = 0; p < renderers.Count; p++)
        {
            Mesh? mesh = null;
            if (batch is null && p < _pieces.Count)
            {
                int level = ShownLevel(instance, p);
                mesh = level >= 0 ? _pieces[p].levels[level].mesh : null;
            }
            else if (batch is null && p == 0)
            {
                mesh = _empty;
            }
            renderers[p].mesh = mesh;
        }
    }

    /// <summary>The level piece <paramref name="p"/> shows in the instance, or −1 when it is out of view or out of the index window.</summary>
    internal int ShownLevel(PolylineRenderer instance, int p)
    {
        if (p >= _pieces.Count || p >= instance.levels.Length)
        {
            return -1;
        }
        PolylinePiece piece = _pieces[p];
        return instance.inView[p] && piece.lastIndex >= instance.sentStart && piece.firstIndex <= instance.sentEnd ? instance.levels[p] : -1;
    }

    private static void LeaveBatch(PolylineRenderer instance)
    {
        instance.batch?.Remove(instance.slot);
        instance.batch = null;
        instance.slot = -1;
    }

    /// <summary>The index the instance's material trims at so that it shows the line cut at <paramref name="index"/>.</summary>
    private float TrimIndex(PolylineRenderer instance, float index, ref PolylineRenderer.Trim last)
    {
        int p = PieceAt(index);
        int level = p >= 0 && p < instance.levels.Length ? instance.levels[p] : -1;
        var key = new PolylineRenderer.Trim(index, p, level, instance.placement, _viewVersion, 0f);
        if (last with { trim = 0f } != key)
        {
            last = key with { trim = level < 0 ? index : _pieces[p].TrimIndex(level, index, instance.placement) };
        }
        return last.trim;
    }

    /// <summary>The first piece whose index range holds <paramref name="index"/>, or −1.</summary>
    private int PieceAt(float index)
    {
        int low = 0;
        int high = _pieces.Count;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (_pieces[middle].lastIndex < index)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        return low < _pieces.Count && _pieces[low].firstIndex <= index ? low : -1;
    }

    /// <summary>
    /// The corners around the segment start–end at <paramref name="offsetQuad"/> on either side, in the drawing
    /// plane and at the start's height along the fixed axis. A segment that is (nearly) parallel to the plane's
    /// second axis is offset along the first.
    /// </summary>
    public Quad ComputeQuad(Vector3 start, Vector3 end, float offsetQuad)
    {
        PlanePoint startPlane = _WorldToPoint(start);
        Vector2 s = startPlane.point;
        Vector2 e = _WorldToPoint(end).point;
        float k = e.X == s.X ? 0f : (e.Y - s.Y) / (e.X - s.X);
        float h = offsetQuad / MathF.Sqrt(k * k + 1f);
        Vector2 n = MathF.Abs(e.X - s.X) <= 0.01f ? new Vector2(offsetQuad, 0f) : new Vector2(-k * h, h);
        float third = startPlane.thirdComponent;
        return new Quad(_PointToWorld(s - n, third), _PointToWorld(s + n, third), _PointToWorld(e - n, third), _PointToWorld(e + n, third));
    }

    public PlanePoint _WorldToPoint(Vector3 world) => axisFixed switch
    {
        AxisFixed.X => new PlanePoint(new Vector2(world.Y, world.Z), world.X),
        AxisFixed.Y => new PlanePoint(new Vector2(world.X, world.Z), world.Y),
        AxisFixed.Z => new PlanePoint(new Vector2(world.X, world.Y), world.Z),
        _ => new PlanePoint(Vector2.Zero, 0f),
    };

    public Vector3 _PointToWorld(Vector2 point, float thirdComponent) => axisFixed switch
    {
        AxisFixed.X => new Vector3(thirdComponent, point.X, point.Y),
        AxisFixed.Y => new Vector3(point.X, thirdComponent, point.Y),
        AxisFixed.Z => new Vector3(point.X, point.Y, thirdComponent),
        _ => Vector3.Zero,
    };

    private void BuildMesh(IReadOnlyList<IReadOnlyList<PolylinePoint>> runs)
    {
        if (automaticEndIndex && (runs.Count == 0 || runs[^1].Count == 0))
        {
            throw new InvalidOperationException("there is no last point to end the line at");
        }
        List<PolylinePiece> built = new PolylinePieceBuilder(this, _mainrect, _join, _geographic).Build(runs);
        // The box starts as an empty box at the origin, as the culling of the map's layers expects.
        Vector3 min = Vector3.Zero;
        Vector3 max = Vector3.Zero;
        foreach (IReadOnlyList<PolylinePoint> run in runs)
        {
            foreach (PolylinePoint p in run)
            {
                min = Vector3.Min(min, p.point);
                max = Vector3.Max(max, p.point);
            }
        }
        bounds = Bounds.FromMinMax(min, max);
        ReplacePieces(built);
        if (automaticEndIndex)
        {
            SetEndIndex(runs[^1][^1].index + 1f);
        }
    }

    /// <summary>
    /// One segment: its four vertices all on the centre line (start twice, end twice, the end taken to the start's
    /// height), each side with its own normal. <paramref name="oldDistance"/> is the line's running length at the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void BuildIndependentQuad(PolylineMesh target, int quad, PolylinePoint start, PolylinePoint end, float oldDistance, bool roundStart)
    {
        PlanePoint startPlane = _WorldToPoint(start.point);
        Vector2 p = startPlane.point;
        Vector2 q = _WorldToPoint(end.point).point;
        Vector3 s = _PointToWorld(p, startPlane.thirdComponent);
        Vector3 e = _PointToWorld(q, startPlane.thirdComponent);
        float length = Vector3.Distance(s, e);
        target.Write(quad, s, s, e, e, p, q, LeftNormal(q - p), oldDistance, length, start.index, end.index, PolylineMesh.KindSegment, roundStart);
    }

    /// <summary>One joint: a unit square centred on the point, its real corners, every vertex rooted at the square's centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void BuildIndependentJoint(PolylineMesh target, int quad, PolylinePoint point)
    {
        PlanePoint w = _WorldToPoint(point.point);
        Quad square = ComputeQuad(
            _PointToWorld(new Vector2(w.point.X - 0.5f, w.point.Y), w.thirdComponent),
            _PointToWorld(new Vector2(w.point.X + 0.5f, w.point.Y), w.thirdComponent),
            0.5f);
        Vector2 p = _WorldToPoint((square.a + square.b) * 0.5f).point;
        Vector2 q = _WorldToPoint((square.c + square.d) * 0.5f).point;
        Vector2 centre = (p + q) * 0.5f;
        float length = Vector2.Distance(p, q);
        target.Write(quad, square.a, square.b, square.c, square.d, centre, centre, LeftNormal(q - p), 0f, length, point.index, point.index, PolylineMesh.KindJoint, true);
    }

    /// <summary>The unit normal on the left of a direction; zero for a zero-length segment, which then draws nothing.</summary>
    private static Vector2 LeftNormal(Vector2 direction)
    {
        float length = direction.Length();
        return length > 0f ? new Vector2(-direction.Y, direction.X) / length : Vector2.Zero;
    }
}
