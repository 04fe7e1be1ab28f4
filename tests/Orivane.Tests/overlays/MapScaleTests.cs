/*
 * Checks the scale bar's rounding rule alone, then the corner readout in one running scene. The
 * second test walks that scene through two chart zooms and the globe, turns the bar's two ends
 * back into positions and compares their distance with the miles the bar claims. The passes share
 * the scene, so each starts from the display and pointer the last one left.
 */
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Overlays;
using Orivane.Shell;
using Orivane.Tests.Scenes;

namespace Orivane.Tests.Overlays;

public sealed class MapScaleTests : IDisposable
{
    private readonly PlayerSceneHost _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0.07f, 0.05f)]
    [InlineData(1f, 1f)]
    [InlineData(1.99f, 1f)]
    [InlineData(4.2f, 2f)]
    [InlineData(730f, 500f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_bar_shows_the_largest_1_2_or_5_that_fits(float miles, float shown) =>
        Assert.Equal(shown, MapScale.RoundDown(miles), 5);

    // The bar measured on the map, at the middle of the view, is the distance it reads, at a close and a wide zoom
    // and on the globe; the pointer's position follows it over the map and leaves it over the interface.
    [Fact]
    public void The_corner_reads_the_true_scale_and_the_position_under_the_pointer()
    {
        MapScale scale = SceneObject.Find("MapScale")!.GetComponent<MapScale>()!;
        MapManager maps = MapManager.instance!;
        Vector2 middle = new(640f, 360f);
        foreach (var (globe, zoom) in new[] { (false, 0.05f), (false, 0.9f), (true, 0.3f) })
        {
            // Equal values mean the wrong display is up: a globe pass finds the chart active, or a
            // chart pass finds the globe. The toggle is skipped when the display is already right.
            if (maps.Is2DCurrentActive == globe)
                maps.ToggleMap();
            maps.CurrentMap!.SetPercentZoom(zoom);
            _scene.host.Step(120);

            // The bar's width is in canvas units, and the canvas scale turns it into the screen
            // pixels that ScreenToLatLong takes.
            float pixels = scale.bar!.sizeDelta.X * scale.canvas!.scale;
            LatLong west = maps.CurrentMap.ScreenToLatLong(middle - new Vector2(pixels / 2f, 0f))!;
            LatLong east = maps.CurrentMap.ScreenToLatLong(middle + new Vector2(pixels / 2f, 0f))!;
            float miles = west.DistanceTo(east) / 1000f * Orivane.Geo.Geo.KmToMiles;
            Assert.Equal(scale.barMiles, miles, scale.barMiles * 0.02f);
            // Rounding a value that is already 1, 2 or 5 times a power of ten gives it back, so
            // this proves the bar shows such a value.
            Assert.Equal(MapScale.RoundDown(scale.barMiles), scale.barMiles);
            Assert.EndsWith(" nm", scale.barLabel!.text);

            Vector2 pointer = middle + new Vector2(90f, -40f);
            _scene.host.Headless.MovePointer(pointer);
            _scene.host.Step();
            Assert.Equal(maps.CurrentMap.ScreenToLatLong(pointer)!.ToDegreesMinutes("."), scale.position!.text);
        }

        _scene.host.Headless.MovePointer(new Vector2(1190f, 640f)); // over the layer switches
        _scene.host.Step();
        Assert.Equal("", scale.position!.text);

        LanguageManager.Instance!.ActiveLanguage = "fr";
        _scene.host.Headless.MovePointer(middle);
        _scene.host.Step(2);
        Assert.Contains(",", scale.position.text);
    }
}
