using System.Numerics;
using Orivane.Engine;

namespace Orivane.Overlays;

/// <summary>
/// A line over the map: runs of points meshed once into four vertices per segment (and per joint square), shown
/// by one or more display instances sharing that mesh. Width, zoom, colour, selection and the visible index
/// window are material properties, so moving the race clock or zooming never rebuilds the geometry.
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

    private readonly bool _mainrect;
    private readonly bool _join;
    private readonly List<PolylineRenderer> polylinesInstances;

    /// <summary>The engine mesh shared by every instance; this line owns it and releases it when replaced.</summary>
    private Mesh? _mesh;

    public Polyline(List<PolylineRenderer> instances, bool mainrect, bool join)
    {
        polylinesInstances = instances;
        _mainrect = mainrect;
        _join = join;
        foreach (PolylineRenderer instance in instances)
        {
            SendDefaults(instance.renderer.material);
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

    /// <summary>The vertices of the last successful build; empty before the first.</summary>
    public PolylineMesh meshData { get; private set; } = new(0);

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
        if (_mesh is not null)
        {
            _mesh.bounds = bounds;
        }
    }

    /// <summary>Every instance gets a new empty mesh.</summary>
    public void Reset()
    {
        meshData = new PolylineMesh(0);
        ReplaceMesh(new Mesh { name = "Polyline" });
    }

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
        }
    }

    /// <summary>The line type: 0 solid, 1 dashed, 2 dotted.</summary>
    public void SetType(int type) => SetFloat("_DrawMode", type);

    public void SetMinStroke(float value) => SetFloat("_MinStroke", minStroke = value);

    public void SetMaxStroke(float value) => SetFloat("_MaxStroke", maxStroke = value);

    /// <summary>The map's zoom percentage, 0 closest to 1 widest.</summary>
    public void SetTrailZoom(float value) => SetFloat("_ZoomPercent", zoom = value);

    /// <summary>A selected line is drawn wider with a light outline, over the other lines (it writes depth).</summary>
    public void SetSelected(bool value)
    {
        SetFloat("_Selected", value ? 1f : 0f);
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            if (instance.renderer.material is { } material)
            {
                material.depthWrite = value;
            }
        }
    }

    public void UseWorldSpace(bool value) => SetFloat("_WorldSpace", (useWorldSpace = value) ? 1f : 0f);

    public void SetPointMode(bool value) => SetFloat("_PointMode", (pointMode = value) ? 1f : 0f);

    public void SetStartIndex(float index) => SetFloat("_StartIndex", startIndex = index);

    /// <summary>Moves the visible end of the line to a sample index; the mesh stays as it is.</summary>
    public void SetEndIndex(float index) => SetFloat("_EndIndex", endIndex = index);

    /// <summary>Releases the mesh and the instances' own materials; the scene objects are their owner's to destroy.</summary>
    internal void Release()
    {
        _mesh?.Dispose();
        _mesh = null;
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            instance.renderer.material?.Dispose();
            instance.renderer.mesh = null;
        }
    }

    protected void SetFloatOn(int instance, string property, float value) =>
        polylinesInstances[instance].renderer.material?.SetFloat(property, value);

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

    private void ReplaceMesh(Mesh mesh)
    {
        Mesh? old = _mesh;
        _mesh = mesh;
        foreach (PolylineRenderer instance in polylinesInstances)
        {
            instance.renderer.mesh = mesh;
        }
        old?.Dispose();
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
        var built = new PolylineMesh(CountQuads(runs));
        // The box starts as an empty box at the origin, as the culling of the map's layers expects.
        Vector3 min = Vector3.Zero;
        Vector3 max = Vector3.Zero;
        int quad = 0;
        // The running length goes on across runs, so that dash patterns do not restart at a cut.
        float length = 0f;
        foreach (IReadOnlyList<PolylinePoint> run in runs)
        {
            foreach (PolylinePoint p in run)
            {
                min = Vector3.Min(min, p.point);
                max = Vector3.Max(max, p.point);
            }
            if (_mainrect)
            {
                for (int i = 0; i + 1 < run.Count; i++)
                {
                    length = BuildIndependentQuad(built, quad++, run[i], run[i + 1], length);
                }
            }
            if (_join)
            {
                foreach (PolylinePoint p in run)
                {
                    PlanePoint w = _WorldToPoint(p.point);
                    Quad square = ComputeQuad(
                        _PointToWorld(new Vector2(w.point.X - 0.5f, w.point.Y), w.thirdComponent),
                        _PointToWorld(new Vector2(w.point.X + 0.5f, w.point.Y), w.thirdComponent),
                        0.5f);
                    BuildIndependentJoint(built, quad++, square, p.index);
                }
            }
        }
        if (automaticEndIndex)
        {
            if (runs.Count == 0 || runs[^1].Count == 0)
            {
                throw new InvalidOperationException("there is no last point to end the line at");
            }
            SetEndIndex(runs[^1][^1].index + 1f);
        }
        meshData = built;
        bounds = Bounds.FromMinMax(min, max);
        ReplaceMesh(built.ToMesh(bounds));
    }

    private int CountQuads(IReadOnlyList<IReadOnlyList<PolylinePoint>> runs)
    {
        int quads = 0;
        foreach (IReadOnlyList<PolylinePoint> run in runs)
        {
            if (_mainrect)
            {
                quads += System.Math.Max(run.Count - 1, 0);
            }
            if (_join)
            {
                quads += run.Count;
            }
        }
        return quads;
    }

    /// <summary>
    /// One segment: its four vertices all on the centre line (start twice, end twice, the end taken to the start's
    /// height), each side with its own normal. Returns the running length at the segment's end.
    /// </summary>
    private float BuildIndependentQuad(PolylineMesh target, int quad, PolylinePoint start, PolylinePoint end, float oldDistance)
    {
        PlanePoint startPlane = _WorldToPoint(start.point);
        Vector2 p = startPlane.point;
        Vector2 q = _WorldToPoint(end.point).point;
        Vector3 s = _PointToWorld(p, startPlane.thirdComponent);
        Vector3 e = _PointToWorld(q, startPlane.thirdComponent);
        float length = Vector3.Distance(s, e);
        target.Write(quad, s, s, e, e, p, q, LeftNormal(q - p), oldDistance, length, start.index, end.index, PolylineMesh.KindSegment);
        return oldDistance + length;
    }

    /// <summary>One joint square: its real corners, every vertex rooted at the square's centre.</summary>
    private void BuildIndependentJoint(PolylineMesh target, int quad, Quad square, float pointIndex)
    {
        Vector2 p = _WorldToPoint((square.a + square.b) * 0.5f).point;
        Vector2 q = _WorldToPoint((square.c + square.d) * 0.5f).point;
        Vector2 centre = (p + q) * 0.5f;
        float length = Vector2.Distance(p, q);
        target.Write(quad, square.a, square.b, square.c, square.d, centre, centre, LeftNormal(q - p), 0f, length, pointIndex, pointIndex, PolylineMesh.KindJoint);
    }

    /// <summary>The unit normal on the left of a direction; zero for a zero-length segment, which then draws nothing.</summary>
    private static Vector2 LeftNormal(Vector2 direction)
    {
        float length = direction.Length();
        return length > 0f ? new Vector2(-direction.Y, direction.X) / length : Vector2.Zero;
    }
}
