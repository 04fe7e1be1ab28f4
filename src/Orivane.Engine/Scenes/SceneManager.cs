namespace Orivane.Engine;

/// <summary>
/// Scenes are registered builders: an index and a name bound to code that creates the scene's objects.
/// Loads requested during a frame happen in the frame's scene step, never in the middle of another update.
/// </summary>
public static class SceneManager
{
    private sealed record Registration(int index, string name, Action<Scene> build);

    private static readonly Dictionary<int, Registration> Registered = [];
    private static readonly List<Scene> Loaded = [];
    private static readonly List<SceneLoadOperation> Pending = [];
    private static Scene? _active;
    private static Scene _persistent = new(-2, "DontDestroyOnLoad");

    /// <summary>Called after a scene has been built and its objects woken.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Every loaded scene, the persistent one included, in load order.</summary>
    public static IReadOnlyList<Scene> loadedScenes => Loaded;

    public static Scene activeScene => _active ?? _persistent;

    internal static Scene persistentScene => _persistent;

    /// <summary>Objects created outside any build go to the active scene, or the one being built.</summary>
    internal static Scene sceneForNewObjects => _building ?? activeScene;

    private static Scene? _building;

    public static void Register(int index, string name, Action<Scene> build) =>
        Registered[index] = new Registration(index, name, build);

    public static bool IsRegistered(int index) => Registered.ContainsKey(index);

    public static string? NameOf(int index) => Registered.TryGetValue(index, out var r) ? r.name : null;

    public static int IndexOf(string name)
    {
        foreach (var r in Registered.Values)
            if (r.name == name) return r.index;
        return -1;
    }

    public static Scene? GetLoadedScene(int index)
    {
        foreach (var s in Loaded)
            if (s.buildIndex == index) return s;
        return null;
    }

    /// <summary>Loads at the next scene step of the frame loop (this frame, after the updates).</summary>
    public static void LoadScene(int index, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadSceneAsync(index, mode);
        op.framesPrepared = SceneLoadOperation.PreparationFrames;
    }

    public static SceneLoadOperation LoadSceneAsync(int index, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Registered.ContainsKey(index)) throw new ArgumentException($"No scene registered at index {index}.");
        var op = new SceneLoadOperation(index, mode);
        Pending.Add(op);
        return op;
    }

    /// <summary>Builds a scene at once; for start-up and tests.</summary>
    public static Scene LoadSceneNow(int index, LoadSceneMode mode = LoadSceneMode.Single) => Build(index, mode);

    public static void UnloadScene(Scene scene)
    {
        if (!Loaded.Contains(scene) || ReferenceEquals(scene, _persistent)) return;
        foreach (var root in scene.roots.ToArray()) SceneObject.Destroy(root);
        FrameLoop.FlushDestroyed();
        scene.isLoaded = false;
        Loaded.Remove(scene);
        if (ReferenceEquals(_active, scene)) _active = Loaded.LastOrDefault(s => !ReferenceEquals(s, _persistent));
        sceneUnloaded?.Invoke(scene);
    }

    internal static void Reset()
    {
        Registered.Clear();
        Loaded.Clear();
        Pending.Clear();
        sceneLoaded = null;
        sceneUnloaded = null;
        _persistent = new Scene(-2, "DontDestroyOnLoad") { isLoaded = true };
        Loaded.Add(_persistent);
        // Objects made before any scene load live in an untitled scene, unloaded by the first single load.
        _active = new Scene(-1, "Untitled") { isLoaded = true };
        Loaded.Add(_active);
        _building = null;
    }

    /// <summary>The scene step of a frame: advances pending loads and builds those ready to activate.</summary>
    internal static void Step()
    {
        if (Pending.Count == 0) return;
        foreach (var op in Pending.ToArray())
        {
            if (op.framesPrepared < SceneLoadOperation.PreparationFrames)
            {
                op.framesPrepared++;
                op.progress = 0.9f * op.framesPrepared / SceneLoadOperation.PreparationFrames;
                continue;
            }
            op.progress = 0.9f;
            if (!op.allowSceneActivation) continue;
            Pending.Remove(op);
            Build(op.buildIndex, op.mode);
            op.Complete();
        }
    }

    private static Scene Build(int index, LoadSceneMode mode)
    {
        var registration = Registered[index];
        if (mode == LoadSceneMode.Single)
            foreach (var s in Loaded.ToArray())
                if (!ReferenceEquals(s, _persistent)) UnloadScene(s);

        var scene = new Scene(index, registration.name);
        Loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null) _active = scene;

        var previous = _building;
        _building = scene;
        FrameLoop.BeginDeferredAwake();
        try
        {
            registration.build(scene);
        }
        finally
        {
            _building = previous;
            scene.isLoaded = true;
            FrameLoop.EndDeferredAwake();
        }
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }
}
