/*
 * Checks how scenes are built, replaced, added and unloaded, and how objects are copied and
 * reordered within them. Most scene tests call RegisterScenes first, which ties build callbacks to
 * indices 0 and 1, and then load by index. LoadSceneNow has done its work when it returns, while
 * LoadScene and LoadSceneAsync need Step to get there. Results are read through SceneObject.Find
 * and the static Manager.Instance.
 */
using Orivane.Engine;

namespace Orivane.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose() => _host.Dispose();

    private sealed class Manager : Component
    {
        public static Manager? Instance;

        /// <summary>
        /// The first manager to wake takes the slot; a later one finds it taken and has its own
        /// object destroyed.
        /// </summary>
        protected internal override void Awake() => SingleInstance.TryPublish(ref Instance, this);

        /// <summary>
        /// Emptying the slot here is what lets a reloaded scene publish a new manager.
        /// </summary>
        protected internal override void OnDestroy() => SingleInstance.Release(ref Instance, this);
    }

    private sealed class NeedsSibling : Component
    {
        public Recorder? found;

        /// <summary>
        /// Finds its target only if "later" already exists when this Awake runs.
        /// </summary>
        protected internal override void Awake() => found = SceneObject.Find("later")?.GetComponent<Recorder>();
    }

    private static void RegisterScenes()
    {
        SceneManager.Register(0, "player", _ =>
        {
            new SceneObject("PlayerRoot").AddComponent<Manager>();
            // "first" must be built before "later": if Awake ran during AddComponent, the lookup
            // would find nothing and the test would fail.
            new SceneObject("first").AddComponent<NeedsSibling>();
            new SceneObject("later").AddComponent<Recorder>();
        });
        SceneManager.Register(1, "other", _ => new SceneObject("OtherRoot"));
    }

    [Fact]
    public void Objects_of_a_scene_wake_after_the_whole_scene_is_built()
    {
        RegisterScenes();
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);
        SceneManager.LoadSceneNow(0);
        Assert.NotNull(SceneObject.Find("first")!.GetComponent<NeedsSibling>()!.found);
        Assert.Equal(["player"], loaded);
    }

    [Fact]
    public void A_single_load_replaces_the_scene_but_keeps_persistent_objects()
    {
        RegisterScenes();
        var kept = new SceneObject("Kept");
        SceneObject.DontDestroyOnLoad(kept);
        SceneManager.LoadSceneNow(0);
        // LoadScene only asks for the change, so the Step below is needed before the old scene is
        // gone.
        SceneManager.LoadScene(1);
        _host.Step();
        Assert.Null(SceneObject.Find("PlayerRoot"));
        Assert.NotNull(SceneObject.Find("OtherRoot"));
        Assert.Same(kept, SceneObject.Find("Kept"));
        Assert.Equal("other", SceneManager.activeScene.name);
    }

    [Fact]
    public void Additive_load_keeps_both_scenes()
    {
        RegisterScenes();
        SceneManager.LoadSceneNow(0);
        SceneManager.LoadSceneNow(1, LoadSceneMode.Additive);
        Assert.NotNull(SceneObject.Find("PlayerRoot"));
        Assert.NotNull(SceneObject.Find("OtherRoot"));
        // Unloading goes by the loaded scene, not by its index, and its objects are out of Find's
        // reach without a Step.
        SceneManager.UnloadScene(SceneManager.GetLoadedScene(1)!);
        Assert.Null(SceneObject.Find("OtherRoot"));
    }

    [Fact]
    public void Held_activation_stops_at_ninety_percent_until_allowed()
    {
        RegisterScenes();
        var op = SceneManager.LoadSceneAsync(1);
        op.allowSceneActivation = false;
        var progress = new List<float>();
        // Six frames are enough to reach the 0.9 limit, where progress stays while activation is
        // held.
        for (var i = 0; i < 6; i++) { _host.Step(); progress.Add(op.progress); }
        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.Null(SceneObject.Find("OtherRoot"));
        // Pairs each value with the one after it, so progress may stand still but must not fall.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First));

        op.allowSceneActivation = true;
        _host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(SceneObject.Find("OtherRoot"));
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_a_reloaded_scene_gets_a_live_manager()
    {
        RegisterScenes();
        SceneManager.LoadSceneNow(0);
        var first = Manager.Instance;
        Assert.NotNull(first);

        var copy = new SceneObject("Copy");
        copy.AddComponent<Manager>();
        Assert.True(copy.isDestroyed);
        Assert.Same(first, Manager.Instance);

        SceneManager.LoadSceneNow(1);
        // No Step comes before this check, so the replaced scene's OnDestroy has already run
        // inside LoadSceneNow.
        Assert.Null(Manager.Instance);
        SceneManager.LoadSceneNow(0);
        Assert.NotNull(Manager.Instance);
        Assert.NotSame(first, Manager.Instance);
        Assert.True(Manager.Instance!.IsAlive);
    }

    private sealed class Holder : Component
    {
        public SceneObject? child;
        public List<int> numbers = [1, 2];
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_remaps_inner_references()
    {
        var template = new SceneObject("Template");
        var child = new SceneObject("Child", template);
        var holder = template.AddComponent<Holder>();
        holder.child = child;
        template.SetActive(false);

        var copy = SceneObject.Instantiate(template);
        copy.SetActive(true);
        var copyHolder = copy.GetComponent<Holder>()!;
        Assert.NotSame(child, copyHolder.child);
        // A reference to an object inside the copied tree must point to its counterpart in the
        // copy, not back into the template.
        Assert.Same(copy.transform.Find("Child")!.sceneObject, copyHolder.child);
        copyHolder.numbers.Add(3);
        // The list is copied too: adding 3 to the copy leaves the template with 1 and 2.
        Assert.Equal([1, 2], holder.numbers);
    }

    // One pass does what moving each listed child to an end in turn does; strangers to the parent are ignored.
    [Theory]
    [InlineData(true, "DBACE")]
    [InlineData(false, "ACEDB")]
    public void Listed_children_move_to_the_front_or_back_in_the_list_order(bool front, string expected)
    {
        var parent = new SceneObject("Parent");
        var children = "ABCDE".Select(name => new SceneObject(name.ToString(), parent).transform).ToArray();
        var stranger = new SceneObject("X").transform;
        // D is listed twice and X has another parent. Either way the listed children end up in
        // order of first mention, D then B, while A, C and E keep their own order: DB+ACE at the
        // front, ACE+DB at the back.
        Transform[] listed = [children[3], stranger, children[1], children[3]];

        if (front) parent.transform.MoveToFront(listed);
        else parent.transform.MoveToBack(listed);

        Assert.Equal(expected, string.Concat(Enumerable.Range(0, parent.transform.childCount).Select(i => parent.transform.GetChild(i).sceneObject.name)));
        Assert.Null(stranger.parent);
    }
}
