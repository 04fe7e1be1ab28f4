/*
 * Tests the race graphs from stored records up to the drawn plot. The series tests read
 * RaceGraphSeries straight from the store, the choice of boats is asked of RaceGraphs with the
 * actor manager, and the last scene test builds the component on a canvas and clicks it. Data
 * flows one way: boats are created, ranking blocks loaded, the clock set and the host stepped, and
 * only then is anything read.
 */
using System.Numerics;
using Orivane.Actors;
using Orivane.Data;
using Orivane.Engine;
using Orivane.RaceServer.Formats;
using Orivane.Timeline;
using static Orivane.Tests.Actors.ActorScene;

namespace Orivane.Tests.Actors;

/// <summary>The race graphs: the series from the ranking records, the boats drawn, and the plot's pointer.</summary>
public sealed class RaceGraphsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no clock, selection or store carries over
    /// from one case to the next.
    /// </summary>
    private readonly ActorScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static RankingFields At(byte? rank, float? dtf, float? speed4h = 12f) => new() { Rank = rank, DistanceToFinish = dtf, Speed4h = speed4h, Speed = 10f, Heading = 90f };

    /// <summary>
    /// Three boats over five ranking times; boat 3 unranked at the second, boat 2 without a 4-hour speed at the third,
    /// boat 1 arrived at the fourth.
    /// </summary>
    private void LoadRace()
    {
        _scene.Create(Boat(1), Boat(2), Boat(3));
        // The leader's distances come out as 900, 800, 700, 0 and 0. At 2000 boat 3 is nearest
        // with 780 but unranked, so the gaps are still measured from boat 2's 800.
        _scene.Load(
            Block(1000, Report(1, At(1, 900f), Fix(1000, 10, 20)), Report(2, At(2, 950f), Fix(1000, 10, 21)), Report(3, At(3, 1000f), Fix(1000, 10, 22))),
            Block(2000, Report(1, At(2, 820f), Fix(2000, 10, 20)), Report(2, At(1, 800f), Fix(2000, 10, 21)), Report(3, At(null, 780f), Fix(2000, 10, 22))),
            Block(3000, Report(1, At(1, 700f, 15f), Fix(3000, 10, 20)), Report(2, At(2, 760f, 120f), Fix(3000, 10, 21)), Report(3, At(3, 800f), Fix(3000, 10, 22))),
            Block(4000, Report(1, At(1, 0f) with { Status = 6 }, Fix(4000, 10, 20)), Report(2, At(2, 500f), Fix(4000, 10, 21)), Report(3, At(3, 600f), Fix(4000, 10, 22))),
            Block(5000, Report(1, At(1, 0f) with { Status = 6 }, Fix(5000, 10, 20)), Report(2, At(2, 300f), Fix(5000, 10, 21)), Report(3, At(3, 400f), Fix(5000, 10, 22))));
    }

    /// <summary>
    /// Boat 2's gaps trace as 950 - 900 = 50, 800 - 800 = 0, 760 - 700 = 60, then 500 and 300
    /// behind an arrived leader at 0. A record without the metric drops its time as well as its
    /// value, so the two arrays stay the same length.
    /// </summary>
    [Theory]
    [InlineData(RaceGraphMetric.BehindLeader, "2", new[] { 1000L, 2000, 3000, 4000, 5000 }, new[] { 50f, 0f, 60f, 500f, 300f })]
    [InlineData(RaceGraphMetric.BehindLeader, "3", new[] { 1000L, 3000, 4000, 5000 }, new[] { 100f, 100f, 600f, 400f })]   // unranked: no gap, no lead
    [InlineData(RaceGraphMetric.Rank, "1", new[] { 1000L, 2000, 3000, 4000 }, new[] { 1f, 2f, 1f, 1f })]                   // ends at its arrival
    [InlineData(RaceGraphMetric.Speed4h, "2", new[] { 1000L, 2000, 4000, 5000 }, new[] { 12f, 12f, 12f, 12f })]            // 120 knots is no value
    [InlineData(RaceGraphMetric.DistanceToFinish, "3", new[] { 1000L, 2000, 3000, 4000, 5000 }, new[] { 1000f, 780f, 800f, 600f, 400f })]
    public void Each_metric_reads_the_records_and_leaves_out_those_without_it(RaceGraphMetric metric, string id, long[] times, float[] values)
    {
        LoadRace();
        var store = _scene.data.store;
        var points = RaceGraphSeries.Of(store, id, metric, RaceGraphSeries.LeaderDistances(store));

        Assert.Equal(times, points.Select(p => p.time));
        Assert.Equal(values, points.Select(p => p.value));
        // At gives the last point not later than the asked time: just before the final point that
        // is the one preceding it, and before the first point there is none.
        Assert.Equal(points.Count > 1 ? points[^2] : null, RaceGraphSeries.At(points, points[^1].time - 1));
        Assert.Null(RaceGraphSeries.At(points, 999));
    }

    [Fact]
    public void The_selected_boat_and_the_favourites_are_drawn_else_the_five_best_ranked()
    {
        _scene.Create([.. Enumerable.Range(1, 7).Select(i => Boat(i))]);
        // Boat i gets rank 8 - i, so boat 6 is best with rank 2 and boat 1 is sixth. Distances run
        // the other way, so sorting by distance would give a different list.
        _scene.Load(Block(1000, [.. Enumerable.Range(1, 7).Select(i => Report(i, At(i == 7 ? null : (byte)(8 - i), 100f * i), Fix(1000, 10, i), Fix(1200, 10, i)))]));
        _scene.At(1100);
        _scene.host.Step(3);
        var ids = new List<string>();

        RaceGraphs.ChooseBoats(_scene.actors, ids);
        Assert.Equal(["6", "5", "4", "3", "2"], ids);   // rank order; boat 7 is unranked

        _scene.actors.SelectActor("3", true, false);
        _scene.actors.FavorisList = ["7", "3", "1", "99"];
        // The same list is passed again and must be emptied first. The selected boat leads,
        // favourites follow in their own order, 3 is not repeated, the unknown 99 is skipped and
        // the unranked 7 is kept.
        RaceGraphs.ChooseBoats(_scene.actors, ids);
        Assert.Equal(["3", "7", "1"], ids);
    }

    [Fact]
    public void The_plot_follows_the_clock_and_a_click_moves_the_clock_there()
    {
        LoadRace();
        _scene.clock.raceTimes = new RaceTimes(DateTime.UnixEpoch, DateTime.UnixEpoch, DateTime.UnixEpoch.AddDays(1));
        // At 1500 the ranking of 1000 still holds; the one of 2000 would put boat 2 first and
        // leave boat 3 unranked.
        _scene.At(1500);
        var canvas = UIFactory.CreateCanvas("Interface");
        var graphs = RaceGraphs.Build(canvas.sceneObject, rightMargin: 16f).GetComponent<RaceGraphs>()!;
        graphs.sceneObject.SetActive(true);
        graphs.Show(RaceGraphMetric.DistanceToFinish);
        _scene.host.Step(2);

        Assert.Equal(["1", "2", "3"], graphs.lines.Select(l => l.id));   // the three ranked boats, best first
        Assert.Equal(["BOAT1", "BOAT2", "BOAT3"], graphs.lines.Select(l => l.name));
        // Plot is nullable, so it is read only after the steps above have let the graphs draw.
        Rect plot = graphs.Plot()!.Value;
        double end = _scene.clock.endtime;
        // The time axis runs from 0 to the end time across the plot's width, so a quarter of the
        // width means a quarter of the time; the height of the click plays no part.
        _scene.Click(new Vector2(plot.x + plot.width / 4f, plot.y + plot.height / 2f));

        Assert.Equal(end / 4, _scene.clock.currentTime, 1.0);
        Assert.Equal(end / 4, RaceGraphs.ClockTimeAt(plot, plot.x + plot.width / 4f, end), 1e-6);
    }

    /// <summary>
    /// The step is rounded up, not to the nearest: 240 becomes 500 although 200 is closer. Zero has
    /// no power of ten and falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 1f)]
    [InlineData(1.3f, 2f)]
    [InlineData(3f, 5f)]
    [InlineData(240f, 500f)]
    [InlineData(0f, 1f)]
    public void Grid_steps_are_one_two_or_five_times_a_power_of_ten(float rough, float step) =>
        Assert.Equal(step, RaceGraphs.TidyStep(rough), 4);
}
