using Orivane.Actors;
using Orivane.Engine;
using Orivane.Maps;

namespace Orivane.Tests.Actors;

public class BoatScaleTests
{
    [Theory]
    [InlineData(0.05f, 4f, 45f, 3.2f)]
    [InlineData(0.5f, 10f, 70f, 5f)]
    public void A_boat_takes_the_same_share_of_the_screen_at_both_ends_of_each_map_zoom(float chartMin, float globeMin, float globeMax, float distance)
    {
        var pixels = new Rect(0, 0, 1600, 900);
        var chart = new ChartView { minZoom = chartMin, pixelRect = pixels };
        chart = chart with { maxZoom = chart.outerZoom };
        var globe = new GlobeView { minZoom = globeMin, maxZoom = globeMax, cameraDistance = distance, pixelRect = pixels };
        var settings = new ActorSettings();
        const float boatSize = 3f;

        var scales = settings.Rendering(boatSize, chart, globe);

        // A boat's length over the height the view shows there.
        Assert.Equal(settings.boatScreenFraction, scales.minScale2D.X * boatSize / chart.WithZoom(chartMin).viewHeight, 4);
        Assert.Equal(settings.boatScreenFraction, scales.maxScale2D.X * boatSize / chart.WithZoom(chart.maxZoom).viewHeight, 4);
        Assert.Equal(settings.boatScreenFraction, scales.minScale3D.X * boatSize / globe.WithZoom(globeMin).surfaceHeight, 4);
        Assert.Equal(settings.boatScreenFraction, scales.maxScale3D.X * boatSize / globe.WithZoom(globeMax).surfaceHeight, 4);
    }
}
