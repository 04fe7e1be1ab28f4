using System.Numerics;
using System.Runtime.InteropServices;
using Orivane.Engine;
using Orivane.Maps;

namespace Orivane.Timeline;

using Orivane.Geo;

/// <summary>
/// The map's day/night display at the race clock's time: a whole-world night map (white day, black night, a grey
/// twilight band) for the flat chart, and the sun's position for the globe's lighting. Shaders receive
/// "_DayNightCycle" (the night map), "lightPosition" (the sun in globe coordinates, w = 0) and "_cycleisActive".
/// </summary>
public sealed class DayNightCycle : Component
{
    private const float DegToRad = Constants.DegToRad;

    // Supplied with the scene.
    /// <summary>The chart's surfaces whose material receives the night map.</summary>
    public MeshRenderer[] _sunRenderers2D = [];
    /// <summary>The mesh of the chart's night layers, fitted to the night; the cycle disposes of it.</summary>
    public Mesh? chartMesh;
    /// <summary>The globe's surfaces whose material receives the sun position.</summary>
    public MeshRenderer[] _sunRenderers3D = [];
    /// <summary>The globe's sun light, turned to shine from the sun toward the globe's centre; may be absent.</summary>
    public Transform? sunLightTransform;
    /// <summary>Radius of the sphere the sun position is placed on, globe units.</summary>
    public float distance = 3f;
    public int _nightMapWidth = 720;
    public int _nightMapHeight = 360;
    /// <summary>Half-width of the twilight band, in night-map columns.</summary>
    public float _factorMargin = 5f;
    /// <summary>Night decorations, shown only while the display is on.</summary>
    public SceneObject[] nightVecto = [];

    /// <summary>A Unix second shown instead of the clock's time (scripted captures); none in normal use.</summary>
    public long? pinnedTimestamp;

    /// <summary>The Unix second the sun was last computed for; none before the first computation.</summary>
    public long? lastTimestamp;

    /// <summary>The map the sun was last shown on, the chart (true) or the globe.</summary>
    private bool _lastOnChart;

    private bool _IsActive;

    /// <summary>x = <see cref="distance"/>, y = the Earth's rotation from the true sun in degrees, z = the declination in degrees.</summary>
    internal Vector3 _sunInfo;

    /// <summary>The sun above its subsolar point on the sphere of radius <see cref="distance"/>, globe coordinates.</summary>
    internal Vector3 _sunPosition;

    private Texture2D _nightmap = null!;
    private float[] _cosHourAngle = [];
    private float _pixelDegW;
    private float _pixelDegH;
    private float _centerDegW;
    private float _centerDegH;

    public bool isActive => _IsActive;

    /// <summary>Half-width of the twilight band in radians of the sun's elevation: the margin's columns as an angle.</summary>
    public float twilightMargin => _factorMargin * MathF.PI * 2f / _nightMapWidth;

    /// <summary>Column 0 is longitude −180°, row 0 the south edge; rows grow northward.</summary>
    public Texture2D nightMap => _nightmap;

    protected override void Awake()
    {
        _nightmap = new Texture2D(_nightMapWidth, _nightMapHeight)
        {
            name = "NightMap",
            filterMode = FilterMode.Bilinear,
            // Seamless across the 180° meridian; the chart never reaches the poles, where rows would wrap.
            wrapMode = WrapMode.Repeat,
        };
        _cosHourAngle = new float[_nightMapWidth];
        _pixelDegW = 360f / _nightMapWidth;
        _pixelDegH = 180f / _nightMapHeight;
        _centerDegW = _pixelDegW * _nightMapWidth * 0.5f;
        _centerDegH = _pixelDegH * _nightMapHeight * 0.5f;
    }

    protected override void OnDestroy()
    {
        _nightmap.Dispose();
        chartMesh?.Dispose();
    }

    /// <summary>
    /// After all frame updates: the sun again when the clock's second has changed, or when the other map is now
    /// shown, so that a map switched to with the clock paused does not show a stale sun.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!_IsActive || ShownTimestamp() is not { } timestamp) return;
        bool onChart = IsChartShown();
        if (timestamp == lastTimestamp && onChart == _lastOnChart) return;
        lastTimestamp = timestamp;
        _lastOnChart = onChart;
        CalculateSunPosition(timestamp);
        UpdateSun(onChart);
    }

    /// <summary>The day/night switch of the interface.</summary>
    public void ToggleDisplayDayCycle(bool value)
    {
        _IsActive = value;
        float active = value ? 1f : 0f;
        foreach (var surface in _sunRenderers3D) surface.material?.SetFloat("_cycleisActive", active);
        foreach (var surface in _sunRenderers2D) surface.material?.SetFloat("_cycleisActive", active);
        foreach (var decoration in nightVecto) decoration.SetActive(value);
    }

    /// <summary>The Unix second of the clock's sun time (or the pinned one); none without a clock.</summary>
    private long? ShownTimestamp()
    {
        if (pinnedTimestamp is { } pinned) return pinned;
        if (TimeManager.instance is not { } clock) return null;
        double offset = clock.raceTimes?.offsetAvailableTime.TotalSeconds ?? 0;
        return (long)(clock.theoricalTime + offset);
    }

    private static bool IsChartShown() => MapManager.instance?.Is2DCurrentActive ?? true;

    internal void UpdateSun(bool onChart)
    {
        if (onChart) UpdateSun2D();
        else UpdateSun3D();
    }

    private void UpdateSun2D()
    {
        UpdateNightMap();
        foreach (var surface in _sunRenderers2D) surface.material?.SetTexture("_DayNightCycle", _nightmap);
    }

    private void UpdateSun3D()
    {
        if (sunLightTransform is not null) sunLightTransform.rotation = Transform.LookRotation(-_sunPosition, Vector3.UnitY);
        var position = new Vector4(_sunPosition, 0f);
        foreach (var surface in _sunRenderers3D)
        {
            surface.material?.SetVector("lightPosition", position);
            surface.material?.SetFloat("_twilightMargin", twilightMargin);
            if (surface.mesh is { } shell)
                NightLayers.CoverGlobe(shell, _sunPosition, twilightMargin);
        }
    }

    /// <summary>The westward longitude of column <paramref name="x"/>'s east edge, in (0, 360].</summary>
    public float pixelLambda(int x)
    {
        float offset = x * _pixelDegW;
        return _centerDegW > offset ? _centerDegW - offset : _centerDegW + 360f - offset;
    }

    /// <summary>The latitude of scan row <paramref name="y"/>'s north edge, +90 at y = 0 (texture row height − 1).</summary>
    public float pixelPhi(int y) => _centerDegH - y * _pixelDegH;

    /// <summary>
    /// The sun for Unix second <paramref name="timestamp"/>: its rotation angle and declination from the solar model,
    /// and its position over the subsolar point. The equation of time is kept, so that the map's terminator lies
    /// where the model puts sunrise and sunset.
    /// </summary>
    public void CalculateSunPosition(long timestamp)
    {
        Geo.GetTimeInfoForSunElevationAndAzimut(timestamp, out _, out double dayInYear, out double hoursInDay);
        Geo.GetSunElevationAndAzimut(System.Math.Floor(dayInYear), hoursInDay, 0, 0, 0,
            out _, out _, out _, out double declination, out double equationOfTime, out _);
        // Degrees the Earth has turned since the true sun stood over the 180° meridian: 0.25° per minute.
        float rotation = (float)((hoursInDay * 60.0 + equationOfTime) * 0.25);
        _sunInfo = new Vector3(distance, rotation, (float)declination);

        float lambda = (180f - _sunInfo.Y) * DegToRad;
        float beta = _sunInfo.Z * DegToRad;
        _sunPosition = distance * new Vector3(MathF.Cos(lambda) * MathF.Cos(beta), MathF.Sin(beta), MathF.Sin(lambda) * MathF.Cos(beta));
    }

    /// <summary>
    /// Paints the night map for <see cref="_sunInfo"/> at the texel centres, then applies it. The sine of the sun's
    /// elevation splits into a term per row and a term per column (sin φ sin δ + cos φ cos δ · cos H), so a texel
    /// costs a multiply-add, done a vector of columns at a time.
    /// </summary>
    public void UpdateNightMap()
    {
        int width = _nightMapWidth;
        int height = _nightMapHeight;
        float declination = _sunInfo.Z * DegToRad;
        float sinDeclination = MathF.Sin(declination);
        float cosDeclination = MathF.Cos(declination);
        float margin = twilightMargin;
        // Beyond the band the sun is more than the margin above (day) or below (night) the horizon.
        float sinMargin = MathF.Sin(margin);
        // Grey 0 at the margin below the horizon, 255 at the margin above, linear in the elevation.
        float greyPerRadian = 0.5f / margin * 255f;

        for (int x = 0; x < width; x++)
        {
            float hourAngle = _sunInfo.Y - 180f - (pixelLambda(x) - _pixelDegW * 0.5f);
            _cosHourAngle[x] = MathF.Cos(hourAngle * DegToRad);
        }

        // Texels written as little-endian RGBA words: the grey in r, g and b, alpha opaque.
        Span<uint> texels = MemoryMarshal.Cast<Color32, uint>(_nightmap.texels);
        // A texel is full day where the sine of the elevation reaches the margin, so in a band of rows a column
        // has some night only where its cos H falls below the largest threshold of the band's rows.
        int bandRows = (height + NightLayers.ChartBands - 1) / NightLayers.ChartBands;
        Span<float> thresholds = stackalloc float[NightLayers.ChartBands];
        thresholds.Fill(float.MinValue);
        for (int row = 0; row < height; row++)
        {
            float latitude = (pixelPhi(height - 1 - row) - _pixelDegH * 0.5f) * DegToRad;
            float perRow = MathF.Sin(latitude) * sinDeclination;
            float perColumn = MathF.Cos(latitude) * cosDeclination;
            PaintRow(texels.Slice(row * width, width), perRow, perColumn, sinMargin, greyPerRadian);
            // A band also takes the rows either side of it, which its edges' filtering reads.
            float threshold = (sinMargin - perRow) / perColumn;
            for (int band = (row - 1) / bandRows; band <= (row + 1) / bandRows; band++)
                if (band >= 0 && band < thresholds.Length) thresholds[band] = MathF.Max(thresholds[band], threshold);
        }
        _nightmap.Apply();
        FitChartLayers(thresholds, bandRows);
    }

    /// <summary>
    /// Shrinks the chart's night layers to the texels that are not full day, a band of rows at a time (with the
    /// texels either side, which the filtering reads): multiplying by white changes nothing, and a layer over the
    /// whole screen is among the dearest things a software renderer draws. Bands do not overlap, for a place
    /// covered twice would be darkened twice.
    /// </summary>
    private void FitChartLayers(ReadOnlySpan<float> thresholds, int bandRows)
    {
        Span<NightLayers.ChartRect> rects = stackalloc NightLayers.ChartRect[NightLayers.MaxChartRects];
        int count = 0;
        for (int band = 0; band < thresholds.Length; band++)
        {
            float south = RowLatitude(band * bandRows), north = RowLatitude((band + 1) * bandRows);
            int first = -1;
            for (int x = 0; x <= _nightMapWidth; x++)
            {
                bool night = x < _nightMapWidth && _cosHourAngle[x] < thresholds[band];
                if (night && first < 0) first = x;
                if (night || first < 0) continue;
                // At most two runs a band: the night's, cut by the 180° meridian.
                if (count < rects.Length)
                    rects[count++] = new NightLayers.ChartRect(-180f + (first - 1) * _pixelDegW, -180f + (x + 1) * _pixelDegW, south, north);
                first = -1;
            }
        }
        if (chartMesh is not null) NightLayers.CoverChart(chartMesh, rects[..count]);
    }

    /// <summary>The latitude of the south edge of row <paramref name="row"/> (row 0 the south edge of the map).</summary>
    private float RowLatitude(int row) => System.Math.Clamp(-90f + row * _pixelDegH, -90f, 90f);

    /// <summary>
    /// One row: the sine of the elevation, clamped to the band, where its arcsine is s + s³/6 to within a tenth of a
    /// grey level for margins up to 15°, then rounded to a grey.
    /// </summary>
    private void PaintRow(Span<uint> line, float perRow, float perColumn, float sinMargin, float greyPerRadian)
    {
        const uint Spread = 0x010101u;
        const uint Opaque = 0xFF000000u;
        ReadOnlySpan<float> cosHourAngle = _cosHourAngle;
        int x = 0;
        if (Vector.IsHardwareAccelerated)
        {
            Span<int> words = MemoryMarshal.Cast<uint, int>(line);
            for (; x <= line.Length - Vector<float>.Count; x += Vector<float>.Count)
            {
                var s = new Vector<float>(perRow) + new Vector<float>(perColumn) * new Vector<float>(cosHourAngle[x..]);
                s = Vector.Min(new Vector<float>(sinMargin), Vector.Max(new Vector<float>(-sinMargin), s));
                var elevation = s + s * s * s * new Vector<float>(1f / 6f);
                var grey = Vector.ConvertToInt32(new Vector<float>(128f) + elevation * new Vector<float>(greyPerRadian));
                (grey * new Vector<int>((int)Spread) | new Vector<int>(unchecked((int)Opaque))).CopyTo(words[x..]);
            }
        }
        for (; x < line.Length; x++)
        {
            float s = System.Math.Clamp(perRow + perColumn * cosHourAngle[x], -sinMargin, sinMargin);
            float elevation = s + s * s * s * (1f / 6f);
            line[x] = (uint)(int)(128f + elevation * greyPerRadian) * Spread | Opaque;
        }
    }
}
