using Orivane.Engine;
using Orivane.Shell;

namespace Orivane.Actors;

/// <summary>Finding a boat: the ranking list keeps the boats a typed text finds, and the first one can be selected.</summary>
public sealed partial class ActorManager
{
    /// <summary>Says that no boat answers the typed text (scene).</summary>
    public Text? _noMatchMessage;

    private string _foldedQuery = "";

    /// <summary>Keeps in the list the boats whose skipper, boat or team name holds <paramref name="query"/>; returns how many.</summary>
    public int FilterList(string query)
    {
        _foldedQuery = BoatSearch.Folded(query);
        int found = 0;
        foreach (string id in _listActorId)
        {
            Actor actor = _actors[id];
            bool matches = BoatSearch.Matches(actor._json, _foldedQuery);
            if (actor.active && matches)
                found++;
            if (actor._label is { } label)
            {
                label._matchesSearch = matches;
                if (actor.active)
                    label.ShowIfListed();
            }
        }
        if (_noMatchMessage is not null)
        {
            bool none = _foldedQuery.Length > 0 && found == 0;
            _noMatchMessage.sceneObject.SetActive(none);
            if (none)
                _noMatchMessage.text = (LanguageManager.Instance?.GetElement("search_none") ?? "{0}").Replace("{0}", query.Trim(), StringComparison.Ordinal);
        }
        return found;
    }

    /// <summary>The best-ranked boat the typed text finds among those listed; none without a text or a match.</summary>
    public Actor? FirstMatch()
    {
        if (_foldedQuery.Length == 0)
            return null;
        foreach (Actor actor in _actors.Values)
            actor.UpdateRankSort();
        ComputeOrder();
        foreach (string id in _orderList)
        {
            Actor actor = _actors[id];
            if (actor.active && actor._label is { _matchesSearch: true } label && label.sceneObject.activeSelf)
                return actor;
        }
        return null;
    }

    /// <summary>Selects the first boat found and centres the map on it; false when there is none.</summary>
    public bool SelectFirstMatch()
    {
        if (FirstMatch() is not { } found)
            return false;
        SelectActor(found.Id, true, false);
        if (found.Position is { } here)
            maps?.CurrentMap.SetCenter(here);
        return true;
    }
}
