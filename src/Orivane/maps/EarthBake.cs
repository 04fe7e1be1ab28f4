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

    public Map2D chart = null!;
    public Map3D globe = null!;

    /// <summary>The bake: its camera (drawing only when asked) into <see cref="baked"/>.</summary>
    public Camera bakeCamera = null!;

    public RenderTexture baked = null!;

    /// <summary>The materials of the satellite look that read the bake from afar, with their two shaders.</summary>
    public Material chartSurface = null!;
    public Material globeSurface = null!;
    public (Shader shaded, Shader baked) chartShaders;
    public (Shader shaded, Shader baked) globeShaders;

    /// <summary>Whether the texture has been drawn: until then every view shades its pixels.</summary>
    public bool isBaked { get; private set; }

    protected override void Start() => MapManager.instance?.AddZoomDependent(this);

    protected override void OnDestroy() => MapManager.instance?.RemoveZoomDependent(this);

    public void OnMapZoom(in MapZoom zoom)
    {
        if (!isBaked)
        {
            var watch = Stopwatch.StartNew();
            bakeCamera.Render();
            Log.Info($"Earth baked: {baked.width}x{baked.height} texels in {watch.Elapsed.TotalMilliseconds:F0} ms");
            chartSurface.SetTexture("_Baked", baked);
            globeSurface.SetTexture("_Baked", baked);
            isBaked = true;
        }
        if (zoom.is2D) chartSurface.shader = ReadsBake(ChartPixelsPerDegree()) ? chartShaders.baked : chartShaders.shaded;
        else globeSurface.shader = ReadsBake(GlobePixelsPerDegree()) ? globeShaders.baked : globeShaders.shaded;
    }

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
