/*
 * Checks how night is drawn over a flat chart and over a globe, inside a headless engine host. The
 * first class wires a DayNightCycle to one chart layer and one globe shell by hand, while the
 * second lets DayNightDisplay.Build assemble such parts. The usual path computes the sun position
 * for a Unix time, then calls UpdateSun or UpdateNightMap, and reads the outcome back from
 * materials, meshes and the night map. The position has to be computed before the update that uses
 * it.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Timeline;

namespace Orivane.Tests.Timeline;

/// <summary>
/// xUnit makes a new instance for each test and disposes it afterwards, so scene objects do not
/// pass from one test to the next. Field initialisers run in the order written, which puts the host
/// in place before the first scene object is made.
/// </summary>
public sealed class NightLayersTests : IDisposable
{
    private static readonly Color Night = new(0.3f, 0.4f, 0.6f);
    /// <summary>
    /// In Unix seconds this is 1482317040, the number that the sun tests below pass to
    /// CalculateSunPosition.
    /// </summary>
    private static readonly DateTime Solstice = new(2016, 12, 21, 10, 44, 0, DateTimeKind.Utc);

    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly SceneObject _chart = new("Chart");
    private readonly SceneObject _globe = new("Globe");
    private readonly TimeManager _clock = new SceneObject("TimeManager").AddComponent<TimeManager>();

    public NightLayersTests() => _clock.raceTimes = new RaceTimes(Solstice, Solstice, Solstice.AddDays(1));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cycle and the chart layer share one mesh, so it must be created before the layer. Both
    /// layers come back switched off; a test that needs them on calls ToggleDisplayDayCycle(true)
    /// itself.
    /// </summary>
    private (DayNightCycle cycle, MeshRenderer chart, MeshRenderer globe, Transform light) Display()
    {
        var cycle = new SceneObject("DayNightCycle").AddComponent<DayNightCycle>();
        cycle.chartMesh = NightLayers.ChartMesh();
        var chart = NightLayers.CreateChartLayer(_chart.transform, cycle.chartMesh, Night, 0.01f)!;
        var globe = NightLayers.CreateGlobeLayer(_globe.transform, Night, 8)!;
        var light = new SceneObject("Sun").AddComponent<Light>().transform;
        cycle._sunRenderers2D = [chart];
        cycle._sunRenderers3D = [globe];
        cycle.sunLightTransform = light;
        return (cycle, chart, globe, light);
    }

    [Fact]
    public void Layers_multiply_the_map_after_its_surfaces_and_start_switched_off()
    {
        var (_, chart, globe, _) = Display();

        foreach (var layer in new[] { chart, globe })
        {
            var material = layer.material!;
            Assert.Equal(BlendMode.Multiply, material.blendMode);
            Assert.False(material.depthWrite);
            Assert.Equal(NightLayers.RenderQueue, material.renderQueue);
            Assert.Equal(0f, material.GetFloat("_cycleisActive"));
            Assert.Equal(Night, material.GetColor("_NightColor"));
            // Material values are matched to the shader by name, and a misspelt string still
            // compiles, so the shader is asked whether it declares the names used here.
            Assert.True(material.shader.HasProperty("_cycleisActive"));
        }
        Assert.True(chart.material!.shader.HasProperty("_DayNightCycle"));
        Assert.True(globe.material!.shader.HasProperty("lightPosition"));
        Assert.Equal(8, globe.sceneObject.layer);
    }

    /// <summary>
    /// Looks at the mesh before any sun update, when it still spans the full 360 by 360 square,
    /// flat at height 0.
    /// </summary>
    [Fact]
    public void The_chart_layer_covers_the_whole_chart()
    {
        var (_, chart, _, _) = Display();

        var bounds = chart.mesh!.bounds;
        Assert.Equal(new Vector3(-180, 0, -180), bounds.min);
        Assert.Equal(new Vector3(180, 0, 180), bounds.max);
        Assert.Null(chart.mesh.Validate());
    }

    [Theory]
    [InlineData("2016-12-21T10:44:00Z")] // the December solstice: polar night in the north
    [InlineData("2016-11-13T12:00:00Z")]
    [InlineData("2017-03-20T22:29:00Z")] // the March equinox, the night across the 180° meridian
    public void The_chart_layer_is_fitted_to_every_texel_with_night_once_and_leaves_the_day_out(string moment)
    {
        var (cycle, chart, _, _) = Display();
        cycle.CalculateSunPosition(DateTimeOffset.Parse(moment, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds());
        cycle.UpdateNightMap();

        // Taken after UpdateNightMap, because that call refits the mesh to the night.
        var vertices = chart.mesh!.vertices;
        // Counts the quads over a point. Each quad has four consecutive vertices, with the lowest
        // corner first and the opposite corner third. The upper bounds are exclusive, so a point
        // on an edge shared by two quads counts once.
        int Cover(float x, float z)
        {
            int count = 0;
            for (int v = 0; v < vertices.Length; v += 4)
                if (x >= vertices[v].X && x < vertices[v + 2].X && z >= vertices[v].Z && z < vertices[v + 2].Z) count++;
            return count;
        }
        int covered = 0, texels = 0;
        var map = cycle.nightMap;
        for (int row = 0; row < map.height; row++)
        {
            // Texels are sampled at their centres, hence the half: in a map 180 rows high, row 0
            // would stand for latitude -89.5. Rows beyond 85 degrees are left out of both the
            // checks and the totals.
            float latitude = -90f + (row + 0.5f) * 180f / map.height;
            if (MathF.Abs(latitude) > 85f) continue;
            for (int x = 0; x < map.width; x++)
            {
                float longitude = -180f + (x + 0.5f) * 360f / map.width;
                var at = ChartCoordinates.LatLongToCartesian(new LatLong(latitude, longitude));
                int cover = Cover(at.X, at.Z);
                Assert.True(cover <= 1, $"({latitude}, {longitude}) is darkened {cover} times");
                // Red below 255 means the texel darkens the chart at least a little, so twilight
                // has to be covered as well as deep night.
                if (map.GetPixel(x, row).r < 255) Assert.True(cover == 1, $"night at ({latitude}, {longitude}) is not covered");
                covered += cover;
                texels++;
            }
        }
        // Covering the whole chart would pass the checks in the loop; this limit makes sure that
        // the daylight really is left out.
        Assert.True(covered < 0.7 * texels, $"{covered} of {texels} texels covered");
    }

    [Fact]
    public void The_globe_shell_is_a_sphere_facing_outward()
    {
        var (_, _, globe, _) = Display();
        var mesh = globe.mesh!;

        Assert.Null(mesh.Validate());
        // The shell is centred on the origin, so the length of a vertex is its distance from the
        // centre.
        Assert.All(mesh.vertices, v => Assert.Equal(NightLayers.GlobeShellRadius, v.Length(), 1e-5f));
        var triangles = mesh.triangles;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector3 a = mesh.vertices[triangles[i]], b = mesh.vertices[triangles[i + 1]], c = mesh.vertices[triangles[i + 2]];
            // The sum of the corners points from the centre through the middle of the triangle, so
            // a positive dot product with this normal means that the triangle faces away from the
            // centre.
            var normal = Vector3.Cross(b - a, c - a);
            // Triangles that meet at a pole have a vertex twice and no area.
            if (normal.LengthSquared() < 1e-12f) continue;
            // Clockwise seen from outside: the front face, the one back-face culling keeps, looks outward.
            Assert.True(Vector3.Dot(normal, a + b + c) > 0, $"triangle {i / 3} faces inward");
        }
    }

    // In full day the shell would multiply by white: it draws the triangles that reach out of full day, and only those.
    [Fact]
    public void The_globe_shell_draws_only_where_the_sun_is_not_fully_up()
    {
        var (cycle, _, globe, _) = Display();
        cycle.ToggleDisplayDayCycle(true);
        Mesh shell = globe.mesh!;
        // A zero sun vector stands for no sun and gives the complete shell, kept as the reference
        // before the update below narrows it.
        NightLayers.CoverGlobe(shell, Vector3.Zero, 0f);
        var whole = Triangles(shell);

        cycle.CalculateSunPosition(1482317040);
        cycle.UpdateSun(onChart: false);

        Vector3 sun = Vector3.Normalize(cycle._sunPosition);
        // The dot product of a unit vertex direction and the unit sun direction is the sine of the
        // sun's height there: 0 on the day and night boundary, 1 right under the sun. Full day
        // begins where that height reaches the twilight margin, in radians.
        float fullDay = MathF.Sin(cycle.twilightMargin);
        bool InFullDay(int v) => Vector3.Dot(Vector3.Normalize(shell.vertices[v]), sun) >= fullDay;
        // One corner short of full day is enough to keep a triangle. The two checks that follow
        // make sure that the sun splits the shell, since an empty or complete set would prove
        // little.
        var expected = whole.Where(t => !(InFullDay(t.a) && InFullDay(t.b) && InFullDay(t.c))).ToHashSet();
        Assert.NotEmpty(expected);
        Assert.NotEmpty(whole.Except(expected));
        Assert.Equal(expected, Triangles(shell));
        Assert.Null(shell.Validate());

        // Without a sun the whole shell is back.
        NightLayers.CoverGlobe(shell, Vector3.Zero, cycle.twilightMargin);
        Assert.Equal(whole, Triangles(shell));
    }

    /// <summary>
    /// Reads only the first indexCount entries of the index buffer. Sets ignore the order of
    /// triangles, but a triple with its corners rotated counts as a different one, so the corner
    /// order must be kept.
    /// </summary>
    private static HashSet<(int a, int b, int c)> Triangles(Mesh mesh)
    {
        var set = new HashSet<(int, int, int)>();
        for (int i = 0; i < mesh.indexCount; i += 3)
            set.Add((mesh.indices[i], mesh.indices[i + 1], mesh.indices[i + 2]));
        return set;
    }

    /// <summary>
    /// Layers are switched through a shader value and the nightVecto objects through their active
    /// state, so both kinds are checked in both directions.
    /// </summary>
    [Fact]
    public void The_switch_reaches_every_surface()
    {
        var (cycle, chart, globe, _) = Display();
        var decoration = new SceneObject("NightDecoration");
        cycle.nightVecto = [decoration];

        cycle.ToggleDisplayDayCycle(true);
        Assert.Equal(1f, chart.material!.GetFloat("_cycleisActive"));
        Assert.Equal(1f, globe.material!.GetFloat("_cycleisActive"));
        Assert.True(decoration.activeSelf);

        cycle.ToggleDisplayDayCycle(false);
        Assert.Equal(0f, chart.material.GetFloat("_cycleisActive"));
        Assert.Equal(0f, globe.material.GetFloat("_cycleisActive"));
        Assert.False(decoration.activeSelf);
    }

    /// <summary>
    /// With onChart true only the chart side is written: the map is redrawn once, taking its
    /// version from 0 to 1, and the globe's light position stays zero.
    /// </summary>
    [Fact]
    public void The_chart_receives_the_night_map()
    {
        var (cycle, chart, globe, _) = Display();
        cycle.ToggleDisplayDayCycle(true);

        cycle.CalculateSunPosition(1482317040);
        cycle.UpdateSun(onChart: true);

        Assert.Same(cycle.nightMap, chart.material!.GetTexture("_DayNightCycle"));
        Assert.Equal(1, cycle.nightMap.version);
        Assert.Equal(Vector4.Zero, globe.material!.GetVector("lightPosition"));
    }

    /// <summary>
    /// The mirror case: with onChart false the map keeps version 0 and the chart gets no texture.
    /// </summary>
    [Fact]
    public void The_globe_receives_the_sun_and_its_light_shines_toward_the_centre()
    {
        var (cycle, chart, globe, light) = Display();
        cycle.ToggleDisplayDayCycle(true);

        cycle.CalculateSunPosition(1482317040);
        cycle.UpdateSun(onChart: false);

        Assert.Equal(new Vector4(cycle._sunPosition, 0), globe.material!.GetVector("lightPosition"));
        Assert.Equal(cycle.twilightMargin, globe.material.GetFloat("_twilightMargin"));
        // The light looks from the sun to the globe's centre, opposite to the sun's direction.
        // Comparing by distance leaves room for float rounding.
        Assert.True(Vector3.Distance(-Vector3.Normalize(cycle._sunPosition), light.forward) < 1e-5f);
        Assert.Equal(0, cycle.nightMap.version);
        Assert.Null(chart.material!.GetTexture("_DayNightCycle"));
    }
}

/// <summary>
/// No TimeManager is created in this class, so whatever the display shows comes from the moment
/// given to Build.
/// </summary>
public sealed class DayNightDisplayTests : IDisposable
{
    private static readonly DayNightSettings Settings = new() { nightColor = new Color(0.3f, 0.4f, 0.6f), twilightColumns = 12f, chartLayerHeight = 0.01f };

    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null moment leaves the display switched off, while a given one switches it on for that
    /// time.
    /// </summary>
    private static (DayNightCycle cycle, SceneObject west, SceneObject east, SceneObject globe) Build(DateTime? moment)
    {
        var west = new SceneObject("ChartWest");
        var east = new SceneObject("ChartEast");
        var globe = new SceneObject("Earth") { layer = 8 };
        var cycle = DayNightDisplay.Build([west.transform, east.transform], globe.transform, 8, Settings, moment);
        return (cycle, west, east, globe);
    }

    /// <summary>
    /// The twilightColumns setting of 12 must arrive as _factorMargin. The light is not among the
    /// nightVecto objects, so it stays active while the layers are hidden.
    /// </summary>
    [Fact]
    public void Builds_a_layer_per_chart_copy_and_a_shell_and_light_on_the_globe_switched_off()
    {
        var (cycle, west, east, globe) = Build(null);

        Assert.Equal(2, cycle._sunRenderers2D.Length);
        Assert.Same(west.transform, cycle._sunRenderers2D[0].transform.parent);
        Assert.Same(east.transform, cycle._sunRenderers2D[1].transform.parent);
        Assert.Same(globe.transform, cycle._sunRenderers3D.Single().transform.parent);
        Assert.Same(globe.transform, cycle.sunLightTransform!.parent);
        Assert.Equal(12f, cycle._factorMargin);
        Assert.False(cycle.isActive);
        Assert.All(cycle.nightVecto, layer => Assert.False(layer.activeSelf));
        Assert.True(cycle.sunLightTransform.sceneObject.activeSelf);
    }

    /// <summary>
    /// Noon UTC on that day is 1482321600 in Unix seconds. One step is enough for the chart to hold
    /// the night map.
    /// </summary>
    [Fact]
    public void A_capture_moment_is_shown_at_once_without_a_clock()
    {
        var (cycle, _, _, _) = Build(new DateTime(2016, 12, 21, 12, 0, 0, DateTimeKind.Utc));

        _host.Step();

        Assert.True(cycle.isActive);
        Assert.Equal(1482321600L, cycle.lastTimestamp);
        Assert.All(cycle.nightVecto, layer => Assert.True(layer.activeSelf));
        Assert.Same(cycle.nightMap, cycle._sunRenderers2D[0].material!.GetTexture("_DayNightCycle"));
    }
}
