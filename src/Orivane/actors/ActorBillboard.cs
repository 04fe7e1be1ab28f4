using System.Numerics;
using Orivane.Data;
using Orivane.Engine;
using Orivane.Maps;
using Orivane.Shell;
using Orivane.Timeline;

namespace Orivane.Actors;

/// <summary>
/// A race boat's billboard: the small part, and the big part shown while the boat is selected (photo, flag,
/// names, rank and its change, speed, distance, the 4-hour and 24-hour averages, or the boat's status). A click
/// on it selects the boat named by its scene object, or unselects the selected one.
/// </summary>
public sealed class ActorBillboard : GenericBillboard, IPointerClickHandler
{
    public bool _visibleBig;

    /// <summary>The big part, built the first time the boat is selected.</summary>
    public RectTransform? _childBig;

    public Text? skipper;
    public Text? team;
    public Image? color;
    public Image? photo;
    public Image? nationality;
    public Text? ranking;
    public Text? evolution;

    /// <summary>The change-of-rank arrow, a glyph coloured and chosen by its angle.</summary>
    public Text? arrow;

    public Text? distanceLabel;
    public Text? distanceToFinish;

    /// <summary>The true wind at the boat (speed and direction) and its angle to the heading.</summary>
    public Text? trueWind;

    public Text? trueWindAngle;

    public Text? instantSpeed;
    public Text? speedLeft;
    public Text? VMGLeft;
    public Text? headingLeft;
    public Text? distanceLeft;
    public Text? speedRight;
    public Text? VMGRight;
    public Text? headingRight;
    public Text? distanceRight;

    /// <summary>When the figures were published: between two rankings they stand still.</summary>
    public Text? rankingDate;
    public Text? ranking_small;
    public Text? distanceToFinish_small;
    public Text? instantSpeed_small;
    public Text? heading_small;

    /// <summary>Second line (speed and heading) and third line (distance) of the small part.</summary>
    public SceneObject? line2;
    public SceneObject? line3;

    public SceneObject? infosGroup;
    public SceneObject? infosStatusGroup;
    public Text? statusText;
    public Text? statusDate;
    public Text? elapsedTime;

    /// <summary>Shown for a foiling boat (boat type 2).</summary>
    public SceneObject? foilIcone;

    /// <summary>The big part's close button (template).</summary>
    public Button? closeButton;

    /// <summary>The big part's follow button, shown while the map does not follow (template).</summary>
    public SceneObject? followButton;
    /// <summary>The button into the immersive view, on the big part; shown while the team's rights allow that view.</summary>
    public SceneObject? immersiveButton;

    /// <summary>The card's media button and its count of media groups.</summary>
    public Button? mediaButton;

    public Text? mediaCount;

    public bool BigShown => _childBig is { } big && big.sceneObject.activeSelf;

    protected override bool CardShown => BigShown;

    /// <summary>The boat whose figures the billboard shows.</summary>
    internal Actor? boat;

    /// <summary>The versions of the boat's figures the small part and the card last took.</summary>
    private int _smallVersion;
    private int _bigVersion;

    /// <summary>
    /// Whether the small part, shown, must take the figures of <paramref name="version"/>; it counts as having
    /// them once it takes them with its own figures (<paramref name="smallFigures"/>).
    /// </summary>
    internal bool NeedsSmall(int version, bool shown, bool smallFigures)
    {
        if (!shown || _smallVersion == version)
            return false;
        if (smallFigures)
            _smallVersion = version;
        return true;
    }

    /// <summary>Whether the card, while wanted, must take the figures of <paramref name="version"/>; it has them from then on.</summary>
    internal bool NeedsBig(int version)
    {
        if (!_visibleBig || _childBig is null || _bigVersion == version)
            return false;
        _bigVersion = version;
        return true;
    }

    internal override void Fill() => boat?.WriteBillboard(this, SmallShown, smallFigures: true);

    /// <summary>Where the big part hangs by default (above the boat), in canvas units from the anchor.</summary>
    internal Vector2 bigRestPosition;

    /// <summary>Builds the big part when it is first wanted; true when it was built now, its texts still to write.</summary>
    public bool EnsureBig()
    {
        if (_childBig is not null)
            return false;
        bigRestPosition = ActorTemplates.BigPart(this).anchoredPosition;
        return true;
    }

    public void SetVisibleBig(bool value) => _visibleBig = value;

    /// <summary>
    /// The card with the buttons shown beyond its panel (medias, immersive view, export above it), in screen pixels
    /// from the panel's lower-left corner: the room the card takes.
    /// </summary>
    internal Rect CardBounds()
    {
        if (_childBig is not { } big)
            return default;
        Rect panel = big.screenRect;
        float xMin = panel.xMin, yMin = panel.yMin, xMax = panel.xMax, yMax = panel.yMax;
        for (int i = 0; i < big.transform.childCount; i++)
        {
            SceneObject child = big.transform.GetChild(i).sceneObject;
            if (!child.activeSelf || child.GetComponent<RectTransform>() is not { } part)
                continue;
            Rect rect = part.screenRect;
            (xMin, yMin) = (MathF.Min(xMin, rect.xMin), MathF.Min(yMin, rect.yMin));
            (xMax, yMax) = (MathF.Max(xMax, rect.xMax), MathF.Max(yMax, rect.yMax));
        }
        return new Rect(xMin - panel.x, yMin - panel.y, xMax - xMin, yMax - yMin);
    }

    public void SetVisibleSpeed(bool value)
    {
        Show(instantSpeed_small?.sceneObject, value);
        UpdateLine2();
    }

    public void SetVisibleHeading(bool value)
    {
        Show(heading_small?.sceneObject, value);
        UpdateLine2();
    }

    public void SetVisibleDistanceSmall(bool value)
    {
        Show(distanceToFinish_small?.sceneObject, value);
        Show(line3, value);
    }

    private void UpdateLine2() =>
        Show(line2, (heading_small?.sceneObject.activeSelf ?? false) || (instantSpeed_small?.sceneObject.activeSelf ?? false));

    /// <summary>The race figures, or with a status the status block (and the elapsed time when given).</summary>
    public void SetStatus(string status, string date, string elapsedTimestr) =>
        StatusBlock.Apply(status, date, elapsedTimestr, infosGroup, infosStatusGroup, statusText, statusDate, elapsedTime);

    public void OnPointerClick(PointerEventData eventData) => selectActor();

    /// <summary>Selects this billboard's boat; a click on the selected boat unselects it.</summary>
    public void selectActor() => ActorManager.Instance?.SelectActor(sceneObject.name, false, false);

    /// <summary>The card's button: this boat's track up to the clock's time, as GPX and KML in the documents folder.</summary>
    public void ExportTrack()
    {
        if (ActorManager.Instance?.Actors.GetValueOrDefault(sceneObject.name) is not { } boat || DataManager.Instance is not { } data
            || TimeManager.instance is not { raceTimes: { } race } clock)
            return;
        long until = (long)System.Math.Floor(clock.currentTime + race.offsetAvailableTime.TotalSeconds);
        CardExport.Write(boat._json, data.store, until, data.Config.race.name, SavedFiles.DocumentsFolder());
    }

    /// <summary>Red with a count when the boat has medias, grey and idle without.</summary>
    public void SetMediaCount(int groups)
    {
        if (mediaCount is not null)
            mediaCount.text = groups.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (mediaButton is null)
            return;
        mediaButton.interactable = groups > 0;
        // Its own image, not the target graphic, which a copy not yet awake has not taken.
        if (mediaButton.GetComponent<Image>() is { } background)
            background.color = groups > 0 ? MediaColour : NoMediaColour;
    }

    /// <summary>While the boat's medias are open the button reads as pressed.</summary>
    public void ToggleMedia(bool open)
    {
        if (mediaButton is not null)
            mediaButton.colors = open ? OpenMediaColours : ColorBlock.defaultColors;
    }

    /// <summary>The card's media button: this boat's album, or closes it when open.</summary>
    public void OpenMedias() => ActorManager.Instance?.ToggleActorAlbum(sceneObject.name);

    public static readonly Color MediaColour = ColorUtility.HexToColor("#E2001AFF");
    public static readonly Color NoMediaColour = ColorUtility.HexToColor("#C6C6C6FF");
    private static readonly ColorBlock OpenMediaColours = new(new Color(0.6f, 0.6f, 0.6f), new Color(0.7f, 0.7f, 0.7f), new Color(0.5f, 0.5f, 0.5f), new Color(0.78f, 0.78f, 0.78f, 0.5f));

    protected override void Place()
    {
        // Only a part that can show is worth the projection: the layout finds the other boats' points itself.
        bool smallAllowed = _visibleSmall && _visibleAllSmall && _visibleCategory;
        if ((!smallAllowed && !_visibleBig) || !Project(out var screen))
        {
            ShowSmall(false);
            Show(_childBig, false);
            ActivateForParts();
            return;
        }
        if (_visibleBig)
        {
            Show(followButton, MapManager.instance is { UseCenterMap: false });
            // Rights may arrive after the boats exist: read each time the card is placed.
            Show(immersiveButton, RightsManager.Instance?.immersiveAvailable ?? true);
        }
        ShowSmall(smallAllowed);
        Show(_childBig, _visibleBig);
        ActivateForParts();
        MoveTo(screen);
        if (_visibleBig)
            Fill();
    }
}
