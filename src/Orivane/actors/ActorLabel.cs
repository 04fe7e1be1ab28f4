using Orivane.Engine;

namespace Orivane.Actors;

/// <summary>
/// A boat's entry in the ranking list (and the sponsor label of the team's boat): rank and its change, colour,
/// flag, names, speed and distance, or the boat's status, and a favourite star. A click selects the boat named by
/// the label's scene object; a click on the star marks or unmarks it as a favourite.
/// </summary>
public sealed class ActorLabel : Component, IPointerClickHandler
{
    public static readonly Color NormalBackground = new(1f, 1f, 1f, 0f);
    public static readonly Color SelectedBackground = new(0.33f, 0.74f, 1f, 0.28f);

    /// <summary>The label's content; hidden for entries the paused list does not refresh (template).</summary>
    public SceneObject? _firstchild;

    /// <summary>Its height is the height of a list entry (template).</summary>
    public RectTransform? _rect;

    public bool _favorite;
    public bool _isInCategory = true;

    /// <summary>Drawn in the selected colours while the boat is selected (template).</summary>
    public Image? background;

    public Text? skipper;
    public Text? team;
    public Image? color;
    public Image? nationality;
    public Button? favorite_button;

    /// <summary>The star of the favourite button: filled for a favourite.</summary>
    public Text? favorite_star;

    public Text? ranking;

    /// <summary>The overall rank under the category rank while a category filter is on; empty otherwise.</summary>
    public Text? overallRank;
    public Text? evolution;
    public Text? arrow;
    public Text? distanceToFinish_label;
    public Text? distanceToFinish;
    public Text? speed;

    /// <summary>The wind column: the true wind's speed at the boat and its angle to the heading.</summary>
    public Text? windSpeed;

    public Text? windAngle;
    public SceneObject? infosGroup;
    public SceneObject? infosStatusGroup;
    public Text? statusText;
    public Text? statusDate;
    public Text? elapsedTime;
    public SceneObject? foilIcone;

    public static readonly Color StarOn = new(1f, 0.78f, 0.2f);
    public static readonly Color StarOff = new(1f, 1f, 1f, 0.35f);

    public bool Favorite => _favorite;

    /// <summary>The boat answers the text typed to find a boat (every boat while none is typed).</summary>
    public bool _matchesSearch = true;

    /// <summary>Shown when in a displayed category, found by the search and, while only favourites are listed, a favourite.</summary>
    public bool IsInCategory
    {
        get => _isInCategory;
        set
        {
            _isInCategory = value;
            ShowIfListed();
        }
    }

    public void ShowIfListed()
    {
        bool favouritesOnly = ActorManager.Instance?.FavoriteDisplayed ?? false;
        sceneObject.SetActive((!favouritesOnly || _favorite) && _isInCategory && _matchesSearch);
    }

    /// <summary>The rank, raised above the overall rank when one is given.</summary>
    public void SetRank(string rank, string overall)
    {
        if (ranking is not null)
        {
            ranking.text = rank;
            ranking.rectTransform.anchoredPosition = new System.Numerics.Vector2(ranking.rectTransform.anchoredPosition.X, overall.Length > 0 ? RaisedRankY : RankY);
        }
        if (overallRank is not null)
            overallRank.text = overall;
    }

    /// <summary>Bottoms of the rank: centred in the row, or raised over the overall rank.</summary>
    public const float RankY = 10f;

    public const float RaisedRankY = 16f;

    public void SetStatus(string status, string date, string elapsedTimestr) =>
        StatusBlock.Apply(status, date, elapsedTimestr, infosGroup, infosStatusGroup, statusText, statusDate, elapsedTime);

    /// <summary>Marks or unmarks the boat as a favourite; the list of favourites is saved and the map frames again.</summary>
    public void toggleFavorite()
    {
        _favorite = !_favorite;
        ShowStar();
        ActorManager.Instance?.SetFavorite(sceneObject.name, _favorite);
    }

    internal void ShowStar()
    {
        if (favorite_star is null)
            return;
        favorite_star.text = _favorite ? "★" : "☆";
        favorite_star.color = _favorite ? StarOn : StarOff;
    }

    public void OnPointerClick(PointerEventData eventData) => SelectActorLabel();

    /// <summary>Selects the row's boat and brings it on screen, wherever the map was looking.</summary>
    public void SelectActorLabel()
    {
        ActorManager.Instance?.SelectActor(sceneObject.name, false, false);
        ActorManager.Instance?.CentreOn(sceneObject.name);
    }

    /// <summary>The selected boat's entry is drawn in the selected colours.</summary>
    public void ToggleLabel(bool value)
    {
        if (background is not null)
            background.color = value ? SelectedBackground : NormalBackground;
    }
}
