using System.Globalization;
using System.Numerics;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Shell;
using Orivane.Timeline;
using Orivane.UI;

namespace Orivane.Actors;

/// <summary>
/// The race graphs above the clock bar: for the selected boat and the favourites (or, with neither, the five best
/// ranked), one metric of the ranking records over race time, each line in its boat's colour and named at its end.
/// The clock's time is a cursor; the pointer over the plot reads every line's value there, and a click moves the
/// clock there. The lines are worked out again only when the boats, the metric, the units or the records change.
/// </summary>
public sealed class RaceGraphs : Component, IScreenDrawable
{
    /// <summary>A gap longer than this between two records breaks the line.</summary>
    public const long GapSeconds = 12 * 3600;

    public const int TopCount = 5;
    public const int MaxLines = 8;

    private const float TabWidth = 118f;

    private static readonly Color GridColour = new(1f, 1f, 1f, 0.12f);
    private static readonly Color AxisTextColour = new(1f, 1f, 1f, 0.6f);
    private static readonly Color CursorColour = new(0.33f, 0.74f, 1f, 0.9f);
    private static readonly Color HoverColour = new(1f, 1f, 1f, 0.5f);
    private static readonly Color HoverBackground = new(0.02f, 0.04f, 0.08f, 0.92f);
    private static readonly Color TabOn = new(0.33f, 0.74f, 1f, 0.32f);
    private static readonly Color TabOff = new(1f, 1f, 1f, 0.08f);

    /// <summary>The panel's rectangle and its metric tabs, in <see cref="RaceGraphMetric"/> order (scene).</summary>
    public RectTransform? area;
    public Image[] tabs = [];

    /// <summary>Canvas units kept around the plot: for the tabs above, the dates below, the values left, the names right.</summary>
    public float top = 40f, bottom = 18f, left = 52f, right = 104f;
    public float textSize = 10f;

    public RaceGraphMetric metric { get; private set; } = RaceGraphMetric.BehindLeader;

    /// <summary>The boats drawn, best first, each with its points in store time.</summary>
    public IReadOnlyList<Line> lines => _lines;

    public sealed record Line(string id, string name, Color colour, List<(long time, float value)> points);

    private readonly List<Line> _lines = [];
    private readonly List<string> _ids = [];
    private readonly List<string> _shownIds = [];
    private readonly List<(double clockTime, string label)> _days = [];
    private readonly List<(float y, string text)> _grid = [];
    private readonly List<string> _hoverTexts = [];
    private (int records, RaceGraphMetric metric, int units, string language, double end) _linesOf;
    private long _hoverTime = long.MinValue;
    private float _low, _high;

    // The frame's plot and time span, for the conversions of the drawing.
    private Rect _plot;
    private double _offset, _end;

    public int drawOrder => 10;

    public void Show(RaceGraphMetric shown)
    {
        metric = shown;
        for (int i = 0; i < tabs.Length; i++)
            tabs[i].color = i == (int)shown ? TabOn : TabOff;
    }

    protected override void OnEnable() => ScreenDrawables.Register(this);

    protected override void OnDisable() => ScreenDrawables.Unregister(this);

    /// <summary>The boats to draw: the selected one and the favourites, else the best ranked; at most <see cref="MaxLines"/>.</summary>
    public static void ChooseBoats(ActorManager actors, List<string> ids)
    {
        ids.Clear();
        if (actors.Actors.ContainsKey(actors._idActorSelected))
            ids.Add(actors._idActorSelected);
        foreach (string id in actors.FavorisList)
        {
            if (ids.Count < MaxLines && !ids.Contains(id) && actors.Actors.ContainsKey(id))
                ids.Add(id);
        }
        if (ids.Count > 0)
            return;
        foreach (string id in actors.OrderList)
        {
            if (ids.Count == TopCount)
                break;
            if (actors.Actors[id] is { active: true, bin.rank: not 255 })
                ids.Add(id);
        }
    }

    protected override void Update()
    {
        if (Plot() is not { } plot || TimeManager.instance is not { raceTimes: not null, endtime: > 0 } clock)
            return;
        Vector2 pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0) && plot.Contains(pointer))
            clock.GoToTime(ClockTimeAt(plot, pointer.X, clock.endtime));
    }

    /// <summary>The clock time under a screen x of the plot.</summary>
    public static double ClockTimeAt(Rect plot, float x, double end) => System.Math.Clamp((x - plot.x) / plot.width, 0f, 1f) * end;

    /// <summary>The plot's rectangle in screen pixels; none while the panel has no room.</summary>
    public Rect? Plot()
    {
        if (area is null)
            return null;
        float scale = area.canvas?.scale ?? 1f;
        Rect rect = area.screenRect;
        var plot = new Rect(rect.x + left * scale, rect.y + bottom * scale, rect.width - (left + right) * scale, rect.height - (top + bottom) * scale);
        return plot.width > 10f && plot.height > 10f ? plot : null;
    }

    public void Draw(IPainter2D painter)
    {
        if (Plot() is not { } plot || ActorManager.Instance is not { } actors || DataManager.Instance is not { } data
            || TimeManager.instance is not { raceTimes: { } race, endtime: > 0 } clock)
            return;
        Refresh(actors, data.store, race, clock.endtime);
        float scale = area!.canvas?.scale ?? 1f;
        float size = textSize * scale;
        double offset = race.offsetAvailableTime.TotalSeconds;
        double end = clock.endtime;
        (_plot, _offset, _end) = (plot, offset, end);

        foreach (var (y, text) in _grid)
        {
            float at = plot.y + y * plot.height;
            painter.DrawLine(new Vector2(plot.x, at), new Vector2(plot.xMax, at), 1f, GridColour);
            float width = painter.MeasureText(text, size).X;
            painter.DrawText(text, new Vector2(plot.x - width - 6f * scale, at - size / 2f), size, AxisTextColour);
        }
        foreach (var (clockTime, label) in _days)
        {
            float x = plot.x + (float)(clockTime / end) * plot.width;
            painter.DrawLine(new Vector2(x, plot.y), new Vector2(x, plot.y - 3f * scale), 1f, AxisTextColour);
            float width = painter.MeasureText(label, size).X;
            painter.DrawText(label, new Vector2(x - width / 2f, plot.y - 4f * scale - size), size, AxisTextColour);
        }

        float thickness = 2f * scale;
        foreach (Line line in _lines)
        {
            for (int i = 1; i < line.points.Count; i++)
            {
                var (t0, v0) = line.points[i - 1];
                var (t1, v1) = line.points[i];
                if (t1 - t0 <= GapSeconds)
                    painter.DrawLine(new Vector2(X(t0), Y(v0)), new Vector2(X(t1), Y(v1)), thickness, line.colour);
            }
        }
        DrawNames(painter, plot, size, scale);

        float cursor = plot.x + (float)(System.Math.Clamp(clock.currentTime, 0, end) / end) * plot.width;
        painter.DrawLine(new Vector2(cursor, plot.y), new Vector2(cursor, plot.yMax), MathF.Max(1f, 1.5f * scale), CursorColour);
        DrawHover(painter, plot, offset, end, size, scale);
    }

    /// <summary>Each boat's name at its line's end, in its colour, moved apart where two would cover each other.</summary>
    private void DrawNames(IPainter2D painter, Rect plot, float size, float scale)
    {
        Span<(float y, int line)> ends = stackalloc (float, int)[_lines.Count];
        int count = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].points.Count > 0)
                ends[count++] = (Y(_lines[i].points[^1].value), i);
        }
        ends = ends[..count];
        ends.Sort(static (a, b) => b.y.CompareTo(a.y));
        float spacing = size * 1.25f;
        for (int i = 1; i < ends.Length; i++)
            ends[i].y = MathF.Min(ends[i].y, ends[i - 1].y - spacing);
        foreach (var (at, index) in ends)
        {
            Line line = _lines[index];
            float endX = X(line.points[^1].time);
            painter.FillCircle(new Vector2(endX, Y(line.points[^1].value)), 2.5f * scale, line.colour);
            painter.DrawText(line.name, new Vector2(MathF.Max(endX, plot.xMax) + 6f * scale, at - size / 2f), size, line.colour, bold: true);
        }
    }

    /// <summary>Under the pointer: a line at its time and a box with every boat's value there.</summary>
    private void DrawHover(IPainter2D painter, Rect plot, double offset, double end, float size, float scale)
    {
        Vector2 pointer = Input.mousePosition;
        if (!plot.Contains(pointer) || _lines.Count == 0)
            return;
        long time = (long)(offset + ClockTimeAt(plot, pointer.X, end));
        painter.DrawLine(new Vector2(pointer.X, plot.y), new Vector2(pointer.X, plot.yMax), 1f, HoverColour);
        HoverTexts(time);
        float width = 0f;
        foreach (string text in _hoverTexts)
            width = MathF.Max(width, painter.MeasureText(text, size).X);
        float line = size * 1.35f, padding = 5f * scale;
        var box = new Rect(pointer.X + 10f * scale, plot.yMax - padding * 2f - line * _hoverTexts.Count, width + 2f * padding, line * _hoverTexts.Count + 2f * padding);
        if (box.xMax > plot.xMax + right * scale)
            box = box with { x = pointer.X - 10f * scale - box.width };
        painter.FillRect(box, HoverBackground);
        for (int i = 0; i < _hoverTexts.Count; i++)
        {
            Color colour = i == 0 ? AxisTextColour : _lines[i - 1].colour;
            painter.DrawText(_hoverTexts[i], new Vector2(box.x + padding, box.yMax - padding - line * (i + 1) + size * 0.2f), size, colour);
        }
    }

    /// <summary>The date of the records under the pointer, then each boat's name and value; written again only when they change.</summary>
    private void HoverTexts(long time)
    {
        long shown = long.MinValue;
        foreach (Line line in _lines)
        {
            if (RaceGraphSeries.At(line.points, time) is { } point && point.time > shown)
                shown = point.time;
        }
        if (shown == _hoverTime && _hoverTexts.Count == _lines.Count + 1)
            return;
        _hoverTime = shown;
        _hoverTexts.Clear();
        string language = LanguageManager.Instance?.ActiveLanguage ?? "en";
        _hoverTexts.Add(shown == long.MinValue ? "" : Time.FormatDate(shown, language));
        foreach (Line line in _lines)
        {
            string value = RaceGraphSeries.At(line.points, shown) is { } point && shown - point.time <= GapSeconds ? ValueText(point.value) : Units.Missing;
            _hoverTexts.Add(line.name + "  " + value);
        }
    }

    private string ValueText(float value) => metric switch
    {
        RaceGraphMetric.Rank => value.ToString("0", CultureInfo.InvariantCulture),
        RaceGraphMetric.Speed4h => Units.SpeedText(value),
        _ => Units.DistanceText(value),
    };

    private float X(long storeTime) => _plot.x + (float)((storeTime - _offset) / _end) * _plot.width;

    private float Y(float value) => Y01(value) * _plot.height + _plot.y;

    /// <summary>0 at the bottom of the plot, 1 at the top; ranks and distances behind the leader grow downwards.</summary>
    private float Y01(float value)
    {
        float t = _high > _low ? (value - _low) / (_high - _low) : 0.5f;
        return metric is RaceGraphMetric.Rank or RaceGraphMetric.BehindLeader ? 1f - t : t;
    }

    private void Refresh(ActorManager actors, RaceStore store, RaceTimes race, double end)
    {
        ChooseBoats(actors, _ids);
        int records = 0;
        foreach (ActorDataInfo<RankingData> series in store.ActorRankings.Values)
            records += series._dataList.Count;
        string language = LanguageManager.Instance?.ActiveLanguage ?? "en";
        var of = (records, metric, Units.Version, language, end);
        if (of == _linesOf && _ids.SequenceEqual(_shownIds))
            return;
        _linesOf = of;
        _shownIds.Clear();
        _shownIds.AddRange(_ids);
        _hoverTime = long.MinValue;
        _hoverTexts.Clear();

        Dictionary<long, float> leaders = RaceGraphSeries.LeaderDistances(store);
        _lines.Clear();
        foreach (string id in _ids)
        {
            Actor actor = actors.Actors[id];
            var points = RaceGraphSeries.Of(store, id, metric, leaders);
            _lines.Add(new Line(id, actor._json.short_name.Length > 0 ? actor._json.short_name : actor._json.name, ColorUtility.HexToColor(actor._json.color), points));
        }
        Scale();
        _days.Clear();
        var culture = CultureInfo.GetCultureInfo(language == "fr" ? "fr-FR" : "en-GB");
        float width = area?.screenRect.width ?? 600f;
        int step = TimelineCalendar.LabelStep((float)(width * 86400.0 / end), 60f);
        int index = 0;
        foreach (var (clockTime, day) in TimelineCalendar.Midnights(race, end))
        {
            if (index++ % step == 0)
                _days.Add((clockTime, day.ToString("d MMM", culture)));
        }
    }

    /// <summary>The value range of every line, rounded out to a tidy step of the shown unit, and its grid lines with their values.</summary>
    private void Scale()
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (Line line in _lines)
        {
            foreach (var (_, value) in line.points)
            {
                low = MathF.Min(low, value);
                high = MathF.Max(high, value);
            }
        }
        _grid.Clear();
        if (low > high)
            return;
        if (metric is RaceGraphMetric.BehindLeader or RaceGraphMetric.Speed4h)
            low = 0f;
        if (metric == RaceGraphMetric.Rank)
            low = 1f;
        // Tidy in the unit shown: a kilometre grid steps by whole kilometres.
        float shown = metric switch
        {
            RaceGraphMetric.Rank => 1f,
            RaceGraphMetric.Speed4h => Units.SpeedIn(1f, Units.Speed),
            _ => Units.DistanceIn(1f, Units.Distance),
        };
        float step = TidyStep((high - low) * shown / 4f) / shown;
        _low = MathF.Floor(low / step) * step;
        _high = MathF.Max(MathF.Ceiling(high / step) * step, _low + step);
        for (float v = _low; v <= _high + step / 2f; v += step)
            _grid.Add((Y01(v), AxisText(v, withUnit: Y01(v) > 0.99f)));
    }

    /// <summary>1, 2 or 5 times a power of ten, at least <paramref name="rough"/>; whole numbers for ranks.</summary>
    public static float TidyStep(float rough)
    {
        if (!(rough > 0f))
            return 1f;
        float power = MathF.Pow(10f, MathF.Floor(MathF.Log10(rough)));
        foreach (float factor in new[] { 1f, 2f, 5f, 10f })
        {
            if (factor * power >= rough)
                return factor * power;
        }
        return 10f * power;
    }

    /// <summary>A grid line's value in the shown unit; the top line also names the unit.</summary>
    private string AxisText(float value, bool withUnit)
    {
        var culture = LanguageManager.Instance?.Culture ?? CultureInfo.InvariantCulture;
        return metric switch
        {
            RaceGraphMetric.Rank => value.ToString("0", CultureInfo.InvariantCulture),
            RaceGraphMetric.Speed4h => Units.SpeedIn(value, Units.Speed).ToString("0.#", culture) + (withUnit ? " " + Units.SpeedSuffix(Units.Speed) : ""),
            _ => Units.DistanceFigure(value) + (withUnit ? " " + Units.DistanceSuffix(Units.Distance) : ""),
        };
    }

    /// <summary>The panel above the clock bar, right of the ranking list, with its metric tabs; hidden until its switch shows it.</summary>
    public static SceneObject Build(SceneObject canvas, float rightMargin)
    {
        Image background = ShapeTextures.MakeRounded(UIFactory.CreateImage("RaceGraphs", canvas, ActorTemplates.PanelColour), 14);
        RectTransform rect = background.rectTransform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = Vector2.Zero;
        rect.offsetMin = new Vector2(2f * RankingList.Margin + RankingList.Width, RankingList.BottomMargin);
        rect.offsetMax = new Vector2(-rightMargin, RankingList.BottomMargin + 190f);
        var graphs = background.sceneObject.AddComponent<RaceGraphs>();
        graphs.area = rect;

        string[] keys = ["graph_behind", "graph_rank", "graph_speed4h", "graph_dtf"];
        graphs.tabs = new Image[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var shown = (RaceGraphMetric)i;
            Image tab = ShapeTextures.MakeRounded(UIFactory.CreateImage("Tab_" + keys[i], background.sceneObject, TabOff), 8);
            RectTransform place = tab.rectTransform;
            place.anchorMin = place.anchorMax = place.pivot = new Vector2(0f, 1f);
            place.anchoredPosition = new Vector2(12f + i * (TabWidth + 6f), -8f);
            place.sizeDelta = new Vector2(TabWidth, 22f);
            Text caption = ActorTemplates.Label("Caption", tab.sceneObject, Vector2.Zero, new(TabWidth, 22f), 11, bold: true,
                alignment: TextAnchor.MiddleCenter, key: keys[i]);
            caption.rectTransform.Stretch();
            var button = tab.sceneObject.AddComponent<Button>();
            button.targetGraphic = tab;
            button.onClick.AddListener(() => graphs.Show(shown));
            UITooltip.Add(tab.sceneObject, "tip_graph_tab", TooltipPosition.TOP);
            graphs.tabs[i] = tab;
        }
        graphs.Show(RaceGraphMetric.BehindLeader);
        background.sceneObject.SetActive(false);
        return background.sceneObject;
    }
}
