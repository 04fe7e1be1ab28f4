/*
 * Checks that the viewer's interface choices are kept in the key-value store and come back from
 * it. The restart tests run whole player scenes: a store file is written, by hand or by a running
 * scene, TemporaryStore.Reopen makes the store read it again, and a new scene restores from it.
 * The item tests drive one StateInterfaceManager directly with hand-made toggles, tab groups and
 * cycling buttons. Restoring has two passes: InitialiseInterface for ordinary items, and
 * InitialiseInterfaceBefore for those that must wait for the configuration.
 */
using Orivane.Actors;
using Orivane.Engine;
using Orivane.Scenes;
using Orivane.Shell;
using Orivane.Shell.Startup;
using Orivane.Tests.Actors;
using Orivane.Tests.Scenes;
using Version = Orivane.Shell.Version;

namespace Orivane.Tests.Shell;

/// <summary>The spectator's choices across a restart of the viewer: the store is written, read back from its file by a new scene.</summary>
public sealed class InterfaceStateRestartTests
{
    /// <summary>
    /// Looked up anew at each call, so after a restart it yields the switch of the new scene, not
    /// one kept from the disposed scene.
    /// </summary>
    private static Toggle Pill(string layer) => SceneObject.Find("Layer_layer_" + layer)!.GetComponent<Toggle>()!;

    private static ToggleGroupCustom Tabs => SceneObject.Find(RankingList.TabsKey)!.GetComponent<ToggleGroupCustom>()!;

    /// <summary>The viewer closed and started again: a new process reads the settings file.</summary>
    private static PlayerSceneHost Restart(PlayerSceneHost running)
    {
        // The order matters: the old scene is closed first, then the store is reopened from its
        // file, and only then does a new scene start and read it. Values that lived only in memory
        // would be lost here, which is what the restart test relies on.
        running.Dispose();
        TemporaryStore.Reopen();
        return new PlayerSceneHost();
    }

    /// <summary>
    /// Replaces the file underneath the open store, then reopens it so that the values in use are
    /// those of the file. Call it before creating a scene, since the scene restores its switches
    /// while it starts.
    /// </summary>
    private static void WriteStore(string json)
    {
        File.WriteAllText(TemporaryStore.FilePath, json);
        TemporaryStore.Reopen();
    }

    [Fact]
    public void Switches_tab_favourites_selection_and_language_survive_a_restart()
    {
        var scene = new PlayerSceneHost();
        Pill("wind").isOn = true;
        Pill("labels").isOn = false;
        ActorManager.Instance!.SetFavorite("3", true);
        ActorManager.Instance.SetFavorite("7", true);
        StateInterfaceManager.Datas.Id_actorSelected = "7";
        // The tab group is restored in the deferred pass, so this pass runs before the click
        // below; the click then stands as the last choice.
        StateInterfaceManager.Instance!.InitialiseInterfaceBefore(); // as the configuration would
        Tabs._toggles[1].isOn = true;
        LanguageManager.Instance!.SetUILanguageInPlayer("fr");

        using (scene = Restart(scene))
        {
            Assert.True(Pill("wind").isOn);
            Assert.True(GeoManager.Instance!.displayWind.Single().activeSelf);
            Assert.False(Pill("labels").isOn);
            Assert.False(ActorManager.Instance!.BillboardVisibleUser);
            Assert.True(Pill("route").isOn);
            Assert.Equal(["3", "7"], ActorManager.Instance._favorisList);
            Assert.Equal("7", ActorManager.Instance._idActorSelected);
            Assert.Equal("fr", LanguageManager.Instance!.ActiveLanguage);

            // The tab needs the boats: it waits for the configuration.
            Assert.Equal(0, Tabs.CurrentIdToggle);
            // Stands in for the configuration's arrival: the stored tab 1 is applied only now, and
            // with it the favourites-only display.
            StateInterfaceManager.Instance!.InitialiseInterfaceBefore();
            Assert.Equal(1, Tabs.CurrentIdToggle);
            Assert.True(ActorManager.Instance.FavoriteDisplayed);
        }
    }

    [Fact]
    public void A_store_of_another_build_is_wiped_and_holds_this_builds_date()
    {
        // The version differs from Version.gendate, so the stored favourite, selection and wind
        // layer must all be dropped, although each is valid in itself.
        WriteStore("""{"strings": {"version": "00:00:00 01/01/16", "favorisList": "3", "id_actorSelected": "3"}, "ints": {"layer_wind": 1}}""");

        using var scene = new PlayerSceneHost();

        Assert.False(Pill("wind").isOn);
        Assert.Empty(ActorManager.Instance!._favorisList);
        Assert.Equal("", ActorManager.Instance._idActorSelected);
        Assert.Equal(Version.gendate, KeyValueStore.Instance.GetString(StateInterfaceManager.VersionKey));
        // The new scene writes its defaults back after the wipe, so the labels layer, on by
        // default, is stored as 1.
        Assert.Equal(1, KeyValueStore.Instance.GetInt("layer_labels"));
    }

    [Fact]
    public void A_corrupt_store_starts_clean_with_one_log_line()
    {
        // The JSON stops before its closing braces. It is written directly, not through
        // WriteStore, so that the log capture is already open when the store is read again.
        File.WriteAllText(TemporaryStore.FilePath, "{\"ints\": {\"layer_wind\": 1");
        using var log = Log.Capture();
        TemporaryStore.Reopen();

        using var scene = new PlayerSceneHost();

        Assert.Single(log.Messages, m => m.Level >= LogLevel.Warning);
        Assert.False(Pill("wind").isOn);
        Assert.True(Pill("labels").isOn);
        Assert.Equal(Version.gendate, KeyValueStore.Instance.GetString(StateInterfaceManager.VersionKey));
    }

    [Fact]
    public void A_value_that_does_not_fit_keeps_its_default_with_a_log_line_and_the_others_load()
    {
        // The version matches this build, so nothing is wiped and each value is judged alone. Four
        // are refused: layer_wind is text where a number is expected, ranking_tab 9 is no existing
        // tab, window_width is negative and language "de" is not offered. The valid height of 600
        // does not give a window size without a valid width.
        WriteStore($$$"""
            {"strings": {"version": "{{{Version.gendate}}}", "layer_wind": "yes", "favorisList": "4", "language": "de"},
             "ints": {"layer_labels": 0, "layer_route": 0, "ranking_tab": 9, "window_width": -5, "window_height": 600}}
            """);
        using var log = Log.Capture();

        using var scene = new PlayerSceneHost();
        StateInterfaceManager.Instance!.InitialiseInterfaceBefore();

        Assert.False(Pill("wind").isOn);
        Assert.False(Pill("labels").isOn);
        Assert.False(Pill("route").isOn);
        Assert.Equal(0, Tabs.CurrentIdToggle);
        Assert.Equal(["4"], ActorManager.Instance!._favorisList);
        Assert.Null(StateInterfaceManager.StoredWindowSize());
        Assert.Null(StateInterfaceManager.StoredLanguage);
        // Checked last, after the window size and the language have been read, so that warnings
        // raised by those reads are captured too.
        foreach (string key in new[] { "layer_wind", "ranking_tab", "window_width", "language" })
            Assert.Contains(log.Messages, m => m.Level == LogLevel.Warning && m.Text.Contains($"\"{key}\""));
    }

    [Fact]
    public void The_command_line_layers_win_over_the_kept_ones_in_the_first_scene()
    {
        // The stored layers are the exact opposite of the option below: wind off and route on. The
        // option's set replaces the kept layers and is not merged with them, so route, absent from
        // the set, ends up off despite its stored 1.
        WriteStore($$$"""{"strings": {"version": "{{{Version.gendate}}}"}, "ints": {"layer_wind": 0, "layer_route": 1}}""");

        using var scene = new PlayerSceneHost(new SceneOptions { layers = new HashSet<string> { "wind" } });

        Assert.True(Pill("wind").isOn);
        Assert.False(Pill("route").isOn);
    }

    [Fact]
    public void The_window_size_is_kept()
    {
        // The wipe drops what a store of another version holds, so it has to come before the size
        // is written.
        StateInterfaceManager.WipeOnNewVersion();
        StateInterfaceManager.KeepWindowSize(1500, 840);
        // No save is asked for in between: KeepWindowSize itself must have brought the size to the
        // file.
        TemporaryStore.Reopen();
        Assert.Equal((1500, 840), StateInterfaceManager.StoredWindowSize());
    }
}

/// <summary>The state items and their two control groups, on a manager of their own.</summary>
public sealed class StateItemTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless(1280, 720);
    private readonly StateInterfaceManager _state;

    /// <summary>
    /// The step lets the manager start before it has the test's items; a test then assigns them and
    /// calls the restoring pass itself.
    /// </summary>
    public StateItemTests()
    {
        _state = new SceneObject("State").AddComponent<StateInterfaceManager>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static Toggle NewToggle(bool on)
    {
        var toggle = new SceneObject("Toggle").AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(on);
        return toggle;
    }

    /// <summary>
    /// Builds a bound group with tab 0 selected. Each tab's click event appends its index to
    /// raised, so that list shows which actions ran, and in what order. The toggles and events are
    /// filled in before Bind.
    /// </summary>
    private static ToggleGroupCustom Group(string name, int count, List<int> raised)
    {
        var group = new SceneObject(name).AddComponent<ToggleGroupCustom>();
        group._toggles = [.. Enumerable.Range(0, count).Select(i => NewToggle(i == 0))];
        group._eventsOnClick = [.. Enumerable.Range(0, count).Select(i =>
        {
            var click = new EngineEvent();
            click.AddListener(() => raised.Add(i));
            return click;
        })];
        group.Bind();
        return group;
    }

    /// <summary>
    /// Only a stored 1 means on: a stored 2 turns a switch that defaults to on off, and is written
    /// back as 0. Without a stored value the default applies and is written. Handlers run once if
    /// the switch really changes, and not at all if it already had the value.
    /// </summary>
    [Theory]
    [InlineData(1, false, true, true)]
    [InlineData(2, true, false, true)]
    [InlineData(0, false, false, false)]
    [InlineData(null, true, true, false)]
    public void A_switch_takes_its_stored_value_and_its_handlers_run_on_a_change(int? stored, bool defaultValue, bool expected, bool handlersRun)
    {
        if (stored is { } value) KeyValueStore.Instance.SetInt("tracks", value);
        var toggle = NewToggle(defaultValue);
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);
        _state._stateToggles = [new StateToggle { key = "tracks", default_value = defaultValue, toggle = toggle }];

        _state.InitialiseInterface();

        Assert.Equal(expected, toggle.isOn);
        Assert.Equal(handlersRun ? [expected] : [], changes);
        // The fallback of -1 tells a key that was never written from a stored 0.
        Assert.Equal(expected ? 1 : 0, KeyValueStore.Instance.GetInt("tracks", -1));
    }

    [Fact]
    public void A_deferred_item_waits_for_the_configuration()
    {
        var toggle = NewToggle(false);
        KeyValueStore.Instance.SetInt("favourites_only", 1);
        // An item marked isBefore is passed over by InitialiseInterface, even with a stored value,
        // and restored by InitialiseInterfaceBefore.
        _state._stateToggles = [new StateToggle { key = "favourites_only", isBefore = true, toggle = toggle }];

        _state.InitialiseInterface();
        Assert.False(toggle.isOn);

        _state.InitialiseInterfaceBefore();
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void A_tab_group_without_a_stored_value_takes_its_default_and_writes_it()
    {
        var raised = new List<int>();
        var group = Group("tabs", 3, raised);
        _state._stateTogglesGroup = [new StateToggleGroup { key = "tabs", default_value = 2, togglegroup = group }];

        _state.InitialiseInterface();

        Assert.Equal(2, group.CurrentIdToggle);
        Assert.Equal([false, false, true], group._toggles.Select(t => t.isOn));
        // Moving from tab 0 to the default tab 2 runs the action of tab 2 alone; switching tab 0
        // off raises nothing.
        Assert.Equal([2], raised);
        Assert.Equal(2, KeyValueStore.Instance.GetInt("tabs", -1));
    }

    [Fact]
    public void A_click_on_a_tab_selects_it_and_keeps_it_and_a_click_on_the_selected_one_changes_nothing()
    {
        var raised = new List<int>();
        var group = Group("tabs", 2, raised);
        // InitialiseInterface is not called here: handing the group to the manager is enough for a
        // later click to be written under its key.
        _state._stateTogglesGroup = [new StateToggleGroup { key = "tabs", togglegroup = group }];

        group._toggles[1].isOn = true;
        Assert.Equal((1, false), (group.CurrentIdToggle, group._toggles[0].isOn));
        Assert.Equal(1, KeyValueStore.Instance.GetInt("tabs", -1));

        // The click turns the toggle off, and the group turns it on again without running the
        // action a second time, so one tab stays selected.
        group._toggles[1].isOn = false; // a click on the selected tab
        Assert.True(group._toggles[1].isOn);
        Assert.Equal([1], raised);
    }

    [Fact]
    public void A_cycling_button_restores_by_running_the_shown_faces_action_and_stays_put_on_its_own_index()
    {
        var group = new SceneObject("speed").AddComponent<ButtonGroup>();
        var runs = new List<int>();
        group._buttons = [.. Enumerable.Range(0, 3).Select(i =>
        {
            var button = new SceneObject("Face" + i, group.sceneObject).AddComponent<Button>();
            button.onClick.AddListener(() => runs.Add(i));
            return button;
        })];
        group.Bind();
        _state._stateButtonsGroup = [new StateButtonGroup { key = "speed", buttongroup = group }];

        // Face 0 is already shown, so asking for it runs no action.
        group.SetButtonWithClick(0);
        Assert.Empty(runs);

        KeyValueStore.Instance.SetInt("speed", 2);
        _state.InitialiseInterface();
        Assert.Equal(2, group.CurrentID);
        // Going from face 0 to the stored face 2 runs the action of face 0, the one shown until
        // then, once. The actions of faces 1 and 2 do not run.
        Assert.Equal([0], runs);
        Assert.Equal([false, false, true], group._buttons.Select(b => b.sceneObject.activeSelf));

        // A click on the last of the three faces wraps round to face 0, and the new index is
        // stored.
        group._buttons[2].onClick.Invoke();
        Assert.Equal((0, 0), (group.CurrentID, KeyValueStore.Instance.GetInt("speed", -1)));
    }

    /// <summary>
    /// The ids are kept as one comma-separated text. "3,,7" splits into "3", an empty piece and
    /// "7", and the empty piece is dropped; a missing key and an empty text both give an empty
    /// list.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0])]
    [InlineData("", new string[0])]
    [InlineData("3,,7", new[] { "3", "7" })]
    public void Favourites_read_back_without_empty_ids(string? stored, string[] expected)
    {
        if (stored is not null) KeyValueStore.Instance.SetString(DatasStorage.FavouritesKey, stored);
        Assert.Equal(expected, _state.DynamicDatasStorage.GetFavoris());
    }
}
