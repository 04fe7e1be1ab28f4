using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;

namespace Orivane.Overlays.Decorations;

/// <summary>
/// The course decorations of the race configuration: ground texts laid flat on the map, place labels following
/// their point, and lines given as KML coordinates. Each is created once, in one instance per view, and shows
/// or hides itself by the map's zoom; lines can also be shown or hidden by name ("orthodromie").
/// </summary>
public sealed class DecorationManager : Component, IZoomDependent
{
    /// <summary>The name of the great-circle route line, shown or hidden by its interface toggle.</summary>
    public const string GreatCircleLine = "orthodromie";

    /// <summary>A line whose name holds this hides by the ground texts' zoom windows.</summary>
    public const string ZoomHideMark = "[ZoomHide";

    public static DecorationManager? Instance;

    /// <summary>The maps this overlay draws on (scene).</summary>
    public MapManager? maps;

    /// <summary>Templates (scene; <see cref="CreateTemplates"/>).</summary>
    public SceneObject? planeTextModel;
    public SceneObject? billboardTextModel;
    public SceneObject? lineModel;

    /// <summary>Parents of the flat texts and of the lines: the chart's copies, then the globe, last (scene).</summary>
    public Transform[] planeTextReferences = [];
    public Transform[] lineReferences = [];

    /// <summary>One entry per label instance: its world x offset on the chart; the last entry is the globe's (scene).</summary>
    public float[] offset = [0f, 0f];

    /// <summary>Parents of the chart labels and of the globe labels (scene).</summary>
    public Transform? canvas2D;
    public Transform? canvas3D;

    public PlaneTextDescription groundsPTD;

    private readonly Dictionary<string, GeoPolyline> geoPolylines = new();
    private readonly List<GeoTextMeshCustom> _planeTexts = [];
    private readonly List<BillboardDecoration> _labels = [];
    private readonly PlaceLabelSpace _labelSpace = new();
    private readonly List<LineDecoration> _lineDisplays = [];
    private readonly List<GeoPolyline> _lines = [];
    private float _zoom = 1f;

    public IReadOnlyDictionary<string, GeoPolyline> GeoPolylines => geoPolylines;

    public IReadOnlyList<GeoTextMeshCustom> planeTexts => _planeTexts;

    public IReadOnlyList<BillboardDecoration> labels => _labels;

    protected override void Awake()
    {
        if (SingleInstance.TryPublish(ref Instance, this))
            groundsPTD = new PlaneTextDescription(45, 0.2f, 0.8f, 0.2f, 1.0f);
    }

    protected override void Start() => maps?.AddZoomDependent(this);

    protected override void OnDestroy()
    {
        maps?.RemoveZoomDependent(this);
        SingleInstance.Release(ref Instance, this);
    }

    /// <summary>The three templates, inactive under <paramref name="parent"/>: a flat text, a label and a line display. Null when the line shader is missing.</summary>
    public static (SceneObject planeText, SceneObject billboard, SceneObject line)? CreateTemplates(SceneObject parent)
    {
        if (PolylineManager.CreateTemplate("DecorationLine", parent) is not { } line)
            return null;
        LineDecoration decoration = line.AddComponent<LineDecoration>();
        decoration._root = line.GetComponent<MeshRenderer>();
        var planeText = new SceneObject("DecorationGroundText", parent);
        planeText.SetActive(false);
        planeText.AddComponent<GeoTextMeshCustom>();
        var billboard = new SceneObject("DecorationLabel", parent);
        billboard.SetActive(false);
        billboard.AddComponent<BillboardDecoration>();
        return (planeText, billboard, line);
    }

    /// <summary>A sea or region name laid flat, in the ground texts' zoom windows.</summary>
    public void AddGroundElement(string text, Color color, int size, LatLong position)
    {
        PlaneTextDescription ptd = groundsPTD.Clone();
        ptd.fontSize = size;
        AddPlaneText(text, color, ptd, position);
    }

    /// <summary>A flat text with explicit zoom windows, one instance per entry of <see cref="planeTextReferences"/>.</summary>
    public void AddPlaneText(string text, Color color, PlaneTextDescription ptd, LatLong position)
    {
        if (planeTextModel is null)
            return;
        for (int i = 0; i < planeTextReferences.Length; i++)
        {
            SceneObject clone = Clone(planeTextModel, planeTextReferences[i]);
            if (clone.GetComponent<GeoTextMeshCustom>() is not { } mesh)
                continue;
            mesh.maps = maps;
            mesh.SetText(text);
            mesh.SetConfig(ptd);
            mesh.SetFontSize(ptd.fontSize);
            mesh.SetColor(color);
            mesh.SetEarthMode(i == planeTextReferences.Length - 1);
            mesh.SetPosition(position);
            mesh.ApplyZoom(_zoom);
            clone.SetActive(true);
            _planeTexts.Add(mesh);
        }
    }

    /// <summary>A place's label, one per entry of <see cref="offset"/>: the last on the globe, the others on the chart.</summary>
    public void AddPlaceElement(string text, Color color, int size, LatLong position)
    {
        if (billboardTextModel is null)
            return;
        for (int i = 0; i < offset.Length; i++)
        {
            bool onGlobe = i == offset.Length - 1;
            Transform? parent = onGlobe ? canvas3D : canvas2D;
            SceneObject clone = SceneObject.Instantiate(billboardTextModel, parent?.sceneObject);
            clone.transform.localScale = Vector3.One;
            if (clone.GetComponent<BillboardDecoration>() is not { } label)
                continue;
            label.maps = maps;
            label.space = _labelSpace;
            label.Is3D = onGlobe;
            label.OffsetX = offset[i];
            label.SetText(text);
            label.SetFontSize(size);
            label.SetColor(color);
            label.SetPosition(position);
            clone.SetActive(true);
            _labels.Add(label);
        }
    }

    /// <summary>
    /// A closed line from KML coordinate text ("lon,lat,alt" tuples separated by blanks). Malformed tuples are
    /// skipped and logged; a line left without points adds nothing.
    /// </summary>
    public void AddLineKMZ(string name, string points, int type, Color c, int percent_factor) =>
        AddLine(name, KmlCoordinates.Parse(name, points), c, type, percent_factor, true);

    /// <summary>
    /// A line through <paramref name="points"/> (densified along great circles, cut at 180°), styled by its type
    /// (0 solid, 1 dashed, 2 dotted) with strokes scaled by <paramref name="percent_factor"/> percent. A second
    /// line of an existing name is drawn but not filed under that name. A failure is logged and adds nothing more.
    /// </summary>
    public void AddLine(string name, List<LatLong> points, Color color, int type, int percent_factor, bool close)
    {
        if (points.Count == 0 || lineModel is null || PolylineManager.Instance is not { } polylines)
            return;
        try
        {
            if (close)
                points.Add(points[0]);
            GeoPolyline line = polylines.CreateGeoPolyline(name, lineReferences, lineModel, true, false);
            line.Set3DMode(line.PolylineInstances.Count - 1, true);
            line.ComputeFinalPositions(points, true);
            line.ApplyBounds();
            line.SetColor(color);
            line.SetType(type);
            (float min, float max) = Strokes(type, percent_factor);
            line.SetMinStroke(min);
            line.SetMaxStroke(max);
            line.SetTrailZoom(_zoom);
            bool zoomHide = name.Contains(ZoomHideMark, StringComparison.Ordinal);
            for (int i = 0; i < line.PolylineInstances.Count; i++)
            {
                if (line.PolylineInstances[i].renderer.sceneObject.GetComponent<LineDecoration>() is not { } decoration)
                    continue;
                decoration.Is3D = i == line.PolylineInstances.Count - 1;
                if (zoomHide)
                {
                    decoration.SetConfig(groundsPTD);
                    decoration.HideWithZoom = true;
                    decoration.ApplyZoom(_zoom);
                }
                _lineDisplays.Add(decoration);
            }
            _lines.Add(line);
            geoPolylines.TryAdd(name, line);
        }
        catch (Exception e)
        {
            Log.Warning($"Decoration line \"{name}\" not drawn: {e.Message}");
        }
    }

    /// <summary>Minimum and maximum strokes: type 1 (dashed) 0.001 and 0.25, the others 0.01 and 1, times percent_factor / 100, never negative.</summary>
    public static (float min, float max) Strokes(int type, int percent_factor)
    {
        float m = type == 1 ? 0.001f : 0.01f;
        float big = type == 1 ? 0.25f : 1f;
        return (MathF.Max(m * percent_factor / 100f, 0f), MathF.Max(big * percent_factor / 100f, 0f));
    }

    public void SetLinesZoom(float zoom)
    {
        foreach (GeoPolyline line in _lines)
            line.SetTrailZoom(zoom);
    }

    /// <summary>Shows or hides the line filed under <paramref name="name"/>; an unknown name does nothing.</summary>
    public void SetLinesVisible(string name, bool value)
    {
        if (geoPolylines.TryGetValue(name, out GeoPolyline? line))
            line.SetVisible(value);
    }

    /// <summary>Applies the zoom windows of the flat texts and of the lines that hide by zoom.</summary>
    public void OnMapZoom(in MapZoom zoom)
    {
        if (!zoom.changed)
            return;
        _zoom = zoom.percent;
        SetLinesZoom(zoom.percent);
        foreach (GeoTextMeshCustom text in _planeTexts)
            text.ApplyZoom(zoom.percent);
        foreach (LineDecoration line in _lineDisplays)
            line.ApplyZoom(zoom.percent);
    }

    private static SceneObject Clone(SceneObject template, Transform reference)
    {
        SceneObject clone = SceneObject.Instantiate(template, reference.sceneObject);
        clone.transform.localPosition = Vector3.Zero;
        clone.transform.localRotation = Quaternion.Identity;
        clone.layer = reference.sceneObject.layer;
        return clone;
    }
}
