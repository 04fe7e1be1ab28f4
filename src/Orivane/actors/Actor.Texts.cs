using Orivane.Data;
using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Actors;

/// <summary>
/// The texts a boat shows in its billboards and its rows, formatted once for all of them, and again only after
/// what they are made from changed (the record, its date, the wind, the units, the language) and something that
/// shows them asks: a fleet of thousands has a few billboards and rows on screen.
/// </summary>
public sealed partial class Actor
{
    /// <summary>The texts of one set of figures.</summary>
    private sealed class FigureTexts
    {
        public string rank = "", speed = "", distance = "", caption = "", change = "", arrow = "";
        public Color changeColour;
        public string speed4h = "", vmg4h = "", heading4h = "", distance4h = "";
        public string speed24h = "", vmg24h = "", heading24h = "", distance24h = "";
        public string heading = "", rankingDate = "", wind = "", windAngle = "", windSpeed = "";
        public string status = "", cardDate = "", cardDetail = "", rowDate = "", rowDetail = "";
    }

    private readonly FigureTexts _texts = new();

    /// <summary>Grows when the figures change; the set is formatted again when it lags behind.</summary>
    private int _figuresVersion = 1;
    private int _textsVersion;

    // What the figures were last made from.
    private RankingData _figuresRecord;
    private long _figuresTime = long.MinValue;
    private TrueWind? _figuresWind;
    private float _figuresWindAngle;
    private DateTime _figuresArrival;
    private int _figuresUnits = -1;
    private string? _figuresLanguage;

    /// <summary>Notes a change of what the texts are made from; nothing is formatted here.</summary>
    private void TakeFigures(in RankingData shown)
    {
        string? language = LanguageManager.Instance?.ActiveLanguage;
        bool windSame = windAtBoat.HasValue == _figuresWind.HasValue
            && (windAtBoat is not { } now || _figuresWind is not { } then
                || (!Units.WindChanged(now, then) && MathF.Round(trueWindAngle) == MathF.Round(_figuresWindAngle)));
        // A retired boat's card gives its last position, which moves with the clock.
        if (windSame && shown.status != 7 && SameFigures(shown, _figuresRecord) && binTime == _figuresTime
            && dateTimeArrived == _figuresArrival && Units.Version == _figuresUnits && ReferenceEquals(language, _figuresLanguage))
            return;
        (_figuresRecord, _figuresTime, _figuresArrival, _figuresUnits, _figuresLanguage) = (shown, binTime, dateTimeArrived, Units.Version, language);
        (_figuresWind, _figuresWindAngle) = (windAtBoat, trueWindAngle);
        _figuresVersion++;
    }

    private static bool SameFigures(in RankingData a, in RankingData b) =>
        a.rank == b.rank && a.status == b.status && a.evolution == b.evolution && a.heading == b.heading
        && a.heading4h == b.heading4h && a.heading24h == b.heading24h && a.speed == b.speed && a.speed4h == b.speed4h
        && a.speed24h == b.speed24h && a.dtf == b.dtf && a.vmg4h == b.vmg4h && a.vmg24h == b.vmg24h
        && a.distance4h == b.distance4h && a.distance24h == b.distance24h;

    /// <summary>The set, formatted now when the figures changed since it was last.</summary>
    private FigureTexts Texts()
    {
        if (_textsVersion == _figuresVersion)
            return _texts;
        _textsVersion = _figuresVersion;
        FigureTexts t = _texts;
        RankingData shown = _figuresRecord;
        t.rank = ActorTexts.Rank(shown);
        t.speed = ActorTexts.Speed(shown.speed);
        t.distance = ActorTexts.Distance(shown.dtf);
        t.caption = ActorTexts.DistanceCaption(shown);
        t.change = ActorTexts.Evolution(shown.evolution);
        t.arrow = ActorTexts.EvolutionArrow(shown.evolution);
        t.changeColour = ActorTexts.EvolutionColor(shown.evolution);
        t.speed4h = ActorTexts.Speed(shown.speed4h);
        t.vmg4h = ActorTexts.Vmg(shown.vmg4h);
        t.heading4h = ActorTexts.Heading(shown.heading4h);
        t.distance4h = ActorTexts.Distance(shown.distance4h);
        t.speed24h = ActorTexts.Speed(shown.speed24h);
        t.vmg24h = ActorTexts.Vmg(shown.vmg24h);
        t.heading24h = ActorTexts.Heading(shown.heading24h);
        t.distance24h = ActorTexts.Distance(shown.distance24h);
        t.heading = ActorTexts.Heading(shown.heading);
        t.rankingDate = ActorManager.RankingDateText(_figuresTime);
        t.wind = ActorTexts.Wind(_figuresWind);
        t.windAngle = ActorTexts.WindAngle(_figuresWind, _figuresWindAngle);
        t.windSpeed = ActorTexts.WindSpeed(_figuresWind);
        (t.status, t.cardDate, t.cardDetail) = StatusTexts(shown.status, card: true);
        (_, t.rowDate, t.rowDetail) = StatusTexts(shown.status, card: false);
        return t;
    }

    /// <summary>
    /// Writes the figures into the parts of a billboard that show: the small part's with <paramref name="small"/>
    /// (its speed, heading and distance only with <paramref name="smallFigures"/>), the card's while it shows.
    /// </summary>
    internal void WriteBillboard(ActorBillboard billboard, bool small, bool smallFigures)
    {
        if (billboard.NeedsSmall(_figuresVersion, small, smallFigures))
        {
            FigureTexts t = Texts();
            SetText(billboard.ranking_small, t.rank);
            if (smallFigures)
            {
                SetText(billboard.instantSpeed_small, t.speed);
                SetText(billboard.heading_small, t.heading);
                SetText(billboard.distanceToFinish_small, t.distance);
            }
        }
        if (!billboard.NeedsBig(_figuresVersion))
            return;
        FigureTexts c = Texts();
        SetText(billboard.speedLeft, c.speed4h);
        SetText(billboard.VMGLeft, c.vmg4h);
        SetText(billboard.headingLeft, c.heading4h);
        SetText(billboard.distanceLeft, c.distance4h);
        SetText(billboard.speedRight, c.speed24h);
        SetText(billboard.VMGRight, c.vmg24h);
        SetText(billboard.headingRight, c.heading24h);
        SetText(billboard.distanceRight, c.distance24h);
        SetText(billboard.ranking, c.rank);
        SetText(billboard.instantSpeed, c.speed);
        SetText(billboard.distanceLabel, c.caption);
        SetText(billboard.distanceToFinish, c.distance);
        SetText(billboard.rankingDate, c.rankingDate);
        SetChange(billboard.evolution, billboard.arrow, c.change, c.arrow, c.changeColour);
        SetText(billboard.trueWind, c.wind);
        SetText(billboard.trueWindAngle, c.windAngle);
        billboard.SetStatus(c.status, c.cardDate, c.cardDetail);
    }
}
