/*
 * Checks the decorations laid over the maps: lines read from KML coordinates, flat ground texts
 * and place labels. The constructor gives a DecorationManager its templates and the places to draw
 * in, two chart copies followed by the globe, so the lists of texts and line instances read chart,
 * chart, globe. Tests add elements through the manager, then push a zoom, step the map or ask a
 * label directly whether it is visible.
 */
using System.Globalization;
using System.Numerics;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Overlays;
using Orivane.Overlays.Decorations;
using Orivane.Shell.Startup;
using Orivane.Tests.Maps;

namespace Orivane.Tests.Overlays.Decorations;

public sealed class DecorationTests : IDisposable
{
    private readonly MapFixture _maps = new();
    private readonly DecorationManager _decorations;

    public DecorationTests()
    {
        new SceneObject("Polylines").AddComponent<PolylineManager>().maps = _maps.manager;
        var holder = new SceneObject("DecorationManager");
        // Inactive until the maps, templates and references are set, so that the manager starts
        // with them in place.
        holder.SetActive(false);
        _decorations = holder.AddComponent<DecorationManager>();
        _decorations.maps = _maps.manager;
        var templates = new SceneObject("Templates");
        (_decorations.planeTextModel, _decorations.billboardTextModel, _decorations.lineModel) = DecorationManager.CreateTemplates(templates)!.Value;
        Transform[] everywhere = [.. _maps.chart.chartCopies, SceneObject.FindIncludingInactive("Earth")!.transform];
        // Texts and lines share the same three parents, which is why one added element yields
        // three instances.
        _decorations.planeTextReferences = everywhere;
        _decorations.lineReferences = everywhere;
        _decorations.canvas2D = _decorations.canvas3D = new SceneObject("Labels").transform;
        holder.SetActive(true);
        _maps.Step();
    }

    public void Dispose() => _maps.Dispose();

    /// <summary>
    /// Hands the manager a zoom directly, so a test can hit the exact edge of a window without
    /// moving the map.
    /// </summary>
    private void PushZoom(float percent, bool is2D = true) =>
        _decorations.OnMapZoom(new MapZoom(percent, Vector3.Zero, is2D, changed: true));

    // KML text → the points kept, latitude and longitude.
    public static TheoryData<string, float[]> KmlTexts => new()
    {
        { "-1.5,46.2,0 -2,47,0", [46.2f, -1.5f, 47f, -2f] },
        { "-1.5,46.2 -2,47,0", [47f, -2f] },                 // two parts: skipped
        { "-1.5,46.2,0\n\t-2,47,0\r\n", [46.2f, -1.5f, 47f, -2f] }, // any white space separates
        { "a,b,0 -2,47,0 1,2,3,4", [47f, -2f] },             // not numbers, four parts: skipped
        { "NaN,46,0 10,95,0 -2,47,0", [47f, -2f] },          // not finite, latitude out of range: skipped
        { "", [] },
    };

    /// <summary>
    /// A KML tuple is longitude, latitude, altitude, while LatLong takes latitude first:
    /// "-1.5,46.2,0" is expected as 46.2, −1.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(KmlTexts))]
    public void KML_coordinates_are_read_with_a_decimal_point_and_malformed_tuples_are_skipped(string text, float[] expected)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // French writes decimals with a comma, so a parser that followed the current culture would
        // misread "46.2".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            List<LatLong> points = KmlCoordinates.Parse("test", text);

            Assert.Equal(expected, points.SelectMany(p => new[] { p.Latitude, p.Longitude }));
        }
        finally
        {
            // Restored even when the assertion fails, so that later tests on this thread do not
            // inherit the French culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_KML_line_is_closed_and_filed_by_name_with_strokes_scaled_by_its_percent_factor()
    {
        // Two points go in and closing the line adds a third at index 2, hence the end index of 3
        // below.
        _decorations.AddLineKMZ("limit", "-1.5,46.2,0 -2,47,0", 1, Color.red, 50);

        GeoPolyline line = _decorations.GeoPolylines["limit"];
        Assert.Equal(3, line.PolylineInstances.Count);
        Assert.Equal(new[] { 0f, 0f, 1f }, line.PolylineInstances.Select(i => i.renderer.material!.GetFloat("_Mode")));
        Assert.Equal(0.0005f, line.minStroke, 1e-7f);
        Assert.Equal(0.125f, line.maxStroke, 1e-7f);
        Assert.Equal(1f, line.PolylineInstances[0].renderer.material!.GetFloat("_DrawMode"));
        // Closed: back to the first point, the last index two past the first.
        Assert.Equal(3f, line.endIndex, 1e-3f);
    }

    /// <summary>
    /// Type and factor together decide both limits. A negative factor such as −20 gives strokes of
    /// 0 and not negative widths.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0.01f, 1f)]
    [InlineData(1, 50, 0.0005f, 0.125f)]
    [InlineData(2, -20, 0f, 0f)]
    public void Strokes_follow_the_line_type_and_percent_factor(int type, int percent, float min, float max)
    {
        (float actualMin, float actualMax) = DecorationManager.Strokes(type, percent);
        Assert.Equal(min, actualMin, 1e-7f);
        Assert.Equal(max, actualMax, 1e-7f);
    }

    // Zoom percentage → shown on the chart, shown on the globe: the ground windows are 0.2…1 and 0.2…0.8.
    [Theory]
    [InlineData(0.19f, false, false)]
    [InlineData(0.2f, true, true)]
    [InlineData(0.8f, true, true)]
    [InlineData(0.81f, true, false)]
    [InlineData(1f, true, false)]
    public void Ground_texts_and_zoom_hidden_lines_show_within_their_zoom_windows(float zoom, bool onChart, bool onGlobe)
    {
        _decorations.AddGroundElement("Océan Austral", Color.white, 36, new LatLong(-60, 40));
        // The marker in the name ties this line to the zoom window. The route below has none and
        // must stay drawn at all five zooms.
        _decorations.AddLineKMZ("ice [ZoomHide]", "10,-50,0 20,-52,0", 2, Color.white, 100);
        _decorations.AddLineKMZ("route", "10,-40,0 20,-42,0", 1, Color.white, 100);

        PushZoom(zoom);

        // Both window edges are inclusive: 0.2 and 0.8 show on the globe, while 0.19 and 0.81 do
        // not.
        Assert.Equal(new[] { onChart, onChart, onGlobe }, _decorations.planeTexts.Select(t => t.visibleAtZoom));
        // Zoom hides a line through its renderers and leaves the scene objects active.
        Assert.Equal(new[] { onChart, onChart, onGlobe }, _decorations.GeoPolylines["ice [ZoomHide]"].PolylineInstances.Select(i => i.renderer.enabled));
        Assert.All(_decorations.GeoPolylines["route"].PolylineInstances, i => Assert.True(i.renderer.enabled));
        Assert.Equal(36, _decorations.planeTexts[0].configuration.fontSize);
    }

    [Fact]
    public void A_flat_text_sits_at_its_chart_position_under_each_copy_and_gives_the_globe_its_point()
    {
        var cape = new LatLong(-55.98f, -67.27f);
        _decorations.AddGroundElement("Cap Horn", Color.white, 20, cape);

        Assert.Equal(new[] { false, false, true }, _decorations.planeTexts.Select(t => t.is3D));
        Vector3 chart = ChartCoordinates.LatLongToCartesian(cape);
        // The position is local to the chart copy, so the second text lands at the second copy's
        // position plus the same chart point.
        Assert.Equal(chart, _decorations.planeTexts[0].transform.localPosition);
        Assert.Equal(_maps.chart.chartCopies[1].position + chart, _decorations.planeTexts[1].transform.position);
        // The globe's text receives longitude in x and latitude in z, in degrees, instead of a
        // chart position.
        Assert.Equal(new Vector4(-67.27f, 0f, -55.98f, 1f), _decorations.planeTexts[2].GeoPosition);
    }

    [Fact]
    public void Labels_are_made_per_offset_entry_and_hide_off_the_screen_or_behind_the_globe()
    {
        // One label is made per entry. The first two are chart labels shifted in x by 1 and 2; the
        // third is the globe's, whose position takes no shift.
        _decorations.offset = [1f, 2f, 3f];
        var lisbon = new LatLong(38.72f, -9.14f);
        _decorations.AddPlaceElement("Lisbonne", Color.white, 16, lisbon);

        IReadOnlyList<BillboardDecoration> labels = _decorations.labels;
        Assert.Equal(new[] { false, false, true }, labels.Select(l => l.is3D));
        Vector3 chart = ChartCoordinates.LatLongToCartesian(lisbon);
        Assert.Equal(chart.X + 1f, labels[0].worldPos.X, 1e-4f);
        Assert.Equal(chart.X + 2f, labels[1].worldPos.X, 1e-4f);
        Assert.Equal(GlobeCoordinates.LatLongToCartesian(lisbon), labels[2].worldPos);

        BillboardDecoration onChart = labels[0];
        // The arguments are the zoom, the label's screen position and the camera's position. A
        // chart label fails when its screen x is negative or the zoom is 0.85.
        Assert.True(onChart.IsVisible(0.5f, new Vector3(100f, 100f, 1f), Vector3.Zero));
        Assert.False(onChart.IsVisible(0.5f, new Vector3(-5f, 100f, 1f), Vector3.Zero));
        Assert.False(onChart.IsVisible(0.85f, new Vector3(100f, 100f, 1f), Vector3.Zero));
        BillboardDecoration onGlobe = labels[2];
        // A camera three times as far out along the label's own direction looks straight at it;
        // from the opposite side the globe lies between them.
        Vector3 facing = onGlobe.worldPos * 3f;
        Assert.True(onGlobe.IsVisible(0.5f, Vector3.Zero, facing));
        Assert.False(onGlobe.IsVisible(0.5f, Vector3.Zero, -facing));
    }

    // Of two place names that would overlap, the larger is drawn, or at the same size the earlier of the list.
    [Theory]
    [InlineData(0.2f, 14, true, false)]
    [InlineData(0.2f, 18, false, true)]
    [InlineData(0.05f, 14, true, true)]
    public void Of_two_overlapping_place_names_only_the_larger_is_drawn(float zoomPercent, int townSize, bool cape, bool town)
    {
        // The town is added first, so with both at size 18 it wins. At size 14 it loses to the
        // larger cape, although it comes earlier in the list.
        _decorations.offset = [0f, 0f];
        _decorations.AddPlaceElement("Cape Town", Color.white, townSize, new LatLong(-33.92f, 18.42f));
        _decorations.AddPlaceElement("Cape of Good Hope", Color.white, 18, new LatLong(-34.36f, 18.47f));
        _maps.manager.UseCenterMap = false;
        // The names are less than half a degree apart and collide at 0.2; at 0.05 there is room
        // for both.
        _maps.chart.SetPercentZoom(zoomPercent);
        _maps.chart.SetCenter(new LatLong(-34f, 21f));
        _maps.Step(2);

        // A name has one label per offset entry, so it counts as drawn when any of them is.
        bool Drawn(string name) => _decorations.labels.Any(l => l.text == name && l.drawn);
        Assert.Equal((cape, town), (Drawn("Cape of Good Hope"), Drawn("Cape Town")));
    }

    [Fact]
    public void The_great_circle_toggle_shows_and_hides_its_line_and_an_unknown_name_does_nothing()
    {
        GeoManager geo = new SceneObject("GeoManager").AddComponent<GeoManager>();
        _decorations.AddLineKMZ(DecorationManager.GreatCircleLine, "-9,38,0 -15,34,0", 1, Color.white, 100);
        // Has the same points under another name, to show that the toggle selects by name.
        _decorations.AddLineKMZ("other", "-9,38,0 -15,34,0", 1, Color.white, 100);

        geo.ToggleDisplayOrthodromie(false);
        // A name that is not filed must neither throw nor hide the other lines.
        _decorations.SetLinesVisible("nothing by that name", false);

        // This toggle switches off the scene objects themselves, unlike zoom hiding, which acts on
        // the renderers.
        Assert.All(_decorations.GeoPolylines[DecorationManager.GreatCircleLine].PolylineInstances, i => Assert.False(i.renderer.sceneObject.activeSelf));
        Assert.All(_decorations.GeoPolylines["other"].PolylineInstances, i => Assert.True(i.renderer.sceneObject.activeSelf));
        geo.ToggleDisplayOrthodromie(true);
        Assert.All(_decorations.GeoPolylines[DecorationManager.GreatCircleLine].PolylineInstances, i => Assert.True(i.renderer.sceneObject.activeSelf));
    }

    [Fact]
    public void A_second_line_of_the_same_name_is_drawn_but_not_filed()
    {
        _decorations.AddLineKMZ("dup", "-9,38,0 -15,34,0", 1, Color.white, 100);
        // Taken before the second line is added, to show that the first one keeps the name.
        GeoPolyline first = _decorations.GeoPolylines["dup"];
        _decorations.AddLineKMZ("dup", "10,10,0 20,20,0", 1, Color.white, 100);

        Assert.Same(first, _decorations.GeoPolylines["dup"]);
        // Two lines with three instances each make 6, so the second is drawn although it cannot be
        // reached by name.
        Assert.Equal(6, SceneObject.FindComponents<LineDecoration>(includeInactive: true).Count(d => d.sceneObject.name == "dup"));
    }
}
