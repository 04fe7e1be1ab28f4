/*
 * Exercises the wind overlay end to end: how a grid is cut into blocks, how a forecast is chosen
 * or blended into an area's texture, which arrows the meshes hold, and what the read-outs say.
 * Tests that go through files switch UpdateWind on, load generated grids into the shared
 * WindScene, set the clock with ShowAt, which also runs a frame, and then read texels back. Tests
 * about geometry call CreateWindArea directly, then either list the arrows through ListAll or let
 * the map's own frames do it. Grids made by WindScene.Numbered encode row and column in their
 * speed codes, so a texel tells which cell it came from.
 */
using System.Numerics;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Overlays.Wind;
using Orivane.Shell;

namespace Orivane.Tests.Overlays.Wind;

public sealed class WindFieldTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so areas, clock and slider
    /// start afresh and no test sees what another one loaded.
    /// </summary>
    private readonly WindScene _scene = new();

    /// <summary>
    /// xUnit calls this after a failed assertion too, so the stored choice is cleared whatever the
    /// outcome.
    /// </summary>
    public void Dispose()
    {
        _scene.Dispose();
        // The blending choice is remembered: no other test starts with it.
        Orivane.Tests.Actors.TemporaryStore.Reset();
    }

    /// <summary>
    /// Step and count are passed separately from the bounds and nothing here reconciles them, which
    /// lets a test describe a contradictory area. The default latitudes do agree: 40 to 50 by 1°
    /// gives (50 − 40) / 1 + 1 = 11 rows.
    /// </summary>
    private static WindAreaProperty Area(float minLon, float maxLon, float stepLon, int nbLon, float minLat = 40f, float maxLat = 50f, float stepLat = 1f, int nbLat = 11) => new()
    {
        minLongitude = minLon,
        maxLongitude = maxLon,
        minLatitude = minLat,
        maxLatitude = maxLat,
        stepLongitude = stepLon,
        stepLatitude = stepLat,
        altitude = 0.5f,
        nbLongitude = nbLon,
        nbLatitude = nbLat,
    };

    /// <summary>
    /// One window per display, in the order of the scene's instances: the two chart copies at 0 and
    /// 1, the globe at 2.
    /// </summary>
    private static readonly WindWindow[] AllGround = [WindWindow.Everything, WindWindow.Everything, WindWindow.Everything];

    /// <summary>Every display lists the whole area, at a density that keeps every arrow unless told another.</summary>
    private static void ListAll(WindArea area, float pixelsPerDegree = 1000f, bool globe = false, float? viewLatitude = null)
    {
        // The density goes in first: List receives only windows, so the arrows it keeps depend on
        // the strides already set on the area.
        area.ApplyThinning(pixelsPerDegree, globe, viewLatitude);
        area.List(AllGround);
    }

    /// <summary>The arrows a display of every block of the area meshes: root, texel and grid cell.</summary>
    private static IEnumerable<(Vector3 root, Vector2 uv, Vector2 cell)> Listed(WindArea area, int display = 0) =>
        area.subAreas.SelectMany(s => Arrows(s.MeshOf(display)));

    /// <summary>
    /// Runs lazily and reads the mesh only while being enumerated. A caller that lists the area
    /// again must first copy the result into an array or a set, or it will read the newer mesh.
    /// </summary>
    private static IEnumerable<(Vector3 root, Vector2 uv, Vector2 cell)> Arrows(Mesh mesh)
    {
        // An arrow takes six indices, two triangles, so a step of six visits it once. Its first
        // vertex is enough, as the values read are those of the arrow and not of a corner.
        for (int i = 0; i < mesh.indexCount; i += 6)
        {
            int v = mesh.indices[i];
            // The normal channel carries the arrow's root and not a direction: X is the longitude
            // and Z the latitude.
            yield return (mesh.normals[v], mesh.uv[v], mesh.uv2[v]);
        }
    }

    [Theory]
    [InlineData(-180f, 179f, 360, -90f, 90f, 181, 3, 3)]  // a global 1° grid: 4 meshes' worth, 9 blocks of about 120° × 60°
    [InlineData(0f, 19f, 20, 0f, 9f, 10, 2, 2)]          // 20 × 10 cells: one mesh's worth, 2 × 2 blocks
    public void An_area_is_cut_into_blocks_covering_every_cell_once_within_one_mesh_each(
        float minLon, float maxLon, int nbLon, float minLat, float maxLat, int nbLat, int columns, int rows)
    {
        WindAreaProperty p = Area(minLon, maxLon, 1f, nbLon, minLat, maxLat, 1f, nbLat).Resolved();

        List<WindSlice> slices = WindSlicing.Slice(p, "test");

        // Blocks of one column share their firstCol, so the distinct values count the columns of
        // blocks; firstRow does the same for the rows.
        Assert.Equal(columns, slices.Select(s => s.firstCol).Distinct().Count());
        Assert.Equal(rows, slices.Select(s => s.firstRow).Distinct().Count());
        Assert.All(slices, s => Assert.True(s.arrowCount * WindVar.NUM_VERTICES_PER_ARROW <= WindVar.MAX_VERTICES_PER_MESH));
        var covered = new int[nbLon, nbLat];
        // Counting visits catches both kinds of error: a gap leaves 0 and an overlap gives 2. A
        // block reaching past the grid fails too, by indexing outside the array.
        foreach (WindSlice s in slices)
            for (int c = s.firstCol; c < s.firstCol + s.colCount; c++)
                for (int r = s.firstRow; r < s.firstRow + s.rowCount; r++)
                    covered[c, r]++;
        Assert.All(covered.Cast<int>(), n => Assert.Equal(1, n));
    }

    /// <summary>
    /// Covers the different ways a step can be unusable. The first comes to −339 / 20 = −16.95. NaN
    /// needs its own case because a test such as step &lt;= 0 is false for it, and infinity because
    /// it is positive. The last has a good longitude step, so latitude must be checked by itself.
    /// </summary>
    public static TheoryData<string, WindAreaProperty> BrokenSteps => new()
    {
        // 170 to −170 read without unwrapping: (−170 − 170 + 1) / 20 is a negative step.
        { "across 180°, negative step", Area(170f, -170f, (-170f - 170f + 1f) / 20f, 20) },
        { "reversed, negative step", Area(10f, -10f, -1f, 20) },
        { "NaN step", Area(-10f, 10f, float.NaN, 20) },
        { "infinite step", Area(-10f, 10f, float.PositiveInfinity, 20) },
        { "zero latitude step", Area(-10f, 10f, 1f, 20, stepLat: 0f) },
    };

    [Theory]
    [MemberData(nameof(BrokenSteps))]
    public void A_step_that_is_not_finite_and_positive_is_logged_and_builds_no_arrows(string _, WindAreaProperty wap)
    {
        using LogCapture log = Log.Capture();

        // The log capture is already open here, since the warning is written during this call.
        _scene.wind.CreateWindArea(3, wap);

        Assert.False(_scene.wind.areas.ContainsKey(3));
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains("Wind area 3 not drawn", StringComparison.Ordinal));
        Assert.DoesNotContain(SceneObject.FindComponents<MeshRenderer>(), r => r.sceneObject.name == "Area_3");
        // A frame must still run without throwing after an area was refused.
        _scene.maps.Step();
    }

    [Theory]
    [InlineData(170f, 190f, 170f)]   // across 180°, unwrapped by the parser
    [InlineData(170f, -170f, 170f)]  // across 180°, as the file gives it
    [InlineData(10f, -10f, -10f)]    // bounds in reverse order
    public void Areas_across_180_or_in_reverse_are_drawn_eastwards_from_their_western_edge(float minLon, float maxLon, float west)
    {
        // 21 columns 1° apart span 20°, which is what the bounds must come to once put in order:
        // 170 to −170 becomes 170 to 190, and 10 to −10 becomes −10 to 10.
        _scene.wind.CreateWindArea(4, Area(minLon, maxLon, 1f, 21));

        WindArea area = _scene.wind.areas[4];
        Assert.Equal(west, area.properties.minLongitude);
        Assert.Equal(west + 20f, area.properties.maxLongitude);
        ListAll(area);
        Vector3[] roots = [.. Listed(area).Select(a => a.root)];
        // 21 columns by the 11 default rows, 231 roots: reordering the bounds neither drops nor
        // doubles an edge column.
        Assert.Equal(21 * 11, roots.Length);
        Assert.Equal(west, roots.Min(r => r.X));
        Assert.Equal(west + 20f, roots.Max(r => r.X), 1e-3f);
        // One display per chart copy and one on the globe for each block, the globe's last.
        Assert.All(area.subAreas, s => Assert.Equal(new[] { 0f, 0f, 1f }, s.renderers.Select(r => r.material!.GetFloat("_Mode"))));
    }

    [Fact]
    public void Every_arrow_samples_the_texel_holding_its_own_cell_of_the_decoded_grid()
    {
        _scene.wind.UpdateWind = true;
        _scene.Load(WindScene.Numbered(1, WindScene.Nov7, -10f, -1f, 40f, 45f, 10, 6));
        _scene.ShowAt(WindScene.Available.AddHours(1));

        // Areas and decoded grids are both keyed by the area number given to Numbered, and the
        // grids then by forecast time.
        WindArea area = _scene.wind.areas[1];
        WindAreaData grid = _scene.data.WindDataList[1][WindScene.Nov7];
        Texture2D texture = area.data;
        Assert.Equal((10, 6), (texture.width, texture.height));
        ListAll(area);
        int arrows = 0;
        foreach ((Vector3 root, Vector2 uv, Vector2 cells) in Listed(area))
        {
            // Recovers the cell from the root alone, independently of the texture coordinates
            // under test. A root at 7° W, 43° N gives column (−7 + 10) / 1 = 3 and row (45 − 43) /
            // 1 = 2, whose speed code is 2 · 16 + 3 = 35. Rounding absorbs float error in the
            // root.
            int col = (int)MathF.Round((root.X - area.properties.minLongitude) / area.properties.stepLongitude);
            int row = (int)MathF.Round((area.properties.maxLatitude - root.Z) / area.properties.stepLatitude);
            // The cast drops the fraction, so a coordinate anywhere inside a texel finds it.
            // Texture rows run from the south while grid rows run from the north: grid row 2 of 6
            // is texel row 3.
            Color32 texel = texture.GetPixel((int)(uv.X * texture.width), (int)(uv.Y * texture.height));
            WindData cell = grid.Get(row, col)!;
            // Red holds the speed code and blue the direction code; an alpha of 255 marks a cell
            // that has data.
            Assert.Equal((cell.Speed, (byte)0, cell.Direction, (byte)255), (texel.r, texel.g, texel.b, texel.a));
            // Channel 1 carries the column from the west and the row from the south.
            Assert.Equal(new Vector2(col, grid._height - 1 - row), cells);
            arrows++;
        }
        // Without this count an empty listing would pass, since the loop would check nothing. 10 ×
        // 6 cells make 60 arrows.
        Assert.Equal(60, arrows);
    }

    [Fact]
    public void A_grid_smaller_than_the_area_leaves_the_missing_cells_transparent()
    {
        _scene.wind.UpdateWind = true;
        // Both grids belong to area 1 and have the same bounds, but the second has only 4 × 3
        // cells against 10 × 6.
        _scene.Load(WindScene.Numbered(1, WindScene.Nov7, -10f, -1f, 40f, 45f, 10, 6),
            WindScene.Numbered(1, WindScene.Nov7 + 3 * WindScene.Hour, -10f, -1f, 40f, 45f, 4, 3));
        // 04:00 falls to the 03:00 forecast, the small one. The first grid has data for all 60
        // cells, so a transparent texel cannot be showing the 00:00 forecast.
        _scene.ShowAt(WindScene.Available.AddHours(4));

        Texture2D texture = _scene.wind.areas[1].data;
        Assert.Equal(255, texture.GetPixel(0, 5).a);  // grid row 0, column 0
        Assert.Equal(0, texture.GetPixel(5, 5).a);    // beyond the small grid's 4 columns
        Assert.Equal(0, texture.GetPixel(0, 0).a);    // beyond its 3 rows
    }

    // Forecasts at 00:00, 03:00 and 06:00: hours after midnight → the forecast hour shown.
    [Theory]
    [InlineData(-2.0, 0)]   // before the first: the first
    [InlineData(0.0, 0)]
    [InlineData(2.5, 0)]
    [InlineData(3.0, 3)]    // a forecast time shows its own forecast
    [InlineData(4.0, 3)]
    [InlineData(6.0, 6)]
    [InlineData(30.0, 6)]   // after the last: the last
    public void The_forecast_shown_is_the_latest_at_or_before_the_time(double hours, int shownHour)
    {
        var times = new IndexData();
        foreach (int h in new[] { 0, 3, 6 })
            times.AddData(WindScene.Nov7 + h * WindScene.Hour);

        // The cast to whole seconds happens after the multiplication, so half hours survive: 2.5
        // becomes 9000 s, which is before 03:00 and therefore shows hour 0.
        Assert.True(WindForecast.TryChoose(times, WindScene.Nov7 + (long)(hours * WindScene.Hour), out long prev, out long next));

        Assert.Equal(WindScene.Nov7 + shownHour * WindScene.Hour, prev);
        // The pair just chosen must also count as still valid for the same moment, before the
        // first and after the last forecast included. Otherwise the choice and the check would
        // disagree at the ends of the range.
        Assert.True(WindForecast.StillApplies(prev, next, times.GetFirstData(), times.GetLastData(), WindScene.Nov7 + (long)(hours * WindScene.Hour)));
    }

    // Two 2×2 forecasts three hours apart; cell (0, 0) turns from 10 to 34 in speed code and across north in direction.
    [Theory]
    [InlineData(0.0, 10, 352.94f)]
    [InlineData(1.0, 18, 357.65f)]   // a third of the way: 8 of the 24 steps
    [InlineData(1.5, 22, 0f)]        // half way, across north along the shorter arc
    [InlineData(2.99, 33, 6.47f)]    // the last step before the next forecast takes over
    public void Blended_arrows_move_between_the_forecasts_around_the_clock(double hours, int speedCode, float degrees)
    {
        // Cells are pairs of speed and direction bytes, north-western cell first. Only that one is
        // set, and the other three stay at zero.
        static Orivane.RaceServer.Formats.WindGrid Grid(long time, byte speed, byte direction) =>
            new(1, time, -10f, -9f, 40f, 41f, 2, 2, [speed, direction, 0, 0, 0, 0, 0, 0]);
        _scene.wind.UpdateWind = true;
        _scene.wind.BlendInTime = true;
        _scene.Load(Grid(WindScene.Nov7, 10, 250), Grid(WindScene.Nov7 + 3 * WindScene.Hour, 34, 5));
        // The texture is fetched once, before the clock moves, so the assertions below also
        // require that it is rewritten in place and not replaced.
        Texture2D texture = _scene.wind.areas[1].data;

        // Direction codes are 360 / 255 = 1.41° apart, so 250 is 352.94° and 5 is 7.06°, an arc of
        // 14.12° across north. At 2.99 h the blend stands at step 23 of 24: speed 10 + 23 = 33 and
        // direction 352.94 + 13.53 = 366.47, that is 6.47°.
        _scene.ShowAt(WindScene.Available.AddHours(hours));

        // In a texture two rows high, texel row 1 is the northern one, grid row 0.
        Color32 cell = texture.GetPixel(0, 1);
        Assert.InRange(cell.r, speedCode - 1, speedCode + 1);
        // Folds the difference into −180 to 180 so that angles on either side of north compare as
        // close. Reading 359.3 where 0 is expected gives (359.3 + 540) % 360 − 180 = −0.7. The
        // tolerance of 1.5° leaves room for one direction code.
        Assert.Equal(0f, ((WindInterpolation.DirectionDegrees(cell.b) - degrees) % 360f + 540f) % 360f - 180f, 1.5f);

        // Off again: the forecast of the interval, unblended.
        _scene.wind.BlendInTime = false;
        // No frame runs between the switch and this read, so turning blending off must rewrite the
        // texture at once. The hours tested all lie before 03:00, hence the first forecast's 10.
        Assert.Equal(10, texture.GetPixel(0, 1).r);
        _scene.wind.BlendInTime = true;
        _scene.maps.Step();
        Assert.InRange(texture.GetPixel(0, 1).r, speedCode - 1, speedCode + 1);
    }

    [Fact]
    public void The_texture_is_written_only_when_the_forecast_changes_and_the_slider_adds_its_hours()
    {
        _scene.wind.UpdateWind = true;
        // The salt equals the forecast hour and cell (0, 0) has code 0 otherwise, so the red value
        // of texel (0, 5) names the forecast on show.
        _scene.Load(
            WindScene.Numbered(1, WindScene.Nov7, -10f, -1f, 40f, 45f, 10, 6, salt: 0),
            WindScene.Numbered(1, WindScene.Nov7 + 3 * WindScene.Hour, -10f, -1f, 40f, 45f, 10, 6, salt: 3),
            WindScene.Numbered(1, WindScene.Nov7 + 6 * WindScene.Hour, -10f, -1f, 40f, 45f, 10, 6, salt: 6),
            WindScene.Numbered(1, WindScene.Nov7 + 9 * WindScene.Hour, -10f, -1f, 40f, 45f, 10, 6, salt: 9));
        Texture2D texture = _scene.wind.areas[1].data;

        _scene.ShowAt(WindScene.Available.AddHours(4));
        // The version serves as a write counter: it is noted once 03:00 is shown, and must not
        // move while the clock stays short of 06:00.
        int written = texture.version;
        Assert.Equal((WindScene.Nov7 + 3 * WindScene.Hour, WindScene.Nov7 + 6 * WindScene.Hour), (_scene.wind.lastPrevWind, _scene.wind.lastNextWind));
        Assert.Equal(3, texture.GetPixel(0, 5).r);
        _scene.ShowAt(WindScene.Available.AddHours(5));
        _scene.ShowAt(WindScene.Available.AddHours(5.9));
        Assert.Equal(written, texture.version);

        // Slider at 2 with 3-hour steps: the 04:00 clock shows the forecast of 10:00, that is 09:00.
        _scene.slider.value = 2;
        _scene.ShowAt(WindScene.Available.AddHours(4));
        Assert.Equal(9, texture.GetPixel(0, 5).r);
        // Going from the 03:00 to the 09:00 forecast costs exactly one write, although the slider
        // and the clock both changed.
        Assert.Equal(written + 1, texture.version);
        Assert.Equal("+6H", SceneObject.FindIncludingInactive("WindForecastValue")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.5f)]
    public void The_pointer_reads_the_wind_interpolated_where_it_stands(float northSteps, float eastSteps)
    {
        _scene.wind.UpdateWind = true;
        _scene.Load(WindScene.Numbered(1, WindScene.Nov7, -10f, -1f, 40f, 45f, 10, 6));
        _scene.maps.chart.SetCenter(new LatLong(42.5f, -5.5f));
        _scene.maps.Step();

        // From grid row 2 (43° N: the rows run from 45° N), column 4 (6° W), moved north and east.
        var point = new LatLong(45f - 2f + northSteps, -10f + 4f + eastSteps);
        Vector3 screen = _scene.maps.chart.WorldToScreen(_scene.maps.chart.LatLongToCartesian(point));
        _scene.maps.backend.MovePointer(new Vector2(screen.X, screen.Y));
        _scene.maps.Step(2);

        Assert.True(_scene.wind.windBox!.sceneObject.activeSelf);
        // Reads the position back from the pixel instead of reusing the point: the displayed text
        // is compared exactly, and the trip through screen coordinates can shift the position
        // slightly.
        LatLong read = _scene.maps.chart.ScreenToLatLong(new Vector2(screen.X, screen.Y))!;
        Assert.True(_scene.data.TryWindAt(read, WindScene.Nov7, out TrueWind wind));
        Assert.Equal(Units.WindText(wind), _scene.wind.windInfo!.text);
        // Speed codes rise by one a column eastwards and by 16 a row southwards: the read-out lies between the cells'.
        float code = (2f - northSteps) * 16f + 4f + eastSteps;
        Assert.Equal(Units.KnotsOf(code * 50f / 255f), Units.KnotsOf(wind.SpeedMs), 0.2f);
    }

    /// <summary>
    /// The second case holds the wrap at north: code 255 is a full 360° and must read 000, not 360.
    /// In the first, 128 · 360 / 255 = 180.7 is rounded to 181.
    /// </summary>
    [Theory]
    [InlineData(255, 128, "97.3 kts - 181°")]
    [InlineData(0, 255, "0.0 kts - 000°")]
    public void The_read_out_gives_knots_and_the_direction_the_wind_blows_from(byte speed, byte direction, string text) =>
        Assert.Equal(text, Units.WindText(new TrueWind(WindInterpolation.SpeedMs(speed), WindInterpolation.DirectionDegrees(direction))));

    [Fact]
    public void Entering_the_immersive_view_stops_the_wind_and_forgets_its_areas_and_grids()
    {
        _scene.wind.UpdateWind = true;
        _scene.Load(WindScene.Numbered(1, WindScene.Nov7, -10f, -1f, 40f, 45f, 10, 6));
        _scene.ShowAt(WindScene.Available.AddHours(1));
        // Shows that the renderer exists beforehand, so that its absence below means something.
        Assert.Contains(SceneObject.FindComponents<MeshRenderer>(), r => r.sceneObject.name == "Area_1");

        _scene.wind.StopForImmersive();
        _scene.maps.Step();

        Assert.False(_scene.wind.UpdateWind);
        Assert.Empty(_scene.wind.areas);
        Assert.Empty(_scene.wind.lastAreas);
        Assert.Empty(_scene.data.WindDataList);
        Assert.Empty(_scene.data.WindIndex);
        // Inactive objects are searched as well, so merely hiding the area would not pass.
        Assert.DoesNotContain(SceneObject.FindComponents<MeshRenderer>(includeInactive: true), r => r.sceneObject.name == "Area_1");
        Assert.False(_scene.wind.windBox!.sceneObject.activeSelf);

        // Back on the map, a new file builds the area again.
        _scene.wind.UpdateWind = true;
        // Load uses the same file name as before, so this also requires that a name loaded before
        // the stop is accepted again.
        _scene.Load(WindScene.Numbered(1, WindScene.Nov7, -10f, -1f, 40f, 45f, 10, 6));
        _scene.ShowAt(WindScene.Available.AddHours(1));
        Assert.Equal(255, _scene.wind.areas[1].data.GetPixel(0, 5).a);
    }

    [Fact]
    public void The_meshes_list_fewer_arrows_as_the_view_widens_and_every_one_a_closer_view_lists()
    {
        _scene.wind.CreateWindArea(0, Area(-180f, 179f, 1f, 360, -90f, 90f, 1f, 181).Resolved());
        WindArea area = _scene.wind.areas[0];

        var drawn = new List<HashSet<Vector3>>();
        // From the closest view to the widest, so each set can be compared with the one before it.
        foreach (float pixelsPerDegree in new[] { 60f, 15f, 4f })
        {
            ListAll(area, pixelsPerDegree);
            // The roots are copied into a set now, because the next pass lists the same area
            // again.
            drawn.Add(Listed(area).Select(a => a.root).ToHashSet());
        }

        Assert.Equal(360 * 181, drawn[0].Count);
        Assert.True(drawn[1].Count < drawn[0].Count / 2 && drawn[2].Count < drawn[1].Count / 2);
        // Nested sets mean that zooming out only removes arrows: those that remain keep their
        // places.
        Assert.Subset(drawn[0], drawn[1]);
        Assert.Subset(drawn[1], drawn[2]);
        // On the chart a degree of longitude spans the same pixels at every latitude: columns thin alike everywhere.
        Assert.All(drawn[2], root => Assert.Equal(0f, (root.X + 180f) % WindThinning.Stride(4f * 1.15f)));
    }

    [Fact]
    public void On_a_map_found_too_slow_the_arrows_lose_their_halo_pass_those_built_later_too()
    {
        // This area exists before the map is judged slow and the second one is made after, so both
        // ways of losing the halo are covered.
        _scene.wind.CreateWindArea(0, Area(-10f, 9f, 1f, 20).Resolved());
        var performance = new SceneObject("Performance").AddComponent<PerformanceManager>();
        _scene.maps.Step();
        // Feeds slow frames of 0.2 s until their sum is past the analysing time. The limit is read
        // from the component, so the test follows it if it changes.
        for (float spent = 0f; spent <= performance._timeMaxDuringAnalyzing; spent += 0.2f)
            performance.AddFrame(0.2f);
        _scene.maps.Step();
        // No frame runs after this call, so the new area must take up the verdict while it is
        // being built.
        _scene.wind.CreateWindArea(1, Area(20f, 39f, 1f, 20).Resolved());

        var renderers = _scene.wind.areas.Values.SelectMany(a => a.subAreas).SelectMany(s => s.renderers).ToList();
        Assert.Equal(2, _scene.wind.areas.Count);
        Assert.NotEmpty(renderers);
        // Both conditions matter: a single material is left on the renderer, and that one has its
        // outline off.
        Assert.All(renderers, r => Assert.Equal(0f, Assert.Single(r.materials).GetFloat("_Outline")));
    }

    // In a close globe view every row takes the strides of one latitude, the same ones the material is given, so that
    // no latitude shows a seam where the arrows halve; wider views and the chart thin row by row, arrow by arrow.
    [Fact]
    public void The_globe_thins_the_whole_view_alike_and_hands_its_strides_to_the_material()
    {
        _scene.wind.CreateWindArea(0, Area(-40f, 0f, 1f, 41, -60f, -20f, 1f, 41).Resolved());
        WindArea area = _scene.wind.areas[0];
        const float pixelsPerDegree = 20f;

        ListAll(area, pixelsPerDegree, globe: true, viewLatitude: -40f);
        // Display 2 is the globe. The array fixes the roots before the thinning changes again
        // below.
        Vector3[] roots = [.. Listed(area, display: 2).Select(a => a.root)];
        (int columns, int rows) = WindThinning.Strides(area.properties, 0, pixelsPerDegree, true, -40f);
        // With strides of 1 by 1 the checks below would hold without any thinning.
        Assert.True(columns > 1 || rows > 1);
        foreach (float latitude in roots.Select(r => r.Z).Distinct())
        {
            // Every row kept holds the same columns, the grid's every columns-th one, from the south to the north.
            float[] kept = [.. roots.Where(r => r.Z == latitude).Select(r => r.X).Order()];
            // Columns count from the western edge at −40. A stride of 2, for instance, would keep
            // −40, −38 and so on up to 0, 21 of the 41.
            Assert.Equal(Enumerable.Range(0, 41).Where(c => c % columns == 0).Select(c => -40f + c), kept);
        }
        Assert.All(area.subAreas.SelectMany(s => s.renderers).SelectMany(r => r.materials),
            m => Assert.Equal(new Vector4(columns, rows, 0f, 0f), m.GetVector("_ViewStrides")));

        // Without a view latitude the material receives zero strides, which tells it that no
        // common stride applies.
        area.ApplyThinning(pixelsPerDegree, globe: true, viewLatitude: null);
        Assert.All(area.subAreas.SelectMany(s => s.renderers).SelectMany(r => r.materials), m => Assert.Equal(Vector4.Zero, m.GetVector("_ViewStrides")));
    }

    // Each display meshes the arrows its view can show and follows the view: across 180° the chart takes them from
    // both copies, the globe only from its own side, the other map's displays none, and nothing far off screen.
    [Fact]
    public void The_displays_mesh_the_arrows_on_screen_and_follow_the_view()
    {
        _scene.wind.UpdateWind = true;
        _scene.wind.CreateWindArea(0, Area(-180f, 179f, 1f, 360, -90f, 90f, 1f, 181).Resolved());
        WindArea area = _scene.wind.areas[0];
        var screen = new Vector2(_scene.maps.backend.screenWidth, _scene.maps.backend.screenHeight);
        (bool globe, LatLong centre, float zoom)[] views =
        [
            (false, new LatLong(-30f, -20f), 10f),
            (false, new LatLong(10f, 178f), 10f),   // across 180°
            (false, new LatLong(60f, -100f), 8f),
            (true, new LatLong(-40f, 170f), 8f),
            (true, new LatLong(20f, -60f), 12f),
        ];
        // The chart views have to come first: ShowGlobe is not undone inside the loop.
        foreach ((bool globe, LatLong centre, float zoom) in views)
        {
            if (globe)
                _scene.maps.ShowGlobe();
            Orivane.Maps.GenericMap map = _scene.maps.manager.CurrentMap!;
            map.SetZoom(zoom, true);
            map.SetCenter(centre);
            _scene.maps.Step(2);

            int[] own = globe ? [2] : [0, 1];
            // The grid lies on whole degrees, so rounding gives exact keys, and the set merges an
            // arrow meshed by both chart copies.
            HashSet<(int lon, int lat)> listed = [.. own.SelectMany(d => Listed(area, d)).Select(a => ((int)MathF.Round(a.root.X), (int)MathF.Round(a.root.Z)))];
            // Displays of the map not on show must be empty, so nothing is left over from the view
            // before.
            Assert.Empty(Enumerable.Range(0, 3).Except(own).SelectMany(d => Listed(area, d)));
            Vector3 camera = map.cameraPosition;
            for (int lat = -90; lat <= 90; lat++)
            {
                for (int lon = -180; lon < 180; lon++)
                {
                    var point = new LatLong(lat, lon);
                    Vector3 world = map.LatLongToCartesian(point);
                    Vector3 at = map.WorldToScreen(world);
                    var pixel = new Vector2(at.X, at.Y);
                    // A point on the far side of the globe also projects to a pixel, so the screen
                    // test alone would count hidden points as visible.
                    bool facing = !globe || Orivane.Maps.GlobeView.FacesCamera(world, camera);
                    bool onScreen = facing && pixel.X >= 0f && pixel.Y >= 0f && pixel.X <= screen.X && pixel.Y <= screen.Y;
                    // The check runs both ways: a grid point on screen must be meshed, and below,
                    // a meshed point must not lie too far from the screen.
                    if (onScreen)
                        Assert.True(listed.Contains((lon, lat)), $"{point} on screen at {pixel} is not meshed ({centre}, globe {globe})");
                    if (!listed.Contains((lon, lat)))
                        continue;
                    if (globe)
                    {
                        Assert.True(Vector3.Dot(world, camera) > 0f, $"{point} on the far side is meshed");
                        // Looser than on the chart: the limit is a circle around the screen's
                        // centre through its corners, widened by the reach and 168 more pixels.
                        if (facing)
                            Assert.True(Vector2.Distance(pixel, screen / 2f) <= screen.Length() / 2f + WindManager.ReachPixels + 3f * 56f, $"{point} at {pixel} is meshed");
                    }
                    else
                    {
                        // Distance outside the screen rectangle, zero when inside. A pixel at
                        // (−30, 100) gives (30, 0), so 30 pixels, and beyond a corner both parts
                        // count.
                        Vector2 beside = Vector2.Max(Vector2.Max(-pixel, pixel - screen), Vector2.Zero);
                        Assert.True(beside.Length() <= WindManager.ReachPixels + 1f, $"{point} at {pixel} is meshed ({centre})");
                    }
                }
            }
        }
    }

    [Theory]
    [InlineData(false, 0.05f, null)]
    [InlineData(true, 0.05f, -50.0)] // close: the most poleward latitude in view
    [InlineData(true, 1f, null)]     // the whole globe
    public void A_close_globe_view_is_thinned_for_its_most_poleward_latitude(bool globe, float zoom, double? expected)
    {
        if (globe)
            _scene.maps.ShowGlobe();
        Orivane.Maps.GenericMap map = _scene.maps.manager.CurrentMap!;
        map.SetCenter(new LatLong(-45f, 20f));
        map.SetPercentZoom(zoom);
        _scene.maps.Settle();
        float? latitude = WindThinning.ViewLatitude(map);
        // The view is centred on 45° S, so its most poleward latitude lies further south: the
        // accepted range is −56 to −45. The chart and the whole globe must give null, meaning no
        // single latitude.
        if (expected is { } e)
            Assert.InRange(latitude!.Value, (float)e - 6f, -45f);
        else
            Assert.Null(latitude);
    }

    // The forecast's own UTC date stands under the slider's offset, and follows the slider and the language.
    [Fact]
    public void The_forecast_date_reads_the_clock_plus_the_offset()
    {
        new SceneObject("LanguageManager").AddComponent<Orivane.Shell.LanguageManager>().startLanguage = "en";
        _scene.wind.updateWind = true;
        // No grid is loaded: the date needs only the clock and the slider.
        _scene.ShowAt(new DateTime(2016, 11, 7, 6, 0, 0, DateTimeKind.Utc));
        Assert.Equal("2016/11/07 at 06:00am UTC", _scene.wind.forecastDate!.text);

        // Nine steps of 3 hours are 27 hours, which takes 06:00 on the 7th to 09:00 on the 8th.
        _scene.slider.value = 9;
        _scene.maps.Step();
        Assert.Equal("2016/11/08 at 09:00am UTC", _scene.wind.forecastDate.text);

        Orivane.Shell.LanguageManager.Instance!.ActiveLanguage = "fr";
        _scene.maps.Step();
        Assert.Equal("08/11/2016 à 09:00 UTC", _scene.wind.forecastDate.text);
    }

    /// <summary>
    /// Speeds outside the stops take the nearest end's colour and a speed exactly on a stop takes
    /// that stop's own. NaN compares false with everything, so it would slip past range checks; it
    /// must give the first colour.
    /// </summary>
    [Fact]
    public void The_colour_scale_runs_through_its_stops_and_holds_beyond_them()
    {
        Assert.Equal(WindColorScale.colors[0], WindColorScale.Evaluate(-3f));
        Assert.Equal(WindColorScale.colors[3], WindColorScale.Evaluate(WindColorScale.knots[3]));
        Assert.Equal(WindColorScale.colors[^1], WindColorScale.Evaluate(97f));
        Assert.Equal(WindColorScale.colors[0], WindColorScale.Evaluate(float.NaN));
    }
}
