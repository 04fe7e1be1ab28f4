using Orivane.Data;
using Orivane.Engine;
using Orivane.Geo;
using Orivane.Maps;
using Orivane.Shell;

namespace Orivane.Actors;

// Selection, favourites, the stack of tracking overrides, the billboard display options, categories and the
// sponsor label of the team's boat.
public sealed partial class ActorManager
{
    /// <summary>The override on top of the stack: what the map follows besides <see cref="TrackingMode.RANK"/>.</summary>
    public TrackingMode _trackingmodespecial = TrackingMode.NOTHING;

    /// <summary>Overrides, most recent last; duplicates allowed.</summary>
    public readonly List<TrackingMode> _listTrackingModeSpecial = [];

    /// <summary>Favourite boats, in the order they were marked; persisted.</summary>
    public List<string> _favorisList = [];

    /// <summary>The list shows favourites only.</summary>
    public bool _favoriteDisplayed;

    /// <summary>Shown when favourites are asked for and there are none (scene).</summary>
    public SceneObject? _noFavoriteMessage;

    public bool _billboardIsBig;
    public bool _billboardVisibleUser = true;
    public bool _firstAdaptVisibleBillboard = true;
    public bool actorsFollowedByRank;
    public bool actorsFollowedByFavoris;

    /// <summary>The sponsor panel and its logo, hidden until a team's boat is given (scene).</summary>
    public SceneObject? _sponsorLabel;

    /// <summary>The ranking list over the chart's left side (scene): the fleet is framed beside it.</summary>
    public RankingList? rankingList;
    public Image? image_sponsor;

    public List<string> FavorisList { get => _favorisList; set => _favorisList = value; }

    public bool FavoriteDisplayed { get => _favoriteDisplayed; set => _favoriteDisplayed = value; }

    public bool BillboardVisibleUser { get => _billboardVisibleUser; set => _billboardVisibleUser = value; }

    public bool FirstAdaptVisibleBillboard => _firstAdaptVisibleBillboard;

    public bool ActorsFollowedByRank { get => actorsFollowedByRank; set => actorsFollowedByRank = value; }

    public bool ActorsFollowedByFavoris { get => actorsFollowedByFavoris; set => actorsFollowedByFavoris = value; }

    /// <summary>Writing true clears <see cref="actorsFollowedByRank"/>; writing false leaves it.</summary>
    public bool ActorsFollowedByRankInv
    {
        get => !actorsFollowedByRank;
        set
        {
            if (value)
                actorsFollowedByRank = false;
        }
    }

    public bool BillboardIsBig
    {
        get => _billboardIsBig;
        set
        {
            if (value != _billboardIsBig)
                DisplayBigBillboard(value);
            _billboardIsBig = value;
        }
    }

    public bool BillboardIsBigInv { get => !BillboardIsBig; set => BillboardIsBig = !value; }


    /// <summary>The selection and the favourites of the last session.</summary>
    private void RestoreInterfaceState()
    {
        DatasStorage storage = StateInterfaceManager.Datas;
        storage.id_actorSelected = _idActorSelected;
        _idActorSelected = storage.RestoreSelection();
        _favorisList = storage.GetFavoris();
    }

    // ---- Selection ------------------------------------------------------------------------------------------

    /// <summary>
    /// Selects a boat, or unselects the selected one when it is given again and <paramref name="selectNewOne"/> is
    /// false; an unknown id clears the selection. With <paramref name="selectionWith"/> the list goes back to all
    /// boats. The selection is persisted and, while paused, the map frames the followed boats.
    /// </summary>
    public void SelectActor(string id, bool selectNewOne, bool selectionWith)
    {
        if (!_actors.ContainsKey(id))
            id = "";
        if (!_actors.ContainsKey(_idActorSelected))
            _idActorSelected = "";
        if (GetSelectedActor() is { } previous)
        {
            previous._label?.ToggleLabel(false);
            previous.setActorBillboardSelected(false);
        }
        if (!selectNewOne && id == _idActorSelected)
            id = "";
        _idActorSelected = id;
        if (GetSelectedActor() is { } selected)
        {
            selected._label?.ToggleLabel(true);
            selected.setActorBillboardSelected(true);
            SetTrackingModeSpecial((int)TrackingMode.SELECTION);
        }
        else
        {
            UnsetTrackingModeSpecial((int)TrackingMode.SELECTION);
        }
        StateInterfaceManager.Datas.Id_actorSelected = _idActorSelected;
        if (selectionWith && _favoriteDisplayed)
            DisplayAllLabelActor(true);
        UpdateBounds();
    }

    /// <summary>Restores the remembered selection once the boats exist; an unknown id selects nothing.</summary>
    public void SelectActorOnce(string id)
    {
        if (!_actors.ContainsKey(id))
            id = "";
        if (!_actors.ContainsKey(_idActorSelected))
            _idActorSelected = "";
        if (GetSelectedActor() is { } current)
        {
            current._label?.ToggleLabel(true);
            current.setActorBillboardSelected(true);
            SetTrackingModeSpecial((int)TrackingMode.SELECTION);
        }
        else
        {
            UnsetTrackingModeSpecial((int)TrackingMode.SELECTION);
        }
        _idActorSelected = id;
        StateInterfaceManager.Datas.Id_actorSelected = _idActorSelected;
        UpdateBounds();
    }

    /// <summary>Selects the boat whatever was selected before (the team's boat at start); never unselects.</summary>
    public void SelectActorSelectionForced(string id)
    {
        if (_actors.Count > 0)
        {
            SelectActor(id, true, true);
            return;
        }
        _idActorSelected = id;
        SetTrackingModeSpecial((int)TrackingMode.SELECTION);
    }

    public void UnselectActor() => SelectActor(_idActorSelected, false, false);

    /// <summary>The map follows the selected (or followed) boats again after a pan, framing them at once.</summary>
    public void FollowAgain()
    {
        MapManager.instance?.SetUseCenterMap(true);
        UpdateBounds();
    }

    /// <summary>Centres both maps on a boat, keeping their zoom; a boat not yet placed is left alone.</summary>
    public void CentreOn(string id)
    {
        if (maps is null || !_actors.TryGetValue(id, out Actor? actor) || actor.Position is not { } position)
            return;
        maps.Map2D.SetCenter(position);
        maps.Map3D.SetCenter(position);
    }

    /// <summary>
    /// Frames every boat on show (active, visible and placed) on both maps, and stops following so that the framing
    /// stays; nothing happens while no boat is placed.
    /// </summary>
    public void FitFleet()
    {
        if (maps is null)
            return;
        LatLongBounds? fleet = null;
        foreach (Actor actor in _actors.Values)
        {
            if (!actor.active || !actor.visible || actor.Position is not { } position)
                continue;
            if (fleet is null)
                fleet = new LatLongBounds(new LatLong(position.Latitude, position.Longitude), new LatLong(position.Latitude, position.Longitude));
            else
                fleet.Extend(position);
        }
        if (fleet is null)
            return;
        maps.UseCenterMap = false;
        maps.Map2D.FitBounds(fleet, ChartBesideList(maps.Map2D.view.pixelRect));
        maps.Map3D.FitBounds(fleet, true);
    }

    /// <summary>The chart's pixels right of the open ranking list; all of them while it is folded or would leave too narrow a strip.</summary>
    private Rect ChartBesideList(Rect view)
    {
        if (rankingList?.panel is not { activeInHierarchy: true } panel || panel.GetComponent<RectTransform>() is not { } rect)
            return view;
        float left = rect.screenRect.xMax + RankingList.Margin;
        return view.xMax - left < view.width / 3f ? view : new Rect(left, view.y, view.xMax - left, view.height);
    }

    // ---- Tracking overrides ---------------------------------------------------------------------------------

    public void SetTrackingModeSpecial(int value)
    {
        _trackingmodespecial = (TrackingMode)System.Math.Clamp(value, 0, 1);
        _listTrackingModeSpecial.Add(_trackingmodespecial);
    }

    public void UnsetTrackingModeSpecial(int value)
    {
        var mode = (TrackingMode)System.Math.Clamp(value, 0, 1);
        _listTrackingModeSpecial.RemoveAll(m => m == mode);
        _trackingmodespecial = _listTrackingModeSpecial.Count > 0 ? _listTrackingModeSpecial[^1] : TrackingMode.NOTHING;
    }

    // ---- Favourites -----------------------------------------------------------------------------------------

    /// <summary>A label's star was clicked: the favourites keep the order they were marked in, and are persisted.</summary>
    public void SetFavorite(string id, bool favourite)
    {
        if (favourite && !_favorisList.Contains(id))
            _favorisList.Add(id);
        else if (!favourite)
            _favorisList.Remove(id);
        StateInterfaceManager.Datas.SetFavoris(_favorisList);
        UpdateBounds();
    }

    /// <summary>Lists favourites only (the map follows them), or the no-favourite message when there are none.</summary>
    public void DisplayFavoriteLabelActor(bool force)
    {
        if (!force && !_favoriteDisplayed)
            return;
        bool any = _favorisList.Count > 0;
        _noFavoriteMessage?.SetActive(!any);
        if (any)
        {
            SetTrackingModeSpecial((int)TrackingMode.FAVORIS);
            UpdateBounds();
        }
        _favoriteDisplayed = true;
        foreach (string id in _listActorId)
        {
            Actor actor = _actors[id];
            if (!actor.active)
                continue;
            bool favourite = _favorisList.Contains(id);
            bool selected = id == _idActorSelected;
            if (actor._label is { } label)
                label.IsInCategory = label._isInCategory;
            actor.SetBillboardVisible_small(!selected && (favourite || !any));
        }
    }

    /// <summary>Lists every boat again; the map stops following the favourites.</summary>
    public void DisplayAllLabelActor(bool value)
    {
        _noFavoriteMessage?.SetActive(false);
        UnsetTrackingModeSpecial((int)TrackingMode.FAVORIS);
        _favoriteDisplayed = false;
        foreach (string id in _listActorId)
        {
            Actor actor = _actors[id];
            if (!actor.active)
                continue;
            actor._label?.sceneObject.SetActive(value && actor._label._isInCategory && actor._label._matchesSearch);
            actor.SetBillboardVisible_small(value && id != _idActorSelected);
        }
        UpdateBounds();
    }

    // ---- Billboard options ----------------------------------------------------------------------------------

    /// <summary>Small billboard parts at double size, or back.</summary>
    public void DisplayBigBillboard(bool value)
    {
        float factor = value ? 2f : 0.5f;
        foreach (Actor actor in _actors.Values)
            actor.setScaleBiilboard_small(factor);
        foreach (Ghost ghost in _ghosts.Values)
            ghost.setScaleBiilboardSmall(factor);
    }

    public void DisplaySpeedBillboard(bool value)
    {
        foreach (Actor actor in _actors.Values)
            actor.SetBillboardSpeedVisible_small(value);
    }

    public void DisplayCapBillboard(bool value)
    {
        foreach (Actor actor in _actors.Values)
            actor.SetBillboardHeadingVisible_small(value);
    }

    public void DisplayDistanceBillboard(bool value)
    {
        foreach (Actor actor in _actors.Values)
            actor.SetBillboardDistanceVisible_small(value);
    }

    /// <summary>The spectator's switch of the boats' small billboards; while it is off, map drags leave them alone.</summary>
    public void SetBillboardVisibleUser(bool value)
    {
        _billboardVisibleUser = value;
        _firstAdaptVisibleBillboard = value;
        setAllBillboardVisible(value);
    }

    /// <summary>Small parts hide while the map is dragged and come back when it is let go, unless the spectator hid them.</summary>
    public void AdaptBillboardVisible(bool value)
    {
        if (!_billboardVisibleUser || value == _firstAdaptVisibleBillboard)
            return;
        _firstAdaptVisibleBillboard = value;
        setAllBillboardVisible(value);
    }

    public void setAllBillboardVisible(bool value)
    {
        if (_actors.Count == 0)
            return;
        if (value)
        {
            SortAllBillboard();
            if (!_firstAdaptVisibleBillboard)
                return;
        }
        foreach (Actor actor in _actors.Values)
            actor.setAllSmallBillboardVisible(value);
        foreach (Ghost ghost in _ghosts.Values)
            ghost.setAllSmallBillboardVisible(value);
    }

    /// <summary>Billboards drawn in ranking order, the leader on top, the selected boat above all.</summary>
    public void SortAllBillboard()
    {
        if (_orderList.Count == 0)
            return;
        BeginOrder();
        for (int i = _orderList.Count - 1; i >= 0; i--)
        {
            if (_actors.TryGetValue(_orderList[i], out Actor? actor) && actor.active)
                OrderBillboards(actor);
        }
        ApplyOrder();
        UpdateZindexSelectedActor();
    }

    public void UpdateZindexSelectedActor() => GetSelectedActor()?.setBillboadAsLastSibling();

    public void UpdateBillboardPosition()
    {
        foreach (Actor actor in _actors.Values)
            actor.UpdateBillboardPosition();
    }

    // ---- Categories -----------------------------------------------------------------------------------------

    /// <summary>Shows the billboards and labels of the boats in the chosen categories; none chosen shows all.</summary>
    /// <summary>Whether some category is chosen: the list then shows ranks within categories.</summary>
    public bool CategoryFiltered { get; private set; }

    public void DisplayCategory(List<string> catActive)
    {
        CategoryFiltered = catActive.Count > 0;
        foreach (string id in _listActorId)
        {
            Actor actor = _actors[id];
            if (!actor.active)
                continue;
            actor.setCategoryVisible(ActorsIsInThisCategories(id, catActive));
            actor.UpdateDisplayInfo(true, false);
        }
    }

    public bool ActorsIsInThisCategories(string id, List<string> catActive) =>
        catActive.Count == 0 || (_actors.TryGetValue(id, out Actor? actor) && catActive.Contains(actor._json.categories));

    // ---- Sponsor --------------------------------------------------------------------------------------------

    public void setTeamID(string id) => _idTeam = id;

    /// <summary>The team's logo, a picture of the race's stream folder.</summary>
    public void setPhotoSponsor(string filename)
    {
        if (filename.Length > 0)
            DataManager.Instance?.LoadImage(filename, picture =>
            {
                if (image_sponsor is { IsAlive: true })
                    image_sponsor.sprite = picture;
            }, false, true);
    }

    /// <summary>The team's logo above the list: the team's boat selected and shown in the immersive view.</summary>
    public void OpenTeamBoatImmersive()
    {
        if (!_actors.ContainsKey(_idTeam))
            return;
        SelectActor(_idTeam, selectNewOne: true, selectionWith: false);
        LevelManager.Instance?.SwapLevel();
    }

    /// <summary>A second label for the team's boat in the sponsor panel.</summary>
    public void CreateLabelSponsor()
    {
        if (!_actors.TryGetValue(_idTeam, out Actor? actor) || actor._labelsponsor is not null)
            return;
        if (CloneLabel(labelTemplate_sponsor, referenceLabel_sponsor, _idTeam, actor._json.boat_type) is not { } label)
            return;
        actor._labelsponsor = label;
        actor.UpdateLabelJSON();
        actor.UpdateDisplayInfo(false, false);
        _sponsorLabel?.SetActive(true);
    }
}
