using System.Globalization;
using System.Numerics;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Shell;
using Orivane.Timeline;

namespace Orivane.Overlays.Wind;

/// <summary>
/// The wind field on the map. Each wind area becomes blocks of arrow meshes, built once when the area first
/// appears, shown by one display per map view; the forecast that applies at the race clock's time plus the
/// slider's offset is written into the area's texture, only when the forecast changes. While the display is on
/// it keeps the forecast files of the coming days loading and reads out the wind under the pointer.
/// </summary>
public sealed class WindManager : Component, IZoomDependent, IWindView
{
    /// <summary>The maps this overlay draws on (scene).</summary>
    public MapManager? maps;

    /// <summary>The arrow material's shader (assets/shaders/wind.vs and .fs).</summary>
    public const string ShaderName = "wind";

    /// <summary>
    /// The farthest an arrow and its halo reach from its root on screen, pixels: the material's largest arrow
    /// (1.5 spacings of <see cref="WindThinning.SpacingPixels"/>, over its shape's 1.924 nominal lengths) and halo.
    /// </summary>
    public const float ReachPixels = 26f;

    /// <summary>Draws before the lines (3000), so tracks and course lines stay over the wind.</summary>
    public const int RenderQueue = 2900;

    /// <summary>The read-out sits this far above the pointer, pixels.</summary>
    public static readonly Vector2 WindBoxOffset = new(0f, 15.25f);

    public static WindManager? Instance;

    /// <summary>Cloned for each display of a block of arrows (scene; <see cref="CreateTemplate"/>).</summary>
    public SceneObject? model;

    /// <summary>Parents of the displays: the chart's copies, then the globe, last (scene).</summary>
    public Transform[] instances = [];

    /// <summary>Forecast offset in steps of <see cref="stepHours"/> (scene).</summary>
    public Slider? previsionSlider;

    public float stepHours = 3f;

    /// <summary>The read-out under the pointer and its text (scene).</summary>
    public RectTransform? windBox;

    /// <summary>The UTC date of the forecast shown, beside the slider's offset (scene).</summary>
    public Text? forecastDate;

    public Text? windInfo;

    public bool updateWind;

    /// <summary>Remembers whether the arrows are blended in time.</summary>
    public const string BlendKey = "wind_blend";

    /// <summary>Fractions of a forecast interval the blended arrows move by: finer would rewrite the textures for no visible change.</summary>
    public const int BlendSteps = 24;

    public readonly Dictionary<byte, WindArea> areas = new();

    /// <summary>The grid shown for each area.</summary>
    public readonly Dictionary<byte, WindAreaData> lastAreas = new();

    /// <summary>The forecast times bounding the interval last shown (seconds since 1970 UTC).</summary>
    public long lastPrevWind;

    public long lastNextWind;

    private readonly List<string> _days = new(3);
    private long _daysOf = long.MinValue;
    private TrueWind? _readoutWind;
    private string _readoutLanguage = "";
    private int _readoutUnits = -1;
    private DataManager? _data;
    private bool _blendInTime;
    private readonly Dictionary<byte, (long prev, long next, int step)> _intervals = new();
    private bool _noTemplateLogged;
    private int _thinningKey = int.MinValue;
    private bool _haloDropped;
    private long _dateMinute = long.MinValue;
    private string _dateLanguage = "";
    private float _pixelsPerDegree;
    private bool _globe;
    private float? _viewLatitude;
    private WindWindow[] _windows = [];

    public bool UpdateWind
    {
        get => updateWind;
        set
        {
            updateWind = value;
            foreach (WindArea area in areas.Values)
                area.SetVisible(value);
            if (value)
            {
                if (maps?.CurrentMap is { } map)
                    SetZoom(map.zoomPercent);
            }
            else
                HideReadout();
        }
    }

    protected override void Awake()
    {
        if (!SingleInstance.TryPublish(ref Instance, this))
            return;
        _blendInTime = KeyValueStore.Instance.GetInt(BlendKey) == 1;
        AttachToData();
    }

    /// <summary>
    /// The arrows move smoothly between the two forecasts around the clock's time (true) or show the forecast of the
    /// interval until the next one comes (false); remembered.
    /// </summary>
    public bool BlendInTime
    {
        get => _blendInTime;
        set
        {
            if (value == _blendInTime)
                return;
            _blendInTime = value;
            KeyValueStore.Instance.SetInt(BlendKey, value ? 1 : 0);
            KeyValueStore.Instance.Save();
            foreach ((byte id, WindAreaData grid) in lastAreas)
            {
                if (_intervals.TryGetValue(id, out var interval))
                    _intervals[id] = interval with { step = -1 };
                if (!value && areas.TryGetValue(id, out WindArea? area))
                    area.UpdateData(grid);
            }
        }
    }

    protected override void Start()
    {
        maps?.AddZoomDependent(this);
        HideReadout();
        AttachToData();
    }

    /// <summary>The data side gives the areas and forecasts from now on; as soon as it is awake, whenever that is.</summary>
    private void AttachToData()
    {
        if (_data is not null || DataManager.Instance is not { } data)
            return;
        _data = data;
        data.wind.Attach(this);
    }

    protected override void OnDestroy()
    {
        maps?.RemoveZoomDependent(this);
        _data?.wind.Detach(this);
        Reset();
        SingleInstance.Release(ref Instance, this);
    }

    /// <summary>
    /// A display template: an inactive object with a mesh renderer drawing a dark halo, then the arrows, both
    /// blended over the map. Null (logged) when the shader is missing.
    /// </summary>
    public static SceneObject? CreateTemplate(string name, SceneObject? parent)
    {
        if (Shader.Find(ShaderName) is not { } shader)
            return null;
        var template = new SceneObject(name, parent);
        template.SetActive(false);
        var halo = new Material(shader) { name = name + " halo", blendMode = BlendMode.Alpha, depthWrite = false, renderQueue = RenderQueue };
        halo.SetFloat("_Outline", 1f);
        var arrows = new Material(shader) { name = name, blendMode = BlendMode.Alpha, depthWrite = false, renderQueue = RenderQueue };
        arrows.SetFloat("_Outline", 0f);
        halo.SetFloat("_SpacingPixels", WindThinning.SpacingPixels);
        arrows.SetFloat("_SpacingPixels", WindThinning.SpacingPixels);
        WindColorScale.ApplyTo(halo);
        WindColorScale.ApplyTo(arrows);
        template.AddComponent<MeshRenderer>().materials = [halo, arrows];
        return template;
    }

    /// <summary>
    /// Builds the arrows of an area seen for the first time and files it under <paramref name="id"/>. An area
    /// already known keeps its geometry; one that cannot be drawn (steps not finite and positive, too many cells)
    /// is logged and left out.
    /// </summary>
    public void CreateWindArea(byte id, WindAreaProperty wap)
    {
        if (areas.ContainsKey(id))
            return;
        if (model is null && !_noTemplateLogged)
        {
            _noTemplateLogged = true;
            Log.Warning("WindManager: no display template; wind areas are kept but not drawn.");
        }
        WindAreaProperty p = wap.Resolved();
        List<WindSlice> slices = WindSlicing.Slice(p, id.ToString(CultureInfo.InvariantCulture));
        if (slices.Count == 0)
            return;

        var subAreas = new List<SubWindArea>(slices.Count);
        string name = "Area_" + id.ToString(CultureInfo.InvariantCulture);
        foreach (WindSlice slice in slices)
            subAreas.Add(new SubWindArea(slice, CreateDisplays(name)));
        var area = new WindArea(p, subAreas);
        area.SetVisible(updateWind);
        if (_thinningKey != int.MinValue)
            area.ApplyThinning(_pixelsPerDegree, _globe, _viewLatitude);
        areas.Add(id, area);
        if (maps?.CurrentMap is { } map)
        {
            area.SetZoom(map.zoomPercent);
            area.SetCameraPosition(map.cameraPosition);
        }
        CustomGarbageManager.Instance?.NotifyGCCollect();
    }

    /// <summary>Forgets every area and frees its displays.</summary>
    public void Reset()
    {
        foreach (WindArea area in areas.Values)
            area.Release();
        areas.Clear();
        lastAreas.Clear();
        _intervals.Clear();
        lastPrevWind = lastNextWind = 0;
        HideReadout();
    }

    /// <summary>
    /// Entering the immersive view: the wind stops updating and the wind store is cleared, areas included; back
    /// on the map the forecasts load again when the display is switched on.
    /// </summary>
    public void StopForImmersive()
    {
        UpdateWind = false;
        if (_data is not null)
            _data.ResetWind();
        else
            Reset();
    }

    public void SetZoom(float value)
    {
        foreach (WindArea area in areas.Values)
            area.SetZoom(value);
    }

    public void SetCameraPosition(Vector3 pos)
    {
        foreach (WindArea area in areas.Values)
            area.SetCameraPosition(pos);
    }

    public void OnMapZoom(in MapZoom zoom)
    {
        if (zoom.changed)
            SetZoom(zoom.percent);
        SetCameraPosition(zoom.cameraPosition);
        if (maps?.CurrentMap is { } map)
        {
            UpdateThinning(map);
            if (updateWind)
                ListArrows(map);
        }
    }

    /// <summary>
    /// Each display meshes the arrows of the ground its view shows: a chart copy the part of the chart under the
    /// camera, the globe the cap in view; the displays of the other map list none.
    /// </summary>
    private void ListArrows(GenericMap map)
    {
        if (_windows.Length != instances.Length)
            _windows = new WindWindow[instances.Length];
        Camera view = map.view;
        float aspect = view.pixelRect.height > 0f ? view.pixelRect.width / view.pixelRect.height : 1f;
        Vector3 camera = view.transform.position;
        for (int i = 0; i < instances.Length; i++)
        {
            // The displays of the globe are the last (see CreateDisplays).
            bool globeDisplay = i == instances.Length - 1;
            Vector3 local = instances[i].InverseTransformPoint(camera);
            _windows[i] = (map, globeDisplay) switch
            {
                (Map2D, false) => WindWindow.OfChart(local, view.orthographicSize, aspect,
                    ReachPixels * 2f * view.orthographicSize / System.Math.Max(view.pixelRect.height, 1f)),
                (Map3D, true) => WindWindow.OfGlobe(local, view.fieldOfView, aspect, ReachPixels / System.Math.Max(WindThinning.PixelsPerDegree(map), 1e-3f)),
                _ => WindWindow.None,
            };
        }
        foreach (WindArea area in areas.Values)
            area.List(_windows);
    }

    /// <summary>Lists in the meshes only the arrows that can show at the current view's density, when it changed enough.</summary>
    private void UpdateThinning(GenericMap map)
    {
        float pixelsPerDegree = WindThinning.PixelsPerDegree(map);
        bool globe = map is Map3D;
        float? latitude = WindThinning.ViewLatitude(map);
        int key = WindThinning.Key(pixelsPerDegree, globe, latitude);
        if (key == _thinningKey)
            return;
        _thinningKey = key;
        _pixelsPerDegree = pixelsPerDegree;
        _globe = globe;
        _viewLatitude = latitude;
        foreach (WindArea area in areas.Values)
            area.ApplyThinning(pixelsPerDegree, globe, latitude);
    }

    /// <summary>The forecast of area <paramref name="id"/> for [prev, next) (seconds since 1970 UTC), given by the data side.</summary>
    public void ShowForecast(byte id, WindAreaData grid, long prev, long next)
    {
        UpdateWindArea(id, grid);
        _intervals[id] = (prev, next, 0);
        lastPrevWind = prev;
        lastNextWind = next;
    }

    /// <summary>Writes <paramref name="data"/> into area <paramref name="id"/>'s texture.</summary>
    public void UpdateWindArea(byte id, WindAreaData data)
    {
        if (!areas.TryGetValue(id, out WindArea? area))
            return;
        area.UpdateData(data);
        lastAreas[id] = data;
    }

    /// <summary>The clock time whose forecast is shown: the clock's time plus the slider's offset, seconds.</summary>
    public double ForecastClockTime(double now) => now + (previsionSlider?.value ?? 0f) * stepHours * 3600.0;

    /// <summary>
    /// Tells the data side what the display wants: the files of the day of the clock's time and the two days
    /// after, and the forecast at the clock's time plus the slider's offset. The forecasts come back through
    /// <see cref="ShowForecast"/>. The files keep loading while the arrows are hidden: the boats read their wind
    /// from them.
    /// </summary>
    protected override void Update()
    {
        // A data side made after the scene (the wind demo's, once its race is served) is taken up when it appears.
        AttachToData();
        if (!_haloDropped && PerformanceManager.Instance is { Thinned: true })
            DropHalo();
        if (TimeManager.instance is not { } clock)
            return;
        double now = clock.currentTime;
        double forecastTime = ForecastClockTime(now) + OffsetSeconds();
        _data?.wind.Follow(clock.raceTimes is null ? null : Days(now), (long)System.Math.Floor(forecastTime));
        if (updateWind && _blendInTime)
            Blend(forecastTime);
        if (updateWind)
        {
            UpdateReadout(forecastTime);
            ShowForecastDate(forecastTime);
        }
    }

    /// <summary>The forecast's date to the minute, written only when the minute or the language changes.</summary>
    private void ShowForecastDate(double forecastTime)
    {
        if (forecastDate is null)
            return;
        long minute = (long)System.Math.Floor(forecastTime / 60.0);
        string language = LanguageManager.Instance?.ActiveLanguage ?? "fr";
        if (minute == _dateMinute && language == _dateLanguage)
            return;
        _dateMinute = minute;
        _dateLanguage = language;
        forecastDate.text = Time.FormatDate(minute * 60, language);
    }

    /// <summary>Each area's arrows between its forecast and the next one, rewritten when the clock crossed a step of the interval.</summary>
    private void Blend(double forecastTime)
    {
        if (_data is null)
            return;
        foreach ((byte id, WindAreaData grid) in lastAreas)
        {
            if (!_intervals.TryGetValue(id, out var interval) || interval.next <= interval.prev || !areas.TryGetValue(id, out WindArea? area)
                || !_data.store.WindDataList.TryGetValue(id, out var grids) || !grids.TryGetValue(interval.next, out WindAreaData? next))
                continue;
            int step = (int)System.Math.Clamp((forecastTime - interval.prev) / (interval.next - interval.prev) * BlendSteps, 0, BlendSteps);
            if (step == interval.step)
                continue;
            _intervals[id] = interval with { step = step };
            area.UpdateData(grid, next, step / (float)BlendSteps);
        }
    }

    /// <summary>The day ("yyyyMMdd") of the clock's time and the two days after.</summary>
    private List<string> Days(double now)
    {
        long day = (long)System.Math.Floor((now + OffsetSeconds()) / 86400.0);
        if (day != _daysOf)
        {
            _daysOf = day;
            _days.Clear();
            for (int i = 0; i < 3; i++)
                _days.Add(DateTime.UnixEpoch.AddDays(System.Math.Clamp(day + i, 0, 2_900_000)).ToString("yyyyMMdd", CultureInfo.InvariantCulture));
        }
        return _days;
    }

    /// <summary>The wind under the pointer at <paramref name="forecastTime"/>, interpolated as at a boat, shown just above it.</summary>
    private void UpdateReadout(double forecastTime)
    {
        if (windBox is null || windInfo is null || maps?.CurrentMap is not { } map)
            return;
        Vector2 pointer = Input.mousePosition;
        if (Input.pointerOverInterface || map.ScreenToLatLong(pointer) is not { } point || _data is null
            || !_data.TryWindAt(point, forecastTime, out TrueWind wind))
        {
            HideReadout();
            return;
        }
        string language = LanguageManager.Instance?.ActiveLanguage ?? "";
        // The text is rebuilt only when the wind's values, the language or the units change.
        if (_readoutWind != wind || language != _readoutLanguage || Units.Version != _readoutUnits)
        {
            _readoutWind = wind;
            _readoutLanguage = language;
            _readoutUnits = Units.Version;
            windInfo.text = Units.WindText(wind);
        }
        float scale = windBox.canvas?.scale ?? 1f;
        windBox.anchoredPosition = (pointer + WindBoxOffset) / scale;
        windBox.sceneObject.SetActive(true);
    }

    private void HideReadout()
    {
        windBox?.sceneObject.SetActive(false);
        if (windInfo is not null)
            windInfo.text = "";
        _readoutWind = null;
    }

    private static double OffsetSeconds() => TimeManager.instance?.raceTimes?.offsetAvailableTime.TotalSeconds ?? 0.0;

    /// <summary>On a slow machine the arrows are drawn without their halo pass, the first of the display's materials.</summary>
    private void DropHalo()
    {
        _haloDropped = true;
        IEnumerable<MeshRenderer> displays = areas.Values.SelectMany(a => a.subAreas).SelectMany(s => s.renderers);
        if (model?.GetComponent<MeshRenderer>() is { } template)
            displays = displays.Append(template);
        foreach (MeshRenderer renderer in displays)
        {
            if (renderer.materials.Length > 1)
                renderer.materials = [renderer.materials[^1]];
        }
    }

    /// <summary>One display per entry of <see cref="instances"/>, none without a template.</summary>
    private List<MeshRenderer> CreateDisplays(string name)
    {
        var renderers = new List<MeshRenderer>(instances.Length);
        for (int i = 0; i < instances.Length && model is not null; i++)
        {
            Transform reference = instances[i];
            SceneObject clone = SceneObject.Instantiate(model, reference.sceneObject);
            clone.name = name;
            clone.transform.localPosition = Vector3.Zero;
            clone.transform.localRotation = Quaternion.Identity;
            // Each view's camera draws its own layer.
            clone.layer = reference.sceneObject.layer;
            if (clone.GetComponent<MeshRenderer>() is not { } renderer)
            {
                Log.Error($"WindManager: the display template \"{model.name}\" has no mesh renderer.");
                SceneObject.Destroy(clone);
                continue;
            }
            var materials = new Material[renderer.materials.Length];
            for (int m = 0; m < materials.Length; m++)
            {
                materials[m] = new Material(renderer.materials[m]);
                materials[m].SetFloat("_Mode", i == instances.Length - 1 ? 1f : 0f);
            }
            renderer.materials = materials;
            clone.SetActive(true);
            renderers.Add(renderer);
        }
        return renderers;
    }
}
