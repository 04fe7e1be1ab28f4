using System.Diagnostics;
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;

namespace Orivane.Maps;

/// <summary>
/// The satellite look baked once into a texture by longitude and latitude, and the choice per view between
/// reading it and shading every pixel. Its noise, climate zones and relief never change, and on a software
/// renderer a pixel shaded from the noise costs some thirty texture reads: wherever a pixel spans a texel or more
/// (the globe and the whole-world chart), one read of the baked texture does. Closer views shade each pixel, so
/// their detail keeps appearing as they close in.
/// </summary>
public sealed class EarthBake : Component, IZoomDependent
{
    /// <summary>Width of the baked texture (its height is half): about nine kilometres a texel at the equator.</summary>
    public const int BakeWidth = 4096;

    /// <summary>Texels per degree of the baked texture: views with as many pixels per degree or fewer read it.</summary>
    public const float TexelsPerDegree = BakeWidth / 360f;

    /// <summary>
    /// Bands of latitude drawn one a frame: the whole bake at once stalls a software renderer's frame for 200–300 ms,
    /// a band of 32 rows (with its halved copies) takes a few.
    /// </summary>
    public const int Bands = 64;

    public Map2D chart = null!;
    public Map3D globe = null!;

    /// <summary>The bake: its camera (drawing only when asked) into <see cref="baked"/>, and the surface it draws.</summary>
    public Camera bakeCamera = null!;
    public Transform bakeSurface = null!;

    public RenderTexture baked = null!;

    /// <summary>
    /// The materials of the satellite look that read the bake from afar, with their shaders: shaded per pixel,
    /// reading the bake, and the vector look's plain colours from the land field while the bake is drawn (shading
    /// each pixel costs a software renderer as much again as the bake, and compiling that shader holds a frame).
    /// </summary>
    public Material chartSurface = null!;
    public Material globeSurface = null!;
    public (Shader shaded, Shader baked, Shader waiting) chartShaders;
    public (Shader shaded, Shader baked, Shader waiting) globeShaders;

    /// <summary>Whether the texture has been drawn: until then the satellite look waits in plain colours.</summary>
    public bool isBaked { get; private set; }

    private int _framesSeen;
    private int _bandsDrawn;
    private double _bakeMilliseconds;

    protected override void Start() => MapManager.instance?.AddZoomDependent(this);

    protected override void OnDestroy() => MapManager.instance?.RemoveZoomDependent(this);

    public void OnMapZoom(in MapZoom zoom)
    {
        // The second frame makes the target, the first band waits for the third: the first frame makes everything
        // else of the scene's GPU side, and a software renderer takes some 60 ms to make the target.
        if (!isBaked && ++_framesSeen == 2) MakeTarget();
        else if (!isBaked && _framesSeen > 2) DrawBand();
        if (zoom.is2D) chartSurface.shader = ShaderFor(chartShaders, ChartPixelsPerDegree());
        else globeSurface.shader = ShaderFor(globeShaders, GlobePixelsPerDegree());
    }

    /// <summary>The camera renders nothing (its surface hidden) into the first band's rows, drawn again next frame.</summary>
    private void MakeTarget()
    {
        var start = Stopwatch.GetTimestamp();
        bakeCamera.rect = new Rect(0, 0, 1, 1f / Bands);
        bakeSurface.sceneObject.SetActive(false);
        bakeCamera.Render();
        bakeSurface.sceneObject.SetActive(true);
        _bakeMilliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// The next band of latitude, from the south: the camera's viewport is the band's rows, its view the band's
    /// latitudes (the surface moved under it, so that its vertices keep their longitude and latitude).
    /// </summary>
    private void DrawBand()
    {
        var start = Stopwatch.GetTimestamp();
        const float degrees = 180f / Bands;
        bakeCamera.rect = new Rect(0, (float)_bandsDrawn / Bands, 1, 1f / Bands);
        bakeCamera.orthographicSize = degrees / 2;
        bakeSurface.localPosition = bakeSurface.localPosition with { Y = 90f - degrees * (_bandsDrawn + 0.5f) };
        bakeCamera.Render();
        _bakeMilliseconds += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (++_bandsDrawn < Bands) return;
        Log.Info($"Earth baked: {baked.width}x{baked.height} texels in {Bands + 1} frames, {_bakeMilliseconds:F0} ms");
        chartSurface.SetTexture("_Baked", baked);
        globeSurface.SetTexture("_Baked", baked);
        isBaked = true;
    }

    private Shader ShaderFor((Shader shaded, Shader baked, Shader waiting) shaders, float pixelsPerDegree) =>
        !isBaked ? shaders.waiting : ReadsBake(pixelsPerDegree) ? shaders.baked : shaders.shaded;

    /// <summary>Whether a view of this many pixels per degree (at its finest) reads the bake.</summary>
    public static bool ReadsBake(float pixelsPerDegree) => pixelsPerDegree <= TexelsPerDegree;

    private float ChartPixelsPerDegree() => MathF.Max(chart.view.pixelHeight, 1) / (2f * chart.zoom);

    /// <summary>At the point of the globe facing the camera, where its pixels span the fewest degrees.</summary>
    private float GlobePixelsPerDegree()
    {
        var camera = globe.view;
        var height = Vector3.Distance(camera.transform.position, globe.sceneObject.transform.position) - 1f;
        var pixelsPerRadius = 0.5f * camera.pixelHeight / MathF.Tan(0.5f * camera.fieldOfView * Constants.DegToRad);
        return pixelsPerRadius / MathF.Max(height, 1e-3f) * Constants.DegToRad;
    }
}
