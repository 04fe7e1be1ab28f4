/*
 * Checks the sizes that boats get on the flat chart and on the globe, using view values built in
 * each test without a scene. Expected sizes come from projecting points through the same views, so
 * the scale formulas and the projections are tested against each other.
 */
using System.Numerics;
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;

namespace Orivane.Tests.Actors;

public class BoatScaleTests
{
    /// <summary>
    /// A landscape and a portrait window, so the share is checked for both aspect ratios.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1600, 900)]
    [InlineData(0.5f, 900, 1600)]
    public void A_boat_takes_the_same_share_of_the_screen_at_both_ends_of_the_chart_zoom(float chartMin, int width, int height)
    {
        var chart = new ChartView { minZoom = chartMin, pixelRect = new Rect(0, 0, width, height) };
        // outerZoom is read from the finished view, so minZoom and pixelRect must be set before it
        // can become maxZoom.
        chart = chart with { maxZoom = chart.outerZoom };
        var settings = new ActorSettings();
        const float boatSize = 3f;

        var scales = settings.Rendering(boatSize, chart);

        // A boat's length over the height the view shows there.
        Assert.Equal(settings.boatScreenFraction, scales.minScale2D.X * boatSize / chart.WithZoom(chartMin).viewHeight, 4);
        Assert.Equal(settings.boatScreenFraction, scales.maxScale2D.X * boatSize / chart.WithZoom(chart.maxZoom).viewHeight, 4);
    }

    /// <summary>
    /// With the horizon at about 71.8° of arc, a point 60° away is seen, while those at 75° and
    /// 110° are hidden. The last row moves the centre off the origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 45f, 0f, 0f, true)]
    [InlineData(0f, 0f, 45f, 0f, 60f, true)]
    [InlineData(0f, 0f, 45f, 0f, 75f, false)]
    [InlineData(0f, 0f, 10f, 0f, 110f, false)]
    [InlineData(40f, -10f, 30f, 38.7f, -9.1f, true)]
    public void The_horizon_hides_what_lies_beyond_it(float lat, float lon, float zoom, float pointLat, float pointLon, bool seen)
    {
        var globe = new GlobeView { minZoom = 4f, maxZoom = 45f, cameraDistance = 3.2f, pixelRect = new Rect(0, 0, 1600, 900) }
            .WithZoom(zoom).WithCenter(new LatLong(lat, lon));
        // From 3.2 radii the horizon lies acos(1 / 3.2) ≈ 71.8° of arc from the point below the camera.
        Assert.Equal(seen, GlobeView.FacesCamera(GlobeCoordinates.LatLongToCartesian(new LatLong(pointLat, pointLon)), globe.cameraPosition));
    }

    [Fact]
    public void A_boat_on_the_globe_keeps_its_screen_length_at_the_centre_and_near_the_limb()
    {
        var globe = new GlobeView { minZoom = 4f, maxZoom = 45f, cameraDistance = 3.2f, pixelRect = new Rect(0, 0, 1600, 900) }
            .WithZoom(30f).WithCenter(new LatLong(0, 0));
        Vector3 camera = globe.cameraPosition;
        const float fraction = 0.05f;
        foreach (var longitude in new[] { 0f, 40f, 65f })
        {
            Vector3 foot = GlobeCoordinates.LatLongToCartesian(new LatLong(0, longitude));
            // Depth is measured along the axis from the camera to the globe's centre, not straight
            // to the foot: 3.2 - 1 = 2.2 radii at longitude 0, but 3.2 - cos 65° ≈ 2.78 at
            // longitude 65.
            float depth = Vector3.Dot(foot - camera, -Vector3.Normalize(camera));
            float length = fraction * globe.ViewHeightAt(depth);
            // A segment of that length across the line of sight, seen at the foot, spans the fraction of the screen's height.
            Vector3 up = Vector3.UnitY * length;
            float pixels = globe.WorldToScreen(foot + up).Y - globe.WorldToScreen(foot).Y;
            // 0.05 of 900 px is 45 px at each longitude. The segment runs along Y, at right angles
            // to the view axis, so both its ends share one depth.
            Assert.Equal(fraction * 900f, pixels, 0.5f);
        }
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(45f)]
    public void A_boat_near_the_limb_lowers_its_rig_and_stays_above_the_surface(float zoom)
    {
        var globe = new GlobeView { minZoom = 4f, maxZoom = 45f, cameraDistance = 3.2f, pixelRect = new Rect(0, 0, 1600, 900) }
            .WithZoom(zoom).WithCenter(new LatLong(0, 0));
        Vector3 camera = globe.cameraPosition;
        // The latitudes run from directly below the camera to 71°, just inside the horizon at
        // about 71.8°.
        foreach (var latitude in new[] { 0f, 20f, 45f, 65f, 71f })
        {
            Vector3 foot = GlobeCoordinates.LatLongToCartesian(new LatLong(latitude, 0));
            float depth = Vector3.Dot(foot - camera, -Vector3.Normalize(camera));
            float uniform = 0.08f * globe.ViewHeightAt(depth) / BoatMesh.Length;
            Vector3 scale = GenericActor.GlobeScale(foot, camera, uniform);
            Vector3 normal = Vector3.Normalize(foot);
            Vector3 footOnScreen = globe.WorldToScreen(foot);
            // Z scales the mast, which stands along the surface normal; seen from straight above
            // it collapses onto the foot, and near the limb it shows its full height.
            Vector3 masthead = globe.WorldToScreen(foot + normal * BoatMesh.MastHeight * scale.Z);
            float rigPixels = Vector2.Distance(new Vector2(footOnScreen.X, footOnScreen.Y), new Vector2(masthead.X, masthead.Y));
            Assert.InRange(scale.X, GenericActor.LimbSize * uniform, uniform);
            // The positive lower bound keeps the masthead above the surface, and the rig is never
            // stretched more than the hull.
            Assert.InRange(scale.Z, 0.05f * uniform, scale.X);
            // 0.08 of a 900 px screen: a 72 px boat whose rig, seen edge-on, used to stand 88 px tall (2 px for perspective).
            Assert.InRange(rigPixels, 0f, GenericActor.MaxRigToLength * 72f * scale.X / uniform + 2f);
        }
        Vector3 below = GlobeCoordinates.LatLongToCartesian(new LatLong(0, 0));
        // Straight below the camera nothing is reduced: the uniform scale comes back on all three
        // axes.
        Assert.Equal(new Vector3(1f), GenericActor.GlobeScale(below, camera, 1f));
    }
}
