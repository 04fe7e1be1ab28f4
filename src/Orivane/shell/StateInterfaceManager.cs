using Orivane.Engine;
using Orivane.UI;

namespace Orivane.Shell;

/// <summary>
/// The spectator's interface choices, restored between sessions from the key–value store: switches, tabs, cycling
/// buttons, the selected boat, the favourites and categories, the language and the window's size. A store written
/// by another build is wiped; a stored value that does not fit its item is left out with a log line and the item
/// keeps its default.
/// </summary>
public sealed class StateInterfaceManager : Component
{
    public const string VersionKey = "version";
    public const string LanguageKey = "language";
    public const string WindowWidthKey = "window_width";
    public const string WindowHeightKey = "window_height";

    public static StateInterfaceManager? Instance;

    public readonly DatasStorage _DynamicDatasStorage = new();
    public StateToggle[] _stateToggles = [];
    public StateToggleGroup[] _stateTogglesGroup = [];
    public StateButtonGroup[] _stateButtonsGroup = [];

    /// <summary>The immersive scene's manager: its items always take their desktop controls.</summary>
    public bool inImmersive;

    /// <summary>The race configuration has been applied: the items that need the race data may be restored.</summary>
    public bool _isBefore;

    private readonly List<StateToggle> _stateTogglesBefore = [];
    private readonly List<StateToggleGroup> _stateTogglesGroupBefore = [];
    private readonly List<StateButtonGroup> _stateButtonsGroupBefore = [];

    public DatasStorage DynamicDatasStorage => _DynamicDatasStorage;

    /// <summary>The scene's data-dependent values; outside a scene with a manager, the store's own.</summary>
    public static DatasStorage Datas => Instance?._DynamicDatasStorage ?? new DatasStorage();

    private static KeyValueStore Store => KeyValueStore.Instance;

    protected override void Awake()
    {
        if (SingleInstance.TryPublish(ref Instance, this))
            WipeOnNewVersion();
    }

    protected override void OnDestroy() => SingleInstance.Release(ref Instance, this);

    /// <summary>A store written by another build starts empty, holding this build's date.</summary>
    public static void WipeOnNewVersion()
    {
        if (Store.TryGetString(VersionKey, out string? version) && version == Version.gendate)
            return;
        if (Store.HasKey(VersionKey))
            Log.Info($"The interface settings of build \"{Store.GetString(VersionKey)}\" are dropped for build \"{Version.gendate}\".");
        Store.DeleteAll();
        WriteText(VersionKey, Version.gendate);
    }

    /// <summary>Restores every item that may be restored now and defers the others; then the data-dependent values.</summary>
    public void InitialiseInterface()
    {
        bool mobile = UsesMobileControls();
        foreach (StateToggle item in _stateToggles)
        {
            if (MayRestore(item.isBefore, mobile)) RestoreToggle(item);
            else _stateTogglesBefore.Add(item);
        }
        foreach (StateToggleGroup item in _stateTogglesGroup)
        {
            if (MayRestore(item.isBefore, mobile)) RestoreToggleGroup(item);
            else _stateTogglesGroupBefore.Add(item);
        }
        foreach (StateButtonGroup item in _stateButtonsGroup)
        {
            if (MayRestore(item.isBefore, mobile)) RestoreButtonGroup(item);
            else _stateButtonsGroupBefore.Add(item);
        }
        _DynamicDatasStorage.RestoreSelection();
    }

    /// <summary>The race configuration has been applied: the deferred items are restored.</summary>
    public void InitialiseInterfaceBefore()
    {
        _isBefore = true;
        foreach (StateToggle item in _stateTogglesBefore) RestoreToggle(item);
        foreach (StateToggleGroup item in _stateTogglesGroupBefore) RestoreToggleGroup(item);
        foreach (StateButtonGroup item in _stateButtonsGroupBefore) RestoreButtonGroup(item);
        _stateTogglesBefore.Clear();
        _stateTogglesGroupBefore.Clear();
        _stateButtonsGroupBefore.Clear();
    }

    /// <summary>A switch's control changed: its state is kept.</summary>
    public void SetValueToggle(string key)
    {
        foreach (StateToggle item in _stateToggles)
        {
            if (item.key == key && ControlOf(item) is { } control)
                item.Current_value = control.isOn;
        }
    }

    public void SetValueToggleGroup(string key)
    {
        foreach (StateToggleGroup item in _stateTogglesGroup)
        {
            if (item.key == key && ControlOf(item) is { } group)
                item.Current_value = group.CurrentIdToggle;
        }
    }

    public void SetValueButtonGroup(string key)
    {
        foreach (StateButtonGroup item in _stateButtonsGroup)
        {
            if (item.key == key && ControlOf(item) is { } group)
                item.Current_value = group.CurrentID;
        }
    }

    /// <summary>The default of the first switch with that key (a value carried across a scene switch).</summary>
    public void setToggleDefaultValue(string key, bool value)
    {
        if (Array.Find(_stateToggles, item => item.key == key) is { } item)
            item.default_value = value;
    }

    /// <summary>The switch kept under <paramref name="key"/> is on.</summary>
    public static bool IsKeptOn(string key) => Store.TryGetInt(key, out int value) && value == 1;

    /// <summary>The interface language chosen last, or null.</summary>
    public static string? StoredLanguage
    {
        get
        {
            string? language = ReadText(LanguageKey);
            if (language is null or "fr" or "en")
                return language;
            Log.Warning($"The interface setting \"{LanguageKey}\" holds \"{language}\", not fr or en; it is left out.");
            return null;
        }
    }

    public static void KeepLanguage(string language) => WriteText(LanguageKey, language);

    /// <summary>The window's size when it was last closed, or null.</summary>
    public static (int width, int height)? StoredWindowSize()
    {
        WipeOnNewVersion();
        return ReadInt(WindowWidthKey, 0, 16384) is { } width && ReadInt(WindowHeightKey, 0, 16384) is { } height && width > 0 && height > 0
            ? (width, height)
            : null;
    }

    public static void KeepWindowSize(int width, int height)
    {
        Write(WindowWidthKey, width);
        Write(WindowHeightKey, height);
    }

    public static void Write(string key, int value)
    {
        if (key.Length == 0)
            return;
        Store.SetInt(key, value);
        Store.Save();
    }

    internal static void WriteText(string key, string value)
    {
        Store.SetString(key, value);
        Store.Save();
    }

    /// <summary>The stored text; a value of another type is left out with a log line.</summary>
    internal static string? ReadText(string key)
    {
        if (Store.TryGetString(key, out string? value))
            return value;
        if (Store.HasKey(key))
            Log.Warning($"The interface setting \"{key}\" is not a text; it is left out.");
        return null;
    }

    /// <summary>The stored int when it lies in [<paramref name="min"/>, <paramref name="max"/>]; otherwise null, with a log line when the key holds something else.</summary>
    private static int? ReadInt(string key, int min, int max)
    {
        if (Store.TryGetInt(key, out int value) && value >= min && value <= max)
            return value;
        if (Store.HasKey(key))
            Log.Warning($"The interface setting \"{key}\" does not hold a number from {min} to {max}; its default is kept.");
        return null;
    }

    private bool MayRestore(bool isBefore, bool mobile) => !isBefore || (!mobile && _isBefore);

    /// <summary>The phone's controls on a phone layout or a mobile web page, outside the immersive view.</summary>
    private bool UsesMobileControls() =>
        !inImmersive && UIManager.instance is { } ui && (ui.isMobileWeb || ui._mode == UIMode.MOBILE);

    private static bool InTablet => UIManager.instance is { _mode: UIMode.TABLETTE };

    private T? Variant<T>(T? desktop, T? mobile, T? tablet) where T : class =>
        UsesMobileControls() ? mobile : InTablet && tablet is not null ? tablet : desktop;

    private Toggle? ControlOf(StateToggle item) => Variant(item.toggle, item.toggle_mobile, item.toggle_tablet);

    private ToggleGroupCustom? ControlOf(StateToggleGroup item) =>
        Variant(item.togglegroup, item.togglegroup_mobile, item.togglegroup_tablet);

    private ButtonGroup? ControlOf(StateButtonGroup item) => Variant(item.buttongroup, item.buttongroup_mobile, item.buttongroup_tablet);

    private void RestoreToggle(StateToggle item)
    {
        bool on = ReadInt(item.key, int.MinValue, int.MaxValue) is { } stored ? stored == 1 : item.default_value;
        item.Current_value = on;
        // The control's handlers run when the state differs from the one it was built in, as a click would.
        if (ControlOf(item) is { } control)
            control.isOn = on;
    }

    private void RestoreToggleGroup(StateToggleGroup item)
    {
        ToggleGroupCustom? group = ControlOf(item);
        int last = group is null ? int.MaxValue : group._toggles.Length - 1;
        item.Current_value = ReadInt(item.key, 0, last) ?? item.default_value;
        group?.SelectToggleWithClick(item.current_value);
    }

    private void RestoreButtonGroup(StateButtonGroup item)
    {
        ButtonGroup? group = ControlOf(item);
        int last = group is null ? int.MaxValue : group._buttons.Length - 1;
        item.Current_value = ReadInt(item.key, 0, last) ?? item.default_value;
        group?.SetButtonWithClick(item.current_value);
    }
}
