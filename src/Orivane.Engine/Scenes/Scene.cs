/*
 * Keeps a scene's root objects in order; SceneManager creates it, sets isLoaded after the build
 * step, even when that throws, and clears it on unload.
 */
namespace Orivane.Engine;

/// <summary>A loaded scene: its index, name and root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public int buildIndex { get; }

    public string name { get; }

    public bool isLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> roots => _roots;

    public override string ToString() => $"{name} ({buildIndex})";

    internal void AddRoot(SceneObject obj)
    {
        // A root added again keeps its place in the order.
        if (!_roots.Contains(obj)) _roots.Add(obj);
        obj.MoveToScene(this);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        // The count is taken after the removal: with three roots, index 5 clamps to 2, the last
        // place.
        _roots.Insert(System.Math.Clamp(index, 0, _roots.Count), obj);
    }
}

public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
