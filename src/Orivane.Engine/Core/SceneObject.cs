/*
 * Represents one node of the scene tree and turns changes to it into component lifecycle calls.
 * Parent and child links live in Transform; the node keeps its components, its own active flag and
 * its destroyed mark. SetActive and Destroy read activeInHierarchy before the change, then walk
 * the subtree through Deliver, which notifies FrameLoop. Destroy marks and notifies at once, while
 * FinishDestroy takes the tree apart when FrameLoop flushes its queue. Component lookups go
 * through the list in order and pass over destroyed components.
 */
using System.Buffers;

namespace Orivane.Engine;

/// <summary>A named node of a scene: a transform, components and children.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public SceneObject(string name, SceneObject? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        if (parent is null)
        {
            scene = SceneManager.sceneForNewObjects;
            scene.AddRoot(this);
        }
        else
        {
            transform.SetParent(parent.transform, false);
        }
    }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    /// <summary>Culling layer (0..31) matched against camera masks.</summary>
    public int layer { get; set; }

    public Transform transform { get; }

    public Scene? scene { get; private set; }

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Recomputed up the parent chain at each read, so its cost grows with depth. One inactive or
    /// destroyed ancestor makes it false even where activeSelf is true.
    /// </summary>
    public bool activeInHierarchy => _activeSelf && !isDestroyed && (transform.parent?.sceneObject.activeInHierarchy ?? true);

    /// <summary>True from the moment Destroy is called; the object leaves the scene at the end of the frame.</summary>
    public bool isDestroyed { get; private set; }

    public IReadOnlyList<Component> components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        // Read before the flag changes, so only a real change is delivered: switching on a child
        // of an inactive parent gives false before and after, and no component is told.
        var was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveChanged(was);
    }

    /// <summary>
    /// Awake and OnEnable may already have run when this returns, if the object is active and
    /// wake-ups are not deferred.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>
    /// Returns the first match in the order of adding; T may be an interface. A component marked by
    /// Destroy is skipped although it is still in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    /// <summary>
    /// When this returns false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Depth-first: a deep match under the first child comes before the second child itself. An
    /// inactive object cuts off its whole subtree unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.Children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Starts with this object and, unlike the downward searches, ignores the active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.sceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => name;

    /// <summary>The first active object with this name (or '/'-separated path) in any loaded scene.</summary>
    public static SceneObject? Find(string name) => FindByName(name, includeInactive: false);

    /// <summary>Like <see cref="Find"/> but also returns objects that are inactive.</summary>
    public static SceneObject? FindIncludingInactive(string name) => FindByName(name, includeInactive: true);

    public static T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneManager.loadedScenes)
            foreach (var root in scene.roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public static List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.loadedScenes)
            foreach (var root in scene.roots)
                root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Marks the object and its children destroyed; they leave the scene at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.isDestroyed) return;
        // Must be read before marking, because a marked object reports itself inactive and its
        // OnDisable calls would be lost.
        var wasActive = obj.activeInHierarchy;
        obj.MarkDestroyed();
        if (wasActive) obj.DeliverDeactivation();
        FrameLoop.QueueDestroy(obj);
    }

    /// <summary>
    /// Only marks and queues; OnDisable and OnDestroy follow when FrameLoop flushes. Null or a
    /// repeated call does nothing.
    /// </summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.isDestroyed) return;
        component.MarkDestroyed();
        FrameLoop.QueueDestroy(component);
    }

    /// <summary>Keeps a root object (and its children) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // Climbs to the root, so passing a child moves the whole tree it belongs to.
        var root = obj;
        while (root.transform.parent is not null) root = root.transform.parent.sceneObject;
        root.scene?.RemoveRoot(root);
        root.scene = null;
        SceneManager.persistentScene.AddRoot(root);
        root.MoveToScene(SceneManager.persistentScene);
    }

    /// <summary>A deep copy of a template: its children and components, with references inside the copy remapped.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        SceneObjectCloner.Clone(template, parent);

    internal Component Attach(Component component)
    {
        // Bound and listed before FrameLoop is told, because Awake may run inside that call and
        // look up its object or sibling components.
        component.Bind(this);
        _components.Add(component);
        if (Layout.Drives(component)) transform.CountLayoutDriversAbove(1);
        FrameLoop.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        // Counts down only if the component was in the list, so a repeated removal does not
        // subtract the same driver twice.
        if (_components.Remove(component) && Layout.Drives(component)) transform.CountLayoutDriversAbove(-1);
    }

    internal void MoveToScene(Scene? target)
    {
        scene = target;
        foreach (var child in transform.Children) child.sceneObject.MoveToScene(target);
    }

    /// <summary>
    /// wasActive must be the activeInHierarchy value read before the change.
    /// </summary>
    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        var now = activeInHierarchy;
        if (wasActive == now) return;
        if (now) DeliverActivation();
        else DeliverDeactivation();
    }

    private void DeliverActivation()
    {
        if (activeInHierarchy) Deliver(active: true);
    }

    private void DeliverDeactivation() => Deliver(active: false);

    /// <summary>
    /// Tells the components, then the active children, that the object became active or inactive. Copies: a
    /// component's OnEnable may add components or children. Pooled, for billboards and labels are shown and
    /// hidden every frame.
    /// </summary>
    private void Deliver(bool active)
    {
        var components = Snapshot(_components, out var count);
        for (var i = 0; i < count; i++)
        {
            if (active) FrameLoop.OnBecameActive(components[i]);
            else FrameLoop.OnBecameInactive(components[i]);
        }
        Release(components, count);
        // Copied after the components ran, so children created by an OnEnable are included;
        // enableDelivered keeps them from getting OnEnable twice.
        var children = Snapshot(transform.Children, out count);
        // A child that is itself switched off was inactive before and stays so, hence its subtree
        // is skipped.
        for (var i = 0; i < count; i++)
            if (children[i].sceneObject.activeSelf) children[i].sceneObject.Deliver(active);
        Release(children, count);
    }

    /// <summary>
    /// The rented array may be longer than requested, so callers must loop to count, not to Length.
    /// </summary>
    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void Release<T>(T[] copy, int count)
    {
        // The pool keeps the array, and leftover references would hold destroyed objects in
        // memory.
        Array.Clear(copy, 0, count);
        ArrayPool<T>.Shared.Return(copy);
    }

    private void MarkDestroyed()
    {
        isDestroyed = true;
        foreach (var c in _components) c.MarkDestroyed();
        foreach (var child in transform.Children) child.sceneObject.MarkDestroyed();
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (isDestroyed || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in _components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        foreach (var child in transform.Children) child.sceneObject.CollectInChildren(list, includeInactive);
    }

    private static SceneObject? FindByName(string name, bool includeInactive)
    {
        // "A/B/C" splits at the first slash: "A" must name a root, and Transform.Find resolves
        // "B/C" below it. A name without a slash can match at any depth.
        var slash = name.IndexOf('/');
        var head = slash < 0 ? name : name[..slash];
        // A root is found without walking every tree: a large fleet's interface holds hundreds of thousands of objects.
        if (slash < 0)
            foreach (var scene in SceneManager.loadedScenes)
                foreach (var root in scene.roots)
                    if (root.name == head && !root.isDestroyed && (includeInactive || root.activeInHierarchy)) return root;
        // For a plain name the roots have been tried already, so a root in a later scene wins over
        // a nested object in an earlier one.
        foreach (var scene in SceneManager.loadedScenes)
            foreach (var root in scene.roots)
            {
                var found = slash < 0
                    ? root.FindInChildren(head, includeInactive)
                    : (root.name == head ? root.transform.Find(name[(slash + 1)..])?.sceneObject : null);
                // The active check matters for paths, since Transform.Find is not given
                // includeInactive.
                if (found is not null && (includeInactive || found.activeInHierarchy)) return found;
            }
        return null;
    }

    private SceneObject? FindInChildren(string target, bool includeInactive)
    {
        if (isDestroyed || (!includeInactive && !activeInHierarchy)) return null;
        if (name == target) return this;
        foreach (var child in transform.Children)
        {
            var found = child.sceneObject.FindInChildren(target, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal void FinishDestroy()
    {
        // Children finish first, so their OnDestroy runs before the parent's. Both loops need
        // copies, because the calls remove entries from the lists being walked.
        foreach (var child in transform.Children.ToArray()) child.sceneObject.FinishDestroy();
        foreach (var c in _components.ToArray()) FrameLoop.FinishDestroy(c);
        _components.Clear();
        // Follows the component callbacks, so OnDestroy runs before the object is detached from
        // its parent.
        transform.DetachFromParentForDestroy();
        scene = null;
    }
}
