/*
 * Checks the polyline manager and the line objects it hands out. A line keeps one copy of a
 * template under each reference: the copies share the line's mesh, while each has a material that
 * takes colour, index window and mode. Each test gets a fresh headless host with one manager, a
 * template and two references, acts on a line and reads its instances' materials and meshes. Lines
 * here are not batched, so their meshes stay on their own renderers.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Overlays;

namespace Orivane.Tests.Overlays;

public sealed class PolylineManagerTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();
    private readonly PolylineManager _manager;
    private readonly SceneObject _template;
    private readonly Transform[] _references;

    /// <summary>
    /// Steps once after adding the manager, so that it is the established instance before a test
    /// creates lines or adds a second manager.
    /// </summary>
    public PolylineManagerTests()
    {
        _manager = new SceneObject("Polylines").AddComponent<PolylineManager>();
        _template = PolylineManager.CreateTemplate("TrackTemplate", null)!;
        _references = [new SceneObject("Chart").transform, new SceneObject("Globe").transform];
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static Material MaterialOf(PolylineRenderer instance) => instance.renderer.material!;

    [Fact]
    public void A_geographic_line_has_one_named_active_instance_per_reference_sharing_one_mesh()
    {
        GeoPolyline line = _manager.CreateGeoPolyline("12", _references, _template, true, false);
        // The line crosses 180° and is still short enough for a single piece, which FullDetail
        // needs and which lets one renderer's mesh stand for the whole line.
        line.SetPositions([new LatLong(10f, 170f), new LatLong(12f, -170f)], false);

        Assert.Equal(2, line.PolylineInstances.Count);
        for (int i = 0; i < 2; i++)
        {
            SceneObject clone = line.PolylineInstances[i].renderer.sceneObject;
            Assert.Equal("12", clone.name);
            Assert.Same(_references[i], clone.transform.parent);
            Assert.True(clone.activeInHierarchy);
        }
        Mesh? mesh = line.PolylineInstances[0].renderer.mesh;
        Assert.NotNull(mesh);
        // Geometry is stored once however many references there are. What differs between the
        // displays goes through the materials.
        Assert.Same(mesh, line.PolylineInstances[1].renderer.mesh);
        Assert.Null(mesh.Validate());
        Assert.Equal(line.FullDetail().vertexCount, mesh.vertexCount);
        Assert.Equal(line.bounds, mesh.bounds);
    }

    [Fact]
    public void Styles_go_to_every_instance_material_and_the_template_keeps_its_own()
    {
        GeoPolyline line = _manager.CreateGeoPolyline("7", _references, _template, true, false);
        var red = new Color(1f, 0f, 0f);

        line.SetColor(red);
        line.SetSelected(true);
        line.SetTrailZoom(0.25f);
        line.SetType(1);
        // The mode is set for one instance by its position in the reference list, whereas the
        // setters above reach all instances.
        line.Set3DMode(1, true);

        Material chart = MaterialOf(line.PolylineInstances[0]);
        Material globe = MaterialOf(line.PolylineInstances[1]);
        Assert.NotSame(chart, globe);
        foreach (Material m in new[] { chart, globe })
        {
            Assert.Equal(red, m.GetColor("_Color"));
            Assert.Equal(1f, m.GetFloat("_Selected"));
            Assert.Equal(0.25f, m.GetFloat("_ZoomPercent"));
            Assert.Equal(1f, m.GetFloat("_DrawMode"));
            Assert.Equal(1f, m.GetFloat("_MaxStroke"));
        }
        // The flat chart is mode 0 and the globe mode 1, so the same vertices can be placed in two
        // ways.
        Assert.Equal(0f, chart.GetFloat("_Mode"));
        Assert.Equal(1f, globe.GetFloat("_Mode"));
        // The template's values are checked last to show that styling a line did not write through
        // to it. If it did, lines created later would start out red and selected.
        Material template = _template.GetComponent<MeshRenderer>()!.material!;
        Assert.Equal(Color.white, template.GetColor("_Color"));
        Assert.Equal(0f, template.GetFloat("_Selected"));
    }

    [Fact]
    public void Moving_the_end_index_trims_through_the_material_without_rebuilding_the_mesh()
    {
        GeoPolyline line = _manager.CreateGeoPolyline("3", _references, _template, true, false);
        // With the automatic end off, the value set below decides where the line stops.
        line.SetAutomaticEndIndex(false);
        // Fix 2 was missing (0, 0): the fixes that remain keep their own indices.
        line.ComputeFinalPositions(
            [new GeoPolylinePoint(new LatLong(40f, -10f), 0f), new GeoPolylinePoint(new LatLong(39f, -11f), 1f), new GeoPolylinePoint(new LatLong(37f, -13f), 3f)],
            false);
        Mesh mesh = line.PolylineInstances[0].renderer.mesh!;
        PolylineMesh data = line.FullDetail();

        // 2.5 falls between the fixes numbered 1 and 3, at an index where no vertex exists.
        line.SetEndIndex(2.5f);

        // The same objects before and after prove that a moving end costs a material value and no
        // new geometry.
        Assert.Same(mesh, line.PolylineInstances[0].renderer.mesh);
        Assert.Same(data, line.FullDetail());
        Assert.All(line.PolylineInstances, i => Assert.Equal(2.5f, MaterialOf(i).GetFloat("_EndIndex")));
        // Four vertices make a quad, two at its start and two at its end: 0, 0, 1, 1 for the first
        // and 1, 1, 3, 3 for the second. Renumbering the fixes in sequence would put 2 where 3
        // stands.
        Assert.Equal(new[] { 0f, 0f, 1f, 1f, 1f, 1f, 3f, 3f }, Enumerable.Range(0, 8).Select(v => data.Channel1(v).X));
    }

    [Fact]
    public void A_rebuild_replaces_the_shared_mesh_and_releases_the_old_one()
    {
        GeoPolyline line = _manager.CreateGeoPolyline("5", _references, _template, true, false);
        line.ComputeFinalPositions([new LatLong(0f, 0f), new LatLong(1f, 1f)], false);
        // Held in a local because the rebuild puts another mesh on the renderer, and the old one
        // could not be reached afterwards.
        Mesh first = line.PolylineInstances[0].renderer.mesh!;

        line.ComputeFinalPositions([new LatLong(0f, 0f), new LatLong(1f, 1f), new LatLong(2f, 2f)], false);

        Assert.True(first.isDisposed);
        // Three points make two segments of four vertices each.
        Assert.Equal(8, line.PolylineInstances[1].renderer.mesh!.vertexCount);
        // The automatic end index is still on here, and for three points it becomes 3.
        Assert.Equal(3f, MaterialOf(line.PolylineInstances[1]).GetFloat("_EndIndex"));
    }

    [Fact]
    public void Reset_empties_every_instance_and_destroying_removes_the_objects()
    {
        GeoPolyline line = _manager.CreateGeoPolyline("9", _references, _template, true, false);
        line.ComputeFinalPositions([new LatLong(0f, 0f), new LatLong(1f, 1f)], false);

        line.Reset();
        // After a reset the renderers hold an empty mesh and not null, so code that reads the mesh
        // keeps working.
        Assert.All(line.PolylineInstances, i => Assert.Equal(0, i.renderer.mesh!.vertexCount));

        // Fetched again after the reset, so the mesh checked is the one the line owns when it is
        // destroyed.
        Mesh mesh = line.PolylineInstances[0].renderer.mesh!;
        _manager.DestroyPolyline(line);
        // The host steps before the search by name, so the destroyed objects have left the scene
        // by then.
        _host.Step();
        Assert.True(mesh.isDisposed);
        Assert.Null(SceneObject.Find("9"));
    }

    [Fact]
    public void An_instance_moves_between_chart_and_globe_references()
    {
        GeoPolyline line = _manager.CreateGeoPolyline("4", _references, _template, true, false);
        Transform instance = line.PolylineInstances[0].renderer.transform;
        // An offset away from zero, so that the test can tell a cleared position from one that was
        // zero all along.
        instance.localPosition = new Vector3(3f, 0f, 0f);

        line.SetParent(0, _references[1]);

        Assert.Same(_references[1], instance.parent);
        // Moving to another reference clears the local offset, so the line sits exactly on its new
        // parent.
        Assert.Equal(Vector3.Zero, instance.localPosition);
        Assert.Equal(Quaternion.Identity, instance.localRotation);
    }

    [Fact]
    public void Plain_lines_draw_world_positions_as_they_are()
    {
        Polyline line = _manager.CreatePolyline([_references[0]], _template);

        // Mode 2 leaves positions unplaced, unlike the chart's 0 and the globe's 1. A plain line
        // has it from creation, with no call to set it.
        Assert.Equal(2f, MaterialOf(line.PolylineInstances[0]).GetFloat("_Mode"));
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object()
    {
        var second = new SceneObject("Polylines 2");
        second.AddComponent<PolylineManager>();
        _host.Step();

        // The first manager stays the shared instance, and the later one gives way and takes its
        // whole scene object with it.
        Assert.Same(_manager, PolylineManager.Instance);
        Assert.True(second.isDestroyed);
    }

    [Fact]
    public void The_line_shader_declares_every_property_the_lines_send()
    {
        Shader shader = Shader.Find(PolylineManager.ShaderName)!;

        foreach (string property in new[] { "_Color", "_MinStroke", "_MaxStroke", "_ZoomPercent", "_WorldSpace", "_StartIndex", "_EndIndex", "_DrawMode", "_Selected", "_PointMode", "_Mode" })
        {
            // The property's name is the failure message, so a mismatch between the shader and the
            // names the lines use shows which one is absent.
            Assert.True(shader.HasProperty(property), property);
        }
    }
}
