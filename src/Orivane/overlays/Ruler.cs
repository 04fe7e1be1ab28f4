using System.Numerics;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Shell;

namespace Orivane.Overlays;

using Orivane.Geo;

/// <summary>
/// Measures a great-circle distance on the map, as a drag or as two clicks: a line follows the great circle from the
/// first point to the pointer while a label beside it gives the distance in nautical miles and the initial bearing.
/// Releasing a drag or clicking the second point fixes the measure, which stays on the map until Esc or the next
/// measure (Esc turns the ruler's switch off, which clears it). The interface enables the ruler together with the
/// map manager's RulerActive.
/// </summary>
public sealed class Ruler : Component, IZoomDependent, IScreenDrawable
{
    /// <summary>Parents of the line instances (scene); the last one is the globe's.</summary>
    public Transform[] instances = [];

    /// <summary>The maps this overlay draws on (scene).</summary>
    public MapManager? maps;

    /// <summary>The line display template (scene).</summary>
    public SceneObject? model;

    /// <summary>Metres between the points of the line.</summary>
    public float distanceBetweenPoints = 50000f;

    public Color color = Color.white;

    /// <summary>Line width, in multiples of the standard line width.</summary>
    public float stroke = 1.5f;

    /// <summary>Label look (scene): text size in pixels at 96 dpi, its colours, its distance from the pointer.</summary>
    public float labelTextSize = 15f;
    public Color labelTextColor = Color.white;
    public Color labelBackground = new(0.05f, 0.09f, 0.16f, 0.85f);
    public Vector2 labelOffset = new(18f, -10f);

    public LatLong start = new();
    public LatLong end = new();
    public GeoPolyline? polyline;
    /// <summary>A measure is in progress: its end follows the pointer.</summary>
    public bool startEditing;

    /// <summary>A release this far (pixels) from its press ends a drag; a nearer one was a click, and waits for the second point.</summary>
    public float clickPixels = 6f;

    /// <summary>The label has not been shown since the last reset.</summary>
    public bool firstEdit = true;

    /// <summary>The label is shown, with this text, at this pointer position.</summary>
    public bool panelVisible;
    public string nmText = "";

    /// <summary>The initial bearing from the start, in whole degrees from north, as "045°".</summary>
    public string bearingText = "";
    public Vector2 panelPosition;

    private Vector2 _pressPixel;

    private bool _created;

    public int drawOrder => 100;

    /// <summary>Clears the measure: empty line, label hidden.</summary>
    public void Reset()
    {
        polyline?.Reset();
        startEditing = false;
        firstEdit = true;
        panelVisible = false;
    }

    public void SetZoom(float value) => polyline?.SetTrailZoom(value);

    public void OnMapZoom(in MapZoom zoom) => SetZoom(zoom.percent);

    /// <summary>The distance text and the great-circle line from <see cref="start"/> to <see cref="end"/>.</summary>
    public void ComputePath()
    {
        float metres = start.DistanceTo(end);
        nmText = Units.DistanceText(metres / 1000f * Geo.KmToMiles);
        float bearing = (MathF.Round(start.BearingTo(end)) % 360f + 360f) % 360f;
        bearingText = bearing.ToString("000", System.Globalization.CultureInfo.InvariantCulture) + "°";
        if (polyline is null)
        {
            return;
        }
        var points = new List<LatLong>(2 + (int)(metres / MathF.Max(distanceBetweenPoints, 1f))) { start };
        points.AddRange(start.GetDestinationsTo(end, distanceBetweenPoints, true));
        polyline.ComputeFinalPositions(points, false);
        polyline.ApplyBounds();
    }

    protected override void OnEnable()
    {
        ScreenDrawables.Register(this);
        if (_created)
        {
            return;
        }
        _created = true;
        if (PolylineManager.Instance is not { } lines || model is null || instances.Length == 0)
        {
            Log.Error("Ruler: no polyline manager, line template or line parents; the ruler draws no line.");
            return;
        }
        polyline = lines.CreateGeoPolyline("ruler", instances, model, true, false);
        polyline.SetColor(color);
        polyline.SetMaxStroke(stroke);
        polyline.SetTrailZoom(0.75f);
        polyline.SetEndIndex(1000f);
        polyline.Set3DMode(polyline.PolylineInstances.Count - 1, true);
    }

    protected override void Start() => maps?.AddZoomDependent(this);

    protected override void OnDisable()
    {
        ScreenDrawables.Unregister(this);
        Reset();
    }

    protected override void OnDestroy()
    {
        maps?.RemoveZoomDependent(this);
        if (polyline is not null)
        {
            PolylineManager.Instance?.DestroyPolyline(polyline);
        }
    }

    protected override void Update()
    {
        if (maps is null || (!maps.InteractionAllowed && !startEditing))
        {
            return;
        }
        Vector2 pointer = Input.mousePosition;
        LatLong? p = maps.CurrentMap.ScreenToLatLong(pointer);
        if (Input.GetMouseButtonUp(0) && startEditing && Vector2.Distance(pointer, _pressPixel) > clickPixels * Screen.dpi / 96f)
        {
            // The end of a drag fixes the measure where the pointer was last on the map.
            startEditing = false;
            return;
        }
        // Off the globe the measure keeps its last state.
        if (p is null)
        {
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            if (startEditing && !end.Equals(start))
            {
                // The second click of a click–click measure.
                MoveEnd(p);
                startEditing = false;
                return;
            }
            start = p;
            end = p;
            startEditing = true;
            _pressPixel = pointer;
            ShowLabel();
            ComputePath();
        }
        else if (startEditing)
        {
            MoveEnd(p);
        }
        if (startEditing)
        {
            panelPosition = pointer;
        }
    }

    /// <summary>A fixed measure keeps its label by its end as the map moves.</summary>
    protected override void LateUpdate()
    {
        if (maps is null || startEditing || !panelVisible)
        {
            return;
        }
        GenericMap map = maps.CurrentMap;
        Vector3 screen = map.WorldToScreen(map.LatLongToCartesian(end));
        panelPosition = new Vector2(screen.X, screen.Y);
    }

    private void MoveEnd(LatLong p)
    {
        // Still pointer, same measure: no rebuild.
        if (end.Equals(p))
        {
            return;
        }
        end = p;
        ComputePath();
    }

    public void Draw(IPainter2D painter)
    {
        if (!panelVisible)
        {
            return;
        }
        float scale = Screen.dpi / 96f;
        float size = labelTextSize * scale;
        string label = nmText + "  ·  " + bearingText;
        Vector2 text = painter.MeasureText(label, size, bold: true);
        float padding = 5f * scale;
        var box = new Rect(
            panelPosition.X + labelOffset.X * scale,
            panelPosition.Y + labelOffset.Y * scale - text.Y - padding,
            text.X + 2f * padding,
            text.Y + 2f * padding);
        // Kept inside the window when the pointer nears its right or bottom edge.
        box = box with
        {
            x = System.Math.Clamp(box.x, 0f, MathF.Max(Screen.width - box.width, 0f)),
            y = System.Math.Clamp(box.y, 0f, MathF.Max(Screen.height - box.height, 0f)),
        };
        painter.FillRect(box, labelBackground);
        painter.StrokeRect(box, 1f, color);
        painter.DrawText(label, new Vector2(box.x + padding, box.y + padding + 0.25f * text.Y), size, labelTextColor, bold: true);
    }

    private void ShowLabel()
    {
        if (firstEdit)
        {
            panelVisible = true;
        }
        firstEdit = false;
    }
}
