using System.Numerics;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Overlays;
using Orivane.Shell;
using Orivane.Timeline;

namespace Orivane.Actors;

/// <summary>
/// A race boat on the map: a <see cref="GenericActor"/> with its configuration, the ranking record it shows, its
/// entry in the ranking list and its arrival date. Its texts and its opacity follow the record.
/// </summary>
public sealed partial class Actor : GenericActor
{
    /// <summary>Status code → language key; status 2 (racing) never shows a text.</summary>
    public static readonly IReadOnlyDictionary<string, string> StatusValue = new Dictionary<string, string>
    {
        ["1"] = "STA", ["2"] = "RAC", ["3"] = "NL", ["4"] = "STM", ["5"] = "SUS",
        ["6"] = "ARV", ["7"] = "RET", ["8"] = "DNS", ["9"] = "DNF", ["10"] = "DSQ",
    };

    /// <summary>Opacity of a boat out of the race or unranked.</summary>
    public const float GreyedAlpha = 0.4f;

    public ActorLabel? _label;

    /// <summary>The second label in the sponsor panel, for the configured team's boat only.</summary>
    public ActorLabel? _labelsponsor;

    public Data.Actor _json;

    /// <summary>The ranking record shown; none until the first update and before the first ranking.</summary>
    public RankingData? bin;

    /// <summary>When <see cref="bin"/> was published, seconds since 1970 UTC; −1 without one.</summary>
    public long binTime = -1;

    /// <summary>Shown before the first ranking: every figure missing, no status.</summary>
    private static readonly RankingData NoRanking = new();

    /// <summary>Key of the ranking order: the rank, or 999 without one.</summary>
    public int rankSort = 999;

    /// <summary>The rank among the ranked boats of its own category, from the overall order; 0 without one.</summary>
    public int categoryRank;

    /// <summary>The ranking bracket of the last lookup; none until the first, and dropped by a forced update.</summary>
    public GenericData<RankingData>? lastRD;

    public DateTime dateTimeArrived;

    /// <summary>Opacity factor of models and track.</summary>
    public float _alpha = 1f;

    private Color _modelTint = Color.white;

    /// <summary>The flag last received; none until its picture comes.</summary>
    private Texture2D? _flag;

    /// <summary>The true wind where the boat stands, from the forecasts held; none outside every wind area.</summary>
    public TrueWind? windAtBoat;

    /// <summary>The true wind angle to the boat's heading, degrees (−180, 180], positive over starboard.</summary>
    public float trueWindAngle;

    public Actor(List<ObjectInstance> models, List<GenericBillboard> billboards, GeoPolyline? trail, ActorLabel? label, Data.Actor json)
        : base(models, billboards, trail)
    {
        foreach (GenericBillboard billboard in billboards)
        {
            if (billboard is ActorBillboard own)
                own.boat = this;
        }
        _label = label;
        _json = json;
        Id = ActorManager.Id(json.id);
    }

    public DateTime DateTimeArrived { get => dateTimeArrived; set => dateTimeArrived = value; }

    /// <summary>The id the manager knows the boat by (the decimal text of its configuration id), kept from its creation.</summary>
    public string Id { get; }

    /// <summary>Takes a configuration record: names, colour, pictures.</summary>
    public void UpdateJSON(Data.Actor actorJSON)
    {
        _json = actorJSON;
        Color colour = ColorUtility.HexToColor(actorJSON.color);
        _modelTint = ActorManager.Instance?.UseColorActor ?? true ? colour : Color.white;
        for (int i = 0; i < _billboards.Count; i++)
        {
            if (_billboards[i] is not ActorBillboard billboard)
                continue;
            if (i < _models.Count)
                _models[i].material?.SetColor("_Color", _modelTint.WithAlpha(_modelTint.a * _alpha));
            SetText(billboard.team, actorJSON.team);
            SetText(billboard.name_small, actorJSON.short_name);
            SetText(billboard.skipper, actorJSON.name);
            SetColour(billboard.color, colour);
            SetColour(billboard.color_small, colour);
            billboard.foilIcone?.SetActive(actorJSON.boat_type == 2);
        }
        _trail?.SetColor(colour.WithAlpha(colour.a * _alpha));
        WriteLabelJSON(_label, colour);
        WriteLabelJSON(_labelsponsor, colour);
        setPhoto(actorJSON.photo);
        setNationality("img/flags/" + actorJSON.nationality + ".png");
    }

    /// <summary>
    /// Team, name, colour and flag of the sponsor label. The flag may have come before the label was made: from the
    /// picture cache, at once, when the map scene is built again from memory.
    /// </summary>
    public void UpdateLabelJSON()
    {
        WriteLabelJSON(_labelsponsor, ColorUtility.HexToColor(_json.color));
        if (_flag is not null)
            SetSprite(_labelsponsor?.nationality, _flag);
    }

    private void WriteLabelJSON(ActorLabel? label, Color colour)
    {
        if (label is null)
            return;
        SetText(label.team, _json.team);
        SetText(label.skipper, _json.name);
        SetColour(label.color, colour);
    }

    public void setPhoto(string filename) => LoadPicture(filename, picture =>
    {
        foreach (GenericBillboard billboard in _billboards)
        {
            if (billboard is ActorBillboard { photo: { } image })
                image.sprite = picture;
        }
    });

    public void setNationality(string filename) => LoadPicture(filename, picture =>
    {
        _flag = picture;
        SetSprite(_label?.nationality, picture);
        SetSprite(_labelsponsor?.nationality, picture);
        foreach (GenericBillboard billboard in _billboards)
        {
            if (billboard is ActorBillboard { nationality: { } image })
                image.sprite = picture;
        }
    });

    private static void LoadPicture(string filename, OnLoadImage apply)
    {
        if (filename.Length > 0 && !filename.EndsWith("/.png", StringComparison.Ordinal))
            DataManager.Instance?.LoadImage(filename, apply, false, true);
    }

    private static void SetSprite(Image? image, Texture2D picture)
    {
        if (image is { IsAlive: true })
            image.sprite = picture;
    }

    /// <summary>Greys models and track; nothing when the value is already set or the boat has no colour.</summary>
    public void SetAlpha(float alpha)
    {
        if (alpha == _alpha || string.IsNullOrEmpty(_json.color))
            return;
        Color colour = ColorUtility.HexToColor(_json.color);
        foreach (ObjectInstance copy in _models)
            copy.material?.SetColor("_Color", _modelTint.WithAlpha(colour.a * alpha));
        _trail?.SetColor(colour.WithAlpha(colour.a * alpha));
        _alpha = alpha;
    }

    public void UpdateInfo(RankingData da) => bin = da;

    public void UpdateRankSort() => rankSort = bin is { rank: not 255 } ranked ? ranked.rank : 999;

    /// <summary>
    /// Applies the record's display state (sort key, opacity, visibility) and writes the texts: into the parts of
    /// the billboards that show, while billboards are shown (the small part's figures only with
    /// <paramref name="billboardUpdate"/>; a part that shows later takes them then), into the label with
    /// <paramref name="labelUpdate"/>, and always into the sponsor label.
    /// </summary>
    public void UpdateDisplayInfo(bool labelUpdate, bool billboardUpdate)
    {
        // Before the first ranking no boat is out of the race or unranked yet: none is greyed.
        RankingData shown = bin ?? NoRanking;
        bool greyed = bin is not null && (ActorTexts.IsOutOfRace(shown.status) || ActorTexts.IsUnranked(shown));
        UpdateRankSort();
        SetAlpha(greyed ? GreyedAlpha : 1f);
        SetVisible(_json.visible && shown.dtf != -2f);
        TakeFigures(shown);
        if (_billboards.Count > 0 && (ActorManager.Instance?.BillboardsShown ?? true))
        {
            foreach (GenericBillboard generic in _billboards)
            {
                if (generic is ActorBillboard billboard)
                    WriteBillboard(billboard, billboard.SmallShown, billboardUpdate);
            }
        }
        if (!(labelUpdate && _label is { IsAlive: true }) && _labelsponsor is not { IsAlive: true })
            return;
        FigureTexts t = Texts();
        // Under a category filter the list ranks a boat within its category, its overall rank beside it.
        bool filtered = ActorManager.Instance?.CategoryFiltered ?? false;
        string listRank = filtered && categoryRank > 0 ? categoryRank.ToString(System.Globalization.CultureInfo.InvariantCulture) : t.rank;
        string overall = filtered && categoryRank > 0 ? "(" + t.rank + ")" : "";
        if (labelUpdate)
            WriteLabel(_label, listRank, overall, t);
        WriteLabel(_labelsponsor, listRank, overall, t);
    }

    private static void WriteLabel(ActorLabel? label, string rank, string overall, FigureTexts t)
    {
        if (label is not { IsAlive: true })
            return;
        SetText(label.windSpeed, t.windSpeed);
        SetText(label.windAngle, t.windAngle);
        label.SetRank(rank, overall);
        SetChange(label.evolution, label.arrow, t.change, t.arrow, t.changeColour);
        SetText(label.speed, t.speed);
        SetText(label.distanceToFinish_label, t.caption);
        SetText(label.distanceToFinish, t.distance);
        label.SetStatus(t.status, t.rowDate, t.rowDetail);
    }

    private static void SetChange(Text? evolution, Text? arrow, string change, string glyph, Color colour)
    {
        SetText(evolution, change);
        if (evolution is not null)
            evolution.color = colour;
        SetText(arrow, glyph);
        if (arrow is not null)
            arrow.color = colour;
    }

    /// <summary>
    /// The status text with two details: an arrived boat's arrival date and its time since the start, a retired
    /// boat's retirement date and, on the card, its last position. The list's row takes the short date.
    /// </summary>
    private (string status, string date, string detail) StatusTexts(int code, bool card)
    {
        if (code == 2 || !StatusValue.TryGetValue(code.ToString(System.Globalization.CultureInfo.InvariantCulture), out string? key))
            return ("", "", "");
        string status = LanguageManager.Instance?.GetElement(key) ?? key;
        string language = LanguageManager.Instance?.ActiveLanguage ?? "fr";
        string Date(long time) => card ? Time.FormatDate_second(time, language) : Time.FormatDate_short(time, language);
        switch (code)
        {
            case 6:
                DateTime start = DataManager.Instance?.Config.race.startTime ?? DateTime.UnixEpoch;
                return (status, Date((long)Time.DateTimeToUnix(dateTimeArrived)), Time.FormatDate_elapsed(dateTimeArrived - start, language));
            case 7:
                string position = card && Position is { } last
                    ? (LanguageManager.Instance?.GetElement("last_position") ?? "") + last.ToDegreesMinutes(LanguageManager.Instance?.Culture.NumberFormat.NumberDecimalSeparator ?? ".")
                    : "";
                long since = RetiredSince();
                return (status, since >= 0 ? Date(since) : "", position);
            default:
                return (status, "", "");
        }
    }

    /// <summary>When the run of retired records that ends at the shown one was published; −1 without a record.</summary>
    private long RetiredSince()
    {
        if (rankings is not { } list || lastRD is not { prev_index: >= 0 } bracket || bracket.prev_index >= list._dataList.Count)
            return binTime;
        int i = bracket.prev_index;
        while (i > 0 && list._dataList[i - 1]._data.status == 7)
            i--;
        return list._dataList[i]._timestamp;
    }

    /// <summary>
    /// Reads the true wind where the boat stands at <paramref name="time"/>; true when what its texts show
    /// (tenths of a knot, whole degrees) changed.
    /// </summary>
    public bool MeasureWind(DataManager data, long time, float heading)
    {
        TrueWind? wind = Position is { } here && data.TryWindAt(here, time, out TrueWind w) ? w : null;
        float angle = wind is { } t ? t.AngleFrom(heading) : 0f;
        bool changed = wind.HasValue != windAtBoat.HasValue
            || (wind is { } now && windAtBoat is { } before
                && (Units.WindChanged(now, before) || MathF.Round(angle) != MathF.Round(trueWindAngle)));
        windAtBoat = wind;
        trueWindAngle = angle;
        return changed;
    }

    /// <summary>Heels and trims the models for the record's heading and wind.</summary>
    public void UpdateAnimation(float heading, float windDirection, float windSpeed)
    {
        float radians = windDirection * Geo.Constants.DegToRad;
        Vector2 wind = Vector2.Normalize(new Vector2(MathF.Sin(radians), MathF.Cos(-radians)));
        foreach (ObjectInstance copy in _models)
        {
            if (copy.animation is not { } animation)
                continue;
            animation.SetHeading(heading, false);
            animation.UpdateConditions(wind, windSpeed, false);
            animation.UpdateAnimation(false);
        }
    }

    public ActorBillboard? GetBillboardAtIndex(int index) =>
        index >= 0 && index < _billboards.Count ? _billboards[index] as ActorBillboard : null;

    /// <summary>Selected: the big part shown above every other billboard, the track highlighted.</summary>
    public void setActorBillboardSelected(bool value)
    {
        _trail?.SetSelected(value);
        bool built = false;
        foreach (GenericBillboard generic in _billboards)
        {
            if (generic is not ActorBillboard billboard)
                continue;
            built |= value && billboard.EnsureBig();
            billboard._visibleBig = value;
            if (value)
                billboard.transform.SetAsLastSibling();
            else
                billboard.transform.SetAsFirstSibling();
            billboard._visibleSmall = !value;
        }
        if (built)
            WriteCard();
    }

    /// <summary>A card built now takes what the small parts and the list already show: names, pictures, figures, medias.</summary>
    private void WriteCard()
    {
        UpdateJSON(_json);
        UpdateDisplayInfo(labelUpdate: false, billboardUpdate: false);
        ShowMediaCount();
    }

    public void SetBillboardVisible(bool value)
    {
        foreach (GenericBillboard generic in _billboards)
        {
            if (generic is ActorBillboard billboard)
                billboard.SetVisibleBig(value);
        }
    }

    public void SetBillboardSpeedVisible_small(bool value)
    {
        foreach (GenericBillboard generic in _billboards)
            (generic as ActorBillboard)?.SetVisibleSpeed(value);
    }

    public void SetBillboardHeadingVisible_small(bool value)
    {
        foreach (GenericBillboard generic in _billboards)
            (generic as ActorBillboard)?.SetVisibleHeading(value);
    }

    public void SetBillboardDistanceVisible_small(bool value)
    {
        foreach (GenericBillboard generic in _billboards)
            (generic as ActorBillboard)?.SetVisibleDistanceSmall(value);
    }

    public void setScaleBiilboard_small(float value) => setScaleBiilboardSmall(value);

    public void setBillboadAsLastSibling(int id) => GetBillboardAtIndex(id)?.transform.SetAsLastSibling();

    public void setBillboadAsFirstSibling(int id) => GetBillboardAtIndex(id)?.transform.SetAsFirstSibling();

    public void setBillboadAsLastSibling()
    {
        for (int i = 0; i < _billboards.Count; i++)
            setBillboadAsLastSibling(i);
    }

    public void setBillboadAsFirstSibling()
    {
        for (int i = 0; i < _billboards.Count; i++)
            setBillboadAsFirstSibling(i);
    }

    public override void setName(string name)
    {
        foreach (GenericBillboard generic in _billboards)
        {
            if (generic is not ActorBillboard billboard)
                continue;
            SetText(billboard.team, name);
            SetText(billboard.name_small, name);
        }
        SetText(_label?.skipper, name);
        SetText(_labelsponsor?.skipper, name);
    }

    public void setTeam(string team)
    {
        foreach (GenericBillboard generic in _billboards)
            SetText((generic as ActorBillboard)?.skipper, team);
        SetText(_label?.team, team);
        SetText(_labelsponsor?.team, team);
    }

    public override void setColor(Color color)
    {
        Color faded = color.WithAlpha(color.a * _alpha);
        foreach (ObjectInstance copy in _models)
            copy.material?.SetColor("_Color", faded);
        _trail?.SetColor(faded);
        foreach (GenericBillboard generic in _billboards)
        {
            if (generic is not ActorBillboard billboard)
                continue;
            SetColour(billboard.color, faded);
            SetColour(billboard.color_small, faded);
        }
        SetColour(_label?.color, faded);
        SetColour(_labelsponsor?.color, faded);
    }

    public void setLabelVisible(bool value) => _label?.sceneObject.SetActive(value);

    public override void setCategoryVisible(bool value)
    {
        base.setCategoryVisible(value);
        if (_label is not null)
            _label.IsInCategory = value;
    }

    public bool isFavorite() => _label?.Favorite ?? false;

    /// <summary>Dropped by the configuration: the models, billboards and track go, and the label is hidden.</summary>
    public override void SetActive(bool value)
    {
        base.SetActive(value);
        setLabelVisible(false);
        _labelsponsor?.sceneObject.SetActive(false);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null && text.text != value)
            text.text = value;
    }

    private static void SetColour(Image? image, Color colour)
    {
        if (image is not null)
            image.color = colour;
    }
}
