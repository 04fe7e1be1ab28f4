using Orivane.Engine;

namespace Orivane.Shell;

/// <summary>An on/off choice kept under <see cref="key"/> (1 on, anything else off), with its control in each layout.</summary>
public sealed class StateToggle
{
    public string key = "";

    /// <summary>Restored only once the race configuration has been applied.</summary>
    public bool isBefore;

    public bool default_value;
    public bool use_LocalStorage = true;
    public bool current_value;
    public Toggle? toggle;
    public Toggle? toggle_mobile;
    public Toggle? toggle_tablet;

    public bool Current_value
    {
        get => current_value;
        set
        {
            current_value = value;
            if (use_LocalStorage)
                StateInterfaceManager.Write(key, value ? 1 : 0);
        }
    }

    public Toggle? Toggle => toggle;

    public Toggle? Toggle_mobile => toggle_mobile;

    public Toggle? Toggle_tablet => toggle_tablet;

    public bool IsBefore => isBefore;
}

/// <summary>A choice kept as an index, written to the store whenever it is set.</summary>
public abstract class IndexStateItem
{
    public string key = "";
    public bool isBefore;
    public int default_value;
    public int current_value;

    public int Current_value
    {
        get => current_value;
        set
        {
            current_value = value;
            StateInterfaceManager.Write(key, value);
        }
    }
}

/// <summary>A choice among tabs, kept as the tab's index.</summary>
public sealed class StateToggleGroup : IndexStateItem
{
    public ToggleGroupCustom? togglegroup;
    public ToggleGroupCustom? togglegroup_mobile;
    public ToggleGroupCustom? togglegroup_tablet;
}

/// <summary>A button cycling through its faces, kept as the face's index.</summary>
public sealed class StateButtonGroup : IndexStateItem
{
    public ButtonGroup? buttongroup;
    public ButtonGroup? buttongroup_mobile;
    public ButtonGroup? buttongroup_tablet;
}

/// <summary>The values that need the race's boats: the selected boat, the favourites and the categories shown.</summary>
public sealed class DatasStorage
{
    public const string FavouritesKey = "favorisList";
    public const string SelectedKey = "id_actorSelected";
    public const string CategoriesKey = "categoriesActive";

    public string id_actorSelected = "";
    public string _favorisList = "";

    /// <summary>Setting it also writes the store.</summary>
    public string Id_actorSelected
    {
        get => id_actorSelected;
        set
        {
            id_actorSelected = value;
            StateInterfaceManager.WriteText(SelectedKey, value);
        }
    }

    /// <summary>The stored selection, when there is one, else the current one; written back either way.</summary>
    public string RestoreSelection() =>
        Id_actorSelected = StateInterfaceManager.ReadText(SelectedKey) ?? id_actorSelected;

    /// <summary>The favourite boats' ids; a stored "" is no favourite rather than one empty id.</summary>
    public List<string> GetFavoris()
    {
        if (StateInterfaceManager.ReadText(FavouritesKey) is not { } stored)
            return [];
        _favorisList = stored;
        return [.. stored.Split(',', StringSplitOptions.RemoveEmptyEntries)];
    }

    public void SetFavoris(List<string> list) => StateInterfaceManager.WriteText(FavouritesKey, _favorisList = string.Join(",", list));

    /// <summary>Names of the categories whose switch is on.</summary>
    public List<string> GetCategories() =>
        StateInterfaceManager.ReadText(CategoriesKey) is { } stored ? [.. stored.Split(',', StringSplitOptions.RemoveEmptyEntries)] : [];

    public void SetCategories(IEnumerable<string> names) => StateInterfaceManager.WriteText(CategoriesKey, string.Join(",", names));
}
