using System.Numerics;
using Orivane.Actors;
using Orivane.Engine;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Actors;

/// <summary>At fleet scale every boat of a view is one dart in a shared mesh, in place of its model.</summary>
public sealed class FleetMarksTests : IDisposable
{
    private readonly ActorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Boat 1 heading north, 2 east, 3 hidden by the configuration; all drawn as marks from <paramref name="from"/> boats.</summary>
    private void Fleet(int from)
    {
        _scene.actors.fleetMarksFrom = from;
        _scene.Create(Boat(1), Boat(2), Boat(3, visible: false));
        _scene.Load(Block(1000,
            Report(1, Ranked(1, heading: 0f), Fix(1000, 10, 20)),
            Report(2, Ranked(2, heading: 90f), Fix(1000, 10, 22)),
            Report(3, Ranked(3), Fix(1000, 10, 24))));
        _scene.At(1000);
        _scene.host.Step(2);
    }

    private Vector3[] ChartDarts() => _scene.actors.fleetMarks[0].GetComponent<MeshRenderer>()!.mesh!.vertices;

    /// <summary>The darts written: a left-over dart collapses to one point.</summary>
    private static int Count(Vector3[] darts) => Enumerable.Range(0, darts.Length / 4).Count(d => darts[4 * d] != darts[4 * d + 1]);

    // boats from which marks are drawn → marks drawn
    [Theory]
    [InlineData(3, true)]   // at the threshold
    [InlineData(4, false)]  // below it: the models
    public void From_the_threshold_on_the_models_give_way_to_one_dart_per_shown_chart_copy(int from, bool marks)
    {
        Fleet(from);

        var renderers = _scene.actors.Actors.Values.SelectMany(a => a.Models).SelectMany(m => m.renderers).ToList();
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.Equal(!marks, r.enabled));
        // Hidden models stop playing their pose clips.
        var clips = _scene.actors.Actors.Values.SelectMany(a => a.Models).SelectMany(m => m.reference.sceneObject.GetComponentsInChildren<Animation>(includeInactive: true)).ToList();
        Assert.NotEmpty(clips);
        Assert.All(clips, c => Assert.Equal(!marks, c.enabled));
        // Two chart copies of each of the two boats shown; the hidden boat has none.
        Assert.Equal(marks ? 4 : 0, Count(ChartDarts()));
        Assert.Equal(0, Count(_scene.actors.fleetMarks[1].GetComponent<MeshRenderer>()!.mesh!.vertices));
    }

    [Fact]
    public void The_view_on_screen_has_its_darts_written_the_globe_one_per_shown_boat_and_the_chart_again_on_return()
    {
        Fleet(3);
        Vector3[] Darts(int view) => _scene.actors.fleetMarks[view].GetComponent<MeshRenderer>()!.mesh!.vertices;

        _scene.maps.ToggleMap();
        _scene.host.Step(2);
        // Each shown boat's first copy stands on the globe; the boats beyond the horizon would have none.
        int onGlobe = _scene.actors.Actors.Values.Count(a => a.Models.Any(m => m.is3D && m.reference.sceneObject.activeInHierarchy));
        Assert.True(onGlobe > 0);
        Assert.Equal(onGlobe, Count(Darts(1)));

        _scene.maps.ToggleMap();
        _scene.host.Step(2);
        Assert.Equal(4, Count(Darts(0)));
    }

    [Fact]
    public void A_dart_lies_on_its_boat_points_along_its_heading_and_wears_its_colour()
    {
        Fleet(3);
        Vector3[] darts = ChartDarts();
        Color32[] colours = _scene.actors.fleetMarks[0].GetComponent<MeshRenderer>()!.mesh!.colors;

        foreach ((int id, Vector3 heading) in new[] { (1, Vector3.UnitZ), (2, Vector3.UnitX) })
        {
            Orivane.Actors.Actor boat = _scene.Actor(id);
            Vector3 at = boat.Models[0].reference.position;
            float length = BoatMesh.Length * boat.Models[0].reference.lossyScale.X;
            int d = Enumerable.Range(0, darts.Length / 4).MinBy(k => Vector3.Distance(darts[4 * k + 2], at));
            Vector3 bow = darts[4 * d], notch = darts[4 * d + 2];
            Assert.True(Vector3.Distance((bow + notch) / 2f, at) < length * 0.25f, $"boat {id}'s dart stands off it");
            Assert.True(Vector3.Dot(Vector3.Normalize(bow - notch), heading) > 0.99f, $"boat {id}'s dart points away from {heading}");
            Assert.Equal(boat.Models[0].material!.color.ToColor32(), colours[4 * d]);
        }
    }

    [Fact]
    public void The_last_dart_written_draws_first_and_keeps_its_pixels_from_the_darts_beneath()
    {
        Fleet(3);
        MeshRenderer renderer = _scene.actors.fleetMarks[0].GetComponent<MeshRenderer>()!;
        int[] triangles = renderer.mesh!.triangles;
        int darts = renderer.mesh.vertices.Length / 4;

        // Stacked darts at one depth: a strict test keeps the first drawn, which must be the one written last.
        Assert.True(renderer.material!.strictDepthTest);
        Assert.Equal(darts * 6, triangles.Length);
        Assert.All(triangles.Take(6), i => Assert.Equal(darts - 1, i / 4));
        Assert.All(triangles.TakeLast(6), i => Assert.Equal(0, i / 4));
    }
}
